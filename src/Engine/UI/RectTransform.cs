using System.Numerics;

namespace TetherArena.Engine.UI;

/// <summary>
/// The placement of an interface element: a rectangle anchored to its parent's rectangle.
/// </summary>
/// <remarks>
/// The anchors (<see cref="AnchorMin"/>, <see cref="AnchorMax"/>) are fractions of the parent's
/// rectangle. The element's size is the distance between its anchors plus <see cref="SizeDelta"/>;
/// its <see cref="Pivot"/> (a fraction of its own rectangle) sits at <see cref="AnchoredPosition"/>
/// from the anchors' reference point. The local position of the transform follows from these and
/// is kept in step: setting <see cref="Transform.LocalPosition"/> directly moves the anchored
/// position instead. Under a root <see cref="Canvas"/>, world space is screen pixels with the
/// origin at the lower left, so world points are screen points.
/// </remarks>
public class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private SceneObject? _placedUnder;
    private Rect _lastRect;
    // Changes of any element's anchors, pivot or size, process-wide (a rectangle depends on its
    // ancestors' too); with SceneObject.ParentChanges it says when a kept Rect may be stale.
    private static long s_layoutChanges;
    private Rect _keptRect;
    private long _rectAtLayoutChanges = -1;
    private long _rectAtParentChanges = -1;
    private Vector2 _lastWritten;
    private bool _writing;
    private long _worldRectVersion = long.MinValue;
    private Rect _worldRectOf;
    private Rect _worldRect;
    private long _walkBoxPlacement = long.MinValue;
    private Rect _walkBoxOf;
    private Rect _walkBox;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { _anchorMin = value; Relayout(); }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { _anchorMax = value; Relayout(); }
    }

    /// <summary>The point the element is placed and rotated by, as a fraction of its rectangle ((0, 0) lower left).</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set { _pivot = value; Relayout(); }
    }

    /// <summary>The pivot's offset from the anchors' reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get { EnsurePlaced(); return _anchoredPosition; }
        set { _anchoredPosition = value; Place(); }
    }

    /// <summary>The anchored position with the local z.</summary>
    public Vector3 AnchoredPosition3D
    {
        get { var a = AnchoredPosition; return new Vector3(a, LocalPosition.Z); }
        set
        {
            _anchoredPosition = new Vector2(value.X, value.Y);
            _writing = true;
            try
            {
                LocalPosition = new Vector3(LocalPosition.X, LocalPosition.Y, value.Z);
            }
            finally
            {
                _writing = false;
            }
            Place();
        }
    }

    /// <summary>Size beyond the distance between the anchors (the plain size when both anchors meet).</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { _sizeDelta = value; Relayout(); }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - OffsetMin;
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            Relayout();
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - OffsetMax;
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            Relayout();
        }
    }

    /// <summary>The commands the element's subtree drew last (kept by the interface's drawing walk).</summary>
    internal SubtreeCommandCache? KeptSubtree { get; set; }

    /// <summary>The element's rectangle in its own local space (the pivot at the origin).</summary>
    public Rect Rect
    {
        get
        {
            // Asked many times a frame (the markers keeping clear of the panels, the keys asking
            // whether the stick is uncovered, presses tested outside the walk), each a walk to the
            // root: kept while no element's anchors, pivot or size changed and no parent changed
            // anywhere (only those make a rectangle differ). Counters read before the work, so a
            // change during it is seen next time.
            var layoutChanges = Interlocked.Read(ref s_layoutChanges);
            var parentChanges = SceneObject.ParentChanges;
            if (layoutChanges == _rectAtLayoutChanges && parentChanges == _rectAtParentChanges)
            {
                return _keptRect;
            }
            EnsurePlaced();
            _keptRect = ComputeRect();
            _rectAtLayoutChanges = layoutChanges;
            _rectAtParentChanges = parentChanges;
            return _keptRect;
        }
    }

    /// <summary><see cref="Rect"/> worked out up to the root now, keeping nothing: the reference the kept one is checked against.</summary>
    internal Rect RectWorkedOut()
    {
        EnsurePlaced();
        return ComputeRect();
    }

    /// <summary>The rectangle's size; setting it keeps the anchors and changes <see cref="SizeDelta"/>.</summary>
    public Vector2 Size
    {
        get => Rect.Size;
        set
        {
            var parentSize = ParentRect().Size;
            _sizeDelta = value - parentSize * (_anchorMax - _anchorMin);
            Relayout();
        }
    }

    /// <summary>The parent's rectangle transform, or null at the root of an interface tree.</summary>
    public RectTransform? ParentRectTransform => SceneObject?.Parent?.Transform as RectTransform;

    /// <summary>
    /// The four corners of the rectangle in world space (screen pixels under a root canvas):
    /// lower left, upper left, upper right, lower right.
    /// </summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }
        var r = Rect;
        corners[0] = TransformPoint(new Vector3(r.X, r.Y, 0));
        corners[1] = TransformPoint(new Vector3(r.X, r.YMax, 0));
        corners[2] = TransformPoint(new Vector3(r.XMax, r.YMax, 0));
        corners[3] = TransformPoint(new Vector3(r.XMax, r.Y, 0));
    }

    /// <summary>The four world corners as a new array (lower left, upper left, upper right, lower right).</summary>
    public Vector3[] GetWorldCorners()
    {
        var corners = new Vector3[4];
        GetWorldCorners(corners);
        return corners;
    }

    /// <summary>The axis-aligned box around the world corners (screen pixels, lower-left origin, under a root canvas).</summary>
    public Rect WorldRect
    {
        get
        {
            var r = Rect;
            // Asked every frame of the same panels (markers keep clear of them, the keys ask
            // whether the stick is uncovered): kept while the rectangle and the placements
            // down to it stay.
            var version = HierarchyVersion;
            if (version == _worldRectVersion && r == _worldRectOf)
            {
                return _worldRect;
            }
            _worldRect = BoxAround(r);
            _worldRectOf = r;
            _worldRectVersion = version;
            return _worldRect;
        }
    }

    /// <summary>
    /// <see cref="WorldRect"/> for a tree walk that hands down the placement and the rectangle
    /// (see <see cref="InterfacePlacement"/>) instead of working them out up to the root.
    /// </summary>
    internal Rect WorldRectAt(in InterfacePlacement placed)
    {
        // Kept apart from the box of WorldRect: the walk's placement numbers are not hierarchy versions.
        if (placed.Placement == _walkBoxPlacement && placed.Rect == _walkBoxOf)
        {
            return _walkBox;
        }
        _walkBox = BoxAround(placed.Rect);
        _walkBoxOf = placed.Rect;
        _walkBoxPlacement = placed.Placement;
        return _walkBox;
    }

    private Rect BoxAround(Rect r)
    {
        var a = TransformPoint(new Vector3(r.X, r.Y, 0));
        var b = TransformPoint(new Vector3(r.X, r.YMax, 0));
        var c = TransformPoint(new Vector3(r.XMax, r.YMax, 0));
        var d = TransformPoint(new Vector3(r.XMax, r.Y, 0));
        var min = Vector2.Min(Vector2.Min(new(a.X, a.Y), new(b.X, b.Y)), Vector2.Min(new(c.X, c.Y), new(d.X, d.Y)));
        var max = Vector2.Max(Vector2.Max(new(a.X, a.Y), new(b.X, b.Y)), Vector2.Max(new(c.X, c.Y), new(d.X, d.Y)));
        return Rect.FromMinMax(min, max);
    }

    /// <summary>
    /// Converts a screen point (pixels, lower-left origin) to a point in this element's local
    /// space (the pivot at the origin). False when the conversion is impossible (zero scale).
    /// </summary>
    public bool ScreenPointToLocal(Vector2 screenPoint, out Vector2 localPoint)
    {
        EnsurePlacedUpward();
        var s = LossyScale;
        if (s.X == 0f || s.Y == 0f)
        {
            localPoint = Vector2.Zero;
            return false;
        }
        var local = InverseTransformPoint(new Vector3(screenPoint, 0));
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>The screen point (pixels, lower-left origin) of a point in this element's local space.</summary>
    public Vector2 LocalToScreenPoint(Vector2 localPoint)
    {
        EnsurePlacedUpward();
        var w = TransformPoint(new Vector3(localPoint, 0));
        return new Vector2(w.X, w.Y);
    }

    /// <summary>Whether a screen point (pixels, lower-left origin) falls inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        EnsurePlacedUpward();
        return Contains(screenPoint, WorldRect, Rect);
    }

    /// <summary><see cref="ContainsScreenPoint(Vector2)"/> for a tree walk that hands down the placement (every element placed).</summary>
    internal bool ContainsScreenPoint(Vector2 screenPoint, in InterfacePlacement placed) =>
        Contains(screenPoint, WorldRectAt(placed), placed.Rect);

    private bool Contains(Vector2 screenPoint, Rect box, Rect rect)
    {
        // Every press is tested against graphic after graphic: a point clearly outside the kept
        // world box (by more than rounding could ever move a corner) is answered from the box
        // alone; near it and inside it the point is taken into local space.
        var margin = 1f + 1e-3f * MathF.Max(MathF.Max(MathF.Abs(box.X), MathF.Abs(box.XMax)), MathF.Max(MathF.Abs(box.Y), MathF.Abs(box.YMax)));
        if (screenPoint.X < box.X - margin || screenPoint.X > box.XMax + margin || screenPoint.Y < box.Y - margin || screenPoint.Y > box.YMax + margin)
        {
            return false;
        }
        return ScreenPointToLocal(screenPoint, out var local) && rect.Contains(local);
    }

    /// <summary>Anchors this element to fill its parent, with the given margins.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        _anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        Relayout();
    }

    /// <summary>Puts both anchors and the pivot at one fraction of the parent ((0, 1) upper left, (0.5, 0.5) centre).</summary>
    public void SetAnchor(Vector2 anchor)
    {
        _anchorMin = anchor;
        _anchorMax = anchor;
        _pivot = anchor;
        Relayout();
    }

    /// <summary>Re-places this element if its parent changed since it was last placed.</summary>
    internal void EnsurePlaced()
    {
        if (SceneObject != null && !ReferenceEquals(_placedUnder, SceneObject.Parent))
        {
            Place();
        }
    }

    private void EnsurePlacedUpward()
    {
        for (Transform? t = this; t != null; t = t.Parent)
        {
            (t as RectTransform)?.EnsurePlaced();
        }
    }

    /// <summary>Re-placed at once under the new parent, so positions read in creation hooks are current.</summary>
    protected override void OnParentChanged() => Place();

    protected override void OnChanged()
    {
        if (SceneObject == null)
        {
            return;
        }
        // Every move, turn or scale of an element tells the walks its subtree draws anew.
        SceneObject.DrawingChanged();
        if (_writing)
        {
            return;
        }
        var local = LocalPosition;
        var xy = new Vector2(local.X, local.Y);
        if (!ReferenceEquals(_placedUnder, SceneObject.Parent) && xy == _lastWritten)
        {
            // Re-parented keeping the local placement, then scaled or turned: keep the anchored position.
            Place();
            return;
        }
        // The local position was set directly (or the object was re-parented keeping its world
        // placement): the anchored position follows it.
        _placedUnder = SceneObject.Parent;
        _lastWritten = xy;
        _anchoredPosition = xy - AnchorReference();
    }

    /// <summary>Writes the local position from the anchored placement, then re-places the children if the rectangle changed.</summary>
    internal void Place()
    {
        if (SceneObject == null)
        {
            return;
        }
        _placedUnder = SceneObject.Parent;
        var pos = AnchorReference() + _anchoredPosition;
        _lastWritten = pos;
        var local = LocalPosition;
        if (local.X != pos.X || local.Y != pos.Y)
        {
            _writing = true;
            try
            {
                LocalPosition = new Vector3(pos, local.Z);
            }
            finally
            {
                _writing = false;
            }
        }
        var rect = ComputeRect();
        if (rect != _lastRect)
        {
            _lastRect = rect;
            foreach (var child in SceneObject.Children)
            {
                (child.Transform as RectTransform)?.Place();
            }
        }
    }

    // Every write of an element's anchors, pivot or size comes here (a move of the anchored
    // position does not: it leaves every rectangle as it was).
    private void Relayout()
    {
        Interlocked.Increment(ref s_layoutChanges);
        SceneObject?.InterfaceChanged();
        Place();
    }

    private Rect ComputeRect() => RectUnder(ParentRect());

    /// <summary>
    /// The element's rectangle given its parent's (the parent's <see cref="Rect"/>, or the empty
    /// rectangle under an object that is not an interface element): a tree walk hands the
    /// parent's down instead of working it out up to the root for every element.
    /// </summary>
    internal Rect RectUnder(in Rect parent)
    {
        var size = parent.Size * (_anchorMax - _anchorMin) + _sizeDelta;
        return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
    }

    private Vector2 AnchorReference()
    {
        var parent = ParentRect();
        var min = parent.Min + parent.Size * _anchorMin;
        var max = parent.Min + parent.Size * _anchorMax;
        return min + (max - min) * _pivot;
    }

    private Rect ParentRect()
    {
        var parent = ParentRectTransform;
        return parent == null ? default : parent.ComputeRect();
    }
}
