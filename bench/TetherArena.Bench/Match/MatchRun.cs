using TetherArena.Engine;
using TetherArena.Engine.Hosting;
using TetherArena.Engine.Physics;

namespace TetherArena.Bench.Match;

/// <summary>
/// A match running on the headless host, seeded, at a scale of the default counts and map,
/// past its first <see cref="WarmUpSeconds"/> so that the set-up is over and the bots are busy.
/// </summary>
internal sealed class MatchRun : IDisposable
{
    public const float WarmUpSeconds = 1f;

    private MatchRun(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }

    public PhysicsWorld Physics => Host.Module<PhysicsWorld>();

    public static MatchRun Start(int scale)
    {
        var host = new HeadlessHost(new HostSettings { Seed = 1234, UseSystemFonts = false });
        host.Scenes.Register("Bench", scene => SyntheticMatch.Build(scene, scale));
        host.Start("Bench");
        var run = new MatchRun(host);
        host.RunSeconds(WarmUpSeconds);
        return run;
    }

    /// <summary>One second of game time: 60 frames of 1/60 s, 50 physics steps.</summary>
    public void RunSecond() => Host.Step(60);

    /// <summary>The fighters' bodies (layer 8) alive now.</summary>
    public List<Rigidbody> Fighters() =>
        Host.Scenes.FindObjectsOfType<Rigidbody>().Where(b => b.SceneObject.Layer == 8 && !b.IsDestroyed).ToList();

    public RawAetherWorld CopyToRawWorld() => new(Physics.LibraryWorld);

    public void Dispose() => Host.Dispose();
}
