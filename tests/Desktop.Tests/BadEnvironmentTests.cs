using System.Diagnostics;

namespace TetherArena.Desktop.Tests;

/// <summary>
/// The game started, as a process, in environments that cannot work: each must end with one
/// clear line and a non-zero status, never with an unhandled exception, and change nothing.
/// </summary>
public sealed class BadEnvironmentTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tetherarena-env-" + Guid.NewGuid().ToString("N"));

    public BadEnvironmentTests() => Directory.CreateDirectory(_root);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    public static TheoryData<string, string> Cases => new()
    {
        { "data folder is a file", "the data folder '{root}/file' is a file, not a folder" },
        { "data folder cannot be created", "the data folder '{root}/file/sub' cannot be created" },
        { "save file is a folder", "the save file '{root}/data/save.json' cannot be read (it is a folder)" },
        { "previous save is a folder", "the save file '{root}/data/save.json.bak' cannot be read (it is a folder)" },
        { "home folder is a file", "no data folder can be found: the home folder '{root}/file' cannot be used" },
        { "report path is a folder", "the report file '{root}/data' cannot be written (it is a folder)" },
        { "report path cannot be made", "the report file '{root}/file/report.jsonl' cannot be written" },
        { "match report path is a folder", "the report file '{root}/data' cannot be written (it is a folder)" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_environment_gives_one_clear_line_and_a_non_zero_status(string kind, string expected)
    {
        File.WriteAllText(Path.Combine(_root, "file"), "in the way");
        var data = Path.Combine(_root, "data");
        Directory.CreateDirectory(data);
        var home = (string?)null;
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
            case "home folder is a file":
                home = Path.Combine(_root, "file");
                break;
            case "report path is a folder":
                args.AddRange(["--data-dir", Path.Combine(_root, "ok"), "--autoplay", "--report", data]);
                break;
            case "report path cannot be made":
                args.AddRange(["--data-dir", Path.Combine(_root, "ok"), "--autoplay", "--report", Path.Combine(_root, "file", "report.jsonl")]);
                break;
            case "match report path is a folder":
                args.AddRange(["--scene", "Game", "--report", data]);
                break;
        }

        var (status, output, error) = Run(args, home);

        Assert.Equal(2, status);
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("TetherArena cannot start: ", line);
        Assert.Contains(expected.Replace("{root}", _root, StringComparison.Ordinal), line);
        Assert.DoesNotContain("Unhandled", output + error);
        // Nothing was started: no save was written anywhere the run could reach.
        Assert.False(File.Exists(Path.Combine(_root, "ok", "save.json")));
        Assert.False(File.Exists(Path.Combine(data, "save.json")) && kind != "save file is a folder");
    }

    [Fact]
    public void A_save_file_that_repeats_a_member_is_moved_aside_reported_and_the_game_starts()
    {
        var data = Path.Combine(_root, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "save.json"), "{\"format\":\"TetherArena.KeyValueStore\",\"version\":1,\"entries\":{\"PlayerMemory\":\"00\",\"PlayerMemory\":\"11\"}}");

        var (status, output, error) = Run(["--headless", "--frames", "2", "--data-dir", data], null);

        // Started and ran its frames; the one error logged (the save moved aside) makes the status 1.
        Assert.Equal(1, status);
        Assert.Contains("Ran 2 frames headless; 1 error(s) logged.", output);
        Assert.Contains("could not be read (Duplicate property 'PlayerMemory'", output + error);
        Assert.DoesNotContain("Unhandled", output + error);
        Assert.Single(Directory.GetFiles(data, "save.json.unreadable-*"));
        Assert.True(File.Exists(Path.Combine(data, "save.json")));
    }

    private static (int Status, string Output, string Error) Run(IEnumerable<string> args, string? home)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "TetherArena.dll"));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        start.Environment["ALSOFT_DRIVERS"] = "null";
        if (home != null)
        {
            start.Environment["HOME"] = home;
            start.Environment.Remove("XDG_DATA_HOME");
        }
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not end: " + string.Join(' ', args));
        }
        return (process.ExitCode, output.Result, error.Result);
    }
}
