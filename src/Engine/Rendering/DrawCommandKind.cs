namespace TetherArena.Engine.Rendering;

public enum DrawCommandKind
{
    /// <summary>A sprite region drawn into a rectangle (rotated about its origin).</summary>
    Sprite,
    /// <summary>A solid rectangle.</summary>
    Rect,
    /// <summary>One line of text; its position is the top left of the line box.</summary>
    Text,
    /// <summary>Clips the commands that follow to <see cref="DrawCommand.Clip"/> (intersected with any outer clip).</summary>
    PushClip,
    PopClip,
}
