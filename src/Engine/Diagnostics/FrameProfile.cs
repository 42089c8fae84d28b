using System.Diagnostics;

namespace TetherArena.Engine.Diagnostics;

/// <summary>
/// Where the frames' time goes: the time spent in each <see cref="FramePhase"/> and in each
/// module's fixed step and drawing, summed over the frames run while <see cref="Enabled"/>.
/// Off by default (it then costs one test per phase); for benchmarks and profiling runs.
/// </summary>
public sealed class FrameProfile
{
    private readonly long[] _phases = new long[Enum.GetValues<FramePhase>().Length];
    private long[] _moduleFixed = new long[8];
    private long[] _moduleDraw = new long[8];

    public bool Enabled { get; set; }

    /// <summary>Frames counted since the last <see cref="Reset"/>.</summary>
    public int Frames { get; private set; }

    public TimeSpan this[FramePhase phase] => Stopwatch.GetElapsedTime(0, _phases[(int)phase]);

    /// <summary>Time in one module's fixed steps (index in the host's module order).</summary>
    public TimeSpan ModuleFixedStep(int index) => index < _moduleFixed.Length ? Stopwatch.GetElapsedTime(0, _moduleFixed[index]) : TimeSpan.Zero;

    /// <summary>Time in one module's drawing (index in the host's module order).</summary>
    public TimeSpan ModuleDrawing(int index) => index < _moduleDraw.Length ? Stopwatch.GetElapsedTime(0, _moduleDraw[index]) : TimeSpan.Zero;

    public void Reset()
    {
        Array.Clear(_phases);
        Array.Clear(_moduleFixed);
        Array.Clear(_moduleDraw);
        Frames = 0;
    }

    internal long Now() => Enabled ? Stopwatch.GetTimestamp() : 0;

    /// <summary>Adds the time since <paramref name="start"/> to the phase and returns the time now.</summary>
    internal long Lap(FramePhase phase, long start)
    {
        if (!Enabled)
        {
            return 0;
        }
        var now = Stopwatch.GetTimestamp();
        _phases[(int)phase] += now - start;
        return now;
    }

    internal long LapModule(bool fixedStep, int index, long start)
    {
        if (!Enabled)
        {
            return 0;
        }
        var now = Stopwatch.GetTimestamp();
        ref var table = ref fixedStep ? ref _moduleFixed : ref _moduleDraw;
        if (index >= table.Length)
        {
            Array.Resize(ref table, Math.Max(index + 1, table.Length * 2));
        }
        table[index] += now - start;
        return now;
    }

    internal void CountFrame()
    {
        if (Enabled)
        {
            Frames++;
        }
    }
}
