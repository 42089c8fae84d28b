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

    private RecordChart(IReadOnlyList<RecordChartPoint> points, int bottomRank, double longest)
    {
        Points = points;
        BottomRank = bottomRank;
        Longest = longest;
    }

    public IReadOnlyList<RecordChartPoint> Points { get; }

    /// <summary>
    /// The rank at the bottom of the rank axis (1 is at the top): the most fighters any charted
    /// match began with, at least 2. The axis spans every rank a match could end in, so a #2 of
    /// eleven reads near the top, not at the bottom as the worst rank shown would put it.
    /// </summary>
    public int BottomRank { get; }

    /// <summary>
    /// The seconds at the top of the time axis: a half minute at or above the longest survival,
    /// or, when a few matches ran far longer than the rest, at twice the usual long match (those
    /// few reach the top and are marked as cut, <see cref="IsCut"/>), so the others stay readable.
    /// </summary>
    public double Longest { get; }

    /// <summary>
    /// The chart of <paramref name="history"/>; a line written before the fighters were noted
    /// counts as a match of <paramref name="normalFighters"/> (or of its own rank, if worse).
    /// </summary>
    public static RecordChart Of(IReadOnlyList<MatchHistoryEntry> history, IReadOnlyList<string> replayFiles, int normalFighters)
    {
        var first = Math.Max(0, history.Count - MatchCount);
        var files = HistoryReplays.FilesOf(history, replayFiles);
        var points = history.Skip(first)
            .Select((h, i) => new RecordChartPoint(first + i + 1, h, files[first + i]))
            .ToList();
        var bottom = points.Count == 0 ? 2 : Math.Max(2, points.Max(p => FightersOf(p.Match, normalFighters)));
        return new RecordChart(points, bottom, TimeTop(points.Select(p => p.Match.Survival).ToList()));
    }

    private static int FightersOf(MatchHistoryEntry match, int normalFighters) =>
        Math.Max(match.Rank, match.Fighters > 0 ? match.Fighters : normalFighters);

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
