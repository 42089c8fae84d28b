namespace TetherArena.Engine.Rendering;

/// <summary>
/// The renderers that have stood still for a while (floor, walls, waiting monsters), filed by
/// the cells of a fixed grid that their box covers, so that culling looks only at the cells the
/// view covers instead of asking every renderer every frame. A renderer leaves the grid as soon
/// as it or anything it hangs from moves, or its picture changes (<see cref="RenderModule"/>
/// hears of it), and comes back once it has rested again.
/// </summary>
internal sealed class RestingRendererGrid
{
    /// <summary>Cell size in world units: about a tile of the floor, a few cells across a view.</summary>
    public const float CellSize = 16f;

    /// <summary>A box over more cells than this is not filed (it would be listed in too many cells).</summary>
    public const int MaxCells = 64;

    private readonly Dictionary<long, List<Renderer>> _cells = new();

    // The renderers filed under the cells the view covered last, each once, with their boxes:
    // while the view stays over the same cells and nothing was filed or taken out, culling is
    // one pass over these instead of a walk of the cells.
    private Candidate[] _candidates = new Candidate[64];
    private int _candidateCount;
    private CellRange _candidateCells;
    private int _candidateVersion = -1;
    private int _version;
    private int _listStamp;

    public int Count { get; private set; }

    /// <summary>Files <paramref name="r"/> under the cells of its kept culling box; false when the box is too large.</summary>
    public bool TryAdd(Renderer r)
    {
        var b = r.RestBounds;
        if (!float.IsFinite(b.Center.X) || !float.IsFinite(b.Center.Y) || !float.IsFinite(b.Size.X) || !float.IsFinite(b.Size.Y))
        {
            return false;
        }
        var cells = CellsOf(b);
        if ((long)(cells.X1 - cells.X0 + 1) * (cells.Y1 - cells.Y0 + 1) > MaxCells)
        {
            return false;
        }
        for (var x = cells.X0; x <= cells.X1; x++)
        {
            for (var y = cells.Y0; y <= cells.Y1; y++)
            {
                var key = Key(x, y);
                if (!_cells.TryGetValue(key, out var list))
                {
                    _cells[key] = list = new List<Renderer>();
                }
                list.Add(r);
            }
        }
        r.RestCells = cells;
        r.IsResting = true;
        Count++;
        _version++;
        return true;
    }

    public void Remove(Renderer r)
    {
        if (!r.IsResting)
        {
            return;
        }
        var cells = r.RestCells;
        for (var x = cells.X0; x <= cells.X1; x++)
        {
            for (var y = cells.Y0; y <= cells.Y1; y++)
            {
                if (_cells.TryGetValue(Key(x, y), out var list))
                {
                    list.Remove(r);
                }
            }
        }
        r.IsResting = false;
        Count--;
        _version++;
    }

    /// <summary>
    /// Adds to <paramref name="into"/> every filed renderer whose box meets <paramref name="view"/>,
    /// each once (<paramref name="stamp"/> marks those already looked at this frame).
    /// </summary>
    public void Collect(in Bounds view, int stamp, List<Renderer> into)
    {
        if (Count == 0)
        {
            return;
        }
        var cells = CellsOf(view);
        if (_candidateVersion == _version && cells == _candidateCells)
        {
            // Nothing was filed since the list was made (a renderer filed this frame would
            // already be in view from the walk), so each is still listed once.
            for (var i = 0; i < _candidateCount; i++)
            {
                ref readonly var c = ref _candidates[i];
                if (c.Box.Intersects(view))
                {
                    into.Add(c.Renderer);
                }
            }
            return;
        }
        _candidateCount = 0;
        _candidateCells = cells;
        _candidateVersion = _version;
        ++_listStamp;
        // A view wider than the grid's filled part (zoomed far out) is cheaper taken whole.
        if ((long)(cells.X1 - cells.X0 + 1) * (cells.Y1 - cells.Y0 + 1) > _cells.Count)
        {
            foreach (var list in _cells.Values)
            {
                CollectFrom(list, view, stamp, into);
            }
            return;
        }
        for (var x = cells.X0; x <= cells.X1; x++)
        {
            for (var y = cells.Y0; y <= cells.Y1; y++)
            {
                if (_cells.TryGetValue(Key(x, y), out var list))
                {
                    CollectFrom(list, view, stamp, into);
                }
            }
        }
    }

    public void Clear()
    {
        _cells.Clear();
        Count = 0;
        _version++;
        _candidateCount = 0;
        Array.Clear(_candidates);
    }

    private void CollectFrom(List<Renderer> list, in Bounds view, int stamp, List<Renderer> into)
    {
        foreach (var r in list)
        {
            if (r.ListedStamp != _listStamp)
            {
                r.ListedStamp = _listStamp;
                if (_candidateCount == _candidates.Length)
                {
                    Array.Resize(ref _candidates, _candidates.Length * 2);
                }
                _candidates[_candidateCount++] = new Candidate(r, r.RestBounds);
            }
            if (r.SeenStamp == stamp)
            {
                continue;
            }
            r.SeenStamp = stamp;
            if (r.RestBounds.Intersects(view))
            {
                into.Add(r);
            }
        }
    }

    private static CellRange CellsOf(in Bounds b)
    {
        var min = b.Min;
        var max = b.Max;
        return new CellRange(Cell(min.X), Cell(min.Y), Cell(max.X), Cell(max.Y));
    }

    private static int Cell(float v) => (int)Math.Clamp(MathF.Floor(v / CellSize), -1_000_000f, 1_000_000f);

    private static long Key(int x, int y) => ((long)x << 32) | (uint)y;

    private readonly record struct Candidate(Renderer Renderer, Bounds Box);
}
