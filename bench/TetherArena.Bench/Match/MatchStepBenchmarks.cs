using System.Diagnostics;
using BenchmarkDotNet.Attributes;

namespace TetherArena.Bench.Match;

/// <summary>
/// One second of game time (60 frames, 50 physics steps) of a running match on the headless
/// host, with the game's own counts and map times a scale (the map grown by the scale's root),
/// the memory diagnoser counting what a second allocates. Before the runner's own warm-up, one
/// match per case runs for <see cref="WarmMatchSeconds"/> game seconds so that the runtime has
/// finished optimising the code (a first match is timed while it still is); then each iteration
/// builds the same seeded match afresh and times its second second, when every fighter is still
/// in it (the busiest part of a match). The player stands still (no pilot), so nobody's touches
/// are counted. The library's own
/// step inside the same seconds is timed around the step itself and printed with the whole
/// second's time at the end of each case ("// floor: ..."), side by side from the same
/// process; <c>-- floor</c> gives the same comparison over whole sessions from the title.
/// </summary>
[BenchmarkCategory("Match step")]
[InvocationCount(1, 1)]
[WarmupCount(20)]
[IterationCount(20)]
public class MatchStepBenchmarks
{
    public const float WarmMatchSeconds = 60f;

    private readonly List<(double Whole, double Library)> _seconds = new();
    private MatchRun? _match;
    private bool _drawing;

    [Params(1, 10)]
    public int Scale { get; set; }

    [GlobalSetup(Target = nameof(Match))]
    public void SetupMatch() => Setup(drawing: false);

    [GlobalSetup(Target = nameof(MatchWithDrawList))]
    public void SetupMatchWithDrawList() => Setup(drawing: true);

    private void Setup(bool drawing)
    {
        _drawing = drawing;
        using (var warm = MatchRun.Start(Scale, drawing: drawing, pilot: false))
        {
            warm.Host.RunSeconds(WarmMatchSeconds);
        }
        _seconds.Clear();
    }

    [IterationSetup]
    public void FreshMatch()
    {
        _match?.Dispose();
        _match = MatchRun.Start(Scale, drawing: _drawing, pilot: false);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The last iterations are the measured ones (the runner's warm-up comes first).
        var measured = _seconds.TakeLast(20).ToList();
        if (measured.Count > 0)
        {
            var whole = measured.Select(s => s.Whole).OrderBy(v => v).ToList();
            var library = measured.Select(s => s.Library).OrderBy(v => v).ToList();
            var ratios = measured.Select(s => s.Whole / s.Library).OrderBy(v => v).ToList();
            Console.WriteLine(FormattableString.Invariant(
                $"// floor: scale {Scale}, {measured.Count} seconds: whole second median {whole[whole.Count / 2]:F2} ms ({whole[0]:F2}-{whole[^1]:F2}), library step median {library[library.Count / 2]:F2} ms ({library[0]:F2}-{library[^1]:F2}), ratio median {ratios[ratios.Count / 2]:F2} ({ratios[0]:F2}-{ratios[^1]:F2}), ratio of sums {measured.Sum(s => s.Whole) / measured.Sum(s => s.Library):F2}"));
        }
        _match?.Dispose();
        _match = null;
    }

    [Benchmark(Description = "1 s: match on the headless host, 60 frames, no drawing")]
    public void Match() => RunSecond();

    /// <summary>The same with the drawing phase: the draw list the window would paint, built headless.</summary>
    [Benchmark(Description = "1 s: match with its draw lists built")]
    public void MatchWithDrawList() => RunSecond();

    private void RunSecond()
    {
        var meter = _match!.Physics.LibraryStep;
        var library = meter.Time;
        var start = Stopwatch.GetTimestamp();
        _match.RunSecond();
        var whole = Stopwatch.GetElapsedTime(start);
        _seconds.Add((whole.TotalMilliseconds, (meter.Time - library).TotalMilliseconds));
    }
}
