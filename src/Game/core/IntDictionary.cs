using System.Collections;

namespace PNet;

/// <summary>
/// A map from small non-negative integer keys to values, kept in a slot array indexed by key: access
/// needs no hashing. Keys only grow until the array holds <see cref="reuseThreshold"/> slots; from
/// then on freed keys are handed out again, the most recently freed first.
/// </summary>
public sealed class IntDictionary<T> : IEnumerable<T>
{
    readonly List<T?> _collection;
    readonly List<bool> _hasValueCollection;
    readonly List<int> _keyReuse = [];

    /// <summary>Freed slots are reused only once the array holds at least this many slots.</summary>
    public readonly int reuseThreshold = 10000;

    public IntDictionary(int initialCapacity = 0)
    {
        _collection = new List<T?>(initialCapacity);
        _hasValueCollection = new List<bool>(initialCapacity);
    }

    /// <summary>Number of occupied slots.</summary>
    public int Amount { get; private set; }

    /// <summary>Number of slots, occupied or not.</summary>
    public int Capacity => _collection.Count;

    /// <summary>Stores a value in a free slot and returns its key.</summary>
    public int Add(T value)
    {
        if (_collection.Count >= reuseThreshold && _keyReuse.Count > 0)
        {
            int key = _keyReuse[^1];
            _keyReuse.RemoveAt(_keyReuse.Count - 1);
            _collection[key] = value;
            _hasValueCollection[key] = true;
            Amount++;
            return key;
        }
        _collection.Add(value);
        _hasValueCollection.Add(true);
        Amount++;
        return _collection.Count - 1;
    }

    /// <summary>Stores a value under a key, growing the array as needed.</summary>
    public void Add(int key, T value)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(key);
        if (key < _collection.Count)
        {
            if (!_hasValueCollection[key]) Amount++;
            _keyReuse.Remove(key);
            _collection[key] = value;
            _hasValueCollection[key] = true;
            return;
        }
        while (_collection.Count < key)
        {
            _collection.Add(default);
            _hasValueCollection.Add(false);
        }
        _collection.Add(value);
        _hasValueCollection.Add(true);
        Amount++;
    }

    public T? this[int key]
    {
        get => key >= 0 && key < _collection.Count ? _collection[key] : default;
        set => Add(key, value!);
    }

    /// <summary>Empties a slot; its key may be handed out again once the array is large.</summary>
    public void Remove(int key)
    {
        if (key < 0 || key >= _collection.Count) return;
        _collection[key] = default;
        if (_hasValueCollection[key])
        {
            _keyReuse.Add(key);
            Amount--;
        }
        _hasValueCollection[key] = false;
    }

    public bool HasValue(int key) => key >= 0 && key < _collection.Count && _hasValueCollection[key];

    public bool TryGetValue(int key, out T? value)
    {
        if (key < 0 || key >= _collection.Count)
        {
            value = default;
            return false;
        }
        value = _collection[key];
        return _hasValueCollection[key];
    }

    public void Clear()
    {
        _collection.Clear();
        _hasValueCollection.Clear();
        _keyReuse.Clear();
        Amount = 0;
    }

    /// <summary>A copy of every slot, empty ones as defaults.</summary>
    public T?[] Values => [.. _collection];

    /// <summary>A copy of the occupied flags.</summary>
    public bool[] HasValues => [.. _hasValueCollection];

    /// <summary>The values of the occupied slots in ascending key order.</summary>
    public IEnumerator<T> GetEnumerator()
    {
        for (int i = 0; i < _collection.Count; i++)
            if (_hasValueCollection[i]) yield return _collection[i]!;
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
