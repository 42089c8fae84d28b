using System.Diagnostics;
using BenchmarkDotNet.Attributes;

namespace TetherArena.Bench.Match;

/// <summary>
/// One second of game time (60 frames, 50 physics steps) of a running match on the headless
/// host, with the game's own counts and map times a scale (the map grown by the scale's root),
/// the memory diagnoser counting what a second allocates. Each iteration builds the same seeded
/// match afresh and times its second second, when every fighter is still in it (the busiest
/// part of a match). The player stands still (no pilot), so nobody's touches are counted.
/// Before the runner's own warm-up, each case is warmed by <see cref="SettledWarmUp"/> on that
/// same work: fresh matches, each second second timed, in blocks of half a second of wall time,
/// until at least 5 s of wall time have passed, the runtime compiled no method during three
/// successive blocks and their medians agree within 5 %, whole second and library step both (at
/// most 45 s; the "// warm-up:" line says which and gives the last three). A fixed warm-up
/// is not enough: the runtime needs about 2.5 s of wall time to bring the library's step to its
/// final compiled tier, and until then the same seeded second cost the library a third more in
/// one case than in another. The library's own step inside the same seconds is timed around the
/// step itself and printed with the whole second's time at the end of each case
/// ("// floor: ..."), side by side from the same process, so the ratio is whole second ÷
/// library step of the same matches; <c>-- floor</c> gives the same comparison over whole
/// sessions from the title.
/// </summary>
[BenchmarkCategory("Match step")]
[InvocationCount(1, 1)]
[WarmupCount(20)]
[IterationCount(20)]
public class MatchStepBenchmarks
{
    private readonly List<(double Whole, double Library)> _seconds = new();
    private MatchRun? _match;
    private bool _drawing;
    private string _warmUp = string.Empty;

    [Params(1, 10)]
    public int Scale { get; set; }

    [GlobalSetup(Target = nameof(Match))]
    public void SetupMatch() => Setup(drawing: false);

    [GlobalSetup(Target = nameof(MatchWithDrawList))]
    public void SetupMatchWithDrawList() => Setup(drawing: true);

    private void Setup(bool drawing)
    {
        _drawing = drawing;
        _warmUp = SettledWarmUp.Run(() =>
        {
            using var match = NewMatch();
            return MeasureSecond(match);
        });
        Console.WriteLine($"// warm-up: scale {Scale}, drawing {(drawing ? "on" : "off")}: {_warmUp}");
        _seconds.Clear();
    }

    [IterationSetup]
    public void FreshMatch()
    {
        _match?.Dispose();
        _match = NewMatch();
    }

    private MatchRun NewMatch()
    {
        var match = MatchRun.Start(Scale, drawing: _drawing, pilot: false);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return match;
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
            Console.WriteLine($"// warm-up: scale {Scale}, drawing {(_drawing ? "on" : "off")}: {_warmUp}");
            Console.WriteLine(FormattableString.Invariant(
                $"// floor: scale {Scale}, drawing {(_drawing ? "on" : "off")}, {measured.Count} seconds: whole second median {whole[whole.Count / 2]:F2} ms ({whole[0]:F2}-{whole[^1]:F2}), library step median {library[library.Count / 2]:F2} ms ({library[0]:F2}-{library[^1]:F2}), ratio median {ratios[ratios.Count / 2]:F2} ({ratios[0]:F2}-{ratios[^1]:F2}), ratio of sums {measured.Sum(s => s.Whole) / measured.Sum(s => s.Library):F2}"));
        }
        _match?.Dispose();
        _match = null;
    }

    [Benchmark(Description = "1 s: match on the headless host, 60 frames, no drawing")]
    public void Match() => RunSecond();

    /// <summary>The same with the drawing phase: the draw list the window would paint, built headless.</summary>
    [Benchmark(Description = "1 s: match with its draw lists built")]
    public void MatchWithDrawList() => RunSecond();

    private void RunSecond() => _seconds.Add(MeasureSecond(_match!));

    /// <summary>One second of <paramref name="match"/>: the whole second and the library's step in it, in ms.</summary>
    private static (double Whole, double Library) MeasureSecond(MatchRun match)
    {
        var meter = match.Physics.LibraryStep;
        var library = meter.Time;
        var start = Stopwatch.GetTimestamp();
        match.RunSecond();
        var whole = Stopwatch.GetElapsedTime(start);
        return (whole.TotalMilliseconds, (meter.Time - library).TotalMilliseconds);
    }
}
