namespace TetherArena.Engine;

/// <summary>
/// Copies of an object's components or children, taken before walking them when the walk may
/// change them (a component's hook adds or removes components or children), made in kept
/// buffers instead of a new array per walk: objects made and destroyed in a match (a marker, a
/// burst) walk their trees at every change. A walk inside a walk takes a buffer of its own; a
/// buffer given back is emptied, so it holds nothing of the walk that used it.
/// </summary>
internal sealed class SnapshotBuffers<T>
    where T : class
{
    private readonly Stack<List<T>> _free = new();

    /// <summary>A buffer holding <paramref name="items"/> as they are now; give it back with <see cref="Return"/>.</summary>
    public List<T> Copy(ListView<T> items)
    {
        var buffer = _free.Count > 0 ? _free.Pop() : new List<T>(Math.Max(4, items.Count));
        for (var i = 0; i < items.Count; i++)
        {
            buffer.Add(items[i]);
        }
        return buffer;
    }

    /// <summary>A buffer holding <paramref name="items"/> as they are now; give it back with <see cref="Return"/>.</summary>
    public List<T> Copy(List<T> items) => Copy(new ListView<T>(items));

    public void Return(List<T> buffer)
    {
        buffer.Clear();
        _free.Push(buffer);
    }
}
