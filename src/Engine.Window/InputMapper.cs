using System.Numerics;
using System.Text;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using TetherArena.Engine.Input;
using EngineTouch = TetherArena.Engine.Input.Touch;

namespace TetherArena.Engine.Window;

/// <summary>
/// Reads the devices once per frame into the host's <see cref="InputState"/>: keys that went
/// down or up, typed text, the mouse (position, wheel, the held left button as touch 0 with
/// began, moved, stationary and ended phases, the right button on its own), real touches (ids from 1) and the first gamepad. Device pixels
/// have their origin at the top left; the input state's at the lower left.
/// </summary>
internal sealed class InputMapper
{
    private readonly InputState _input;
    private readonly StringBuilder _typed = new();
    private readonly KeyReader _keys = new();
    private readonly Dictionary<Microsoft.Xna.Framework.Input.Keys, Key> _keyOf = KeyMap.Pairs.ToDictionary(p => p.Device, p => p.Engine);
    private readonly List<EngineTouch> _touches = new();
    private readonly Dictionary<int, int> _touchIds = new();
    private readonly Dictionary<int, Vector2> _lastTouchPositions = new();
    private int _lastWheel;
    private bool _wheelKnown;
    private bool _mouseWasHeld;
    private Vector2 _lastMouse;
    private int _nextTouchId = 1;

    public InputMapper(InputState input) => _input = input;

    /// <summary>Called from the window's text event (any thread the platform uses: the loop's, with SDL).</summary>
    public void OnTextInput(char c)
    {
        lock (_typed)
        {
            _typed.Append(c);
        }
    }

    /// <summary>Called from the window's key event: a tap shorter than a frame still counts.</summary>
    public void OnKeyDown(Microsoft.Xna.Framework.Input.Keys key)
    {
        if (_keyOf.TryGetValue(key, out var engineKey))
        {
            _keys.NoteDown(engineKey);
        }
    }

    public void Poll(bool windowActive)
    {
        _input.BeginFrame();
        var height = _input.ScreenHeight;

        var keyboard = Keyboard.GetState();
        foreach (var (device, key) in KeyMap.Pairs)
        {
            _keys.Apply(_input, key, windowActive && keyboard.IsKeyDown(device), windowActive);
        }
        _keys.EndRead();

        lock (_typed)
        {
            if (_typed.Length > 0)
            {
                _input.AddText(_typed.ToString());
                _typed.Clear();
            }
        }

        var mouse = Mouse.GetState();
        var position = new Vector2(mouse.X, height - mouse.Y);
        var held = windowActive && mouse.LeftButton == ButtonState.Pressed;
        _input.SetMouse(position, held);
        _input.SetSecondaryButton(windowActive && mouse.RightButton == ButtonState.Pressed);
        if (_wheelKnown)
        {
            _input.AddScroll((mouse.ScrollWheelValue - _lastWheel) / 120f);
        }
        _lastWheel = mouse.ScrollWheelValue;
        _wheelKnown = true;

        _touches.Clear();
        if (held)
        {
            var phase = !_mouseWasHeld ? TouchPhase.Began : position != _lastMouse ? TouchPhase.Moved : TouchPhase.Stationary;
            _touches.Add(new EngineTouch(0, position, phase));
        }
        else if (_mouseWasHeld)
        {
            _touches.Add(new EngineTouch(0, position, TouchPhase.Ended));
        }
        _mouseWasHeld = held;
        _lastMouse = position;

        AddDeviceTouches(height);
        _input.SetTouches(_touches);
        PollGamepad(windowActive);
    }

    private static readonly (GamepadButton Engine, Func<GamePadState, ButtonState> Read)[] PadButtons =
    {
        (GamepadButton.A, s => s.Buttons.A),
        (GamepadButton.B, s => s.Buttons.B),
        (GamepadButton.X, s => s.Buttons.X),
        (GamepadButton.Y, s => s.Buttons.Y),
        (GamepadButton.Start, s => s.Buttons.Start),
        (GamepadButton.Back, s => s.Buttons.Back),
        (GamepadButton.LeftShoulder, s => s.Buttons.LeftShoulder),
        (GamepadButton.RightShoulder, s => s.Buttons.RightShoulder),
        (GamepadButton.DPadUp, s => s.DPad.Up),
        (GamepadButton.DPadDown, s => s.DPad.Down),
        (GamepadButton.DPadLeft, s => s.DPad.Left),
        (GamepadButton.DPadRight, s => s.DPad.Right),
    };

    private void PollGamepad(bool windowActive)
    {
        var pad = _input.Gamepad;
        GamePadState state;
        try
        {
            // Raw values: the game applies the dead zone it wants.
            state = GamePad.GetState(Microsoft.Xna.Framework.PlayerIndex.One, GamePadDeadZone.None);
        }
        catch (Exception)
        {
            pad.SetConnected(false);
            return;
        }
        if (!state.IsConnected)
        {
            pad.SetConnected(false);
            return;
        }
        pad.SetConnected(true);
        var stick = state.ThumbSticks.Left;
        // A pad in a window that is not in front steers nothing, like the keyboard.
        pad.SetLeftStick(windowActive ? new Vector2(stick.X, stick.Y) : Vector2.Zero);
        foreach (var (button, read) in PadButtons)
        {
            var down = windowActive && read(state) == ButtonState.Pressed;
            if (down && !pad.IsHeld(button))
            {
                pad.ButtonDown(button);
            }
            else if (!down && pad.IsHeld(button))
            {
                pad.ButtonUp(button);
            }
        }
    }

    private void AddDeviceTouches(int height)
    {
        TouchCollection state;
        try
        {
            state = TouchPanel.GetState();
        }
        catch (Exception)
        {
            return;
        }
        foreach (var t in state)
        {
            var position = new Vector2(t.Position.X, height - t.Position.Y);
            if (!_touchIds.TryGetValue(t.Id, out var id))
            {
                id = _nextTouchId++;
                _touchIds[t.Id] = id;
            }
            TouchPhase phase;
            switch (t.State)
            {
                case TouchLocationState.Pressed:
                    phase = TouchPhase.Began;
                    break;
                case TouchLocationState.Released:
                case TouchLocationState.Invalid:
                    phase = TouchPhase.Ended;
                    _touchIds.Remove(t.Id);
                    break;
                default:
                    phase = _lastTouchPositions.TryGetValue(id, out var last) && last == position ? TouchPhase.Stationary : TouchPhase.Moved;
                    break;
            }
            _lastTouchPositions[id] = position;
            if (phase == TouchPhase.Ended)
            {
                _lastTouchPositions.Remove(id);
            }
            _touches.Add(new EngineTouch(id, position, phase));
        }
        if (_touchIds.Count == 0)
        {
            // Small ids again once every finger is off.
            _nextTouchId = 1;
        }
    }
}
