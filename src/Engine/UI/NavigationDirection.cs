namespace TetherArena.Engine.UI;

/// <summary>A direction the keyboard focus moves in, on the screen.</summary>
public enum NavigationDirection
{
    Up,
    Down,
    Left,
    Right,
}
