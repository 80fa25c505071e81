using System.Collections;
using System.Numerics;
using Engine.Hosting;
using Engine.Logging;
using Engine.Routines;
using Engine.Scene;

namespace Game;

/// <summary>
/// The registry of named object pools: short-lived battle objects (effects, muzzle flashes) are
/// taken from a pool and given back instead of being made and destroyed one by one.
/// </summary>
public static class PoolManager
{
    static readonly Dictionary<string, SpawnPool> Pools = new(StringComparer.Ordinal);

    static PoolManager() => EngineHost.ShuttingDown += ResetStatics;

    /// <summary>Creates a pool on an object of its own, replacing a pool of the same name.</summary>
    public static SpawnPool Create(string name)
    {
        Destroy(name);
        var holder = new SceneObject(name);
        var pool = holder.AddComponent<SpawnPool>();
        pool.PoolName = name;
        Pools[name] = pool;
        return pool;
    }

    public static bool Exists(string name) => TryGet(name, out _);

    public static bool TryGet(string name, out SpawnPool pool)
    {
        if (Pools.TryGetValue(name, out pool!) && Component.IsAlive(pool)) return true;
        Pools.Remove(name);
        pool = null!;
        return false;
    }

    /// <summary>Destroys a pool with every instance it holds; nothing happens for an unknown name.</summary>
    public static void Destroy(string name)
    {
        if (!Pools.Remove(name, out var pool) || !Component.IsAlive(pool)) return;
        SceneObject.DestroyImmediate(pool.Object);
    }

    internal static void ResetStatics() => Pools.Clear();
}

/// <summary>
/// One named pool: per template a sub-pool that preloads instances and may cap how many of them are
/// live at once, handing out the oldest again when the cap is reached. Given-back instances are
/// parked inactive until they are handed out again or destroyed.
/// </summary>
public sealed class SpawnPool : Behaviour
{
    readonly Dictionary<string, PrefabPool> prefabPools = new(StringComparer.Ordinal);
    /// <summary>Instances handed out: their sub-pool and their place in its live list.</summary>
    readonly Dictionary<Transform, (PrefabPool Sub, LinkedListNode<Transform> Node, int Use)> spawned = [];
    int uses;
    Transform? parking;

    /// <summary>The pool's name in the registry.</summary>
    public string PoolName { get; internal set; } = "";

    /// <summary>Inactive holder of instances that are not handed out and have no holder of their own.</summary>
    Transform Parking
    {
        get
        {
            if (parking == null || parking.Object.IsDestroyed)
            {
                var o = new SceneObject("Parked", Transform);
                o.SetActive(false);
                parking = o.Transform;
            }
            return parking;
        }
    }

    /// <summary>Adds a sub-pool for a template that preloads <paramref name="preload"/> instances and, when <paramref name="limit"/> is above 0, keeps at most that many live.</summary>
    public void CreatePrefabPool(Transform template, int preload, int limit)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (prefabPools.ContainsKey(template.Name))
        {
            Log.Warning(PoolName, $"a sub-pool for {template.Name} exists already");
            return;
        }
        var sub = new PrefabPool(this, template, limit);
        prefabPools[template.Name] = sub;
        for (int i = 0; i < preload; i++) sub.Park(Make(template));
    }

    public bool IsPrefabExists(string templateName) => prefabPools.ContainsKey(templateName);

    /// <summary>True while the pool has handed the instance out and not taken it back.</summary>
    /// <summary>Instances handed out and not yet taken back.</summary>
    internal int SpawnedCount => spawned.Count;

    public bool IsSpawned(Transform? instance) => instance != null && spawned.ContainsKey(instance);

    /// <summary>An instance of a named template at a pose; null when the pool has no such template.</summary>
    public Transform? Spawn(string templateName, Vector3 position, Quaternion rotation, bool autoActivate)
    {
        if (!prefabPools.TryGetValue(templateName, out var sub))
        {
            Log.Warning(PoolName, $"no sub-pool for {templateName}");
            return null;
        }
        return sub.Spawn(position, rotation, autoActivate);
    }

    /// <summary>An instance of a template at a pose; a template met for the first time gets a sub-pool without preload or limit.</summary>
    public Transform? Spawn(Transform template, Vector3 position, Quaternion rotation, bool autoActivate)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!prefabPools.TryGetValue(template.Name, out var sub))
        {
            CreatePrefabPool(template, 0, 0);
            sub = prefabPools[template.Name];
        }
        return sub.Spawn(position, rotation, autoActivate);
    }

    /// <summary>
    /// Takes an instance back after <paramref name="seconds"/> of game time, parked under
    /// <paramref name="holder"/> (or the pool's own parking), then calls <paramref name="onBack"/>.
    /// An instance the pool did not hand out is left alone.
    /// </summary>
    public void Despawn(Transform instance, float seconds, Transform? holder, Action<Transform>? onBack)
    {
        if (!IsSpawned(instance)) return;
        if (seconds <= 0)
        {
            TakeBack(instance, holder, onBack);
            return;
        }
        StartRoutine(DespawnLater(instance, spawned[instance].Use, seconds, holder, onBack));
    }

    IEnumerator DespawnLater(Transform instance, int use, float seconds, Transform? holder, Action<Transform>? onBack)
    {
        yield return new WaitForSeconds(seconds);
        // Meanwhile it may have been taken back, or handed out again for another use (its
        // sub-pool's cap); then this return is no longer its own.
        if (spawned.TryGetValue(instance, out var handed) && handed.Use == use) TakeBack(instance, holder, onBack);
    }

    void TakeBack(Transform instance, Transform? holder, Action<Transform>? onBack)
    {
        if (spawned.TryGetValue(instance, out var handed)) handed.Sub.Return(instance, holder);
        onBack?.Invoke(instance);
    }

    /// <summary>Destroys every parked instance; instances handed out are left alone.</summary>
    public void DestroyParked()
    {
        foreach (var sub in prefabPools.Values) sub.DestroyParked();
    }

    Transform Make(Transform template)
    {
        var copy = template.Object.Clone(Parking);
        copy.Name = template.Name;
        return copy.Transform;
    }

    /// <summary>The instances of one template.</summary>
    sealed class PrefabPool(SpawnPool pool, Transform template, int limit)
    {
        readonly LinkedList<Transform> live = new();
        readonly List<Transform> parked = [];

        public void Park(Transform instance)
        {
            instance.Object.SetActive(false);
            if (instance.Parent != pool.Parking) instance.SetParent(pool.Parking, keepWorldPose: false);
            parked.Add(instance);
        }

        public Transform? Spawn(Vector3 position, Quaternion rotation, bool autoActivate)
        {
            if (template.Object.IsDestroyed)
            {
                Log.Warning(pool.PoolName, $"the template {template.Name} is gone");
                return null;
            }
            Transform instance;
            if (limit > 0 && live.Count >= limit)
            {
                // At the cap the oldest live instance is handed out again.
                instance = live.First!.Value;
                live.RemoveFirst();
                pool.spawned.Remove(instance);
                instance.Object.SetActive(false);
            }
            else instance = TakeParked() ?? pool.Make(template);

            instance.SetParent(pool.Transform, keepWorldPose: false);
            instance.SetPositionAndRotation(position, rotation);
            pool.spawned[instance] = (this, live.AddLast(instance), ++pool.uses);
            if (autoActivate) instance.Object.SetActive(true);
            return instance;
        }

        Transform? TakeParked()
        {
            while (parked.Count > 0)
            {
                var t = parked[^1];
                parked.RemoveAt(parked.Count - 1);
                if (!t.Object.IsDestroyed) return t;
            }
            return null;
        }

        public void Return(Transform instance, Transform? holder)
        {
            if (pool.spawned.Remove(instance, out var handed)) live.Remove(handed.Node);
            instance.Object.SetActive(false);
            if (holder != null && !holder.Object.IsDestroyed) instance.SetParent(holder, keepWorldPose: true);
            else instance.SetParent(pool.Parking, keepWorldPose: true);
            parked.Add(instance);
        }

        public void DestroyParked()
        {
            foreach (var t in parked) SceneObject.DestroyImmediate(t.Object);
            parked.Clear();
        }
    }
}
