/*
 * Turns an outline into counter-clockwise convex pieces, appended to a list the caller owns. Split
 * drops repeated points and fixes the winding, then sends a convex outline straight to AddFans;
 * any other is partitioned by the library first, with a convex hull when that yields nothing. Both
 * routes end in AddFans, which enforces the point limit. An outline with fewer than three distinct
 * points or almost no area adds nothing.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.ConvexHull;
using nkast.Aether.Physics2D.Common.Decomposition;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace TetherArena.Engine.Physics;

/// <summary>Cuts an outline into convex pieces the physics library accepts (at most eight points each).</summary>
internal static class ConvexSplitter
{
    public const int MaxVertices = 8;

    public static void Split(Vector2[] outline, List<Vector2[]> pieces)
    {
        var points = RemoveDuplicates(outline);
        if (points.Length < 3 || MathF.Abs(SignedArea(points)) < 1e-9f)
        {
            return;
        }
        if (SignedArea(points) < 0)
        {
            // Reverses in place, which leaves the caller's outline alone because RemoveDuplicates
            // returned a new array. IsConvex needs this winding, since it reads a negative cross
            // product as a dent.
            Array.Reverse(points);
        }
        if (IsConvex(points))
        {
            AddFans(points, pieces);
            return;
        }
        List<Vertices> parts;
        try
        {
            var vertices = new Vertices(points.Length);
            foreach (var p in points)
            {
                vertices.Add(new AVector2(p.X, p.Y));
            }
            parts = Triangulate.ConvexPartition(vertices, TriangulationAlgorithm.Bayazit, true, 0.001f);
        }
        catch (Exception)
        {
            // An empty list sends a failed partition down the same hull path as one that returned
            // no parts.
            parts = new List<Vertices>();
        }
        if (parts.Count == 0)
        {
            // A self-crossing outline cannot be cut; its hull is the best shape left.
            var hull = new Vertices(points.Length);
            foreach (var p in points)
            {
                hull.Add(new AVector2(p.X, p.Y));
            }
            parts.Add(GiftWrap.GetConvexHull(hull));
        }
        foreach (var part in parts)
        {
            var piece = new Vector2[part.Count];
            for (var i = 0; i < part.Count; i++)
            {
                piece[i] = new Vector2(part[i].X, part[i].Y);
            }
            // Slivers left by the partition are dropped here, by the same area threshold as the
            // whole outline.
            if (piece.Length >= 3 && MathF.Abs(SignedArea(piece)) > 1e-9f)
            {
                if (SignedArea(piece) < 0)
                {
                    Array.Reverse(piece);
                }
                AddFans(piece, pieces);
            }
        }
    }

    /// <summary>A convex piece of more than eight points is cut into fans sharing its first point.</summary>
    private static void AddFans(Vector2[] convex, List<Vector2[]> pieces)
    {
        if (convex.Length <= MaxVertices)
        {
            pieces.Add(convex);
            return;
        }
        var start = 1;
        while (start < convex.Length - 1)
        {
            // With 10 points the first fan takes 0 and 1 to 7, the second 0 and 7 to 9.
            var end = Math.Min(start + MaxVertices - 2, convex.Length - 1);
            var fan = new Vector2[end - start + 2];
            fan[0] = convex[0];
            for (var i = start; i <= end; i++)
            {
                fan[i - start + 1] = convex[i];
            }
            pieces.Add(fan);
            // Starting again at the last point used makes neighbouring fans share an edge, leaving
            // no gap.
            start = end;
        }
    }

    public static float SignedArea(IReadOnlyList<Vector2> p)
    {
        // Shoelace sum, positive for counter-clockwise order: the unit square from (0,0) through
        // (1,0) gives 2 * 0.5 = 1.
        var a = 0f;
        for (var i = 0; i < p.Count; i++)
        {
            var q = p[(i + 1) % p.Count];
            a += p[i].X * q.Y - q.X * p[i].Y;
        }
        return a * 0.5f;
    }

    private static bool IsConvex(Vector2[] p)
    {
        for (var i = 0; i < p.Length; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Length];
            var c = p[(i + 2) % p.Length];
            var cross = (b.X - a.X) * (c.Y - b.Y) - (b.Y - a.Y) * (c.X - b.X);
            // The small tolerance lets collinear points and rounding noise pass as convex.
            if (cross < -1e-7f)
            {
                return false;
            }
        }
        return true;
    }

    private static Vector2[] RemoveDuplicates(Vector2[] outline)
    {
        var list = new List<Vector2>(outline.Length);
        foreach (var p in outline)
        {
            // Compares with the last point kept, on squared distance, so 1e-12 means 1e-6 units.
            if (list.Count == 0 || Vector2.DistanceSquared(list[^1], p) > 1e-12f)
            {
                list.Add(p);
            }
        }
        // The outline is a closed loop, so end points that repeat the first are duplicates too.
        while (list.Count > 1 && Vector2.DistanceSquared(list[0], list[^1]) <= 1e-12f)
        {
            list.RemoveAt(list.Count - 1);
        }
        return list.ToArray();
    }
}
