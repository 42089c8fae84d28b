/*
 * Draws the interface icons as vector shapes, layered from back to front. PaintAll registers each
 * painter with the sprite set under a name and a pixel size, and the painters take only the
 * canvas. Badge, Blade and RoundButton hold the parts that several icons share and draw through
 * the caller's Ink, so they follow its outline and the canvas transform in force.
 */
using SkiaSharp;
using static TetherArena.Tools.SpriteGen.Palette;
using static TetherArena.Tools.SpriteGen.Shapes;

namespace TetherArena.Tools.SpriteGen;

/// <summary>The interface icons: joystick, weapon buttons, enemy arrow, coin, lock and the small buttons.</summary>
internal static class IconPainter
{
    public static void PaintAll(SpriteSet set)
    {
        const string ui = "UI";
        // The coordinates in each painter are laid out for the size given here: the badge centre
        // at 96, 96, for example, is the middle of a 192-pixel picture. Changing a size means
        // checking the painter too.
        set.Add(ui, "JoystickPad", 256, 256, JoystickPad);
        set.Add(ui, "JoystickDot", 128, 128, JoystickDot);
        set.Add(ui, "ThrowWeapon", 192, 192, ThrowWeapon);
        set.Add(ui, "WeaponComeBack", 192, 192, WeaponComeBack);
        set.Add(ui, "Arrow", 96, 96, Arrow);
        set.Add(ui, "Marker", 96, 96, Marker);
        set.Add(ui, "Coin", 128, 128, Coin);
        set.Add(ui, "Lock", 128, 128, Lock);
        set.Add(ui, "Star", 128, 128, Star);
        set.Add(ui, "Close", 96, 96, Close);
        set.Add(ui, "Back", 96, 96, Back);
        set.Add(ui, "Settings", 96, 96, Settings);
    }

    private static void JoystickPad(SKCanvas c)
    {
        var ink = new Ink(c, 0, UiInk);
        using (var disc = Circle(128, 128, 122))
        {
            // The fourth value is alpha: 0x50 is 80 of 255, about 31%, so the game shows through
            // the pad.
            ink.Flat(disc, new SKColor(0x0A, 0x13, 0x22, 0x50));
        }
        using (var ring = Circle(128, 128, 116))
        {
            ink.Line(ring, 10, new SKColor(0xFF, 0xFF, 0xFF, 0x70));
        }
        using (var inner = Circle(128, 128, 100))
        {
            ink.Line(inner, 2, new SKColor(0xFF, 0xFF, 0xFF, 0x38));
        }
        // Four direction ticks.
        var tick = new SKColor(0xFF, 0xFF, 0xFF, 0x90);
        for (var i = 0; i < 4; i++)
        {
            // The same chevron at the top is turned about the pad's centre. Saving and restoring
            // inside the loop keeps the turns from adding up, as i * 90 is already the full angle.
            c.Save();
            c.RotateDegrees(i * 90, 128, 128);
            using var t = Svg("M 116 36 L 128 24 L 140 36");
            ink.Line(t, 6, tick);
            c.Restore();
        }
    }

    private static void JoystickDot(SKCanvas c)
    {
        var ink = new Ink(c, 4, new SKColor(0x0A, 0x13, 0x22, 0x90));
        using var dot = Circle(64, 64, 56);
        ink.OutlineOnly(dot);
        using (var g = new SKPaint { IsAntialias = true })
        {
            // The bright centre sits 20 pixels to the upper left of the dot's own centre. The far
            // edge is then 76 pixels away, beyond the radius of 72, and Clamp fills that last
            // strip with the end colour.
            g.Shader = SKShader.CreateRadialGradient(new SKPoint(52, 48), 72,
                new[] { new SKColor(0xFF, 0xFF, 0xFF, 0xE0), new SKColor(0xC8, 0xE8, 0xF0, 0xB8) }, null, SKShaderTileMode.Clamp);
            c.DrawPath(dot, g);
        }
        ink.Shading(dot, 0.18f, 0.3f);
        ink.Shine(46, 40, 16, 10, 0.7f);
    }

    /// <summary>A round teal badge behind the weapon icons.</summary>
    private static void Badge(Ink ink, SKColor face)
    {
        // A radius of 88 leaves 8 pixels to the picture's edge as room for the outline.
        using var disc = Circle(96, 96, 88);
        ink.Shape(disc, face, 0.3f, 0.35f);
        using var ring = Circle(96, 96, 76);
        ink.Line(ring, 3, Alpha(SKColors.White, 0.35f));
    }

    /// <summary>A short sword along the x axis, point to the right, centred on (0, 0).</summary>
    private static void Blade(Ink ink, float length)
    {
        // Lengthwise measures scale with h while the thicknesses are fixed. For length 118, h is
        // 59: the grip runs from -59 to about -19, the guard from there to -7, and the blade from
        // -15 to its point at 59.
        var h = length / 2;
        using (var blade = Svg($"M {-h * 0.25f} -9 L {h * 0.8f} -9 L {h} 0 L {h * 0.8f} 9 L {-h * 0.25f} 9 Z"))
        {
            ink.Shape(blade, SteelLight, 0.3f, 0.5f);
        }
        ink.Line(-h * 0.2f, 0, h * 0.78f, 0, 2.5f, Steel);
        // Drawn after the blade so that it covers the blade's square base.
        using (var guard = RoundRect(-h * 0.32f, -22, 12, 44, 5))
        {
            ink.Shape(guard, Gold, 0.25f, 0.4f);
        }
        using (var grip = RoundRect(-h, -7, h * 0.68f, 14, 6))
        {
            ink.Shape(grip, Leather, 0.25f, 0.2f);
        }
        // Centred on the grip's end, so the sword reaches 9 pixels past -h.
        using var pommel = Circle(-h, 0, 9);
        ink.Shape(pommel, Gold, 0.25f, 0.4f);
    }

    private static void ThrowWeapon(SKCanvas c)
    {
        var ink = new Ink(c, 4, UiInk);
        Badge(ink, Teal);
        // Motion lines trail behind the flying blade.
        foreach (var (x0, y0, x1, y1) in new[] { (30f, 118f, 58f, 90f), (46f, 150f, 80f, 116f), (76f, 164f, 102f, 138f) })
        {
            // The dark line goes first and the narrower cream one on top, leaving 3.5 pixels of
            // dark edge on each side.
            ink.Line(x0, y0, x1, y1, 13, UiInk);
            ink.Line(x0, y0, x1, y1, 6, Cream);
        }
        c.Save();
        // Moving before turning makes the sword rotate about its own centre. Canvas y grows
        // downwards, so -45 degrees points it to the upper right, with its tip near 156, 38.
        c.Translate(114, 80);
        c.RotateDegrees(-45);
        Blade(ink, 118);
        c.Restore();
    }

    private static void WeaponComeBack(SKCanvas c)
    {
        var ink = new Ink(c, 4, UiInk);
        Badge(ink, TealDark);
        // A returning arrow round the blade.
        using (var arc = new SKPath())
        {
            // Angles run clockwise on screen from the right, so the sweep starts at -200 and ends
            // at -200 + 290 = 90 degrees, the bottom of a circle of radius 66.
            arc.AddArc(new SKRect(30, 30, 162, 162), -200, 290);
            ink.Line(arc, 16, UiInk);
            ink.Line(arc, 9, Gold);
        }
        // Must equal the arc's start plus its sweep, or the arrowhead comes away from the line.
        var end = 90 * MathF.PI / 180;
        var ex = 96 + MathF.Cos(end) * 66;
        var ey = 96 + MathF.Sin(end) * 66;
        // The arc's end is at 96, 162, where clockwise travel heads left, so the head's point lies
        // 22 pixels to the left of it.
        using (var head = Poly(ex + 2, ey - 20, ex + 2, ey + 20, ex - 22, ey))
        {
            ink.Shape(head, Gold, 0.2f, 0.4f);
        }
        c.Save();
        c.Translate(96, 96);
        // Points the blade to the upper left, the opposite way to a throw towards the lower right.
        c.RotateDegrees(-135);
        Blade(ink, 96);
        c.Restore();
    }

    private static void Arrow(SKCanvas c)
    {
        var ink = new Ink(c, 4, UiInk);
        // The tip is at the top centre, so the unrotated picture points up. The outline mirrors
        // about x = 48.
        using var arrow = Svg("M 48 8 L 88 60 L 62 54 L 62 88 L 34 88 L 34 54 L 8 60 Z");
        ink.Shape(arrow, new SKColor(0xFF, 0x4A, 0x4A), 0.3f, 0.45f);
    }

    private static void Marker(SKCanvas c)
    {
        var ink = new Ink(c, 4, UiInk);
        using (var disc = Circle(48, 48, 40))
        {
            ink.Shape(disc, Navy, 0.3f, 0.25f);
        }
        using (var ring = Circle(48, 48, 32))
        {
            // The ring covers radii 29 to 35, which leaves navy showing both outside it and around
            // the gold dot.
            ink.Line(ring, 6, new SKColor(0xFF, 0x4A, 0x4A));
        }
        using var dot = Circle(48, 48, 10);
        ink.Shape(dot, Gold, 0.2f, 0.5f);
    }

    private static void Coin(SKCanvas c)
    {
        var ink = new Ink(c, 4, UiInk);
        // The dark disc reaches down to y = 122 and the face only to 114, so 8 pixels show below
        // as the coin's thickness. At the top the face covers it.
        using (var edge = Oval(64, 68, 54, 54))
        {
            ink.Shape(edge, GoldDark, 0.2f, 0.2f);
        }
        using (var face = Oval(64, 62, 54, 52))
        {
            ink.Shape(face, Gold, 0.25f, 0.45f);
        }
        using (var rim = Oval(64, 62, 40, 38))
        {
            ink.Line(rim, 4, GoldDark);
        }
        // The class name is needed because this class's own Star method hides the statically
        // imported one.
        using (var star = Shapes.Star(64, 63, 24, 11))
        {
            ink.Flat(star, Lighten(Gold, 0.45f));
            ink.Line(star, 2.5f, GoldDark);
        }
        ink.Shine(40, 36, 12, 7, 0.6f);
    }

    private static void Lock(SKCanvas c)
    {
        var ink = new Ink(c, 4, UiInk);
        using (var shackle = Svg("M 36 64 L 36 42 A 28 28 0 0 1 92 42 L 92 64"))
        {
            // Three strokes on one path build a tube: dark edge, steel, then a thin highlight.
            // They must run from widest to narrowest.
            ink.Line(shackle, 22, UiInk);
            ink.Line(shackle, 13, Steel);
            ink.Line(shackle, 3, Alpha(SKColors.White, 0.5f));
        }
        // Drawn after the shackle, whose legs end at y = 64, so the body's top at 58 hides their
        // ends.
        using (var body = RoundRect(20, 58, 88, 62, 14))
        {
            ink.Shape(body, SteelDark, 0.3f, 0.35f);
        }
        // Each arc spans a chord of about 19, just under the diameter of 20; were the ends further
        // apart, SVG rules would enlarge the radius.
        using var hole = Svg("M 64 74 A 10 10 0 0 1 70 92 L 74 108 L 54 108 L 58 92 A 10 10 0 0 1 64 74 Z");
        ink.Flat(hole, Gold);
        ink.Line(hole, 3, UiInk);
    }

    private static void Star(SKCanvas c)
    {
        var ink = new Ink(c, 4, UiInk);
        using var star = Shapes.Star(64, 68, 58, 26);
        ink.Shape(star, Gold, 0.3f, 0.45f);
        ink.Shine(50, 46, 10, 6, 0.6f);
    }

    private static void RoundButton(Ink ink, SKColor face)
    {
        // Leaves 6 pixels between the disc and the picture's edge for the outline.
        using var disc = Circle(48, 48, 42);
        ink.Shape(disc, face, 0.3f, 0.35f);
    }

    private static void Close(SKCanvas c)
    {
        var ink = new Ink(c, 4, UiInk);
        RoundButton(ink, new SKColor(0xE0, 0x56, 0x56));
        using var x = Svg("M 32 32 L 64 64 M 64 32 L 32 64");
        // The cross is stroked twice, 18 dark and then 10 white, so a 4-pixel edge remains,
        // matching the width given to Ink.
        ink.Line(x, 18, UiInk);
        ink.Line(x, 10, SKColors.White);
    }

    private static void Back(SKCanvas c)
    {
        var ink = new Ink(c, 4, UiInk);
        RoundButton(ink, Teal);
        // The shaft stops at x = 30, just short of the head's point at 28, so its end stays within
        // the head.
        using var arrow = Svg("M 66 48 L 30 48 M 46 30 L 28 48 L 46 66");
        ink.Line(arrow, 18, UiInk);
        ink.Line(arrow, 10, SKColors.White);
    }

    private static void Settings(SKCanvas c)
    {
        var ink = new Ink(c, 4, UiInk);
        using var gear = Gear(48, 48, 40, 30, 8, 12);
        ink.Shape(gear, SteelLight, 0.3f, 0.45f);
        // Drawn on top of the finished gear, because the gear's fill would cover it.
        using var ring = Circle(48, 48, 20);
        ink.Line(ring, 3, Alpha(SteelDark, 0.8f));
    }
}
