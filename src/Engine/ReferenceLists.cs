using System.Runtime.InteropServices;

namespace TetherArena.Engine;

/// <summary>
/// Finding and taking out an object in a list by reference. The list's own search asks each
/// element's <c>Equals</c> (a call per element); engine objects compare by reference anyway, and
/// a big match's lists (the scene's roots, the renderers) hold tens of thousands of them, searched
/// at every spawn, defeat and respawn.
/// </summary>
internal static class ReferenceLists
{
    /// <summary>The first place of <paramref name="item"/> in <paramref name="list"/>, or -1.</summary>
    public static int IndexOf<T>(List<T> list, T item) where T : class
    {
        var span = CollectionsMarshal.AsSpan(list);
        for (var i = 0; i < span.Length; i++)
        {
            if (ReferenceEquals(span[i], item))
            {
                return i;
            }
        }
        return -1;
    }

    public static bool Contains<T>(List<T> list, T item) where T : class => IndexOf(list, item) >= 0;

    /// <summary>Takes out the first occurrence of <paramref name="item"/>, keeping the others in order, as <see cref="List{T}.Remove"/> does.</summary>
    public static bool Remove<T>(List<T> list, T item) where T : class
    {
        var i = IndexOf(list, item);
        if (i < 0)
        {
            return false;
        }
        list.RemoveAt(i);
        return true;
    }
}
