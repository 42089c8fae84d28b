/*
 * Paints each weapon on its own tall canvas and registers it in the Weapon folder under a numbered
 * name. PaintAll passes the painters to SpriteSet.Add, which runs them at once; every painter
 * makes an Ink for its canvas and draws from back to front. Haft, Wrap and Cap supply the parts
 * that several weapons share, while the heads are drawn from fixed coordinates. Joints are hidden
 * by overlap: a collar, guard or cap drawn later covers the raw ends of the pieces below it, so
 * reordering the calls would expose them.
 */
using SkiaSharp;
using static TetherArena.Tools.SpriteGen.Palette;
using static TetherArena.Tools.SpriteGen.Shapes;

namespace TetherArena.Tools.SpriteGen;

/// <summary>
/// The eight weapons, upright with the grip at the top and the head at the bottom: metal greys
/// and wood browns, each with one accent colour.
/// </summary>
internal static class WeaponPainter
{
    /// <summary>
    /// The painters' coordinates are written for this canvas, most of them around the centre line x
    /// = 64. Changing the size here would not scale the drawings.
    /// </summary>
    private const int Width = 128;
    private const int Height = 512;
    // A weapon is about six world units long.
    private const float Ppu = 85;

    /// <summary>
    /// The number in a name follows the order of this list. Pivots keep the default centre, and no
    /// borders are set because weapons are not stretched in slices.
    /// </summary>
    public static void PaintAll(SpriteSet set)
    {
        set.Add("Weapon", "Weapon0000", Width, Height, Club, Ppu);
        set.Add("Weapon", "Weapon0001", Width, Height, Katana, Ppu);
        set.Add("Weapon", "Weapon0002", Width, Height, Axe, Ppu);
        set.Add("Weapon", "Weapon0003", Width, Height, Spear, Ppu);
        set.Add("Weapon", "Weapon0004", Width, Height, Hammer, Ppu);
        set.Add("Weapon", "Weapon0005", Width, Height, Trident, Ppu);
        set.Add("Weapon", "Weapon0006", Width, Height, Scythe, Ppu);
        set.Add("Weapon", "Weapon0007", Width, Height, LaserBlade, Ppu);
    }

    /// <summary>
    /// Palette.Ink is written out because Ink alone is also the name of the drawing class. The
    /// result is tied to a canvas that is disposed when the painter returns, so it must not be
    /// kept.
    /// </summary>
    private static Ink NewInk(SKCanvas c) => new(c, 4, Palette.Ink);

    /// <summary>A vertical haft from y0 to y1 with a pommel cap at the top.</summary>
    private static void Haft(Ink ink, float cx, float y0, float y1, float width, SKColor wood)
    {
        // Draws only the shaft, with fully round ends, and a grain line left of the centre.
        // Callers add Cap afterwards to finish the top. For the axe, 24 wide around x = 64, the
        // shaft spans 52 to 76 and the line sits at 61.6.
        using var haft = RoundRect(cx - width / 2, y0, width, y1 - y0, width / 2);
        ink.Shape(haft, wood, 0.3f, 0.3f);
        ink.Line(cx - width * 0.1f, y0 + 20, cx - width * 0.1f, y1 - 10, 2, Alpha(Darken(wood, 0.4f), 0.5f));
    }

    /// <summary>A wrapped grip: bands of the accent colour crossing the haft.</summary>
    private static void Wrap(Ink ink, float cx, float y0, float y1, float width, SKColor color)
    {
        // Callers pass a width larger than the haft's, such as 30 over 24 for the axe, so the grip
        // stands out on both sides.
        using var grip = RoundRect(cx - width / 2, y0, width, y1 - y0, 6);
        ink.Shape(grip, color, 0.3f, 0.25f);
        var dark = Darken(color, 0.45f);
        // A stripe every 14 pixels, rising 10 from left to right. The spear's grip from 30 to 140
        // gets seven, centred at y = 40 to 124; the next at 138 fails the limit of 136.
        for (var y = y0 + 10; y < y1 - 4; y += 14)
        {
            ink.Line(cx - width / 2 + 2, y + 5, cx + width / 2 - 2, y - 5, 3, dark);
        }
    }

    private static void Cap(Ink ink, float cx, float cy, float r, SKColor color)
    {
        // Called after Wrap, because the circle reaches over the upper edge of the grip: centred
        // at 18 with radius 13 it ends at 31, while the grip starts at 30.
        using var cap = Circle(cx, cy, r);
        ink.Shape(cap, color, 0.3f, 0.45f);
    }

    private static void Club(SKCanvas c)
    {
        var ink = NewInk(c);
        // One closed outline, narrow at the grip and swelling towards a round end, so the club
        // needs no separate haft.
        using (var club = Svg("M 52 20 Q 64 10 76 20 L 80 150 Q 96 250 110 370 Q 122 476 64 504 Q 6 476 18 370 Q 32 250 48 150 Z"))
        {
            ink.Shape(club, Wood, 0.32f, 0.3f);
        }
        // Knots and grain.
        var dark = WoodDark;
        foreach (var (x, y, rx, ry) in new[] { (44f, 330f, 9f, 14f), (84f, 400f, 11f, 16f), (52f, 450f, 10f, 12f), (70f, 250f, 6f, 10f) })
        {
            // Each knot is a filled oval with a dark ring stroked along the same outline.
            using var knot = Oval(x, y, rx, ry);
            ink.Shape(knot, WoodLight, 0.4f, 0);
            using var ring = Oval(x, y, rx, ry);
            ink.Line(ring, 3, dark);
        }
        // The three M commands start three separate strokes, so one call draws all of the grain
        // without lines joining them.
        using (var grain = Svg("M 62 160 Q 56 260 36 380 M 72 200 Q 78 300 98 380 M 60 420 Q 64 470 56 490"))
        {
            ink.Line(grain, 3, Alpha(dark, 0.6f));
        }
        // The grip and cap come last, to lie over the grain and the top of the club.
        Wrap(ink, 64, 26, 132, 34, new SKColor(0x3A, 0x7B, 0xD5));
        Cap(ink, 64, 22, 15, WoodDark);
    }

    private static void Katana(SKCanvas c)
    {
        var ink = NewInk(c);
        // Blade: slight curve, point at the bottom.
        using (var blade = Svg("M 50 176 L 78 176 Q 82 330 86 440 Q 84 486 58 508 Q 60 470 56 440 Q 50 330 50 176 Z"))
        {
            ink.Shape(blade, Steel, 0.3f, 0.5f);
        }
        // This highlight and the wavy line after it start at y = 184 and 186, above the lower end
        // of the collar at 190, so the collar hides where they begin.
        using (var edge = Svg("M 54 184 Q 54 330 60 440 Q 62 476 60 500"))
        {
            ink.Line(edge, 5, SteelLight);
        }
        using (var hamon = Svg("M 66 186 Q 72 200 66 214 Q 60 228 66 242 Q 72 256 66 270 Q 60 284 66 298 Q 72 312 67 326 Q 62 340 68 354 Q 74 368 69 382 Q 64 396 70 410 Q 76 424 71 438"))
        {
            ink.Line(hamon, 2, Alpha(SteelDark, 0.7f));
        }
        // The collar spans 172 to 190 and covers the flat top of the blade at 176.
        using (var habaki = RoundRect(46, 172, 36, 18, 4))
        {
            ink.Shape(habaki, GoldDark, 0.2f, 0.4f);
        }
        // Guard and handle.
        using (var tsuba = Oval(64, 166, 38, 11))
        {
            ink.Shape(tsuba, Gold, 0.3f, 0.5f);
        }
        // The handle ends at 162, within the guard's 155 to 177. Being drawn later, it overlaps
        // the guard's upper half and leaves no gap.
        using (var handle = RoundRect(49, 22, 30, 140, 8))
        {
            ink.Shape(handle, new SKColor(0x24, 0x2C, 0x4A), 0.3f, 0.2f);
        }
        using var diamond = new SKPaint { IsAntialias = true, Color = Cream };
        // Six diamonds, at y = 36 to 136. Each is 14 high with a spacing of 20, so 6 pixels of
        // handle show between them.
        for (var y = 36f; y < 156; y += 20)
        {
            using var d = Poly(64, y - 7, 72, y, 64, y + 7, 56, y);
            c.DrawPath(d, diamond);
        }
        using var pommel = RoundRect(47, 10, 34, 16, 6);
        ink.Shape(pommel, Gold, 0.25f, 0.4f);
    }

    private static void Axe(SKCanvas c)
    {
        var ink = NewInk(c);
        Haft(ink, 64, 14, 492, 24, Wood);
        // The base at 470 lies over the haft, which runs on to 492, so the spike hides the haft's
        // round end.
        using (var spike = Poly(54, 470, 74, 470, 64, 508))
        {
            ink.Shape(spike, Steel, 0.3f, 0.4f);
        }
        // The two halves mirror each other around x = 64, so matching x values add up to 128. The
        // control points at -2 and 130 are off the canvas, but the curves only reach 4 and 124,
        // halfway between control point and ends.
        using (var left = Svg("M 56 352 Q 32 358 10 324 Q -2 404 10 482 Q 32 448 56 456 Z"))
        using (var right = Svg("M 72 352 Q 96 358 118 324 Q 130 404 118 482 Q 96 448 72 456 Z"))
        {
            ink.Shape(left, Steel, 0.3f, 0.5f);
            ink.Shape(right, Steel, 0.3f, 0.5f);
        }
        using (var edges = Svg("M 14 336 Q 6 404 14 470 M 114 336 Q 122 404 114 470"))
        {
            ink.Line(edges, 5, SteelLight);
        }
        // The socket covers the inner edges of both blades, at x = 56 and 72, and ties them to the
        // haft.
        using (var socket = RoundRect(44, 340, 40, 124, 10))
        {
            ink.Shape(socket, SteelDark, 0.3f, 0.35f);
        }
        using var rivet = new SKPaint { IsAntialias = true, Color = SteelLight };
        // Both rivets sit 22 pixels from an end of the socket: 340 + 22 and 464 - 22.
        c.DrawCircle(64, 362, 5, rivet);
        c.DrawCircle(64, 442, 5, rivet);
        Wrap(ink, 64, 30, 150, 30, new SKColor(0x2E, 0xA0, 0x4E));
        Cap(ink, 64, 18, 14, SteelDark);
    }

    private static void Spear(SKCanvas c)
    {
        var ink = NewInk(c);
        Haft(ink, 64, 14, 350, 20, WoodLight);
        // Tassel below the head.
        var tassel = Red;
        // All seven dark strands are drawn before any coloured one. In a single loop, the dark
        // edge of each strand would cut across its coloured neighbour.
        for (var i = -3; i <= 3; i++)
        {
            using var strand = new SKPath();
            strand.MoveTo(64, 344);
            // Strands fan out from one knot at (64, 344). The middle one ends at y = 424 and the
            // outermost, 39 pixels to the side, at 409, which rounds the lower edge.
            strand.QuadTo(64 + i * 17, 356, 64 + i * 13, 424 - Math.Abs(i) * 5);
            ink.Line(strand, 13, Palette.Ink);
        }
        for (var i = -3; i <= 3; i++)
        {
            using var strand = new SKPath();
            strand.MoveTo(64, 344);
            // This curve must stay identical to the one in the first loop, so that 3.5 pixels of
            // dark show on both sides of the colour.
            strand.QuadTo(64 + i * 17, 356, 64 + i * 13, 424 - Math.Abs(i) * 5);
            // Comparing with zero also works for negative i, where -3 % 2 is -1, so the shades
            // alternate evenly from side to side.
            ink.Line(strand, 6, i % 2 == 0 ? tassel : Darken(tassel, 0.2f));
        }
        // Drawn over the tassel, so the strands show only where they spread beyond the head.
        using (var head = Svg("M 64 508 Q 96 440 92 396 Q 84 366 64 350 Q 44 366 36 396 Q 32 440 64 508 Z"))
        {
            ink.Shape(head, Steel, 0.3f, 0.5f);
        }
        ink.Line(64, 366, 64, 490, 4, SteelDark);
        // The collar from 334 to 358 hides three joints at once: the knot at 344, the end of the
        // haft and the top of the head, both at 350.
        using (var collar = RoundRect(50, 334, 28, 24, 6))
        {
            ink.Shape(collar, SteelDark, 0.25f, 0.4f);
        }
        Wrap(ink, 64, 30, 140, 26, Leather);
        Cap(ink, 64, 18, 13, SteelDark);
    }

    private static void Hammer(SKCanvas c)
    {
        var ink = NewInk(c);
        Haft(ink, 64, 14, 372, 26, WoodDark);
        // The spike precedes the head, whose lower edge at 470 covers the base at 468.
        using (var spike = Poly(50, 468, 78, 468, 64, 508))
        {
            ink.Shape(spike, Steel, 0.3f, 0.4f);
        }
        using (var head = RoundRect(6, 352, 116, 118, 14))
        {
            ink.Shape(head, Steel, 0.35f, 0.5f);
        }
        using (var faceL = RoundRect(4, 364, 16, 94, 6))
        using (var faceR = RoundRect(108, 364, 16, 94, 6))
        {
            ink.Shape(faceL, SteelDark, 0.25f, 0.3f);
            ink.Shape(faceR, SteelDark, 0.25f, 0.3f);
        }
        // The bands run from 348 to 474, standing out 4 pixels above and below the head, so they
        // appear to wrap around it.
        using (var band1 = RoundRect(34, 348, 14, 126, 4))
        using (var band2 = RoundRect(80, 348, 14, 126, 4))
        {
            ink.Shape(band1, Gold, 0.25f, 0.45f);
            ink.Shape(band2, Gold, 0.25f, 0.45f);
        }
        Wrap(ink, 64, 30, 160, 32, Leather);
        // The ring starts at 160, where the grip ends, and is 4 pixels wider, which finishes the
        // grip cleanly.
        using (var ring = RoundRect(46, 160, 36, 14, 5))
        {
            ink.Shape(ring, Gold, 0.2f, 0.4f);
        }
        Cap(ink, 64, 18, 15, Gold);
    }

    private static void Trident(SKCanvas c)
    {
        var ink = NewInk(c);
        Haft(ink, 64, 14, 360, 20, Wood);
        // All three prongs are one closed path, mirrored around x = 64, so they share a single
        // outline without seams. The middle prong reaches 508, the outer ones 474.
        using (var prongs = Svg(
            "M 16 332 Q 12 420 22 474 L 14 452 L 30 470 L 32 400 Q 40 370 56 368 L 56 470 L 48 456 L 64 508 L 80 456 L 72 470 L 72 368 Q 88 370 96 400 L 98 470 L 114 452 L 106 474 Q 116 420 112 332 Q 100 350 64 350 Q 28 350 16 332 Z"))
        {
            ink.Shape(prongs, Steel, 0.3f, 0.5f);
        }
        using (var bar = Svg("M 14 332 Q 28 356 64 356 Q 100 356 114 332 L 112 326 Q 100 342 64 342 Q 28 342 16 326 Z"))
        {
            ink.Shape(bar, SteelDark, 0.2f, 0.3f);
        }
        var aqua = new SKColor(0x30, 0xE0, 0xD8);
        using (var gem = Poly(64, 332, 76, 348, 64, 364, 52, 348))
        {
            // The glow goes under the gem, so only its spread around the edge is seen.
            ink.Glow(gem, Alpha(aqua, 0.7f), 6);
            ink.Shape(gem, aqua, 0.25f, 0.55f);
        }
        Wrap(ink, 64, 30, 140, 26, new SKColor(0x3A, 0x5A, 0x7A));
        Cap(ink, 64, 18, 13, SteelDark);
    }

    private static void Scythe(SKCanvas c)
    {
        var ink = NewInk(c);
        // The snath runs down the right side; the blade sweeps out to the left at the bottom.
        using (var snath = Svg("M 86 20 Q 98 14 104 22 Q 100 220 108 420 Q 102 430 92 424 Q 84 220 86 20 Z"))
        {
            ink.Shape(snath, Wood, 0.3f, 0.3f);
        }
        using (var nib = RoundRect(52, 200, 44, 18, 8))
        {
            ink.Shape(nib, WoodDark, 0.3f, 0.3f);
        }
        // The blade begins at x = 112 on the far side of the snath and crosses it, to be covered
        // there by the collar.
        using (var blade = Svg("M 112 384 C 56 346 6 396 4 508 C 24 444 62 424 112 432 Z"))
        {
            ink.Shape(blade, Steel, 0.3f, 0.5f);
        }
        using (var edge = Svg("M 10 490 C 26 444 60 428 104 430"))
        {
            ink.Line(edge, 4, SteelLight);
        }
        var purple = new SKColor(0x7A, 0x3E, 0xB8);
        using (var collar = RoundRect(88, 392, 26, 36, 6))
        {
            ink.Shape(collar, purple, 0.3f, 0.35f);
        }
        // Centred at 95 instead of 64, because the snath spans 86 to 104 at the top.
        Wrap(ink, 95, 30, 130, 24, purple);
        Cap(ink, 95, 18, 13, SteelDark);
    }

    private static void LaserBlade(SKCanvas c)
    {
        var ink = NewInk(c);
        var glow = new SKColor(0x3C, 0xE8, 0xFF);
        using (var blade = RoundRect(50, 168, 28, 336, 14))
        {
            // A wide glow first, then a tight one, then the solid blade on top: the light is
            // strongest at the edge and fades outwards.
            ink.Glow(blade, Alpha(glow, 0.9f), 14);
            ink.Glow(blade, glow, 5);
            ink.Flat(blade, Lighten(glow, 0.55f));
        }
        // The core is inset by 7 at the sides, and its radius of 7 is half its width, so its ends
        // are round like those of the blade.
        using (var core = RoundRect(57, 176, 14, 318, 7))
        {
            ink.Glow(core, SKColors.White, 3);
            ink.Flat(core, SKColors.White);
        }
        using (var hilt = RoundRect(46, 16, 36, 150, 10))
        {
            ink.Shape(hilt, Steel, 0.35f, 0.5f);
        }
        using (var grip = RoundRect(46, 40, 36, 84, 6))
        {
            ink.Shape(grip, new SKColor(0x22, 0x26, 0x2E), 0.2f, 0.2f);
        }
        // Six bars, at y = 52 to 112, within the dark grip that spans 40 to 124.
        for (var y = 52f; y < 120; y += 12)
        {
            ink.Line(50, y, 78, y, 3, Iron);
        }
        // The emitter from 140 to 170 covers both the end of the hilt at 166 and the start of the
        // blade at 168.
        using (var emitter = RoundRect(40, 140, 48, 30, 8))
        {
            ink.Shape(emitter, SteelDark, 0.3f, 0.45f);
        }
        // The button spans 127 to 139, filling the space between the grip's end at 124 and the
        // emitter at 140.
        using var button = Circle(64, 133, 6);
        ink.Shape(button, Red, 0.2f, 0.5f);
        using var pommel = RoundRect(42, 8, 44, 16, 7);
        ink.Shape(pommel, SteelDark, 0.25f, 0.4f);
    }
}
