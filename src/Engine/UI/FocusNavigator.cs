using System.Numerics;
using TetherArena.Engine.Input;
using TetherArena.Engine.Rendering;

namespace TetherArena.Engine.UI;

/// <summary>
/// Drives the interface without a pointer: Tab / Shift+Tab, the arrow keys and the gamepad's
/// pad move the focus between the controls a pointer could press right now; Enter (or the pad's
/// A or Start) presses the focused control. Left and right change a focused slider;
/// an open drop-down list takes up, down, Enter and Escape for its entries; a text field reached
/// by the keys starts editing (Enter or Escape end the edit; Tab, up, down and the pad's cross move on).
/// The keys and buttons named here are the defaults: the navigator takes the Navigate and
/// Submit actions (<see cref="InputActions"/>) that nothing above it took, and reads their
/// keys from the input's one table (<see cref="InputState.Bindings"/>). Back is not the
/// navigator's, except for an open list or an edited field.
/// </summary>
/// <remarks>
/// Lifecycle: made by the <see cref="EventSystem"/>, which runs <see cref="Process"/> at the end
/// of its input phase, after the pointers (it notes whether the pointer was used). It joins the
/// host's actions twice: at <see cref="ActionLayer.Focus"/>, under everything, for the Navigate
/// and Submit nobody else took, and at <see cref="ActionLayer.Popup"/>, over every dialog, for
/// the keys an open list or an edited field uses. The ring is added to the draw list in the
/// drawing phase. A control counts as reachable when a press at its centre (or at one of four points
/// around it) would land on it: a dialog's backdrop therefore keeps the focus inside the dialog,
/// and a control clipped out of a list is skipped. The focus is the event system's selected
/// object. The gold ring shows only once a key was used and hides again when the mouse or a
/// finger is used. While the ring shows, a focus that stops being reachable (a dialog opened
/// over it, its view closed) moves back to the last reachable control it came from, or to the
/// first control in reading order.
/// </remarks>
public sealed class FocusNavigator : EngineModule, IActionHandler<InputAction>
{
    /// <summary>Above every canvas (their layers are clamped below this), under the immediate-mode pass.</summary>
    private const int RingLayer = DrawList.DebugLayer - 1;

    private const float RepeatDelay = 0.45f;
    private const float RepeatInterval = 0.09f;
    private const float StickThreshold = 0.6f;
    private const int HistoryLength = 8;

    private readonly List<Selectable> _history = new();
    private EventSystem? _events;
    private CanvasModule? _canvases;
    private Vector2 _lastMouse;
    private bool _mouseKnown;
    private bool _ringHiddenByClaim;
    private bool _keysHeldLastFrame;
    private bool _pointerUsed;
    private long _keysFrame = -1;
    private NavigationDirection? _heldDirection;
    private float _heldFor;
    private float _repeatClock;

    // Directions held down before the current screen appeared (or while the game held the
    // arrows): they move nothing until they are let go.
    private readonly HashSet<Key> _staleKeys = new();
    private readonly HashSet<GamepadButton> _staleButtons = new();
    private bool _staleStick;

    /// <summary>The directions in the order their bindings are read (the first held or pressed wins).</summary>
    private static readonly NavigationDirection[] ReadOrder =
        [NavigationDirection.Up, NavigationDirection.Down, NavigationDirection.Left, NavigationDirection.Right];

    /// <summary>The Navigate action's binding of a direction (read every frame: no list is built for it).</summary>
    private static DirectionBinding BindingOf(InputBindings b, NavigationDirection direction) => direction switch
    {
        NavigationDirection.Up => b.Navigate.Up,
        NavigationDirection.Down => b.Navigate.Down,
        NavigationDirection.Left => b.Navigate.Left,
        _ => b.Navigate.Right,
    };

    /// <summary>Whether the keys drive the interface at all (on by default).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Whether the focus ring shows: after a navigation key, until the pointer is used.</summary>
    public bool RingVisible { get; private set; }

    /// <summary>The focused control (the event system's selected object, when it is a control).</summary>
    public Selectable? Focused => Events.CurrentSelected?.GetComponent<Selectable>();

    public Color RingColor { get; set; } = new(1f, 0.8f, 0.2f);

    /// <summary>Ring thickness in reference pixels (scaled like the canvas).</summary>
    public float RingThickness { get; set; } = 5f;

    /// <summary>How far the ring lies outside the control, in reference pixels.</summary>
    public float RingOutset { get; set; } = 6f;

    /// <summary>
    /// Whether the game holds the keys it steers with in this frame: a handler took Steer in
    /// this frame's delivery (<see cref="InputActions.WasTaken"/>). Its keys and the stick then
    /// leave the interface alone (with the defaults the arrows and the stick), while Tab, the
    /// pad's cross, Enter, Start and the back keys still work. Known from the delivery on, so
    /// it does not depend on the order of the components' calls.
    /// </summary>
    public bool GameHoldsKeys => Host.Actions.WasTaken(InputAction.Steer);

    private EventSystem Events => _events ??= Host.Module<EventSystem>();

    private CanvasModule Canvases => _canvases ??= Host.Module<CanvasModule>();

    protected override void OnAttached()
    {
        Host.Actions.Add(this, ActionLayer.Focus);
        Host.Actions.Add(new PopupKeys(this), ActionLayer.Popup);
    }

    /// <summary>Focuses a control (null: none) and shows the ring when <paramref name="showRing"/>.</summary>
    public void Focus(Selectable? selectable, bool showRing = true)
    {
        var current = Focused;
        if (current != null && current != selectable)
        {
            Remember(current);
        }
        Events.SetSelected(selectable?.SceneObject);
        if (showRing)
        {
            RingVisible = selectable != null;
            if (selectable != null && selectable.SceneObject.Transform is RectTransform rt)
            {
                // An entry at the edge of a list comes wholly into view, and the next one shows.
                selectable.GetComponentInParent<ScrollRect>()?.ScrollIntoView(rt);
            }
            if (selectable is InputField field)
            {
                // Reached by the keys, a field takes the typing at once; Tab leaves it.
                field.ActivateInputField();
            }
        }
    }

    /// <summary>
    /// A new screen or dialog appeared: the direction keys, pad buttons and stick held now do
    /// nothing on it until they are let go (an arrow held at the end of a match must not walk
    /// the end screen's buttons).
    /// </summary>
    public void ForgetHeldKeys()
    {
        var input = Host.Input;
        var pad = input.Gamepad;
        foreach (var d in ReadOrder)
        {
            var (key, button) = BindingOf(input.Bindings, d);
            if (input.IsHeld(key))
            {
                _staleKeys.Add(key);
            }
            if (button is { } b && pad.IsHeld(b))
            {
                _staleButtons.Add(b);
            }
        }
        _staleStick = pad.IsConnected && pad.LeftStick.Length() >= StickThreshold;
        _heldDirection = null;
    }

    /// <summary>
    /// A screen or dialog under <paramref name="root"/> opens afresh: the focus leaves the
    /// controls of its last opening, and they leave the focus's history, so the focus starts
    /// where its reading order starts (a question's safe answer), not on the button pressed
    /// last time.
    /// </summary>
    public void ForgetFocusIn(SceneObject root)
    {
        _history.RemoveAll(h => !Component.Exists(h) || IsWithin(h.SceneObject, root));
        if (Focused is { } focused && IsWithin(focused.SceneObject, root))
        {
            Events.SetSelected(null);
        }
    }

    /// <summary>Shows the ring as a navigation key would (the game does when a key opened or closed a dialog).</summary>
    public void ShowRing() => RingVisible = true;

    /// <summary>Hides the ring until the next navigation key (the focus stays).</summary>
    public void HideRing() => RingVisible = false;

    /// <summary>
    /// Whether a press at the control would land on it now (interactable, shown, not covered),
    /// or would once its scroll list is scrolled to it (an entry scrolled out of an uncovered
    /// list: focusing it scrolls it into view).
    /// </summary>
    public bool IsReachable(Selectable? selectable) =>
        selectable != null && Component.Exists(selectable) && selectable.IsInteractable()
        && (IsUncovered(selectable.SceneObject) || IsScrolledAway(selectable));

    // An entry of a list's content that lies (partly) outside the list's viewport, while a press
    // on the viewport itself would land on the list.
    private bool IsScrolledAway(Selectable selectable)
    {
        var obj = selectable.SceneObject;
        if (!obj.ActiveInHierarchy || obj.Transform is not RectTransform rt)
        {
            return false;
        }
        var list = selectable.GetComponentInParent<ScrollRect>();
        var viewport = list?.Viewport ?? list?.SceneObject.Transform as RectTransform;
        if (list == null || viewport == null || list.Content == null || !IsWithin(obj, list.Content.SceneObject))
        {
            return false;
        }
        var v = viewport.WorldRect;
        var r = rt.WorldRect;
        var inside = r.X >= v.X - 0.5f && r.Y >= v.Y - 0.5f && r.XMax <= v.XMax + 0.5f && r.YMax <= v.YMax + 0.5f;
        return !inside && IsUncovered(viewport.SceneObject);
    }

    /// <summary>Whether a press at an interface object (its centre or four points around it) would land on it or its children now.</summary>
    public bool IsUncovered(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed || !obj.ActiveInHierarchy || obj.Transform is not RectTransform rt)
        {
            return false;
        }
        if (!KeepsUncovered)
        {
            return WorkOutUncovered(obj, rt);
        }
        // The keyboard steering asks this of the stick every frame, each time five walks over
        // the interface: the last answer is kept while nothing a walk could meet has changed
        // (see PressChanges). Counts read before the walks, so a change during them is seen next time.
        var key = new UncoveredKey(obj, PressTargets.Changes, PressChanges.Count, Host.Input.ScreenWidth, Host.Input.ScreenHeight);
        if (key != _uncoveredKey)
        {
            _uncovered = WorkOutUncovered(obj, rt);
            _uncoveredKey = key;
        }
        return _uncovered;
    }

    /// <summary>
    /// Whether <see cref="IsUncovered"/> keeps its last answer while nothing changed (on; off walks
    /// every time, the reference the kept answer is checked against).
    /// </summary>
    internal bool KeepsUncovered { get; set; } = true;

    private readonly record struct UncoveredKey(SceneObject Of, long Targets, long Changes, int ScreenWidth, int ScreenHeight);

    private UncoveredKey _uncoveredKey;
    private bool _uncovered;

    private bool WorkOutUncovered(SceneObject obj, RectTransform rt)
    {
        var r = rt.WorldRect;
        if (r.Width <= 0 || r.Height <= 0)
        {
            return false;
        }
        var input = Host.Input;
        Span<Vector2> probes = stackalloc Vector2[]
        {
            r.Center,
            new(r.X + r.Width * 0.25f, r.Y + r.Height * 0.5f),
            new(r.X + r.Width * 0.75f, r.Y + r.Height * 0.5f),
            new(r.X + r.Width * 0.5f, r.Y + r.Height * 0.25f),
            new(r.X + r.Width * 0.5f, r.Y + r.Height * 0.75f),
        };
        foreach (var p in probes)
        {
            if (p.X < 0 || p.Y < 0 || p.X >= input.ScreenWidth || p.Y >= input.ScreenHeight)
            {
                continue;
            }
            var hit = Canvases.Raycast(p);
            if (hit != null && IsWithin(hit.SceneObject, obj))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The reachable controls in reading order: rows from the top, left to right within a row.</summary>
    public List<Selectable> ReachableInOrder()
    {
        Canvases.UpdateLayout();
        var list = new List<Selectable>();
        foreach (var s in Host.Scenes.FindObjectsOfType<Selectable>())
        {
            if (IsReachable(s))
            {
                list.Add(s);
            }
        }
        SortReadingOrder(list);
        return list;
    }

    /// <summary>Moves the focus to the next (or previous) reachable control in reading order, wrapping around.</summary>
    public void Next(bool backwards = false)
    {
        var list = ReachableInOrder();
        if (list.Count == 0)
        {
            return;
        }
        var index = list.IndexOf(Focused!);
        int next;
        if (index < 0)
        {
            next = backwards ? list.Count - 1 : 0;
        }
        else
        {
            next = (index + (backwards ? -1 : 1) + list.Count) % list.Count;
        }
        Focus(list[next]);
    }

    /// <summary>Moves the focus to the nearest reachable control in a direction (nothing there: it stays).</summary>
    public void Move(NavigationDirection direction)
    {
        var current = Focused;
        if (!IsReachable(current))
        {
            FocusDefault();
            return;
        }
        var from = Centre(current!);
        var dir = direction switch
        {
            NavigationDirection.Up => new Vector2(0, 1),
            NavigationDirection.Down => new Vector2(0, -1),
            NavigationDirection.Left => new Vector2(-1, 0),
            _ => new Vector2(1, 0),
        };
        // Within the focused control's group first (a list's grid), then anywhere.
        var reachable = ReachableInOrder();
        var group = current!.GetComponentInParent<FocusGroup>();
        var best = group == null ? null : Nearest(reachable, current, from, dir, group);
        best ??= Nearest(reachable, current, from, dir, null);
        if (best != null)
        {
            Focus(best);
        }
        else
        {
            RingVisible = true;
        }
    }

    // The control nearest straight ahead of <paramref name="from"/> (of one group, when given).
    private Selectable? Nearest(List<Selectable> reachable, Selectable current, Vector2 from, Vector2 dir, FocusGroup? group)
    {
        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var s in reachable)
        {
            if (s == current || (group != null && s.GetComponentInParent<FocusGroup>() != group))
            {
                continue;
            }
            if (group == null && !IsUncovered(s.SceneObject))
            {
                // An entry scrolled out of its list is reached from inside the list (or by
                // Tab), never by an arrow from elsewhere on the screen.
                continue;
            }
            var offset = Centre(s) - from;
            var along = Vector2.Dot(offset, dir);
            if (along <= 1f)
            {
                continue;
            }
            var across = MathF.Abs(offset.X * dir.Y - offset.Y * dir.X);
            if (group != null && across > along)
            {
                // Within a grid, only what lies that way more than aside (the next column,
                // the next row): a far corner of the group is not "to the right".
                continue;
            }
            // Straight ahead beats nearer but far off to the side.
            var score = along + across * 2f;
            if (score < bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        return best;
    }

    /// <summary>Presses the focused control as a click would (a drop-down opens, a field starts editing).</summary>
    public void Submit()
    {
        var s = Focused;
        if (!IsReachable(s))
        {
            FocusDefault();
            return;
        }
        RingVisible = true;
        var e = new PointerEventData { PointerId = -2, Position = Centre(s!), PressPosition = Centre(s!) };
        switch (s)
        {
            case Dropdown dropdown:
                dropdown.Show();
                break;
            case InputField field:
                field.ActivateInputField();
                break;
            case Slider:
                break;
            default:
                foreach (var c in s!.SceneObject.Components.ToArray())
                {
                    if (c is IPointerClickHandler click && c.IsActiveAndEnabled)
                    {
                        Guard(() => click.OnPointerClick(e));
                    }
                }
                break;
        }
    }

    /// <summary>Notes this frame's pointer use (called by the event system after the pointers): a used pointer hides the ring.</summary>
    internal void Process()
    {
        _pointerUsed = PointerUsed(Host.Input);
        if (_pointerUsed)
        {
            RingVisible = false;
            _ringHiddenByClaim = false;
        }
    }

    /// <summary>The Navigate and Submit that nothing above took: the focus moves or the focused control is pressed.</summary>
    bool IActionHandler<InputAction>.OnAction(InputAction action)
    {
        if (action == InputAction.Steer)
        {
            // Offered first in every frame: whether the game holds its keys is known only after it.
            return false;
        }
        NoteHeldKeys();
        if (!Enabled)
        {
            return false;
        }
        switch (action)
        {
            case InputAction.Navigate:
                Navigate();
                return true;
            case InputAction.Submit:
                SubmitByKeys();
                return true;
            default:
                return false;
        }
    }

    // Once a frame, before the focus reads a key: the game took its keys, or gave them back.
    private void NoteHeldKeys()
    {
        var frame = Host.Time.FrameCount;
        if (_keysFrame == frame)
        {
            return;
        }
        _keysFrame = frame;
        var holds = GameHoldsKeys;
        if (holds && !_keysHeldLastFrame)
        {
            // The game takes over: the ring goes until Tab asks for it, or until the game lets
            // go of the keys (a dialog over the match, its end) while they are still in use.
            _ringHiddenByClaim = RingVisible || _ringHiddenByClaim;
            RingVisible = false;
        }
        else if (!holds && !_pointerUsed && _ringHiddenByClaim)
        {
            _ringHiddenByClaim = false;
            RingVisible = true;
        }
        _keysHeldLastFrame = holds;
    }

    // Offered last in every frame, after Back and Submit.
    private void Navigate()
    {
        var input = Host.Input;
        var pad = input.Gamepad;
        if (input.WasPressed(input.Bindings.NavigateNext))
        {
            Next(input.ShiftHeld);
        }
        var direction = ReadDirection(input, pad, leaveTheGameKeys: true);
        if (direction is { } d)
        {
            if (RingVisible && Focused is Slider slider && IsReachable(slider) && d is NavigationDirection.Left or NavigationDirection.Right)
            {
                var step = (slider.MaxValue - slider.MinValue) / 10f;
                slider.Value += d == NavigationDirection.Right ? step : -step;
            }
            else if (!IsReachable(Focused))
            {
                FocusDefault();
            }
            else if (!RingVisible)
            {
                // The first key only shows where the focus is.
                RingVisible = true;
            }
            else
            {
                Move(d);
            }
        }
        if (RingVisible && !IsReachable(Focused))
        {
            FocusFromHistory();
        }
    }

    private void SubmitByKeys()
    {
        if (!RingVisible && IsReachable(Focused))
        {
            // The first key only shows where the focus is.
            RingVisible = true;
        }
        else if (!IsReachable(Focused) && ReachableInOrder() is { Count: 1 } only)
        {
            // Nothing to choose between (a title screen's one button): Enter presses it.
            Focus(only[0]);
            Submit();
        }
        else
        {
            Submit();
        }
    }

    /// <summary>
    /// Over every dialog: while a text field is being edited or a drop-down list is open, the
    /// Navigate, Submit and Back actions are theirs.
    /// </summary>
    private sealed class PopupKeys(FocusNavigator navigator) : IActionHandler<InputAction>
    {
        public bool OnAction(InputAction action)
        {
            if (action is not (InputAction.Navigate or InputAction.Submit or InputAction.Back))
            {
                return false;
            }
            navigator.NoteHeldKeys();
            if (!navigator.Enabled)
            {
                return false;
            }
            if (navigator.Focused is InputField { IsFocused: true } field)
            {
                navigator.EditField(field, action);
                return true;
            }
            if (navigator.OpenDropdown() is { } list)
            {
                navigator.ChooseInList(list, action);
                return true;
            }
            return false;
        }
    }

    // The field takes the typing, Enter, Escape, left and right; Tab, up, down and the pad's
    // cross leave it, the pad's B ends the edit.
    private void EditField(InputField field, InputAction action)
    {
        var input = Host.Input;
        var pad = input.Gamepad;
        if (action == InputAction.Navigate)
        {
            if (input.WasPressed(input.Bindings.NavigateNext))
            {
                field.DeactivateInputField();
                Next(input.ShiftHeld);
            }
            else if (LeavingDirection(input, pad) is { } away)
            {
                field.DeactivateInputField();
                Move(away);
            }
        }
        else if (action == InputAction.Back && input.Bindings.Back.ButtonPressed(pad))
        {
            field.DeactivateInputField();
        }
    }

    private void ChooseInList(Dropdown dropdown, InputAction action)
    {
        var input = Host.Input;
        var pad = input.Gamepad;
        RingVisible = RingVisible || input.AnyKeyPressed || pad.AnyPressed;
        switch (action)
        {
            case InputAction.Submit:
                dropdown.ChooseHighlighted();
                break;
            case InputAction.Back:
                dropdown.Hide();
                break;
            default:
                var direction = ReadDirection(input, pad, leaveTheGameKeys: false);
                if (direction == NavigationDirection.Up)
                {
                    dropdown.MoveHighlight(-1);
                }
                else if (direction == NavigationDirection.Down)
                {
                    dropdown.MoveHighlight(1);
                }
                if (input.WasPressed(input.Bindings.NavigateNext))
                {
                    dropdown.Hide();
                }
                break;
        }
    }

    protected internal override void Draw()
    {
        if (!RingVisible)
        {
            return;
        }
        var focused = Focused;
        RectTransform? target = null;
        if (OpenDropdown() is { } open && open.HighlightedItem is { } item)
        {
            target = item;
        }
        else if (focused != null && Component.Exists(focused) && focused.SceneObject.ActiveInHierarchy)
        {
            target = focused.SceneObject.Transform as RectTransform;
        }
        if (target == null)
        {
            return;
        }
        var scale = target.SceneObject.GetComponentInParent<Canvas>()?.RootCanvas.ScaleFactor ?? 1f;
        var t = MathF.Max(2f, RingThickness * scale);
        var outset = RingOutset * scale;
        var r = target.WorldRect;
        var h = Host.Input.ScreenHeight;
        var x0 = r.X - outset - t;
        var y0 = h - r.YMax - outset - t;
        var w = r.Width + 2 * (outset + t);
        var hh = r.Height + 2 * (outset + t);
        var list = Host.DrawList;
        var shade = new Color(0f, 0f, 0f, 0.45f);
        // A dark edge under the gold keeps the ring visible on light and on gold faces.
        list.Rect(RingLayer, new Vector2(x0 - 1, y0 - 1), new Vector2(w + 2, t + 2), shade);
        list.Rect(RingLayer, new Vector2(x0 - 1, y0 + hh - t - 1), new Vector2(w + 2, t + 2), shade);
        list.Rect(RingLayer, new Vector2(x0 - 1, y0 + t), new Vector2(t + 2, hh - 2 * t), shade);
        list.Rect(RingLayer, new Vector2(x0 + w - t - 1, y0 + t), new Vector2(t + 2, hh - 2 * t), shade);
        list.Rect(RingLayer, new Vector2(x0, y0), new Vector2(w, t), RingColor);
        list.Rect(RingLayer, new Vector2(x0, y0 + hh - t), new Vector2(w, t), RingColor);
        list.Rect(RingLayer, new Vector2(x0, y0 + t), new Vector2(t, hh - 2 * t), RingColor);
        list.Rect(RingLayer, new Vector2(x0 + w - t, y0 + t), new Vector2(t, hh - 2 * t), RingColor);
    }

    /// <summary>A direction that takes the focus out of a text field being edited.</summary>
    /// <remarks>The field keeps the left and right keys for its caret; the pad's left and right still leave.</remarks>
    private static NavigationDirection? LeavingDirection(InputState input, GamepadState pad)
    {
        static bool Pressed(GamepadState pad, DirectionBinding d) => d.Button is { } b && pad.WasPressed(b);
        var navigate = input.Bindings.Navigate;
        if (input.WasPressed(navigate.Up.Key) || Pressed(pad, navigate.Up))
        {
            return NavigationDirection.Up;
        }
        if (input.WasPressed(navigate.Down.Key) || Pressed(pad, navigate.Down))
        {
            return NavigationDirection.Down;
        }
        if (Pressed(pad, navigate.Left))
        {
            return NavigationDirection.Left;
        }
        return Pressed(pad, navigate.Right) ? NavigationDirection.Right : null;
    }

    private Dropdown? OpenDropdown()
    {
        var focused = Focused;
        if (focused is Dropdown { IsExpanded: true } d && Component.Exists(d))
        {
            return d;
        }
        return null;
    }

    /// <summary>A direction key pressed this frame, or held long enough to repeat.</summary>
    /// <remarks><paramref name="leaveTheGameKeys"/>: the keys and the stick of an action taken this frame (Steer) are not read.</remarks>
    private NavigationDirection? ReadDirection(InputState input, GamepadState pad, bool leaveTheGameKeys)
    {
        NavigationDirection? held = null;
        NavigationDirection? pressed = null;
        ForgetReleasedKeys(input, pad);
        var bindings = input.Bindings;
        var actions = Host.Actions;
        // The keys, buttons and stick of an action taken this frame (the game steering) are the game's.
        bool GameKey(Key key) => leaveTheGameKeys && !actions.IsFree(key);
        bool GameButton(GamepadButton button) => leaveTheGameKeys && !actions.IsFree(button);
        var gameStick = leaveTheGameKeys && !actions.IsStickFree;
        if (leaveTheGameKeys && GameHoldsKeys)
        {
            // They move nothing once the game lets go of them, until they are let go.
            foreach (var d in ReadOrder)
            {
                var key = BindingOf(bindings, d).Key;
                if (GameKey(key) && input.IsHeld(key))
                {
                    _staleKeys.Add(key);
                }
            }
            _staleStick = _staleStick || (gameStick && pad.IsConnected && pad.LeftStick.Length() >= StickThreshold);
        }
        void Check(bool isHeld, bool wasPressed, NavigationDirection d)
        {
            if (wasPressed)
            {
                pressed ??= d;
            }
            if (isHeld)
            {
                held ??= d;
            }
        }
        foreach (var d in ReadOrder)
        {
            var (key, button) = BindingOf(bindings, d);
            if (!GameKey(key) && !_staleKeys.Contains(key))
            {
                Check(input.IsHeld(key), input.WasPressed(key), d);
            }
            if (button is { } b && !GameButton(b) && !_staleButtons.Contains(b))
            {
                Check(pad.IsHeld(b), pad.WasPressed(b), d);
            }
        }
        if (bindings.Navigate.LeftStick && !gameStick && !_staleStick && held == null && pad.IsConnected)
        {
            var s = pad.LeftStick;
            if (s.Length() >= StickThreshold)
            {
                held = MathF.Abs(s.X) > MathF.Abs(s.Y)
                    ? (s.X > 0 ? NavigationDirection.Right : NavigationDirection.Left)
                    : (s.Y > 0 ? NavigationDirection.Up : NavigationDirection.Down);
                if (_heldDirection != held)
                {
                    pressed = held;
                }
            }
        }

        var dt = Host.Time.UnscaledDeltaTime;
        if (pressed != null)
        {
            _heldDirection = pressed;
            _heldFor = 0f;
            _repeatClock = 0f;
            return pressed;
        }
        if (held == null || held != _heldDirection)
        {
            _heldDirection = held;
            _heldFor = 0f;
            return null;
        }
        _heldFor += dt;
        if (_heldFor < RepeatDelay)
        {
            return null;
        }
        _repeatClock += dt;
        if (_repeatClock < RepeatInterval)
        {
            return null;
        }
        _repeatClock = 0f;
        return held;
    }

    private void ForgetReleasedKeys(InputState input, GamepadState pad)
    {
        // Every frame: the stale sets are walked only when there is something to forget.
        if (_staleKeys.Count > 0)
        {
            ForgetReleased(input);
        }
        if (_staleButtons.Count > 0)
        {
            ForgetReleased(pad);
        }
        if (_staleStick && (!pad.IsConnected || pad.LeftStick.Length() < StickThreshold))
        {
            _staleStick = false;
        }
    }

    // While the game steers with the arrows they stay stale every frame: the released ones are
    // gathered in kept lists, as a filter's closure would be garbage each frame.
    private readonly List<Key> _releasedKeys = new();
    private readonly List<GamepadButton> _releasedButtons = new();

    private void ForgetReleased(InputState input)
    {
        _releasedKeys.Clear();
        foreach (var key in _staleKeys)
        {
            if (!input.IsHeld(key))
            {
                _releasedKeys.Add(key);
            }
        }
        foreach (var key in _releasedKeys)
        {
            _staleKeys.Remove(key);
        }
    }

    private void ForgetReleased(GamepadState pad)
    {
        _releasedButtons.Clear();
        foreach (var button in _staleButtons)
        {
            if (!pad.IsHeld(button))
            {
                _releasedButtons.Add(button);
            }
        }
        foreach (var button in _releasedButtons)
        {
            _staleButtons.Remove(button);
        }
    }

    private bool PointerUsed(InputState input)
    {
        var moved = _mouseKnown && Vector2.DistanceSquared(input.MousePosition, _lastMouse) > 1f;
        _lastMouse = input.MousePosition;
        _mouseKnown = true;
        return moved || input.MouseHeld || input.TouchCount > 0 || input.ScrollDelta != 0;
    }

    private void FocusDefault()
    {
        var list = ReachableInOrder();
        if (list.Count > 0)
        {
            Focus(list[0]);
        }
    }

    private void FocusFromHistory()
    {
        for (var i = _history.Count - 1; i >= 0; i--)
        {
            var s = _history[i];
            if (IsReachable(s))
            {
                _history.RemoveAt(i);
                Focus(s);
                return;
            }
        }
        var list = ReachableInOrder();
        if (list.Count > 0)
        {
            Focus(list[0]);
        }
    }

    private void Remember(Selectable s)
    {
        _history.Remove(s);
        _history.Add(s);
        _history.RemoveAll(h => !Component.Exists(h));
        if (_history.Count > HistoryLength)
        {
            _history.RemoveAt(0);
        }
    }

    private static bool IsWithin(SceneObject? o, SceneObject ancestor)
    {
        for (; o != null; o = o.Parent)
        {
            if (ReferenceEquals(o, ancestor))
            {
                return true;
            }
        }
        return false;
    }

    private static Vector2 Centre(Selectable s) => s.SceneObject.Transform is RectTransform rt ? rt.WorldRect.Center : Vector2.Zero;

    // Groups and ungrouped controls in reading order, each group by its own rectangle; the
    // controls of a group in reading order among themselves.
    private static void SortReadingOrder(List<Selectable> list)
    {
        var units = new List<object>();
        var members = new Dictionary<FocusGroup, List<Selectable>>(ReferenceEqualityComparer.Instance);
        foreach (var s in list)
        {
            var group = s.GetComponentInParent<FocusGroup>();
            if (group == null)
            {
                units.Add(s);
            }
            else if (members.TryGetValue(group, out var inGroup))
            {
                inGroup.Add(s);
            }
            else
            {
                members[group] = new List<Selectable> { s };
                units.Add(group);
            }
        }
        SortByRows(units, u => ((RectTransform)((Component)u).SceneObject.Transform).WorldRect);
        list.Clear();
        foreach (var unit in units)
        {
            if (unit is FocusGroup group)
            {
                var inGroup = members[group];
                SortByRows(inGroup, s => ((RectTransform)s.SceneObject.Transform).WorldRect);
                list.AddRange(inGroup);
            }
            else
            {
                list.Add((Selectable)unit);
            }
        }
    }

    // Reading order: rows from the top (boxes whose centres lie within half a height of the
    // row's first one), left to right within a row.
    private static void SortByRows<T>(List<T> list, Func<T, Rect> box) where T : class
    {
        var boxes = new Dictionary<T, Rect>(ReferenceEqualityComparer.Instance);
        foreach (var s in list)
        {
            boxes[s] = box(s);
        }
        list.Sort((a, b) => boxes[b].Center.Y.CompareTo(boxes[a].Center.Y));
        var rows = new List<List<T>>();
        foreach (var s in list)
        {
            var row = rows.Count > 0 ? rows[^1] : null;
            if (row != null)
            {
                var head = boxes[row[0]];
                var me = boxes[s];
                if (head.Center.Y - me.Center.Y < MathF.Min(head.Height, me.Height) * 0.5f)
                {
                    row.Add(s);
                    continue;
                }
            }
            rows.Add(new List<T> { s });
        }
        list.Clear();
        foreach (var row in rows)
        {
            row.Sort((a, b) => boxes[a].Center.X.CompareTo(boxes[b].Center.X));
            list.AddRange(row);
        }
    }

    private void Guard(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Host.Log.Exception(e);
        }
    }
}
