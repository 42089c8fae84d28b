using Game.Battle;
using Game.Data;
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
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var player = ReplayPlayer.Start(host, replay);
        player.PlayToEnd();
        clock.Stop();
        var summary = MatchReport.FromHost(host, replay.Header.Seed, player.StartedAt).ToJson();
        var report = ReplayReport.Compose(replay, summary, host.Log.ErrorCount);
        if (options.ReportFile != null)
        {
            using var writer = new ReportWriter(options.ReportFile, host.Log, host.RequestQuit);
            writer.Write(report);
        }
        host.Shutdown();
        Console.WriteLine(System.FormattableString.Invariant($"Replayed {player.FramesPlayed} frames ({replay.Seconds:0.0} s of play) in {clock.Elapsed.TotalSeconds:0.00} s."));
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

    /// <summary>
    /// <c>--replay FILE</c> in the window: the viewer on a host whose records stay in memory
    /// (nothing of the run is kept: no save, no history, no replay of the replay); leaving it
    /// ends the program. A file that cannot be played is refused on the error stream and no
    /// window opens (status 2).
    /// </summary>
    public static int RunWindow(LaunchOptions options, TetherArena.Engine.Window.WindowOptions window)
    {
        var file = options.ReplayFile!;
        GameSettings.ApplyOverrides(isTest: options.Test, defaultLanguage: GameSettings.ParseLanguage(options.Language));
        // Judged before any window opens, on a host with nothing to show: a refused file opens none.
        Replay? replay;
        string? refusal;
        LanguageType language;
        using (var judge = new HeadlessHost(new HostSettings { Drawing = false }, new KeyValueStore()))
        {
            Game.GameRegistry.RegisterAll(judge);
            Replay? header = null;
            try
            {
                header = ReplayFile.Read(file);
            }
            catch (Exception e) when (e is ReplayFormatException or IOException or UnauthorizedAccessException)
            {
                // Said below, in the run's language.
            }
            language = GameSettings.ParseLanguage(options.Language) ?? (header != null ? (LanguageType)header.Header.Language : GameSettings.Current.DefaultLanguage);
            (replay, refusal) = ReplayViewing.Read(judge, file, language);
            judge.Shutdown();
        }
        if (replay == null)
        {
            Console.Error.WriteLine(refusal);
            return 2;
        }
        var settings = new HostSettings { Seed = replay.Header.Seed, LogToConsole = true };
        using var host = new TetherArena.Engine.Window.WindowHost(settings, window, new KeyValueStore());
        Game.GameRegistry.RegisterAll(host);
        var viewing = ReplayViewing.Attach(host);
        host.Scenes.Register(ViewerScene, _ => { });
        if (viewing.Watch(file, ReplayViewerExit.Quit, language) is { } late)
        {
            Console.Error.WriteLine(late);
            return 2;
        }
        WindowTitle.Follow(host);
        host.Run(ViewerScene);
        return 0;
    }

    // The scene the window opens on; the viewer builds the replay's battle at its first frame.
    private const string ViewerScene = "ReplayViewer";
}
