using System.Numerics;

namespace TetherArena.Engine;

/// <summary>
/// An axis-aligned box in world units, given by its centre and its size. The world is 2D, so
/// z is 0 for the boxes the engine makes; it is kept so that game code can use 3D vectors.
/// </summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Size)
{
    /// <summary>A flat box from a 2D centre and size (z 0).</summary>
    public Bounds(Vector2 center, Vector2 size)
        : this(new Vector3(center, 0f), new Vector3(size, 0f))
    {
    }

    /// <summary>Half the size.</summary>
    public Vector3 Extents => Size * 0.5f;

    public Vector3 Min => Center - Size * 0.5f;

    public Vector3 Max => Center + Size * 0.5f;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public static Bounds FromMinMax(Vector2 min, Vector2 max) => new((min + max) * 0.5f, max - min);

    /// <summary>Whether a point lies inside or on the edge (x and y only).</summary>
    public bool Contains(Vector2 point)
    {
        var min = Min;
        var max = Max;
        return point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y;
    }

    /// <summary>Whether a point lies inside or on the edge (x and y only: the world is flat).</summary>
    public bool Contains(Vector3 point) => Contains(new Vector2(point.X, point.Y));

    /// <summary>Whether the two boxes overlap or touch (x and y only).</summary>
    public bool Intersects(Bounds other)
    {
        var d = Vector3.Abs(Center - other.Center);
        var reach = (Size + other.Size) * 0.5f;
        return d.X <= reach.X && d.Y <= reach.Y;
    }

    /// <summary>The smallest box holding both this one and <paramref name="point"/>.</summary>
    public Bounds Encapsulate(Vector3 point) => FromMinMax(Vector3.Min(Min, point), Vector3.Max(Max, point));

    /// <summary>The smallest box holding both this one and <paramref name="other"/>.</summary>
    public Bounds Encapsulate(Bounds other) => FromMinMax(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    /// <summary>This box grown by <paramref name="amount"/> on every side in x and y.</summary>
    public Bounds Expand(float amount) => new(Center, Size + new Vector3(2 * amount, 2 * amount, 0f));

    /// <summary>The box around a set of 2D points; an empty box at the origin when there are none.</summary>
    public static Bounds Around(ReadOnlySpan<Vector2> points)
    {
        if (points.Length == 0)
        {
            return default;
        }
        var min = points[0];
        var max = points[0];
        for (var i = 1; i < points.Length; i++)
        {
            min = Vector2.Min(min, points[i]);
            max = Vector2.Max(max, points[i]);
        }
        return FromMinMax(min, max);
    }
}
