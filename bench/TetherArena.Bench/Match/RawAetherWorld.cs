using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace TetherArena.Bench.Match;

/// <summary>
/// A copy, in a world of the library's own, of every body, fixture, hinge and velocity of a
/// running world, stepped by the library alone: the floor under which our step cannot go.
/// </summary>
internal sealed class RawAetherWorld
{
    private readonly World _world;
    private readonly Dictionary<Body, Body> _copies = new(ReferenceEqualityComparer.Instance);
    private (Body Body, nkast.Aether.Physics2D.Common.Vector2 Linear, float Angular)[][] _replay = Array.Empty<(Body, nkast.Aether.Physics2D.Common.Vector2, float)[]>();

    public RawAetherWorld(World source)
    {
        _world = new World(source.Gravity);
        var copies = _copies;
        foreach (var b in source.BodyList)
        {
            var copy = new Body
            {
                BodyType = b.BodyType,
                SleepingAllowed = b.SleepingAllowed,
                FixedRotation = b.FixedRotation,
                IsBullet = b.IsBullet,
                LinearDamping = b.LinearDamping,
                AngularDamping = b.AngularDamping,
                IgnoreGravity = b.IgnoreGravity,
            };
            copy.Position = b.Position;
            copy.Rotation = b.Rotation;
            _world.Add(copy);
            foreach (var f in b.FixtureList)
            {
                var fc = copy.CreateFixture(f.Shape.Clone());
                fc.IsSensor = f.IsSensor;
                fc.Friction = f.Friction;
                fc.Restitution = f.Restitution;
                fc.CollisionCategories = f.CollisionCategories;
                fc.CollidesWith = f.CollidesWith;
                fc.CollisionGroup = f.CollisionGroup;
            }
            if (b.BodyType == BodyType.Dynamic)
            {
                copy.Mass = b.Mass;
                if (!b.FixedRotation)
                {
                    copy.Inertia = b.Inertia;
                }
            }
            copy.LinearVelocity = b.LinearVelocity;
            copy.AngularVelocity = b.AngularVelocity;
            copy.Enabled = b.Enabled;
            copy.Awake = b.Awake;
            copies[b] = copy;
        }
        foreach (var j in source.JointList)
        {
            if (j is not RevoluteJoint r || !copies.TryGetValue(r.BodyA, out var a) || !copies.TryGetValue(r.BodyB, out var b))
            {
                continue;
            }
            var joint = new RevoluteJoint(a, b, r.LocalAnchorA, r.LocalAnchorB, r.CollideConnected)
            {
                ReferenceAngle = r.ReferenceAngle,
                Enabled = r.Enabled,
            };
            if (r.LimitEnabled)
            {
                joint.SetLimits(r.LowerLimit, r.UpperLimit);
                joint.LimitEnabled = true;
            }
            _world.Add(joint);
        }
        BodyCount = _world.BodyList.Count;
        JointCount = _world.JointList.Count;
    }

    public int BodyCount { get; }

    public int JointCount { get; }

    /// <summary>Steps the copy <paramref name="steps"/> times of 0.02 s with the velocities it has.</summary>
    public void Step(int steps)
    {
        for (var i = 0; i < steps; i++)
        {
            _world.Step(0.02f);
        }
    }

    /// <summary>
    /// Takes the velocities the running world's bodies had going into each of its next steps
    /// (see <see cref="VelocityRecorder"/>), mapped onto the copies; bodies made after the copy
    /// have none and are left out.
    /// </summary>
    public void SetReplay(IReadOnlyList<(Body Body, nkast.Aether.Physics2D.Common.Vector2 Linear, float Angular)[]> steps)
    {
        _replay = steps.Select(step => step
            .Where(e => _copies.ContainsKey(e.Body))
            .Select(e => (_copies[e.Body], e.Linear, e.Angular))
            .ToArray()).ToArray();
    }

    /// <summary>Steps the copy once per recorded step, each time with the game's velocities written first, as the game writes them.</summary>
    public void Replay()
    {
        foreach (var step in _replay)
        {
            foreach (var (body, linear, angular) in step)
            {
                if (body.BodyType != BodyType.Static)
                {
                    body.LinearVelocity = linear;
                    body.AngularVelocity = angular;
                }
            }
            _world.Step(0.02f);
        }
    }

    public int ReplaySteps => _replay.Length;
}
