using System.Numerics;

namespace TetherArena.Engine.Rendering;

/// <summary>
/// One thing to draw, in screen pixels with the origin at the top left and y down (the
/// window's own convention; emitters convert from world and interface space).
/// </summary>
public struct DrawCommand
{
    public DrawCommandKind Kind;

    /// <summary>Sorting key: commands are drawn by layer, then in the order they were added.</summary>
    public int Layer;

    public Sprite? Sprite;

    /// <summary>Part of the sprite's texture to draw, in texture pixels (top-left origin).</summary>
    public RectInt Source;

    /// <summary>Where the origin lands on screen.</summary>
    public Vector2 Position;

    /// <summary>Drawn size in screen pixels.</summary>
    public Vector2 Size;

    /// <summary>Origin as a fraction of <see cref="Size"/> from the top left (0.5, 0.5 = centre).</summary>
    public Vector2 Origin;

    /// <summary>Clockwise rotation on screen, in radians, about the origin.</summary>
    public float Rotation;

    public Color Color;

    public string? Text;

    public float FontSize;

    public RectInt Clip;

    /// <summary>Mirrors the sprite's picture left to right (within its rectangle).</summary>
    public bool FlipX;

    /// <summary>Mirrors the sprite's picture top to bottom.</summary>
    public bool FlipY;

    /// <summary>Corners of a <see cref="DrawCommandKind.Quad"/>, in screen pixels, going round the quad.</summary>
    public Vector2 Corner0, Corner1, Corner2, Corner3;

    /// <summary>Colour of a quad's corners 2 and 3 (<see cref="Color"/> is that of corners 0 and 1).</summary>
    public Color EndColor;

    /// <summary>
    /// Draws the sprite nine-sliced: its <see cref="Sprite.Border"/> keeps its size (times
    /// <see cref="BorderScale"/>), the edges stretch one way, the middle both ways.
    /// </summary>
    public bool Sliced;

    /// <summary>Screen pixels per texture pixel of a sliced sprite's borders (0 reads as 1).</summary>
    public float BorderScale;

    /// <summary>Shows only part of a sprite command (see <see cref="FillAmount"/>).</summary>
    public DrawFill Fill;

    /// <summary>The part shown when <see cref="Fill"/> is set, 0 to 1.</summary>
    public float FillAmount;
}
