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

    // The renderers filed under the cells the view covered last, each once, with their boxes,
    // in drawing order: while the view stays over the same cells and nothing was filed or taken
    // out, culling is one pass over these instead of a walk of the cells, and what it finds is
    // already in order.
    private Candidate[] _candidates = new Candidate[64];
    private Candidate[] _nextCandidates = new Candidate[64];
    private Candidate[] _fresh = new Candidate[64];
    private int _candidateCount;

    // The kept candidates' boxes alone, in the same order: culling tests every candidate's box
    // and draws only some, and a box is a sixth of a candidate (with its look) to read. Made
    // again from the candidates after any change to them.
    private Bounds[] _boxes = new Bounds[64];
    private bool _boxesStale = true;
    private CellRange _candidateCells;
    private int _candidateVersion = -1;
    private int _version;
    private bool _candidatesWhole;
    private int _filings;
    private readonly List<Renderer> _listed = new();

    // Each making of the list takes two stamps: a renderer found under the cells gets the first,
    // and the second once it has its place in the new list (so it is placed once).
    private int _listStamp;

    // Renderers filed or taken out since the last look at the list, mended in place (see TryPatch).
    private const int MaxPatchesPerFrame = 8;
    private int _patchesThisFrame;

    public int Count { get; private set; }

    /// <summary>Whether the last list of candidates was taken from the whole grid (every filed renderer is a candidate then).</summary>
    internal bool ListedWhole => _candidatesWhole;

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
        r.RestFiling = ++_filings;
        r.IsResting = true;
        Count++;
        if (CoversListed(cells) && !TryPatch())
        {
            InsertCandidate(Candidate.Of(r));
        }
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
        if (CoversListed(cells) && !TryPatch())
        {
            WithdrawCandidate(r);
        }
    }

    /// <summary>
    /// Whether a renderer filed under or taken out of <paramref name="cells"/> belongs in the
    /// kept list of candidates: it covers cells the list covers, or the list is the whole grid.
    /// One filed or taken out elsewhere is not in it, nor should be.
    /// </summary>
    private bool CoversListed(in CellRange cells)
    {
        return _candidatesWhole || Overlap(cells, _candidateCells);
    }

    /// <summary>
    /// False when the kept list is to be mended in place for one renderer filed or taken out
    /// (a monster coming to rest or waking in view: half the listings were for those); true,
    /// with the list marked to be made again, when it is out of date anyway or has been mended
    /// too often this frame (a moving floor wakes hundreds at once: one listing is cheaper).
    /// </summary>
    private bool TryPatch()
    {
        if (_candidateVersion != _version)
        {
            return true;
        }
        if (++_patchesThisFrame > MaxPatchesPerFrame)
        {
            _version++;
            return true;
        }
        return false;
    }

    /// <summary>Puts a newly filed renderer at its place in the drawing order among the kept candidates.</summary>
    private void InsertCandidate(in Candidate candidate)
    {
        if (_candidateCount == _candidates.Length)
        {
            Array.Resize(ref _candidates, _candidates.Length * 2);
        }
        var at = Place(candidate.Key);
        Array.Copy(_candidates, at, _candidates, at + 1, _candidateCount - at);
        _candidates[at] = candidate;
        _candidateCount++;
        _boxesStale = true;
    }

    /// <summary>Takes a renderer that leaves the grid out of the kept candidates (the list is made again if it is not found where its key says).</summary>
    private void WithdrawCandidate(Renderer r)
    {
        var at = Place(r.RestKey) - 1;
        if (at < 0 || !ReferenceEquals(_candidates[at].Key.Renderer, r))
        {
            _version++;
            return;
        }
        Array.Copy(_candidates, at + 1, _candidates, at, _candidateCount - at - 1);
        _candidates[--_candidateCount] = default;
        _boxesStale = true;
    }

    /// <summary>A resting renderer's look changed: its copy among the kept candidates (if it is one) is renewed.</summary>
    public void RenewLook(Renderer r)
    {
        var at = Place(r.RestKey) - 1;
        if (at >= 0 && ReferenceEquals(_candidates[at].Key.Renderer, r) && _candidates[at].Filing == r.RestFiling)
        {
            _candidates[at] = Candidate.Of(r);
        }
    }

    /// <summary>How many kept candidates come before or at <paramref name="key"/> in the drawing order (a binary search).</summary>
    private int Place(in DrawOrderKey key)
    {
        var lo = 0;
        var hi = _candidateCount;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (_candidates[mid].Key.CompareTo(key) <= 0)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        return lo;
    }

    /// <summary>
    /// The filed renderers under the cells <paramref name="view"/> covers, each once, in drawing
    /// order (by <see cref="Renderer.RestKey"/>), with their boxes: those whose box meets the view
    /// are the resting renderers to draw. Valid until something is filed or taken out (the list
    /// is then mended in place or made again).
    /// </summary>
    /// <remarks><paramref name="boxes"/> are the candidates' boxes, in the same order.</remarks>
    public ReadOnlySpan<Candidate> Candidates(in Bounds view, out ReadOnlySpan<Bounds> boxes)
    {
        if (Count == 0)
        {
            // Nothing kept alive that has left the grid (a scene gone, say).
            Array.Clear(_candidates, 0, _candidateCount);
            _candidateCount = 0;
            _candidateVersion = -1;
            _boxesStale = true;
            boxes = default;
            return default;
        }
        _patchesThisFrame = 0;
        var cells = CellsOf(view);
        if (_candidateVersion != _version || cells != _candidateCells)
        {
            List(cells);
        }
        if (_boxesStale)
        {
            if (_boxes.Length < _candidateCount)
            {
                _boxes = new Bounds[Math.Max(_candidateCount, _boxes.Length * 2)];
            }
            for (var i = 0; i < _candidateCount; i++)
            {
                _boxes[i] = _candidates[i].Box;
            }
            _boxesStale = false;
        }
        boxes = _boxes.AsSpan(0, _candidateCount);
        return _candidates.AsSpan(0, _candidateCount);
    }

    public void Clear()
    {
        _cells.Clear();
        Count = 0;
        _boxesStale = true;
        _version++;
        _candidateCount = 0;
        Array.Clear(_candidates);
        Array.Clear(_nextCandidates);
        Array.Clear(_fresh);
        _listed.Clear();
    }

    /// <summary>
    /// Lists the renderers under <paramref name="cells"/> anew. Most were listed last time and
    /// keep their order; only those new to the list are sorted in among them.
    /// </summary>
    private void List(in CellRange cells)
    {
        // A view wider than the grid's filled part (zoomed far out) is cheaper taken whole.
        var whole = (long)(cells.X1 - cells.X0 + 1) * (cells.Y1 - cells.Y0 + 1) > _cells.Count;
        // The view moved on by a cell or so over a list still true: only the cells it came to
        // are walked (the others' renderers are in the list already).
        var movedOn = _candidateVersion == _version && !whole && !_candidatesWhole && Overlap(cells, _candidateCells);
        var before = _candidateCells;
        _candidateCells = cells;
        _candidateVersion = _version;
        _candidatesWhole = whole;
        _listStamp += 2;
        var found = _listStamp;
        var placed = _listStamp + 1;
        _listed.Clear();
        if (movedOn)
        {
            // Those still under the view keep their place; those under the new cells only join.
            for (var i = 0; i < _candidateCount; i++)
            {
                var r = _candidates[i].Key.Renderer;
                if (Overlap(r.RestCells, cells))
                {
                    r.ListedStamp = placed;
                }
            }
        }
        if (whole)
        {
            foreach (var list in _cells.Values)
            {
                Find(list, found);
            }
        }
        else
        {
            for (var x = cells.X0; x <= cells.X1; x++)
            {
                for (var y = cells.Y0; y <= cells.Y1; y++)
                {
                    if (movedOn && x >= before.X0 && x <= before.X1 && y >= before.Y0 && y <= before.Y1)
                    {
                        continue;
                    }
                    if (_cells.TryGetValue(Key(x, y), out var list))
                    {
                        Find(list, found);
                    }
                }
            }
        }
        var most = movedOn ? _candidateCount + _listed.Count : _listed.Count;
        if (_nextCandidates.Length < most)
        {
            _nextCandidates = new Candidate[Math.Max(most, _nextCandidates.Length * 2)];
        }
        if (!movedOn)
        {
            // Those listed last time and still filed as they were keep their order; the others
            // are sorted apart and merged in (a view crossing a cell brings a row of newcomers).
            for (var i = 0; i < _candidateCount; i++)
            {
                ref readonly var c = ref _candidates[i];
                if (StillListed(c, found))
                {
                    c.Key.Renderer.ListedStamp = placed;
                }
            }
        }
        if (_fresh.Length < _listed.Count)
        {
            _fresh = new Candidate[_nextCandidates.Length];
        }
        var freshCount = 0;
        foreach (var r in _listed)
        {
            if (r.ListedStamp == found)
            {
                r.ListedStamp = placed;
                _fresh[freshCount++] = Candidate.Of(r);
            }
        }
        var fresh = _fresh.AsSpan(0, freshCount);
        NearlySorted.Sort(fresh);
        var next = _nextCandidates;
        var n = 0;
        var f = 0;
        for (var i = 0; i < _candidateCount; i++)
        {
            ref readonly var c = ref _candidates[i];
            if (!StillListed(c, placed))
            {
                continue;
            }
            while (f < fresh.Length && fresh[f].CompareTo(c) < 0)
            {
                next[n++] = fresh[f++];
            }
            next[n++] = c;
        }
        while (f < fresh.Length)
        {
            next[n++] = fresh[f++];
        }
        fresh.Clear();
        Array.Clear(_candidates, 0, _candidateCount);
        (_candidates, _nextCandidates) = (next, _candidates);
        _candidateCount = n;
        _boxesStale = true;
        _listed.Clear();
    }

    private static bool Overlap(in CellRange a, in CellRange b) => a.X0 <= b.X1 && b.X0 <= a.X1 && a.Y0 <= b.Y1 && b.Y0 <= a.Y1;

    /// <summary>Whether a candidate of the last list is under the cells again (its renderer has <paramref name="stamp"/>) and filed as it was then.</summary>
    private static bool StillListed(in Candidate c, int stamp)
    {
        var r = c.Key.Renderer;
        return r.ListedStamp == stamp && r.IsResting && r.RestFiling == c.Filing;
    }

    /// <summary>Adds to the renderers found those of a cell not found yet, nor already placed (kept from the last list as the view moved on).</summary>
    private void Find(List<Renderer> list, int found)
    {
        var placed = found + 1;
        foreach (var r in list)
        {
            if (r.ListedStamp != found && r.ListedStamp != placed)
            {
                r.ListedStamp = found;
                _listed.Add(r);
            }
        }
    }

    internal static CellRange CellsOf(in Bounds b)
    {
        var min = b.Min;
        var max = b.Max;
        return new CellRange(Cell(min.X), Cell(min.Y), Cell(max.X), Cell(max.Y));
    }

    private static int Cell(float v) => (int)Math.Clamp(MathF.Floor(v / CellSize), -1_000_000f, 1_000_000f);

    private static long Key(int x, int y) => ((long)x << 32) | (uint)y;

    /// <summary>
    /// A filed renderer with its place in the drawing order, its box and which filing of it they
    /// are from, and for a plain sprite its look (<see cref="Renderer.RestLook"/>).
    /// </summary>
    internal readonly record struct Candidate(DrawOrderKey Key, Bounds Box, int Filing, bool HasLook, SpriteLook Look) : IComparable<Candidate>
    {
        public static Candidate Of(Renderer r) => new(r.RestKey, r.RestBounds, r.RestFiling, r.HasRestLook, r.RestLook);

        public int CompareTo(Candidate other) => Key.CompareTo(other.Key);
    }
}
