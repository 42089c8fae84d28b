using System.Numerics;
using BenchmarkDotNet.Attributes;
using TetherArena.Engine;
using TetherArena.Engine.Physics;
using TetherArena.Engine.Tests.Physics;

namespace TetherArena.Bench.Physics;

/// <summary>
/// A hundred physics steps of twenty fighters pressed against walls, each inside a trigger and
/// holding a hinged weapon (over forty touching pairs reported every step), through our world
/// (step plus begin/stay/end reports) against the library's bare step of the same world.
/// The allocated bytes of the two should match: the reports add nothing.
/// </summary>
[BenchmarkCategory("Contact reports")]
public class ContactReportBenchmarks
{
    private PhysicsFixture _scene = null!;
    private readonly List<Rigidbody> _fighters = new();

    [GlobalSetup]
    public void Setup()
    {
        _scene = new PhysicsFixture();
        for (var i = 0; i < 20; i++)
        {
            var p = new Vector2(i * 10, 0);
            _scene.Shape("Monster" + i, p + new Vector2(1, 0), 2, 2, 10, trigger: true).SceneObject.AddComponent<StayCounter>();
            _scene.Shape("Wall" + i, p + new Vector2(0, 3.5f), 4, 1, 3).SceneObject.AddComponent<StayCounter>();
            var fighter = _scene.Body("Fighter" + i, p, 3, 3, 8);
            fighter.SceneObject.AddComponent<StayCounter>();
            var weapon = _scene.Body("Weapon" + i, p - new Vector2(0, 3), 0.6f, 6, 9);
            weapon.ContinuousCollision = true;
            var hinge = fighter.SceneObject.AddComponent<HingeJoint>();
            hinge.ConnectedBody = weapon;
            _fighters.Add(fighter);
        }
        _scene.StepPhysics(5);
        // Pressed against the walls from here on, so every run sees the same pairs.
        Steps(_scene.World.FixedStep);
        if (_scene.World.TouchingPairCount < 40)
        {
            throw new InvalidOperationException($"Only {_scene.World.TouchingPairCount} touching pairs.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    [Benchmark(Baseline = true, Description = "100 steps, library alone")]
    public void LibraryStep()
    {
        var world = _scene.World.LibraryWorld;
        Steps(() => world.Step(0.02f));
    }

    [Benchmark(Description = "100 steps with contact reports")]
    public void StepWithReports() => Steps(_scene.World.FixedStep);

    private void Steps(Action step)
    {
        for (var s = 0; s < 100; s++)
        {
            foreach (var fighter in _fighters)
            {
                fighter.Velocity = new Vector2(0, 1);
            }
            step();
        }
    }

    private sealed class StayCounter : Component, ICollisionHandler, ITriggerHandler
    {
        public int Stays;

        public void OnCollisionStay(Collision c) => Stays++;

        public void OnTriggerStay(Collider other) => Stays++;
    }
}
