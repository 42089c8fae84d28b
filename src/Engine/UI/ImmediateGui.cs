using System.Numerics;
using System.Runtime.InteropServices;
using TetherArena.Engine.Input;
using TetherArena.Engine.Rendering;

namespace TetherArena.Engine.UI;

/// <summary>
/// A small immediate-mode interface for diagnostics, drawn over everything: controls are
/// declared anew every frame by <see cref="ImmediateGuiBehaviour"/>s and report their presses
/// as they are declared. Rectangles are screen pixels with the origin at the TOP LEFT (y down).
/// </summary>
/// <remarks>
/// Fixed controls: <see cref="Button(Rect, string)"/>, <see cref="Label(Rect, string)"/>,
/// <see cref="Box"/>. A window (<see cref="Window"/> or <see cref="BeginWindow"/> /
/// <see cref="EndWindow"/>) is dragged by its title bar and returns its rectangle; inside it,
/// controls are laid out top to bottom: <see cref="Button(string)"/>, <see cref="Label(string)"/>,
/// <see cref="TextArea"/>, rows (<see cref="BeginHorizontal"/>) and a scroll view
/// (<see cref="BeginScrollView"/>) that fills the rest of the window. A control counts as
/// pressed when the pointer (the mouse, or the first touch) goes down and comes up on it.
/// Windows lie over the fixed controls and later windows over earlier ones, both for drawing
/// and for presses (judged by the last frame's rectangles).
/// </remarks>
public sealed class ImmediateGui : EngineModule
{
    public const float TitleHeight = 32f;
    private const float Padding = 6f;
    private const float Spacing = 4f;
    private DrawCommand[] _sortScratch = [];
    private long[] _sortKeys = [];

    private readonly List<ImmediateGuiBehaviour> _handlers = new();
    // The handlers as the pass starts: one may add or remove another while it runs.
    private readonly List<ImmediateGuiBehaviour> _running = new();
    private readonly List<Rect> _lastWindows = new();
    private readonly List<Rect> _windows = new();
    private readonly List<Rect> _lastControls = new();
    private readonly List<Rect> _controls = new();
    private readonly List<DrawCommand> _commands = new();
    private readonly Stack<Group> _groups = new();
    private readonly Stack<RectInt?> _clips = new();
    private readonly Dictionary<int, float> _scrollContent = new();
    private bool _wasHeld;
    private Vector2 _lastPointer;
    private int _nextId;
    private int _active;
    private int _draggedWindow = -1;
    private int _windowIndex = -1;
    private int _scrollIndex;

    public float FontSize { get; set; } = 20f;

    public Color TextColor { get; set; } = Color.White;

    public Color WindowColor { get; set; } = new(0.08f, 0.08f, 0.1f, 0.92f);

    public Color TitleColor { get; set; } = new(0.2f, 0.22f, 0.3f, 1f);

    public Color ButtonColor { get; set; } = new(0.28f, 0.3f, 0.36f, 1f);

    public Color ButtonHoverColor { get; set; } = new(0.36f, 0.38f, 0.46f, 1f);

    public Color ButtonPressedColor { get; set; } = new(0.18f, 0.2f, 0.24f, 1f);

    /// <summary>The pointer in top-left screen pixels this pass.</summary>
    public Vector2 PointerPosition { get; private set; }

    public bool PointerHeld { get; private set; }

    public bool PointerWentDown { get; private set; }

    public bool PointerWentUp { get; private set; }

    internal void Add(ImmediateGuiBehaviour h)
    {
        if (!_handlers.Contains(h))
        {
            _handlers.Add(h);
        }
    }

    internal void Remove(ImmediateGuiBehaviour h) => _handlers.Remove(h);

    /// <summary>Whether a top-left screen point lies on a window or control drawn last frame.</summary>
    public bool HitTest(Vector2 topLeftPoint)
    {
        foreach (var r in _lastWindows)
        {
            if (r.Contains(topLeftPoint))
            {
                return true;
            }
        }
        foreach (var r in _lastControls)
        {
            if (r.Contains(topLeftPoint))
            {
                return true;
            }
        }
        return false;
    }

    protected override void OnAttached() => Host.Module<ImmediateGuiPass>();

    /// <summary>Runs the pass: called in the host's immediate-mode phase.</summary>
    internal void RunPass()
    {
        if (_handlers.Count == 0)
        {
            _lastWindows.Clear();
            _lastControls.Clear();
            return;
        }
        BeginPass();
        _running.Clear();
        _running.AddRange(_handlers);
        foreach (var h in _running)
        {
            if (!h.IsActiveAndEnabled)
            {
                continue;
            }
            try
            {
                h.OnImmediateGui(this);
            }
            catch (Exception e)
            {
                Host.Log.Exception(e);
            }
            // A handler that left a window or group open does not spoil the next one.
            while (_groups.Count > 0)
            {
                _groups.Pop();
            }
            while (_clips.Count > 0)
            {
                _clips.Pop();
                Emit(new DrawCommand { Kind = DrawCommandKind.PopClip });
            }
            _windowIndex = -1;
        }
        _running.Clear();
        EndPass();
    }

    private void BeginPass()
    {
        var input = Host.Input;
        Vector2 p;
        bool held;
        if (input.TouchCount > 0)
        {
            var t = input.Touches[0];
            p = t.Position;
            held = t.Phase != TouchPhase.Ended;
        }
        else
        {
            p = input.MousePosition;
            held = input.MouseHeld;
        }
        PointerPosition = new Vector2(p.X, input.ScreenHeight - p.Y);
        PointerHeld = held;
        PointerWentDown = held && !_wasHeld;
        PointerWentUp = !held && _wasHeld;
        if (input.TouchCount > 0 && input.Touches[0].Phase == TouchPhase.Ended && !_wasHeld)
        {
            // A tap inside one frame.
            PointerWentDown = true;
            PointerWentUp = true;
        }
        _wasHeld = held;
        _nextId = 0;
        _scrollIndex = 0;
        _windowIndex = -1;
        _windows.Clear();
        _controls.Clear();
        _commands.Clear();
    }

    private void EndPass()
    {
        if (!PointerHeld)
        {
            _active = 0;
            _draggedWindow = -1;
        }
        _lastPointer = PointerPosition;
        _lastWindows.Clear();
        _lastWindows.AddRange(_windows);
        _lastControls.Clear();
        _lastControls.AddRange(_controls);
        // Windows draw over fixed controls, later windows over earlier ones.
        // The host's list is sorted before this pass, so these come sorted among themselves.
        var commands = CollectionsMarshal.AsSpan(_commands);
        DrawList.SortByLayer(commands, ref _sortScratch, ref _sortKeys);
        foreach (ref readonly var c in commands)
        {
            Host.DrawList.Add(c);
        }
    }

    // ---- fixed controls ----

    /// <summary>A button in a fixed rectangle; true in the frame it is clicked.</summary>
    public bool Button(Rect rect, string label)
    {
        var id = ++_nextId;
        if (_windowIndex < 0)
        {
            _controls.Add(rect);
        }
        var hover = IsHit(rect);
        if (PointerWentDown && hover)
        {
            _active = id;
        }
        var clicked = false;
        if (PointerWentUp && _active == id)
        {
            clicked = hover;
            _active = 0;
        }
        var color = _active == id && PointerHeld ? ButtonPressedColor : hover ? ButtonHoverColor : ButtonColor;
        Fill(rect, color);
        DrawLabel(rect, label, centered: true);
        return clicked;
    }

    /// <summary>Text in a fixed rectangle (wrapped at its width).</summary>
    public void Label(Rect rect, string text) => DrawWrapped(rect, text);

    /// <summary>A filled box with a title line.</summary>
    public void Box(Rect rect, string title)
    {
        Fill(rect, WindowColor);
        DrawLabel(new Rect(rect.X, rect.Y, rect.Width, TitleHeight), title, centered: true);
    }

    // ---- windows ----

    /// <summary>A window dragged by its title bar; <paramref name="content"/> draws its inside. Returns the (moved) rectangle.</summary>
    public Rect Window(int id, Rect rect, Action<int> content, string title)
    {
        var r = BeginWindow(id, rect, title);
        try
        {
            content(id);
        }
        finally
        {
            EndWindow();
        }
        return r;
    }

    /// <summary>Opens a window (close it with <see cref="EndWindow"/>); returns its rectangle after this frame's drag.</summary>
    public Rect BeginWindow(int id, Rect rect, string title)
    {
        _windowIndex = _windows.Count;
        var bar = new Rect(rect.X, rect.Y, rect.Width, TitleHeight);
        if (PointerWentDown && IsHit(bar))
        {
            _draggedWindow = id;
        }
        if (_draggedWindow == id && PointerHeld && !PointerWentDown)
        {
            var d = PointerPosition - _lastPointer;
            rect = rect with { X = rect.X + d.X, Y = rect.Y + d.Y };
            bar = new Rect(rect.X, rect.Y, rect.Width, TitleHeight);
        }
        _windows.Add(rect);
        Fill(rect, WindowColor);
        Fill(bar, TitleColor);
        DrawLabel(bar, title, centered: true);
        PushClip(rect);
        _groups.Clear();
        _groups.Push(new Group(rect.X + Padding, rect.Y + TitleHeight + Padding, rect.Width - 2 * Padding, rect.YMax - Padding, horizontal: false));
        return rect;
    }

    public void EndWindow()
    {
        _groups.Clear();
        PopClip();
        _windowIndex = -1;
    }

    // ---- layout controls (inside a window) ----

    /// <summary>Starts a row: the following controls stand side by side until <see cref="EndHorizontal"/>.</summary>
    public void BeginHorizontal()
    {
        var parent = Current;
        _groups.Push(new Group(parent.X, parent.CursorY, parent.Width, parent.Bottom, horizontal: true));
    }

    public void EndHorizontal()
    {
        if (_groups.Count < 2)
        {
            return;
        }
        var row = _groups.Pop();
        Current.Advance(row.RowHeight);
    }

    /// <summary>A laid-out button as wide as its label (in a row) or the window (in a column).</summary>
    public bool Button(string label)
    {
        var h = Host.TextMeasurer.LineHeight(FontSize) + 12f;
        var w = Host.TextMeasurer.Measure(label, FontSize).X + 24f;
        return Button(Place(w, h), label);
    }

    /// <summary>A laid-out line (or lines) of text.</summary>
    public void Label(string text)
    {
        var g = Current;
        var width = g.Horizontal ? Host.TextMeasurer.Measure(text, FontSize).X : g.Width;
        var lines = TextLayout.Break(text, FontSize, width, Host.TextMeasurer);
        DrawWrapped(Place(width, lines.Count * Host.TextMeasurer.LineHeight(FontSize)), text);
    }

    /// <summary>
    /// A box of fixed height showing <paramref name="text"/> over several lines (what does not fit
    /// is cut off). Typing into it is not kept: it returns the text it was given.
    /// </summary>
    public string TextArea(string text, float height)
    {
        var g = Current;
        var rect = Place(g.Horizontal ? 200f : g.Width, height);
        if (IsVisible(rect))
        {
            Fill(rect, new Color(0, 0, 0, 0.45f));
            PushClip(rect);
            DrawWrapped(new Rect(rect.X + 4, rect.Y + 2, rect.Width - 8, rect.Height - 4), text);
            PopClip();
        }
        return text;
    }

    /// <summary>
    /// Starts a scroll view filling the rest of the window; returns the scroll position after this
    /// frame's dragging and wheel (x 0, y pixels scrolled down). Close it with <see cref="EndScrollView"/>.
    /// </summary>
    public Vector2 BeginScrollView(Vector2 scrollPosition)
    {
        var id = _scrollIndex++;
        var g = Current;
        var area = new Rect(g.X, g.CursorY, g.Width, MathF.Max(0, g.Bottom - g.CursorY));
        var content = _scrollContent.TryGetValue(id, out var c) ? c : 0f;
        if (IsHit(area))
        {
            if (PointerHeld && !PointerWentDown)
            {
                scrollPosition.Y -= PointerPosition.Y - _lastPointer.Y;
            }
            scrollPosition.Y -= Host.Input.ScrollDelta * 60f;
        }
        var max = MathF.Max(0, content - area.Height);
        scrollPosition = new Vector2(0, Math.Clamp(scrollPosition.Y, 0, max));
        g.Advance(area.Height);
        PushClip(area);
        var inner = new Group(area.X, area.Y - scrollPosition.Y, area.Width - 10f, float.PositiveInfinity, horizontal: false)
        {
            ScrollId = id,
            ScrollArea = area,
            ScrollPosition = scrollPosition.Y,
        };
        _groups.Push(inner);
        return scrollPosition;
    }

    public void EndScrollView()
    {
        if (_groups.Count < 2 || _groups.Peek().ScrollId < 0)
        {
            return;
        }
        var inner = _groups.Pop();
        var content = inner.CursorY - (inner.ScrollArea.Y - inner.ScrollPosition);
        _scrollContent[inner.ScrollId] = content;
        PopClip();
        var area = inner.ScrollArea;
        if (content > area.Height && area.Height > 0)
        {
            var thumb = MathF.Max(20f, area.Height * area.Height / content);
            var y = area.Y + (area.Height - thumb) * (inner.ScrollPosition / (content - area.Height));
            Fill(new Rect(area.XMax - 6f, y, 6f, thumb), new Color(1, 1, 1, 0.35f));
        }
    }

    // ---- helpers ----

    private Group Current
    {
        get
        {
            if (_groups.Count == 0)
            {
                // Layout controls outside a window flow down the screen.
                _groups.Push(new Group(Padding, Padding, Host.Input.ScreenWidth - 2 * Padding, Host.Input.ScreenHeight, horizontal: false));
            }
            return _groups.Peek();
        }
    }

    private Rect Place(float width, float height)
    {
        var g = Current;
        Rect r;
        if (g.Horizontal)
        {
            r = new Rect(g.CursorX, g.CursorY, MathF.Min(width, MathF.Max(0, g.X + g.Width - g.CursorX)), height);
            g.CursorX += r.Width + Spacing;
            g.RowHeight = MathF.Max(g.RowHeight, height);
        }
        else
        {
            r = new Rect(g.X, g.CursorY, g.Width, height);
            g.Advance(height);
        }
        return r;
    }

    private bool IsVisible(Rect r)
    {
        foreach (var g in _groups)
        {
            if (g.ScrollId >= 0 && !g.ScrollArea.Overlaps(r))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Whether the pointer is on the rectangle, inside the visible area, and not under a window drawn above.</summary>
    private bool IsHit(Rect r)
    {
        var p = PointerPosition;
        if (!r.Contains(p))
        {
            return false;
        }
        foreach (var g in _groups)
        {
            if (g.ScrollId >= 0 && !g.ScrollArea.Contains(p))
            {
                return false;
            }
        }
        // Windows drawn above this control (any window, for a control outside windows) take the press.
        for (var i = _windowIndex + 1; i < _lastWindows.Count; i++)
        {
            if (_lastWindows[i].Contains(p))
            {
                return false;
            }
        }
        return true;
    }

    private int Layer => DrawList.DebugLayer + (_windowIndex < 0 ? 0 : 100 * (_windowIndex + 1));

    private void Emit(DrawCommand c)
    {
        c.Layer = Layer;
        _commands.Add(c);
    }

    private void Fill(Rect r, Color color) =>
        Emit(new DrawCommand { Kind = DrawCommandKind.Rect, Position = r.Position, Size = r.Size, Color = color });

    private void DrawLabel(Rect r, string text, bool centered)
    {
        var m = Host.TextMeasurer;
        var size = m.Measure(text, FontSize);
        var x = centered ? r.X + (r.Width - size.X) * 0.5f : r.X;
        var y = r.Y + (r.Height - m.LineHeight(FontSize)) * 0.5f;
        Emit(new DrawCommand { Kind = DrawCommandKind.Text, Text = text, Position = new Vector2(x, y), FontSize = FontSize, Color = TextColor });
    }

    private void DrawWrapped(Rect r, string text)
    {
        var m = Host.TextMeasurer;
        var lh = m.LineHeight(FontSize);
        var y = r.Y;
        foreach (var line in TextLayout.Break(text, FontSize, MathF.Max(1, r.Width), m))
        {
            if (y + lh > r.YMax + 0.5f)
            {
                break;
            }
            if (line.Length > 0)
            {
                Emit(new DrawCommand { Kind = DrawCommandKind.Text, Text = text.Substring(line.Start, line.Length), Position = new Vector2(r.X, y), FontSize = FontSize, Color = TextColor });
            }
            y += lh;
        }
    }

    private void PushClip(Rect r)
    {
        var clip = new RectInt((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        _clips.Push(clip);
        Emit(new DrawCommand { Kind = DrawCommandKind.PushClip, Clip = clip });
    }

    private void PopClip()
    {
        if (_clips.Count > 0)
        {
            _clips.Pop();
            Emit(new DrawCommand { Kind = DrawCommandKind.PopClip });
        }
    }

    /// <summary>A column or a row being laid out.</summary>
    private sealed class Group
    {
        public Group(float x, float y, float width, float bottom, bool horizontal)
        {
            X = x;
            CursorX = x;
            CursorY = y;
            Width = width;
            Bottom = bottom;
            Horizontal = horizontal;
        }

        public float X { get; }

        public float Width { get; }

        public float Bottom { get; }

        public bool Horizontal { get; }

        public float CursorX { get; set; }

        public float CursorY { get; set; }

        public float RowHeight { get; set; }

        public int ScrollId { get; init; } = -1;

        public Rect ScrollArea { get; init; }

        public float ScrollPosition { get; init; }

        public void Advance(float height) => CursorY += height + Spacing;
    }
}
