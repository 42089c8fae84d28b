namespace TetherArena.Engine.Physics;

/// <summary>
/// The registered colliders of each layer, by the layer their fixtures were last built on (the
/// one queries filter by): a query for a few thinly filled layers walks these instead of the
/// library's tree, whose leaves are mostly of other layers.
/// </summary>
internal sealed class CollidersByLayer
{
    private readonly List<Collider>[] _lists = new List<Collider>[32];

    public CollidersByLayer()
    {
        for (var i = 0; i < _lists.Length; i++)
        {
            _lists[i] = new List<Collider>();
        }
    }

    public List<Collider> this[int layer] => _lists[layer];

    // Changes to each layer's list, counted (so that what was built from them knows when to build again).
    private readonly int[] _versions = new int[32];

    /// <summary>
    /// Told of each change to a layer's list, with the collider and the layer, right after that
    /// layer's count of changes grew by one (<see cref="Clear"/> tells nothing: its counts are
    /// simply seen to have moved).
    /// </summary>
    public Action<Collider, int>? Changed { get; set; }

    /// <summary>Grows whenever the list of a layer of the mask changes.</summary>
    public int Version(int mask)
    {
        var sum = 0;
        for (var bits = unchecked((uint)mask); bits != 0; bits &= bits - 1)
        {
            sum += _versions[System.Numerics.BitOperations.TrailingZeroCount(bits)];
        }
        return sum;
    }

    /// <summary>How many colliders the layers of the mask hold.</summary>
    public int Count(int mask)
    {
        var n = 0;
        for (var bits = unchecked((uint)mask); bits != 0; bits &= bits - 1)
        {
            n += _lists[System.Numerics.BitOperations.TrailingZeroCount(bits)].Count;
        }
        return n;
    }

    /// <summary>Lists the collider under its built layer (moving it from the one it was under).</summary>
    public void Set(Collider c)
    {
        if (c.ListedIn == this && c.ListedLayer == c.BuiltLayer)
        {
            return;
        }
        Remove(c);
        _versions[c.BuiltLayer]++;
        var list = _lists[c.BuiltLayer];
        c.ListedIn = this;
        c.ListedLayer = c.BuiltLayer;
        c.LayerSlot = list.Count;
        list.Add(c);
        Changed?.Invoke(c, c.BuiltLayer);
    }

    public void Remove(Collider c)
    {
        if (c.ListedIn != this)
        {
            return;
        }
        var list = _lists[c.ListedLayer];
        var last = list.Count - 1;
        if (c.LayerSlot != last)
        {
            var moved = list[last];
            list[c.LayerSlot] = moved;
            moved.LayerSlot = c.LayerSlot;
        }
        list.RemoveAt(last);
        c.ListedIn = null;
        _versions[c.ListedLayer]++;
        Changed?.Invoke(c, c.ListedLayer);
    }

    public void Clear()
    {
        for (var i = 0; i < _versions.Length; i++)
        {
            _versions[i]++;
        }
        foreach (var list in _lists)
        {
            foreach (var c in list)
            {
                c.ListedIn = null;
            }
            list.Clear();
        }
    }
}
