/*
 * Paints the floor and wall textures, which PaintAll registers with the sprite set as drawing
 * callbacks. Variation in shade, position and size comes from Hash instead of a random generator,
 * so repeated runs give the same picture. Both painters make opposite edges match, the floor on
 * all four sides and the wall left to right; changes to sizes or counts must preserve that.
 */
using SkiaSharp;
using static TetherArena.Tools.SpriteGen.Palette;
using static TetherArena.Tools.SpriteGen.Shapes;

namespace TetherArena.Tools.SpriteGen;

/// <summary>The arena floor and wall: low-contrast stone that tiles seamlessly.</summary>
internal static class GroundPainter
{
    public static void PaintAll(SpriteSet set)
    {
        // Floor: one tile is two world units; wall: four units long, one thick.
        set.Add("UI", "Floor", 512, 512, Floor, 64);
        set.Add("UI", "Wall", 256, 64, Wall, 64);
    }

    /// <summary>A fixed pseudo-random value in [0, 1) for an integer pair: the same on every run.</summary>
    private static float Hash(int a, int b)
    {
        // The products overflow int from a = 6 on, and wrapping round is part of the mixing.
        unchecked
        {
            var h = (uint)(a * 374761393 + b * 668265263);
            h = (h ^ (h >> 13)) * 1274126177;
            h ^= h >> 16;
            // Keeps 24 bits and divides by 2^24. A float holds 24-bit integers exactly, so the
            // result cannot round up to 1.
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }

    private static void Floor(SKCanvas c)
    {
        var grout = new SKColor(0x37, 0x41, 0x4C);
        var stone = new SKColor(0x4A, 0x56, 0x62);
        c.Clear(grout);
        const int cell = 128;
        using var paint = new SKPaint { IsAntialias = true };
        for (var ty = 0; ty < 4; ty++)
        {
            for (var tx = 0; tx < 4; tx++)
            {
                // Shifts the shade by at most 0.04 either way; the sign picks lighten or darken.
                var v = (Hash(tx, ty) - 0.5f) * 0.08f;
                var face = v > 0 ? Lighten(stone, v) : Darken(stone, -v);
                // Each stone gives up 3 pixels per side, so joints are 6 wide, including the one
                // formed where two copies of the picture meet.
                var rect = new SKRect(tx * cell + 3, ty * cell + 3, tx * cell + cell - 3, ty * cell + cell - 3);
                using var tile = new SKPath();
                tile.AddRoundRect(rect, 6, 6);
                paint.Color = face;
                c.DrawPath(tile, paint);
                // A faint bevel: light on the upper left, dark on the lower right.
                var ink = new Ink(c, 0, UiInk);
                ink.Crescent(tile, Alpha(SKColors.White, 0.07f), -3, -3, 1f);
                ink.Crescent(tile, Alpha(SKColors.Black, 0.12f), 3, 3, 1f);
                // A thin inset square on alternate tiles breaks the grid a little.
                if ((tx + ty) % 2 == 0)
                {
                    // SKRect is a struct, so this is a copy and rect keeps its size. The inset
                    // square is 122 - 44 = 78 pixels wide.
                    var inset = rect;
                    inset.Inflate(-22, -22);
                    paint.Style = SKPaintStyle.Stroke;
                    paint.StrokeWidth = 2;
                    paint.Color = Alpha(SKColors.Black, 0.08f);
                    c.DrawRoundRect(inset, 4, 4, paint);
                    // The paint is shared with the next stone and the speckles, which need it
                    // filled again.
                    paint.Style = SKPaintStyle.Fill;
                }
            }
        }
        // Speckles, wrapped at the edges so the picture tiles.
        for (var i = 0; i < 700; i++)
        {
            // The second argument differs per property, giving each speckle unrelated position,
            // size and tone.
            var x = Hash(i, 11) * 512;
            var y = Hash(i, 23) * 512;
            var r = 0.8f + Hash(i, 37) * 2.2f;
            paint.Color = Hash(i, 41) > 0.5f ? Alpha(SKColors.White, 0.05f) : Alpha(SKColors.Black, 0.08f);
            // Draws nine copies, one picture apart. A speckle at x = 511 with radius 2 also lands
            // at x = -1, so its cut-off part appears at the left edge.
            for (var ox = -512; ox <= 512; ox += 512)
            {
                for (var oy = -512; oy <= 512; oy += 512)
                {
                    c.DrawCircle(x + ox, y + oy, r, paint);
                }
            }
        }
    }

    private static void Wall(SKCanvas c)
    {
        var mortar = new SKColor(0x26, 0x2C, 0x36);
        var brick = new SKColor(0x6A, 0x74, 0x82);
        c.Clear(mortar);
        var ink = new Ink(c, 0, UiInk);
        for (var row = 0; row < 2; row++)
        {
            // The second row starts half a brick to the left, giving a running bond.
            var offset = row == 0 ? 0 : -32;
            for (var i = 0; i < 5; i++)
            {
                var x = offset + i * 64;
                // Taking i modulo 4 gives bricks 0 and 4 the same shade. In the second row they
                // start at -32 and 224, so the halves showing at the left and right edges join
                // into one brick.
                var v = (Hash(i % 4 + row * 7, row) - 0.5f) * 0.12f;
                var face = v > 0 ? Lighten(brick, v) : Darken(brick, -v);
                using var b = RoundRect(x + 2, row * 32 + 2, 60, 28, 4);
                ink.Flat(b, face);
                ink.Crescent(b, Alpha(SKColors.White, 0.22f), -2, -2, 0.6f);
                ink.Crescent(b, Alpha(SKColors.Black, 0.28f), 3, 3, 1f);
            }
        }
        // Wear marks, wrapped round the sides.
        using var p = new SKPaint { IsAntialias = true };
        for (var i = 0; i < 60; i++)
        {
            var x = Hash(i, 5) * 256;
            // With y from 4 to 60 and a radius below 3, marks stay clear of the top and bottom, so
            // only sideways copies are needed.
            var y = 4 + Hash(i, 9) * 56;
            p.Color = Hash(i, 13) > 0.5f ? Alpha(SKColors.White, 0.08f) : Alpha(SKColors.Black, 0.12f);
            var r = 1 + Hash(i, 17) * 2;
            c.DrawCircle(x, y, r, p);
            c.DrawCircle(x - 256, y, r, p);
            c.DrawCircle(x + 256, y, r, p);
        }
    }
}
