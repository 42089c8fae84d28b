namespace Game.Diagnostics;

/// <summary>Where the match reports go (the desktop app appends them to its report file): one JSON object per line.</summary>
public interface IMatchReportSink
{
    void Write(string jsonLine);
}
