using SkiaSharp;

namespace TetherArena.Tools.SpriteGen;

/// <summary>
/// The house style in one place: every shape gets a dark outline, a soft shadow crescent on its
/// lower right, and a rim light on its upper left (light comes from the top left).
/// </summary>
internal sealed class Ink
{
    public Ink(SKCanvas canvas, float outline, SKColor outlineColor)
    {
        Canvas = canvas;
        Outline = outline;
        OutlineColor = outlineColor;
    }

    public SKCanvas Canvas { get; }

    /// <summary>Outline width in pixels as seen outside the shape.</summary>
    public float Outline { get; set; }

    public SKColor OutlineColor { get; set; }

    /// <summary>Outline, base colour, shadow crescent and rim light.</summary>
    public void Shape(SKPath path, SKColor color, float shade = 0.30f, float light = 0.35f)
    {
        OutlineOnly(path);
        Flat(path, color);
        Shading(path, shade, light);
    }

    /// <summary>The shape's outline stroke alone (drawn before the fill so the fill keeps its size).</summary>
    public void OutlineOnly(SKPath path)
    {
        if (Outline <= 0)
        {
            return;
        }
        using var stroke = new SKPaint
        {
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = Outline * 2,
            StrokeJoin = SKStrokeJoin.Round,
            StrokeCap = SKStrokeCap.Round,
            Color = OutlineColor,
        };
        Canvas.DrawPath(path, stroke);
    }

    public void Flat(SKPath path, SKColor color)
    {
        using var fill = new SKPaint { IsAntialias = true, Color = color };
        Canvas.DrawPath(path, fill);
    }

    /// <summary>Shadow on the lower right and rim light on the upper left, clipped to the shape.</summary>
    public void Shading(SKPath path, float shade = 0.30f, float light = 0.35f)
    {
        var b = path.Bounds;
        var size = Math.Min(b.Width, b.Height);
        if (shade > 0)
        {
            var d = Math.Max(2f, size * 0.16f);
            Crescent(path, new SKColor(0, 0, 0, (byte)(255 * shade)), d, d, d * 0.45f);
        }
        if (light > 0)
        {
            var d = Math.Max(1.5f, size * 0.07f);
            Crescent(path, new SKColor(255, 255, 255, (byte)(255 * light)), -d, -d, d * 0.35f);
        }
    }

    /// <summary>
    /// Paints the part of the shape that its own copy, moved by (-dx, -dy), does not cover:
    /// a crescent along the edge facing (dx, dy).
    /// </summary>
    public void Crescent(SKPath path, SKColor color, float dx, float dy, float blur)
    {
        Canvas.Save();
        Canvas.ClipPath(path, SKClipOperation.Intersect, true);
        Canvas.SaveLayer();
        using (var fill = new SKPaint { IsAntialias = true, Color = color })
        {
            Canvas.DrawPath(path, fill);
        }
        using (var cut = new SKPaint { IsAntialias = true, Color = SKColors.Black, BlendMode = SKBlendMode.DstOut })
        {
            if (blur > 0.3f)
            {
                cut.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
            }
            Canvas.Translate(-dx, -dy);
            Canvas.DrawPath(path, cut);
        }
        Canvas.Restore();
        Canvas.Restore();
    }

    /// <summary>A soft white spot, the shine of a glossy surface.</summary>
    public void Shine(float cx, float cy, float rx, float ry, float alpha = 0.55f, float rotate = -30)
    {
        using var p = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, (byte)(255 * alpha)) };
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, Math.Max(0.8f, Math.Min(rx, ry) * 0.25f));
        Canvas.Save();
        Canvas.RotateDegrees(rotate, cx, cy);
        Canvas.DrawOval(cx, cy, rx, ry, p);
        Canvas.Restore();
    }

    /// <summary>A plain stroked line or curve in the outline colour (details such as seams and cracks).</summary>
    public void Line(SKPath path, float width, SKColor? color = null)
    {
        using var stroke = new SKPaint
        {
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = width,
            StrokeJoin = SKStrokeJoin.Round,
            StrokeCap = SKStrokeCap.Round,
            Color = color ?? OutlineColor,
        };
        Canvas.DrawPath(path, stroke);
    }

    public void Line(float x0, float y0, float x1, float y1, float width, SKColor? color = null)
    {
        using var p = new SKPath();
        p.MoveTo(x0, y0);
        p.LineTo(x1, y1);
        Line(p, width, color);
    }

    /// <summary>A soft glow around a shape (laser blades, crystal light, gems).</summary>
    public void Glow(SKPath path, SKColor color, float sigma)
    {
        using var p = new SKPaint { IsAntialias = true, Color = color, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma) };
        Canvas.DrawPath(path, p);
    }

    /// <summary>A ground shadow under a standing figure.</summary>
    public void DropShadow(float cx, float cy, float rx, float ry, float alpha = 0.25f)
    {
        using var p = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, (byte)(255 * alpha)) };
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, ry * 0.25f);
        Canvas.DrawOval(cx, cy, rx, ry, p);
    }
}
