namespace TetherArena.Engine.Input;

/// <summary>
/// The keys, gamepad buttons and pointer button one pressed action is bound to (Back, Submit,
/// Weapon, Fullscreen): any of them pressed this frame presses the action.
/// </summary>
public sealed record ActionBinding(KeyBinding[] Keys, GamepadButton[] Buttons, bool SecondaryButton = false)
{
    // Asked every frame: plain loops, no delegate or closure made per question.

    /// <summary>One of the action's keys went down this frame.</summary>
    public bool KeyPressed(InputState input)
    {
        foreach (var key in Keys)
        {
            if (key.WasPressed(input))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>One of the action's pad buttons went down this frame.</summary>
    public bool ButtonPressed(GamepadState pad)
    {
        foreach (var button in Buttons)
        {
            if (pad.WasPressed(button))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The action's pointer button (the right mouse button) went down this frame.</summary>
    public bool PointerPressed(InputState input) => SecondaryButton && input.SecondaryPressed;

    /// <summary>A key, a pad button or the pointer button of the action went down this frame.</summary>
    public bool WasPressed(InputState input) => KeyPressed(input) || ButtonPressed(input.Gamepad) || PointerPressed(input);

    public bool Binds(Key key)
    {
        foreach (var k in Keys)
        {
            if (k.Key == key)
            {
                return true;
            }
        }
        return false;
    }

    public bool Binds(GamepadButton button) => Array.IndexOf(Buttons, button) >= 0;
}
