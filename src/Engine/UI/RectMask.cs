namespace TetherArena.Engine.UI;

/// <summary>
/// Clips the drawing of everything below its object to the object's rectangle, and stops
/// presses outside it from reaching what lies below (the viewport of a scroll view).
/// </summary>
public sealed class RectMask : Component
{
}
