/*
 * Compares two routes to the same mipmap chain, using random colours from a fixed seed. A glyph is
 * written into level 0 and each smaller level is updated from the one above it; a chain built
 * afresh from level 0 must then match.
 */
using Microsoft.Xna.Framework;
using TetherArena.Engine.Window;

namespace TetherArena.Desktop.Tests;

/// <summary>
/// A glyph written onto a page after its smaller copies were made: working out again only the
/// texels its rectangle reaches, level by level, gives the page a full rebuild would.
/// </summary>
public sealed class MipmapsTests
{
    /// <summary>
    /// The odd sizes test the edges: on a 37 by 21 page, texel (36, 20) halves to (18, 10), while
    /// the next level's last texel is (17, 9).
    /// </summary>
    [Theory]
    [InlineData(40, 24, 0, 0, 5, 3)]
    [InlineData(40, 24, 7, 5, 9, 11)]
    [InlineData(40, 24, 33, 13, 7, 11)]
    [InlineData(37, 21, 36, 20, 1, 1)]
    [InlineData(37, 21, 1, 2, 35, 18)]
    public void Redoing_the_texels_a_glyph_reaches_equals_rebuilding_every_level(int width, int height, int x, int y, int w, int h)
    {
        var random = new Random(7);
        Color Any() => new((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256));
        var page = Enumerable.Range(0, width * height).Select(_ => Any()).ToArray();
        var levels = Mipmaps.Chain(page, width, height);
        var glyph = new Rectangle(x, y, w, h);
        for (var row = glyph.Y; row < glyph.Bottom; row++)
        {
            for (var col = glyph.X; col < glyph.Right; col++)
            {
                levels[0][row * width + col] = Any();
            }
        }
        var (lw, lh, dirty) = (width, height, glyph);
        for (var level = 1; level < levels.Count; level++)
        {
            var (nw, nh) = (Math.Max(1, lw / 2), Math.Max(1, lh / 2));
            // Each pass shrinks the changed rectangle to the next level's scale, then reads the
            // level just updated, so the order cannot change.
            dirty = Mipmaps.Below(dirty, nw, nh);
            Mipmaps.HalfOf(levels[level - 1], lw, lh, levels[level], nw, dirty);
            (lw, lh) = (nw, nh);
        }
        var rebuilt = Mipmaps.Chain(levels[0], width, height);
        for (var level = 0; level < levels.Count; level++)
        {
            Assert.Equal(rebuilt[level], levels[level]);
        }
    }
}
