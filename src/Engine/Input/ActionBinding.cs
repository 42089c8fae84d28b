namespace TetherArena.Engine.Input;

/// <summary>
/// The keys, gamepad buttons and pointer button one pressed action is bound to (Back, Submit,
/// Weapon, Fullscreen): any of them pressed this frame presses the action.
/// </summary>
public sealed record ActionBinding(KeyBinding[] Keys, GamepadButton[] Buttons, bool SecondaryButton = false)
{
    /// <summary>One of the action's keys went down this frame.</summary>
    public bool KeyPressed(InputState input) => Array.Exists(Keys, k => k.WasPressed(input));

    /// <summary>One of the action's pad buttons went down this frame.</summary>
    public bool ButtonPressed(GamepadState pad) => Array.Exists(Buttons, pad.WasPressed);

    /// <summary>The action's pointer button (the right mouse button) went down this frame.</summary>
    public bool PointerPressed(InputState input) => SecondaryButton && input.SecondaryPressed;

    /// <summary>A key, a pad button or the pointer button of the action went down this frame.</summary>
    public bool WasPressed(InputState input) => KeyPressed(input) || ButtonPressed(input.Gamepad) || PointerPressed(input);

    public bool Binds(Key key) => Array.Exists(Keys, k => k.Key == key);

    public bool Binds(GamepadButton button) => Array.IndexOf(Buttons, button) >= 0;
}
