using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;

namespace TetherArena.Engine.Physics;

/// <summary>
/// The fixtures of a mask's layers filed into square cells by their boxes in the library's
/// tree. In a big match a bot's close-range check asks for fighters and weapons, a tenth of the
/// tree's leaves: walking the tree under the check's box meets mostly monsters, while the cells
/// under that box hold only what the check can find. The grid is built from the boxes as they
/// are and says nothing about later ones: whoever holds it marks it stale after any change to
/// them (<see cref="CircleCaster"/>: moved after a step or a teleport; its fixtures changed
/// when one of its layers gains or loses a body or fixture, or a collider is listed under
/// another layer) and builds it again before its next use.
/// </summary>
internal sealed class LayerGrid
{
    private const float CellSize = 8f;

    // A grid spread wider than this many cells a side takes bigger cells instead.
    private const int MaxCellsPerSide = 512;

    private Entry[] _entries = new Entry[64];
    private int _count;
    private int[] _cellStart = new int[2];
    private int[] _cellItems = new int[64];
    private int[] _seen = new int[64];
    private int _stamp;
    private float _minX;
    private float _minY;
    private float _maxX;
    private float _maxY;
    private float _cell = CellSize;
    private int _columns;
    private int _rows;

    /// <summary>The mask it was built for; -1 before the first build.</summary>
    public int Mask { get; private set; } = -1;

    /// <summary>Whether the boxes or the fixtures filed may have changed since the last build.</summary>
    public bool IsStale => _moved || _membersChanged || _touched.Count > 0 || _touchedColliders.Count > 0;

    // Boxes may have moved (the fixtures filed are still the ones there are).
    private bool _moved = true;

    // Fixtures may have come or gone, no telling which (the list of what is filed must be made again).
    private bool _membersChanged = true;

    // Fixtures that came or went since the last build: their colliders are gathered again.
    private readonly List<Fixture> _touched = new();
    private readonly List<Collider> _touchedColliders = new();
    private readonly HashSet<Collider> _regathered = new(ReferenceEqualityComparer.Instance);

    // Past this many, gathering everything again is as quick.
    private const int MaxTouched = 256;

    public void MarkMoved() => _moved = true;

    public void MarkMembersChanged() => _membersChanged = true;

    /// <summary>
    /// A fixture of the grid's layers (or of a collider not yet known) was added to the world or
    /// taken out of it: at the next build its collider's fixtures are gathered again, the rest
    /// only refiled (a big match's fighters and weapons are reshaped as they grow, every frame).
    /// </summary>
    public void MarkTouched(Fixture fixture)
    {
        if (!_membersChanged && !TooManyTouched())
        {
            _touched.Add(fixture);
        }
    }

    /// <summary>
    /// A collider came into or left the list of one of the grid's layers: at the next build its
    /// entries are taken out and gathered again, as for a touched fixture of its.
    /// </summary>
    public void MarkTouched(Collider collider)
    {
        if (!_membersChanged && !TooManyTouched())
        {
            _touchedColliders.Add(collider);
        }
    }

    // Past MaxTouched noted, the next build gathers everything again instead.
    private bool TooManyTouched()
    {
        if (_touched.Count + _touchedColliders.Count < MaxTouched)
        {
            return false;
        }
        _membersChanged = true;
        _touched.Clear();
        _touchedColliders.Clear();
        return true;
    }

    /// <summary>
    /// Files every fixture of the colliders listed under the mask's layers that has proxies in
    /// <paramref name="world"/>. When only boxes moved since the last build for this mask, or
    /// fixtures of known colliders came or went, the fixtures filed then (those colliders'
    /// gathered again) are filed again at their boxes as they are now.
    /// </summary>
    public void Build(World world, IBroadPhase broadPhase, CollidersByLayer layers, int mask)
    {
        var refile = !_membersChanged && mask == Mask && Regather(world, layers);
        Mask = mask;
        _moved = false;
        _membersChanged = false;
        _touched.Clear();
        _touchedColliders.Clear();
        if (refile)
        {
            Refile(broadPhase);
            return;
        }
        _count = 0;
        for (var bits = unchecked((uint)mask); bits != 0; bits &= bits - 1)
        {
            var list = layers[System.Numerics.BitOperations.TrailingZeroCount(bits)];
            for (var i = 0; i < list.Count; i++)
            {
                Gather(world, list[i]);
            }
        }
        Refile(broadPhase);
    }

    // Adds an entry for each proxy of the collider's fixtures in the world (its box read when filed).
    private void Gather(World world, Collider c)
    {
        var fixtures = c.Fixtures;
        for (var f = 0; f < fixtures.Count; f++)
        {
            var fixture = fixtures[f];
            if (fixture.Body?.World != world)
            {
                continue;
            }
            for (var p = 0; p < fixture.ProxyCount; p++)
            {
                if (_count == _entries.Length)
                {
                    Array.Resize(ref _entries, _count * 2);
                }
                _entries[_count++] = new Entry(c, fixture, fixture.Proxies[p].ProxyId, default);
            }
        }
    }

    /// <summary>
    /// Takes out the entries of the touched fixtures' colliders and adds theirs again as a full
    /// build would (listed under one of the mask's layers, fixtures with proxies in the world);
    /// false, with nothing changed, when a touched fixture belongs to no collider (a full build
    /// is needed then).
    /// </summary>
    private bool Regather(World world, CollidersByLayer layers)
    {
        if (_touched.Count == 0 && _touchedColliders.Count == 0)
        {
            return true;
        }
        _regathered.Clear();
        foreach (var c in _touchedColliders)
        {
            _regathered.Add(c);
        }
        foreach (var fixture in _touched)
        {
            if (fixture.Tag is not Collider c)
            {
                return false;
            }
            _regathered.Add(c);
        }
        var kept = 0;
        for (var e = 0; e < _count; e++)
        {
            if (!_regathered.Contains(_entries[e].Collider))
            {
                _entries[kept++] = _entries[e];
            }
        }
        Array.Clear(_entries, kept, _count - kept);
        _count = kept;
        foreach (var c in _regathered)
        {
            if (c.ListedIn == layers && (Mask & (1 << c.ListedLayer)) != 0)
            {
                Gather(world, c);
            }
        }
        _regathered.Clear();
        return true;
    }

    private void Refile(IBroadPhase broadPhase)
    {
        var minX = float.PositiveInfinity;
        var minY = float.PositiveInfinity;
        var maxX = float.NegativeInfinity;
        var maxY = float.NegativeInfinity;
        for (var e = 0; e < _count; e++)
        {
            ref var entry = ref _entries[e];
            broadPhase.GetFatAABB(entry.ProxyId, out entry.Box);
            minX = MathF.Min(minX, entry.Box.LowerBound.X);
            minY = MathF.Min(minY, entry.Box.LowerBound.Y);
            maxX = MathF.Max(maxX, entry.Box.UpperBound.X);
            maxY = MathF.Max(maxY, entry.Box.UpperBound.Y);
        }
        Place(minX, minY, maxX, maxY);
    }

    // Lays the cells over the entries' boxes and files them.
    private void Place(float minX, float minY, float maxX, float maxY)
    {
        if (_count == 0)
        {
            _columns = _rows = 0;
            return;
        }
        _minX = minX;
        _minY = minY;
        _maxX = maxX;
        _maxY = maxY;
        _cell = MathF.Max(CellSize, MathF.Max(maxX - minX, maxY - minY) / MaxCellsPerSide);
        _columns = Math.Max(1, (int)((maxX - minX) / _cell) + 1);
        _rows = Math.Max(1, (int)((maxY - minY) / _cell) + 1);
        File();
    }

    /// <summary>A counting sort of the entries into their cells (each in every cell its box covers).</summary>
    private void File()
    {
        var cells = _columns * _rows;
        if (_cellStart.Length < cells + 1)
        {
            _cellStart = new int[Math.Max(cells + 1, _cellStart.Length * 2)];
        }
        Array.Clear(_cellStart, 0, cells + 1);
        var filed = 0;
        for (var e = 0; e < _count; e++)
        {
            Cells(in _entries[e].Box, out var x0, out var y0, out var x1, out var y1);
            for (var y = y0; y <= y1; y++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    _cellStart[y * _columns + x + 1]++;
                }
            }
            filed += (x1 - x0 + 1) * (y1 - y0 + 1);
        }
        for (var i = 0; i < cells; i++)
        {
            _cellStart[i + 1] += _cellStart[i];
        }
        if (_cellItems.Length < filed)
        {
            _cellItems = new int[Math.Max(filed, _cellItems.Length * 2)];
        }
        if (_seen.Length < _count)
        {
            _seen = new int[Math.Max(_count, _seen.Length * 2)];
        }
        Array.Clear(_seen, 0, _count);
        _stamp = 0;
        // Filled back to front from each cell's end, so the starts are right once all are in.
        for (var e = _count - 1; e >= 0; e--)
        {
            Cells(in _entries[e].Box, out var x0, out var y0, out var x1, out var y1);
            for (var y = y0; y <= y1; y++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    _cellItems[--_cellStart[y * _columns + x + 1]] = e;
                }
            }
        }
        // Each cell's end was moved down to its start; shift the starts into place.
        for (var i = 0; i < cells; i++)
        {
            _cellStart[i] = _cellStart[i + 1];
        }
        _cellStart[cells] = filed;
    }

    private void Cells(in AABB box, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = Column(box.LowerBound.X);
        x1 = Column(box.UpperBound.X);
        y0 = Row(box.LowerBound.Y);
        y1 = Row(box.UpperBound.Y);
    }

    private int Column(float x) => Math.Clamp((int)MathF.Floor((x - _minX) / _cell), 0, _columns - 1);

    private int Row(float y) => Math.Clamp((int)MathF.Floor((y - _minY) / _cell), 0, _rows - 1);

    /// <summary>
    /// Every entry filed in a cell under <paramref name="box"/>, once each, in no particular
    /// order; <paramref name="visitor"/> sees each (the caller tests its box against the query's).
    /// </summary>
    public void Visit(in AABB box, IVisitor visitor)
    {
        if (_count == 0 || box.UpperBound.X < _minX || box.UpperBound.Y < _minY
            || box.LowerBound.X > _maxX || box.LowerBound.Y > _maxY)
        {
            return;
        }
        Cells(in box, out var x0, out var y0, out var x1, out var y1);
        var stamp = ++_stamp;
        for (var y = y0; y <= y1; y++)
        {
            var row = y * _columns;
            for (var x = x0; x <= x1; x++)
            {
                var end = _cellStart[row + x + 1];
                for (var i = _cellStart[row + x]; i < end; i++)
                {
                    var e = _cellItems[i];
                    if (_seen[e] == stamp)
                    {
                        continue;
                    }
                    _seen[e] = stamp;
                    ref readonly var entry = ref _entries[e];
                    visitor.Visit(entry.Collider, entry.Fixture, entry.ProxyId);
                }
            }
        }
    }

    /// <summary>Drops the references to colliders and fixtures (a world being replaced).</summary>
    public void Clear()
    {
        Array.Clear(_entries, 0, _count);
        _count = 0;
        _columns = _rows = 0;
        _membersChanged = true;
    }

    public interface IVisitor
    {
        void Visit(Collider collider, Fixture fixture, int proxyId);
    }

    private struct Entry(Collider collider, Fixture fixture, int proxyId, AABB box)
    {
        public readonly Collider Collider = collider;
        public readonly Fixture Fixture = fixture;
        public readonly int ProxyId = proxyId;
        public AABB Box = box;
    }
}
