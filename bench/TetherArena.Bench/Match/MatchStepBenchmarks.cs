using BenchmarkDotNet.Attributes;

namespace TetherArena.Bench.Match;

/// <summary>
/// One second of game time of a running match on the headless host (60 frames: 50 physics
/// steps and every component's updates, no drawing), against the same bodies, fixtures, hinges
/// and velocities stepped 50 times by the physics library alone. Each measured second is the
/// same second of the same seeded match: the match is built afresh before each iteration.
/// Scale 1 is the default match; 4 and 10 multiply the monsters and bots and grow the map to
/// keep the density. The frames have no drawing phase (the host's <c>Drawing</c> setting off);
/// a third case builds the draw lists too, as the window's frames do. The allocated bytes are
/// those of one second of play: ours against the library's own.
/// </summary>
[BenchmarkCategory("Match step")]
[InvocationCount(1, 1)]
public class MatchStepBenchmarks
{
    private MatchRun? _match;
    private RawAetherWorld? _raw;

    [Params(1, 4, 10)]
    public int Scale { get; set; }

    [IterationSetup(Target = nameof(RawAether))]
    public void SetupRaw()
    {
        using var match = MatchRun.Start(Scale);
        _raw = match.CopyToRawWorld();
    }

    [IterationSetup(Target = nameof(Match))]
    public void SetupMatch()
    {
        _match?.Dispose();
        _match = MatchRun.Start(Scale, drawing: false);
    }

    [IterationSetup(Target = nameof(MatchWithDrawList))]
    public void SetupMatchWithDrawList()
    {
        _match?.Dispose();
        _match = MatchRun.Start(Scale);
    }

    [IterationCleanup]
    public void Cleanup()
    {
        _match?.Dispose();
        _match = null;
        _raw = null;
    }

    [Benchmark(Baseline = true, Description = "1 s: library world alone, 50 steps")]
    public void RawAether() => _raw!.Step(50);

    [Benchmark(Description = "1 s: match on the headless host, 60 frames")]
    public void Match() => _match!.RunSecond();

    /// <summary>The same with the drawing phase: the draw list the window would paint, built headless.</summary>
    [Benchmark(Description = "1 s: match with its draw lists built")]
    public void MatchWithDrawList() => _match!.RunSecond();
}
