using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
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
/// A contact needs at least one dynamic body: fixed shapes and kinematic bodies do not meet
/// each other. Two bodies joined by an enabled <see cref="HingeJoint"/> do not meet either.
/// Changes made inside reports (destroying, disabling, moving, re-pinning) are safe: the world
/// is not stepping then, and anything asked of it while it steps waits until the step is over.
/// </remarks>
public sealed partial class PhysicsWorld : EngineModule
{
    private World _world = new(AVector2.Zero);
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<HingeJoint> _joints = new();
    private readonly List<PendingOp> _pending = new();
    private readonly List<Collider> _scratchColliders = new();
    private readonly uint[] _layerMatrix = new uint[32];
    private readonly ContactTracker _contacts;
    private readonly CollidersByLayer _byLayer = new();
    private CircleCaster _caster;
    private Body? _ground;
    private int _nextColliderId;

    public PhysicsWorld()
    {
        Array.Fill(_layerMatrix, uint.MaxValue);
        _contacts = new ContactTracker(this);
        _caster = new CircleCaster(_world, _byLayer);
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

    /// <summary>Off: every step looks at every collider, changed or not (tests compare the two).</summary>
    internal bool PassesQuietColliders { get; set; } = true;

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
    /// touches at the start counts, at distance 0. Triggers count. The circle is taken 0.015
    /// units larger than asked, so that shapes resting against each other (the solver leaves them
    /// that close) are found. A zero direction or distance makes it an overlap test.
    /// </summary>
    public bool CircleCast(Vector2 origin, float radius, Vector2 direction, float distance, int layerMask, out PhysicsHit hit)
    {
        RunPending();
        return _caster.CastFirst(origin, radius, direction, distance, layerMask, out hit);
    }

    /// <summary>
    /// The hit that <see cref="CircleCastAll"/> would list first among those
    /// <paramref name="filter"/> lets through, if any: for a caller that wants only the nearest
    /// other one along the sweep, without the sort of all of them.
    /// </summary>
    public bool CircleCast(Vector2 origin, float radius, Vector2 direction, float distance, int layerMask, in OverlapFilter filter, out PhysicsHit hit)
    {
        RunPending();
        return _caster.CastFirst(origin, radius, direction, distance, layerMask, filter, out hit);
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

    /// <summary>
    /// The collider that <see cref="OverlapCircleAll"/> would list first among those
    /// <paramref name="filter"/> lets through, or null: for a caller that wants only the nearest
    /// other one, without the sort of all of them.
    /// </summary>
    public Collider? OverlapCircleFirst(Vector2 point, float radius, int layerMask, in OverlapFilter filter)
    {
        RunPending();
        return _caster.OverlapFirst(point, radius, layerMask, filter, out var collider) ? collider : null;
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

    /// <summary>
    /// The physics library's own step alone (time and bytes): the floor that the rest of a
    /// frame is measured against.
    /// </summary>
    public TetherArena.Engine.Diagnostics.CostMeter LibraryStep { get; } = new();

    /// <summary>
    /// The physics library's own work when a collider's shape is rebuilt (a weapon grows, a
    /// monster respawns): the shape and fixture it makes and the points it copies. Counted
    /// apart from the step and from our code, so that a frame's bytes can be told apart.
    /// </summary>
    public TetherArena.Engine.Diagnostics.CostMeter LibraryShapes { get; } = new();

    /// <summary>One physics step, then the contact reports.</summary>
    protected internal override void FixedStep()
    {
        RunPending();
        SyncFromTransforms();
        StartMoves();
        var mark = LibraryStep.Begin();
        _world.Step(Host.Time.FixedDeltaTime);
        LibraryStep.End(mark);
        _caster.ShapesMoved();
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
        _byLayer.Clear();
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

    /// <summary>
    /// An empty world (the last scene's bodies gone, none kept) is replaced by a new one before
    /// its next body: the library's world keeps recycled proxy ids and lists from earlier
    /// bodies, which order the pairs of the next ones differently, so the same scene built in
    /// a fresh run and after other scenes would not step alike.
    /// </summary>
    private void FreshWorldIfEmpty()
    {
        // The anchor of the joints to the world counts as none when no joint is left: a scene
        // built straight after another (before the end of a frame lets the anchor go) starts
        // in a fresh world too.
        var groundOnly = _ground != null && _ground.World == _world && _joints.Count == 0 && _world.JointList.Count == 0 && _world.BodyList.Count == 1;
        if ((_world.BodyList.Count > 0 && !groundOnly) || _world.JointList.Count > 0 || _world.IsLocked)
        {
            return;
        }
        _ground = null;
        var gravity = _world.Gravity;
        _world = new World(gravity);
        _world.ContactManager.ContactFilter = FilterContact;
        _caster = new CircleCaster(_world, _byLayer);
    }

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
        FreshWorldIfEmpty();
        _world.Add(rb.Body);
        rb.SyncedVersion = t.HierarchyVersion;

        // Colliders enabled before their body (or under a body that was away) move onto it.
        _scratchColliders.Clear();
        CollectAdoptable(rb.SceneObject, rb);
        foreach (var c in _scratchColliders)
        {
            Detach(c);
            Attach(c);
        }
        _scratchColliders.Clear();
        ApplyMass(rb);
        MarkJointsOf(rb);
    }

    /// <summary>Registered colliders in the body's subtree that now belong to it (not to a body further down).</summary>
    private void CollectAdoptable(SceneObject o, Rigidbody rb)
    {
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var comp = components[i];
            if (comp is Rigidbody other && other != rb && other.World == this)
            {
                return;
            }
        }
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider c && c.World == this && c.Attached != rb)
            {
                _scratchColliders.Add(c);
            }
        }
        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            CollectAdoptable(children[i], rb);
        }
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
        c.Transform.WatchFor(c);
        c.SyncNeeded = true;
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
        _byLayer.Remove(c);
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
            if (!c.SyncNeeded && PassesQuietColliders)
            {
                continue;
            }
            c.SyncNeeded = false;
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
            _caster.ShapesMoved();
        }
    }

    private void Teleport(Rigidbody rb)
    {
        var t = rb.Transform;
        rb.Body.SetTransform(AetherMath.ToAether(AetherMath.Xy(t.Position)), t.Angle * AetherMath.DegToRad);
        _caster.ShapesMoved();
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
            var moves = current.X != pos.X || current.Y != pos.Y;
            var angle = body.Rotation * AetherMath.RadToDeg;
            var turns = t.Angle != angle;
            var shapesFollow = (moves || turns) && PassesQuietColliders && ShapesInLine(rb);
            if (moves)
            {
                t.Position = new Vector3(pos.X, pos.Y, current.Z);
            }
            if (turns)
            {
                t.Angle = angle;
            }
            rb.SyncedVersion = t.HierarchyVersion;
            if (shapesFollow)
            {
                ShapesFollowed(rb);
            }
        }
    }

    /// <summary>
    /// Whether no collider of the body was marked since the step brought it in line (a move,
    /// a layer, a destruction all mark it): then the body carrying them along is the only
    /// change, and it moves none of them on the body. A body higher up written earlier in
    /// this pass has marked them, so they are looked at again.
    /// </summary>
    private static bool ShapesInLine(Rigidbody rb)
    {
        var colliders = rb.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            if (colliders[i].SyncNeeded)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// The body's own move carried its colliders (found in line just before it): their shapes
    /// sit on the body as before, so the next step need not look at them again. Moving every
    /// dynamic body marks its colliders, and looking at them all again each step (their scale
    /// and place on the body worked out afresh) was most of the step's own sync.
    /// </summary>
    private static void ShapesFollowed(Rigidbody rb)
    {
        var colliders = rb.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            c.SyncedVersion = c.Transform.HierarchyVersion;
            c.SyncNeeded = false;
        }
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
