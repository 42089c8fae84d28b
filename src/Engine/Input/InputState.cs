using System.Numerics;
using System.Text;

namespace TetherArena.Engine.Input;

/// <summary>
/// What the player did, as the host saw it this frame. Screen points are pixels with the
/// origin at the lower left and y up. On the desktop the held left mouse button is touch 0.
/// The window host fills this from the devices; the headless host from a script.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _pressed = new();
    private readonly HashSet<Key> _released = new();
    private readonly List<Touch> _touches = new();
    private readonly StringBuilder _text = new();

    /// <summary>What the keys, the pad and the pointer mean (the one table every reader of actions goes by).</summary>
    public InputBindings Bindings { get; set; } = InputBindings.Default;

    public int ScreenWidth { get; private set; } = 1920;

    public int ScreenHeight { get; private set; } = 1080;

    /// <summary>The current touches, in platform order.</summary>
    public ListView<Touch> Touches => new(_touches);

    public int TouchCount => _touches.Count;

    public Vector2 MousePosition { get; private set; }

    public bool MouseHeld { get; private set; }

    /// <summary>The right mouse button is held (it is no touch: the left button is the pointer).</summary>
    public bool SecondaryHeld { get; private set; }

    /// <summary>The right mouse button went down this frame.</summary>
    public bool SecondaryPressed { get; private set; }

    /// <summary>Wheel movement this frame, in notches (positive away from the player).</summary>
    public float ScrollDelta { get; private set; }

    /// <summary>Characters typed this frame (control characters such as backspace included).</summary>
    public string TextInput => _text.ToString();

    public bool HasTextInput => _text.Length > 0;

    /// <summary>The key went down this frame.</summary>
    public bool WasPressed(Key key) => _pressed.Contains(key);

    public bool WasReleased(Key key) => _released.Contains(key);

    public bool IsHeld(Key key) => _held.Contains(key);

    /// <summary>Whether any key went down this frame.</summary>
    public bool AnyKeyPressed => _pressed.Count > 0;

    /// <summary>The first gamepad (not connected on a machine without one, and headless until a test connects it).</summary>
    public GamepadState Gamepad { get; } = new();

    /// <summary>Either Shift key is held.</summary>
    public bool ShiftHeld => _held.Contains(Key.LeftShift) || _held.Contains(Key.RightShift);

    /// <summary>Either Alt key is held.</summary>
    public bool AltHeld => _held.Contains(Key.LeftAlt) || _held.Contains(Key.RightAlt);

    // ---- written by hosts ----

    /// <summary>Forgets what happened in the last frame (presses, releases, text, wheel, the gamepad's presses).</summary>
    public void BeginFrame()
    {
        Gamepad.BeginFrame();
        _pressed.Clear();
        _released.Clear();
        _text.Clear();
        ScrollDelta = 0;
        SecondaryPressed = false;
    }

    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    public void KeyDown(Key key)
    {
        if (_held.Add(key))
        {
            _pressed.Add(key);
        }
    }

    public void KeyUp(Key key)
    {
        if (_held.Remove(key))
        {
            _released.Add(key);
        }
    }

    /// <summary>Presses and releases a key within this frame (a tap that the frame still sees).</summary>
    public void TapKey(Key key)
    {
        _pressed.Add(key);
        _released.Add(key);
    }

    public void AddText(string text) => _text.Append(text);

    public void AddText(char c) => _text.Append(c);

    public void AddScroll(float notches) => ScrollDelta += notches;

    public void SetMouse(Vector2 position, bool held)
    {
        MousePosition = position;
        MouseHeld = held;
    }

    /// <summary>The right mouse button's state this frame; going from up to held counts as a press.</summary>
    public void SetSecondaryButton(bool held)
    {
        if (held && !SecondaryHeld)
        {
            SecondaryPressed = true;
        }
        SecondaryHeld = held;
    }

    public void SetTouches(IEnumerable<Touch> touches)
    {
        _touches.Clear();
        _touches.AddRange(touches);
    }

    public void ClearTouches() => _touches.Clear();
}
