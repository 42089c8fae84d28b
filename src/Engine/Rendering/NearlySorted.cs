namespace TetherArena.Engine.Rendering;

/// <summary>
/// Sorts what is mostly in order already (last frame's order with a few newcomers after it):
/// an insertion sort, one pass when nothing moved, and a full sort once it has moved items
/// more than a few places in all.
/// </summary>
internal static class NearlySorted
{
    public static void Sort<T>(Span<T> items)
        where T : IComparable<T>
    {
        if (!InsertionSort(items, budget: 4 * items.Length + 64))
        {
            items.Sort();
        }
    }

    /// <summary>Sorts in place by moving items back one place at a time; false (half done) once more than <paramref name="budget"/> moves were needed.</summary>
    private static bool InsertionSort<T>(Span<T> items, int budget)
        where T : IComparable<T>
    {
        for (var i = 1; i < items.Length; i++)
        {
            if (items[i].CompareTo(items[i - 1]) >= 0)
            {
                continue;
            }
            var item = items[i];
            var j = i - 1;
            while (j >= 0 && items[j].CompareTo(item) > 0)
            {
                items[j + 1] = items[j];
                j--;
                if (--budget < 0)
                {
                    items[j + 1] = item;
                    return false;
                }
            }
            items[j + 1] = item;
        }
        return true;
    }
}
