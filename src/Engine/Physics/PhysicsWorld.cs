using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace TetherArena.Engine.Physics;

/// <summary>
/// The host's 2D physics: bodies, colliders, hinges, layer rules, contact reports and circle
/// queries. Made on first request (<c>host.Module&lt;PhysicsWorld&gt;()</c>), which the first
/// enabled <see cref="Rigidbody"/>, <see cref="Collider"/> or <see cref="HingeJoint"/> does.
/// </summary>
/// <remarks>
/// Each fixed step (after the components' fixed-step updates): transforms moved in code
/// teleport their bodies and rescaled objects get their shapes rebuilt; objects marked for
/// destruction leave; the simulation advances one step with no gravity; transforms follow their
/// bodies; then contact reports go to the components of both objects of each pair (collision
/// reports for solid pairs, trigger reports where either collider is a trigger), begin once,
/// stay every step, end once. Queries see the world as of the last step.
/// Layers 0 to 30 use one collision category each; layer 31 shares layer 30's category, and a
/// contact filter keeps the two apart, so all 32 layers follow the layer-collision matrix.
/// </remarks>
public sealed class PhysicsWorld : EngineModule
{
    private readonly World _world = new(AVector2.Zero);
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<HingeJoint> _joints = new();
    private readonly List<PendingOp> _pending = new();
    private readonly List<Collider> _scratchColliders = new();
    private readonly uint[] _layerMatrix = new uint[32];
    private readonly ContactTracker _contacts;
    private readonly CircleCaster _caster;
    private Body? _ground;
    private int _nextColliderId;

    public PhysicsWorld()
    {
        Array.Fill(_layerMatrix, uint.MaxValue);
        _contacts = new ContactTracker(this);
        _caster = new CircleCaster(_world, _colliders);
        _world.ContactManager.ContactFilter = FilterContact;
    }

    /// <summary>Gravity in world units per second² (zero by default: the arena is seen from above).</summary>
    public Vector2 Gravity
    {
        get => AetherMath.ToNumerics(_world.Gravity);
        set => _world.Gravity = AetherMath.ToAether(value);
    }

    /// <summary>Bodies in the world (rigid bodies and fixed shapes).</summary>
    public int BodyCount => _world.BodyList.Count;

    public int ColliderCount => _colliders.Count;

    /// <summary>Touching collider pairs seen at the last step.</summary>
    public int TouchingPairCount => _contacts.PairCount;

    internal bool IsLocked => _world.IsLocked;

    /// <summary>The library's world, for measurements in tests.</summary>
    internal World LibraryWorld => _world;

    /// <summary>Sets whether objects on layers <paramref name="a"/> and <paramref name="b"/> collide (and trigger). All pairs do by default.</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (GetLayerCollision(a, b) == collide)
        {
            return;
        }
        if (collide)
        {
            _layerMatrix[a] |= 1u << b;
            _layerMatrix[b] |= 1u << a;
        }
        else
        {
            _layerMatrix[a] &= ~(1u << b);
            _layerMatrix[b] &= ~(1u << a);
        }
        foreach (var c in _colliders)
        {
            if (c.BuiltLayer == a || c.BuiltLayer == b)
            {
                Apply(c, PendingKind.ColliderSettings);
            }
        }
    }

    public bool GetLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (_layerMatrix[a] & (1u << b)) != 0;
    }

    /// <summary>The mask of layers that collide with <paramref name="layer"/>.</summary>
    public int GetLayerCollisionMask(int layer)
    {
        CheckLayer(layer);
        return unchecked((int)_layerMatrix[layer]);
    }

    /// <summary>
    /// Sweeps a circle from <paramref name="origin"/> along <paramref name="direction"/> over
    /// <paramref name="distance"/> and gives the first collider on the mask it touches; one that
    /// touches at the start counts, at distance 0. Triggers count.
    /// </summary>
    public bool CircleCast(Vector2 origin, float radius, Vector2 direction, float distance, int layerMask, out PhysicsHit hit)
    {
        RunPending();
        return _caster.CastFirst(origin, radius, direction, distance, layerMask, out hit);
    }

    /// <summary>
    /// Sweeps a circle and fills <paramref name="results"/> (cleared first) with every collider on
    /// the mask that it touches, nearest along the sweep first; those touching at the start come
    /// first, the closest of them first. Returns the count. Allocates nothing once the list has grown.
    /// </summary>
    public int CircleCastAll(Vector2 origin, float radius, Vector2 direction, float distance, int layerMask, List<PhysicsHit> results)
    {
        RunPending();
        return _caster.CastAll(origin, radius, direction, distance, layerMask, results);
    }

    /// <summary>The collider on the mask nearest to <paramref name="point"/> among those within <paramref name="radius"/>, or null.</summary>
    public Collider? OverlapCircle(Vector2 point, float radius, int layerMask)
    {
        RunPending();
        return _caster.CastFirst(point, radius, Vector2.Zero, 0f, layerMask, out var hit) ? hit.Collider : null;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders on the mask within <paramref name="radius"/> of <paramref name="point"/>, nearest first.</summary>
    public int OverlapCircleAll(Vector2 point, float radius, int layerMask, List<Collider> results)
    {
        RunPending();
        return _caster.OverlapAll(point, radius, layerMask, results);
    }

    /// <summary>Applies transform changes made since the last step to the bodies now, so that queries see them.</summary>
    public void SyncTransforms()
    {
        if (_world.IsLocked)
        {
            return;
        }
        RunPending();
        SyncFromTransforms();
    }

    protected override void OnAttached()
    {
        Host.Scenes.SceneLoaded += OnSceneLoaded;
    }

    /// <summary>One physics step, then the contact reports.</summary>
    protected internal override void FixedStep()
    {
        RunPending();
        SyncFromTransforms();
        StartMoves();
        _world.Step(Host.Time.FixedDeltaTime);
        RunPending();
        SyncToTransforms();
        _contacts.Collect(_world);
        _contacts.Report(Host);
    }

    protected internal override void Shutdown()
    {
        Host.Scenes.SceneLoaded -= OnSceneLoaded;
        _contacts.Clear();
        _world.Clear();
        _bodies.Clear();
        _colliders.Clear();
        _joints.Clear();
    }

    private void OnSceneLoaded(Scene scene)
    {
        // The old scene's objects have left already; pairs they were in end silently.
        _contacts.DropUnregistered();
        if (_ground != null && _ground.World != null && _joints.Count == 0)
        {
            _world.Remove(_ground);
            _ground = null;
        }
    }

    // ----- registration -----

    internal void Register(Rigidbody rb)
    {
        if (rb.World == this)
        {
            return;
        }
        if (_world.IsLocked)
        {
            _pending.Add(new PendingOp(PendingKind.RegisterBody, rb));
            return;
        }
        rb.World = this;
        rb.WorldIndex = _bodies.Count;
        _bodies.Add(rb);
        rb.ApplySettingsNow();
        var t = rb.Transform;
        rb.Body.Position = AetherMath.ToAether(AetherMath.Xy(t.Position));
        rb.Body.Rotation = t.Angle * AetherMath.DegToRad;
        _world.Add(rb.Body);
        rb.SyncedVersion = t.HierarchyVersion;

        // Colliders enabled before their body (or under a body that was away) move onto it.
        _scratchColliders.Clear();
        foreach (var c in _colliders)
        {
            if (c.Attached != rb && ResolveBody(c) == rb)
            {
                _scratchColliders.Add(c);
            }
        }
        foreach (var c in _scratchColliders)
        {
            Detach(c);
            Attach(c);
        }
        _scratchColliders.Clear();
        ApplyMass(rb);
        MarkJointsOf(rb);
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb.World != this)
        {
            return;
        }
        if (_world.IsLocked)
        {
            _pending.Add(new PendingOp(PendingKind.UnregisterBody, rb));
            return;
        }
        _scratchColliders.Clear();
        _scratchColliders.AddRange(rb.Colliders);
        foreach (var c in _scratchColliders)
        {
            Detach(c);
        }
        _world.Remove(rb.Body);
        RemoveAt(_bodies, rb.WorldIndex, static (b, i) => b.WorldIndex = i);
        rb.WorldIndex = -1;
        rb.World = null;
        rb.HasMoveTarget = false;
        foreach (var c in _scratchColliders)
        {
            if (c.World == this && !c.SceneObject.IsDestroyed)
            {
                Attach(c);
            }
        }
        _scratchColliders.Clear();
        MarkJointsOf(rb);
    }

    internal void Register(Collider c)
    {
        if (c.World == this)
        {
            return;
        }
        if (_world.IsLocked)
        {
            _pending.Add(new PendingOp(PendingKind.RegisterCollider, c));
            return;
        }
        c.World = this;
        c.Id = ++_nextColliderId;
        c.WorldIndex = _colliders.Count;
        _colliders.Add(c);
        Attach(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.World != this)
        {
            return;
        }
        if (_world.IsLocked)
        {
            _pending.Add(new PendingOp(PendingKind.UnregisterCollider, c));
            return;
        }
        Detach(c);
        RemoveAt(_colliders, c.WorldIndex, static (x, i) => x.WorldIndex = i);
        c.WorldIndex = -1;
        c.World = null;
    }

    internal void Register(HingeJoint j)
    {
        if (j.World == this)
        {
            return;
        }
        j.World = this;
        j.WorldIndex = _joints.Count;
        _joints.Add(j);
        Apply(j);
    }

    internal void Unregister(HingeJoint j)
    {
        if (j.World != this)
        {
            return;
        }
        if (_world.IsLocked)
        {
            _pending.Add(new PendingOp(PendingKind.Joint, j));
            RemoveAt(_joints, j.WorldIndex, static (x, i) => x.WorldIndex = i);
            j.WorldIndex = -1;
            return;
        }
        RemoveJointFromWorld(j);
        RemoveAt(_joints, j.WorldIndex, static (x, i) => x.WorldIndex = i);
        j.WorldIndex = -1;
        j.World = null;
    }

    /// <summary>Applies a change to a body now, or after the step when the world is stepping.</summary>
    internal void Apply(Rigidbody rb, PendingKind kind)
    {
        if (_world.IsLocked)
        {
            _pending.Add(new PendingOp(kind, rb));
            return;
        }
        if (rb.World != this)
        {
            return;
        }
        switch (kind)
        {
            case PendingKind.BodySettings:
                rb.ApplySettingsNow();
                ApplyMass(rb);
                break;
            case PendingKind.Mass:
                ApplyMass(rb);
                break;
            case PendingKind.Teleport:
                Teleport(rb);
                break;
        }
    }

    internal void SetFixedRotation(Rigidbody rb, bool value)
    {
        if (_world.IsLocked)
        {
            // Rare enough that a closure is acceptable; it never happens in the step.
            rb.Body.FixedRotation = value;
            _pending.Add(new PendingOp(PendingKind.Mass, rb));
            return;
        }
        rb.Body.FixedRotation = value;
        ApplyMass(rb);
    }

    /// <summary>Applies a change to a collider now, or after the step when the world is stepping.</summary>
    internal void Apply(Collider c, PendingKind kind)
    {
        if (_world.IsLocked)
        {
            _pending.Add(new PendingOp(kind, c));
            return;
        }
        if (c.World != this)
        {
            return;
        }
        if (kind == PendingKind.RebuildCollider)
        {
            BuildFixtures(c);
        }
        else
        {
            ApplyFixtureSettings(c);
        }
    }

    /// <summary>Brings a joint's library state in line with the component, now or after the step.</summary>
    internal void Apply(HingeJoint j)
    {
        if (_world.IsLocked)
        {
            _pending.Add(new PendingOp(PendingKind.Joint, j));
            return;
        }
        if (j.World == this)
        {
            ValidateJoint(j);
        }
    }

    // ----- collider shapes -----

    private Rigidbody? ResolveBody(Collider c)
    {
        for (var o = c.SceneObject; o != null; o = o.Parent)
        {
            foreach (var comp in o.Components)
            {
                if (comp is Rigidbody rb && rb.World == this)
                {
                    return rb;
                }
            }
        }
        return null;
    }

    private void Attach(Collider c)
    {
        var rb = ResolveBody(c);
        if (rb != null)
        {
            c.Attached = rb;
            rb.Colliders.Add(c);
            c.OwnerBody = rb.Body;
            if (c.ImplicitBody != null)
            {
                _world.Remove(c.ImplicitBody);
                c.ImplicitBody = null;
            }
        }
        else
        {
            c.Attached = null;
            var body = new Body { BodyType = BodyType.Static, Tag = c };
            var t = c.Transform;
            body.Position = AetherMath.ToAether(AetherMath.Xy(t.Position));
            body.Rotation = t.Angle * AetherMath.DegToRad;
            _world.Add(body);
            c.ImplicitBody = body;
            c.OwnerBody = body;
        }
        BuildFixtures(c);
    }

    private void Detach(Collider c)
    {
        RemoveFixtures(c);
        if (c.Attached != null)
        {
            c.Attached.Colliders.Remove(c);
            var rb = c.Attached;
            c.Attached = null;
            if (rb.World == this)
            {
                ApplyMass(rb);
            }
        }
        if (c.ImplicitBody != null)
        {
            _world.Remove(c.ImplicitBody);
            c.ImplicitBody = null;
        }
        c.OwnerBody = null;
    }

    private static void RemoveFixtures(Collider c)
    {
        if (c.OwnerBody != null && c.OwnerBody.World != null)
        {
            foreach (var f in c.Fixtures)
            {
                c.OwnerBody.Remove(f);
            }
        }
        c.Fixtures.Clear();
    }

    /// <summary>Makes the collider's fixtures from its pieces, placed and scaled as its object is now.</summary>
    private void BuildFixtures(Collider c)
    {
        var body = c.OwnerBody;
        if (body == null)
        {
            return;
        }
        RemoveFixtures(c);
        var t = c.Transform;
        var scale = t.LossyScale;
        var sameObject = c.Attached == null || c.Attached.SceneObject == c.SceneObject;
        Vector2 bodyPos = default;
        float bodyAngle = 0;
        if (!sameObject)
        {
            var bt = c.Attached!.Transform;
            bodyPos = AetherMath.Xy(bt.Position);
            bodyAngle = bt.Angle;
        }
        foreach (var piece in c.ConvexPieces)
        {
            var vertices = new Vertices(piece.Length);
            foreach (var p in piece)
            {
                Vector2 local;
                if (sameObject)
                {
                    local = new Vector2(p.X * scale.X, p.Y * scale.Y);
                }
                else
                {
                    var w = t.TransformPoint(new Vector3(p, 0));
                    local = Transform.Rotate(new Vector2(w.X, w.Y) - bodyPos, -bodyAngle);
                }
                vertices.Add(AetherMath.ToAether(local));
            }
            if (MathF.Abs(vertices.GetSignedArea()) < 1e-8f)
            {
                continue;
            }
            var fixture = body.CreateFixture(new PolygonShape(vertices, c.Density));
            fixture.Tag = c;
            c.Fixtures.Add(fixture);
        }
        c.BuiltScale = scale;
        RecordPlacement(c);
        c.SyncedVersion = t.HierarchyVersion;
        ApplyFixtureSettings(c);
        if (c.Attached != null)
        {
            ApplyMass(c.Attached);
        }
    }

    private static void RecordPlacement(Collider c)
    {
        if (c.Attached == null || c.Attached.SceneObject == c.SceneObject)
        {
            c.BuiltOffset = default;
            c.BuiltAngle = 0;
            return;
        }
        var bt = c.Attached.Transform;
        var t = c.Transform;
        c.BuiltOffset = Transform.Rotate(AetherMath.Xy(t.Position) - AetherMath.Xy(bt.Position), -bt.Angle);
        c.BuiltAngle = t.Angle - bt.Angle;
    }

    private static bool ShapeMoved(Collider c)
    {
        if (c.Transform.LossyScale != c.BuiltScale)
        {
            return true;
        }
        if (c.Attached == null || c.Attached.SceneObject == c.SceneObject)
        {
            return false;
        }
        var bt = c.Attached.Transform;
        var t = c.Transform;
        var offset = Transform.Rotate(AetherMath.Xy(t.Position) - AetherMath.Xy(bt.Position), -bt.Angle);
        return Vector2.DistanceSquared(offset, c.BuiltOffset) > 1e-10f || MathF.Abs(t.Angle - bt.Angle - c.BuiltAngle) > 1e-4f;
    }

    private void ApplyFixtureSettings(Collider c)
    {
        var layer = c.SceneObject.Layer;
        c.BuiltLayer = layer;
        var category = (Category)AetherMath.CategoryBit(layer);
        var collidesWith = (Category)CollidesWithMask(layer);
        foreach (var f in c.Fixtures)
        {
            f.IsSensor = c.IsTrigger;
            f.Friction = c.Friction;
            f.Restitution = c.Bounciness;
            var changed = f.CollisionCategories != category || f.CollidesWith != collidesWith;
            f.CollisionCategories = category;
            if (!changed && layer >= 30)
            {
                // Layers 30 and 31 share a category bit, so the bits may not change while the
                // matrix did: flip the mask once to make the library filter the pair again.
                f.CollidesWith = collidesWith ^ Category.Cat1;
            }
            f.CollidesWith = collidesWith;
        }
    }

    private int CollidesWithMask(int layer)
    {
        var row = _layerMatrix[layer];
        var mask = 0;
        for (var other = 0; other < 32; other++)
        {
            if ((row & (1u << other)) != 0)
            {
                mask |= AetherMath.CategoryBit(other);
            }
        }
        return mask;
    }

    private bool FilterContact(Fixture a, Fixture b)
    {
        if (a.Tag is Collider ca && b.Tag is Collider cb)
        {
            return (_layerMatrix[ca.BuiltLayer] & (1u << cb.BuiltLayer)) != 0;
        }
        return true;
    }

    /// <summary>Explicit mass keeps the shapes' inertia, scaled to the mass; automatic mass is density × area.</summary>
    private void ApplyMass(Rigidbody rb)
    {
        if (rb.World != this || rb.BodyType != RigidbodyType.Dynamic)
        {
            return;
        }
        var body = rb.Body;
        body.ResetMassData();
        if (rb.UseAutoMass)
        {
            return;
        }
        var mass = rb.ExplicitMass;
        ShapeMoments(rb, out var area, out var inertiaPerArea);
        body.Mass = mass;
        if (!body.FixedRotation)
        {
            body.Inertia = area > 0 ? mass * inertiaPerArea : mass * 0.1f;
        }
    }

    /// <summary>Area and polar moment per unit area (about the body's origin) of the body's shapes.</summary>
    private static void ShapeMoments(Rigidbody rb, out float area, out float inertiaPerArea)
    {
        double a = 0;
        double i = 0;
        foreach (var c in rb.Colliders)
        {
            foreach (var f in c.Fixtures)
            {
                if (f.Shape is not PolygonShape poly)
                {
                    continue;
                }
                var v = poly.Vertices;
                for (var k = 0; k < v.Count; k++)
                {
                    var p = v[k];
                    var q = v[(k + 1) % v.Count];
                    double cross = p.X * q.Y - q.X * p.Y;
                    a += cross * 0.5;
                    i += cross * (p.X * p.X + p.X * q.X + q.X * q.X + p.Y * p.Y + p.Y * q.Y + q.Y * q.Y) / 12.0;
                }
            }
        }
        area = (float)Math.Abs(a);
        inertiaPerArea = area > 0 ? (float)(Math.Abs(i) / area) : 0f;
    }

    internal static float AreaOf(Collider c)
    {
        if (c.Fixtures.Count > 0)
        {
            double a = 0;
            foreach (var f in c.Fixtures)
            {
                if (f.Shape is PolygonShape poly)
                {
                    a += Math.Abs(poly.Vertices.GetSignedArea());
                }
            }
            return (float)a;
        }
        var s = c.Transform.LossyScale;
        var sum = 0f;
        foreach (var piece in c.ConvexPieces)
        {
            sum += MathF.Abs(ConvexSplitter.SignedArea(piece));
        }
        return sum * MathF.Abs(s.X * s.Y);
    }

    internal Bounds BoundsOf(Collider c)
    {
        if (!_world.IsLocked)
        {
            SyncCollider(c);
        }
        var body = c.OwnerBody!;
        body.GetTransform(out ATransform xf);
        var first = true;
        var min = AVector2.Zero;
        var max = AVector2.Zero;
        foreach (var f in c.Fixtures)
        {
            f.Shape.ComputeAABB(out var box, ref xf, 0);
            if (first)
            {
                min = box.LowerBound;
                max = box.UpperBound;
                first = false;
            }
            else
            {
                min = new AVector2(MathF.Min(min.X, box.LowerBound.X), MathF.Min(min.Y, box.LowerBound.Y));
                max = new AVector2(MathF.Max(max.X, box.UpperBound.X), MathF.Max(max.Y, box.UpperBound.Y));
            }
        }
        // The library pads polygons by a small skin; the box is of the outline itself.
        var skin = new AVector2(nkast.Aether.Physics2D.Settings.PolygonRadius);
        min += skin;
        max -= skin;
        return Bounds.FromMinMax(new Vector3(min.X, min.Y, 0), new Vector3(max.X, max.Y, 0));
    }

    // ----- touching tests -----

    internal bool IsTouchingLayers(Collider c, int layerMask)
    {
        if (_world.IsLocked)
        {
            return false;
        }
        RunPending();
        SyncCollider(c);
        return _caster.TouchesAny(c, layerMask);
    }

    internal bool AreTouching(Collider a, Collider b)
    {
        if (_world.IsLocked || b.World != this)
        {
            return false;
        }
        RunPending();
        SyncCollider(a);
        SyncCollider(b);
        return CircleCaster.Overlap(a, b);
    }

    /// <summary>Brings one collider (and its body) up to date with its transform.</summary>
    private void SyncCollider(Collider c)
    {
        if (c.Attached != null)
        {
            var rb = c.Attached;
            if (rb.Transform.HierarchyVersion != rb.SyncedVersion)
            {
                Teleport(rb);
            }
        }
        SyncColliderShape(c);
    }

    // ----- stepping -----

    private void RunPending()
    {
        if (_pending.Count == 0 || _world.IsLocked)
        {
            return;
        }
        for (var i = 0; i < _pending.Count; i++)
        {
            var op = _pending[i];
            switch (op.Kind)
            {
                case PendingKind.RegisterBody:
                    var rb = (Rigidbody)op.Target;
                    if (rb.IsActiveAndEnabled)
                    {
                        Register(rb);
                    }
                    break;
                case PendingKind.UnregisterBody:
                    Unregister((Rigidbody)op.Target);
                    break;
                case PendingKind.RegisterCollider:
                    var c = (Collider)op.Target;
                    if (c.IsActiveAndEnabled)
                    {
                        Register(c);
                    }
                    break;
                case PendingKind.UnregisterCollider:
                    Unregister((Collider)op.Target);
                    break;
                case PendingKind.RebuildCollider:
                case PendingKind.ColliderSettings:
                    Apply((Collider)op.Target, op.Kind);
                    break;
                case PendingKind.Joint:
                    var j = (HingeJoint)op.Target;
                    if (j.WorldIndex < 0)
                    {
                        RemoveJointFromWorld(j);
                        j.World = null;
                    }
                    else
                    {
                        ValidateJoint(j);
                    }
                    break;
                default:
                    Apply((Rigidbody)op.Target, op.Kind);
                    break;
            }
        }
        _pending.Clear();
    }

    private void SyncFromTransforms()
    {
        for (var i = _bodies.Count - 1; i >= 0; i--)
        {
            if (i >= _bodies.Count)
            {
                continue;
            }
            var rb = _bodies[i];
            if (rb.IsDestroyed)
            {
                Unregister(rb);
                continue;
            }
            if (rb.Transform.HierarchyVersion != rb.SyncedVersion)
            {
                Teleport(rb);
            }
        }
        for (var i = _colliders.Count - 1; i >= 0; i--)
        {
            if (i >= _colliders.Count)
            {
                continue;
            }
            var c = _colliders[i];
            if (c.IsDestroyed)
            {
                Unregister(c);
                continue;
            }
            SyncColliderShape(c);
        }
        for (var i = _joints.Count - 1; i >= 0; i--)
        {
            if (i < _joints.Count)
            {
                ValidateJoint(_joints[i]);
            }
        }
    }

    private void SyncColliderShape(Collider c)
    {
        if (c.SceneObject.Layer != c.BuiltLayer)
        {
            ApplyFixtureSettings(c);
        }
        var version = c.Transform.HierarchyVersion;
        if (version == c.SyncedVersion)
        {
            return;
        }
        c.SyncedVersion = version;
        if (ShapeMoved(c))
        {
            BuildFixtures(c);
        }
        if (c.ImplicitBody != null)
        {
            var t = c.Transform;
            c.ImplicitBody.SetTransform(AetherMath.ToAether(AetherMath.Xy(t.Position)), t.Angle * AetherMath.DegToRad);
        }
    }

    private static void Teleport(Rigidbody rb)
    {
        var t = rb.Transform;
        rb.Body.SetTransform(AetherMath.ToAether(AetherMath.Xy(t.Position)), t.Angle * AetherMath.DegToRad);
        rb.SyncedVersion = t.HierarchyVersion;
    }

    private void StartMoves()
    {
        var dt = Host.Time.FixedDeltaTime;
        foreach (var rb in _bodies)
        {
            if (!rb.HasMoveTarget)
            {
                continue;
            }
            rb.VelocityBeforeMove = rb.Velocity;
            var body = rb.Body;
            var delta = rb.MoveTarget - AetherMath.ToNumerics(body.Position);
            body.LinearVelocity = AetherMath.ToAether(delta / dt);
        }
    }

    private void SyncToTransforms()
    {
        foreach (var rb in _bodies)
        {
            var body = rb.Body;
            if (rb.HasMoveTarget)
            {
                rb.HasMoveTarget = false;
                body.LinearVelocity = AetherMath.ToAether(rb.VelocityBeforeMove);
            }
            if (body.BodyType == BodyType.Static)
            {
                continue;
            }
            var t = rb.Transform;
            var pos = body.Position;
            var current = t.Position;
            if (current.X != pos.X || current.Y != pos.Y)
            {
                t.Position = new Vector3(pos.X, pos.Y, current.Z);
            }
            var angle = body.Rotation * AetherMath.RadToDeg;
            if (t.Angle != angle)
            {
                t.Angle = angle;
            }
            rb.SyncedVersion = t.HierarchyVersion;
        }
    }

    // ----- joints -----

    private void MarkJointsOf(Rigidbody rb)
    {
        foreach (var j in _joints)
        {
            if (j.ConnectedBody == rb || j.SceneObject == rb.SceneObject)
            {
                ValidateJoint(j);
            }
        }
    }

    private void ValidateJoint(HingeJoint j)
    {
        var own = j.SceneObject.GetComponent<Rigidbody>();
        var connected = j.ConnectedBody;
        var wanted = j.IsActiveAndEnabled && !j.IsDestroyed
            && own != null && own.World == this
            && (connected == null || (connected.World == this && !connected.IsDestroyed));
        if (!wanted)
        {
            RemoveJointFromWorld(j);
            return;
        }
        var bodyB = connected != null ? connected.Body : Ground();
        var joint = j.Joint;
        if (joint == null || j.NeedsRebuild || joint.BodyA != own!.Body || joint.BodyB != bodyB)
        {
            RemoveJointFromWorld(j);
            joint = BuildJoint(j, own!, connected, bodyB);
        }
        else
        {
            // Anchors follow the objects' scale (a weapon that grows keeps its grip in hand).
            var localA = AetherMath.ToAether(ScaledAnchor(own.Transform, j.Anchor));
            if (joint.LocalAnchorA != localA)
            {
                joint.LocalAnchorA = localA;
            }
            if (connected != null)
            {
                var localB = AetherMath.ToAether(ScaledAnchor(connected.Transform, j.ConnectedAnchor));
                if (joint.LocalAnchorB != localB)
                {
                    joint.LocalAnchorB = localB;
                }
            }
        }
        if (joint.World == null)
        {
            _world.Add(joint);
        }
    }

    private RevoluteJoint BuildJoint(HingeJoint j, Rigidbody own, Rigidbody? connected, Body bodyB)
    {
        var ownT = own.Transform;
        if (j.AutoConfigureConnectedAnchor && j.NeedsAutoAnchor)
        {
            var worldAnchor = ownT.TransformPoint(new Vector3(j.Anchor, 0));
            var auto = connected != null
                ? AetherMath.Xy(connected.Transform.InverseTransformPoint(worldAnchor))
                : AetherMath.Xy(worldAnchor);
            j.SetAutoAnchor(auto);
        }
        j.NeedsAutoAnchor = false;
        var localA = ScaledAnchor(ownT, j.Anchor);
        var localB = connected != null ? ScaledAnchor(connected.Transform, j.ConnectedAnchor) : j.ConnectedAnchor;
        var joint = new RevoluteJoint(own.Body, bodyB, AetherMath.ToAether(localA), AetherMath.ToAether(localB))
        {
            CollideConnected = false,
        };
        if (j.UseLimits)
        {
            joint.SetLimits(j.LowerAngle * AetherMath.DegToRad, j.UpperAngle * AetherMath.DegToRad);
            joint.LimitEnabled = true;
        }
        j.Joint = joint;
        j.NeedsRebuild = false;
        return joint;
    }

    private static Vector2 ScaledAnchor(Transform t, Vector2 anchor)
    {
        var s = t.LossyScale;
        return new Vector2(anchor.X * s.X, anchor.Y * s.Y);
    }

    private void RemoveJointFromWorld(HingeJoint j)
    {
        var joint = j.Joint;
        if (joint?.World == null)
        {
            return;
        }
        _world.Remove(joint);
        // The library never paired the two bodies while the joint kept them apart, and it only
        // looks for new pairs when a body moves far enough: re-enter one body so that a pair
        // already overlapping is found at the next step.
        var b = joint.BodyB;
        if (b.World != null && b != _ground)
        {
            b.Enabled = false;
            b.Enabled = true;
        }
    }

    private Body Ground()
    {
        if (_ground == null || _ground.World == null)
        {
            _ground = new Body { BodyType = BodyType.Static };
            _world.Add(_ground);
        }
        return _ground;
    }

    // ----- helpers -----

    private static void RemoveAt<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        if (index < 0 || index >= list.Count)
        {
            return;
        }
        var last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
    }

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is 0 to 31.");
        }
    }

    private readonly record struct PendingOp(PendingKind Kind, object Target);
}
