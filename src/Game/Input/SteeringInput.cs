using System.Numerics;
using TetherArena.Engine.Input;

namespace Game.Input;

/// <summary>
/// Turns the arrow keys and a gamepad's left stick into the same steering vector the on-screen
/// joystick gives: length 0 at rest up to 1 at full tilt, never longer, so a diagonal is no
/// faster than a straight line.
/// </summary>
public static class SteeringInput
{
    /// <summary>Stick travel (0 to 1) that still counts as rest: worn sticks do not sit at the centre.</summary>
    public const float StickDeadZone = 0.24f;

    /// <summary>The Steer keys held (the arrows): each axis -1, 0 or 1, the pair shortened to length 1.</summary>
    public static Vector2 FromKeys(InputState input)
    {
        var steer = input.Bindings.Steer;
        var x = (input.IsHeld(steer.Right.Key) ? 1f : 0f) - (input.IsHeld(steer.Left.Key) ? 1f : 0f);
        var y = (input.IsHeld(steer.Up.Key) ? 1f : 0f) - (input.IsHeld(steer.Down.Key) ? 1f : 0f);
        return ClampLength(new Vector2(x, y));
    }

    /// <summary>
    /// A raw stick position with a round dead zone: inside it the stick is at rest; beyond it the
    /// travel is rescaled so that the edge of the dead zone is 0 and full tilt 1.
    /// </summary>
    public static Vector2 FromStick(Vector2 raw)
    {
        if (!float.IsFinite(raw.X) || !float.IsFinite(raw.Y))
        {
            return Vector2.Zero;
        }
        var length = raw.Length();
        if (length <= StickDeadZone)
        {
            return Vector2.Zero;
        }
        var scaled = Math.Min(1f, (length - StickDeadZone) / (1f - StickDeadZone));
        return raw / length * scaled;
    }

    /// <summary>Keys and pad together (a connected pad only), at most length 1.</summary>
    public static Vector2 FromDevices(InputState input)
    {
        var v = FromKeys(input);
        if (input.Gamepad.IsConnected && input.Bindings.Steer.LeftStick)
        {
            v += FromStick(input.Gamepad.LeftStick);
        }
        return ClampLength(v);
    }

    /// <summary>
    /// The vector the fighter steers by: the joystick's while a pointer drives it (the pointer
    /// wins, even at the pad's centre), otherwise the keys' and pad's, otherwise the joystick's.
    /// </summary>
    public static Vector2 Combine(Vector2 joystick, bool pointerOnJoystick, Vector2 devices)
    {
        if (pointerOnJoystick || devices == Vector2.Zero)
        {
            return joystick;
        }
        return ClampLength(devices);
    }

    private static Vector2 ClampLength(Vector2 v)
    {
        var length = v.Length();
        return length > 1f ? v / length : v;
    }
}
