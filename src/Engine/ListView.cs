using System.Collections;

namespace TetherArena.Engine;

/// <summary>
/// A read-only view of a list kept by its owner (an object's children or components, a
/// scene's roots, a match's fighters). A <c>foreach</c> over it allocates nothing, unlike one over the interface.
/// </summary>
public readonly struct ListView<T> : IReadOnlyList<T>
{
    private readonly List<T> _items;

    public ListView(List<T> items) => _items = items;

    public int Count => _items.Count;

    public T this[int index] => _items[index];

    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();

    /// <summary>A copy of the items, safe to walk while the list changes.</summary>
    public T[] ToArray() => _items.ToArray();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _items.GetEnumerator();
}
