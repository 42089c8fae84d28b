using System.Diagnostics;
using System.Globalization;

namespace TetherArena.Game.Tests;

/// <summary>
/// The quit signals held back for an orderly end must not make a hanging run unstoppable: the
/// first signal asks the frame loop to end, a second ends the process (tests/SaveKiller --stuck,
/// a game whose loop never comes round).
/// </summary>
public sealed class QuitSignalTests
{
    [Theory]
    [InlineData("TERM", 143)]
    [InlineData("INT", 130)]
    [InlineData("HUP", 129)]
    public void A_second_signal_ends_a_run_whose_frame_loop_hangs(string signal, int status)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        var exe = Path.Combine(AppContext.BaseDirectory, "SaveKiller");
        var start = new ProcessStartInfo(exe) { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add("--stuck");
        using var stuck = Process.Start(start)!;
        try
        {
            Assert.Equal("listening", stuck.StandardOutput.ReadLine());

            Send(signal, stuck);
            Assert.Equal("asked", stuck.StandardOutput.ReadLine());
            Assert.False(stuck.HasExited);

            Send(signal, stuck);
            Assert.True(stuck.WaitForExit(20_000), "a second signal did not end the hanging run");
            Assert.Equal(status, stuck.ExitCode);
        }
        finally
        {
            if (!stuck.HasExited)
            {
                stuck.Kill();
            }
        }
    }

    private static void Send(string signal, Process target)
    {
        using var kill = Process.Start("kill", new[] { "-s", signal, target.Id.ToString(CultureInfo.InvariantCulture) });
        kill.WaitForExit();
    }
}
