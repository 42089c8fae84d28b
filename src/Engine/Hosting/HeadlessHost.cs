using TetherArena.Engine.Storage;

namespace TetherArena.Engine.Hosting;

/// <summary>
/// Runs the frame loop with a fixed frame time, as fast as it can, with no window, graphics
/// device or audio device. Input comes from the test or tool driving it (<see cref="GameHost.Input"/>).
/// </summary>
/// <example><code>
/// using var host = new HeadlessHost();
/// host.Scenes.Register("Sandbox", scene => scene.CreateObject("Thing").AddComponent&lt;Spinner&gt;());
/// host.Start("Sandbox");
/// host.Step(60);
/// </code></example>
public sealed class HeadlessHost : GameHost
{
    public HeadlessHost(HostSettings? settings = null)
        : this(settings ?? new HostSettings(), 0)
    {
    }

    private HeadlessHost(HostSettings settings, int _)
        : base(settings, settings.DataDirectory != null ? KeyValueStore.OpenExclusive(settings.DataDirectory) : new KeyValueStore())
    {
    }

    /// <summary>A headless host over a store opened by the caller.</summary>
    public HeadlessHost(HostSettings settings, KeyValueStore storage)
        : base(settings, storage)
    {
    }

    public override bool IsHeadless => true;

    /// <summary>Runs frames of the fixed frame time.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames && !IsShutDown; i++)
        {
            RunFrame(Settings.FrameTime);
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds (checked after each frame); false if it never did.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (var i = 0; i < maxFrames && !IsShutDown; i++)
        {
            RunFrame(Settings.FrameTime);
            if (condition())
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Runs about <paramref name="seconds"/> of game time.</summary>
    public void RunSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Settings.FrameTime));
}
