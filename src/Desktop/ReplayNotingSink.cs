using Game.Diagnostics;
using Game.Replays;

namespace TetherArena.Desktop;

/// <summary>Hands each match report to the run's report file (if any) and to the replay being recorded.</summary>
public sealed class ReplayNotingSink : IMatchReportSink
{
    private readonly IMatchReportSink? _inner;
    private readonly ReplayRecorder _recorder;

    public ReplayNotingSink(IMatchReportSink? inner, ReplayRecorder recorder)
    {
        _inner = inner;
        _recorder = recorder;
    }

    public void Write(string jsonLine)
    {
        _recorder.NoteReport(jsonLine);
        _inner?.Write(jsonLine);
    }
}
