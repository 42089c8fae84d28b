using System.Numerics;

namespace TetherArena.Engine.Rendering;

/// <summary>
/// One thing to draw, in screen pixels with the origin at the top left and y down (the
/// window's own convention; emitters convert from world and interface space).
/// </summary>
/// <remarks>
/// Every frame writes a few hundred of these and the interface copies the ones it kept, so the
/// command is kept small (104 bytes): a quad's corners and end colour share their storage with
/// what only the other kinds use (position, size, origin, rotation, font size, border scale,
/// fill amount), and a clip's rectangle shares the source's. Each property reads its default
/// on a command of a kind that does not use it, so a command reads the same whichever kind's
/// fields share the storage. Setting a property a kind does not use is not meaningful (a
/// quad's <see cref="Position"/> would move its first corner); no emitter does.
/// </remarks>
public struct DrawCommand
{
    private const byte FlipXBit = 1;
    private const byte FlipYBit = 2;
    private const byte SlicedBit = 4;

    private Sprite? _sprite;
    private string? _text;

    /// <summary>Sorting key: commands are drawn by layer, then in the order they were added.</summary>
    public int Layer;

    private DrawCommandKind _kind;
    private DrawFill _fill;
    private byte _flags;

    public Color Color;

    // The source of a sprite or quad; the clip of a clip.
    private RectInt _rect;

    // Position, size, origin and (rotation, font size) of the other kinds; a quad's four corners.
    private Vector2 _p0, _p1, _p2, _p3;

    // (fill amount, border scale, 0, 0) of the other kinds; a quad's end colour.
    private Color _end;

    public DrawCommandKind Kind
    {
        readonly get => _kind;
        set => _kind = value;
    }

    public Sprite? Sprite
    {
        readonly get => _sprite;
        set => _sprite = value;
    }

    /// <summary>Part of the sprite's texture to draw, in texture pixels (top-left origin).</summary>
    public RectInt Source
    {
        readonly get => _kind == DrawCommandKind.PushClip ? default : _rect;
        set => _rect = value;
    }

    /// <summary>Where the origin lands on screen.</summary>
    public Vector2 Position
    {
        readonly get => _kind == DrawCommandKind.Quad ? default : _p0;
        set => _p0 = value;
    }

    /// <summary>Drawn size in screen pixels.</summary>
    public Vector2 Size
    {
        readonly get => _kind == DrawCommandKind.Quad ? default : _p1;
        set => _p1 = value;
    }

    /// <summary>Origin as a fraction of <see cref="Size"/> from the top left (0.5, 0.5 = centre).</summary>
    public Vector2 Origin
    {
        readonly get => _kind == DrawCommandKind.Quad ? default : _p2;
        set => _p2 = value;
    }

    /// <summary>Clockwise rotation on screen, in radians, about the origin.</summary>
    public float Rotation
    {
        readonly get => _kind == DrawCommandKind.Quad ? 0f : _p3.X;
        set => _p3.X = value;
    }

    public string? Text
    {
        readonly get => _text;
        set => _text = value;
    }

    public float FontSize
    {
        readonly get => _kind == DrawCommandKind.Quad ? 0f : _p3.Y;
        set => _p3.Y = value;
    }

    public RectInt Clip
    {
        readonly get => _kind == DrawCommandKind.PushClip ? _rect : default;
        set => _rect = value;
    }

    /// <summary>Mirrors the sprite's picture left to right (within its rectangle).</summary>
    public bool FlipX
    {
        readonly get => (_flags & FlipXBit) != 0;
        set => _flags = value ? (byte)(_flags | FlipXBit) : (byte)(_flags & ~FlipXBit);
    }

    /// <summary>Mirrors the sprite's picture top to bottom.</summary>
    public bool FlipY
    {
        readonly get => (_flags & FlipYBit) != 0;
        set => _flags = value ? (byte)(_flags | FlipYBit) : (byte)(_flags & ~FlipYBit);
    }

    /// <summary>Corners of a <see cref="DrawCommandKind.Quad"/>, in screen pixels, going round the quad.</summary>
    public Vector2 Corner0
    {
        readonly get => _kind == DrawCommandKind.Quad ? _p0 : default;
        set => _p0 = value;
    }

    /// <inheritdoc cref="Corner0"/>
    public Vector2 Corner1
    {
        readonly get => _kind == DrawCommandKind.Quad ? _p1 : default;
        set => _p1 = value;
    }

    /// <inheritdoc cref="Corner0"/>
    public Vector2 Corner2
    {
        readonly get => _kind == DrawCommandKind.Quad ? _p2 : default;
        set => _p2 = value;
    }

    /// <inheritdoc cref="Corner0"/>
    public Vector2 Corner3
    {
        readonly get => _kind == DrawCommandKind.Quad ? _p3 : default;
        set => _p3 = value;
    }

    /// <summary>Colour of a quad's corners 2 and 3 (<see cref="Color"/> is that of corners 0 and 1).</summary>
    public Color EndColor
    {
        readonly get => _kind == DrawCommandKind.Quad ? _end : default;
        set => _end = value;
    }

    /// <summary>
    /// Draws the sprite nine-sliced: its <see cref="Sprite.Border"/> keeps its size (times
    /// <see cref="BorderScale"/>), the edges stretch one way, the middle both ways.
    /// </summary>
    public bool Sliced
    {
        readonly get => (_flags & SlicedBit) != 0;
        set => _flags = value ? (byte)(_flags | SlicedBit) : (byte)(_flags & ~SlicedBit);
    }

    /// <summary>Screen pixels per texture pixel of a sliced sprite's borders (0 reads as 1).</summary>
    public float BorderScale
    {
        readonly get => _kind == DrawCommandKind.Quad ? 0f : _end.G;
        set => _end = _end with { G = value };
    }

    /// <summary>Shows only part of a sprite command (see <see cref="FillAmount"/>).</summary>
    public DrawFill Fill
    {
        readonly get => _fill;
        set => _fill = value;
    }

    /// <summary>The part shown when <see cref="Fill"/> is set, 0 to 1.</summary>
    public float FillAmount
    {
        readonly get => _kind == DrawCommandKind.Quad ? 0f : _end.R;
        set => _end = _end with { R = value };
    }
}
