using System.Diagnostics;

namespace TetherArena.Game.Tests.Memory;

/// <summary>
/// One run of tests/SaveKiller (a copy of the game that loads and saves generation after
/// generation) on a data folder, its output lines gathered as they come.
/// </summary>
public sealed class SaveKillerProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = new();
    private readonly List<string> _errors = new();

    private SaveKillerProcess(string dataDirectory, int? generations)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "SaveKiller.exe" : "SaveKiller");
        var start = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(dataDirectory);
        start.ArgumentList.Add(GameFixture.RepositoryContent);
        if (generations is { } g)
        {
            start.ArgumentList.Add(g.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += (_, e) => Gather(_lines, e.Data);
        _process.ErrorDataReceived += (_, e) => Gather(_errors, e.Data);
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>Starts a copy that saves <paramref name="generations"/> times, or until it is killed (null).</summary>
    public static SaveKillerProcess Start(string dataDirectory, int? generations) => new(dataDirectory, generations);

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_lines)
            {
                return _lines.ToList();
            }
        }
    }

    public IReadOnlyList<string> Errors
    {
        get
        {
            lock (_errors)
            {
                return _errors.ToList();
            }
        }
    }

    /// <summary>The generations it reported as saved, in order.</summary>
    public List<int> Done => Lines.Where(l => l.StartsWith("done ", StringComparison.Ordinal)).Select(l => int.Parse(l[5..], System.Globalization.CultureInfo.InvariantCulture)).ToList();

    /// <summary>Waits until a line starting with <paramref name="prefix"/> came, or the process ended; true if it came.</summary>
    public bool WaitForLine(string prefix, int timeoutMs = 20_000)
    {
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < timeoutMs)
        {
            if (Lines.Any(l => l.StartsWith(prefix, StringComparison.Ordinal)))
            {
                return true;
            }
            if (_process.HasExited)
            {
                _process.WaitForExit();
                return Lines.Any(l => l.StartsWith(prefix, StringComparison.Ordinal));
            }
            Thread.Sleep(5);
        }
        return false;
    }

    /// <summary>Ends it with SIGKILL: no handler, no flush, no destruction step runs.</summary>
    public void Kill()
    {
        try
        {
            _process.Kill();
        }
        catch (InvalidOperationException)
        {
        }
    }

    /// <summary>Waits for the end (and the end of both output streams); the exit status.</summary>
    public int WaitForExit()
    {
        if (!_process.WaitForExit(60_000))
        {
            Kill();
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }

    private static void Gather(List<string> into, string? line)
    {
        if (line != null)
        {
            lock (into)
            {
                into.Add(line);
            }
        }
    }
}
