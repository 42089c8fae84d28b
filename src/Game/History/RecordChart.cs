using Game.Replays;

namespace Game.History;

/// <summary>
/// What the record's chart shows: the last <see cref="MatchCount"/> matches, oldest on the
/// left, each with its rank and survival time and the replay it opens (null when the replay is
/// gone), and the scales of its two axes.
/// </summary>
public sealed class RecordChart
{
    public const int MatchCount = 50;

    private RecordChart(IReadOnlyList<RecordChartPoint> points, int worstRank, double longest)
    {
        Points = points;
        WorstRank = worstRank;
        Longest = longest;
    }

    public IReadOnlyList<RecordChartPoint> Points { get; }

    /// <summary>The rank at the bottom of the rank axis (1 is at the top): the worst shown, at least 2.</summary>
    public int WorstRank { get; }

    /// <summary>
    /// The seconds at the top of the time axis: a half minute at or above the longest survival,
    /// or, when a few matches ran far longer than the rest, at twice the usual long match (those
    /// few reach the top and are marked as cut, <see cref="IsCut"/>), so the others stay readable.
    /// </summary>
    public double Longest { get; }

    public static RecordChart Of(IReadOnlyList<MatchHistoryEntry> history, IReadOnlyList<string> replayFiles)
    {
        var first = Math.Max(0, history.Count - MatchCount);
        var files = HistoryReplays.FilesOf(history, replayFiles);
        var points = history.Skip(first)
            .Select((h, i) => new RecordChartPoint(first + i + 1, h, files[first + i]))
            .ToList();
        var worst = points.Count == 0 ? 2 : Math.Max(2, points.Max(p => p.Match.Rank));
        return new RecordChart(points, worst, TimeTop(points.Select(p => p.Match.Survival).ToList()));
    }

    /// <summary>Whether a survival time reaches past the top of the time axis.</summary>
    public bool IsCut(double survival) => survival > Longest;

    internal static double TimeTop(IReadOnlyList<double> survivals)
    {
        if (survivals.Count == 0)
        {
            return RoundUp(0);
        }
        var sorted = survivals.OrderBy(s => s).ToList();
        var usual = sorted[(int)Math.Floor((sorted.Count - 1) * 0.8)];
        return RoundUp(Math.Min(sorted[^1], Math.Max(2 * usual, 60)));
    }

    /// <summary>The top of the time axis: the next half minute at or above <paramref name="value"/> (its thirds are then whole ten seconds).</summary>
    internal static double RoundUp(double value) => Math.Max(30, Math.Ceiling(value / 30) * 30);
}
