using System.Collections;

namespace Game.RTS;

/// <summary>A multimap sorted by key: one list of values per distinct key, keys ascending.</summary>
public sealed class ChainedSortedList<TKey, TValue> : IEnumerable<KeyValuePair<TKey, List<TValue>>> where TKey : notnull
{
    // Text keys are ordered by their characters, so the order is the same on every machine.
    readonly SortedList<TKey, List<TValue>> sortedList =
        new(typeof(TKey) == typeof(string) ? (IComparer<TKey>)StringComparer.Ordinal : Comparer<TKey>.Default);

    /// <summary>Appends a value to its key's list.</summary>
    public void Add(TKey key, TValue value)
    {
        if (!sortedList.TryGetValue(key, out var list))
        {
            list = [];
            sortedList.Add(key, list);
        }
        list.Add(value);
    }

    /// <summary>The lists in ascending key order.</summary>
    public IList<List<TValue>> Values => sortedList.Values;

    public int Count => sortedList.Count;

    public IEnumerator<KeyValuePair<TKey, List<TValue>>> GetEnumerator() => sortedList.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
