using System.Numerics;
using TetherArena.Engine.Input;

namespace TetherArena.Engine.UI;

/// <summary>
/// Turns the mouse and the touches of <see cref="GameHost.Input"/> into interface events, once
/// per frame in the input phase (before the frame updates).
/// </summary>
/// <remarks>
/// A press goes to the topmost graphic that catches presses, then up its ancestors to the first
/// object with a handler for each event (press, release, click, drag). A drag begins once the
/// pointer has moved <see cref="DragThreshold"/> pixels from where it was pressed; from then on
/// no click follows that press. An element takes one pointer at a time: a second finger pressing
/// an element already held gets nothing from it. Touches take precedence: the mouse drives the
/// pointer -1 only while no finger is down (desktop hosts report the held left button as touch 0).
/// </remarks>
public sealed class EventSystem : EngineModule
{
    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private readonly Dictionary<SceneObject, int> _held = new(ReferenceEqualityComparer.Instance);
    private readonly List<SceneObject> _hovered = new();
    private readonly List<int> _gone = new();
    private readonly List<SceneObject> _chain = new();
    private readonly PointerEventData _hover = new() { PointerId = -1 };
    private CanvasModule? _canvases;
    private FocusNavigator? _navigator;

    /// <summary>Pixels a pressed pointer must move before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The selected element (the last one pressed that can be selected, such as an input field).</summary>
    public SceneObject? CurrentSelected { get; private set; }

    /// <summary>The pointers pressed now, by id.</summary>
    public IReadOnlyDictionary<int, PointerEventData> Pressed => _pointers;

    private CanvasModule Canvases => _canvases ??= Host.Module<CanvasModule>();

    /// <summary>The keyboard and gamepad side of the interface (focus, presses, the back request).</summary>
    public FocusNavigator Navigator => _navigator ??= Host.Module<FocusNavigator>();

    /// <summary>The topmost graphic that catches presses at a screen point (pixels, lower-left origin).</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        Canvases.UpdateLayout();
        return Canvases.Raycast(screenPoint);
    }

    /// <summary>Whether a screen point is over an interface element that catches presses (or an immediate-mode window).</summary>
    public bool IsPointerOverUi(Vector2 screenPoint) =>
        Raycast(screenPoint) != null || (Host.FindModule<ImmediateGui>()?.HitTest(ToTopLeft(screenPoint)) ?? false);

    /// <summary>
    /// Whether the pointer (-1 the mouse, 0 and up a finger id) is over the interface, or pressed
    /// one of its elements: game input ignores such pointers.
    /// </summary>
    public bool IsPointerOverUi(int pointerId = -1)
    {
        if (_pointers.TryGetValue(pointerId, out var e) && e.RawPointerPress != null)
        {
            return true;
        }
        if (pointerId < 0)
        {
            return IsPointerOverUi(Host.Input.MousePosition);
        }
        foreach (var t in Host.Input.Touches)
        {
            if (t.FingerId == pointerId)
            {
                return IsPointerOverUi(t.Position);
            }
        }
        return false;
    }

    /// <summary>Whether a pointer now holds the element (it took that pointer's press, click or drag and the pointer is still down).</summary>
    public bool IsHeldByPointer(SceneObject obj) => _held.ContainsKey(obj);

    /// <summary>Makes an element the selected one, telling the old and new ones.</summary>
    public void SetSelected(SceneObject? obj)
    {
        if (ReferenceEquals(obj, CurrentSelected))
        {
            return;
        }
        var old = CurrentSelected;
        CurrentSelected = obj;
        var e = new PointerEventData();
        if (old != null)
        {
            Execute<IDeselectHandler>(old, e, static (h, d) => h.OnDeselect(d));
        }
        if (obj != null)
        {
            Execute<ISelectHandler>(obj, e, static (h, d) => h.OnSelect(d));
        }
    }

    private readonly List<List<Component>> _executeBuffers = new();
    private int _executeDepth;

    protected internal override void ProcessInput()
    {
        Canvases.UpdateLayout();
        var input = Host.Input;
        var touches = input.Touches;
        var anyTouchPointer = false;
        foreach (var id in _pointers.Keys)
        {
            if (id >= 0)
            {
                anyTouchPointer = true;
                break;
            }
        }
        if (touches.Count > 0 || anyTouchPointer)
        {
            if (_pointers.ContainsKey(-1))
            {
                Release(_pointers[-1], _pointers[-1].Position);
            }
            ProcessTouches(touches);
        }
        else
        {
            ProcessMouse(input);
        }
        ProcessHover(input, touches.Count > 0);
        if (input.ScrollDelta != 0)
        {
            var target = Raycast(input.MousePosition)?.SceneObject;
            var handler = FindHandler<IScrollHandler>(target);
            if (handler != null)
            {
                var e = new PointerEventData { PointerId = -1, Position = input.MousePosition, ScrollDelta = new Vector2(0, input.ScrollDelta) };
                Execute<IScrollHandler>(handler, e, static (h, d) => h.OnScroll(d));
            }
        }
        Navigator.Process();
    }

    private void ProcessTouches(ListView<Touch> touches)
    {
        foreach (var t in touches)
        {
            if (!_pointers.TryGetValue(t.FingerId, out var e))
            {
                e = Press(t.FingerId, t.Position);
            }
            else
            {
                Move(e, t.Position);
            }
            if (t.Phase == TouchPhase.Ended)
            {
                Release(e, t.Position);
            }
        }
        _gone.Clear();
        foreach (var (id, e) in _pointers)
        {
            if (id < 0)
            {
                continue;
            }
            var present = false;
            foreach (var t in touches)
            {
                if (t.FingerId == id)
                {
                    present = true;
                    break;
                }
            }
            if (!present)
            {
                _gone.Add(id);
            }
        }
        foreach (var id in _gone)
        {
            if (_pointers.TryGetValue(id, out var e))
            {
                Release(e, e.Position);
            }
        }
    }

    private void ProcessMouse(InputState input)
    {
        var pressed = _pointers.TryGetValue(-1, out var e);
        if (input.MouseHeld && !pressed)
        {
            Press(-1, input.MousePosition);
        }
        else if (pressed && input.MouseHeld)
        {
            Move(e!, input.MousePosition);
        }
        else if (pressed)
        {
            Move(e!, input.MousePosition);
            Release(e!, input.MousePosition);
        }
    }

    private PointerEventData Press(int id, Vector2 position)
    {
        var e = new PointerEventData
        {
            PointerId = id,
            Position = position,
            PressPosition = position,
            EligibleForClick = true,
        };
        _pointers[id] = e;
        if (Host.FindModule<ImmediateGui>()?.HitTest(ToTopLeft(position)) == true)
        {
            // The immediate-mode windows lie over the interface.
            return e;
        }
        var target = Canvases.Raycast(position)?.SceneObject;
        e.RawPointerPress = target;
        e.PointerCurrent = target;

        var selectable = FindHandler<ISelectHandler>(target);
        SetSelected(selectable);

        var press = Free(FindHandler<IPointerDownHandler>(target), id);
        if (press != null)
        {
            e.PointerPress = press;
            Hold(press, id);
            Execute<IPointerDownHandler>(press, e, static (h, d) => h.OnPointerDown(d));
        }
        var click = Free(FindHandler<IPointerClickHandler>(target), id);
        if (click != null)
        {
            e.PointerClick = click;
            e.PointerPress ??= click;
            Hold(click, id);
        }
        var drag = Free(FindHandler<IDragHandler>(target), id);
        if (drag != null)
        {
            e.PointerDrag = drag;
            Hold(drag, id);
            Execute<IInitializePotentialDragHandler>(drag, e, static (h, d) => h.OnInitializePotentialDrag(d));
        }
        return e;
    }

    private void Move(PointerEventData e, Vector2 position)
    {
        e.Delta = position - e.Position;
        e.Position = position;
        if (!e.IsDragging && Vector2.Distance(position, e.PressPosition) >= DragThreshold)
        {
            e.EligibleForClick = false;
            if (e.PointerDrag != null)
            {
                e.IsDragging = true;
                if (e.PointerPress != null && !ReferenceEquals(e.PointerPress, e.PointerDrag))
                {
                    // The drag takes over: the pressed control lets go.
                    Execute<IPointerUpHandler>(e.PointerPress, e, static (h, d) => h.OnPointerUp(d));
                    Unhold(e.PointerPress, e.PointerId);
                    e.PointerPress = null;
                }
                Execute<IBeginDragHandler>(e.PointerDrag, e, static (h, d) => h.OnBeginDrag(d));
            }
        }
        if (e.IsDragging && e.PointerDrag != null && e.Delta != Vector2.Zero)
        {
            Execute<IDragHandler>(e.PointerDrag, e, static (h, d) => h.OnDrag(d));
        }
    }

    private void Release(PointerEventData e, Vector2 position)
    {
        e.Delta = position - e.Position;
        e.Position = position;
        _pointers.Remove(e.PointerId);
        var target = e.RawPointerPress != null ? Canvases.Raycast(position)?.SceneObject : null;
        e.PointerCurrent = target;
        if (e.PointerPress != null)
        {
            Execute<IPointerUpHandler>(e.PointerPress, e, static (h, d) => h.OnPointerUp(d));
        }
        if (e.EligibleForClick && e.PointerClick != null && ReferenceEquals(FindHandler<IPointerClickHandler>(target), e.PointerClick))
        {
            Execute<IPointerClickHandler>(e.PointerClick, e, static (h, d) => h.OnPointerClick(d));
        }
        if (e.IsDragging && e.PointerDrag != null)
        {
            Execute<IEndDragHandler>(e.PointerDrag, e, static (h, d) => h.OnEndDrag(d));
        }
        e.IsDragging = false;
        foreach (var o in new[] { e.PointerPress, e.PointerClick, e.PointerDrag })
        {
            if (o != null)
            {
                Unhold(o, e.PointerId);
            }
        }
    }

    private void ProcessHover(InputState input, bool touching)
    {
        SceneObject? target = null;
        if (!touching)
        {
            target = Canvases.Raycast(input.MousePosition)?.SceneObject;
        }
        _hover.Position = input.MousePosition;
        // Leave what is no longer under the mouse (deepest first), then enter the new chain (top down).
        var chain = _chain;
        chain.Clear();
        for (var o = target; o != null; o = o.Parent)
        {
            chain.Add(o);
        }
        for (var i = 0; i < _hovered.Count; i++)
        {
            var o = _hovered[i];
            if (!chain.Contains(o))
            {
                Execute<IPointerExitHandler>(o, _hover, static (h, d) => h.OnPointerExit(d));
            }
        }
        for (var i = chain.Count - 1; i >= 0; i--)
        {
            if (!_hovered.Contains(chain[i]))
            {
                Execute<IPointerEnterHandler>(chain[i], _hover, static (h, d) => h.OnPointerEnter(d));
            }
        }
        _hovered.Clear();
        _hovered.AddRange(chain);
    }

    private SceneObject? Free(SceneObject? obj, int pointerId) => obj != null && IsHeldByOther(obj, pointerId) ? null : obj;

    private bool IsHeldByOther(SceneObject obj, int pointerId) => _held.TryGetValue(obj, out var holder) && holder != pointerId;

    private void Hold(SceneObject obj, int pointerId) => _held[obj] = pointerId;

    private void Unhold(SceneObject obj, int pointerId)
    {
        if (_held.TryGetValue(obj, out var holder) && holder == pointerId)
        {
            _held.Remove(obj);
        }
    }

    /// <summary>The first object from <paramref name="start"/> upward with an active, enabled handler of type T.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var o = start; o != null; o = o.Parent)
        {
            if (!o.ActiveInHierarchy || o.IsDestroyed)
            {
                continue;
            }
            foreach (var c in o.Components)
            {
                if (c is T && c.IsActiveAndEnabled)
                {
                    return o;
                }
            }
        }
        return null;
    }

    private void Execute<T>(SceneObject obj, PointerEventData e, Action<T, PointerEventData> call) where T : class
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy)
        {
            return;
        }
        // A copy, since a handler may add or remove components; one buffer per nesting depth
        // (a handler may send another event), kept for the next event.
        if (_executeDepth == _executeBuffers.Count)
        {
            _executeBuffers.Add(new List<Component>());
        }
        var components = _executeBuffers[_executeDepth++];
        foreach (var c in obj.Components)
        {
            components.Add(c);
        }
        try
        {
            foreach (var c in components)
            {
                if (c is T handler && c.IsActiveAndEnabled)
                {
                    try
                    {
                        call(handler, e);
                    }
                    catch (Exception ex)
                    {
                        Host.Log.Exception(ex);
                    }
                }
            }
        }
        finally
        {
            components.Clear();
            _executeDepth--;
        }
    }

    private Vector2 ToTopLeft(Vector2 screenPoint) => new(screenPoint.X, Host.Input.ScreenHeight - screenPoint.Y);
}
