using System.Numerics;
using TetherArena.Engine.Rendering;

namespace TetherArena.Engine.UI;

/// <summary>
/// Keeps the enabled canvases, fits them to the screen, and in the drawing phase adds their
/// graphics to the frame's draw list on the interface layers: canvases by sorting order (the
/// first enabled first among equals), each tree depth first with children over their parents,
/// clipped by <see cref="RectMask"/>s. It also answers which graphic is topmost at a point.
/// </summary>
public sealed class CanvasModule : EngineModule
{
    /// <summary>Sorting orders map onto the interface layers from here.</summary>
    private const int LayerBase = DrawList.InterfaceLayer + 100_000;

    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private UiDrawContext? _context;

    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>
    /// Whether graphics add last frame's commands again when nothing they are made from changed
    /// (on; off works every command out every frame, the reference the kept ones are checked against).
    /// </summary>
    internal bool KeepCommands { get; set; } = true;

    /// <summary>
    /// Whether a press's walk over the trees hands each element's placement down to its children
    /// (on, when every element is placed; off tests each graphic on its own, the reference the
    /// handed-down tests are checked against).
    /// </summary>
    internal bool HandDownPlacements { get; set; } = true;

    /// <summary>
    /// Whether the handed-down walk passes over subtrees that hold no graphic catching presses
    /// (on; off visits them, the reference the kept answers are checked against).
    /// </summary>
    internal bool PassesTargetFreeSubtrees { get; set; } = true;

    // The parent changes counted when the trees were last walked and found placed (-1: walk).
    private long _placedAtParentChanges = -1;

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
            _placedAtParentChanges = -1;
            PressChanges.Always();
        }
    }

    internal void Unregister(Canvas canvas)
    {
        _canvases.Remove(canvas);
        PressChanges.Always();
    }

    /// <summary>Fits the root canvases to the screen and re-places elements whose parent changed.</summary>
    public void UpdateLayout()
    {
        // An element is placed under its parent when it gets one, and stays placed until an
        // object's parent changes again: the walk (several a frame, every element) is needed
        // only after such a change or a new canvas. Read before the walk, so a change during
        // it walks again next time.
        var parentChanges = SceneObject.ParentChanges;
        var walk = parentChanges != _placedAtParentChanges;
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!Component.Exists(c) || c.SceneObject.Transform is not RectTransform rt)
            {
                continue;
            }
            c.UpdateScale();
            if (walk)
            {
                PlaceTree(rt.SceneObject);
            }
        }
        _placedAtParentChanges = parentChanges;
    }

    private static void PlaceTree(SceneObject o)
    {
        (o.Transform as RectTransform)?.EnsurePlaced();
        foreach (var child in o.Children)
        {
            PlaceTree(child);
        }
    }

    /// <summary>The canvases that draw as their own layer, in drawing order.</summary>
    internal List<Canvas> DrawOrder()
    {
        _sorted.Clear();
        foreach (var c in _canvases)
        {
            if (Component.Exists(c) && c.IsActiveAndEnabled && c.DrawsAlone)
            {
                _sorted.Add(c);
            }
        }
        // Insertion sort: stable (among equal orders the one registered first draws first) and allocation-free.
        for (var i = 1; i < _sorted.Count; i++)
        {
            var item = _sorted[i];
            var j = i - 1;
            while (j >= 0 && _sorted[j].SortingOrder > item.SortingOrder)
            {
                _sorted[j + 1] = _sorted[j];
                j--;
            }
            _sorted[j + 1] = item;
        }
        return _sorted;
    }

    protected internal override void Draw()
    {
        UpdateLayout();
        _context ??= new UiDrawContext(Host.DrawList, Host.TextMeasurer);
        _context.Measurer = Host.TextMeasurer;
        _context.ScreenHeight = Host.Input.ScreenHeight;
        // Numbered after the layout pass, whose changes are then older than the walk's commands.
        _walk = SceneObject.BeginDrawingWalk();
        foreach (var canvas in DrawOrder())
        {
            _context.Layer = LayerBase + Math.Clamp(canvas.SortingOrder, -100_000, 600_000);
            _context.Alpha = canvas.SceneObject.Parent is { } parent ? CanvasGroup.AlphaOf(parent) : 1f;
            var root = canvas.SceneObject;
            if (root.ActiveSelf && !root.IsDestroyed)
            {
                DrawTree(root, canvas, _context, InterfacePlacement.Of(root.Transform));
            }
        }
        SceneObject.EndDrawingWalk();
    }

    // The number of this frame's walk (see SceneObject.BeginDrawingWalk).
    private long _walk;

    // Draws an active element and its subtree; placed is the element's, handed down the walk.
    // Returns whether the subtree's commands may be kept (every element an interface element,
    // every graphic keeping its commands, nothing failed).
    private bool DrawTree(SceneObject o, Canvas owner, UiDrawContext ctx, in InterfacePlacement placed)
    {
        var alpha = ctx.Alpha;
        var kept = KeepCommands && o.Transform is RectTransform keeper ? keeper.KeptSubtree ??= new SubtreeCommandCache() : null;
        var key = default(SubtreeCommandCache.Key);
        var changedAt = o.DrawingChangedAt;
        if (kept != null)
        {
            key = new SubtreeCommandCache.Key(placed, alpha, ctx.Layer, ctx.ScreenHeight, ctx.Measurer, owner);
            if (kept.Replay(o, key, ctx.List))
            {
                return true;
            }
        }
        var parts = ElementParts.Read(o, alpha);
        if (parts.DrawnApartFrom(owner))
        {
            // Drawn in its own pass (or switched off).
            return true;
        }
        var start = ctx.List.Count;
        var keepable = kept != null;
        ctx.Alpha = parts.Alpha;
        var clipped = false;
        if (parts.Mask is { Enabled: true } && o.Transform is RectTransform maskRect)
        {
            var r = ScreenRect(maskRect.WorldRectAt(placed));
            ctx.List.PushClip(ctx.Layer, r);
            clipped = true;
        }
        if (parts.Graphics && o.Transform is RectTransform rt)
        {
            // Worked out anew (up to the root) where nothing is kept: the reference kept commands are checked against.
            ctx.ElementRect = KeepCommands ? placed.Rect : rt.RectWorkedOut();
            foreach (var c in o.Components)
            {
                if (c is Graphic { Enabled: true, IsRemoved: false } g)
                {
                    try
                    {
                        if (KeepCommands)
                        {
                            keepable &= g.KeepsCommands;
                            g.Draw(ctx, placed);
                        }
                        else
                        {
                            g.Populate(ctx);
                        }
                    }
                    catch (Exception e)
                    {
                        keepable = false;
                        Host.Log.Exception(e);
                    }
                }
            }
        }
        var alone = !clipped;
        foreach (var child in o.Children)
        {
            if (child.ActiveSelf && !child.IsDestroyed)
            {
                keepable &= DrawTree(child, owner, ctx, placed.Below(child.Transform));
                alone = false;
            }
        }
        if (clipped)
        {
            ctx.List.PopClip(ctx.Layer);
        }
        ctx.Alpha = alpha;
        kept?.Walked(changedAt, key, keepable, alone, ctx.List, start, _walk);
        return keepable;
    }

    /// <summary>An element's screen box in draw-list pixels (top-left origin, y down).</summary>
    internal RectInt ScreenRect(RectTransform rt) => ScreenRect(rt.WorldRect);

    private RectInt ScreenRect(Rect w)
    {
        var h = Host.Input.ScreenHeight;
        var x0 = (int)MathF.Floor(w.X);
        var y0 = (int)MathF.Floor(h - w.YMax);
        var x1 = (int)MathF.Ceiling(w.XMax);
        var y1 = (int)MathF.Ceiling(h - w.Y);
        return new RectInt(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>The topmost graphic that catches presses at a screen point (pixels, lower-left origin), or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        // With every element placed (no parent changed since the layout pass walked the trees)
        // the walk hands placements down; else each graphic places itself and its ancestors
        // first, as a press tested outside the walk does.
        var allPlaced = HandDownPlacements && SceneObject.ParentChanges == _placedAtParentChanges;
        var passOver = allPlaced && PassesTargetFreeSubtrees;
        var order = DrawOrder();
        if (passOver)
        {
            // Every tree's, not only those walked before the hit: a kept answer counts changes
            // in a tree by its objects' answers (PressChanges).
            for (var i = 0; i < order.Count; i++)
            {
                PressTargets.Refresh(order[i].SceneObject);
            }
        }
        for (var i = order.Count - 1; i >= 0; i--)
        {
            var root = order[i].SceneObject;
            if (passOver && !root.HoldsPressTargets)
            {
                continue;
            }
            var hit = allPlaced
                ? RaycastTree(root, order[i], screenPoint, InterfacePlacement.Of(root.Transform), true, passOver)
                : RaycastTree(root, order[i], screenPoint, default, false, false);
            if (hit != null)
            {
                return hit;
            }
        }
        return null;
    }

    // The topmost graphic at p in o's subtree; placed is o's, handed down the walk when handDown.
    private static Graphic? RaycastTree(SceneObject o, Canvas owner, Vector2 p, in InterfacePlacement placed, bool handDown, bool passOver)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return null;
        }
        var parts = ElementParts.Read(o, 1f);
        if (parts.DrawnApartFrom(owner) || parts.LetsThrough)
        {
            return null;
        }
        if (parts.Mask is { Enabled: true } && o.Transform is RectTransform maskRect
            && !(handDown ? maskRect.ContainsScreenPoint(p, placed) : maskRect.ContainsScreenPoint(p)))
        {
            return null;
        }
        var children = o.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i];
            // A subtree without a graphic that catches presses cannot be hit (kept answers, made
            // current at the walk's root). Only in the handed-down walk: the other one places
            // the elements it tests on its way, which it must keep doing.
            if (!child.ActiveSelf || child.IsDestroyed || (passOver && !child.HoldsPressTargets))
            {
                continue;
            }
            var hit = RaycastTree(child, owner, p, handDown ? placed.Below(child.Transform) : default, handDown, passOver);
            if (hit != null)
            {
                return hit;
            }
        }
        if (!parts.Targets)
        {
            return null;
        }
        var components = o.Components;
        for (var i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is Graphic { Enabled: true, IsRemoved: false, RaycastTarget: true } g
                && (handDown ? g.HitTest(p, placed) : g.HitTest(p)))
            {
                return g;
            }
        }
        return null;
    }

    /// <summary>What an element's components say about drawing and pressing its subtree, read in one pass over them.</summary>
    private readonly struct ElementParts
    {
        /// <summary>The element's own canvas (a nested canvas draws apart when it overrides the order or is off).</summary>
        public Canvas? Canvas { get; init; }

        public RectMask? Mask { get; init; }

        /// <summary>The alpha the subtree is drawn with: the one above times the element's enabled groups'.</summary>
        public float Alpha { get; init; }

        /// <summary>An enabled group lets presses through the subtree.</summary>
        public bool LetsThrough { get; init; }

        /// <summary>The element has graphics (drawn before its children).</summary>
        public bool Graphics { get; init; }

        /// <summary>One of its graphics catches presses.</summary>
        public bool Targets { get; init; }

        /// <summary>Whether the subtree is drawn and pressed in another pass than its owner's (or not at all).</summary>
        public bool DrawnApartFrom(Canvas owner) =>
            Canvas != null && Canvas != owner && (Canvas.OverrideSorting || !Canvas.Enabled);

        // Every element of every tree, several times a frame: one pass, sealed types tested first,
        // inlined into the walks (a call returning the parts was measurably slower).
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        public static ElementParts Read(SceneObject o, float alpha)
        {
            Canvas? nested = null;
            RectMask? mask = null;
            bool letsThrough = false, graphics = false, targets = false;
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                switch (components[i])
                {
                    case Canvas canvas when nested == null && !canvas.IsRemoved:
                        nested = canvas;
                        break;
                    case CanvasGroup { Enabled: true } group:
                        alpha *= group.Alpha;
                        letsThrough |= !group.BlocksRaycasts;
                        break;
                    case RectMask m when mask == null && !m.IsRemoved:
                        mask = m;
                        break;
                    case Graphic g:
                        graphics = true;
                        targets |= g.RaycastTarget;
                        break;
                }
            }
            return new ElementParts { Canvas = nested, Mask = mask, Alpha = alpha, LetsThrough = letsThrough, Graphics = graphics, Targets = targets };
        }
    }
}
