using System.Diagnostics;

namespace TetherArena.Engine.Diagnostics;

/// <summary>
/// The time and the managed bytes spent inside one piece of work, summed over every time it
/// ran: the physics library's own step, the automatic pilot. Always on (two clock reads and two
/// allocation-counter reads per run), so that a benchmark or a long run can set the rest of the
/// frame against the same work measured in the same process.
/// </summary>
public sealed class CostMeter
{
    private long _ticks;

    /// <summary>Times the work ran.</summary>
    public long Count { get; private set; }

    /// <summary>Managed bytes the work allocated on this thread.</summary>
    public long Bytes { get; private set; }

    /// <summary>Time spent in the work.</summary>
    public TimeSpan Time => Stopwatch.GetElapsedTime(0, _ticks);

    /// <summary>Where the work begins; hand it to <see cref="End"/>.</summary>
    public Mark Begin() => new(Stopwatch.GetTimestamp(), GC.GetAllocatedBytesForCurrentThread());

    public void End(Mark start)
    {
        _ticks += Stopwatch.GetTimestamp() - start.Timestamp;
        Bytes += GC.GetAllocatedBytesForCurrentThread() - start.AllocatedBytes;
        Count++;
    }

    public void Reset()
    {
        _ticks = 0;
        Bytes = 0;
        Count = 0;
    }

    /// <summary>The clock and the allocation counter when a run of the work began.</summary>
    public readonly record struct Mark(long Timestamp, long AllocatedBytes);
}
