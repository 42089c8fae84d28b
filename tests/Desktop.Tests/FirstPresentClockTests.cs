using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using TetherArena.Engine.Window;
using Xunit;

namespace TetherArena.Desktop.Tests;

public class FirstPresentClockTests
{
    private static readonly Regex LineFormat = new(@"^First frame presented ([0-9]+\.[0-9]) ms after the process started\.$");

    [Fact]
    public void SaysNothingBeforeAPresentAndKeepsTheFirstPresentAfterIt()
    {
        var clock = new FirstPresentClock();
        Assert.False(clock.Noted);
        Assert.Null(clock.Line());

        clock.NotePresent();
        var first = Milliseconds(clock.Line());
        Thread.Sleep(30);
        clock.NotePresent();
        // A later present does not move the figure (a bench run reads the first frame's time).
        Assert.InRange(Milliseconds(clock.Line()), first - 5, first + 5);
    }

    [Fact]
    public void CountsFromTheProcessesStartAsTheSystemRecordsIt()
    {
        var clock = new FirstPresentClock();
        clock.NotePresent();
        var figure = Milliseconds(clock.Line());
        using var self = Process.GetCurrentProcess();
        var age = (DateTime.Now - self.StartTime).TotalMilliseconds;
        // Both read the kernel's record of the start, to its 10 ms grain (and a second of slack
        // for a loaded machine between the two readings): a misread field is off by far more.
        Assert.InRange(figure, age - 1000, age + 20);
        Assert.True(figure > 0);
    }

    private static double Milliseconds(string? line)
    {
        Assert.NotNull(line);
        var match = LineFormat.Match(line);
        Assert.True(match.Success, line);
        return double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
    }
}
