namespace TetherArena.Engine.UI;

/// <summary>Which button made a press (touches are <see cref="Left"/>).</summary>
public enum PointerButton
{
    Left,
    Right,
    Middle,
}
