using System.Diagnostics;
using TetherArena.Engine.Storage;

namespace TetherArena.Desktop.Tests;

/// <summary>The program run headless as a player's system runs it: ended by a signal, or started twice on one data folder.</summary>
public sealed class HeadlessRunTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tetherarena-run-" + Guid.NewGuid().ToString("N"));
    // The runs started, ended and let go of by Dispose (not by each test, so a failed one is ended too).
    private readonly List<Process> _started = new();

    public void Dispose()
    {
        // A run that did not end (a failed test) must not outlive the test: left alone it spins for ever.
        foreach (var game in _started)
        {
            if (!game.HasExited)
            {
                game.Kill(entireProcessTree: true);
                game.WaitForExit();
            }
            game.Dispose();
        }
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    private Process Start(params string[] args)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "TetherArena.exe" : "TetherArena");
        var start = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--headless", "--data-dir", _dir, "--seed", "1" }.Concat(args))
        {
            start.ArgumentList.Add(a);
        }
        var game = Process.Start(start)!;
        _started.Add(game);
        return game;
    }

    /// <summary>Whether this process ignores the signal of that number; a child started from it inherits that.</summary>
    private static bool IsIgnoredHere(int signal)
    {
        const string Status = "/proc/self/status";
        var line = File.Exists(Status) ? File.ReadLines(Status).FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal)) : null;
        if (line == null)
        {
            return false;
        }
        var mask = ulong.Parse(line["SigIgn:".Length..].Trim(), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture);
        return (mask & (1UL << (signal - 1))) != 0;
    }

    [Theory]
    [InlineData("HUP", 1)]
    [InlineData("TERM", 15)]
    [InlineData("INT", 2)]
    public void A_signal_to_end_finishes_the_frame_and_saves_in_order(string signal, int number)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        if (IsIgnoredHere(number))
        {
            // Started with the signal ignored (the interrupt in a script's background job, the
            // hang-up under nohup), the run keeps ignoring it, as the platform's convention asks:
            // there is nothing to test.
            return;
        }
        var game = Start("--scene", "SelectRole");
        var save = Path.Combine(_dir, KeyValueStore.FileName);
        var clock = Stopwatch.StartNew();
        // The first run's records are on disk once the lobby has loaded them.
        while (!File.Exists(save) && clock.Elapsed < TimeSpan.FromSeconds(30) && !game.HasExited)
        {
            Thread.Sleep(20);
        }
        Assert.True(File.Exists(save), game.HasExited ? game.StandardError.ReadToEnd() : "no save");
        var backupsBefore = Directory.GetFiles(_dir, KeyValueStore.FileName + KeyValueStore.BackupSuffix + "*").Length;
        using (var kill = Process.Start("kill", new[] { "-s", signal, game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) }))
        {
            kill.WaitForExit();
        }
        Assert.True(game.WaitForExit(30_000), "the run did not end");
        var output = game.StandardOutput.ReadToEnd();
        Assert.Equal(0, game.ExitCode);
        Assert.Contains("frames headless; 0 error(s) logged.", output);
        // The end of the run wrote the records once more.
        Assert.True(Directory.GetFiles(_dir, KeyValueStore.FileName + KeyValueStore.BackupSuffix + "*").Length > backupsBefore);
    }

    [Fact]
    public void A_second_copy_on_a_folder_in_use_says_so_in_one_line_and_ends_with_status_2()
    {
        using var held = KeyValueStore.OpenExclusive(_dir);
        var game = Start("--frames", "10", "--language", "en");
        Assert.True(game.WaitForExit(30_000));
        var errors = game.StandardError.ReadToEnd().TrimEnd('\n').Split('\n');
        Assert.Equal(2, game.ExitCode);
        var line = Assert.Single(errors);
        Assert.StartsWith("TetherArena cannot start: another copy of TetherArena is using the data folder", line);
        Assert.False(File.Exists(Path.Combine(_dir, KeyValueStore.FileName)));
    }

    [Fact]
    public void A_report_of_matches_nobody_plays_has_the_same_lines_as_an_autoplaying_run_one_per_match()
    {
        var report = Path.Combine(_dir, "report.jsonl");
        var game = Start("--report", report, "--matches", "2", "--seconds", "20");
        Assert.True(game.WaitForExit(120_000), "the run did not end");
        Assert.Equal(0, game.ExitCode);

        var lines = File.ReadAllLines(report);
        Assert.Equal(2, lines.Length);
        for (var i = 0; i < lines.Length; i++)
        {
            using var line = System.Text.Json.JsonDocument.Parse(lines[i]);
            var keys = line.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
            Assert.Equal(
                ["version", "seed", "seconds", "ended", "rank", "award", "logErrors", "fighters", "match", "moneyBefore", "moneyAfter", "multipleTaken", "lobbySpent"],
                keys);
            Assert.Equal(i + 1, line.RootElement.GetProperty("match").GetInt32());
            // Nobody pressed an award: the money stays as it was.
            Assert.Equal(0, line.RootElement.GetProperty("multipleTaken").GetInt32());
            Assert.Equal(line.RootElement.GetProperty("moneyBefore").GetInt32(), line.RootElement.GetProperty("moneyAfter").GetInt32());
        }
    }
}
