using System.Numerics;
using BenchmarkDotNet.Attributes;
using nkast.Aether.Physics2D.Collision;
using TetherArena.Engine.Physics;

namespace TetherArena.Bench.Match;

/// <summary>
/// The bots' two physics questions in a running match, one bot at a time in turn: the search
/// (every hit of a circle of radius 100 swept 999 units, on fighters and monsters) and the
/// close-range check (every fighter or weapon within three weapon lengths). Each is set against
/// the library's own box query over the same box (rough candidates only, no exact test, no
/// order), the least any answer built on the library could cost. The bots now ask the close-range
/// question as "the nearest one that is not me or my weapon" (one pass, no sort of them all);
/// the row that lists them all in order stays for comparison.
/// </summary>
[BenchmarkCategory("Queries")]
public class QueryBenchmarks
{
    private const float CloseRadius = 3 * 6.1f;
    private static readonly int SearchMask = LayerMask.Of(8, 10);
    private static readonly int CloseMask = LayerMask.Of(8, 9);
    private readonly List<PhysicsHit> _hits = new();
    private MatchRun _match = null!;
    private PhysicsWorld _physics = null!;
    private Vector2[] _positions = null!;
    private Vector2[] _directions = null!;
    private BroadPhaseQueryCallback _count = null!;
    private IBroadPhase _broadPhase = null!;
    private int _next;
    private int _found;

    [Params(1, 10)]
    public int Scale { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _match = MatchRun.Start(Scale);
        _physics = _match.Physics;
        _positions = _match.Fighters().Select(f => f.Position).ToArray();
        var random = new Random(99);
        // Like a bot's search direction: each part uniform in [-1, 1], not normalised.
        _directions = Enumerable.Range(0, 64)
            .Select(_ => new Vector2((float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1))
            .ToArray();
        _broadPhase = _physics.LibraryWorld.ContactManager.BroadPhase;
        _count = proxyId =>
        {
            _found++;
            return true;
        };
    }

    [GlobalCleanup]
    public void Cleanup() => _match.Dispose();

    [Benchmark(Baseline = true, Description = "search: library box query of the sweep")]
    [BenchmarkCategory("Search")]
    public int SearchLibraryBox()
    {
        var (p, d) = NextBot();
        var end = p + Vector2.Normalize(d) * 999;
        return Box(Vector2.Min(p, end) - new Vector2(100), Vector2.Max(p, end) + new Vector2(100));
    }

    [Benchmark(Description = "search: circle cast all r 100 over 999")]
    [BenchmarkCategory("Search")]
    public int Search()
    {
        var (p, d) = NextBot();
        return _physics.CircleCastAll(p, 100, d, 999, SearchMask, _hits);
    }

    [Benchmark(Baseline = true, Description = "close range: library box query")]
    [BenchmarkCategory("Close range")]
    public int CloseRangeLibraryBox()
    {
        var (p, _) = NextBot();
        return Box(p - new Vector2(CloseRadius), p + new Vector2(CloseRadius));
    }

    [Benchmark(Description = "close range: circle cast all r 18.3, no length")]
    [BenchmarkCategory("Close range")]
    public int CloseRange()
    {
        var (p, _) = NextBot();
        return _physics.CircleCastAll(p, CloseRadius, Vector2.Zero, 0, CloseMask, _hits);
    }

    [Benchmark(Description = "close range: nearest other, one pass")]
    [BenchmarkCategory("Close range")]
    public bool CloseRangeNearest()
    {
        var (p, _) = NextBot();
        return _physics.OverlapCircleFirst(p, CloseRadius, CloseMask, default) != null;
    }

    private (Vector2 Position, Vector2 Direction) NextBot()
    {
        _next++;
        return (_positions[_next % _positions.Length], _directions[_next % _directions.Length]);
    }

    private int Box(Vector2 min, Vector2 max)
    {
        _found = 0;
        var box = new AABB(new nkast.Aether.Physics2D.Common.Vector2(min.X, min.Y), new nkast.Aether.Physics2D.Common.Vector2(max.X, max.Y));
        _broadPhase.Query(_count, ref box);
        return _found;
    }
}
