/*
 * Draws five monster sprites from hand-placed vector shapes and registers them with a SpriteSet.
 * PaintAll hands over one painter method per sprite; each painter wraps the canvas it is given in
 * an Ink through NewInk and lays its shapes from back to front, so a later call covers an earlier
 * one. The painters keep no state between calls. Their coordinates are literal pixels on a 192 by
 * 192 canvas, with x 96 as the middle line.
 */
using SkiaSharp;
using static TetherArena.Tools.SpriteGen.Palette;
using static TetherArena.Tools.SpriteGen.Shapes;

namespace TetherArena.Tools.SpriteGen;

/// <summary>The five monsters: saturated greens, purples and cyans, each with a pair of big eyes.</summary>
internal static class MonsterPainter
{
    /// <summary>
    /// Sets the canvas only: the painters' coordinates are literals, so a new value neither scales
    /// nor recentres a drawing.
    /// </summary>
    private const int Size = 192;
    // A monster at volume 1 is about two world units across.
    private const float Ppu = 96;

    /// <summary>
    /// Each painter is passed as a method, so a new monster needs a static method taking an
    /// SKCanvas plus its own entry here.
    /// </summary>
    public static void PaintAll(SpriteSet set)
    {
        set.Add("Monster", "Monster0000", Size, Size, Slime, Ppu);
        set.Add("Monster", "Monster0001", Size, Size, Mushroom, Ppu);
        set.Add("Monster", "Monster0002", Size, Size, Crystal, Ppu);
        set.Add("Monster", "Monster0003", Size, Size, Beetle, Ppu);
        set.Add("Monster", "Monster0004", Size, Size, Ghost, Ppu);
    }

    /// <summary>
    /// Ink's outline settings can be changed, so a fresh Ink per sprite keeps one painter's changes
    /// out of the next. The 3.5 is what shows outside a shape; Ink strokes 7 wide and the fill
    /// hides the inner half.
    /// </summary>
    private static Ink NewInk(SKCanvas c) => new(c, 3.5f, new SKColor(0x1A, 0x12, 0x26));

    /// <summary>
    /// Stacks rim, white, pupil and glint for each eye. With r 14 the white is 14 by 16.8 and the
    /// pupil 7.7 by 9.8, so a lookY of 2 puts the pupil's lower edge 11.8 below the centre, still
    /// within the white. Nothing clips the pupil, so a large look offset would carry it over the
    /// rim.
    /// </summary>
    private static void Eyes(Ink ink, float cx, float cy, float spread, float r, float lookX = 0, float lookY = 2)
    {
        using var dark = new SKPaint { IsAntialias = true, Color = ink.OutlineColor };
        using var white = new SKPaint { IsAntialias = true, Color = SKColors.White };
        foreach (var x in new[] { cx - spread, cx + spread })
        {
            ink.Canvas.DrawOval(x, cy, r + 3, r * 1.2f + 3, dark);
            ink.Canvas.DrawOval(x, cy, r, r * 1.2f, white);
            ink.Canvas.DrawOval(x + lookX, cy + lookY, r * 0.55f, r * 0.7f, dark);
            // Placed from the pupil's centre, not the eye's, so the glint follows the look offset.
            ink.Canvas.DrawCircle(x + lookX - r * 0.2f, cy + lookY - r * 0.3f, r * 0.22f, white);
        }
    }

    private static void Slime(SKCanvas c)
    {
        var ink = NewInk(c);
        var green = new SKColor(0x4C, 0xD9, 0x4A);
        using (var body = Svg("M 20 150 Q 14 96 52 62 Q 96 20 140 62 Q 178 96 172 150 Q 178 172 150 174 L 42 174 Q 14 172 20 150 Z"))
        {
            ink.Shape(body, green, 0.3f, 0.4f);
        }
        ink.Shine(66, 72, 16, 9, 0.75f, -40);
        ink.Shine(52, 98, 5, 5, 0.6f, 0);
        Eyes(ink, 96, 112, 26, 14);
        using var mouth = Svg("M 84 142 Q 96 152 108 142");
        ink.Line(mouth, 4);
    }

    private static void Mushroom(SKCanvas c)
    {
        var ink = NewInk(c);
        var cap = new SKColor(0xB4, 0x3C, 0xE6);
        var stem = new SKColor(0xF2, 0xE6, 0xD0);
        using (var feet = Svg("M 56 176 Q 56 160 76 162 L 116 162 Q 136 160 136 176 Z"))
        {
            ink.Shape(feet, Darken(stem, 0.15f), 0.2f, 0.2f);
        }
        using (var body = Svg("M 58 96 L 134 96 Q 146 150 126 170 L 66 170 Q 46 150 58 96 Z"))
        {
            ink.Shape(body, stem, 0.3f, 0.35f);
        }
        // The face comes before the cap on purpose: the cap's lower edge and its outline overlap
        // the tops of the eye rims, which start near y 112, so the cap seems to sit low over them.
        Eyes(ink, 96, 128, 18, 11);
        using (var mouth = Svg("M 88 154 Q 96 160 104 154"))
        {
            ink.Line(mouth, 3.5f);
        }
        using (var head = Svg("M 10 106 Q 6 34 96 20 Q 186 34 182 106 Q 170 118 140 108 Q 96 122 52 108 Q 22 118 10 106 Z"))
        {
            ink.Shape(head, cap, 0.3f, 0.4f);
        }
        using var spot = new SKPaint { IsAntialias = true, Color = new SKColor(0xF8, 0xEE, 0xFF) };
        // Drawn straight on the canvas to stay free of outline and shading. They must follow the
        // cap, whose fill would hide them.
        foreach (var (x, y, r) in new[] { (60f, 56f, 13f), (112f, 40f, 10f), (146f, 74f, 12f), (94f, 84f, 8f), (32f, 90f, 7f) })
        {
            c.DrawOval(x, y, r, r * 0.85f, spot);
        }
        ink.Shine(54, 40, 14, 7, 0.45f, -25);
    }

    private static void Crystal(SKCanvas c)
    {
        var ink = NewInk(c);
        var cyan = new SKColor(0x2E, 0xD8, 0xF0);
        var deep = new SKColor(0x17, 0x8C, 0xC8);
        // The blurred aura goes first, so only the part spreading past the crystals stays visible.
        using (var aura = Oval(96, 104, 70, 76))
        {
            ink.Glow(aura, Alpha(cyan, 0.35f), 18);
        }
        using (var left = Poly(30, 170, 20, 116, 42, 82, 64, 118, 62, 170))
        using (var right = Poly(130, 170, 128, 110, 152, 74, 174, 112, 164, 170))
        {
            ink.Shape(left, deep, 0.3f, 0.4f);
            ink.Shape(right, deep, 0.3f, 0.4f);
        }
        using (var main = Poly(96, 14, 138, 62, 134, 174, 58, 174, 54, 62))
        {
            ink.Shape(main, cyan, 0.25f, 0.4f);
        }
        // Facets.
        using (var facets = Svg("M 96 14 L 96 56 L 54 62 M 96 56 L 138 62 M 96 56 L 96 96"))
        {
            ink.Line(facets, 3, Alpha(Darken(cyan, 0.5f), 0.7f));
        }
        // Lies just inside the upper left facet, its corners a few pixels in from the facet lines,
        // so the translucent white leaves those lines readable.
        using (var lightFace = Poly(96, 20, 96, 54, 60, 60))
        {
            ink.Flat(lightFace, Alpha(SKColors.White, 0.45f));
        }
        // Drawn after the crystals to cover their flat lower ends: they stop at y 170 and 174, and
        // the base spans 166 to 182.
        using (var base_ = RoundRect(24, 166, 150, 16, 8))
        {
            ink.Shape(base_, new SKColor(0x4A, 0x3E, 0x7A), 0.3f, 0.25f);
        }
        Eyes(ink, 96, 116, 18, 11);
        using var mouth = Svg("M 88 146 L 96 152 L 104 146");
        ink.Line(mouth, 3.5f);
    }

    private static void Beetle(SKCanvas c)
    {
        var ink = NewInk(c);
        var shell = new SKColor(0x1F, 0xB8, 0x7A);
        var head = new SKColor(0x5A, 0x2E, 0x8C);
        // Six legs under the shell.
        using (var legs = Svg("M 60 86 L 26 66 L 16 40 M 52 112 L 16 112 L 6 96 M 60 140 L 28 160 L 22 184 M 132 86 L 166 66 L 176 40 M 140 112 L 176 112 L 186 96 M 132 140 L 164 160 L 170 184"))
        {
            // Open strokes have no fill for Shape to outline, so the same path is stroked twice:
            // 11 wide in the outline colour, then 5 wide in the head colour, which leaves a 3
            // pixel dark edge on each side.
            ink.Line(legs, 11);
            ink.Line(legs, 5, head);
        }
        using (var mandibles = Svg("M 80 36 Q 62 20 72 6 Q 78 22 90 30 Z M 112 36 Q 130 20 120 6 Q 114 22 102 30 Z"))
        {
            ink.Shape(mandibles, Darken(head, 0.2f), 0.2f, 0.3f);
        }
        using (var h = Oval(96, 50, 30, 24))
        {
            ink.Shape(h, head, 0.3f, 0.35f);
        }
        // A lookY of -2 turns the pupils up, towards the mandibles. The shell comes later and
        // overlaps the back of the head.
        Eyes(ink, 96, 46, 14, 8, 0, -2);
        using (var body = Oval(96, 120, 56, 64))
        {
            ink.Shape(body, shell, 0.3f, 0.35f);
        }
        ink.Line(96, 62, 96, 182, 4);
        // Iridescent sheen and spots.
        ink.Shine(72, 96, 12, 26, 0.5f, 15);
        ink.Shine(120, 96, 8, 18, 0.3f, -15);
        using var spot = new SKPaint { IsAntialias = true, Color = Alpha(new SKColor(0x14, 0x5A, 0x50), 0.85f) };
        foreach (var (x, y) in new[] { (74f, 134f), (118f, 134f), (80f, 162f), (112f, 162f) })
        {
            c.DrawCircle(x, y, 7, spot);
        }
    }

    private static void Ghost(SKCanvas c)
    {
        var ink = NewInk(c);
        var sheet = new SKColor(0xC8, 0xB8, 0xFF);
        using (var aura = Oval(96, 100, 76, 80))
        {
            ink.Glow(aura, Alpha(new SKColor(0x9A, 0x7C, 0xFF), 0.3f), 16);
        }
        using (var body = Svg("M 30 160 L 30 86 Q 30 18 96 18 Q 162 18 162 86 L 162 160 Q 150 182 136 164 Q 124 182 112 164 Q 100 184 86 164 Q 72 182 60 164 Q 46 182 30 160 Z"))
        {
            // The 0.9 alpha lets a tenth of what lies beneath, the aura and the inner half of the
            // outline, show through the body.
            ink.OutlineOnly(body);
            ink.Flat(body, Alpha(sheet, 0.9f));
            ink.Shading(body, 0.25f, 0.45f);
        }
        using (var armL = Svg("M 32 100 Q 10 110 14 128 Q 26 118 34 120 Z"))
        using (var armR = Svg("M 160 100 Q 182 110 178 128 Q 166 118 158 120 Z"))
        {
            ink.Shape(armL, sheet, 0.2f, 0.3f);
            ink.Shape(armR, sheet, 0.2f, 0.3f);
        }
        ink.Shine(66, 50, 16, 9, 0.6f, -35);
        using var dark = new SKPaint { IsAntialias = true, Color = new SKColor(0x2A, 0x1A, 0x4A) };
        // Solid dark ovals replace the shared Eyes, which would add whites and pupils. Each glint
        // sits 4 left and 6 up from its oval's centre.
        c.DrawOval(74, 88, 12, 17, dark);
        c.DrawOval(118, 88, 12, 17, dark);
        using var white = new SKPaint { IsAntialias = true, Color = SKColors.White };
        c.DrawCircle(70, 82, 4, white);
        c.DrawCircle(114, 82, 4, white);
        c.DrawOval(96, 128, 10, 13, dark);
        using var blush = new SKPaint { IsAntialias = true, Color = Alpha(new SKColor(0xFF, 0x7A, 0xC8), 0.5f) };
        c.DrawOval(54, 112, 10, 6, blush);
        c.DrawOval(138, 112, 10, 6, blush);
    }
}
