namespace TetherArena.Engine;

/// <summary>
/// The game clocks of a host at one moment (<see cref="GameTime.Capture"/>): enough to carry a
/// run on from there elsewhere, frame for frame, fixed steps falling where they fell.
/// </summary>
public readonly record struct GameClockState(
    double Time,
    double FixedTime,
    float Accumulator,
    long FrameCount,
    long FixedStepCount,
    float TimeScale,
    float SlowMotion);
