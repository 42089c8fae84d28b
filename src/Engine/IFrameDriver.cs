namespace TetherArena.Engine;

/// <summary>
/// Runs a window frame's game frames in place of the one frame of real time the window would
/// run (<see cref="GameHost.RunWindowFrame"/>): a replay viewer runs zero, one or several
/// recorded frames, each with its recorded length, and reads its own controls in between.
/// </summary>
public interface IFrameDriver
{
    /// <summary>
    /// One window frame of <paramref name="realDelta"/> seconds. The driver reads the devices
    /// itself (<see cref="GameHost.PollDevices"/>) and runs as many game frames
    /// (<see cref="GameHost.RunFrame"/>) as it wants, none included; the window draws afterwards
    /// whatever the last game frame and <see cref="GameHost.Overlay"/> hold.
    /// </summary>
    void DriveWindowFrame(GameHost host, float realDelta);
}
