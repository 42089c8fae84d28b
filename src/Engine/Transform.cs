using System.Numerics;

namespace TetherArena.Engine;

/// <summary>
/// Position, rotation and scale of a <see cref="SceneObject"/>, relative to its parent.
/// The world is 2D: rotation is one angle about the z axis (degrees, counter-clockwise);
/// z of the position only orders drawing and is kept so that game code can use 3D vectors.
/// </summary>
public class Transform
{
    private Vector3 _localPosition;
    private float _localAngle;
    private Vector3 _localScale = Vector3.One;

    /// <summary>The object this transform places.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    /// <summary>Bumped on every local change and on every change of parent.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Changes whenever this transform or any of its ancestors changes (a local change or a new
    /// parent), and never comes back to a value it had.
    /// </summary>
    /// <remarks>
    /// Asked of every body and collider every step and of every drawn element every frame, so
    /// it is kept rather than worked out by a walk to the root: each change takes a new number
    /// from one counter that only grows, and the version is the largest number on the way to
    /// the root. A change marks the transform and the ones below it as needing that worked out
    /// again, and a transform is worked out again only from its parent's kept version. Marking
    /// stops at a transform already marked: everything below a marked one is marked too.
    /// </remarks>
    public long HierarchyVersion
    {
        get
        {
            if (!_hierarchyStale)
            {
                return _hierarchyVersion;
            }
            var parent = Parent;
            var v = parent == null ? _changeStamp : Math.Max(_changeStamp, parent.HierarchyVersion);
            _hierarchyVersion = v;
            _hierarchyStale = false;
            return v;
        }
    }

    // The counter's number at this transform's own last change (0: never changed).
    private long _changeStamp;

    // The largest change number from here to the root, as last worked out.
    private long _hierarchyVersion;

    // Whether this transform or an ancestor changed since _hierarchyVersion was worked out.
    private bool _hierarchyStale;

    // One counter for all hosts (tests run hosts on several threads), so numbers never repeat.
    private static long s_changeStamps;

    public Transform? Parent => SceneObject.Parent?.Transform;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Touch(); }
    }

    /// <summary>Local rotation about z, in degrees.</summary>
    public float LocalAngle
    {
        get => _localAngle;
        set { _localAngle = value; Touch(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Touch(); }
    }

    public Quaternion LocalRotation
    {
        get => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _localAngle * MathF.PI / 180f);
        set { _localAngle = AngleOf(value); Touch(); }
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get
        {
            var parent = Parent;
            return parent == null ? _localPosition : parent.TransformPoint(_localPosition);
        }
        set
        {
            var parent = Parent;
            LocalPosition = parent == null ? value : parent.InverseTransformPoint(value);
        }
    }

    /// <summary>World rotation about z, in degrees.</summary>
    public float Angle
    {
        get
        {
            var a = _localAngle;
            for (var p = Parent; p != null; p = p.Parent)
            {
                a += p._localAngle;
            }
            return a;
        }
        set
        {
            var parent = Parent;
            LocalAngle = parent == null ? value : value - parent.Angle;
        }
    }

    public Quaternion Rotation
    {
        get => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Angle * MathF.PI / 180f);
        set => Angle = AngleOf(value);
    }

    /// <summary>The product of the scales down the hierarchy (rotation ignored, as for any lossy scale).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = Parent; p != null; p = p.Parent)
            {
                s *= p._localScale;
            }
            return s;
        }
    }

    /// <summary>The local up axis (0, 1) in world space.</summary>
    public Vector2 Up => Rotate(new Vector2(0, 1), Angle);

    /// <summary>The local right axis (1, 0) in world space.</summary>
    public Vector2 Right => Rotate(new Vector2(1, 0), Angle);

    /// <summary>A local point of this transform in world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var p = this;
        var v = local;
        while (p != null)
        {
            var xy = Rotate(new Vector2(v.X * p._localScale.X, v.Y * p._localScale.Y), p._localAngle);
            v = new Vector3(xy.X + p._localPosition.X, xy.Y + p._localPosition.Y, v.Z * p._localScale.Z + p._localPosition.Z);
            p = p.Parent;
        }
        return v;
    }

    /// <summary>
    /// Local points (on z = 0) of this transform in world space, in place: for each what
    /// <see cref="TransformPoint"/> gives, bit for bit, from one walk to the root that turns
    /// once per level (a sprite's four corners every frame it moves).
    /// </summary>
    public void TransformPoints(Span<Vector2> points)
    {
        for (var p = this; p != null; p = p.Parent)
        {
            var scale = p._localScale;
            var position = p._localPosition;
            var turns = p._localAngle != 0f;
            var (s, c) = turns ? MathF.SinCos(p._localAngle * MathF.PI / 180f) : (0f, 1f);
            foreach (ref var point in points)
            {
                var x = point.X * scale.X;
                var y = point.Y * scale.Y;
                if (turns)
                {
                    (x, y) = (x * c - y * s, x * s + y * c);
                }
                point = new Vector2(x + position.X, y + position.Y);
            }
        }
    }

    /// <summary>A world point in this transform's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var parent = Parent;
        var v = parent == null ? world : parent.InverseTransformPoint(world);
        var xy = Rotate(new Vector2(v.X - _localPosition.X, v.Y - _localPosition.Y), -_localAngle);
        return new Vector3(
            SafeDivide(xy.X, _localScale.X),
            SafeDivide(xy.Y, _localScale.Y),
            SafeDivide(v.Z - _localPosition.Z, _localScale.Z));
    }

    /// <summary>A local direction in world space (rotation only).</summary>
    public Vector2 TransformDirection(Vector2 local) => Rotate(local, Angle);

    /// <summary>Sets world position and angle together.</summary>
    public void SetPositionAndAngle(Vector3 position, float angle)
    {
        Position = position;
        Angle = angle;
    }

    /// <summary>Rotates a 2D vector by an angle in degrees.</summary>
    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0f)
        {
            return v;
        }
        var r = degrees * MathF.PI / 180f;
        var (s, c) = MathF.SinCos(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    /// <summary>The z angle (degrees) of a rotation about the z axis.</summary>
    public static float AngleOf(Quaternion q) =>
        MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z)) * 180f / MathF.PI;

    /// <summary>
    /// A renderer at rest in the drawing's grid hangs from this transform (or is on it): the
    /// next change tells the render module, which wakes the renderers below.
    /// </summary>
    internal bool WatchedByDrawing { get; set; }

    /// <summary>
    /// A collider is (or was) on this object: a change of this transform or one above it is
    /// told to it (to all the object's components when several were), so the physics step need
    /// not ask every collider.
    /// </summary>
    internal bool WatchedByPhysics => _watchingCollider != null;

    private Physics.Collider? _watchingCollider;
    private bool _watchedBySeveral;

    internal void WatchFor(Physics.Collider c)
    {
        if (_watchingCollider == null)
        {
            _watchingCollider = c;
        }
        else if (_watchingCollider != c)
        {
            _watchedBySeveral = true;
        }
    }

    // Tells the watching collider (or every component, for several) that the placement changed.
    private void TellWatchers()
    {
        if (_watchedBySeveral)
        {
            SceneObject.TellComponentsChanged();
        }
        else
        {
            _watchingCollider!.SyncNeeded = true;
        }
    }

    internal void ParentChanged()
    {
        Version++;
        HierarchyChanged();
        TellDrawing();
        OnParentChanged();
    }

    private void TellDrawing()
    {
        if (WatchedByDrawing)
        {
            WatchedByDrawing = false;
            SceneObject.Host?.FindModule<Rendering.RenderModule>()?.TransformMoved(this);
        }
    }

    /// <summary>Called after every local change; subclasses that cache layout extend it.</summary>
    protected virtual void OnChanged()
    {
    }

    /// <summary>Called when the object moved under another parent, before a kept world placement is restored.</summary>
    protected virtual void OnParentChanged()
    {
    }

    /// <summary>
    /// The way to the root changed without a new parent (the object left its parent for its
    /// destruction): the hierarchy version changes, nothing else happens.
    /// </summary>
    internal void HierarchyChanged()
    {
        // Still marked since its last change, its version has not been worked out since (nor
        // any below it, which work it out first): the number of that change was never seen,
        // so it serves for this one too (a body's move and turn in one step take one number).
        if (_hierarchyStale)
        {
            return;
        }
        _changeStamp = Interlocked.Increment(ref s_changeStamps);
        MarkStale();
    }

    private void MarkStale()
    {
        if (_hierarchyStale)
        {
            return;
        }
        _hierarchyStale = true;
        if (SceneObject == null)
        {
            // Set up before its object was made: no children yet.
            return;
        }
        // Only a transform whose version was worked out since its last change gets here, and
        // a collider works it out whenever it is brought in line: no collider misses a change.
        if (_watchingCollider != null)
        {
            TellWatchers();
        }
        var children = SceneObject.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].Transform.MarkStale();
        }
    }

    private void Touch()
    {
        UI.PressChanges.Met(SceneObject);
        Version++;
        HierarchyChanged();
        TellDrawing();
        OnChanged();
    }

    private static float SafeDivide(float a, float b) => b == 0f ? 0f : a / b;
}
