using System.Numerics;
using Engine.Hosting;
using Engine.Scene;

namespace Game;

/// <summary>
/// The owner of the battle scene's pool of short-lived objects: created when the battle world starts,
/// it hands out instances, takes them back (after a delay, parked under a holder) and destroys what
/// is left when the battle ends.
/// </summary>
public sealed class GamePoolManager
{
    static GamePoolManager instance = new();

    static GamePoolManager() => EngineHost.ShuttingDown += ResetStatics;

    public static GamePoolManager Instance => instance;

    /// <summary>The pool's name in the registry of pools.</summary>
    public string poolName = "GameEntities";

    SpawnPool? entityPool { get; set; }

    /// <summary>Holder of the instances that were taken back.</summary>
    public Transform? despawnObjects;

    public bool isStarted;

    /// <summary>Creates the pool and the holder of given-back instances (releasing an earlier pool first).</summary>
    public void Initial()
    {
        if (isStarted) Release();
        entityPool = PoolManager.Create(poolName);
        despawnObjects = new SceneObject("CacheDespawnObjects").Transform;
        isStarted = true;
    }

    /// <summary>Destroys the pool with its instances and the holder; either may be gone already.</summary>
    public void Release()
    {
        if (PoolManager.Exists(poolName)) PoolManager.Destroy(poolName);
        if (despawnObjects != null && SceneObject.IsAlive(despawnObjects.Object)) SceneObject.DestroyImmediate(despawnObjects.Object);
        despawnObjects = null;
        entityPool = null;
        isStarted = false;
    }

    public void CreatePrefabPool(Transform template, int preloadAmount, int limitAmount) =>
        Pool()?.CreatePrefabPool(template, preloadAmount, limitAmount);

    public bool IsSpawned(Transform instance) => Pool()?.IsSpawned(instance) ?? false;

    public bool IsPrefabExists(string templateName) => Pool()?.IsPrefabExists(templateName) ?? false;

    public Transform? Spawn(string templateName, Vector3 position, Quaternion rotation, bool autoActivate) =>
        Pool()?.Spawn(templateName, position, rotation, autoActivate);

    public Transform? Spawn(SceneObject template, Vector3 position, Quaternion rotation, bool autoActivate) =>
        template == null ? null : Pool()?.Spawn(template.Transform, position, rotation, autoActivate);

    public void Despawn(SceneObject? obj, float seconds, bool useHolder, Action<Transform>? callback)
    {
        if (!SceneObject.IsAlive(obj)) return;
        Despawn(obj!.Transform, seconds, useHolder, callback);
    }

    /// <summary>Takes an instance back after <paramref name="seconds"/>; an instance the pool did not hand out is left alone.</summary>
    public void Despawn(Transform instance, float seconds, bool useHolder, Action<Transform>? callback)
    {
        var pool = Pool();
        if (pool == null || !pool.IsSpawned(instance)) return;
        pool.Despawn(instance, seconds, useHolder ? despawnObjects : null, callback);
    }

    /// <summary>Destroys every parked instance (taken back and inactive), freeing them.</summary>
    public void RecyleDespawnedObjects() => Pool()?.DestroyParked();

    /// <summary>Pool objects handed out and not yet taken back.</summary>
    internal int LiveCount => Pool()?.SpawnedCount ?? 0;

    SpawnPool? Pool() => Component.IsAlive(entityPool) ? entityPool : null;

    /// <summary>A fresh manager for a new host.</summary>
    internal static void ResetStatics() => instance = new GamePoolManager();
}
