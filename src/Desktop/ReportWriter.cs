using Game.Diagnostics;
using TetherArena.Engine.Diagnostics;

namespace TetherArena.Desktop;

/// <summary>
/// The report file of a run: written anew at start, one JSON line per match, flushed at once.
/// A line that cannot be written (a full disk, a file that went away) is logged once as an
/// error naming the file, and the run is asked to end: a report is what such a run is for, and
/// a match whose line is lost must not be played on for nothing (an unattended run would not
/// end at all if the failure reached the recorder).
/// </summary>
public sealed class ReportWriter : IMatchReportSink, IDisposable
{
    private readonly string _file;
    private readonly Log? _log;
    private readonly Action? _stop;
    private StreamWriter? _writer;

    public ReportWriter(string file, Log? log = null, Action? stop = null)
    {
        _file = file;
        _log = log;
        _stop = stop;
        var folder = Path.GetDirectoryName(Path.GetFullPath(file));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        _writer = new StreamWriter(file, append: false);
    }

    public int Lines { get; private set; }

    /// <summary>Whether a line could not be written (nothing more is written then).</summary>
    public bool Failed { get; private set; }

    public void Write(string jsonLine)
    {
        Console.WriteLine("Match report: " + jsonLine);
        if (_writer == null)
        {
            return;
        }
        try
        {
            _writer.WriteLine(jsonLine);
            _writer.Flush();
            Lines++;
        }
        catch (IOException e)
        {
            Failed = true;
            Close();
            _log?.Error($"The report file '{_file}' cannot be written ({e.Message}); the run ends.");
            _stop?.Invoke();
        }
    }

    public void Dispose() => Close();

    private void Close()
    {
        var writer = _writer;
        _writer = null;
        try
        {
            writer?.Dispose();
        }
        catch (IOException)
        {
            // The line that failed is still in the writer's buffer; closing tries it once more.
        }
    }
}
