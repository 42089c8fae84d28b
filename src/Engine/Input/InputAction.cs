namespace TetherArena.Engine.Input;

/// <summary>
/// The named actions the keys, the gamepad and the pointer stand for (bound in
/// <see cref="InputBindings"/>, handed out by <see cref="InputActions"/>). Held actions are
/// offered every frame and their handler reads what is held; pressed actions on the frame one
/// of their inputs went down.
/// </summary>
public enum InputAction
{
    /// <summary>Steer the player's fighter (held: offered every frame).</summary>
    Steer,

    /// <summary>Throw or recall the weapon (pressed).</summary>
    Weapon,

    /// <summary>Close the top dialog or go back (pressed).</summary>
    Back,

    /// <summary>Press the focused control (pressed).</summary>
    Submit,

    /// <summary>Move the focus (held: offered every frame; the handler reads the directions and Tab, and repeats a held one).</summary>
    Navigate,
}
