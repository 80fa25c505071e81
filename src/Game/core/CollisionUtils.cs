using Engine.Physics;

namespace Game;

/// <summary>Sorting of small buffers without allocating.</summary>
public static class CollisionUtils
{
    /// <summary>Orders two cast hits by distance: negative when the first is nearer, 0 when they are as far.</summary>
    public static int CompareHits(RaycastHit a, RaycastHit b) => a.Distance.CompareTo(b.Distance);

    /// <summary>Sorts [start, end) in place by insertion: equal elements keep their order.</summary>
    public static void Sort<T>(T[] array, int start, int end, Comparison<T> comparison)
    {
        for (int i = start + 1; i < end; i++)
        {
            var item = array[i];
            int j = i - 1;
            while (j >= start && comparison(item, array[j]) < 0)
            {
                array[j + 1] = array[j];
                j--;
            }
            array[j + 1] = item;
        }
    }
}
