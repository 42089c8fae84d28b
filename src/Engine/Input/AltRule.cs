namespace TetherArena.Engine.Input;

/// <summary>What a key binding asks of the Alt keys (Enter submits, Alt+Enter changes the window).</summary>
public enum AltRule
{
    /// <summary>The key counts whether Alt is held or not.</summary>
    Any,

    /// <summary>The key counts only while Alt is held.</summary>
    Held,

    /// <summary>The key counts only while Alt is not held.</summary>
    NotHeld,
}
