using Game.Data;
using Game.Framework;
using TetherArena.Engine;
using TetherArena.Engine.Content;
using TetherArena.Engine.Hosting;
using TetherArena.Engine.Storage;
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
        if (line.Version)
        {
            Console.WriteLine("TetherArena " + GameVersion.Current);
            return 0;
        }
        var options = line.Options;
        if (options.ReplayFile != null)
        {
            return options.Headless ? ReplayRun.Run(options) : ReplayRun.RunWindow(options, WindowOptionsOf(line));
        }
        var settings = new HostSettings
        {
            Seed = options.Seed ?? Environment.TickCount,
            LogToConsole = true,
        };
        if (options.UnattendedReport && options.Scene is { } scene && scene != Game.Battle.BattleContent.SceneName)
        {
            Console.Error.WriteLine($"--report plays matches of the scene '{Game.Battle.BattleContent.SceneName}', not '{scene}'.");
            return 2;
        }
        try
        {
            // A headless match report keeps no save unless it is given a folder.
            var inMemory = options.UnattendedReport && options.DataDirectory == null;
            var problem = StartupCheck.Run(options, dataFolderNeeded: !inMemory, out var dataDirectory);
            KeyValueStore? storage = inMemory ? new KeyValueStore() : null;
            if (problem == null && !inMemory)
            {
                storage = StartupCheck.Open(dataDirectory, out problem);
            }
            if (problem != null)
            {
                return Refuse(problem, settings, line);
            }
            // Headless runs keep their save where the window keeps it, unless told otherwise.
            settings.DataDirectory = inMemory ? null : dataDirectory;
            return options.Headless ? RunHeadless(settings, storage!, options) : RunWindow(settings, storage!, line);
        }
        catch (DirectoryNotFoundException e) when (e.TargetSite?.DeclaringType == typeof(ContentStore))
        {
            // Without its content folder no host (and so no window) can be made: say so plainly.
            Console.Error.WriteLine("TetherArena cannot start: " + e.Message);
            return 2;
        }
    }

    /// <summary>
    /// A data folder, save file or report file that cannot be used: one line on the error
    /// stream, and in the window the start-up problem screen until it is closed; status 2.
    /// </summary>
    private static int Refuse(DataFolderProblem problem, HostSettings settings, CommandLine line)
    {
        var language = FirstRunLanguage(line.Options);
        Console.Error.WriteLine(StartupProblemText.Line(problem, language));
        if (line.Options.Headless)
        {
            return 2;
        }
        // Nothing is kept from this run: the store stays in memory and the game is not started.
        using var host = new WindowHost(settings, WindowOptionsOf(line), new KeyValueStore());
        host.StartupProblem = StartupProblemText.Screen(problem, language);
        ShowProblemOnly(host);
        return 2;
    }

    /// <summary>Runs the window with nothing but the start-up problem screen, until it is closed.</summary>
    private static void ShowProblemOnly(WindowHost host)
    {
        host.Scenes.Register(ProblemScene, _ => { });
        host.Run(ProblemScene);
    }

    /// <summary>The empty scene under the start-up problem screen.</summary>
    private const string ProblemScene = "StartupProblem";

    /// <summary>
    /// Checks the game's content before play; each fault goes to the error stream and onto the
    /// host's start-up problem screen. True when there was any.
    /// </summary>
    private static bool ContentIsBroken(GameHost host)
    {
        var problems = Game.ContentCheck.Run(host);
        foreach (var problem in problems)
        {
            host.AddContentProblem(problem);
        }
        if (problems.Count > 0)
        {
            PrintStartupProblem(host.StartupProblem!);
        }
        return problems.Count > 0;
    }

    /// <summary>The start-up problem screen's text on the error stream, without its last words to the window.</summary>
    private static void PrintStartupProblem(string problem)
    {
        var text = problem.Replace("\n\nClose the window to quit.", string.Empty, StringComparison.Ordinal);
        Console.Error.WriteLine("TetherArena cannot start: " + text.Replace("\n\n", "\n", StringComparison.Ordinal).Replace("The game cannot start: ", string.Empty, StringComparison.Ordinal));
    }

    /// <summary>The language of a first run: the command line's, else the settings file's (the saved one may be what cannot be read).</summary>
    private static LanguageType FirstRunLanguage(LaunchOptions options)
    {
        if (GameSettings.ParseLanguage(options.Language) is { } given)
        {
            return given;
        }
        var content = new ContentStore(ContentStore.Locate());
        return GameSettings.Parse(content.LoadText(GameSettings.ResourcePath)).DefaultLanguage;
    }

    private static int RunHeadless(HostSettings settings, KeyValueStore storage, LaunchOptions options)
    {
        if (options.ScreenshotFile != null)
        {
            Console.Error.WriteLine("--screenshot needs the window; a headless run draws nothing and takes none.");
        }
        // Nothing paints a headless run's frames: it builds no draw lists (the matches play the
        // same either way; what is only seen draws its own random numbers).
        settings.Drawing = false;
        using var host = new HeadlessHost(settings, storage);
        // Asked to end (Ctrl+C, SIGTERM, SIGHUP), a headless run ends its frame and saves as the window does.
        using var signals = QuitSignals.Listen(host);
        DesktopApp.Configure(host, options);
        var scene = DesktopApp.FirstScene(host, options);
        if (ContentIsBroken(host) || !Start(host, scene))
        {
            return 2;
        }
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // A content fault met while the first scene is built or in the first frame ends a headless run: it would never get anywhere.
        host.Step();
        if (host.StartupProblem != null)
        {
            PrintStartupProblem(host.StartupProblem);
            host.Shutdown();
            return 2;
        }
        if (options.Frames is { } frames)
        {
            for (var i = 1; i < frames && !host.QuitRequested; i++)
            {
                host.Step();
            }
        }
        else if (options.Seconds is { } seconds && !options.UnattendedReport)
        {
            var count = (int)MathF.Ceiling(seconds / settings.FrameTime);
            for (var i = 1; i < count && !host.QuitRequested; i++)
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
        clock.Stop();
        var frameCount = host.Time.FrameCount;
        var library = host.Module<TetherArena.Engine.Physics.PhysicsWorld>().LibraryStep.Time;
        var pilot = host.Service<Game.Autoplay.Pilot>()?.Cost.Time ?? TimeSpan.Zero;
        host.Shutdown();
        // Errors of the shutdown itself (saving on destruction) count too.
        var errors = host.Log.ErrorCount;
        Console.WriteLine($"Ran {frameCount} frames headless; {errors} error(s) logged.");
        // The physics library's own step is the floor of the run; the pilot is not the game's cost.
        var ours = clock.Elapsed - pilot;
        Console.WriteLine(System.FormattableString.Invariant(
            $"Time: {clock.Elapsed.TotalSeconds:0.000} s drawing nothing, of which the physics library's step {library.TotalSeconds:0.000} s and the pilot {pilot.TotalSeconds:0.000} s; without the pilot {ours.TotalSeconds / Math.Max(library.TotalSeconds, 1e-9):0.00}x the library's step."));
        return errors > 0 ? 1 : 0;
    }

    private static WindowOptions WindowOptionsOf(CommandLine line)
    {
        var options = line.Options;
        return new WindowOptions
        {
            Title = DesktopApp.Name,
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
    }

    private static int RunWindow(HostSettings settings, KeyValueStore storage, CommandLine line)
    {
        var options = line.Options;
        using var host = new WindowHost(settings, WindowOptionsOf(line), storage);
        // A run that plays itself or counts frames must not stall behind another window.
        host.KeepRunningInBackground = options.Autoplay || options.Frames != null;
        DesktopApp.Configure(host, options);
        var scene = DesktopApp.FirstScene(host, options);
        if (!host.Scenes.IsRegistered(scene))
        {
            UnknownScene(host, scene);
            return 2;
        }
        // The content is checked while the window opens; on broken content the game is not
        // started (no saved record is read or written), the problem screen is shown instead.
        var broken = false;
        host.Run(() =>
        {
            if (ContentIsBroken(host))
            {
                broken = true;
                host.Scenes.Register(ProblemScene, _ => { });
                return ProblemScene;
            }
            WindowTitle.Follow(host);
            return scene;
        });
        return broken || host.StartupProblem != null ? 2 : 0;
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
