/*
 * Holds shared battle state and advances it whenever the battle world calls in. OnAwake and
 * OnStart prepare it, OnFixedUpdate runs the slow-motion countdown, OnDestroyUpdate works off the
 * timed destructions, and OnDestroy pauses the registered units and flushes the queue. Attack
 * descriptions circulate between GetNewAttackInfo, which pops the AttackInfos stack or creates
 * one, and BaseAttackInfo.Recycle, which resets them and pushes them back. Effects come from
 * GamePoolManager and return to it through GameFxDespawner, either directly or when a queued scene
 * object's time is up.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Scene;
using Engine.Timing;

namespace Game.Core;

/// <summary>Kinds of hurt an attack description carries.</summary>
public enum HurtMode { None = 0, Hit = 1, Hurt = 2, Fall = 3, Float = 4, Break = 5, Special = 6, Act = 7 }

public enum NetworkType { Client = 0, Server = 1 }

/// <summary>
/// The battle's shared services, one object for the whole run: slow motion counted in physics steps,
/// the effect and sound switches, pooled effects, recycled attack descriptions and the queue of
/// delayed destructions. The battle world relays its moments to it.
/// </summary>
public class BattleManager
{
    /// <summary>The single battle manager, stored by the launcher when it creates it.</summary>
    public static BattleManager? Instance { get; set; }

    public static BattleManager? instance { get => Instance; set => Instance = value; }

    public int GameSlowDownCount { get; set; }
    public float GameSlowDownScale { get; set; } = 0.05f;
    /// <summary>
    /// While set, OnFixedUpdate neither touches the time scale nor counts down, so
    /// GameSlowDownCount keeps its value until this is cleared.
    /// </summary>
    public bool IsIgnoreAllSlow { get; set; }
    public bool IsEnableEffects { get; set; } = true;
    /// <summary>The battle's sound effects play only while this is set.</summary>
    public bool IsEnableSounds { get; set; } = true;
    public bool IsPlayerNeverVisible { get; set; }
    public bool IsCheckPlayerVisible { get; set; } = true;
    public int PlayerVisibleDistiance { get; set; } = 30;
    public NetworkType NetworkType { get; set; } = NetworkType.Client;
    public Action<bool>? OnPlayerControllerStatus { get; set; }
    public readonly List<DestroyItem> DestroyItems = [];
    public Transform? BrokenObjects { get; set; }
    public Transform? BulletObjects { get; set; }
    public Transform? EffectObjects { get; set; }
    public Actor? Player { get; set; }
    public int FixedUpdateCount;
    public int FixedUpdateInterval = 1;
    public Action<string>? OnInputEventHandler { get; set; }
    public AgentManager<Actor> ActorManager { get; } = new();
    public readonly List<Actor> Entities = [];
    public readonly Stack<BaseAttackInfo> AttackInfos = new();

    static BattleManager() => EngineHost.ShuttingDown += ResetStatics;

    // ---- moments relayed by the battle world ----

    public void OnAwake()
    {
        GameSlowDownCount = 0;
        GameSlowDownScale = 0.05f;
        FixedUpdateCount = 0;
    }

    public void OnStart()
    {
        Entities.Clear();
        // Destructions still queued are carried out here, callbacks included, so none of them
        // fires later in the battle that is starting.
        CleanupDestroyItems();
        BulletObjects = new SceneObject("BulletObjects").Transform;
        EffectObjects = new SceneObject("EffectObjects").Transform;
        AttackInfos.Clear();
    }

    public void OnFixedUpdate()
    {
        if (!IsIgnoreAllSlow)
        {
            if (GameSlowDownCount > 0)
            {
                // The last counted step restores normal speed. A count of 3 gives two steps at
                // GameSlowDownScale, then one that sets the scale to 1 and leaves the count at 0.
                // At 0 the scale is left alone, so a scale set elsewhere survives.
                GameTime.Scale = GameSlowDownCount == 1 ? 1f : GameSlowDownScale;
                GameSlowDownCount--;
            }
            else if (GameSlowDownCount < 0 && GameTime.Scale < 1f)
            {
                // Setting a negative count ends slow motion early: the next step restores full
                // speed and returns the count to 0.
                GameTime.Scale = 1f;
                GameSlowDownCount = 0;
            }
        }
        FixedUpdateCount++;
    }

    public void OnDestroyUpdate()
    {
        // Time is taken off in fixed steps, once per call. With a step of 0.02, an item of 0.05
        // seconds goes 0.03, 0.01, -0.01 and is due on the third call.
        float dt = GameDeltaTime();
        for (int i = DestroyItems.Count - 1; i >= 0; i--)
        {
            // A callback run by DoDestroyItem may have emptied or shortened the list, which would
            // leave this index past its end.
            if (i >= DestroyItems.Count) continue;
            var item = DestroyItems[i];
            // Cancelled items, and those whose instance is already gone, are dropped without
            // running their callback.
            if (item.IsDestroyed || Gone(item.Instance)) { DestroyItems.RemoveAt(i); continue; }
            item.Seconds -= dt;
            if (item.Seconds > 0) continue;
            // Taken out before it is carried out, so a callback that calls CleanupDestroyItems
            // cannot run the same item twice.
            DestroyItems.Remove(item);
            DoDestroyItem(item);
        }
    }

    public void OnUpdate() { }

    public void OnLateUpdate() { }

    public void OnDestroy()
    {
        Entities.Clear();
        // Pausing must come before Clear, because it reaches the units through the registry.
        ActorManager.PasueAll();
        ActorManager.Clear();
        CleanupDestroyItems();
    }

    // ---- services ----

    public virtual float GameDeltaTime() => GameTime.FixedDelta;

    public float DeltaTime => GameDeltaTime();

    /// <summary>
    /// With a life of zero or less no return to the pool is scheduled, and the caller has to
    /// despawn the effect. The result is null when there is no template or the pool yields nothing.
    /// </summary>
    public virtual SceneObject? GameFxSpawner(SceneObject? template, Vector3 position, Quaternion rotation, float life)
    {
        if (template == null) return null;
        var fx = GamePoolManager.Instance.Spawn(template, position, rotation, true)?.Object;
        if (fx != null && life > 0) GameFxDespawner(fx, life);
        return fx;
    }

    public virtual SceneObject? GameFxSpawner(string path, Vector3 position, Quaternion rotation, float life)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var fx = GamePoolManager.Instance.Spawn(path, position, rotation, true)?.Object;
        if (fx != null && life > 0) GameFxDespawner(fx, life);
        return fx;
    }

    public SceneObject? GameFxSpawner(SceneObject? template, Vector3 position, Quaternion rotation) => GameFxSpawner(template, position, rotation, 0);

    public SceneObject? GameFxSpawner(string path, Vector3 position, Quaternion rotation) => GameFxSpawner(path, position, rotation, 0);

    public virtual void GameFxDespawner(SceneObject? obj, float delay) => GamePoolManager.Instance.Despawn(obj, delay, true, null);

    /// <summary>
    /// Without a living player every position counts as hearable. Otherwise the distance must be
    /// strictly below PlayerVisibleDistiance.
    /// </summary>
    public virtual bool IsPlayerHearable(Vector3 position) =>
        !Component.IsAlive(Player) || Vector3.Distance(Player!.Transform.Position, position) < PlayerVisibleDistiance;

    /// <summary>
    /// The answer depends on the switch alone; position and range are there for overrides to use.
    /// </summary>
    public virtual bool IsPlayerVisible(Vector3 position, float range) => !IsPlayerNeverVisible;

    public virtual BaseAttackInfo CreateAttackInfo(Actor? sender, int actionId, int hitIdx, float strength, Actor? dataHolder)
    {
        var info = GetNewAttackInfo();
        info.sender = sender;
        info.dataHolder = dataHolder;
        info.actionId = actionId;
        info.hitIdx = hitIdx;
        info.strength = strength;
        return info;
    }

    public virtual BaseAttackInfo GetNewAttackInfo()
    {
        if (AttackInfos.Count == 0) return CreateNewAttackInfo();
        var info = AttackInfos.Pop();
        // A reused description needs a new id, since Recycle leaves the old one in place and two
        // attacks would otherwise share it.
        info.id = BaseAttackInfo.GetNextId();
        return info;
    }

    public virtual BaseAttackInfo CreateNewAttackInfo() => new();

    public virtual int AddDestroyItem(DestroyType type, object instance, float seconds, Action? callback)
    {
        var item = new DestroyItem(type, instance, seconds, callback);
        DestroyItems.Add(item);
        return item.Id;
    }

    public virtual void RemoveDestroyItem(int id)
    {
        var item = DestroyItems.Find(d => d.Id == id);
        // Only marks the item, so the list keeps its shape if this is called from a callback
        // during OnDestroyUpdate. The next pass removes it; an unknown id does nothing.
        if (item != null) item.IsDestroyed = true;
    }

    public virtual void DoDestroyItem(DestroyItem item)
    {
        // The callback runs first, while the instance still exists, and runs even if the checks
        // below then leave the unit alone.
        item.Callback?.Invoke();
        if (item.Type == DestroyType.Entity)
        {
            if (item.Instance is Actor a && Component.IsAlive(a) && a.Object.ActiveInHierarchy && a.Enabled && a.IsAliving) a.ForceDestroy();
        }
        else if (item.Instance is SceneObject o) GameFxDespawner(o, 0);
    }

    /// <summary>Runs every pending destruction now, the latest first, and empties the queue.</summary>
    public virtual void CleanupDestroyItems()
    {
        // Works on a snapshot with the queue already emptied. Items that callbacks add stay queued
        // for a later pass, and a nested call finds none of these again.
        var items = DestroyItems.ToArray();
        DestroyItems.Clear();
        for (int i = items.Length - 1; i >= 0; i--)
            if (!items[i].IsDestroyed && !Gone(items[i].Instance)) DoDestroyItem(items[i]);
    }

    public static void DestroyObj(SceneObject? obj) => SceneObject.Destroy(obj);

    /// <summary>
    /// Decides whether a queued instance no longer exists. Objects that are neither scene objects
    /// nor components never count as gone, so their items wait out their time.
    /// </summary>
    static bool Gone(object? o) => o switch
    {
        null => true,
        SceneObject so => so.IsDestroyed,
        Component c => !Component.IsAlive(c),
        _ => false,
    };

    internal static void ResetStatics() => Instance = null;
}

/// <summary>One attack's description, recycled through the battle manager's pool.</summary>
public class BaseAttackInfo
{
    static int lastId;

    static BaseAttackInfo() => EngineHost.ShuttingDown += () => lastId = 0;

    public bool IsInitialied;
    public int id;
    public HurtMode mode;
    public Vector3 force;
    public int damage;
    public Vector3 point;
    public Actor? sender;
    public Actor? dataHolder;
    public int weight, effect;
    public string? anim;
    public bool die;
    public int hint;
    public bool endure;
    public bool faceAttacker = true;
    public float skipNormalizedTime, transNormalizedTime = 0.1f;
    public int actionId, hitIdx, hittedAmount;
    public bool holdPosition;
    public string? message;
    public float distance;
    public bool isSelfInflictedWound;
    public string? sources;
    public BodyPart? hitBodyPart;
    public int FxIdx { get; set; }
    public FxInfo? FxInfo { get; set; }
    public float strength { get; set; } = 1f;

    /// <summary>
    /// Returns the value before the increment, so ids start at 0 and start there again after a
    /// shutdown.
    /// </summary>
    public static int GetNextId() => lastId++;

    public BaseAttackInfo()
    {
        id = GetNextId();
        Reset();
    }

    /// <summary>
    /// Draws no new id: the copy shares the id of its source.
    /// </summary>
    public BaseAttackInfo(BaseAttackInfo other) => Copy(other);

    public virtual void Copy(BaseAttackInfo o)
    {
        id = o.id; mode = o.mode; force = o.force; point = o.point; damage = o.damage; sender = o.sender; dataHolder = o.dataHolder;
        weight = o.weight; effect = o.effect; anim = o.anim; die = o.die; faceAttacker = o.faceAttacker; hint = o.hint;
        skipNormalizedTime = o.skipNormalizedTime; transNormalizedTime = o.transNormalizedTime; actionId = o.actionId; hitIdx = o.hitIdx;
        holdPosition = o.holdPosition; distance = o.distance; isSelfInflictedWound = o.isSelfInflictedWound; sources = o.sources;
        hitBodyPart = o.hitBodyPart; FxIdx = o.FxIdx; FxInfo = o.FxInfo; strength = o.strength;
    }

    public virtual BaseAttackInfo Clone()
    {
        // Copy overwrites the id just drawn, so the clone carries the source's id and the drawn
        // number goes unused.
        var c = BattleManager.Instance?.GetNewAttackInfo() ?? new BaseAttackInfo();
        c.Copy(this);
        return c;
    }

    /// <summary>
    /// The caller must not keep using the object afterwards, as the next GetNewAttackInfo may hand
    /// it out for another attack. Without a battle manager it is only reset.
    /// </summary>
    public virtual void Recycle()
    {
        Reset();
        BattleManager.Instance?.AttackInfos.Push(this);
    }

    /// <summary>
    /// Drops the references to units, body part and effect, so a description waiting in the pool
    /// does not keep them in memory. The id is left as it is.
    /// </summary>
    public virtual void Reset()
    {
        IsInitialied = false; mode = HurtMode.None; force = Vector3.Zero; damage = 0; point = Vector3.Zero; sender = null; dataHolder = null;
        weight = 0; effect = 0; anim = null; die = false; hint = 0; faceAttacker = true; skipNormalizedTime = 0; transNormalizedTime = 0.1f;
        actionId = 0; hitIdx = 0; holdPosition = false; distance = 0; isSelfInflictedWound = false; sources = null; hitBodyPart = null;
        FxIdx = 0; FxInfo = null; strength = 1f;
    }
}
