/*
 * Turns the figures of one player kind's matches into a row of a Markdown table. Row writes its
 * cells in the order of Header, using medians for times, ranks and flights, shares for outcomes,
 * averages for per-match counts and a sum for errors. Numbers are formatted with the invariant
 * culture, so the output does not depend on the machine's locale.
 */
using System.Globalization;
using System.Text;

namespace TetherArena.FeelCheck;

/// <summary>The figures of many matches per player summed up as one table.</summary>
internal static class FeelTable
{
    public const string Header = "| player | matches | survival median (s) | beaten before 10 s | rank median | rank 5 or better | wins | match median (min) | first bot at top, median (min) | player throws a match | player throw flies (weapon lengths, median) | bot throw flies (median) | bots beaten in the first 10 s | errors |";

    /// <summary>
    /// The cells must stay in step with Header, and the list must hold at least one match because
    /// Average throws on an empty sequence.
    /// </summary>
    public static string Row(PlayerKind kind, IReadOnlyList<MatchFigures> matches)
    {
        var n = matches.Count;
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"| {kind.ToString().ToLowerInvariant()} | {n} ");
        sb.Append(CultureInfo.InvariantCulture, $"| {Median(matches.Select(m => m.Survival)):0} ");
        sb.Append(CultureInfo.InvariantCulture, $"| {Share(matches, m => m.Ended == "beaten" && m.Survival < 10)} ");
        sb.Append(CultureInfo.InvariantCulture, $"| {Median(matches.Select(m => (double)m.Rank)):0} ");
        sb.Append(CultureInfo.InvariantCulture, $"| {Share(matches, m => m.Rank <= 5)} ");
        sb.Append(CultureInfo.InvariantCulture, $"| {Share(matches, m => m.Ended == "won")} ");
        // This is the survival median again, in minutes: 90 s shows as 90 in the third column and
        // 1.5 here.
        sb.Append(CultureInfo.InvariantCulture, $"| {Median(matches.Select(m => m.Survival)) / 60:0.0} ");
        // A match in which no bot got to the top counts as later than any that did.
        var top = Median(matches.Select(m => m.FirstBotAtTop ?? double.PositiveInfinity));
        // The median is infinite once half the matches or more had no bot at the top: with two of
        // four, the mean of the middle pair is already infinite, so the cell reads never.
        sb.Append(double.IsPositiveInfinity(top) ? "| never " : string.Create(CultureInfo.InvariantCulture, $"| {top / 60:0.0} "));
        sb.Append(CultureInfo.InvariantCulture, $"| {matches.Average(m => (double)m.PlayerThrows):0.0} ");
        // Flights of all matches are pooled before the median, so a match with many throws weighs
        // more.
        sb.Append(Flights(matches.SelectMany(m => m.PlayerFlights)));
        sb.Append(Flights(matches.SelectMany(m => m.BotFlights)));
        sb.Append(CultureInfo.InvariantCulture, $"| {matches.Average(m => (double)m.BotsBeatenEarly):0.0} ");
        sb.Append(CultureInfo.InvariantCulture, $"| {matches.Sum(m => m.Errors)} |");
        return sb.ToString();
    }

    private static string Flights(IEnumerable<double> flights)
    {
        var list = flights.ToList();
        // The number in brackets is how many throws the median rests on.
        return list.Count == 0 ? "| - " : string.Create(CultureInfo.InvariantCulture, $"| {Median(list):0.0} ({list.Count}) ");
    }

    /// <summary>
    /// Ten of forty matches gives "25 %".
    /// </summary>
    private static string Share(IReadOnlyList<MatchFigures> matches, Func<MatchFigures, bool> test) =>
        matches.Count == 0 ? "-" : string.Create(CultureInfo.InvariantCulture, $"{100.0 * matches.Count(test) / matches.Count:0} %");

    /// <summary>
    /// Sorts a copy and takes the middle: 1, 3, 10 gives 3, and 1, 3, 5, 10 gives (3 + 5) / 2 = 4.
    /// No values give NaN.
    /// </summary>
    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        if (sorted.Count == 0)
        {
            return double.NaN;
        }
        var mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }
}
