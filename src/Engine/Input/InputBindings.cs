namespace TetherArena.Engine.Input;

/// <summary>
/// The one table of what the keys, the gamepad and the pointer mean: every named action and
/// what it is bound to. <see cref="InputActions"/> hands out Steer, Weapon, Back, Submit and
/// Navigate by it (their handlers read what is held here too), the window host reads
/// Fullscreen; nothing of the game names those keys (the drawing sandbox of the desktop program
/// has its own Escape and Space).
/// </summary>
/// <remarks>
/// A key or button bound to two actions (the arrows steer and navigate, the pad's A throws and
/// submits) belongs, in a frame, to the first of them a handler takes: while the battle takes
/// Steer the arrows and the stick move no focus, and a Weapon it takes presses nothing else.
/// Keys a fighter has of its own (A throws, S recalls) are the game's and are not actions.
/// </remarks>
public sealed record InputBindings
{
    /// <summary>The bindings the game ships with.</summary>
    public static InputBindings Default { get; } = new();

    /// <summary>Steer the player's fighter (held): the arrows and the left stick.</summary>
    public DirectionsBinding Steer { get; init; } = new(
        new(Key.Up), new(Key.Down), new(Key.Left), new(Key.Right), LeftStick: true);

    /// <summary>Throw or recall the weapon: Space, the pad's A, the right mouse button.</summary>
    public ActionBinding Weapon { get; init; } = new([Key.Space], [GamepadButton.A], SecondaryButton: true);

    /// <summary>Close the top dialog or go back: Escape, the pad's B and Back.</summary>
    public ActionBinding Back { get; init; } = new([Key.Escape], [GamepadButton.B, GamepadButton.Back]);

    /// <summary>Press the focused control: Enter without Alt, the pad's Start and A.</summary>
    public ActionBinding Submit { get; init; } = new(
        [new KeyBinding(Key.Enter, AltRule.NotHeld)], [GamepadButton.Start, GamepadButton.A]);

    /// <summary>Move the focus: the arrows and the pad's cross (and the stick); Tab moves on in reading order.</summary>
    public DirectionsBinding Navigate { get; init; } = new(
        new(Key.Up, GamepadButton.DPadUp), new(Key.Down, GamepadButton.DPadDown),
        new(Key.Left, GamepadButton.DPadLeft), new(Key.Right, GamepadButton.DPadRight), LeftStick: true);

    /// <summary>The key that moves the focus to the next control (with Shift: the one before).</summary>
    public Key NavigateNext { get; init; } = Key.Tab;

    /// <summary>Window or fullscreen: F11, Alt+Enter.</summary>
    public ActionBinding Fullscreen { get; init; } = new([Key.F11, new KeyBinding(Key.Enter, AltRule.Held)], []);

    /// <summary>The replay viewer's controls (pause, speed, seek, camera).</summary>
    public ReplayViewerBindings ReplayViewer { get; init; } = new();
}
