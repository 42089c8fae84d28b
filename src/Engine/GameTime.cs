using System.Diagnostics;

namespace TetherArena.Engine;

/// <summary>Clocks of one host. Inside a fixed step <see cref="DeltaTime"/> is the fixed step length.</summary>
public sealed class GameTime
{
    private readonly Stopwatch _real = Stopwatch.StartNew();
    private float _frameDelta;

    /// <summary>Length of a fixed (physics) step in seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Scales game time; 0 pauses the game's clocks (and with them the fixed steps).</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>
    /// A second factor on game time, for a moment's slow motion (a hit pause), apart from
    /// <see cref="TimeScale"/>, which pauses and holds own: the two never undo each other.
    /// </summary>
    public float SlowMotion { get; set; } = 1f;

    /// <summary>How fast game time runs against real time: <see cref="TimeScale"/> × <see cref="SlowMotion"/>.</summary>
    public float EffectiveScale => TimeScale * SlowMotion;

    /// <summary>The current frame's game-time length, or the fixed step length inside a fixed step.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _frameDelta;

    /// <summary>The current frame's length in real time.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since start-up, at the start of the frame (or of the fixed step).</summary>
    public double Time { get; private set; }

    /// <summary>Game seconds simulated by fixed steps.</summary>
    public double FixedTime { get; private set; }

    /// <summary>Real seconds since the host was made.</summary>
    public float RealTimeSinceStartup => (float)_real.Elapsed.TotalSeconds;

    public long FrameCount { get; private set; }

    public long FixedStepCount { get; private set; }

    public bool InFixedStep { get; private set; }

    internal float Accumulator { get; set; }

    /// <summary>The clocks as they stand (between frames).</summary>
    public GameClockState Capture() => new(Time, FixedTime, Accumulator, FrameCount, FixedStepCount, TimeScale, SlowMotion);

    /// <summary>Sets the clocks to a captured state: a re-run then steps exactly as the captured run did.</summary>
    public void Restore(GameClockState state)
    {
        Time = state.Time;
        FixedTime = state.FixedTime;
        Accumulator = state.Accumulator;
        FrameCount = state.FrameCount;
        FixedStepCount = state.FixedStepCount;
        TimeScale = state.TimeScale;
        SlowMotion = state.SlowMotion;
    }

    internal void BeginFrame(float realDelta)
    {
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        _frameDelta = realDelta * EffectiveScale;
        Time += _frameDelta;
    }

    internal void BeginFixedStep()
    {
        FixedStepCount++;
        FixedTime += FixedDeltaTime;
        InFixedStep = true;
    }

    internal void EndFixedStep() => InFixedStep = false;
}
