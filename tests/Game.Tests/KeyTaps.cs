using TetherArena.Engine.Hosting;
using TetherArena.Engine.Input;

namespace TetherArena.Game.Tests;

/// <summary>Key presses as a player makes them on the headless host.</summary>
internal static class KeyTaps
{
    /// <summary>
    /// Presses the key for one frame and lets it go in the next; each frame's presses are
    /// forgotten after it, as the window's input does at the start of a frame.
    /// </summary>
    public static void Tap(this HeadlessHost host, Key key)
    {
        var input = host.Input;
        input.KeyDown(key);
        host.Step();
        input.BeginFrame();
        input.KeyUp(key);
        host.Step();
        input.BeginFrame();
    }
}
