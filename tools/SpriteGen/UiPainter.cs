/*
 * Paints the controls of the interface and registers them under the UI folder, then hands the set
 * on to the icon, title and ground painters. PaintAll is the entry point: each Add call there runs
 * one of the private painters at once. A control is built from back to front as rounded
 * rectangles, each inset further than the one before, so what remains visible of a lower layer
 * becomes the outline or rim. Sizes are repeated as plain numbers in the painters, so a canvas
 * size and its drawing must be changed together. The nine-slice borders must also keep corners and
 * fixed details out of the stretched middle.
 */
using SkiaSharp;
using static TetherArena.Tools.SpriteGen.Palette;
using static TetherArena.Tools.SpriteGen.Shapes;

namespace TetherArena.Tools.SpriteGen;

/// <summary>
/// The interface controls: nine-sliceable plates in a calm navy and teal with a gold accent.
/// Icons, the title and the arena tiles have painters of their own.
/// </summary>
internal static class UiPainter
{
    /// <summary>
    /// The order of the calls only sets the order of the entries, since SpriteSet sorts each
    /// settings file by name. The fonts are needed by the title alone.
    /// </summary>
    public static void PaintAll(SpriteSet set, Fonts fonts)
    {
        const string ui = "UI";
        // The border of 40 covers the corner radius of 30 and leaves 96 - 80 = 16 rows in the
        // middle to stretch.
        set.Add(ui, "Button", 256, 96, c => Plate(c, 256, 96, 30, Teal), border: B(40));
        set.Add(ui, "ButtonPrimary", 256, 96, c => Plate(c, 256, 96, 30, Gold), border: B(40));
        // A radius of 60 on a 128 pixel square is nearly a circle. The border equals the radius,
        // so only the 8 pixel strip between the corners stretches.
        set.Add(ui, "ButtonRound", 128, 128, c => Plate(c, 128, 128, 60, Teal), border: B(60));
        set.Add(ui, "Panel", 256, 256, c => Panel(c, Navy, 1f, true), border: B(56));
        set.Add(ui, "PanelDark", 256, 256, c => Panel(c, NavyDeep, 0.94f, false), border: B(56));
        // Clear replaces the pixels instead of blending, so the sprite gets exactly this colour
        // with alpha 0xB4, about 71 percent. A uniform picture needs no border.
        set.Add(ui, "Backdrop", 64, 64, c => c.Clear(new SKColor(0x06, 0x0C, 0x18, 0xB4)));
        set.Add(ui, "Toggle", 64, 64, Toggle, border: B(20));
        set.Add(ui, "ToggleCheck", 64, 64, ToggleCheck);
        // Borders run left, bottom, right, top. The round ends are 16 wide and stay whole, while
        // 12 above and below leave 8 of the 32 rows to stretch. SliderFill has the same size and
        // borders, so the two line up when stacked.
        set.Add(ui, "SliderTrack", 256, 32, c => Well(c, 256, 32, 16), border: new[] { 16, 12, 16, 12 });
        set.Add(ui, "SliderFill", 256, 32, c => Pill(c, 256, 32, Teal, TealLight), border: new[] { 16, 12, 16, 12 });
        set.Add(ui, "SliderHandle", 64, 64, SliderHandle);
        // The right border is 64 instead of 24 because everything from x = 192 on holds the
        // divider and the chevron, which must not stretch with the width.
        set.Add(ui, "Dropdown", 256, 72, Dropdown, border: new[] { 24, 24, 64, 24 });
        set.Add(ui, "DropdownItem", 256, 64, DropdownItem, border: B(16));
        set.Add(ui, "BarFrame", 512, 48, c => Well(c, 512, 48, 24), border: new[] { 24, 18, 24, 18 });
        set.Add(ui, "BarFill", 512, 48, c => Pill(c, 512, 48, new SKColor(0xF5, 0xA6, 0x23), new SKColor(0xFF, 0xE0, 0x6A)), border: new[] { 24, 18, 24, 18 });
        set.Add(ui, "InputField", 256, 72, InputField, border: B(24));
        set.Add(ui, "IconFrame", 200, 200, c => Frame(c, false), border: B(44));
        set.Add(ui, "IconSelected", 200, 200, c => Frame(c, true), border: B(44));
        IconPainter.PaintAll(set);
        TitlePainter.Paint(set, fonts);
        GroundPainter.PaintAll(set);
        set.Add(ui, "White", 4, 4, c => c.Clear(SKColors.White));
    }

    /// <summary>
    /// Equal borders on all four sides. Each use above passes at least the corner radius of its
    /// sprite, and a larger radius needs a larger value here.
    /// </summary>
    private static int[] B(int v) => new[] { v, v, v, v };

    /// <summary>A raised plate: outline, a darker lip below, the face, and a light band on top.</summary>
    public static void Plate(SKCanvas c, float w, float h, float r, SKColor face)
    {
        var ink = new Ink(c, 0, UiInk);
        const float o = 4;
        using (var outline = RoundRect(0, 0, w, h, r))
        {
            ink.Flat(outline, UiInk);
        }
        using (var lip = RoundRect(o, o, w - 2 * o, h - 2 * o, r - o))
        {
            ink.Flat(lip, Darken(face, 0.35f));
        }
        // The face is shorter than the lip by this much, so a dark strip shows at the bottom. A
        // button 96 high gets 8.64 pixels; the minimum of 4 keeps the strip visible on low plates.
        var lipH = Math.Max(4, h * 0.09f);
        using var top = RoundRect(o, o, w - 2 * o, h - 2 * o - lipH, r - o);
        using (var g = new SKPaint { IsAntialias = true })
        {
            // The gradient ends at h - o - lipH, exactly the bottom edge of the face. Null
            // positions spread the colours evenly.
            g.Shader = SKShader.CreateLinearGradient(new SKPoint(0, o), new SKPoint(0, h - o - lipH),
                new[] { Lighten(face, 0.18f), face }, null, SKShaderTileMode.Clamp);
            c.DrawPath(top, g);
        }
        // Gloss along the top edge.
        using var gloss = RoundRect(o + r * 0.35f, o + 3, w - 2 * o - r * 0.7f, Math.Max(6, (h - 2 * o) * 0.22f), Math.Max(3, (h - 2 * o) * 0.11f));
        ink.Flat(gloss, Alpha(SKColors.White, 0.28f));
    }

    /// <summary>
    /// Drawn for a 256 × 256 canvas only. The alpha value is applied to every layer except the gold
    /// diamonds, and goldCorners also decides the rim colour.
    /// </summary>
    private static void Panel(SKCanvas c, SKColor face, float alpha, bool goldCorners)
    {
        var ink = new Ink(c, 0, UiInk);
        using (var outline = RoundRect(0, 0, 256, 256, 36))
        {
            ink.Flat(outline, Alpha(UiInk, alpha));
        }
        using (var rim = RoundRect(4, 4, 248, 248, 32))
        {
            ink.Flat(rim, Alpha(goldCorners ? TealDark : NavyLight, alpha));
        }
        // The inset of 12 against the rim's 4 leaves a visible rim 8 pixels wide.
        using (var inner = RoundRect(12, 12, 232, 232, 26))
        using (var g = new SKPaint { IsAntialias = true })
        {
            g.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 12), new SKPoint(0, 244),
                new[] { Alpha(Lighten(face, 0.08f), alpha), Alpha(face, alpha) }, null, SKShaderTileMode.Clamp);
            c.DrawPath(inner, g);
        }
        using (var line = RoundRect(18, 18, 220, 220, 21))
        {
            ink.Line(line, 2, Alpha(Lighten(face, 0.25f), 0.6f * alpha));
        }
        if (goldCorners)
        {
            foreach (var (x, y) in new[] { (22f, 22f), (234f, 22f), (22f, 234f), (234f, 234f) })
            {
                // Top, right, bottom and left corner of a small diamond. With centres 22 pixels
                // from the edges and a reach of 7, they end at 29, well inside the border of 56
                // and so are never stretched.
                using var d = Poly(x, y - 7, x + 7, y, x, y + 7, x - 7, y);
                ink.Flat(d, Gold);
            }
        }
    }

    /// <summary>A sunken pill: the slot of a slider or a bar.</summary>
    private static void Well(SKCanvas c, float w, float h, float r)
    {
        var ink = new Ink(c, 0, UiInk);
        using (var outline = RoundRect(0, 0, w, h, r))
        {
            ink.Flat(outline, UiInk);
        }
        // Inset and radius both shrink by 4, which keeps the ends half round when the caller
        // passes half the height as r: 32 high with r = 16 becomes 24 high with 12.
        using var inner = RoundRect(4, 4, w - 8, h - 8, r - 4);
        ink.Flat(inner, NavyDeep);
        ink.Crescent(inner, Alpha(SKColors.Black, 0.5f), -3, -3, 1.5f);
        ink.Crescent(inner, Alpha(TealLight, 0.25f), 0, 2, 1f);
    }

    /// <summary>A filled pill: the fill of a slider or a bar, with a shine along its top.</summary>
    private static void Pill(SKCanvas c, float w, float h, SKColor face, SKColor light)
    {
        var ink = new Ink(c, 0, UiInk);
        // Half the height makes the ends full half circles. Each inner layer reduces the radius by
        // its own inset for the same reason.
        var r = h / 2;
        using (var outline = RoundRect(2, 2, w - 4, h - 4, r - 2))
        {
            ink.Flat(outline, Darken(face, 0.45f));
        }
        using (var inner = RoundRect(5, 5, w - 10, h - 10, r - 5))
        using (var g = new SKPaint { IsAntialias = true })
        {
            // The light colour fades to the plain face at 55 percent of the height, then to a
            // slightly darker shade at the bottom, which makes the pill look round.
            g.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 5), new SKPoint(0, h - 5), new[] { light, face, Darken(face, 0.15f) },
                new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp);
            c.DrawPath(inner, g);
        }
        // Starting at 0.8 of the radius keeps the shine off the round ends: for 256 × 32 it runs
        // from x = 12.8 for 230.4 pixels.
        using var shine = RoundRect(r * 0.8f, 8, w - r * 1.6f, Math.Max(3, h * 0.16f), h * 0.08f);
        ink.Flat(shine, Alpha(SKColors.White, 0.45f));
    }

    private static void Toggle(SKCanvas c)
    {
        var ink = new Ink(c, 0, UiInk);
        using (var o = RoundRect(0, 0, 64, 64, 16))
        {
            ink.Flat(o, UiInk);
        }
        using (var rim = RoundRect(4, 4, 56, 56, 12))
        {
            ink.Flat(rim, Teal);
        }
        // An inset of 10 against the rim's 4 leaves a teal ring 6 pixels wide around the dark box.
        using var inner = RoundRect(10, 10, 44, 44, 8);
        ink.Flat(inner, NavyDeep);
        ink.Crescent(inner, Alpha(SKColors.Black, 0.5f), -3, -3, 1.5f);
    }

    private static void ToggleCheck(SKCanvas c)
    {
        var ink = new Ink(c, 0, UiInk);
        using var check = Svg("M 12 32 L 26 46 L 52 16");
        // The same path is stroked twice, wide and dark and then narrow and gold, which leaves a
        // dark edge of 4 pixels on both sides. The order matters, as the wide stroke would hide
        // the gold.
        ink.Line(check, 16, UiInk);
        ink.Line(check, 8, Gold);
        using var shine = Svg("M 14 31 L 26 43");
        ink.Line(shine, 2.5f, Alpha(SKColors.White, 0.6f));
    }

    private static void SliderHandle(SKCanvas c)
    {
        var ink = new Ink(c, 4, UiInk);
        // With radius 26 around the centre of a 64 pixel canvas, 6 pixels remain on each side for
        // the outline.
        using var knob = Circle(32, 32, 26);
        ink.Shape(knob, Gold, 0.3f, 0.45f);
        using var inner = Circle(32, 32, 9);
        ink.Flat(inner, GoldDark);
        ink.Shine(24, 22, 8, 5, 0.6f);
    }

    /// <summary>
    /// The shared box of Dropdown and InputField: dark outline, 4 pixels of rim, then the face. The
    /// radius must exceed 8, because the innermost layer uses r - 8.
    /// </summary>
    private static void Field(SKCanvas c, float w, float h, float r, SKColor face, SKColor rim)
    {
        var ink = new Ink(c, 0, UiInk);
        using (var o = RoundRect(0, 0, w, h, r))
        {
            ink.Flat(o, UiInk);
        }
        using (var rr = RoundRect(4, 4, w - 8, h - 8, r - 4))
        {
            ink.Flat(rr, rim);
        }
        using var inner = RoundRect(8, 8, w - 16, h - 16, r - 8);
        ink.Flat(inner, face);
        ink.Crescent(inner, Alpha(SKColors.Black, 0.35f), -3, -3, 1.5f);
    }

    private static void Dropdown(SKCanvas c)
    {
        Field(c, 256, 72, 20, NavyDeep, Teal);
        var ink = new Ink(c, 0, UiInk);
        using var chevron = Svg("M 212 30 L 224 42 L 236 30");
        // Dark under gold as in ToggleCheck, here with 2.5 pixels of dark edge on each side.
        ink.Line(chevron, 10, UiInk);
        ink.Line(chevron, 5, Gold);
        // At x = 196 the divider is just inside the right border, which starts at 192.
        ink.Line(196, 18, 196, 54, 2, Alpha(Teal, 0.6f));
    }

    private static void DropdownItem(SKCanvas c)
    {
        var ink = new Ink(c, 0, UiInk);
        using (var o = RoundRect(0, 0, 256, 64, 12))
        {
            ink.Flat(o, Alpha(UiInk, 0.9f));
        }
        using var inner = RoundRect(3, 3, 250, 58, 10);
        ink.Flat(inner, NavyLight);
        ink.Crescent(inner, Alpha(SKColors.White, 0.12f), 0, -3, 1f);
    }

    private static void InputField(SKCanvas c)
    {
        Field(c, 256, 72, 20, NavyDeep, TealDark);
        // The underline at y = 54 lies in the bottom border, which starts at 48, so it grows with
        // the width but keeps its thickness.
        var ink = new Ink(c, 0, UiInk);
        // A faint underline where the text sits.
        ink.Line(28, 54, 228, 54, 2, Alpha(TealLight, 0.35f));
    }

    private static void Frame(SKCanvas c, bool selected)
    {
        var ink = new Ink(c, 0, UiInk);
        if (selected)
        {
            // The glow comes first, so the opaque frame covers its middle and only the part
            // spreading past the edge shows.
            using var glow = RoundRect(8, 8, 184, 184, 34);
            ink.Glow(glow, Alpha(Gold, 0.9f), 6);
        }
        using (var o = RoundRect(4, 4, 192, 192, 36))
        {
            ink.Flat(o, UiInk);
        }
        using (var rim = RoundRect(8, 8, 184, 184, 32))
        using (var g = new SKPaint { IsAntialias = true })
        {
            var a = selected ? new SKColor(0xFF, 0xE0, 0x7A) : TealLight;
            var b = selected ? GoldDark : TealDark;
            g.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 8), new SKPoint(0, 192), new[] { a, b }, null, SKShaderTileMode.Clamp);
            c.DrawPath(rim, g);
        }
        // A selected frame has a rim of 12 instead of 8. The inner radius shrinks by the same
        // amount, giving 20 or 24, so the corners stay parallel.
        var t = selected ? 12f : 8f;
        using var inner = RoundRect(8 + t, 8 + t, 184 - 2 * t, 184 - 2 * t, 32 - t);
        using (var g = new SKPaint { IsAntialias = true })
        {
            // The centre at y = 80 is above the middle of the frame, so the light seems to fall
            // from above.
            g.Shader = SKShader.CreateRadialGradient(new SKPoint(100, 80), 120, new[] { NavyLight, Navy }, null, SKShaderTileMode.Clamp);
            c.DrawPath(inner, g);
        }
        ink.Crescent(inner, Alpha(SKColors.Black, 0.4f), -4, -4, 2f);
        if (selected)
        {
            // The badge spans 160 to 188 in both directions, inside the corner that starts at 200
            // - 44 = 156, so stretching the frame leaves it round.
            using var check = Circle(174, 174, 14);
            new Ink(c, 3, UiInk).Shape(check, Gold, 0.2f, 0.4f);
            using var tick = Svg("M 167 174 L 172 179 L 181 169");
            ink.Line(tick, 4, UiInk);
        }
    }
}
