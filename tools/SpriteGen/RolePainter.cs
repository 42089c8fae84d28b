/*
 * Draws eight fighter sprites seen from above and registers them with a SpriteSet through
 * PaintAll. Each painter makes its own Ink and builds the figure from back to front, so call order
 * decides what covers what. Body, Ears, Head and Eyes supply the common parts at fixed positions,
 * and the painters add clothing and headgear around them; Robot draws its own parts instead.
 * Coordinates are literal pixels on a 256 by 256 canvas, with x 128 as the middle line. The
 * figures face up, so a smaller y is nearer the front.
 */
using SkiaSharp;
using static TetherArena.Tools.SpriteGen.Palette;
using static TetherArena.Tools.SpriteGen.Shapes;

namespace TetherArena.Tools.SpriteGen;

/// <summary>
/// The eight fighters, seen from above and a little behind, facing up: shoulders in the team
/// colour, two fists in front, and a head whose headgear tells them apart.
/// </summary>
internal static class RolePainter
{
    /// <summary>
    /// Changing this resizes the canvas but not the drawings, whose coordinates are literals. 256 /
    /// 85 gives the roughly three units across.
    /// </summary>
    private const int Size = 256;
    // A fighter is about three world units across.
    private const float Ppu = 85;

    /// <summary>
    /// Pairs each sprite name with the method that paints it. The names run from Role0002 to
    /// Role0009, so keep name and painter together when reordering.
    /// </summary>
    public static void PaintAll(SpriteSet set)
    {
        set.Add("Role", "Role0002", Size, Size, Rookie, Ppu);
        set.Add("Role", "Role0003", Size, Size, Ronin, Ppu);
        set.Add("Role", "Role0004", Size, Size, Viking, Ppu);
        set.Add("Role", "Role0005", Size, Size, Ninja, Ppu);
        set.Add("Role", "Role0006", Size, Size, Knight, Ppu);
        set.Add("Role", "Role0007", Size, Size, Monk, Ppu);
        set.Add("Role", "Role0008", Size, Size, Pirate, Ppu);
        set.Add("Role", "Role0009", Size, Size, Robot, Ppu);
    }

    /// <summary>
    /// Palette.Ink needs its prefix here, since Ink alone means the drawing class in this
    /// namespace.
    /// </summary>
    private static Ink NewInk(SKCanvas c) => new(c, 4, Palette.Ink);

    /// <summary>
    /// Must come first in a painter, as the torso would cover anything drawn before it. The torso
    /// spans x 30 to 226 and y 86 to 230; the fists sit 86 either side of the middle and overlap
    /// its front edge. Shading scales with the shorter side: the torso's 144 gives a shadow offset
    /// of 23.04, a fist's 44 gives 7.04.
    /// </summary>
    private static void Body(Ink ink, SKColor team, SKColor hands)
    {
        using var body = Oval(128, 158, 98, 72);
        ink.Shape(body, team);
        using var left = Circle(42, 112, 22);
        using var right = Circle(214, 112, 22);
        ink.Shape(left, hands, 0.25f, 0.4f);
        ink.Shape(right, hands, 0.25f, 0.4f);
    }

    /// <summary>
    /// Call before Head. The ears are centred 62 either side of the middle, which is the head's
    /// radius, so the head hides their inner halves and only the outer parts stick out.
    /// </summary>
    private static void Ears(Ink ink, SKColor color)
    {
        using var l = Circle(66, 126, 13);
        using var r = Circle(190, 126, 13);
        ink.Shape(l, color, 0.25f, 0.2f);
        ink.Shape(r, color, 0.25f, 0.2f);
    }

    /// <summary>
    /// Covers x 66 to 190 and y 58 to 182. Hats, hoods and beards are placed against this circle,
    /// so moving it means moving them too.
    /// </summary>
    private static void Head(Ink ink, SKColor color)
    {
        using var head = Circle(128, 120, 62);
        ink.Shape(head, color, 0.25f, 0.3f);
    }

    /// <summary>
    /// Eyes sit well above the head's centre at y 120 because the figure looks up the canvas. Call
    /// it after whatever covers the front of the face. The glint is shifted up and left, on the
    /// side the light comes from.
    /// </summary>
    private static void Eyes(Ink ink, float y = 86, float spread = 24)
    {
        using var dark = new SKPaint { IsAntialias = true, Color = Palette.Ink };
        using var white = new SKPaint { IsAntialias = true, Color = SKColors.White };
        foreach (var x in new[] { 128 - spread, 128 + spread })
        {
            ink.Canvas.DrawOval(x, y, 7.5f, 9.5f, dark);
            ink.Canvas.DrawCircle(x - 2.5f, y - 3.5f, 2.8f, white);
        }
    }

    private static void Rookie(SKCanvas c)
    {
        var ink = NewInk(c);
        var team = new SKColor(0x2F, 0x8C, 0xF0);
        Body(ink, team, Skin);
        // Backpack on the back: the rookie's pack.
        using (var pack = RoundRect(92, 180, 72, 48, 14))
        {
            // Its top edge at y 180 slips under the head, which is drawn later and reaches y 182
            // plus its outline.
            ink.Shape(pack, new SKColor(0x7A, 0x8A, 0x3C));
        }
        ink.Line(100, 194, 156, 194, 4);
        Ears(ink, Skin);
        Head(ink, Skin);
        // Cap with its brim to the front.
        var capColor = Lighten(team, 0.1f);
        // The brim goes before the dome, which then covers its rear part and leaves only the front
        // sticking out. With the cap this low the face is hidden, so Eyes is not called.
        using (var brim = Svg("M 78 84 Q 80 34 128 30 Q 176 34 178 84 Z"))
        {
            ink.Shape(brim, Darken(team, 0.3f), 0.25f, 0.3f);
        }
        // Radius 60 at y 122 nearly matches the head's 62 at y 120, so the cap and its outline
        // hide the head while the ears still show at the sides.
        using (var dome = Circle(128, 122, 60))
        {
            ink.Shape(dome, capColor, 0.3f, 0.4f);
        }
        using (var front = Svg("M 80 88 Q 128 64 176 88 Q 170 112 128 112 Q 86 112 80 88 Z"))
        {
            ink.Shape(front, Cream, 0.2f, 0.3f);
        }
        using (var star = Star(128, 94, 12, 5))
        {
            ink.Shape(star, Gold, 0.1f, 0.3f);
        }
        // The middle seam starts at y 112, where the cream front panel ends, and the button is
        // drawn over it afterwards.
        using (var seams = Svg("M 128 112 L 128 180 M 100 110 Q 94 150 110 178 M 156 110 Q 162 150 146 178"))
        {
            ink.Line(seams, 3, Darken(capColor, 0.35f));
        }
        using var button = Circle(128, 132, 8);
        ink.Shape(button, Darken(team, 0.3f), 0.2f, 0.3f);
    }

    private static void Ronin(SKCanvas c)
    {
        var ink = NewInk(c);
        var team = new SKColor(0xE0, 0x34, 0x3C);
        Body(ink, team, Skin);
        // Sash across the chest and a hilt over the shoulder.
        using (var sash = Poly(64, 106, 84, 96, 212, 200, 190, 214))
        using (var clip = Oval(128, 158, 98, 72))
        using (var s = Intersect(sash, clip))
        {
            // The clip repeats the torso oval from Body, so the sash ends exactly at the
            // shoulders. If that oval changes, change the clip here and in Monk as well. Flat adds
            // no outline, which would otherwise run along the cut edge.
            ink.Flat(s, new SKColor(0x2A, 0x22, 0x3A));
        }
        // Wide straw hat hides the head.
        using (var hat = Circle(128, 122, 88))
        {
            // A radius of 88 covers the whole head area, so Ears, Head and Eyes are not called.
            ink.Shape(hat, new SKColor(0xE8, 0xC8, 0x7A), 0.3f, 0.35f);
        }
        var weave = Darken(new SKColor(0xE8, 0xC8, 0x7A), 0.3f);
        // Twelve spokes, 30 degrees apart, run from radius 22 to 82 and stay inside the hat's 88.
        // For i = 3 the angle is 90 degrees and the spoke goes from (128, 144) to (128, 204),
        // towards the back because y grows downwards.
        for (var i = 0; i < 12; i++)
        {
            var a = i * MathF.PI / 6;
            ink.Line(128 + MathF.Cos(a) * 22, 122 + MathF.Sin(a) * 22, 128 + MathF.Cos(a) * 82, 122 + MathF.Sin(a) * 82, 3, weave);
        }
        using (var ring = Circle(128, 122, 56))
        {
            ink.Line(ring, 3, weave);
        }
        // Same radius as the spokes' inner ends, and drawn after them to hide their round caps.
        using var top = Circle(128, 122, 22);
        ink.Shape(top, new SKColor(0xD4, 0xA8, 0x58), 0.25f, 0.3f);
    }

    private static void Viking(SKCanvas c)
    {
        var ink = NewInk(c);
        var team = new SKColor(0x3C, 0xB3, 0x4A);
        Body(ink, team, Skin);
        // Fur mantle over the shoulders.
        using (var fur = Svg("M 40 150 Q 52 104 128 100 Q 204 104 216 150 Q 200 132 180 140 Q 164 126 146 134 Q 128 122 110 134 Q 92 126 76 140 Q 56 132 40 150 Z"))
        {
            ink.Shape(fur, new SKColor(0x8A, 0x5A, 0x36));
        }
        Ears(ink, Skin);
        Head(ink, Skin);
        // Braided beard out in front.
        using (var beard = Svg("M 84 84 Q 128 96 172 84 Q 176 50 150 40 L 140 20 L 128 34 L 116 20 L 106 40 Q 80 50 84 84 Z"))
        {
            // The beard reaches back to about y 88 and so overlaps the place of the eyes; that is
            // why Eyes follows it.
            ink.Shape(beard, new SKColor(0xE8, 0x7A, 0x28));
        }
        Eyes(ink, 87, 22);
        // Horns and helmet.
        using (var hornL = Svg("M 74 120 Q 30 118 22 70 Q 44 92 78 100 Z"))
        using (var hornR = Svg("M 182 120 Q 226 118 234 70 Q 212 92 178 100 Z"))
        {
            // Horns come before the helmet, which covers their roots.
            ink.Shape(hornL, Cream, 0.3f, 0.4f);
            ink.Shape(hornR, Cream, 0.3f, 0.4f);
        }
        // The arc's sweep flag of 0 takes it round the back of the head through (128, 184). The
        // front edge stays at y 100, just behind the eyes, which end at 96.5.
        using (var helmet = Svg("M 66 122 A 62 62 0 0 0 190 122 Q 190 104 180 100 L 76 100 Q 66 104 66 122 Z"))
        {
            ink.Shape(helmet, Steel, 0.35f, 0.4f);
        }
        using (var band = RoundRect(64, 98, 128, 14, 6))
        {
            ink.Shape(band, GoldDark, 0.2f, 0.3f);
        }
        // Runs forward from the band between the eyes, whose inner edges lie at x 113.5 and 142.5.
        using var nose = Poly(120, 100, 136, 100, 132, 74, 124, 74);
        ink.Shape(nose, Steel, 0.2f, 0.3f);
        ink.Line(128, 112, 128, 180, 4, SteelDark);
    }

    private static void Ninja(SKCanvas c)
    {
        var ink = NewInk(c);
        var team = new SKColor(0x8E, 0x4C, 0xE0);
        var cloth = new SKColor(0x2C, 0x24, 0x3C);
        Body(ink, team, cloth);
        // Headband tails flutter behind.
        using (var tail1 = Svg("M 150 170 Q 190 200 186 240 Q 174 210 140 186 Z"))
        using (var tail2 = Svg("M 140 176 Q 152 214 132 244 Q 134 212 126 186 Z"))
        {
            // The tails start near y 170, under the hood that is drawn next and reaches y 184, so
            // they seem to come out from behind it.
            ink.Shape(tail1, Red);
            ink.Shape(tail2, Red);
        }
        using (var hood = Circle(128, 120, 64))
        {
            ink.Shape(hood, cloth, 0.3f, 0.25f);
        }
        // The opening is a skin-coloured patch laid on the hood, not a hole, so no Head is needed
        // beneath. It spans y 72 to 100, which puts the eyes at 86 in its centre.
        using (var slit = RoundRect(78, 72, 100, 28, 14))
        {
            ink.Shape(slit, Skin, 0.2f, 0.2f);
        }
        Eyes(ink, 86, 22);
        // Headband around the hood with its knot behind.
        using (var band = Svg("M 66 112 Q 128 96 190 112 L 190 124 Q 128 108 66 124 Z"))
        {
            ink.Shape(band, Red, 0.2f, 0.3f);
        }
        // Covers the spot where the two tails start.
        using var knot = Circle(146, 178, 10);
        ink.Shape(knot, Red, 0.2f, 0.3f);
    }

    private static void Knight(SKCanvas c)
    {
        var ink = NewInk(c);
        var team = new SKColor(0xF2, 0xBE, 0x22);
        // Steel as the hand colour turns the fists into gauntlets.
        Body(ink, team, Steel);
        // Steel pauldrons.
        using (var l = Oval(62, 150, 36, 30))
        using (var r = Oval(194, 150, 36, 30))
        {
            ink.Shape(l, Steel, 0.35f, 0.45f);
            ink.Shape(r, Steel, 0.35f, 0.45f);
        }
        using (var strips = Svg("M 34 146 Q 62 128 90 146 M 38 162 Q 62 146 88 162 M 166 146 Q 194 128 222 146 M 168 162 Q 194 146 218 162"))
        {
            ink.Line(strips, 3, SteelDark);
        }
        // Drawn after the pauldrons so that it overlaps their inner sides. It stands in for the
        // head, so Head and Eyes are not called.
        using (var helm = Circle(128, 120, 64))
        {
            ink.Shape(helm, Steel, 0.35f, 0.45f);
        }
        // Visor at the front with a slit and breathing holes.
        using (var visor = Svg("M 74 100 Q 128 60 182 100 L 176 112 Q 128 80 80 112 Z"))
        {
            ink.Shape(visor, SteelDark, 0.2f, 0.2f);
        }
        using (var slit = Svg("M 86 86 Q 128 62 170 86"))
        {
            ink.Line(slit, 7);
        }
        using var dot = new SKPaint { IsAntialias = true, Color = Palette.Ink };
        foreach (var x in new[] { 110f, 128f, 146f })
        {
            c.DrawCircle(x, 104, 3, dot);
        }
        // Plume along the crest, trailing back.
        using var plume = Svg("M 118 100 Q 128 88 138 100 L 142 120 L 136 130 L 144 146 L 136 158 L 144 174 L 136 186 L 142 204 L 128 222 L 114 204 L 120 186 L 112 174 L 120 158 L 112 146 L 120 130 L 114 120 Z");
        // The plume runs from the front of the helmet to y 222, past its back edge at 184, so it
        // has to follow both the helmet and the visor.
        ink.Shape(plume, Red);
        ink.Line(128, 110, 128, 200, 3, Darken(Red, 0.3f));
    }

    private static void Monk(SKCanvas c)
    {
        var ink = NewInk(c);
        var team = new SKColor(0xFF, 0x8A, 0x1E);
        Body(ink, team, Skin);
        using (var sash = Poly(80, 100, 104, 96, 190, 216, 166, 224))
        using (var clip = Oval(128, 158, 98, 72))
        using (var s = Intersect(sash, clip))
        {
            ink.Flat(s, Darken(team, 0.3f));
        }
        Ears(ink, Skin);
        // Prayer beads round the neck.
        for (var i = 0; i < 16; i++)
        {
            var a = i * MathF.PI / 8;
            using var bead = Circle(128 + MathF.Cos(a) * 66, 128 + MathF.Sin(a) * 60, 9);
            ink.Shape(bead, new SKColor(0x7A, 0x3E, 0x1E), 0.3f, 0.5f);
        }
        Head(ink, Skin);
        ink.Shine(104, 108, 20, 12, 0.55f, -30);
        Eyes(ink, 84, 22);
        // Two separate strokes in one path, so a single Line call draws both brows.
        using (var brows = new SKPath())
        {
            brows.MoveTo(96, 70);
            brows.LineTo(116, 68);
            brows.MoveTo(140, 68);
            brows.LineTo(160, 70);
            ink.Line(brows, 5);
        }
        using var dot = new SKPaint { IsAntialias = true, Color = SkinDark };
        for (var row = 0; row < 2; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                // Gives x 112, 128 and 144 on rows y 132 and 148, centred on the middle line.
                c.DrawCircle(112 + col * 16, 132 + row * 16, 4, dot);
            }
        }
    }

    private static void Pirate(SKCanvas c)
    {
        var ink = NewInk(c);
        var team = new SKColor(0xE8, 0x3E, 0x9E);
        Body(ink, team, Skin);
        // Coat buttons down the back seam.
        using (var seam = new SKPath())
        {
            seam.MoveTo(128, 186);
            seam.LineTo(128, 226);
            ink.Line(seam, 4, Darken(team, 0.35f));
        }
        Ears(ink, Skin);
        Head(ink, Skin);
        // Both eyes are drawn, and the patch then covers the left one completely: it measures 14
        // by 12 around the same centre, against the eye's 7.5 by 9.5.
        Eyes(ink, 80, 22);
        // Eye patch and its strap.
        ink.Line(70, 104, 186, 66, 5);
        using (var patch = Oval(106, 80, 14, 12))
        {
            // A shade of 0 makes Shading skip the shadow crescent; only the faint rim light is
            // painted.
            ink.Shape(patch, Palette.Ink, 0, 0.15f);
        }
        // Tricorn hat sitting back on the head.
        using (var hat = Svg("M 128 98 Q 168 98 196 126 Q 204 164 184 178 Q 128 200 72 178 Q 52 164 60 126 Q 88 98 128 98 Z"))
        {
            // The front edge starts at y 98, behind the eyes, which end at 89.5, so the hat can
            // come last without hiding the face.
            ink.Shape(hat, new SKColor(0x2A, 0x24, 0x2C), 0.3f, 0.25f);
        }
        using (var trim = Svg("M 62 128 Q 90 102 128 102 Q 166 102 194 128"))
        {
            ink.Line(trim, 6, Gold);
        }
        // A small skull on the crown.
        using (var skull = Circle(128, 140, 15))
        {
            ink.Shape(skull, Cream, 0.2f, 0.3f);
        }
        using var eye = new SKPaint { IsAntialias = true, Color = Palette.Ink };
        c.DrawCircle(122, 139, 3.5f, eye);
        c.DrawCircle(134, 139, 3.5f, eye);
        ink.Line(116, 162, 140, 170, 4, Cream);
        ink.Line(140, 162, 116, 170, 4, Cream);
    }

    private static void Robot(SKCanvas c)
    {
        var ink = NewInk(c);
        var team = new SKColor(0x1C, 0xC8, 0xB4);
        // Replaces Body with a boxy torso. The square hands further down are centred on (42, 112)
        // and (214, 112), the same points as Body's fists, so keep them in step.
        using (var body = RoundRect(32, 98, 192, 126, 44))
        {
            ink.Shape(body, team);
        }
        using (var panel = RoundRect(88, 178, 80, 36, 10))
        {
            ink.Shape(panel, SteelDark, 0.2f, 0.2f);
        }
        using var lamp = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0xE0, 0x40) };
        c.DrawCircle(104, 196, 6, lamp);
        // One paint serves all three lamps; a new colour affects only the circles drawn after it.
        lamp.Color = Red;
        c.DrawCircle(128, 196, 6, lamp);
        lamp.Color = new SKColor(0x80, 0xFF, 0x90);
        c.DrawCircle(152, 196, 6, lamp);
        using (var l = RoundRect(20, 92, 44, 40, 12))
        using (var r = RoundRect(192, 92, 44, 40, 12))
        {
            ink.Shape(l, Steel, 0.3f, 0.4f);
            ink.Shape(r, Steel, 0.3f, 0.4f);
        }
        // Antenna at the back of the head.
        ink.Line(128, 150, 128, 204, 6);
        using (var tip = Circle(128, 206, 10))
        {
            ink.Shape(tip, Red, 0.2f, 0.5f);
        }
        // Drawn after the antenna, so it hides the rod's lower end, which starts at y 150 beneath
        // it.
        using (var head = RoundRect(68, 62, 120, 112, 34))
        {
            ink.Shape(head, Steel, 0.35f, 0.45f);
        }
        using (var visor = RoundRect(78, 72, 100, 32, 14))
        {
            ink.Shape(visor, new SKColor(0x1A, 0x26, 0x34), 0.1f, 0.15f);
        }
        var glow = new SKColor(0x4F, 0xF5, 0xFF);
        using (var eyes = new SKPath())
        {
            eyes.AddRoundRect(new SKRect(92, 80, 116, 96), 6, 6);
            eyes.AddRoundRect(new SKRect(140, 80, 164, 96), 6, 6);
            // The blurred glow goes under the solid fill, which keeps the eyes' edges crisp while
            // the light spreads around them.
            ink.Glow(eyes, Alpha(glow, 0.8f), 5);
            ink.Flat(eyes, glow);
        }
        using var bolt = new SKPaint { IsAntialias = true, Color = SteelDark };
        c.DrawCircle(84, 150, 5, bolt);
        c.DrawCircle(172, 150, 5, bolt);
        ink.Line(100, 126, 156, 126, 4, SteelDark);
        ink.Line(100, 142, 156, 142, 4, SteelDark);
    }
}
