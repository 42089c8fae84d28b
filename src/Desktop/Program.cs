using TetherArena.Engine;
using TetherArena.Engine.Hosting;
using TetherArena.Engine.Window;

namespace TetherArena.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        CommandLine line;
        try
        {
            line = CommandLine.Parse(args);
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine();
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (line.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        var options = line.Options;
        var settings = new HostSettings
        {
            Seed = options.Seed ?? Environment.TickCount,
            // Headless runs keep their save where the window keeps it, unless told otherwise.
            DataDirectory = options.DataDirectory ?? TetherArena.Engine.Storage.KeyValueStore.DefaultDirectory(),
            LogToConsole = true,
        };
        try
        {
            return options.Headless ? RunHeadless(settings, options) : RunWindow(settings, line);
        }
        catch (DirectoryNotFoundException e) when (e.TargetSite?.DeclaringType == typeof(TetherArena.Engine.Content.ContentStore))
        {
            // Without its content folder no host (and so no window) can be made: say so plainly.
            Console.Error.WriteLine("TetherArena cannot start: " + e.Message);
            return 2;
        }
    }

    private static int RunHeadless(HostSettings settings, LaunchOptions options)
    {
        if (options.ReportFile != null && !options.Autoplay)
        {
            return RunMatchReport(options);
        }
        if (options.ScreenshotFile != null)
        {
            Console.Error.WriteLine("--screenshot needs the window; a headless run draws nothing and takes none.");
        }
        using var host = new HeadlessHost(settings);
        if (host.Storage.FolderInUse != null)
        {
            Console.Error.WriteLine("TetherArena cannot start: " + host.Storage.FolderInUse);
            return 2;
        }
        // Asked to end (Ctrl+C, SIGTERM, SIGHUP), a headless run ends its frame and saves as the window does.
        using var signals = QuitSignals.Listen(host);
        DesktopApp.Configure(host, options);
        var scene = DesktopApp.FirstScene(host, options);
        if (!Start(host, scene))
        {
            return 2;
        }
        if (options.Frames is { } frames)
        {
            for (var i = 0; i < frames && !host.QuitRequested; i++)
            {
                host.Step();
            }
        }
        else if (options.Seconds is { } seconds)
        {
            var count = (int)MathF.Ceiling(seconds / settings.FrameTime);
            for (var i = 0; i < count && !host.QuitRequested; i++)
            {
                host.Step();
            }
        }
        else
        {
            // No limit: run until the game asks to end (an autoplaying run does).
            while (!host.QuitRequested && !host.IsShutDown)
            {
                host.Step();
            }
        }
        var frameCount = host.Time.FrameCount;
        host.Shutdown();
        // Errors of the shutdown itself (saving on destruction) count too.
        var errors = host.Log.ErrorCount;
        Console.WriteLine($"Ran {frameCount} frames headless; {errors} error(s) logged.");
        return errors > 0 ? 1 : 0;
    }

    /// <summary>Plays matches of the battle scene headless and appends one JSON line per match to the report file.</summary>
    private static int RunMatchReport(LaunchOptions options)
    {
        var scene = options.Scene ?? Game.Battle.BattleContent.SceneName;
        if (scene != Game.Battle.BattleContent.SceneName)
        {
            Console.Error.WriteLine($"--report plays matches of the scene '{Game.Battle.BattleContent.SceneName}', not '{scene}'.");
            return 2;
        }
        var first = options.Seed ?? 1;
        var seconds = options.Seconds ?? 600f;
        var errors = 0;
        using var writer = new StreamWriter(options.ReportFile!, append: true);
        for (var i = 0; i < (options.Matches ?? 1); i++)
        {
            Game.Battle.MatchReport report;
            try
            {
                report = Game.Battle.MatchReport.Run(first + i, seconds, options.DataDirectory, configure: h => h.SetService(options));
            }
            catch (IOException e)
            {
                // Another copy holds the data folder.
                Console.Error.WriteLine("TetherArena cannot start: " + e.Message);
                return 2;
            }
            writer.WriteLine(report.ToJson());
            writer.Flush();
            errors += report.LogErrors;
            Console.WriteLine($"Match {first + i}: {report.Ended} after {report.Seconds:0.##} s" + (report.Rank is { } rank ? $", rank {rank}, award {report.Award}" : string.Empty));
        }
        return errors > 0 ? 1 : 0;
    }

    private static int RunWindow(HostSettings settings, CommandLine line)
    {
        var options = line.Options;
        var window = new WindowOptions
        {
            Title = "TetherArena",
            Width = line.WindowWidth,
            Height = line.WindowHeight,
            VerticalSync = line.VerticalSync,
            UseSavedPlacement = !line.SizeGiven,
            FrameCap = line.FrameCap,
            ShowFps = options.ShowFps,
            MaxFrames = options.Frames ?? 0,
            MaxSeconds = options.Seconds ?? 0,
            ScreenshotFile = options.ScreenshotFile,
        };
        using var host = new WindowHost(settings, window);
        // A run that plays itself or counts frames must not stall behind another window.
        host.KeepRunningInBackground = options.Autoplay || options.Frames != null;
        DesktopApp.Configure(host, options);
        WindowTitle.Follow(host);
        var scene = DesktopApp.FirstScene(host, options);
        if (!host.Scenes.IsRegistered(scene))
        {
            UnknownScene(host, scene);
            return 2;
        }
        host.Run(scene);
        return 0;
    }

    private static bool Start(GameHost host, string scene)
    {
        if (!host.Scenes.IsRegistered(scene))
        {
            UnknownScene(host, scene);
            return false;
        }
        host.Start(scene);
        return true;
    }

    private static void UnknownScene(GameHost host, string scene) =>
        Console.Error.WriteLine($"There is no scene '{scene}'. Scenes: {string.Join(", ", host.Scenes.RegisteredNames.OrderBy(n => n, StringComparer.Ordinal))}.");
}
