using FontStashSharp;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace TetherArena.Engine.Window;

/// <summary>
/// Text drawn from the same page as the pictures: the font library packs its glyphs into the
/// rows of the page below the pictures (<see cref="SpriteAtlas.GlyphRows"/>), so text and
/// pictures go into one batch. The page has smaller copies (for the pictures) which the library
/// does not write: the first time a glyph is drawn, its copies are made from the page's own
/// levels kept in memory, before the batch reaches the display. A glyph the library put on a
/// page of its own (once this one is full) is drawn from there as before.
/// </summary>
internal sealed class GlyphPage : IFontStashRenderer
{
    private readonly SpriteBatch _batch;
    private readonly Texture2D _page;
    private readonly IReadOnlyList<Color[]> _levels;
    private readonly GlyphCapture _capture;
    private readonly HashSet<(Texture2D, Rectangle)> _drawn = new();

    public GlyphPage(SpriteBatch batch, Texture2D page, SpriteAtlas atlas, FontSystem fonts, GlyphCapture capture)
    {
        _batch = batch;
        _page = page;
        _levels = atlas.Levels;
        _capture = capture;
        var glyphs = new FontAtlas(atlas.Width, atlas.Height, 256, page);
        // The pictures' rows are taken first, whole: every glyph goes below them.
        int x = 0, y = 0;
        glyphs.AddRect(atlas.Width, atlas.Height - SpriteAtlas.GlyphRows, ref x, ref y);
        fonts.SetFontAtlas(glyphs);
    }

    public GraphicsDevice GraphicsDevice => _batch.GraphicsDevice;

    public void Draw(Texture2D texture, Vector2 pos, Rectangle? src, Color color, float rotation, Vector2 scale, float depth)
    {
        // A glyph's first drawing follows its rasterising: its kept copy is the oldest one.
        if (src is { } glyph && _drawn.Add((texture, glyph)) && _capture.Take(glyph.Width, glyph.Height) is { } pixels && texture == _page)
        {
            MakeSmallerCopies(glyph, pixels);
        }
        _batch.Draw(texture, pos, src, color, rotation, Vector2.Zero, scale, SpriteEffects.None, depth);
    }

    private void MakeSmallerCopies(Rectangle glyph, byte[] pixels)
    {
        int w = _page.Width, h = _page.Height;
        var level0 = _levels[0];
        for (var y = 0; y < glyph.Height; y++)
        {
            for (var x = 0; x < glyph.Width; x++)
            {
                var i = 4 * (y * glyph.Width + x);
                level0[(glyph.Y + y) * w + glyph.X + x] = new Color(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
            }
        }
        var dirty = glyph;
        for (var level = 1; level < _levels.Count && level < _page.LevelCount; level++)
        {
            var nw = Math.Max(1, w / 2);
            var nh = Math.Max(1, h / 2);
            dirty = Mipmaps.Below(dirty, nw, nh);
            Mipmaps.HalfOf(_levels[level - 1], w, h, _levels[level], nw, dirty);
            var data = new Color[dirty.Width * dirty.Height];
            for (var row = 0; row < dirty.Height; row++)
            {
                Array.Copy(_levels[level], (dirty.Y + row) * nw + dirty.X, data, row * dirty.Width, dirty.Width);
            }
            _page.SetData(level, dirty, data, 0, data.Length);
            w = nw;
            h = nh;
        }
    }
}
