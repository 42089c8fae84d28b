/*
 * Prepares two executables and a display once, then runs either program as a child process to its
 * end on each launch. The constructor finds the repository from the content folder, builds both
 * projects, checks the results and settles the display. LaunchProgram passes that display on and
 * turns a timeout or a non-zero exit code into an exception. Game launches of one instance share a
 * data folder, which Dispose removes after stopping the virtual display.
 */
using System.Diagnostics;

namespace TetherArena.Bench.Startup;

/// <summary>
/// Finds (building them if needed) the desktop program and the window floor (a bare MonoGame
/// window) in Release and a display for both: the one in DISPLAY, else a virtual one started
/// here and stopped at the end.
/// </summary>
internal sealed class AppProcess : IDisposable
{
    /// <summary>
    /// StartXvfb derives the socket path from this, ":77" becoming X77, so it must stay a colon and
    /// a number.
    /// </summary>
    private const string VirtualDisplay = ":77";
    private Process? _xvfb;
    /// <summary>
    /// The random name keeps the saves of a run away from the user's and from other runs. Nothing
    /// here creates the folder, hence the existence check in Dispose.
    /// </summary>
    private readonly string _dataDirectory = Path.Combine(Path.GetTempPath(), "tetherarena-bench-" + Guid.NewGuid().ToString("N"));

    public AppProcess()
    {
        var repo = Directory.GetParent(TetherArena.Engine.Content.ContentStore.Locate())!.FullName;
        var project = Path.Combine(repo, "src", "Desktop");
        Executable = Path.Combine(project, "bin", "Release", "net10.0", "TetherArena");
        var floorProject = Path.Combine(repo, "bench", "WindowFloor");
        FloorExecutable = Path.Combine(floorProject, "bin", "Release", "net10.0", "WindowFloor");
        Run("dotnet", $"build -c Release \"{project}\" -v quiet -nologo", TimeSpan.FromMinutes(5));
        Run("dotnet", $"build -c Release \"{floorProject}\" -v quiet -nologo", TimeSpan.FromMinutes(5));
        foreach (var built in new[] { Executable, FloorExecutable })
        {
            if (!File.Exists(built))
            {
                throw new FileNotFoundException("A program to time was not built.", built);
            }
        }
        // An empty DISPLAY counts as unset and starts the virtual display too.
        Display = Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } d ? d : StartXvfb();
    }

    public string Executable { get; }

    /// <summary>The empty MonoGame window and the quad-and-sprites window the game is set against.</summary>
    public string FloorExecutable { get; }

    public string Display { get; }

    /// <summary>Starts the game with <paramref name="arguments"/> and waits for it to end.</summary>
    public void Launch(string arguments) => LaunchProgram(Executable, arguments + $" --data-dir \"{_dataDirectory}\"");

    /// <summary>Starts the window floor with <paramref name="arguments"/> and waits for it to end.</summary>
    public void LaunchFloor(string arguments) => LaunchProgram(FloorExecutable, arguments);

    private void LaunchProgram(string executable, string arguments)
    {
        var info = new ProcessStartInfo(executable, arguments)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // Set explicitly because a virtual display is not in this process's own environment.
        info.Environment["DISPLAY"] = Display;
        // OpenAL Soft gets its null output and Mesa renders in software, so a run depends on
        // neither a sound device nor a graphics card.
        info.Environment["ALSOFT_DRIVERS"] = "null";
        info.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        using var p = Process.Start(info)!;
        // The output is read and dropped: a redirected pipe that nobody empties fills up and
        // blocks the child.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(30_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"'{arguments}' did not end within 30 s.");
        }
        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException($"'{arguments}' ended with code {p.ExitCode}.");
        }
    }

    public void Dispose()
    {
        // The pattern also fails for null, when the display came from DISPLAY, so only a server
        // started here is killed.
        if (_xvfb is { HasExited: false })
        {
            _xvfb.Kill();
            _xvfb.WaitForExit(5000);
        }
        _xvfb?.Dispose();
        if (Directory.Exists(_dataDirectory))
        {
            Directory.Delete(_dataDirectory, recursive: true);
        }
    }

    private string StartXvfb()
    {
        _xvfb = Process.Start(new ProcessStartInfo("Xvfb", $"{VirtualDisplay} -screen 0 1920x1080x24 -nolisten tcp")
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        })!;
        _xvfb.BeginErrorReadLine();
        _xvfb.BeginOutputReadLine();
        var socket = "/tmp/.X11-unix/X" + VirtualDisplay.TrimStart(':');
        // Xvfb is ready once its socket exists. Polls up to 100 times at 50 ms, about 5 s, then
        // goes on either way.
        for (var i = 0; i < 100 && !File.Exists(socket); i++)
        {
            Thread.Sleep(50);
        }
        return VirtualDisplay;
    }

    private static void Run(string file, string arguments, TimeSpan limit)
    {
        using var p = Process.Start(new ProcessStartInfo(file, arguments) { UseShellExecute = false })!;
        // ExitCode may only be read after the process has ended, so the wait has to stand first.
        if (!p.WaitForExit(limit) || p.ExitCode != 0)
        {
            throw new InvalidOperationException($"'{file} {arguments}' failed.");
        }
    }
}
