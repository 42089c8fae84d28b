using SkiaSharp;
using static TetherArena.Tools.SpriteGen.Palette;
using static TetherArena.Tools.SpriteGen.Shapes;

namespace TetherArena.Tools.SpriteGen;

/// <summary>
/// The game's icon in the house style: a round teal fighter on a navy tile, its sword swinging
/// on a tether. Drawn on a 512 px design and scaled, so every size shows the same picture; the
/// shapes are big enough to read at 16 px.
/// </summary>
internal static class GameIconPainter
{
    /// <summary>The sizes written (the Linux icon theme's, the Windows icon's, the macOS icon's).</summary>
    public static readonly int[] Sizes = { 16, 24, 32, 48, 64, 128, 256, 512 };

    private const float Design = 512;

    public static SKBitmap Paint(int size)
    {
        var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(size / Design);
        Draw(canvas, size);
        canvas.Flush();
        return bitmap;
    }

    private static void Draw(SKCanvas c, int size)
    {
        // Small icons get thicker outlines so the shapes stay apart.
        var outline = size <= 32 ? 14 : 9;
        var ink = new Ink(c, outline, UiInk);

        using (var tile = RoundRect(20, 20, 472, 472, 104))
        {
            ink.OutlineOnly(tile);
            using var fill = new SKPaint { IsAntialias = true };
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 20), new SKPoint(0, 492),
                new[] { NavyLight, NavyDeep }, null, SKShaderTileMode.Clamp);
            c.DrawPath(tile, fill);
        }
        if (size > 32)
        {
            using var rim = RoundRect(44, 44, 424, 424, 84);
            ink.Line(rim, 8, Alpha(TealLight, 0.35f));
        }

        // The tether from the fighter's hand to the sword's hinge.
        using (var rope = Svg("M 262 372 C 380 400 430 300 300 232"))
        {
            ink.Line(rope, size <= 32 ? 30 : 24, UiInk);
            using var dash = new SKPaint
            {
                IsAntialias = true,
                Style = SKPaintStyle.Stroke,
                StrokeWidth = size <= 32 ? 16 : 12,
                StrokeCap = SKStrokeCap.Round,
                Color = WoodLight,
                PathEffect = size <= 32 ? null : SKPathEffect.CreateDash(new[] { 18f, 12f }, 0),
            };
            c.DrawPath(rope, dash);
        }

        // The sword, pointing to the upper right.
        c.Save();
        c.Translate(366, 162);
        c.RotateDegrees(-45);
        using (var blade = Svg("M -30 -24 L 120 -24 L 156 0 L 120 24 L -30 24 Z"))
        {
            ink.Shape(blade, SteelLight, 0.3f, 0.5f);
        }
        if (size > 32)
        {
            ink.Line(-20, 0, 118, 0, 6, Steel);
        }
        using (var guard = RoundRect(-52, -56, 28, 112, 12))
        {
            ink.Shape(guard, Gold, 0.25f, 0.4f);
        }
        using (var grip = RoundRect(-112, -17, 62, 34, 12))
        {
            ink.Shape(grip, Leather, 0.25f, 0.2f);
        }
        using (var pommel = Circle(-114, 0, 22))
        {
            ink.Shape(pommel, Gold, 0.25f, 0.4f);
        }
        c.Restore();

        // The fighter: a round body with a headband and two eyes.
        using (var body = Circle(178, 344, 114))
        {
            ink.Shape(body, Teal, 0.32f, 0.4f);
            c.Save();
            c.ClipPath(body, SKClipOperation.Intersect, true);
            using (var band = Rect(40, 280, 300, 38))
            {
                new Ink(c, 0, UiInk).Shape(band, Red, 0.25f, 0.3f);
            }
            c.Restore();
        }
        foreach (var x in new[] { 144f, 212f })
        {
            using var eye = Oval(x, 356, 16, 23);
            new Ink(c, 0, UiInk).Flat(eye, UiInk);
            if (size > 32)
            {
                using var glint = Circle(x - 5, 346, 6);
                new Ink(c, 0, UiInk).Flat(glint, SKColors.White);
            }
        }
        if (size > 48)
        {
            ink.Shine(124, 268, 36, 20, 0.45f);
        }
    }
}
