using System.Globalization;
using Game.Autoplay;
using Game.Battle;
using TetherArena.Engine;

namespace TetherArena.Desktop;

/// <summary>
/// Writes each match the pilot finishes as one JSON line to the report file (when one was
/// asked for) and one line to the console.
/// </summary>
public sealed class AutoplayReport : IDisposable
{
    private readonly StreamWriter? _writer;

    private AutoplayReport(AutoplayPilot pilot, string? file)
    {
        if (file != null)
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(file));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
            _writer = new StreamWriter(file, append: true);
        }
        pilot.MatchFinished += Write;
    }

    /// <summary>Listens to the host's pilot, or does nothing (null) when the run does not autoplay.</summary>
    public static AutoplayReport? Attach(GameHost host, LaunchOptions options)
    {
        var pilot = host.FindModule<AutoplayPilot>();
        return pilot == null ? null : new AutoplayReport(pilot, options.ReportFile);
    }

    private void Write(MatchReport report)
    {
        if (_writer != null)
        {
            _writer.WriteLine(report.ToJson());
            _writer.Flush();
        }
        var rank = report.Rank is { } r ? r.ToString(CultureInfo.InvariantCulture) : "-";
        Console.WriteLine($"Match {report.Match}: {report.Ended} after {report.Seconds:0.##} s, rank {rank}, award {report.Award} x{report.MultipleTaken}, money {report.MoneyBefore} -> {report.MoneyAfter}");
    }

    public void Dispose() => _writer?.Dispose();
}
