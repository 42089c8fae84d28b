/*
 * Moves one content element by writing its anchored position, in answer to drags, the wheel, code
 * and a per-frame step. CalculateOffset holds the rule for the ends: it takes both boxes from
 * Bounds, in view space, and returns the correction that brings the content back inside.
 * OnBeginDrag stores the start values that OnDrag works from. During a drag OnLateUpdate measures
 * the velocity; afterwards it spends it as coasting, or springs the content back. These moves go
 * through SetContentPosition, which drops disabled axes, while setting a normalized position
 * writes directly.
 */
using System.Numerics;

namespace TetherArena.Engine.UI;

/// <summary>
/// A viewport over one larger content element that the player drags along its enabled axis,
/// with inertia after release, and clamping or springing back at the ends.
/// </summary>
/// <remarks>
/// Lifecycle: drags arrive through <see cref="OnBeginDrag"/>, <see cref="OnDrag"/> and
/// <see cref="OnEndDrag"/> (a subclass extends them, calling the base); every frame after the
/// late updates of the game the free movement runs on unscaled time: the velocity decays by
/// <see cref="DecelerationRate"/> per second, and the content returns inside the ends.
/// <see cref="Velocity"/> is in content units per second and reads zero at rest.
/// </remarks>
public class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Scratch space that Bounds overwrites on every call, so repeated measuring allocates no new
    /// array.
    /// </summary>
    private readonly Vector3[] _corners = new Vector3[4];

    /// <summary>
    /// In the view's local space. OnDrag adds the pointer's whole travel from here to
    /// _contentStartPosition, so no error builds up between drag events.
    /// </summary>
    private Vector2 _pointerStartLocal;
    private Vector2 _contentStartPosition;
    /// <summary>
    /// Where the content stood after the last late update, for measuring drag velocity; meaningful
    /// only while _hasPrev is true.
    /// </summary>
    private Vector2 _prevPosition;
    private bool _hasPrev;

    public RectTransform? Content { get; set; }

    /// <summary>The visible area; the scroll rect's own rectangle when not set.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; }

    public bool Vertical { get; set; } = true;

    /// <summary>
    /// Elastic lets a drag pass the ends, Clamped stops at them, and Unrestricted makes
    /// CalculateOffset return zero, so no end applies.
    /// </summary>
    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds the content takes to spring back (elastic movement).</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>The fraction of the velocity left after one second of free movement.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Content units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    public Vector2 Velocity { get; set; }

    public bool IsDragging { get; private set; }

    /// <summary>Runs with the normalized position whenever the content moved.</summary>
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>(0, 0) shows the content's lower-left end, (1, 1) its upper-right end.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            // Each axis that moves raises OnValueChanged separately, so listeners may run twice,
            // the first time with the vertical position still old.
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    /// <summary>
    /// Null when no viewport is set and the object's transform is not a RectTransform, so callers
    /// test it before measuring.
    /// </summary>
    private RectTransform? ViewRect => Viewport ?? SceneObject.Transform as RectTransform;

    /// <summary>Stops the free movement.</summary>
    public void StopMovement() => Velocity = Vector2.Zero;

    /// <summary>
    /// Halts coasting content without waiting for a drag to begin; an elastic return goes on, as it
    /// depends on the offset too.
    /// </summary>
    void IInitializePotentialDragHandler.OnInitializePotentialDrag(PointerEventData e) => Velocity = Vector2.Zero;

    void IBeginDragHandler.OnBeginDrag(PointerEventData e) => OnBeginDrag(e);

    void IDragHandler.OnDrag(PointerEventData e) => OnDrag(e);

    void IEndDragHandler.OnEndDrag(PointerEventData e) => OnEndDrag(e);

    void IScrollHandler.OnScroll(PointerEventData e) => OnScroll(e);

    protected virtual void OnBeginDrag(PointerEventData e)
    {
        var view = ViewRect;
        if (!IsActiveAndEnabled || Content == null || view == null)
        {
            return;
        }
        Velocity = Vector2.Zero;
        // From the press point, so the content stays under the finger despite the drag threshold.
        view.ScreenPointToLocal(e.PressPosition, out _pointerStartLocal);
        _contentStartPosition = Content.AnchoredPosition;
        IsDragging = true;
    }

    protected virtual void OnDrag(PointerEventData e)
    {
        var view = ViewRect;
        if (!IsDragging || Content == null || view == null || !view.ScreenPointToLocal(e.Position, out var local))
        {
            return;
        }
        var delta = local - _pointerStartLocal;
        var position = _contentStartPosition + delta;
        // The argument is the move still to be made, because Bounds measures the content where it
        // stands now.
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        // Puts the content exactly at the end it passed; elastic movement then gives back a damped
        // part of the overshoot.
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            var viewSize = view.Rect.Size;
            if (offset.X != 0)
            {
                position.X -= RubberDelta(offset.X, viewSize.X);
            }
            if (offset.Y != 0)
            {
                position.Y -= RubberDelta(offset.Y, viewSize.Y);
            }
        }
        SetContentPosition(position);
    }

    protected virtual void OnEndDrag(PointerEventData e) => IsDragging = false;

    protected virtual void OnScroll(PointerEventData e)
    {
        if (Content == null || !IsActiveAndEnabled)
        {
            return;
        }
        var d = e.ScrollDelta * ScrollSensitivity;
        // Y points up, so a positive wheel delta lowers the content: 1 gives -60 at the default
        // sensitivity. Without vertical scrolling the same delta moves it sideways.
        var move = Vertical ? new Vector2(0, -d.Y) : new Vector2(d.Y, 0);
        var position = Content.AnchoredPosition + move;
        if (MovementType != MovementType.Unrestricted)
        {
            position += CalculateOffset(position - Content.AnchoredPosition);
        }
        SetContentPosition(position);
    }

    /// <summary>
    /// Forgetting the previous position keeps a move made while disabled from counting as drag
    /// velocity later.
    /// </summary>
    protected internal override void OnDisabled()
    {
        IsDragging = false;
        Velocity = Vector2.Zero;
        _hasPrev = false;
    }

    protected internal override void OnLateUpdate()
    {
        if (Content == null || ViewRect == null)
        {
            return;
        }
        var dt = Host.Time.UnscaledDeltaTime;
        if (dt <= 0f)
        {
            return;
        }
        var offset = CalculateOffset(Vector2.Zero);
        // A nonzero offset is enough to run this, so content left outside its ends returns even
        // from rest.
        if (!IsDragging && (offset != Vector2.Zero || Velocity != Vector2.Zero))
        {
            var position = Content.AnchoredPosition;
            var velocity = Velocity;
            for (var axis = 0; axis < 2; axis++)
            {
                var off = Get(offset, axis);
                // Only an axis outside its ends is sprung; inside them elastic content coasts like
                // the other types.
                if (MovementType == MovementType.Elastic && off != 0)
                {
                    var speed = Get(velocity, axis);
                    var p = Get(position, axis);
                    p = SmoothDamp(p, p + off, ref speed, Elasticity, dt);
                    if (MathF.Abs(speed) < 1f)
                    {
                        speed = 0;
                    }
                    if (MathF.Abs(off) < 0.01f)
                    {
                        p += off;
                        speed = 0;
                    }
                    position = With(position, axis, p);
                    velocity = With(velocity, axis, speed);
                }
                else if (Inertia)
                {
                    // Raising the rate to the power of dt makes the decay independent of frame
                    // rate: at 0.135, a velocity of 1000 is 135 after one second. Below 1 it is
                    // cut to zero, since decay alone would only approach it.
                    var v = Get(velocity, axis) * MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1f)
                    {
                        v = 0;
                    }
                    velocity = With(velocity, axis, v);
                    position = With(position, axis, Get(position, axis) + v * dt);
                }
                else
                {
                    velocity = With(velocity, axis, 0);
                }
            }
            if (!Horizontal)
            {
                velocity.X = 0;
            }
            if (!Vertical)
            {
                velocity.Y = 0;
            }
            if (MovementType == MovementType.Clamped)
            {
                // The step is not written yet, so it is checked as a delta. Hitting an end stops
                // that axis while the other may coast on.
                var clamp = CalculateOffset(position - Content.AnchoredPosition);
                position += clamp;
                if (clamp.X != 0)
                {
                    velocity.X = 0;
                }
                if (clamp.Y != 0)
                {
                    velocity.Y = 0;
                }
            }
            Velocity = velocity;
            SetContentPosition(position);
        }
        if (IsDragging && Inertia && _hasPrev)
        {
            var newVelocity = (Content.AnchoredPosition - _prevPosition) / dt;
            // Smooths the measurement: at 60 frames per second about a sixth of the new value is
            // taken in per frame, and all of it from 0.1 seconds up. Holding the pointer still
            // lets the velocity fade before release.
            Velocity = Vector2.Lerp(Velocity, newVelocity, MathF.Min(1f, dt * 10f));
        }
        _prevPosition = Content.AnchoredPosition;
        _hasPrev = true;
    }

    /// <summary>
    /// Moves the content at once (on the enabled axes, within its ends) so that
    /// <paramref name="target"/>, an element inside it, lies wholly in view; the keyboard focus
    /// uses it to follow the focused entry.
    /// </summary>
    public void ScrollIntoView(RectTransform target)
    {
        var view = ViewRect;
        var parent = Content?.ParentRectTransform;
        if (Content == null || view == null || parent == null)
        {
            return;
        }
        var t = target.WorldRect;
        var v = view.WorldRect;
        var shift = Vector2.Zero;
        // A target sticking out on both sides is aligned by its left edge, and vertically by its
        // top, because those are tested first.
        if (Horizontal)
        {
            shift.X = t.X < v.X ? v.X - t.X : t.XMax > v.XMax ? v.XMax - t.XMax : 0f;
        }
        if (Vertical)
        {
            shift.Y = t.YMax > v.YMax ? v.YMax - t.YMax : t.Y < v.Y ? v.Y - t.Y : 0f;
        }
        var scale = parent.LossyScale;
        if (shift == Vector2.Zero || scale.X == 0f || scale.Y == 0f)
        {
            return;
        }
        // The shift is in world units and the anchored position in the parent's, so 50 under a
        // scale of 2 becomes 25.
        var position = Content.AnchoredPosition + new Vector2(shift.X / scale.X, shift.Y / scale.Y);
        position += CalculateOffset(position - Content.AnchoredPosition);
        StopMovement();
        SetContentPosition(position);
    }

    /// <summary>Moves the content along the enabled axes only.</summary>
    protected void SetContentPosition(Vector2 position)
    {
        if (Content == null)
        {
            return;
        }
        var current = Content.AnchoredPosition;
        if (!Horizontal)
        {
            position.X = current.X;
        }
        if (!Vertical)
        {
            position.Y = current.Y;
        }
        // An unchanged position raises no event; otherwise the write comes first, so listeners get
        // the new normalized position.
        if (position != current)
        {
            Content.AnchoredPosition = position;
            OnValueChanged.Invoke(NormalizedPosition);
        }
    }

    /// <summary>The content's box and the view's box, both in the view's local space.</summary>
    private (Rect Content, Rect View) Bounds()
    {
        var view = ViewRect!;
        var viewRect = view.Rect;
        var corners = _corners;
        Content!.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var l = view.InverseTransformPoint(c);
            min = Vector2.Min(min, new Vector2(l.X, l.Y));
            max = Vector2.Max(max, new Vector2(l.X, l.Y));
        }
        // Content smaller than the view counts as the view's size, placed around its pivot.
        var size = max - min;
        var center = (min + max) * 0.5f;
        var pivot = Content.Pivot;
        // Growing the box around the pivot decides where small content rests. Content 100 high at
        // the top of a 400 high view, with pivot y 1, has its centre 150 too high; 300 * 0.5
        // removes that, the boxes coincide and no correction follows.
        var excess = viewRect.Size - size;
        if (excess.X > 0)
        {
            center.X -= excess.X * (pivot.X - 0.5f);
            size.X = viewRect.Width;
        }
        if (excess.Y > 0)
        {
            center.Y -= excess.Y * (pivot.Y - 0.5f);
            size.Y = viewRect.Height;
        }
        return (new Rect(center.X - size.X * 0.5f, center.Y - size.Y * 0.5f, size.X, size.Y), viewRect);
    }

    /// <summary>How far the content must move (after moving by <paramref name="delta"/>) to lie inside the ends.</summary>
    protected Vector2 CalculateOffset(Vector2 delta)
    {
        if (MovementType == MovementType.Unrestricted || Content == null || ViewRect == null)
        {
            return Vector2.Zero;
        }
        var (content, view) = Bounds();
        var offset = Vector2.Zero;
        var min = content.Min + delta;
        var max = content.Max + delta;
        // Bounds has grown the content to at least the view's size, so only one side of an axis
        // can show a gap. With a view from 0 to 400 and the content's top at 350, the offset is
        // +50.
        if (Horizontal)
        {
            if (min.X > view.X)
            {
                offset.X = view.X - min.X;
            }
            else if (max.X < view.XMax)
            {
                offset.X = view.XMax - max.X;
            }
        }
        if (Vertical)
        {
            if (max.Y < view.YMax)
            {
                offset.Y = view.YMax - max.Y;
            }
            else if (min.Y > view.Y)
            {
                offset.Y = view.Y - min.Y;
            }
        }
        return offset;
    }

    private float GetNormalized(int axis)
    {
        if (Content == null || ViewRect == null)
        {
            return 0f;
        }
        var (content, view) = Bounds();
        var hidden = Get(content.Size, axis) - Get(view.Size, axis);
        // Content that fits leaves no range to divide by, so the answer is only which side of the
        // view's edge its own lies on.
        if (hidden <= 0.0001f)
        {
            return Get(view.Min, axis) > Get(content.Min, axis) ? 1f : 0f;
        }
        // With 600 units hidden, a content edge 150 before the view's gives 0.25. An elastic
        // overshoot reads below 0 or above 1.
        return (Get(view.Min, axis) - Get(content.Min, axis)) / hidden;
    }

    /// <summary>
    /// Inverts GetNormalized by finding where the content's lower or left edge must stand, then
    /// stops that axis. The value is not limited to 0 to 1, and the axis moves even when Horizontal
    /// or Vertical is off for it.
    /// </summary>
    private void SetNormalized(float value, int axis)
    {
        if (Content == null || ViewRect == null)
        {
            return;
        }
        var (content, view) = Bounds();
        var hidden = Get(content.Size, axis) - Get(view.Size, axis);
        var wantedMin = Get(view.Min, axis) - value * hidden;
        var move = wantedMin - Get(content.Min, axis);
        if (MathF.Abs(move) < 0.001f)
        {
            return;
        }
        var p = Content.AnchoredPosition;
        Content.AnchoredPosition = With(p, axis, Get(p, axis) + move);
        Velocity = With(Velocity, axis, 0);
        OnValueChanged.Invoke(NormalizedPosition);
    }

    /// <summary>
    /// Shortens an overshoot, keeping its sign, to a length that approaches the view's size without
    /// reaching it: in a view of 400, 100 becomes about 48 and 400 about 142.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>
    /// Steps a critically damped spring and updates the velocity in place. From rest at 0 toward
    /// 100, a smooth time of 0.1 and a step of 0.02 give about 6.2 and a velocity near 536.
    /// </summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // Keeps an elasticity of zero from dividing by zero.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var result = target + (change + temp) * exp;
        // True when the step reached or passed the target from either side; it then ends exactly
        // there with zero velocity.
        if (target - current > 0 == result > target)
        {
            result = target;
            velocity = (result - target) / dt;
        }
        return result;
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };
}
