namespace TetherArena.Engine.Input;

/// <summary>
/// The replay viewer's own actions and their keys. While a replay plays the match hears no
/// device (it plays the recorded inputs), so these keys may repeat the game's own (Space, the
/// arrows): only the viewer reads them then. Back (<see cref="InputBindings.Back"/>) leaves the viewer.
/// </summary>
public sealed record ReplayViewerBindings
{
    /// <summary>Pause or play on: Space, P, the pad's A.</summary>
    public ActionBinding PausePlay { get; init; } = new([Key.Space, Key.P], [GamepadButton.A]);

    /// <summary>One speed down (×4, ×2, ×1, ×0.5, ×0.25): minus, Down, the left shoulder.</summary>
    public ActionBinding Slower { get; init; } = new([Key.Minus, Key.Down], [GamepadButton.LeftShoulder]);

    /// <summary>One speed up: plus, Up, the right shoulder.</summary>
    public ActionBinding Faster { get; init; } = new([Key.Plus, Key.Up], [GamepadButton.RightShoulder]);

    /// <summary>Seek a few seconds back: Left, the pad's left.</summary>
    public ActionBinding SeekBack { get; init; } = new([Key.Left], [GamepadButton.DPadLeft]);

    /// <summary>Seek a few seconds on: Right, the pad's right.</summary>
    public ActionBinding SeekForward { get; init; } = new([Key.Right], [GamepadButton.DPadRight]);

    /// <summary>Seek to the start: Home.</summary>
    public ActionBinding SeekStart { get; init; } = new([Key.Home], []);

    /// <summary>Seek to the end: End.</summary>
    public ActionBinding SeekEnd { get; init; } = new([Key.End], []);

    /// <summary>The camera on the next fighter: Tab, Page Down, N, the pad's Y.</summary>
    public ActionBinding NextFighter { get; init; } = new([Key.Tab, Key.PageDown, Key.N], [GamepadButton.Y]);

    /// <summary>The camera on the fighter before: Page Up, B.</summary>
    public ActionBinding PreviousFighter { get; init; } = new([Key.PageUp, Key.B], [GamepadButton.X]);

    /// <summary>The camera free (moved by <see cref="MoveCamera"/> or a drag): F.</summary>
    public ActionBinding FreeCamera { get; init; } = new([Key.F], []);

    /// <summary>Moves the free camera (held): W, A, S, D.</summary>
    public DirectionsBinding MoveCamera { get; init; } = new(new(Key.W), new(Key.S), new(Key.A), new(Key.D), LeftStick: false);
}
