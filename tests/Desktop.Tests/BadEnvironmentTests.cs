/*
 * Starts the built game as a child process in surroundings prepared to fail, or nearly fail, and
 * checks its exit status, its two output streams and the files left behind. Each test lays out
 * files under a temporary root, passes a command line to Run, and reads back the status, output
 * and error text. The statuses checked are 2 when the game refuses to start, 1 when it ran but
 * logged an error, and 0 for a clean run. The broken content test first builds a private copy of
 * the program, so that damaging its content leaves the shared build alone.
 */
using System.Diagnostics;

namespace TetherArena.Desktop.Tests;

/// <summary>
/// The game started, as a process, in environments that cannot work: each must end with one
/// clear line and a non-zero status, never with an unhandled exception, and change nothing.
/// </summary>
public sealed class BadEnvironmentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets a root of its own; the GUID
    /// also keeps it apart from other runs on the same machine.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tetherarena-env-" + Guid.NewGuid().ToString("N"));

    public BadEnvironmentTests() => Directory.CreateDirectory(_root);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Pairs the name of a case with the text its error line must contain. The list is static and
    /// the root belongs to an instance, so the paths carry the marker {root}, which the test
    /// replaces just before comparing. A new row also needs a branch in the test's switch; without
    /// one the run gets only the common arguments.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "data folder is a file", "the data folder '{root}/file' is a file, not a folder" },
        { "data folder cannot be created", "the data folder '{root}/file/sub' cannot be created" },
        { "save file is a folder", "the save file '{root}/data/save.json' cannot be read (it is a folder)" },
        { "previous save is a folder", "the save file '{root}/data/save.json.bak' cannot be read (it is a folder)" },
        { "lock file is a folder", "the save file '{root}/data/save.lock' cannot be read (it is a folder)" },
        { "home folder is a file", "no data folder can be found: the home folder '{root}/file' cannot be used" },
        { "report path is a folder", "the report file '{root}/data' cannot be written (it is a folder)" },
        { "report path cannot be made", "the report file '{root}/file/report.jsonl' cannot be written" },
        { "match report path is a folder", "the report file '{root}/data' cannot be written (it is a folder)" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_environment_gives_one_clear_line_and_a_non_zero_status(string kind, string expected)
    {
        // A plain file used as an obstacle: no folder can be made at this path, and nothing can be
        // created below it, which is how the "file/sub" and "file/report.jsonl" cases fail.
        File.WriteAllText(Path.Combine(_root, "file"), "in the way");
        var data = Path.Combine(_root, "data");
        Directory.CreateDirectory(data);
        var home = (string?)null;
        // The language is fixed because the expected lines are English. Two frames keep the run
        // short if the game starts after all, so the case fails on its status and not on the
        // timeout.
        var args = new List<string> { "--headless", "--frames", "2", "--language", "en" };
        switch (kind)
        {
            case "data folder is a file":
                args.AddRange(["--data-dir", Path.Combine(_root, "file")]);
                break;
            case "data folder cannot be created":
                args.AddRange(["--data-dir", Path.Combine(_root, "file", "sub")]);
                break;
            case "save file is a folder":
                Directory.CreateDirectory(Path.Combine(data, "save.json"));
                args.AddRange(["--data-dir", data]);
                break;
            case "previous save is a folder":
                Directory.CreateDirectory(Path.Combine(data, "save.json.bak"));
                args.AddRange(["--data-dir", data]);
                break;
            case "lock file is a folder":
                Directory.CreateDirectory(Path.Combine(data, "save.lock"));
                args.AddRange(["--data-dir", data]);
                break;
            case "home folder is a file":
                // No data folder is passed here, so the game has to work one out from the home
                // folder, which is the file made above.
                home = Path.Combine(_root, "file");
                break;
            case "report path is a folder":
                // The data folder "ok" is usable, so the report path is the only thing wrong: it
                // names a folder that already exists.
                args.AddRange(["--data-dir", Path.Combine(_root, "ok"), "--autoplay", "--report", data]);
                break;
            case "report path cannot be made":
                args.AddRange(["--data-dir", Path.Combine(_root, "ok"), "--autoplay", "--report", Path.Combine(_root, "file", "report.jsonl")]);
                break;
            case "match report path is a folder":
                // The same bad report path, reached through a match scene without the autoplay
                // option.
                args.AddRange(["--scene", "Game", "--report", data]);
                break;
        }

        var (status, output, error) = Run(args, home);

        Assert.Equal(2, status);
        // Fails on a second line as well as on none, so a stack trace after the message would be
        // caught here.
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("TetherArena cannot start: ", line);
        Assert.Contains(expected.Replace("{root}", _root, StringComparison.Ordinal), line);
        Assert.DoesNotContain("Unhandled", output + error);
        // Nothing was started: no save was written anywhere the run could reach.
        Assert.False(File.Exists(Path.Combine(_root, "ok", "save.json")));
        Assert.False(File.Exists(Path.Combine(data, "save.json")) && kind != "save file is a folder");
    }

    [Fact]
    public void The_line_is_all_in_chinese_when_the_game_speaks_chinese()
    {
        var data = Path.Combine(_root, "data");
        // Creates the data folder as well, with a folder standing where the save file belongs.
        Directory.CreateDirectory(Path.Combine(data, "save.json"));

        var (status, _, error) = Run(["--headless", "--frames", "2", "--language", "zh", "--data-dir", data], null);

        Assert.Equal(2, status);
        // Compares the whole line and not just a part of it, so any English left in the message
        // fails the test. Trim takes off only the surrounding white space, such as the line end.
        Assert.Equal($"TetherArena 无法启动：无法读取存档文件“{data}/save.json”（这是一个文件夹）。该文件保持原样。", error.Trim());
    }

    [Fact]
    public void A_save_file_that_repeats_a_member_is_moved_aside_reported_and_the_game_starts()
    {
        var data = Path.Combine(_root, "data");
        Directory.CreateDirectory(data);
        // The text is well-formed JSON except that PlayerMemory appears twice with different
        // values, so keeping either one would be a silent choice between two records.
        File.WriteAllText(Path.Combine(data, "save.json"), "{\"format\":\"TetherArena.KeyValueStore\",\"version\":1,\"entries\":{\"PlayerMemory\":\"00\",\"PlayerMemory\":\"11\"}}");

        var (status, output, error) = Run(["--headless", "--frames", "2", "--data-dir", data], null);

        // Started and ran its frames; the one error logged (the save moved aside) makes the status 1.
        Assert.Equal(1, status);
        Assert.Contains("Ran 2 frames headless; 1 error(s) logged.", output);
        // Both streams are searched together, so the test does not depend on which one carries the
        // log.
        Assert.Contains("could not be read (Duplicate property 'PlayerMemory'", output + error);
        Assert.DoesNotContain("Unhandled", output + error);
        // The rejected save still exists under a new name with a varying suffix, hence the
        // pattern; exactly one such file may appear.
        Assert.Single(Directory.GetFiles(data, "save.json.unreadable-*"));
        // A file is back at the usual path after the move, so the run saved again.
        Assert.True(File.Exists(Path.Combine(data, "save.json")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_report_file_that_cannot_take_a_line_ends_the_run_with_one_clear_error(bool autoplay)
    {
        // A device that is always full: the start-up check can open it, every write fails.
        const string full = "/dev/full";
        // The device exists on Linux only; elsewhere the test returns early and counts as passed.
        if (!File.Exists(full))
        {
            return;
        }
        // Two ways of running write a report: the autoplaying run, asked for three matches, and a
        // single match scene limited to 20 seconds. Both must stop at the first line that cannot
        // be written.
        var args = autoplay
            // Seeded: the run is the same every time, and its first match is a short one (an
            // unseeded pilot's match can last an hour of game time, past the wait below).
            ? new List<string> { "--headless", "--autoplay", "--matches", "3", "--seed", "1", "--data-dir", Path.Combine(_root, "data"), "--report", full }
            : new List<string> { "--headless", "--scene", "Game", "--seconds", "20", "--report", full };

        var (status, output, error) = Run(args, null);

        // Ended (an unattended run used to play on for ever), with the one error counted.
        Assert.Equal(1, status);
        Assert.Contains("1 error(s) logged", output);
        Assert.Contains($"The report file '{full}' cannot be written (", error);
        Assert.DoesNotContain("Unhandled", output + error);
        // The cause may appear inside the message, but the exception's type name may not: the
        // reader gets a sentence, not a stack trace.
        Assert.DoesNotContain("System.IO.IOException", output + error);
    }

    [Fact]
    public void A_home_folder_given_as_a_relative_path_is_refused_and_leaves_nothing_in_the_working_folder()
    {
        var working = Path.Combine(_root, "working");
        Directory.CreateDirectory(working);

        // A relative home would be resolved against the working folder, so the run is given an
        // empty one. Anything created by mistake would then show up there and fail the last check.
        var (status, _, error) = Run(["--headless", "--frames", "2", "--language", "en"], "relative/home", workingDirectory: working);

        Assert.Equal(2, status);
        Assert.StartsWith("TetherArena cannot start: no data folder can be found: the home folder 'relative/home' cannot be used", error);
        Assert.Empty(Directory.GetFileSystemEntries(working));
    }

    [Fact]
    public void A_data_folder_the_program_makes_is_its_owners_alone()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        // Only the path is chosen here. The folder must not exist before the run, because its mode
        // is what the program itself gives it.
        var data = Path.Combine(_root, "new-data");

        var (status, _, _) = Run(["--headless", "--frames", "2", "--data-dir", data], null);

        Assert.Equal(0, status);
        // Exact equality: read, write and execute for the owner, and no bit at all for the group
        // or others.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(data));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Broken_content_is_printed_and_a_headless_run_ends_with_status_2_instead_of_running_forever(bool matchReport)
    {
        // The content is damaged below, so it has to be a copy; writing into the shared content
        // would break the other tests.
        var program = ProgramWithItsOwnContent();
        var config = Path.Combine(program, "content", "Config");
        // Valid JSON with a value out of range: maxHP is 0 where at least 1 is required.
        File.WriteAllText(Path.Combine(config, "Monster.json"), "[{\"id\":\"0000\",\"maxVolume\":1,\"minVolume\":1,\"maxHP\":0,\"minHP\":0,\"sprite\":\"Monster0000\"}]");
        // JSON cut off before its closing braces. With the monster above, this puts two different
        // kinds of damage into one run, and the error text must name both.
        File.WriteAllText(Path.Combine(program, "content", "Textures", "Sprites", "Role", "sprites.json"), "{\"Role0002.png\": {\"ppu\": 8");
        var data = Path.Combine(_root, "data");
        var args = matchReport
            ? new List<string> { "--headless", "--scene", "Game", "--report", Path.Combine(_root, "report.jsonl"), "--data-dir", data }
            : new List<string> { "--headless", "--autoplay", "--data-dir", data };

        var (status, output, error) = Run(args, null, program);

        Assert.Equal(2, status);
        Assert.StartsWith("TetherArena cannot start: its content is missing or damaged.", error);
        Assert.Contains("Config/Monster: monster \"0000\": \"maxHP\" is 0; it must be at least 1.", error);
        Assert.Contains("Textures/Sprites/Role/sprites.json: the settings are not valid", error);
        Assert.DoesNotContain("Unhandled", output + error);
        // The game never started: no saved record was read or written.
        Assert.False(File.Exists(Path.Combine(data, "save.json")));
    }

    /// <summary>
    /// The program in a folder of its own with a copy of the game's content beside it (a
    /// published game finds its content there); the libraries are linked, not copied.
    /// </summary>
    private string ProgramWithItsOwnContent()
    {
        // Builds the folder in two passes: first the entries of the test's output folder, copied
        // or linked, then the content. It returns the folder, which Run takes as its program
        // argument.
        var program = Path.Combine(_root, "program");
        Directory.CreateDirectory(program);
        var built = AppContext.BaseDirectory;
        foreach (var entry in Directory.EnumerateFileSystemEntries(built))
        {
            var name = Path.GetFileName(entry);
            var target = Path.Combine(program, name);
            // Skipped because the content is copied separately below; a link here would send the
            // test's edits through to the shared files.
            if (name == "content")
            {
                continue;
            }
            // The program's own files are copied: the runtime takes the folder of the real file as the program's.
            if (name.StartsWith("TetherArena.", StringComparison.Ordinal) && File.Exists(entry))
            {
                File.Copy(entry, target);
            }
            else
            {
                File.CreateSymbolicLink(target, entry);
            }
        }
        CopyFolder(Locate("content"), Path.Combine(program, "content"));
        return program;
    }

    /// <summary>
    /// Climbs from the test's output folder towards the drive root and returns the nearest folder
    /// of that name that holds a Config folder. A folder with the right name but no Config is
    /// passed over.
    /// </summary>
    private static string Locate(string folder)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, folder);
            if (Directory.Exists(Path.Combine(candidate, "Config")))
            {
                return candidate;
            }
        }
        throw new DirectoryNotFoundException("no content folder above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Recreates each file at the same relative path, making parent folders as needed. Only files
    /// are walked, so empty folders are not carried over, and a file already at the target makes
    /// the copy throw.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>
    /// Runs the game through the dotnet host and waits for it to end. A null home leaves the
    /// inherited environment as it is, a null program means the build beside the tests, and a null
    /// working folder means the caller's own.
    /// </summary>
    private static (int Status, string Output, string Error) Run(IEnumerable<string> args, string? home, string? program = null, string? workingDirectory = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? string.Empty,
        };
        start.ArgumentList.Add(Path.Combine(program ?? AppContext.BaseDirectory, "TetherArena.dll"));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        // Selects OpenAL Soft's silent output, so the runs need no sound device and play nothing.
        start.Environment["ALSOFT_DRIVERS"] = "null";
        // Both variables have to change: an inherited XDG_DATA_HOME could supply a data folder by
        // itself, and the home under test would never be used.
        if (home != null)
        {
            start.Environment["HOME"] = home;
            start.Environment.Remove("XDG_DATA_HOME");
        }
        using var process = Process.Start(start)!;
        // Both pipes are drained from the start. If they were read only after the wait, a child
        // that filled one pipe's buffer would block on writing and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        // Two minutes without an exit counts as a hang. The whole process tree is killed so that
        // no child keeps running, and the exception names the arguments of the run that hung.
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not end: " + string.Join(' ', args));
        }
        return (process.ExitCode, output.Result, error.Result);
    }
}
