using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace TetherArena.Engine.Physics;

/// <summary>
/// Makes its object a physics body. Colliders on the object and below it (down to the next
/// body) become its shape. The body starts where the object's transform is; after each physics
/// step the transform follows the body, and moving the transform in code teleports the body.
/// </summary>
/// <remarks>
/// Lifecycle: joins the host's <see cref="PhysicsWorld"/> when enabled, leaves it when disabled
/// or destroyed. Settings made before that are kept and applied on joining.
/// </remarks>
public sealed class Rigidbody : Component
{
    private RigidbodyType _bodyType = RigidbodyType.Dynamic;
    private float _mass = 1f;
    private bool _useAutoMass;
    private Vector2 _moveTarget;

    public Rigidbody()
    {
        Body = new Body
        {
            BodyType = nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
            SleepingAllowed = false,
            Tag = this,
        };
    }

    internal Body Body { get; }

    internal PhysicsWorld? World { get; set; }

    internal int WorldIndex { get; set; } = -1;

    internal List<Collider> Colliders { get; } = new();

    internal long SyncedVersion { get; set; }

    internal bool HasMoveTarget { get; set; }

    internal Vector2 MoveTarget => _moveTarget;

    internal Vector2 VelocityBeforeMove { get; set; }

    public RigidbodyType BodyType
    {
        get => _bodyType;
        set
        {
            if (_bodyType == value)
            {
                return;
            }
            _bodyType = value;
            World?.Apply(this, PendingKind.BodySettings);
            if (World == null)
            {
                ApplySettingsNow();
            }
        }
    }

    /// <summary>
    /// The body's mass. Setting it turns <see cref="UseAutoMass"/> off; the rotational inertia
    /// follows the colliders' shapes.
    /// </summary>
    public float Mass
    {
        get => World != null && _bodyType == RigidbodyType.Dynamic ? Body.Mass : _mass;
        set
        {
            _mass = MathF.Max(value, 1e-4f);
            _useAutoMass = false;
            World?.Apply(this, PendingKind.Mass);
        }
    }

    /// <summary>When on, the mass comes from the colliders' density × area.</summary>
    public bool UseAutoMass
    {
        get => _useAutoMass;
        set
        {
            _useAutoMass = value;
            World?.Apply(this, PendingKind.Mass);
        }
    }

    /// <summary>Linear drag: the velocity shrinks by this share per second.</summary>
    public float LinearDrag
    {
        get => Body.LinearDamping;
        set => Body.LinearDamping = MathF.Max(0f, value);
    }

    /// <summary>Angular drag: the angular velocity shrinks by this share per second.</summary>
    public float AngularDrag
    {
        get => Body.AngularDamping;
        set => Body.AngularDamping = MathF.Max(0f, value);
    }

    /// <summary>World units per second. A body moves at most 2 units in one step (100 units per second).</summary>
    public Vector2 Velocity
    {
        get => AetherMath.ToNumerics(Body.LinearVelocity);
        set => Body.LinearVelocity = AetherMath.ToAether(value);
    }

    /// <summary>Degrees per second, counter-clockwise (always 0 with <see cref="FixedRotation"/>).</summary>
    public float AngularVelocity
    {
        get => Body.AngularVelocity * AetherMath.RadToDeg;
        set => Body.AngularVelocity = Body.FixedRotation ? 0f : value * AetherMath.DegToRad;
    }

    /// <summary>World position of the body (its object's origin). Setting it teleports the body and the object.</summary>
    public Vector2 Position
    {
        get => World != null && !TransformMoved ? AetherMath.ToNumerics(Body.Position) : AetherMath.Xy(Transform.Position);
        set
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(value.X, value.Y, p.Z);
            World?.Apply(this, PendingKind.Teleport);
        }
    }

    /// <summary>World rotation in degrees. Setting it turns the body and the object at once.</summary>
    public float Rotation
    {
        get => World != null && !TransformMoved ? Body.Rotation * AetherMath.RadToDeg : Transform.Angle;
        set
        {
            Transform.Angle = value;
            World?.Apply(this, PendingKind.Teleport);
        }
    }

    /// <summary>Continuous collision detection, so that a fast body does not pass through others.</summary>
    public bool ContinuousCollision
    {
        get => Body.IsBullet;
        set => Body.IsBullet = value;
    }

    /// <summary>When on, the body never turns.</summary>
    public bool FixedRotation
    {
        get => Body.FixedRotation;
        set
        {
            if (Body.FixedRotation == value)
            {
                return;
            }
            if (World == null)
            {
                Body.FixedRotation = value;
                return;
            }
            World.SetFixedRotation(this, value);
        }
    }

    /// <summary>The colliders that make this body's shape.</summary>
    public IReadOnlyList<Collider> AttachedColliders => Colliders;

    /// <summary>Pushes the body during the next steps (force in mass × units / s²).</summary>
    public void AddForce(Vector2 force)
    {
        if (World != null && _bodyType == RigidbodyType.Dynamic)
        {
            Body.ApplyForce(AetherMath.ToAether(force));
        }
    }

    /// <summary>Turns the body during the next steps (torque in the library's units: mass × units² / s²).</summary>
    public void AddTorque(float torque)
    {
        if (World != null && _bodyType == RigidbodyType.Dynamic)
        {
            Body.ApplyTorque(torque);
        }
    }

    /// <summary>Moves the body to <paramref name="position"/> over the next physics step, pushing what is in the way.</summary>
    public void MovePosition(Vector2 position)
    {
        _moveTarget = position;
        HasMoveTarget = true;
    }

    internal float ExplicitMass => _mass;

    /// <summary>The transform was moved in code since the body last took its place from it (the body follows at the next step).</summary>
    private bool TransformMoved => Transform.HierarchyVersion != SyncedVersion;

    /// <summary>Writes the body type into the library's body; only while the world is not stepping.</summary>
    internal void ApplySettingsNow()
    {
        Body.BodyType = _bodyType switch
        {
            RigidbodyType.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
            RigidbodyType.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
            _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
        };
        Body.SleepingAllowed = false;
    }

    protected internal override void OnEnabled() => Host.Module<PhysicsWorld>().Register(this);

    protected internal override void OnDisabled() => World?.Unregister(this);
}
