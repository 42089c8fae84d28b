using FontStashSharp;

namespace TetherArena.Engine.Window;

/// <summary>
/// Keeps a copy of each glyph the font library rasterises, in order, until it is first drawn:
/// the library writes only the full-size level of the page it packs glyphs on, and
/// <see cref="GlyphPage"/> makes the smaller copies from these.
/// </summary>
internal sealed class GlyphCapture
{
    private readonly Queue<(int Width, int Height, byte[] Pixels)> _pending = new();

    /// <summary>The library's own rendering, then a copy of its result.</summary>
    public void Render(byte[] input, byte[] output, GlyphRenderOptions options)
    {
        GlyphRenderers.Default(input, output, options);
        var bytes = options.Size.X * options.Size.Y * 4;
        if (bytes > 0)
        {
            _pending.Enqueue((options.Size.X, options.Size.Y, output[..bytes]));
        }
    }

    /// <summary>The oldest glyph not yet taken, if it has that size (else every kept glyph is dropped: the order is lost).</summary>
    public byte[]? Take(int width, int height)
    {
        if (_pending.TryDequeue(out var glyph) && glyph.Width == width && glyph.Height == height)
        {
            return glyph.Pixels;
        }
        _pending.Clear();
        return null;
    }
}
