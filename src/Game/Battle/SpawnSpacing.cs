using System.Numerics;

namespace Game.Battle;

/// <summary>
/// The fighters placed so far at a match's set-up, in a grid of cells as wide as the clearance,
/// so that the test of a new spot looks at the few fighters of the nine cells around it instead
/// of every fighter placed (a set-up of many bots stays linear).
/// </summary>
internal sealed class SpawnSpacing
{
    private readonly Dictionary<(int, int), List<Vector2>> _cells = new();
    private readonly float _clearance;
    private readonly float _cell;

    public SpawnSpacing(float clearance)
    {
        _clearance = clearance;
        _cell = MathF.Max(clearance, 1f);
    }

    public void Add(Vector2 p)
    {
        var key = Cell(p);
        if (!_cells.TryGetValue(key, out var list))
        {
            _cells[key] = list = new List<Vector2>();
        }
        list.Add(p);
    }

    /// <summary>Whether a fighter placed before stands closer than the clearance to <paramref name="p"/>.</summary>
    public bool Crowded(Vector2 p)
    {
        var (cx, cy) = Cell(p);
        var limit = _clearance * _clearance;
        for (var x = cx - 1; x <= cx + 1; x++)
        {
            for (var y = cy - 1; y <= cy + 1; y++)
            {
                if (!_cells.TryGetValue((x, y), out var list))
                {
                    continue;
                }
                foreach (var q in list)
                {
                    if (Vector2.DistanceSquared(p, q) < limit)
                    {
                        return true;
                    }
                }
            }
        }
        return false;
    }

    private (int, int) Cell(Vector2 p) => ((int)MathF.Floor(p.X / _cell), (int)MathF.Floor(p.Y / _cell));
}
