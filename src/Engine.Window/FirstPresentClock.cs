using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace TetherArena.Engine.Window;

/// <summary>
/// How long after the process started its first frame was presented. The start is the kernel's
/// own record of it (on Linux /proc/self/stat's start time against the boot clock), so the figure
/// takes in the runtime's start as a player waits for it and ends at the present, not at the
/// process's exit (a window's shutdown is not start-up). The empty-window floor the start-up
/// figure is set against links this same file, so both are timed alike.
/// </summary>
internal sealed class FirstPresentClock
{
    private const int ClockBootTime = 7;

    // Linux reports times in /proc in units of USER_HZ, which its ABI fixes at 100 per second.
    private const double ProcTicksPerSecond = 100;

    private long _presentedAt;

    /// <summary>Whether the first present has been noted.</summary>
    public bool Noted => _presentedAt != 0;

    /// <summary>Notes the present that just happened; later calls do nothing. Only reads a clock.</summary>
    public void NotePresent()
    {
        if (_presentedAt == 0)
        {
            _presentedAt = Stopwatch.GetTimestamp();
        }
    }

    /// <summary>
    /// The line the start-up bench reads, or null before the first present or where the process's
    /// start cannot be read. Worked out now (after the present), so none of it is on the path timed.
    /// </summary>
    public string? Line()
    {
        if (_presentedAt == 0 || StartOnStopwatch() is not { } start)
        {
            return null;
        }
        var milliseconds = (_presentedAt - start) * 1000.0 / Stopwatch.Frequency;
        return string.Create(CultureInfo.InvariantCulture, $"First frame presented {milliseconds:0.0} ms after the process started.");
    }

    /// <summary>The process's start as a <see cref="Stopwatch"/> timestamp, or null where it cannot be read.</summary>
    private static double? StartOnStopwatch()
    {
        try
        {
            if (OperatingSystem.IsLinux())
            {
                // The process's name (field 2) is in parentheses and may hold spaces: count from after it.
                var stat = File.ReadAllText("/proc/self/stat");
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                var startTicks = long.Parse(fields[19], CultureInfo.InvariantCulture); // field 22, the start time
                // The boot clock read between two stopwatch readings (the first call loads the
                // native function, so it is made once before): the pair is of one moment.
                if (clock_gettime(ClockBootTime, out _) != 0)
                {
                    return null;
                }
                var before = Stopwatch.GetTimestamp();
                var failed = clock_gettime(ClockBootTime, out var boot) != 0;
                var after = Stopwatch.GetTimestamp();
                if (failed)
                {
                    return null;
                }
                var sinceStart = boot.Seconds + boot.Nanoseconds / 1e9 - startTicks / ProcTicksPerSecond;
                return (before + after) / 2.0 - sinceStart * Stopwatch.Frequency;
            }
            using var self = Process.GetCurrentProcess();
            var now = Stopwatch.GetTimestamp();
            return now - (DateTime.Now - self.StartTime).TotalSeconds * Stopwatch.Frequency;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException
                                  or InvalidOperationException or NotSupportedException or DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", SetLastError = false)]
    private static extern int clock_gettime(int clock, out TimeSpec time);
}
