using System.Numerics;
using TetherArena.Engine.Input;

namespace Game.Autoplay;

/// <summary>
/// The pilot's hands: what it wants pressed becomes the frame's touches, written over the
/// devices' own, so it goes the player's way through the interface. Finger 0 is held (the
/// joystick) and always first in the list, as the joystick takes the first touch; finger 1 taps
/// (pressed for one frame, lifted the next); typed text is added once.
/// </summary>
public sealed class PointerScript
{
    private readonly List<Touch> _touches = new();
    private Vector2? _hold;
    private Vector2? _lastHold;
    private bool _holdWasDown;
    private Vector2? _tap;
    private int _tapFrame;
    private string? _text;

    /// <summary>Whether a tap is still being pressed or lifted.</summary>
    public bool IsTapping => _tap != null;

    public bool IsHolding => _hold != null;

    /// <summary>Frames finger 0 has been down; a tap should wait until the held control has taken its finger.</summary>
    public int HoldFrames { get; private set; }

    /// <summary>Holds finger 0 down at <paramref name="point"/> (screen pixels, lower-left origin), or moves it there.</summary>
    public void Hold(Vector2 point) => _hold = point;

    /// <summary>Lifts finger 0 on the next frame.</summary>
    public void Release() => _hold = null;

    /// <summary>Taps <paramref name="point"/> with finger 1: down on the next frame, up on the one after.</summary>
    /// <remarks>While finger 0 is going down, the tap waits: a control pressed together with a second finger may take the wrong one.</remarks>
    public void Tap(Vector2 point)
    {
        _tap = point;
        _tapFrame = 0;
    }

    public void Type(string text) => _text = text;

    /// <summary>Writes this frame's touches (and typing) into <paramref name="input"/>.</summary>
    public void Apply(InputState input)
    {
        _touches.Clear();
        if (_hold is { } h)
        {
            var phase = !_holdWasDown ? TouchPhase.Began : h != _lastHold ? TouchPhase.Moved : TouchPhase.Stationary;
            _touches.Add(new Touch(0, h, phase));
            _holdWasDown = true;
            HoldFrames++;
            _lastHold = h;
        }
        else if (_holdWasDown)
        {
            _touches.Add(new Touch(0, _lastHold ?? Vector2.Zero, TouchPhase.Ended));
            _holdWasDown = false;
            HoldFrames = 0;
        }
        if (_tap is { } t && (_hold == null || HoldFrames > 1))
        {
            _touches.Add(new Touch(1, t, _tapFrame == 0 ? TouchPhase.Began : TouchPhase.Ended));
            if (_tapFrame++ > 0)
            {
                _tap = null;
            }
        }
        input.SetTouches(_touches);
        input.SetMouse(_hold ?? _lastHold ?? Vector2.Zero, false);
        if (_text != null)
        {
            input.AddText(_text);
            _text = null;
        }
    }
}
