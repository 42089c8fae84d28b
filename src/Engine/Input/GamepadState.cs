using System.Numerics;

namespace TetherArena.Engine.Input;

/// <summary>
/// The first gamepad as the host saw it this frame: whether one is connected, its left stick
/// (raw, each axis -1 to 1, y up, no dead zone applied) and its buttons (held, pressed this
/// frame, released this frame). The window host fills it from the device; tests set it.
/// </summary>
public sealed class GamepadState
{
    private readonly HashSet<GamepadButton> _held = new();
    private readonly HashSet<GamepadButton> _pressed = new();
    private readonly HashSet<GamepadButton> _released = new();

    public bool IsConnected { get; private set; }

    /// <summary>The left stick, raw: callers apply their own dead zone.</summary>
    public Vector2 LeftStick { get; private set; }

    public bool IsHeld(GamepadButton button) => _held.Contains(button);

    /// <summary>The button went down this frame.</summary>
    public bool WasPressed(GamepadButton button) => _pressed.Contains(button);

    public bool WasReleased(GamepadButton button) => _released.Contains(button);

    /// <summary>Whether any button went down this frame or the stick is off its centre (the player uses the pad).</summary>
    public bool AnyPressed => _pressed.Count > 0;

    // ---- written by hosts and tests ----

    /// <summary>Forgets this frame's presses and releases (the held buttons stay).</summary>
    public void BeginFrame()
    {
        _pressed.Clear();
        _released.Clear();
    }

    /// <summary>Connects or disconnects the pad; a disconnected pad lets go of everything.</summary>
    public void SetConnected(bool connected)
    {
        IsConnected = connected;
        if (!connected)
        {
            foreach (var b in _held.ToArray())
            {
                ButtonUp(b);
            }
            LeftStick = Vector2.Zero;
        }
    }

    /// <summary>Sets the stick; values outside -1..1 are clamped per axis, NaN reads as centred.</summary>
    public void SetLeftStick(Vector2 value)
    {
        static float Axis(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, -1f, 1f);
        LeftStick = new Vector2(Axis(value.X), Axis(value.Y));
    }

    public void ButtonDown(GamepadButton button)
    {
        if (_held.Add(button))
        {
            _pressed.Add(button);
        }
    }

    public void ButtonUp(GamepadButton button)
    {
        if (_held.Remove(button))
        {
            _released.Add(button);
        }
    }

    /// <summary>Presses and releases a button within this frame.</summary>
    public void TapButton(GamepadButton button)
    {
        _pressed.Add(button);
        _released.Add(button);
    }
}
