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
        if (_presentedAt == 0 || SecondsSinceProcessStart() is not { } sinceStart)
        {
            return null;
        }
        var sincePresent = Stopwatch.GetElapsedTime(_presentedAt).TotalSeconds;
        return string.Create(CultureInfo.InvariantCulture, $"First frame presented {(sinceStart - sincePresent) * 1000:0.0} ms after the process started.");
    }

    private static double? SecondsSinceProcessStart()
    {
        try
        {
            if (OperatingSystem.IsLinux())
            {
                // The process's name (field 2) is in parentheses and may hold spaces: count from after it.
                var stat = File.ReadAllText("/proc/self/stat");
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                var startTicks = long.Parse(fields[19], CultureInfo.InvariantCulture); // field 22, the start time
                if (clock_gettime(ClockBootTime, out var now) != 0)
                {
                    return null;
                }
                return now.Seconds + now.Nanoseconds / 1e9 - startTicks / ProcTicksPerSecond;
            }
            using var self = Process.GetCurrentProcess();
            return (DateTime.Now - self.StartTime).TotalSeconds;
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
