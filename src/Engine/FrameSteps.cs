namespace TetherArena.Engine;

/// <summary>
/// Turns a window's measured frame times into the steps its frames run by: whole multiples of
/// <see cref="Unit"/> (a tenth of a millisecond), the part left over carried into the next
/// frame so the game's time keeps up with the wall clock, and a stall cut to the longest step.
/// </summary>
/// <remarks>
/// Why whole units: a recorded match keeps every frame's step, and a clock read to the tick
/// (100 ns) gives a step no other frame shares; in whole tenths of a millisecond it is a small
/// number that a replay keeps in a byte or two. A tenth of a millisecond is far below what a
/// frame shows (at 240 frames a second a frame lasts 42 of them), and nothing is lost: what a
/// frame is not given, the next one is.
/// </remarks>
public sealed class FrameSteps
{
    /// <summary>The steps' unit in ticks of 100 ns: 0.1 ms.</summary>
    public const long Unit = 1000;

    private readonly long _maxTicks;
    private long _carried;

    /// <param name="maxStep">The longest step in seconds; a longer frame (a stall) is cut to it and its rest is not carried.</param>
    public FrameSteps(float maxStep)
    {
        _maxTicks = Math.Max(Unit, (long)(maxStep * TimeSpan.TicksPerSecond) / Unit * Unit);
    }

    /// <summary>The step for a frame that took <paramref name="elapsed"/>, in seconds.</summary>
    public float Next(TimeSpan elapsed)
    {
        var ticks = Math.Max(0, elapsed.Ticks) + _carried;
        if (ticks >= _maxTicks)
        {
            _carried = 0;
            return (float)TimeSpan.FromTicks(_maxTicks).TotalSeconds;
        }
        var step = ticks / Unit * Unit;
        _carried = ticks - step;
        return (float)TimeSpan.FromTicks(step).TotalSeconds;
    }
}
