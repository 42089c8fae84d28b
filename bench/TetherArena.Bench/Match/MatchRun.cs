using System.Numerics;
using Game;
using Game.Battle;
using Game.Framework;
using TetherArena.Engine;
using TetherArena.Engine.Content;
using TetherArena.Engine.Hosting;
using TetherArena.Engine.Physics;

namespace TetherArena.Bench.Match;

/// <summary>
/// The game's battle running on the headless host, seeded, with the counts and map of the
/// game's own battle settings times a scale (the map grown by the scale's root so that the
/// density stays), past its first <see cref="WarmUpSeconds"/> so that the set-up is over and the
/// bots are busy. The player's fighter is flown by the game's automatic pilot unless asked
/// otherwise. <see cref="SyntheticMatch"/> can stand in for it.
/// </summary>
internal sealed class MatchRun : IDisposable
{
    public const float WarmUpSeconds = 1f;

    private readonly string _dataDirectory;

    private MatchRun(HeadlessHost host, string dataDirectory)
    {
        Host = host;
        _dataDirectory = dataDirectory;
    }

    public HeadlessHost Host { get; }

    public PhysicsWorld Physics => Host.Module<PhysicsWorld>();

    public static BattleSceneOptions Options(int scale)
    {
        var game = BattleSceneSettings.Parse(new ContentStore(ContentStore.Locate()).LoadText(BattleSceneSettings.ResourcePath));
        var size = (game.MapMax - game.MapMin) * MathF.Sqrt(scale);
        return game.WithOverrides(game.MonsterCount * scale, game.AiRoleCount * scale, size);
    }

    public static MatchRun Start(int scale, bool synthetic = false, bool drawing = true, bool pilot = true)
    {
        var options = Options(scale);
        return StartScene(
            synthetic ? scene => SyntheticMatch.Build(scene, scale) : scene => BattleScene.Build(scene, options),
            drawing,
            WarmUpSeconds,
            pilot: pilot && !synthetic);
    }

    /// <summary>
    /// The game on a headless host, its first scene built by <paramref name="build"/> (or the
    /// game's scene <paramref name="sceneName"/>), run for <paramref name="warmUpSeconds"/>.
    /// </summary>
    public static MatchRun StartScene(Action<Scene>? build, bool drawing = true, float warmUpSeconds = WarmUpSeconds, string? sceneName = null, bool pilot = false)
    {
        GameStatics.ResetForTests();
        var data = Path.Combine(Path.GetTempPath(), "tetherarena-bench-" + Guid.NewGuid().ToString("N"));
        var host = new HeadlessHost(new HostSettings
        {
            Seed = 1234,
            ContentRoot = ContentStore.Locate(),
            DataDirectory = data,
            Drawing = drawing,
        });
        GameRegistry.RegisterAll(host);
        // A battle built here takes the battle's own name, so that the automatic pilot flies it.
        var benchScene = pilot ? BattleContent.SceneName : "Bench";
        if (build != null)
        {
            host.Scenes.Register(benchScene, build);
        }
        if (pilot)
        {
            Game.Autoplay.Pilot.Attach(host);
        }
        host.Start(sceneName ?? benchScene);
        var run = new MatchRun(host, data);
        host.RunSeconds(warmUpSeconds);
        return run;
    }

    /// <summary>One second of game time: 60 frames of 1/60 s, 50 physics steps.</summary>
    public void RunSecond() => Host.Step(60);

    /// <summary>The fighters' bodies (layer 8) alive now.</summary>
    public List<Rigidbody> Fighters() =>
        Host.Scenes.FindObjectsOfType<Rigidbody>().Where(b => b.SceneObject.Layer == 8 && !b.IsDestroyed).ToList();

    public RawAetherWorld CopyToRawWorld() => new(Physics.LibraryWorld);

    /// <summary>
    /// A library-only copy of the world as it is now, with the velocities the game gives its
    /// bodies over the next second recorded for a replay; the match itself is used up.
    /// </summary>
    public RawAetherWorld CopyWithReplayOfNextSecond()
    {
        var raw = CopyToRawWorld();
        var recorder = Host.CreateObject("VelocityRecorder").AddComponent<VelocityRecorder>();
        recorder.World = Physics.LibraryWorld;
        RunSecond();
        raw.SetReplay(recorder.Steps);
        return raw;
    }

    public void Dispose()
    {
        Host.Dispose();
        Runtime.Detach(Host);
        GameStatics.ResetForTests();
        try
        {
            Directory.Delete(_dataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
