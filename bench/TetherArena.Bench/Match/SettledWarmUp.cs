using System.Diagnostics;
using System.Globalization;

namespace TetherArena.Bench.Match;

/// <summary>
/// The warm-up rule of the match-step suite: the case's own measured work (a fresh seeded match,
/// its second second timed, whole and library step) is played again and again until at least
/// <see cref="MinimumWall"/> of wall time has passed AND the last <see cref="Successive"/>
/// measured seconds agree within <see cref="AgreeWithin"/>, both the whole second and the
/// library's step in it (the largest at most 5 % over the smallest); it gives up at
/// <see cref="MaximumWall"/> and says so. A fixed count of warm-up seconds is not enough: the
/// runtime needs about 2.5 s of wall time, whatever the game does meanwhile, before the library's
/// step and our frame reach their final compiled tier, and a second of a scale-1 match is a few
/// milliseconds.
/// </summary>
internal static class SettledWarmUp
{
    public static readonly TimeSpan MinimumWall = TimeSpan.FromSeconds(5);
    public static readonly TimeSpan MaximumWall = TimeSpan.FromSeconds(45);
    public const int Successive = 3;
    public const double AgreeWithin = Floor.FloorBench.SettledWithin;

    /// <summary>
    /// Plays <paramref name="measureOne"/> (one measured second: whole and library step, in
    /// milliseconds) until the rule holds or the cap is reached, and returns a line describing it.
    /// </summary>
    public static string Run(Func<(double Whole, double Library)> measureOne)
    {
        var seconds = new List<(double Whole, double Library)>();
        var clock = Stopwatch.StartNew();
        var settled = false;
        while (clock.Elapsed < MaximumWall)
        {
            seconds.Add(measureOne());
            if (clock.Elapsed >= MinimumWall && seconds.Count >= Successive && Agree(seconds.TakeLast(Successive).ToList()))
            {
                settled = true;
                break;
            }
        }
        var last = seconds.TakeLast(Successive).ToList();
        return string.Create(CultureInfo.InvariantCulture,
            $"{(settled ? "settled" : "NOT settled (cap reached)")} after {seconds.Count} matches, {clock.Elapsed.TotalSeconds:F1} s: last {last.Count} seconds whole {string.Join("/", last.Select(s => s.Whole.ToString("F2", CultureInfo.InvariantCulture)))} ms, library step {string.Join("/", last.Select(s => s.Library.ToString("F2", CultureInfo.InvariantCulture)))} ms");
    }

    private static bool Agree(List<(double Whole, double Library)> seconds) =>
        Within(seconds.Select(s => s.Whole).ToList()) && Within(seconds.Select(s => s.Library).ToList());

    private static bool Within(List<double> values) => values.Max() <= values.Min() * (1 + AgreeWithin);
}
