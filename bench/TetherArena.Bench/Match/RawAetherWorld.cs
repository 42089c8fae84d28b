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

    public RawAetherWorld(World source)
    {
        _world = new World(source.Gravity);
        var copies = new Dictionary<Body, Body>(ReferenceEqualityComparer.Instance);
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

    /// <summary>Steps the copy <paramref name="steps"/> times of 0.02 s.</summary>
    public void Step(int steps)
    {
        for (var i = 0; i < steps; i++)
        {
            _world.Step(0.02f);
        }
    }
}
