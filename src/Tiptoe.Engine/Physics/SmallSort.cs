namespace Tiptoe.Engine.Physics;

/// <summary>
/// Insertion sort for the handful of items the physics sorts per step or per fan: stable, and it
/// allocates nothing (the library's sort with a custom comparer boxes the comparer).
/// </summary>
internal static class SmallSort
{
    /// <summary>Sorts <paramref name="items"/> by <paramref name="before"/>; pass a static lambda so no delegate is made per call.</summary>
    public static void Sort<T>(Span<T> items, Func<T, T, bool> before)
    {
        for (var i = 1; i < items.Length; i++)
        {
            var item = items[i];
            var k = i - 1;
            while (k >= 0 && before(item, items[k]))
            {
                items[k + 1] = items[k];
                k--;
            }

            items[k + 1] = item;
        }
    }
}
