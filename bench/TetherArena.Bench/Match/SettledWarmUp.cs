using System.Diagnostics;
using System.Globalization;
using System.Runtime;

namespace TetherArena.Bench.Match;

/// <summary>
/// The warm-up rule of the match-step suite: the case's own measured work (a fresh seeded match,
/// its second second timed, whole and library step) is played again and again in blocks of at
/// least <see cref="BlockWall"/> of wall time and <see cref="BlockMinimum"/> seconds, each block
/// summed up by its medians, until at least <see cref="MinimumWall"/> of wall time has passed AND
/// the runtime compiled no method during the last <see cref="Successive"/> blocks AND those blocks
/// agree within <see cref="AgreeWithin"/>, both the whole second and the library's step in it
/// (the largest median at most 5 % over the smallest); it gives up at <see cref="MaximumWall"/>
/// and says so. The compile count is there because agreement alone is fooled: the runtime can
/// hold the step at an early, unoptimised tier for over a second past the five, and blocks then
/// agree at nearly twice the settled time. Blocks rather than single seconds: a second
/// of a scale-1 match is a few milliseconds, and on a shared machine three of them in a row can
/// agree because one burst of load slowed all three. A fixed count of warm-up seconds is not
/// enough either: the runtime needs about 2.5 s of wall time, whatever the game does meanwhile,
/// before the library's step and our frame reach their final compiled tier.
/// </summary>
internal static class SettledWarmUp
{
    public static readonly TimeSpan MinimumWall = TimeSpan.FromSeconds(5);
    public static readonly TimeSpan MaximumWall = TimeSpan.FromSeconds(45);
    public static readonly TimeSpan BlockWall = TimeSpan.FromSeconds(0.5);
    public const int BlockMinimum = 3;
    public const int Successive = 3;
    public const double AgreeWithin = Floor.FloorBench.SettledWithin;

    /// <summary>
    /// Plays <paramref name="measureOne"/> (one measured second: whole and library step, in
    /// milliseconds) until the rule holds or the cap is reached, and returns a line describing it.
    /// </summary>
    public static string Run(Func<(double Whole, double Library)> measureOne)
    {
        var blocks = new List<(double Whole, double Library)>();
        // Methods compiled so far when each block started: the runtime's tiering at work.
        var compiledAtStart = new List<long>();
        var played = 0;
        var clock = Stopwatch.StartNew();
        var settled = false;
        long compiledSince = -1;
        while (clock.Elapsed < MaximumWall)
        {
            var block = new List<(double Whole, double Library)>();
            var blockStart = clock.Elapsed;
            compiledAtStart.Add(JitInfo.GetCompiledMethodCount());
            while (block.Count < BlockMinimum || clock.Elapsed - blockStart < BlockWall)
            {
                block.Add(measureOne());
            }
            played += block.Count;
            blocks.Add((Median(block.Select(s => s.Whole)), Median(block.Select(s => s.Library))));
            compiledSince = blocks.Count >= Successive ? JitInfo.GetCompiledMethodCount() - compiledAtStart[^Successive] : -1;
            if (clock.Elapsed >= MinimumWall && compiledSince == 0 && Agree(blocks.TakeLast(Successive).ToList()))
            {
                settled = true;
                break;
            }
        }
        var last = blocks.TakeLast(Successive).ToList();
        return string.Create(CultureInfo.InvariantCulture,
            $"{(settled ? "settled" : "NOT settled (cap reached)")} after {played} matches in {blocks.Count} blocks, {clock.Elapsed.TotalSeconds:F1} s, {compiledSince} methods compiled in the last {last.Count} blocks: their {last.Count} blocks' medians whole {Join(last.Select(s => s.Whole))} ms, library step {Join(last.Select(s => s.Library))} ms");
    }

    private static bool Agree(List<(double Whole, double Library)> blocks) =>
        Within(blocks.Select(s => s.Whole).ToList()) && Within(blocks.Select(s => s.Library).ToList());

    private static bool Within(List<double> values) => values.Max() <= values.Min() * (1 + AgreeWithin);

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[sorted.Count / 2];
    }

    private static string Join(IEnumerable<double> values) =>
        string.Join("/", values.Select(v => v.ToString("F2", CultureInfo.InvariantCulture)));
}
