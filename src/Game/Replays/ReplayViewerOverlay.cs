using System.Globalization;
using System.Numerics;
using TetherArena.Engine.Input;
using TetherArena.Engine.Rendering;
using TetherArena.Engine.Text;
using TetherArena.Engine.UI;

namespace Game.Replays;

/// <summary>
/// The viewer's bar over the battle, drawn anew every window frame into the host's overlay
/// (screen pixels, origin top left): pause or play, slower and faster with the speed, the time
/// line with the time and the length, the camera's fighter with previous and next, free camera,
/// leave; a line of the keys above it. It also reads the pointer against what it drew last: a
/// press counts when the pointer comes up on the control it went down on, a drag on the time
/// line seeks where it is let go, and a drag anywhere else moves the free camera.
/// </summary>
public sealed class ReplayViewerOverlay
{
    private static readonly Color BarColor = new(0.05f, 0.06f, 0.09f, 0.82f);
    private static readonly Color ButtonColor = new(0.24f, 0.27f, 0.34f, 0.95f);
    private static readonly Color ButtonLit = new(0.36f, 0.42f, 0.55f, 0.95f);
    private static readonly Color ActiveColor = new(0.85f, 0.55f, 0.16f, 0.95f);
    private static readonly Color TrackColor = new(0.3f, 0.32f, 0.38f, 1f);
    private static readonly Color PlayedColor = new(0.95f, 0.68f, 0.2f, 1f);
    private static readonly Color HintColor = new(0.85f, 0.87f, 0.92f, 0.95f);

    private readonly List<(Rect Box, ReplayViewerAction Action)> _buttons = new();
    private Rect _bar;
    private Rect _track;
    private bool _wasHeld;
    private int _pressed = -1;
    private bool _onTrack;
    private bool _draggingWorld;
    private Vector2 _lastPointer;

    /// <summary>Where on the time line (0..1) the pointer holds it now; null when it does not.</summary>
    public float? TrackFraction { get; private set; }

    /// <summary>The controls' boxes as last drawn (screen pixels, top left), for tests and drivers.</summary>
    public IReadOnlyList<(Rect Box, ReplayViewerAction Action)> Buttons => _buttons;

    /// <summary>The time line as last drawn.</summary>
    public Rect Track => _track;

    /// <summary>What the pointer did this window frame.</summary>
    public readonly record struct PointerResult(ReplayViewerAction Action, float? SeekFraction, Vector2 CameraDrag);

    /// <summary>Reads the pointer (the devices' state) against the controls drawn last frame.</summary>
    public PointerResult ReadPointer(InputState input)
    {
        var p = new Vector2(input.MousePosition.X, input.ScreenHeight - input.MousePosition.Y);
        var held = input.MouseHeld;
        var action = ReplayViewerAction.None;
        float? seek = null;
        var drag = Vector2.Zero;
        if (held && !_wasHeld)
        {
            _pressed = HitButton(p);
            _onTrack = _pressed < 0 && Grown(_track, _track.Height).Contains(p);
            _draggingWorld = _pressed < 0 && !_onTrack && !_bar.Contains(p);
        }
        if (held && _onTrack)
        {
            TrackFraction = FractionAt(p);
        }
        if (held && _draggingWorld && _wasHeld)
        {
            drag = p - _lastPointer;
        }
        if (!held && _wasHeld)
        {
            if (_pressed >= 0 && HitButton(p) == _pressed)
            {
                action = _buttons[_pressed].Action;
            }
            if (_onTrack)
            {
                seek = FractionAt(p);
            }
            _pressed = -1;
            _onTrack = false;
            _draggingWorld = false;
            TrackFraction = null;
        }
        _wasHeld = held;
        _lastPointer = p;
        return new PointerResult(action, seek, drag);
    }

    /// <summary>What the bar shows.</summary>
    public readonly record struct State(
        bool Paused, float Speed, double Time, double Length, string CameraLabel, bool FreeCamera, bool Ended);

    /// <summary>The bar's height in pixels on a screen <paramref name="screenHeight"/> pixels high (what lies under it is hidden).</summary>
    public static float BarHeight(int screenHeight) => 78f * MathF.Max(1f, screenHeight / 720f);

    /// <summary>Draws the bar for <paramref name="state"/> into <paramref name="list"/> (cleared first).</summary>
    public void Draw(DrawList list, ITextMeasurer measurer, int width, int height, ReplayViewerTexts texts, State state)
    {
        list.Clear();
        _buttons.Clear();
        var s = MathF.Max(1f, height / 720f);
        var pad = 10f * s;
        var font = 19f * s;
        var barHeight = BarHeight(height);
        _bar = new Rect(0, height - barHeight, width, barHeight);
        const int layer = DrawList.InterfaceLayer;
        list.Rect(layer, new Vector2(_bar.X, _bar.Y), new Vector2(_bar.Width, _bar.Height), BarColor);

        // The time line across the top of the bar.
        _track = new Rect(pad, _bar.Y + pad, width - 2 * pad, 10f * s);
        var played = state.Length > 0 ? (float)Math.Clamp(state.Time / state.Length, 0, 1) : 0f;
        list.Rect(layer, new Vector2(_track.X, _track.Y), new Vector2(_track.Width, _track.Height), TrackColor);
        list.Rect(layer, new Vector2(_track.X, _track.Y), new Vector2(_track.Width * played, _track.Height), PlayedColor);
        var knob = TrackFraction ?? played;
        var knobX = _track.X + _track.Width * knob;
        list.Rect(layer, new Vector2(knobX - 4f * s, _track.Y - 5f * s), new Vector2(8f * s, _track.Height + 10f * s), Color.White);

        // The controls in a row under it.
        var rowY = _track.Y + _track.Height + 12f * s;
        var rowHeight = barHeight - (rowY - _bar.Y) - pad * 0.8f;
        // The title first, so it is plain what the screen shows.
        var title = texts.Get(ReplayViewerTexts.Title);
        var titleSize = measurer.Measure(title, font);
        list.Rect(layer, new Vector2(pad, rowY), new Vector2(titleSize.X + font, rowHeight), ActiveColor);
        list.Text(layer + 1, title, new Vector2(pad + font / 2f, rowY + (rowHeight - font) / 2f), font, Color.White);
        var x = pad + titleSize.X + font + pad;
        x = AddButton(list, measurer, x, rowY, rowHeight, font, state.Paused ? "› " + texts.Get(ReplayViewerTexts.Play) : "‖ " + texts.Get(ReplayViewerTexts.Pause), ReplayViewerAction.PausePlay, state.Paused);
        x = AddButton(list, measurer, x + pad, rowY, rowHeight, font, " - ", ReplayViewerAction.Slower, false);
        var speed = texts.Get(ReplayViewerTexts.Speed, SpeedText(state.Speed));
        x = AddLabel(list, measurer, x + pad * 0.5f, rowY, rowHeight, font, speed, MinimumWidth(measurer, font, texts));
        x = AddButton(list, measurer, x + pad * 0.5f, rowY, rowHeight, font, " + ", ReplayViewerAction.Faster, false);
        var time = TimeText(TrackFraction is { } f ? f * state.Length : state.Time) + " / " + TimeText(state.Length);
        AddLabel(list, measurer, x + pad * 2, rowY, rowHeight, font, time, 0f);

        // From the right: leave, free camera, the fighter with previous and next.
        var right = width - pad;
        right = AddButtonLeftOf(list, measurer, right, rowY, rowHeight, font, texts.Get(ReplayViewerTexts.Leave), ReplayViewerAction.Leave, false);
        right = AddButtonLeftOf(list, measurer, right - pad, rowY, rowHeight, font, texts.Get(ReplayViewerTexts.FreeCamera), ReplayViewerAction.FreeCamera, state.FreeCamera);
        right = AddButtonLeftOf(list, measurer, right - pad, rowY, rowHeight, font, " › ", ReplayViewerAction.NextFighter, false);
        var camera = texts.Get(ReplayViewerTexts.Camera, state.CameraLabel);
        var cameraWidth = measurer.Measure(camera, font).X;
        right -= pad * 0.5f + cameraWidth;
        list.Text(layer + 1, camera, new Vector2(right, rowY + (rowHeight - font) / 2f), font, Color.White);
        AddButtonLeftOf(list, measurer, right - pad * 0.5f, rowY, rowHeight, font, " ‹ ", ReplayViewerAction.PreviousFighter, false);

        // The keys above the bar, and the end when it is reached.
        var hint = texts.Get(ReplayViewerTexts.KeysHint);
        var hintFont = 15f * s;
        var hintSize = measurer.Measure(hint, hintFont);
        var hintAt = new Vector2((width - hintSize.X) / 2f, _bar.Y - hintSize.Y - pad);
        list.Rect(layer, hintAt - new Vector2(pad * 0.5f, pad * 0.25f), hintSize + new Vector2(pad, pad * 0.5f), BarColor);
        list.Text(layer + 1, hint, hintAt, hintFont, HintColor);
        if (state.Ended)
        {
            var end = texts.Get(ReplayViewerTexts.Ended);
            var endFont = 30f * s;
            var endSize = measurer.Measure(end, endFont);
            var endAt = new Vector2((width - endSize.X) / 2f, hintAt.Y - endSize.Y - 3 * pad);
            list.Rect(layer, endAt - new Vector2(pad, pad * 0.5f), endSize + new Vector2(2 * pad, pad), BarColor);
            list.Text(layer + 1, end, endAt, endFont, Color.White);
        }
    }

    /// <summary>"1", "0.5", "0.25" (no trailing zeros).</summary>
    public static string SpeedText(float speed) => speed.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>Minutes and seconds with tenths: "2:05.3".</summary>
    public static string TimeText(double seconds)
    {
        seconds = Math.Max(0, seconds);
        var minutes = (int)(seconds / 60);
        return minutes.ToString(CultureInfo.InvariantCulture) + ":" + (seconds - minutes * 60).ToString("00.0", CultureInfo.InvariantCulture);
    }

    // The speed label keeps one width whatever the speed, so the buttons after it stay put.
    private static float MinimumWidth(ITextMeasurer measurer, float font, ReplayViewerTexts texts) =>
        measurer.Measure(texts.Get(ReplayViewerTexts.Speed, "0.25"), font).X;

    private float AddButton(DrawList list, ITextMeasurer measurer, float x, float y, float h, float font, string text, ReplayViewerAction action, bool active)
    {
        var size = measurer.Measure(text, font);
        var box = new Rect(x, y, size.X + font, h);
        DrawButton(list, box, text, size, font, active, _buttons.Count);
        _buttons.Add((box, action));
        return box.X + box.Width;
    }

    private float AddButtonLeftOf(DrawList list, ITextMeasurer measurer, float right, float y, float h, float font, string text, ReplayViewerAction action, bool active)
    {
        var size = measurer.Measure(text, font);
        var box = new Rect(right - size.X - font, y, size.X + font, h);
        DrawButton(list, box, text, size, font, active, _buttons.Count);
        _buttons.Add((box, action));
        return box.X;
    }

    private void DrawButton(DrawList list, Rect box, string text, Vector2 size, float font, bool active, int index)
    {
        var color = active ? ActiveColor : index == _pressed ? ButtonLit : ButtonColor;
        list.Rect(DrawList.InterfaceLayer, new Vector2(box.X, box.Y), new Vector2(box.Width, box.Height), color);
        list.Text(DrawList.InterfaceLayer + 1, text, new Vector2(box.X + (box.Width - size.X) / 2f, box.Y + (box.Height - font) / 2f), font, Color.White);
    }

    private static float AddLabel(DrawList list, ITextMeasurer measurer, float x, float y, float h, float font, string text, float minWidth)
    {
        var size = measurer.Measure(text, font);
        var width = MathF.Max(size.X, minWidth);
        list.Text(DrawList.InterfaceLayer + 1, text, new Vector2(x + (width - size.X) / 2f, y + (h - font) / 2f), font, Color.White);
        return x + width;
    }

    private int HitButton(Vector2 p)
    {
        for (var i = 0; i < _buttons.Count; i++)
        {
            if (_buttons[i].Box.Contains(p))
            {
                return i;
            }
        }
        return -1;
    }

    private float FractionAt(Vector2 p) => _track.Width <= 0 ? 0f : Math.Clamp((p.X - _track.X) / _track.Width, 0f, 1f);

    private static Rect Grown(Rect r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);
}
