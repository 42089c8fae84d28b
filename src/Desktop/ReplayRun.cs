using Game.Battle;
using Game.Framework;
using Game.Replays;
using TetherArena.Engine;
using TetherArena.Engine.Hosting;
using TetherArena.Engine.Storage;

namespace TetherArena.Desktop;

/// <summary>
/// <c>--headless --replay FILE [--report OUT]</c>: plays a recorded match again on a headless
/// host whose records stay in memory (a replay never touches the save), writes the match's
/// report and says whether it is the original's. Status 0 when it is (or there was none to
/// compare), 1 when it differs, 2 when the file cannot be played.
/// </summary>
public static class ReplayRun
{
    public static int Run(LaunchOptions options)
    {
        var file = options.ReplayFile!;
        if (!options.Headless)
        {
            Console.Error.WriteLine("--replay plays headless in this build: give --headless (and --report OUT for the match's report).");
            return 2;
        }
        Replay replay;
        try
        {
            replay = ReplayFile.Read(file);
        }
        catch (Exception e) when (e is ReplayFormatException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The replay {file} cannot be played: {e.Message}");
            return 2;
        }
        var settings = new HostSettings
        {
            Seed = replay.Header.Seed,
            LogToConsole = true,
            // What is only seen never changes a match: a re-run draws nothing.
            Drawing = false,
        };
        using var host = new HeadlessHost(settings, new KeyValueStore());
        GameSettings.ApplyOverrides(isTest: options.Test, defaultLanguage: null);
        Game.GameRegistry.RegisterAll(host);
        if (ReplayPlayer.Refusal(host, replay) is { } refusal)
        {
            Console.Error.WriteLine($"The replay {file} is not played. {refusal}");
            host.Shutdown();
            return 2;
        }
        var player = ReplayPlayer.Start(host, replay);
        player.PlayToEnd();
        var summary = MatchReport.FromHost(host, replay.Header.Seed, player.StartedAt).ToJson();
        var report = ReplayReport.Compose(replay, summary, host.Log.ErrorCount);
        if (options.ReportFile != null)
        {
            using var writer = new ReportWriter(options.ReportFile, host.Log, host.RequestQuit);
            writer.Write(report);
        }
        host.Shutdown();
        Console.WriteLine(System.FormattableString.Invariant($"Replayed {player.FramesPlayed} frames ({replay.Seconds:0.0} s of play)."));
        if (replay.Report == null)
        {
            Console.WriteLine("The match was left before its report: there is no original report to compare.");
            return 0;
        }
        if (report == replay.Report)
        {
            Console.WriteLine("The report is the same as the original match's.");
            return 0;
        }
        Console.WriteLine("The report differs from the original match's:");
        Console.WriteLine("  original: " + replay.Report);
        Console.WriteLine("  replayed: " + report);
        return 1;
    }
}
