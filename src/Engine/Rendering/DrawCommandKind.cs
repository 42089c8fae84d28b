namespace TetherArena.Engine.Rendering;

public enum DrawCommandKind : byte
{
    /// <summary>A sprite region drawn into a rectangle (rotated about its origin); without a sprite, a solid rectangle placed the same way.</summary>
    Sprite,
    /// <summary>A solid rectangle.</summary>
    Rect,
    /// <summary>One line of text; its position is the top left of the line box, about which a rotation turns it.</summary>
    Text,
    /// <summary>
    /// Any four-cornered shape (a piece of a trail): solid, or a sprite region stretched over it,
    /// with <see cref="DrawCommand.Color"/> at corners 0 and 1 blending into <see cref="DrawCommand.EndColor"/> at corners 2 and 3.
    /// </summary>
    Quad,
    /// <summary>Clips the commands that follow to <see cref="DrawCommand.Clip"/> (intersected with any outer clip).</summary>
    PushClip,
    PopClip,
}
