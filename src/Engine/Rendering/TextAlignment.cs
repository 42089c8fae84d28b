namespace TetherArena.Engine.Rendering;

/// <summary>Where a block of text sits against its anchor point (or within its rectangle).</summary>
public enum TextAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}
