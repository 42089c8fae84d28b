using System.Numerics;

namespace TetherArena.Engine.Physics;

/// <summary>
/// A collider made of one or more closed outlines in the object's local space (unscaled).
/// Concave outlines and outlines of more than eight points are split into convex pieces of at
/// most eight points. Without points it is the unit square around the origin.
/// </summary>
/// <remarks>Lifecycle: as <see cref="Collider"/>.</remarks>
public sealed class PolygonCollider : Collider
{
    private static readonly Vector2[] UnitSquare =
    {
        new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f),
    };

    private readonly List<Vector2[]> _paths = new() { UnitSquare };
    private List<Vector2[]> _pieces = new() { UnitSquare };

    /// <summary>The first outline, local and unscaled.</summary>
    public IReadOnlyList<Vector2> Points => _paths[0];

    public int PathCount => _paths.Count;

    public IReadOnlyList<Vector2> GetPath(int index) => _paths[index];

    /// <summary>Replaces the shape with one outline.</summary>
    public void SetPoints(IEnumerable<Vector2> points) => SetPaths(new[] { points });

    /// <summary>Replaces the shape with several outlines (each closed, at least three points).</summary>
    public void SetPaths(IEnumerable<IEnumerable<Vector2>> paths)
    {
        var list = new List<Vector2[]>();
        foreach (var path in paths)
        {
            var points = path.ToArray();
            if (points.Length < 3)
            {
                throw new ArgumentException("An outline needs at least three points.", nameof(paths));
            }
            list.Add(points);
        }
        if (list.Count == 0)
        {
            throw new ArgumentException("A polygon collider needs at least one outline.", nameof(paths));
        }
        var pieces = new List<Vector2[]>();
        foreach (var path in list)
        {
            ConvexSplitter.Split(path, pieces);
        }
        _paths.Clear();
        _paths.AddRange(list);
        _pieces = pieces;
        ShapeChanged();
    }

    internal override IReadOnlyList<Vector2[]> ConvexPieces => _pieces;
}
