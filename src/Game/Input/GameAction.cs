namespace Game.Input;

/// <summary>
/// The game's actions that go through its <see cref="GameActions"/> router, each to the topmost
/// willing handler (dialogs, then screens, then the battle).
/// </summary>
public enum GameAction
{
    /// <summary>Back out: the dialog on top cancels, the top bar goes back, the battle asks before leaving.</summary>
    Back,

    /// <summary>Throw or recall: the battle's HUD answers it as a press of its weapon button (Space, the pad's A, the right mouse button).</summary>
    Weapon,
}
