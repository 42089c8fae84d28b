using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace TetherArena.Engine.Physics;

/// <summary>
/// The shape of an object for contacts and queries. It belongs to the nearest
/// <see cref="Rigidbody"/> on its object or above it; without one it is a fixed (static) shape.
/// Changing the object's scale rebuilds the shape from the scaled points.
/// </summary>
/// <remarks>
/// Lifecycle: joins the host's <see cref="PhysicsWorld"/> when enabled, leaves it when disabled
/// or destroyed (its contacts then end for the other side).
/// </remarks>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private float _density = 1f;
    private float _friction = 0.4f;
    private float _bounciness;

    internal PhysicsWorld? World { get; set; }

    internal int WorldIndex { get; set; } = -1;

    /// <summary>Unique within the world while registered; names contact pairs.</summary>
    internal int Id { get; set; }

    internal Rigidbody? Attached { get; set; }

    /// <summary>The library body the fixtures live on: the attached body's, or the implicit static one.</summary>
    internal Body? OwnerBody { get; set; }

    internal Body? ImplicitBody { get; set; }

    internal List<Fixture> Fixtures { get; } = new();

    internal long SyncedVersion { get; set; }

    /// <summary>
    /// Whether the transforms, the layer or a destruction may have changed since the step
    /// last brought this collider in line (the step passes over the others without looking at
    /// their objects: a hundred monsters that never move).
    /// </summary>
    internal bool SyncNeeded { get; set; } = true;

    internal override void ObjectChanged() => SyncNeeded = true;

    internal Vector3 BuiltScale { get; set; }

    internal Vector2 BuiltOffset { get; set; }

    internal float BuiltAngle { get; set; }

    internal int BuiltLayer { get; set; }

    internal int QueryStamp { get; set; }

    internal int QueryIndex { get; set; }

    /// <summary>The world's per-layer lists this collider is in (null: none), under which layer, at which place.</summary>
    internal CollidersByLayer? ListedIn { get; set; }

    internal int ListedLayer { get; set; }

    internal int LayerSlot { get; set; }

    /// <summary>A trigger reports overlaps (trigger reports) and lets everything pass through.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
            {
                return;
            }
            _isTrigger = value;
            World?.Apply(this, PendingKind.ColliderSettings);
        }
    }

    /// <summary>Mass per unit of area; a body with automatic mass weighs density × area.</summary>
    public float Density
    {
        get => _density;
        set
        {
            value = MathF.Max(0f, value);
            if (_density == value)
            {
                return;
            }
            _density = value;
            World?.Apply(this, PendingKind.RebuildCollider);
        }
    }

    public float Friction
    {
        get => _friction;
        set
        {
            _friction = MathF.Max(0f, value);
            World?.Apply(this, PendingKind.ColliderSettings);
        }
    }

    /// <summary>Restitution, 0 (no bounce) to 1.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            _bounciness = Math.Clamp(value, 0f, 1f);
            World?.Apply(this, PendingKind.ColliderSettings);
        }
    }

    /// <summary>The body this collider belongs to, or null for a fixed shape.</summary>
    public Rigidbody? AttachedRigidbody => World != null ? Attached : SceneObject.GetComponentInParent<Rigidbody>();

    /// <summary>The world-space box around the shape (z size 0).</summary>
    public Bounds Bounds => World != null && Fixtures.Count > 0 ? World.BoundsOf(this) : LocalBounds();

    /// <summary>The shape's area in world units², with the object's scale.</summary>
    public float Area => PhysicsWorld.AreaOf(this);

    /// <summary>Whether this collider overlaps any collider on the layers of <paramref name="layerMask"/> now (moves made since the last step count).</summary>
    public bool IsTouchingLayers(int layerMask = LayerMask.All) => World != null && World.IsTouchingLayers(this, layerMask);

    /// <summary>Whether this collider overlaps <paramref name="other"/> now.</summary>
    public bool IsTouching(Collider other) => World != null && World.AreTouching(this, other);

    /// <summary>The convex pieces of the shape in the object's local space, unscaled (each 3 to 8 points).</summary>
    internal abstract IReadOnlyList<Vector2[]> ConvexPieces { get; }

    /// <summary>Called by subclasses when their shape changed.</summary>
    protected void ShapeChanged() => World?.Apply(this, PendingKind.RebuildCollider);

    protected internal override void OnEnabled() => Host.Module<PhysicsWorld>().Register(this);

    protected internal override void OnDisabled() => World?.Unregister(this);

    private Bounds LocalBounds()
    {
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var piece in ConvexPieces)
        {
            foreach (var v in piece)
            {
                var w = Transform.TransformPoint(new Vector3(v, 0));
                min = Vector2.Min(min, new Vector2(w.X, w.Y));
                max = Vector2.Max(max, new Vector2(w.X, w.Y));
            }
        }
        return float.IsPositiveInfinity(min.X)
            ? new Bounds(AetherMath.Xy(Transform.Position), Vector2.Zero)
            : Bounds.FromMinMax(min, max);
    }
}
