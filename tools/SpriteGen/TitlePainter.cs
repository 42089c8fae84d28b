using SkiaSharp;
using static TetherArena.Tools.SpriteGen.Palette;
using static TetherArena.Tools.SpriteGen.Shapes;

namespace TetherArena.Tools.SpriteGen;

/// <summary>
/// The title logo: the game's name in gold over a tether line and an empty teal ribbon. The
/// ribbon's words are drawn by the title screen as text in the current language, so the
/// picture holds no language of its own.
/// </summary>
internal static class TitlePainter
{
    public static void Paint(SpriteSet set, Fonts fonts) => set.Add("UI", "Title", 1200, 400, c => Draw(c, fonts));

    private static void Draw(SKCanvas c, Fonts fonts)
    {
        var ink = new Ink(c, 5, UiInk);
        // The tether: a rope swinging under the name, a blade at its end.
        using (var rope = Svg("M 150 250 Q 600 360 1050 250"))
        {
            ink.Line(rope, 16, UiInk);
            using var dash = new SKPaint
            {
                IsAntialias = true,
                Style = SKPaintStyle.Stroke,
                StrokeWidth = 8,
                StrokeCap = SKStrokeCap.Round,
                Color = WoodLight,
                PathEffect = SKPathEffect.CreateDash(new[] { 14f, 10f }, 0),
            };
            c.DrawPath(rope, dash);
        }
        foreach (var x in new[] { 150f, 1050f })
        {
            using var ring = Circle(x, 250, 16);
            ink.Shape(ring, Steel, 0.3f, 0.5f);
        }

        // Ribbon behind the subtitle (the title screen writes it: centre (600, 300), 440 × 64 inside).
        using (var ribbon = Svg("M 380 262 L 820 262 L 850 300 L 820 338 L 380 338 L 350 300 Z"))
        {
            ink.Shape(ribbon, Teal, 0.3f, 0.3f);
        }
        using (var tails = Svg("M 350 300 L 300 284 L 316 312 L 300 340 L 362 330 Z M 850 300 L 900 284 L 884 312 L 900 340 L 838 330 Z"))
        {
            ink.Shape(tails, TealDark, 0.25f, 0.2f);
        }

        var title = "TetherArena";
        using var font = new SKFont(fonts.LatinBold, 170);
        var width = font.MeasureText(title);
        if (width > 1040)
        {
            font.Size *= 1040 / width;
            width = font.MeasureText(title);
        }
        var x0 = (1200 - width) / 2;
        const float baseY = 214;
        using (var shadow = new SKPaint { IsAntialias = true, Color = Alpha(UiInk, 0.55f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6) })
        {
            c.DrawText(title, x0 + 6, baseY + 10, SKTextAlign.Left, font, shadow);
        }
        using (var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 22, StrokeJoin = SKStrokeJoin.Round, Color = UiInk })
        {
            c.DrawText(title, x0, baseY, SKTextAlign.Left, font, stroke);
        }
        using (var fill = new SKPaint { IsAntialias = true })
        {
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, baseY - 130), new SKPoint(0, baseY + 10),
                new[] { new SKColor(0xFF, 0xF0, 0xA8), Gold, new SKColor(0xE0, 0x8A, 0x1E) }, new[] { 0f, 0.5f, 1f }, SKShaderTileMode.Clamp);
            c.DrawText(title, x0, baseY, SKTextAlign.Left, font, fill);
        }
        // A thin light line inside the top of the letters.
        using (var gloss = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = Alpha(SKColors.White, 0.35f) })
        {
            c.Save();
            c.ClipRect(new SKRect(0, 0, 1200, baseY - 70));
            c.DrawText(title, x0, baseY, SKTextAlign.Left, font, gloss);
            c.Restore();
        }

        foreach (var (x, y, r) in new[] { (46f, 70f, 22f), (1150f, 64f, 20f), (1112f, 24f, 11f), (84f, 32f, 11f) })
        {
            using var star = Star(x, y, r, r * 0.45f);
            new Ink(c, 3, UiInk).Shape(star, Gold, 0.25f, 0.45f);
        }
    }
}
