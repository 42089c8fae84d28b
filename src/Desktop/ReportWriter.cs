using Game.Diagnostics;

namespace TetherArena.Desktop;

/// <summary>The report file of a run: written anew at start, one JSON line per match, flushed at once.</summary>
public sealed class ReportWriter : IMatchReportSink, IDisposable
{
    private readonly StreamWriter _writer;

    public ReportWriter(string file)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(file));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        _writer = new StreamWriter(file, append: false);
    }

    public int Lines { get; private set; }

    public void Write(string jsonLine)
    {
        _writer.WriteLine(jsonLine);
        _writer.Flush();
        Lines++;
        Console.WriteLine("Match report: " + jsonLine);
    }

    public void Dispose() => _writer.Dispose();
}
