/*
 * Turns the argument list into a CommandLine: settings of the window stay on the object itself,
 * those for the game and its hosts go into Options. Parse walks the arguments once, splits off an
 * inline value, and lets each case either demand a value or refuse one. Small converters check the
 * text and its range and throw CommandLineException with the offending value, so a caller gets a
 * fully checked result or none. Options are checked one by one, not in combination, and a repeated
 * option overwrites the earlier value.
 */
using System.Globalization;
using TetherArena.Engine;

namespace TetherArena.Desktop;

/// <summary>
/// The program's command line: <c>--name value</c> or <c>--name=value</c>. Unknown options,
/// missing or malformed values are errors (shown with the usage).
/// </summary>
public sealed class CommandLine
{
    /// <summary>
    /// Written by hand, apart from the switch in Parse and the defaults kept elsewhere, so a new or
    /// changed option has to be entered here as well.
    /// </summary>
    public const string Usage = """
        Usage: TetherArena [options]

          --help              show this help and exit
          --version           show the game's version and exit
          --headless          run without a window (as fast as possible, fixed 1/60 s frames,
                              nothing drawn: no draw lists are built)
          --scene NAME        first scene: Title (default), SelectRole, Game, Loading, Sandbox
          --seconds S         end after S seconds (game seconds headless, real seconds in the window)
          --frames N          end after N frames
          --seed N            seed of the random numbers (default: a new one each run)
          --data-dir DIR      folder of the save file (default: the user's data folder)
          --screenshot FILE   save the last frame drawn as a PNG file (window only)
          --fps               show the frame rate and print its average at the end
          --size WxH          window size at start (default: the size kept from the last run, else 1280x720)
          --no-vsync          do not wait for the display between frames
          --fps-cap N         at most N frames per second (0: no cap; default: the window settings' frameCap)
          --test              test build: the log and its window are on, a first run has 50000 coins
          --language zh|en    language of a first run (afterwards the saved option holds)
          --report FILE       one JSON line per match: the battle's summary plus moneyBefore,
                              moneyAfter, multipleTaken and lobbySpent (the file is written anew)
          --replay FILE       play a recorded match again (kept in the replays folder beside the
                              save); with --headless and --report OUT: re-simulate it and write
                              its report, the same as the original's
          --autoplay          the game plays itself through the screens, as a person would
          --novice            with --autoplay: in the arena it plays like a new player (slow to
                              react, a rough thumb, only what is on the screen)
          --matches N         end the run after N matches, back in the lobby
          --arena SIZE        small, normal, large or huge: the arena of this run's matches
                              until the lobby's arena button is pressed (default: the one
                              chosen in the lobby; the options below win)
          --monsters N        monsters in a match (default: the battle's settings, 100)
          --bots N            computer-controlled fighters in a match (default: the settings, 10)
          --map W|WxH         size of the map rectangle in world units (default: the settings, 130x130)
        """;

    /// <summary>--help was given: show the usage and do nothing else.</summary>
    public bool Help { get; private set; }

    /// <summary>--version was given: show the version and do nothing else.</summary>
    public bool Version { get; private set; }

    /// <summary>What the game and the hosts read.</summary>
    public LaunchOptions Options { get; } = new();

    /// <summary>
    /// Holds the default unless --size is given; SizeGiven tells an explicit 1280x720 from this
    /// default.
    /// </summary>
    public int WindowWidth { get; private set; } = 1280;

    public int WindowHeight { get; private set; } = 720;

    /// <summary>
    /// On unless --no-vsync is given; no option turns it on explicitly.
    /// </summary>
    public bool VerticalSync { get; private set; } = true;

    /// <summary>--size was given: the kept size and position are not used this run.</summary>
    public bool SizeGiven { get; private set; }

    /// <summary>--fps-cap, or null for the window settings' cap.</summary>
    public int? FrameCap { get; private set; }

    /// <exception cref="CommandLineException">An unknown option, or a missing or malformed value.</exception>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var result = new CommandLine();
        var o = result.Options;
        // Value() moves this same i onto the value it takes, so the loop's own step then skips it:
        // in "--seed 5 --fps" the value is index 1 and the loop goes on at 2.
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            var eq = arg.IndexOf('=');
            // Splits at the first equals sign only, so "--data-dir=a=b" gives the value "a=b". An
            // index above 2 demands a name after the dashes: "--=x" stays whole and ends as an
            // unknown option, as does "-h=1", which lacks the double dash.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            // Returns the inline value, or else takes the next argument and advances i. Call it
            // once per option, because a second call would swallow the following argument.
            string Value()
            {
                if (inline != null)
                {
                    // May be empty, as in "--scene="; rejecting that is left to the converter of
                    // the option.
                    return inline;
                }
                // A following argument with two dashes is taken for the next option, so such a
                // value can only be given inline. A single dash passes, which lets "--seed -5"
                // work.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new CommandLineException($"{arg} needs a value.");
                }
                return args[++i];
            }
            // Called by the plain switches, so that "--fps=no" is an error instead of quietly
            // turning the option on.
            void NoValue()
            {
                if (inline != null)
                {
                    throw new CommandLineException($"{arg} takes no value.");
                }
            }
            // Names are matched exactly, including case.
            switch (arg)
            {
                case "--help" or "-h" or "-?":
                    // Parsing goes on after --help and --version, so a bad option later in the
                    // line still throws.
                    NoValue();
                    result.Help = true;
                    break;
                case "--version":
                    NoValue();
                    result.Version = true;
                    break;
                case "--headless":
                    NoValue();
                    o.Headless = true;
                    break;
                case "--scene":
                    o.Scene = NonEmpty(arg, Value());
                    break;
                case "--seconds":
                    o.Seconds = PositiveFloat(arg, Value());
                    break;
                case "--frames":
                    o.Frames = PositiveInt(arg, Value());
                    break;
                case "--seed":
                    // Kept in a variable because the message needs the text again and Value() must
                    // not run twice. Zero and negative seeds are accepted.
                    var seed = Value();
                    o.Seed = int.TryParse(seed, NumberStyles.Integer, CultureInfo.InvariantCulture, out var s)
                        ? s
                        : throw new CommandLineException($"--seed needs a whole number, not '{seed}'.");
                    break;
                case "--data-dir":
                    o.DataDirectory = NonEmpty(arg, Value());
                    break;
                case "--screenshot":
                    o.ScreenshotFile = NonEmpty(arg, Value());
                    break;
                case "--fps":
                    NoValue();
                    o.ShowFps = true;
                    break;
                case "--size":
                    (result.WindowWidth, result.WindowHeight) = Size(Value());
                    result.SizeGiven = true;
                    break;
                case "--fps-cap":
                    var cap = Value();
                    // Zero is a valid answer and differs from leaving the option out: 0 means no
                    // cap, while null falls back to the window settings.
                    result.FrameCap = int.TryParse(cap, NumberStyles.Integer, CultureInfo.InvariantCulture, out var c) && c is >= 0 and <= 1000
                        ? c
                        : throw new CommandLineException($"--fps-cap needs a whole number from 0 to 1000, not '{cap}'.");
                    break;
                case "--no-vsync":
                    NoValue();
                    result.VerticalSync = false;
                    break;
                case "--test":
                    NoValue();
                    o.Test = true;
                    break;
                case "--language":
                    var language = Value();
                    // Only these two lower-case spellings pass; "EN" throws.
                    o.Language = language is "zh" or "en" ? language : throw new CommandLineException($"--language is zh or en, not '{language}'.");
                    break;
                case "--report":
                    o.ReportFile = NonEmpty(arg, Value());
                    break;
                case "--replay":
                    o.ReplayFile = NonEmpty(arg, Value());
                    break;
                case "--autoplay":
                    NoValue();
                    o.Autoplay = true;
                    break;
                case "--novice":
                    NoValue();
                    o.Novice = true;
                    break;
                case "--matches":
                    o.Matches = PositiveInt(arg, Value());
                    break;
                case "--arena":
                    o.Arena = Arena(Value());
                    break;
                case "--monsters":
                    o.Monsters = Count(arg, Value());
                    break;
                case "--bots":
                    o.Bots = Count(arg, Value());
                    break;
                case "--map":
                    (o.MapWidth, o.MapHeight) = MapSize(Value());
                    break;
                default:
                    // Uses the raw argument, not arg, so the message shows an inline value too. No
                    // value has been taken at this point, so i still points at it. Stray words
                    // without dashes also end here.
                    throw new CommandLineException($"Unknown option '{args[i]}'.");
            }
        }
        return result;
    }

    /// <summary>
    /// Catches the empty inline value and one of blanks only, and returns the text untrimmed.
    /// </summary>
    private static string NonEmpty(string name, string value) =>
        string.IsNullOrWhiteSpace(value) ? throw new CommandLineException($"{name} needs a value.") : value;

    /// <summary>
    /// Text that is no number, does not fit an int, or is zero or less gets the same message.
    /// </summary>
    private static int PositiveInt(string name, string value) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : throw new CommandLineException($"{name} needs a whole number above 0, not '{value}'.");

    /// <summary>
    /// Unlike PositiveInt this allows 0, so a match can be asked for without monsters or bots. The
    /// range pattern needs MaxCount to be a compile-time constant.
    /// </summary>
    private static int Count(string name, string value) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n is >= 0 and <= Game.Battle.BattleSceneSettings.MaxCount
            ? n
            : throw new CommandLineException($"{name} needs a whole number from 0 to {Game.Battle.BattleSceneSettings.MaxCount}, not '{value}'.");

    /// <summary>
    /// The accepted spellings are decided by ArenaSizeNames; the list in the message has to be kept
    /// in step with it.
    /// </summary>
    private static Game.Memory.ArenaSize Arena(string value) =>
        Game.Memory.ArenaSizeNames.TryParse(value, out var size)
            ? size
            : throw new CommandLineException($"--arena needs small, normal, large or huge, not '{value}'.");

    /// <summary>
    /// One number makes a square, two make width and height: "130" gives (130, 130) and "180x120"
    /// gives (180, 120), with a small or capital x. Fractions are allowed, unlike in Size.
    /// </summary>
    private static (float, float) MapSize(string value)
    {
        var parts = value.Split('x', 'X');
        // Reads one side with a point as decimal mark whatever the system's culture, and accepts
        // it above 0 up to and including MaxMapSize. An empty side, as in "180x", does not parse.
        static bool Side(string text, out float f) =>
            float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out f) && float.IsFinite(f) && f > 0 && f <= Game.Battle.BattleSceneSettings.MaxMapSize;
        if (parts.Length == 1 && Side(parts[0], out var side))
        {
            return (side, side);
        }
        if (parts.Length == 2 && Side(parts[0], out var w) && Side(parts[1], out var h))
        {
            return (w, h);
        }
        // Reached by three or more parts as well as by a side that failed.
        throw new CommandLineException($"--map needs a width above 0 (a square) or WIDTHxHEIGHT such as 180x120, at most {Game.Battle.BattleSceneSettings.MaxMapSize}, not '{value}'.");
    }

    /// <summary>
    /// The finite check is needed because "Infinity", or a number too large for a float, parses
    /// successfully and is above 0. NaN already fails the comparison.
    /// </summary>
    private static float PositiveFloat(string name, string value) =>
        float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && f > 0 && float.IsFinite(f)
            ? f
            : throw new CommandLineException($"{name} needs a number above 0, not '{value}'.");

    /// <summary>
    /// Both sides are required, as whole numbers from 1 to 16384: "1920x1080" gives (1920, 1080),
    /// while "800", "0x720" and "800x600x2" all reach the exception.
    /// </summary>
    private static (int, int) Size(string value)
    {
        var parts = value.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var w) && w is > 0 and <= 16384
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var h) && h is > 0 and <= 16384)
        {
            return (w, h);
        }
        throw new CommandLineException($"--size needs WIDTHxHEIGHT such as 1920x1080, not '{value}'.");
    }
}
