/*
 * Builds SKPath outlines in canvas coordinates, from plain rectangles and ovals to stars and
 * gears, and joins or cuts them with path operations. Nothing here draws or keeps state: each call
 * hands back a path for the caller to fill or stroke and then dispose. Union, Difference and
 * Intersect leave their inputs untouched, so those remain the caller's to dispose as well.
 */
using SkiaSharp;

namespace TetherArena.Tools.SpriteGen;

/// <summary>Path builders for the shapes the painters use again and again.</summary>
internal static class Shapes
{
    public static SKPath Circle(float cx, float cy, float r)
    {
        var p = new SKPath();
        p.AddCircle(cx, cy, r);
        return p;
    }

    public static SKPath Oval(float cx, float cy, float rx, float ry)
    {
        var p = new SKPath();
        p.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        return p;
    }

    public static SKPath RoundRect(float x, float y, float w, float h, float r)
    {
        var p = new SKPath();
        p.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r);
        return p;
    }

    public static SKPath Rect(float x, float y, float w, float h)
    {
        var p = new SKPath();
        p.AddRect(new SKRect(x, y, x + w, y + h));
        return p;
    }

    /// <summary>A closed polygon through the given x, y pairs.</summary>
    public static SKPath Poly(params float[] xy)
    {
        var p = new SKPath();
        // At least one pair is required, because the first is read without a length check. The
        // rest are taken two at a time and a last value without a partner is ignored: seven
        // numbers give three corners.
        p.MoveTo(xy[0], xy[1]);
        for (var i = 2; i + 1 < xy.Length; i += 2)
        {
            p.LineTo(xy[i], xy[i + 1]);
        }
        p.Close();
        return p;
    }

    /// <summary>A path from SVG path data ("M 0 0 L 10 0 Z").</summary>
    public static SKPath Svg(string data) => SKPath.ParseSvgPathData(data) ?? throw new ArgumentException("bad path: " + data);

    /// <summary>A five-pointed star (or any count of points).</summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int points = 5, float rotateDeg = -90)
    {
        var p = new SKPath();
        for (var i = 0; i < points * 2; i++)
        {
            // Corners are spaced 180 / points degrees apart, alternating between the outer and
            // inner radius. With 5 points that is ten corners 36 degrees apart, and since y grows
            // downwards the default -90 puts the first tip straight up.
            var a = (rotateDeg + i * 180f / points) * MathF.PI / 180f;
            var r = i % 2 == 0 ? outer : inner;
            var x = cx + MathF.Cos(a) * r;
            var y = cy + MathF.Sin(a) * r;
            if (i == 0)
            {
                p.MoveTo(x, y);
            }
            else
            {
                p.LineTo(x, y);
            }
        }
        p.Close();
        return p;
    }

    /// <summary>A toothed wheel: the gear of the settings icon.</summary>
    public static SKPath Gear(float cx, float cy, float outer, float inner, int teeth, float hole)
    {
        var p = new SKPath();
        var step = MathF.PI * 2 / teeth;
        for (var i = 0; i < teeth; i++)
        {
            var a = i * step - MathF.PI / 2;
            // Each tooth is four corners: base, tip, tip, base, at these fractions of a step times
            // 1.4. The base therefore reaches 0.42 of a step to either side; with 8 teeth (45
            // degree steps) that is 18.9 degrees, and a straight edge bridges the remaining gap to
            // the next tooth.
            float[] fr = { -0.30f, -0.18f, 0.18f, 0.30f };
            float[] rr = { inner, outer, outer, inner };
            for (var k = 0; k < 4; k++)
            {
                var x = cx + MathF.Cos(a + fr[k] * step * 1.4f) * rr[k];
                var y = cy + MathF.Sin(a + fr[k] * step * 1.4f) * rr[k];
                if (i == 0 && k == 0)
                {
                    p.MoveTo(x, y);
                }
                else
                {
                    p.LineTo(x, y);
                }
            }
        }
        p.Close();
        if (hole > 0)
        {
            p.AddCircle(cx, cy, hole, SKPathDirection.CounterClockwise);
            // Even-odd filling leaves the circle empty, because it lies inside a second contour.
            p.FillType = SKPathFillType.EvenOdd;
        }
        return p;
    }

    /// <summary>The union of several paths (so one outline goes round all of them).</summary>
    public static SKPath Union(params SKPath[] paths)
    {
        // Starting from a copy keeps the Dispose in the loop away from the caller's first path.
        // With a single path, that copy is the result.
        var result = new SKPath(paths[0]);
        for (var i = 1; i < paths.Length; i++)
        {
            using var next = result.Op(paths[i], SKPathOp.Union);
            result.Dispose();
            // A copy is needed because next is disposed at the end of this pass.
            result = new SKPath(next);
        }
        return result;
    }

    public static SKPath Difference(SKPath a, SKPath b) => a.Op(b, SKPathOp.Difference);

    public static SKPath Intersect(SKPath a, SKPath b) => a.Op(b, SKPathOp.Intersect);
}
