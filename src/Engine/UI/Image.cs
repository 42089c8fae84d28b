using System.Numerics;
using TetherArena.Engine.Rendering;

namespace TetherArena.Engine.UI;

/// <summary>
/// A sprite (or, without one, a solid rectangle of its colour) laid into the element's
/// rectangle: stretched, nine-sliced by the sprite's border, or partly filled.
/// </summary>
public sealed class Image : Graphic, ILayoutElement
{
    private float _fillAmount = 1f;
    private Sprite? _sprite;
    private ImageType _type = ImageType.Simple;
    private FillMethod _fillMethod = FillMethod.Horizontal;
    private int _fillOrigin;

    public Sprite? Sprite
    {
        get => _sprite;
        set => SetDrawn(ref _sprite, value);
    }

    public ImageType Type
    {
        get => _type;
        set => SetDrawn(ref _type, value);
    }

    /// <summary>How much of a filled image shows, 0 to 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => SetDrawn(ref _fillAmount, Math.Clamp(value, 0f, 1f));
    }

    public FillMethod FillMethod
    {
        get => _fillMethod;
        set => SetDrawn(ref _fillMethod, value);
    }

    /// <summary>0 fills from the left (horizontal) or bottom (vertical); 1 from the right or top.</summary>
    public int FillOrigin
    {
        get => _fillOrigin;
        set => SetDrawn(ref _fillOrigin, value);
    }

    /// <summary>Reference pixels per unit of the interface: a sprite of this many pixels per unit shows at its pixel size.</summary>
    public const float ReferencePixelsPerUnit = 100f;

    /// <summary>The sprite's size in interface units (its pixel size at 100 pixels per unit).</summary>
    public Vector2 NativeSize => Sprite == null ? Vector2.Zero : Sprite.PixelSize * (ReferencePixelsPerUnit / Sprite.PixelsPerUnit);

    public float PreferredWidth => NativeSize.X;

    public float PreferredHeight => NativeSize.Y;

    /// <summary>Sizes the element to the sprite's native size (anchors kept).</summary>
    public void SetNativeSize()
    {
        if (Sprite != null)
        {
            RectTransform.Size = NativeSize;
        }
    }

    internal override GraphicLook Look() => new(Sprite, _fillAmount, 0f, (int)Type, (int)FillMethod, FillOrigin);

    internal override void Populate(UiDrawContext context)
    {
        var rt = RectTransform;
        var rect = context.ElementRect;
        var color = DrawnColor(context.Alpha);
        var sprite = Sprite;
        var region = sprite?.Region ?? default;
        switch (Type)
        {
            case ImageType.Sliced when sprite != null && sprite.Border != Vector4.Zero:
                Sliced(context, rt, rect, sprite, color);
                break;
            case ImageType.Filled:
                Filled(context, rt, rect, sprite, region, color);
                break;
            default:
                context.Quad(rt, rect, sprite, region, color);
                break;
        }
    }

    private void Filled(UiDrawContext context, RectTransform rt, Rect rect, Sprite? sprite, RectInt region, Color color)
    {
        var f = _fillAmount;
        if (f <= 0f)
        {
            return;
        }
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                var w = rect.Width * f;
                var sw = (int)MathF.Round(region.Width * f);
                var fromRight = FillOrigin == 1;
                var local = new Rect(fromRight ? rect.XMax - w : rect.X, rect.Y, w, rect.Height);
                var source = new RectInt(fromRight ? region.X + region.Width - sw : region.X, region.Y, sw, region.Height);
                context.Quad(rt, local, sprite, source, color);
                break;
            }
            case FillMethod.Vertical:
            {
                var h = rect.Height * f;
                var sh = (int)MathF.Round(region.Height * f);
                var fromTop = FillOrigin == 1;
                var local = new Rect(rect.X, fromTop ? rect.YMax - h : rect.Y, rect.Width, h);
                // Texture rows run downward: the bottom of the picture is the end of the region.
                var source = new RectInt(region.X, fromTop ? region.Y : region.Y + region.Height - sh, region.Width, sh);
                context.Quad(rt, local, sprite, source, color);
                break;
            }
            default:
                Radial(context, rt, rect, sprite, region, color, f);
                break;
        }
    }

    /// <summary>
    /// A clockwise sweep from the top: the painter sweeps an upright image itself; a turned one
    /// is drawn quarter by quarter, the part-filled quarter as a rectangle that grows in the
    /// sweep's direction (a stepped approximation).
    /// </summary>
    private static void Radial(UiDrawContext context, RectTransform rt, Rect rect, Sprite? sprite, RectInt region, Color color, float fill)
    {
        if (fill >= 1f)
        {
            context.Quad(rt, rect, sprite, region, color);
            return;
        }
        if (rt.Angle == 0f)
        {
            var scale = rt.LossyScale;
            var topLeft = context.ToScreen(rt.TransformPoint(new Vector3(rect.X, rect.YMax, 0)));
            var size = new Vector2(rect.Width * MathF.Abs(scale.X), rect.Height * MathF.Abs(scale.Y));
            if (color.A > 0f && size.X > 0 && size.Y > 0)
            {
                context.List.FilledSprite(context.Layer, sprite, topLeft, size, color, DrawFill.Radial360, fill);
            }
            return;
        }
        var c = rect.Center;
        var hw = rect.Width * 0.5f;
        var hh = rect.Height * 0.5f;
        for (var q = 0; q < 4; q++)
        {
            var part = Math.Clamp(fill * 4f - q, 0f, 1f);
            if (part <= 0f)
            {
                break;
            }
            var piece = q switch
            {
                0 => new Rect(c.X, c.Y, hw * part, hh),
                1 => new Rect(c.X, c.Y - hh * part, hw, hh * part),
                2 => new Rect(c.X - hw * part, rect.Y, hw * part, hh),
                _ => new Rect(rect.X, c.Y, hw, hh * part),
            };
            var source = sprite == null ? default : SubRegion(region, rect, piece);
            context.Quad(rt, piece, sprite, source, color);
        }
    }

    private static RectInt SubRegion(RectInt region, Rect whole, Rect part)
    {
        var fx = (part.X - whole.X) / whole.Width;
        var fw = part.Width / whole.Width;
        var fy = (whole.YMax - part.YMax) / whole.Height;
        var fh = part.Height / whole.Height;
        return new RectInt(
            region.X + (int)MathF.Round(fx * region.Width),
            region.Y + (int)MathF.Round(fy * region.Height),
            Math.Max(1, (int)MathF.Round(fw * region.Width)),
            Math.Max(1, (int)MathF.Round(fh * region.Height)));
    }

    private static void Sliced(UiDrawContext context, RectTransform rt, Rect rect, Sprite sprite, Color color)
    {
        var region = sprite.Region;
        var b = sprite.Border; // left, bottom, right, top in pixels
        float l = b.X, bo = b.Y, r = b.Z, t = b.W;
        // Borders shrink together when the rectangle is smaller than they are.
        var sx = l + r > rect.Width && l + r > 0 ? rect.Width / (l + r) : 1f;
        var sy = bo + t > rect.Height && bo + t > 0 ? rect.Height / (bo + t) : 1f;
        Span<float> xs = stackalloc float[] { rect.X, rect.X + l * sx, rect.XMax - r * sx, rect.XMax };
        Span<float> ys = stackalloc float[] { rect.Y, rect.Y + bo * sy, rect.YMax - t * sy, rect.YMax };
        // Source columns and rows, in texture pixels (rows from the top).
        Span<int> us = stackalloc int[] { region.X, region.X + (int)l, region.X + region.Width - (int)r, region.X + region.Width };
        Span<int> vs = stackalloc int[] { region.Y + region.Height, region.Y + region.Height - (int)bo, region.Y + (int)t, region.Y };
        for (var j = 0; j < 3; j++)
        {
            for (var i = 0; i < 3; i++)
            {
                var local = new Rect(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]);
                var source = new RectInt(us[i], vs[j + 1], us[i + 1] - us[i], vs[j] - vs[j + 1]);
                if (source.Width <= 0 || source.Height <= 0)
                {
                    continue;
                }
                context.Quad(rt, local, sprite, source, color);
            }
        }
    }
}
