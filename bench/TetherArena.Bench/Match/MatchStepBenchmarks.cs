using BenchmarkDotNet.Attributes;

namespace TetherArena.Bench.Match;

/// <summary>
/// One second of game time of a running match on the headless host (60 frames: 50 physics
/// steps and every component's updates, no drawing), against the same bodies, fixtures, hinges
/// and velocities stepped 50 times by the physics library alone: the baseline writes, before each
/// step, the velocities the game gave each body in that second (recorded from the same seeded
/// match), so the library does the same work; a second library row keeps the copied velocities
/// (nobody steers, so fewer contacts and fewer fast swings). Each measured second is the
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
        using (var match = MatchRun.Start(Scale, drawing: false))
        {
            _raw = match.CopyWithReplayOfNextSecond();
        }
        Settle();
    }

    [IterationSetup(Target = nameof(RawAetherStill))]
    public void SetupRawStill()
    {
        using (var match = MatchRun.Start(Scale, drawing: false))
        {
            _raw = match.CopyToRawWorld();
        }
        Settle();
    }

    [IterationSetup(Target = nameof(Match))]
    public void SetupMatch()
    {
        _match?.Dispose();
        _match = MatchRun.Start(Scale, drawing: false);
        Settle();
    }

    [IterationSetup(Target = nameof(MatchWithDrawList))]
    public void SetupMatchWithDrawList()
    {
        _match?.Dispose();
        _match = MatchRun.Start(Scale);
        Settle();
    }

    /// <summary>The set-up's garbage is collected before the measured second, not during it.</summary>
    private static void Settle()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    [IterationCleanup]
    public void Cleanup()
    {
        _match?.Dispose();
        _match = null;
        _raw = null;
    }

    /// <summary>The copy stepped 50 times, each step with the velocities the game gave its bodies in that second.</summary>
    [Benchmark(Description = "1 s: library world alone, 50 steps, game's velocities")]
    public void RawAether() => _raw!.Replay();

    /// <summary>The copy stepped 50 times keeping the velocities it was copied with (nobody steers).</summary>
    [Benchmark(Baseline = true, Description = "1 s: library world alone, 50 steps, velocities kept")]
    public void RawAetherStill() => _raw!.Step(50);

    [Benchmark(Description = "1 s: match on the headless host, 60 frames")]
    public void Match() => _match!.RunSecond();

    /// <summary>The same with the drawing phase: the draw list the window would paint, built headless.</summary>
    [Benchmark(Description = "1 s: match with its draw lists built")]
    public void MatchWithDrawList() => _match!.RunSecond();
}
