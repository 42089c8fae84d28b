/*
 * Starts the built game as a child process and judges it by exit code, console text and the files
 * it leaves behind. Run passes the arguments, collects both output streams and returns them with
 * the code. One test records a match and feeds the recording back in a second run, comparing the
 * two reports; the other hands over a damaged and an absent file. Both work in a temporary
 * directory that Dispose deletes.
 */
using System.Diagnostics;
using TetherArena.Engine.Storage;

namespace TetherArena.Desktop.Tests;

/// <summary>
/// The program records the pilot's match beside the save, and <c>--headless --replay</c> plays it
/// again to the same report without touching the save; a damaged file is refused plainly.
/// </summary>
public sealed class ReplayRunTests : IDisposable
{
    /// <summary>
    /// A fresh GUID gives each test instance its own directory, so runs side by side cannot see
    /// each other's replays or save.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tetherarena-replayrun-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    private static (int Code, string Output, string Errors) Run(params string[] args)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "TetherArena.exe" : "TetherArena");
        var start = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        using var process = Process.Start(start)!;
        // Both streams are read while the child runs; if the test waited first, a child filling
        // one pipe would block on its write and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(120_000), "the run did not end");
        return (process.ExitCode, output.Result, errors.Result);
    }

    [Fact]
    public void A_recorded_match_replays_headless_to_the_same_report_and_leaves_the_save_alone()
    {
        var original = Path.Combine(_dir, "original.jsonl");
        var first = Run("--headless", "--autoplay", "--matches", "1", "--seed", "3", "--bots", "3", "--monsters", "30", "--data-dir", _dir, "--report", original);
        Assert.True(first.Code == 0, first.Errors);
        var replays = Directory.GetFiles(Path.Combine(_dir, "replays"), "*.replay");
        // One match must leave exactly one recording, which also makes replays[0] below
        // unambiguous.
        Assert.Single(replays);
        var save = Path.Combine(_dir, KeyValueStore.FileName);
        // The bytes are taken after the recording run and before the replay, so a write to this
        // file by the second run would show in the last assertion.
        var saved = File.ReadAllBytes(save);

        var again = Path.Combine(_dir, "again.jsonl");
        var replay = Run("--headless", "--replay", replays[0], "--report", again);
        Assert.True(replay.Code == 0, replay.Output + replay.Errors);
        Assert.Contains("The report is the same as the original match's.", replay.Output);
        Assert.Equal(File.ReadAllLines(original), File.ReadAllLines(again));
        Assert.Equal(saved, File.ReadAllBytes(save));
    }

    [Fact]
    public void A_file_that_is_not_a_whole_replay_is_refused_with_the_reason()
    {
        Directory.CreateDirectory(_dir);
        var file = Path.Combine(_dir, "broken.replay");
        File.WriteAllText(file, "TAREPLAY\u0001 and then nothing of use");
        var run = Run("--headless", "--replay", file);
        Assert.Equal(2, run.Code);
        Assert.Contains("cannot be played: The replay file", run.Errors);

        // In the window: refused before any window opens (none can here), in the run's language.
        run = Run("--replay", file, "--language", "en");
        Assert.Equal(2, run.Code);
        Assert.Contains("The replay file broken.replay is damaged or is not a replay", run.Errors);
        // This path has no file behind it, so the reason differs from that for damaged content,
        // and the zh argument must choose the Chinese wording.
        run = Run("--replay", Path.Combine(_dir, "none.replay"), "--language", "zh");
        Assert.Equal(2, run.Code);
        Assert.Contains("回放文件 none.replay 无法打开", run.Errors);
    }
}
