namespace Game.Replays;

/// <summary>One recorded match: how it started, then every frame the battle ran.</summary>
public sealed class Replay
{
    public ReplayHeader Header { get; init; } = new();

    public List<ReplayFrame> Frames { get; init; } = new();

    /// <summary>
    /// The match's report line as it was written when the award was taken; null when the match
    /// was left before (by the back button or the end of the run).
    /// </summary>
    public string? Report { get; set; }

    /// <summary>How many of <see cref="Frames"/> had run when the report was written (all of them when there is none).</summary>
    public int ReportFrames { get; set; }

    /// <summary>Game seconds the recording covers.</summary>
    public double Seconds => Frames.Sum(f => f.Has(ReplayFrameFlags.Held) ? 0.0 : f.Step);
}
