using Engine.Hosting;
using Engine.Scene;

namespace Game;

/// <summary>Per batched kind, its behaviours by their scene object, so that all of them can be forced out at once.</summary>
public static class BatchPool<T> where T : BatchBehaviour
{
    static readonly Dictionary<int, T> _map = [];

    static BatchPool() => EngineHost.ShuttingDown += ResetStatics;

    /// <summary>Stores the item under its scene object (replacing an earlier entry of that object).</summary>
    public static void Register(T item) => _map[ObjectIdentity.Of(item.Object)] = item;

    public static void Unregister(T item) => _map.Remove(ObjectIdentity.Of(item.Object));

    public static T? Get(int identity) => _map.GetValueOrDefault(identity);

    public static T? Get(SceneObject? obj) => obj == null ? null : _map.GetValueOrDefault(ObjectIdentity.Of(obj));

    public static void Remove(int identity) => _map.Remove(identity);

    public static IReadOnlyCollection<T> All => _map.Values;

    public static IReadOnlyCollection<int> Keys => _map.Keys;

    public static int Count => _map.Count;

    /// <summary>Forces every registered behaviour out, then empties the registry.</summary>
    public static void Clear()
    {
        // A behaviour that unregisters itself while being forced out takes its entry with it, so the
        // keys are copied first and looked up again.
        var keys = new List<int>(_map.Keys);
        foreach (var key in keys)
            if (_map.TryGetValue(key, out var item)) item.ForceDespawn();
        _map.Clear();
    }

    internal static void ResetStatics() => _map.Clear();
}
