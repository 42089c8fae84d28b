using Microsoft.Xna.Framework;

namespace TetherArena.Engine.Window;

/// <summary>The smaller copies of a premultiplied picture, each the 2×2 average of the one above.</summary>
internal static class Mipmaps
{
    /// <summary>The next smaller level of a <paramref name="w"/>×<paramref name="h"/> level (an odd last row or column is counted twice).</summary>
    public static Color[] Half(Color[] level, int w, int h, out int nw, out int nh)
    {
        nw = Math.Max(1, w / 2);
        nh = Math.Max(1, h / 2);
        var next = new Color[nw * nh];
        HalfOf(level, w, h, next, nw, new Rectangle(0, 0, nw, nh));
        return next;
    }

    /// <summary>Works out the texels of <paramref name="area"/> of the next smaller level (<paramref name="next"/>, <paramref name="nw"/> wide) from <paramref name="level"/>.</summary>
    public static void HalfOf(Color[] level, int w, int h, Color[] next, int nw, Rectangle area)
    {
        for (var y = area.Y; y < area.Bottom; y++)
        {
            var y0 = Math.Min(y * 2, h - 1);
            var y1 = Math.Min(y * 2 + 1, h - 1);
            for (var x = area.X; x < area.Right; x++)
            {
                var x0 = Math.Min(x * 2, w - 1);
                var x1 = Math.Min(x * 2 + 1, w - 1);
                var a = level[y0 * w + x0];
                var b = level[y0 * w + x1];
                var c = level[y1 * w + x0];
                var d = level[y1 * w + x1];
                next[y * nw + x] = new Color(
                    (byte)((a.R + b.R + c.R + d.R + 2) / 4),
                    (byte)((a.G + b.G + c.G + d.G + 2) / 4),
                    (byte)((a.B + b.B + c.B + d.B + 2) / 4),
                    (byte)((a.A + b.A + c.A + d.A + 2) / 4));
            }
        }
    }

    /// <summary>The texels of the next smaller level (<paramref name="nw"/>×<paramref name="nh"/>) made from any of <paramref name="dirty"/>.</summary>
    public static Rectangle Below(Rectangle dirty, int nw, int nh)
    {
        var x0 = Math.Min(dirty.X / 2, nw - 1);
        var y0 = Math.Min(dirty.Y / 2, nh - 1);
        var x1 = Math.Min(nw, (dirty.Right + 1) / 2);
        var y1 = Math.Min(nh, (dirty.Bottom + 1) / 2);
        return new Rectangle(x0, y0, Math.Max(1, x1 - x0), Math.Max(1, y1 - y0));
    }

    /// <summary>Every level of a picture, from itself down to one pixel.</summary>
    public static List<Color[]> Chain(Color[] level0, int w, int h)
    {
        var levels = new List<Color[]> { level0 };
        var level = level0;
        while (w > 1 || h > 1)
        {
            level = Half(level, w, h, out w, out h);
            levels.Add(level);
        }
        return levels;
    }
}
