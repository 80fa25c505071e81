using System.Diagnostics;
using System.Numerics;
using Engine.Hosting;
using Engine.Jobs;
using Engine.Logging;
using Engine.Physics;
using Engine.Scene;

namespace Game;

/// <summary>One downward ground ray of a ragdoll animator.</summary>
internal readonly record struct GroundRay(Vector3 Origin, Vector3 Direction, float Length, int LayerMask);

/// <summary>
/// Casts a batch of ground rays, ignoring triggers; <c>hits[i]</c> is true when ray i found a collider
/// within its length. The physics layer's batched ray casts stand behind it.
/// </summary>
internal interface IGroundRayBatch
{
    void Cast(ReadOnlySpan<GroundRay> rays, Span<bool> hits, int raysPerJob);
}

/// <summary>
/// Steps every batched behaviour, grouped by registered type, from one physics-step walk and one
/// after-frame walk, and makes one batched ground cast per physics step for the ragdoll animators.
/// Registrations and removals are queued and applied between walks, so the maps being walked never
/// change during a walk.
/// </summary>
public sealed class BatchBehaviourManager : Behaviour
{
    /// <summary>Ground casts go out in jobs of this many rays.</summary>
    const int RaysPerJob = 32;

    static bool first = true;
    static int _uniqueId;
    static BatchBehaviourManager? _instance;
    static bool warnedNoGroundCasts;

    /// <summary>Where the ground casts go; null until the physics layer's batched casts are wired in.</summary>
    internal static IGroundRayBatch? GroundRays;

    readonly List<Type> batchTypes = [];
    Dictionary<int, Dictionary<int, BatchBehaviour>> batchBehaviours = [];
    readonly Dictionary<int, BatchBehaviour> addList = [];
    readonly Dictionary<int, int> removeDict = [];
    // Type indices with at least one registered behaviour whose type has an after-frame step: the
    // others (actors, handlers, ragdolls: thousands in a battle) are not walked after every frame.
    readonly HashSet<int> lateIndices = [];
    static readonly Dictionary<Type, bool> lateTypes = [];

    // Stopwatch ticks per registered type (both walks) and of the ground casts, for the battle's cost breakdown.
    long[] typeTicks = new long[8];
    long groundCastTicks, lateWalkTicks;

    GroundRay[] raycasts = [];
    bool[] results = [];
    readonly List<RagdollAnim> targets = [];
    bool haveJob;

    static BatchBehaviourManager() => EngineHost.ShuttingDown += ResetStatics;

    /// <summary>The single manager, created on first use on an object of its own that survives scene changes.</summary>
    public static BatchBehaviourManager? Instance
    {
        get
        {
            if (!Component.IsAlive(_instance) && first)
            {
                first = false;
                var holder = new SceneObject("BatchBehaviourManager");
                SceneObject.DontDestroyOnLoad(holder);
                _instance = holder.AddComponent<BatchBehaviourManager>();
            }
            return _instance;
        }
    }

    /// <summary>The manager when one is alive, without making one.</summary>
    internal static BatchBehaviourManager? Existing => Component.IsAlive(_instance) ? _instance : null;

    /// <summary>Registrations installed and pending (for the battle's clean-teardown check).</summary>
    internal int RegisteredCount
    {
        get { int n = addList.Count; foreach (var inner in batchBehaviours.Values) n += inner.Count; return n; }
    }

    /// <summary>Stopwatch ticks spent stepping the behaviours registered as <paramref name="type"/> (physics steps and after frames) since the last reset.</summary>
    public long TicksOf(Type type)
    {
        int index = batchTypes.IndexOf(type);
        return index >= 0 && index < typeTicks.Length ? typeTicks[index] : 0;
    }

    /// <summary>Stopwatch ticks spent in the batched ground casts since the last reset.</summary>
    public long GroundCastTicks => groundCastTicks;

    /// <summary>Stopwatch ticks of the after-frame walks (all types) since the last reset.</summary>
    public long LateWalkTicks => lateWalkTicks;

    /// <summary>Registers a behaviour as type <typeparamref name="T"/>; it is stepped from the next physics step on.</summary>
    public void Add<T>(BatchBehaviour behaviour) where T : BatchBehaviour
    {
        int index = batchTypes.IndexOf(typeof(T));
        if (index < 0)
        {
            batchTypes.Add(typeof(T));
            index = batchTypes.Count - 1;
            if (index >= typeTicks.Length) Array.Resize(ref typeTicks, typeTicks.Length * 2);
        }
        behaviour.BatchIndex = index;
        behaviour.BatchUID = ++_uniqueId;
        addList[behaviour.BatchUID] = behaviour;
    }

    /// <summary>Unregisters a behaviour; it leaves the walks at the next pending-change pass.</summary>
    public void Del<T>(BatchBehaviour behaviour) where T : BatchBehaviour
    {
        if (batchBehaviours.ContainsKey(behaviour.BatchIndex)) removeDict[behaviour.BatchUID] = behaviour.BatchIndex;
        addList.Remove(behaviour.BatchUID);
    }

    /// <summary>Applies pending registrations, then pending removals.</summary>
    public void UpdateTask()
    {
        if (addList.Count > 0)
        {
            foreach (var (uid, behaviour) in addList)
            {
                if (!Component.IsAlive(behaviour)) continue;
                if (!batchBehaviours.TryGetValue(behaviour.BatchIndex, out var inner))
                {
                    inner = [];
                    batchBehaviours[behaviour.BatchIndex] = inner;
                }
                inner[uid] = behaviour;
                if (HasLateUpdate(behaviour.GetType())) lateIndices.Add(behaviour.BatchIndex);
            }
            addList.Clear();
        }
        if (removeDict.Count > 0)
        {
            foreach (var (uid, index) in removeDict)
                if (batchBehaviours.TryGetValue(index, out var inner)) inner.Remove(uid);
            removeDict.Clear();
        }
    }

    static bool HasLateUpdate(Type t)
    {
        if (!lateTypes.TryGetValue(t, out bool has))
        {
            var m = t.GetMethod(nameof(BatchBehaviour.OnLateUpdate), System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance, Type.EmptyTypes);
            has = m == null || m.DeclaringType != typeof(BatchBehaviour);
            lateTypes[t] = has;
        }
        return has;
    }

    /// <summary>
    /// Drops every registration, installed or pending, and the types (indices are handed out afresh;
    /// ids keep counting). Behaviours still enabled are no longer stepped until enabled again.
    /// </summary>
    public void Reset()
    {
        addList.Clear();
        removeDict.Clear();
        batchTypes.Clear();
        lateIndices.Clear();
        Array.Clear(typeTicks);
        groundCastTicks = lateWalkTicks = 0;
        // A new map rather than a cleared one: a walk that is running keeps its own.
        batchBehaviours = [];
        if (haveJob)
        {
            haveJob = false;
            targets.Clear();
        }
    }

    protected override void OnPhysicsStep()
    {
        UpdateTask();
        var world = GameWorld.Instance;
        if (Component.IsAlive(world) && world!.IsSuspended) return;
        long t0 = Stopwatch.GetTimestamp();
        CastGround();
        long t1 = Stopwatch.GetTimestamp();
        groundCastTicks += t1 - t0;
        var walked = batchBehaviours;
        int typeCount = batchTypes.Count;
        int ragdolls = batchTypes.IndexOf(typeof(RagdollAnim));
        int handlers = batchTypes.IndexOf(typeof(ActorHandler));
        for (int index = 0; index < typeCount; index++)
        {
            if (!walked.TryGetValue(index, out var inner)) continue;
            bool pooled = index == ragdolls ? StepRagdollsOnPool(inner) : index == handlers && StepHandlersOnPool(inner);
            if (!pooled)
            {
                foreach (var behaviour in inner.Values)
                {
                    if (!Component.IsAlive(behaviour)) continue;
                    try { behaviour.OnFixedUpdate(); }
                    catch (Exception ex) { StepFailed(behaviour, ex); }
                }
            }
            long t2 = Stopwatch.GetTimestamp();
            if (index < typeTicks.Length) typeTicks[index] += t2 - t1;
            t1 = t2;
        }
        UpdateTask();
    }

    protected override void OnLateFrame()
    {
        long t0 = Stopwatch.GetTimestamp(), start = t0;
        foreach (var (index, inner) in batchBehaviours)
        {
            if (!lateIndices.Contains(index)) continue;
            foreach (var behaviour in inner.Values)
            {
                if (!Component.IsAlive(behaviour)) continue;
                try { behaviour.OnLateUpdate(); }
                catch (Exception ex) { Log.Error(behaviour.Name, $"{behaviour.GetType().Name}.OnLateUpdate failed: {ex.Message}", ex); }
            }
            long t1 = Stopwatch.GetTimestamp();
            if ((uint)index < (uint)typeTicks.Length) typeTicks[index] += t1 - t0;
            t0 = t1;
        }
        lateWalkTicks += t0 - start;
    }

    /// <summary>Fewer soldiers than this step one after the other on the main thread.</summary>
    const int PooledFrom = 64;

    /// <summary>Whether a crowd's per-soldier work may go to the worker threads (waking a sleeping body may not).</summary>
    static bool Pooled(int count) => count >= PooledFrom && Physics.MultiThreaded && !Physics.SleepingEnabled;

    // The ragdoll animators' pooled step: the animators, their up forces (two entries each), what
    // must follow on the main thread, and a failure each.
    readonly List<RagdollAnim> stepped = [];
    Rigidbody?[] upBodies = [];
    Vector3[] upForces = [];
    bool[] finishes = [];
    Exception?[] failures = [];

    /// <summary>
    /// Steps every installed ragdoll animator at once on the worker threads, as one after the other
    /// would: each soldier's own part there (<see cref="RagdollAnim.StepOnPool"/>), then the up
    /// forces in one batched add, then what must run here, in the animators' order. False (nothing
    /// done) when the crowd is small or the pool may not be used.
    /// </summary>
    bool StepRagdollsOnPool(Dictionary<int, BatchBehaviour> inner)
    {
        if (!Pooled(inner.Count)) return false;
        stepped.Clear();
        foreach (var behaviour in inner.Values) stepped.Add((RagdollAnim)behaviour);
        int n = stepped.Count;
        SizeStepArrays(n);
        var job = new RagdollStepJob { Manager = this };
        JobSystem.ParallelFor(ref job, n, 16);
        Physics.AddForces(upBodies, upForces, 2 * n);
        FinishPooled(stepped, static anim => anim.FinishStep());
        Array.Clear(upBodies, 0, 2 * n);
        stepped.Clear();
        return true;
    }

    /// <summary>
    /// After a pooled step, in the list's order: logs each behaviour whose part on the pool failed, and
    /// runs <paramref name="finish"/> (the part that must run here) for each whose part asked for it.
    /// </summary>
    void FinishPooled<T>(List<T> pooled, Action<T> finish) where T : BatchBehaviour
    {
        for (int i = 0; i < pooled.Count; i++)
        {
            var behaviour = pooled[i];
            if (failures[i] is { } failed)
            {
                failures[i] = null;
                StepFailed(behaviour, failed);
                continue;
            }
            if (!finishes[i]) continue;
            try { finish(behaviour); }
            catch (Exception ex) { StepFailed(behaviour, ex); }
        }
    }

    static void StepFailed(BatchBehaviour behaviour, Exception ex) =>
        Log.Error(behaviour.Name, $"{behaviour.GetType().Name}.OnFixedUpdate failed: {ex.Message}", ex);

    void SizeStepArrays(int n)
    {
        if (finishes.Length >= n) return;
        finishes = new bool[n];
        failures = new Exception?[n];
        upBodies = new Rigidbody?[2 * n];
        upForces = new Vector3[2 * n];
    }

    readonly List<ActorHandler> handlersStepped = [];

    /// <summary>
    /// Steps every installed unit handler's own part at once on the worker threads
    /// (<see cref="ActorHandler.StepOnPool"/>), then, in the handlers' order here, the part that
    /// reads the unit's target. False (nothing done) when the crowd is small or the pool may not be used.
    /// </summary>
    bool StepHandlersOnPool(Dictionary<int, BatchBehaviour> inner)
    {
        if (!Pooled(inner.Count)) return false;
        handlersStepped.Clear();
        foreach (var behaviour in inner.Values) handlersStepped.Add((ActorHandler)behaviour);
        int n = handlersStepped.Count;
        SizeStepArrays(n);
        var job = new HandlerStepJob { Manager = this };
        JobSystem.ParallelFor(ref job, n, 16);
        FinishPooled(handlersStepped, static handler => handler.FinishStep());
        handlersStepped.Clear();
        return true;
    }

    struct HandlerStepJob : IJobParallelFor
    {
        public BatchBehaviourManager Manager;

        public readonly void Execute(int i)
        {
            var m = Manager;
            var handler = m.handlersStepped[i];
            m.finishes[i] = false;
            if (!Component.IsAlive(handler)) return;
            try { m.finishes[i] = handler.StepOnPool(); }
            catch (Exception ex) { m.failures[i] = ex; }
        }
    }

    struct RagdollStepJob : IJobParallelFor
    {
        public BatchBehaviourManager Manager;

        public readonly void Execute(int i)
        {
            var m = Manager;
            var anim = m.stepped[i];
            var bodies = m.upBodies.AsSpan(2 * i, 2);
            m.finishes[i] = false;
            bodies.Clear();
            if (!Component.IsAlive(anim)) return;
            try { m.finishes[i] = anim.StepOnPool(bodies, m.upForces.AsSpan(2 * i, 2)); }
            catch (Exception ex)
            {
                bodies.Clear();
                m.failures[i] = ex;
            }
        }
    }

    /// <summary>One downward cast per installed ragdoll animator; writes each one's grounded and falling flags.</summary>
    void CastGround()
    {
        int index = batchTypes.IndexOf(typeof(RagdollAnim));
        if (index < 0 || !batchBehaviours.TryGetValue(index, out var inner) || inner.Count == 0) return;
        var caster = GroundRays;
        if (caster == null)
        {
            // Until the batched casts are there the flags are left as they are, not guessed.
            if (!warnedNoGroundCasts)
            {
                warnedNoGroundCasts = true;
                Log.Warning("BatchBehaviourManager", "batched ground casts are not available yet; ragdoll ground flags are left unchanged");
            }
            return;
        }

        targets.Clear();
        foreach (var behaviour in inner.Values) targets.Add((RagdollAnim)behaviour);
        int n = targets.Count;
        if (raycasts.Length < n)
        {
            raycasts = new GroundRay[n];
            results = new bool[n];
        }
        var rays = raycasts.AsSpan(0, n);
        var hits = results.AsSpan(0, n);
        hits.Clear();
        // Each soldier's ray and flags touch only that soldier (its own markers and bodies).
        var job = new GroundJob { Manager = this };
        RunPerSoldier(ref job, n);
        haveJob = true;
        try { caster.Cast(rays, hits, RaysPerJob); }
        finally { haveJob = false; }
        job.TakeHits = true;
        RunPerSoldier(ref job, n);
        targets.Clear();
    }

    static void RunPerSoldier<T>(ref T job, int n) where T : struct, IJobParallelFor
    {
        if (!Pooled(n)) { for (int i = 0; i < n; i++) job.Execute(i); }
        else JobSystem.ParallelFor(ref job, n, RaysPerJob);
    }

    /// <summary>A soldier's ground ray, or (<see cref="TakeHits"/>) its grounded and falling flags from the ray's answer.</summary>
    struct GroundJob : IJobParallelFor
    {
        public BatchBehaviourManager Manager;
        public bool TakeHits;

        public readonly void Execute(int i)
        {
            var m = Manager;
            var t = m.targets[i];
            if (!TakeHits)
            {
                var origin = t.forward != null ? t.forward.Position : t.Transform.Position;
                float length = t.torsoToGroundCombat > 0 && IsAttacking(t) ? t.torsoToGroundCombat : t.torsoToGroundLength;
                m.raycasts[i] = new GroundRay(origin, -Vector3.UnitY, length, t.justGround);
                return;
            }
            if (!Component.IsAlive(t) || t.isRiding) return;
            if (m.results[i] && t.stunTime <= 0)
            {
                t.grounded = true;
                t.Falling = false;
            }
            else
            {
                t.grounded = false;
                if (!IsAttacking(t)) t.Falling = true;
            }
        }
    }

    static bool IsAttacking(RagdollAnim anim) => Component.IsAlive(anim.handler) && anim.handler!.IsAttacking;

    protected override void OnDestroyed()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Back to a fresh process: no manager yet, ids from 1.</summary>
    internal static void ResetStatics()
    {
        first = true;
        _uniqueId = 0;
        _instance = null;
        warnedNoGroundCasts = false;
    }
}
