using System.Numerics;
using BenchmarkDotNet.Attributes;
using TetherArena.Engine.Physics;
using TetherArena.Engine.Tests.Physics;

namespace TetherArena.Bench.Physics;

/// <summary>
/// Circle casts over fifty trigger shapes once the result lists have grown: a wide cast of every
/// hit, a first-hit cast and an overlap test. Nothing should be allocated.
/// </summary>
[BenchmarkCategory("Repeated casts")]
public class RepeatedCastBenchmarks
{
    private readonly List<PhysicsHit> _hits = new();
    private readonly List<Collider> _colliders = new();
    private readonly int _monsters = LayerMask.Of(10);
    private PhysicsFixture _scene = null!;
    private PhysicsWorld _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new PhysicsFixture();
        for (var i = 0; i < 50; i++)
        {
            _scene.Shape("Monster" + i, new Vector2(i * 3 - 75, (i % 7) * 3 - 10), 1, 1, layer: 10, trigger: true);
        }
        _scene.StepPhysics(1);
        _world = _scene.World;
        Casts();
        if (_hits.Count != 50)
        {
            throw new InvalidOperationException($"The wide cast saw {_hits.Count} of 50 shapes.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    [Benchmark(Description = "wide cast all + cast + overlap, 50 shapes")]
    public int Casts()
    {
        _world.CircleCastAll(Vector2.Zero, 100, new Vector2(1, 0), 999, _monsters, _hits);
        _world.CircleCast(Vector2.Zero, 5, new Vector2(0, 1), 50, _monsters, out _);
        return _world.OverlapCircleAll(Vector2.Zero, 20, LayerMask.All, _colliders);
    }
}
