using System.Numerics;
using Engine.Hosting;
using Engine.Jobs;
using Engine.Logging;
using Engine.Physics;
using Engine.Scene;
using Engine.Timing;

namespace Game.Jobs;

/// <summary>One look-ahead task: three sphere casts (ahead, to one side, to the other).</summary>
public struct PhysicsTask
{
    /// <summary>The casts every task makes: ahead, to one side, to the other.</summary>
    public const int CastCount = 3;

    public Vector3 position;
    public float radius;
    public Vector3 dir;
    public float distance;
    public int layerMask;
    public Vector3 offset;
    public int startIdx;
    public int count;
    /// <summary>The caster's collision group, whose limbs the casts pass through (0: none).</summary>
    public int ignoreGroup;
}

/// <summary>Answer to a look-ahead task: its hits (<c>count</c> × <c>maxHits</c>), <c>maxHits</c>, the cast direction and the side direction.</summary>
/// <remarks>The hits are valid only during the call.</remarks>
public delegate void SpherecastCallback(ReadOnlySpan<RaycastHit> hits, int maxHits, Vector3 dir, Vector3 rightDir);

/// <summary>Builds the three casts of each task: ahead, along −side and along side, side leaning toward the target.</summary>
public struct PrepareSpherecastCommands : IJobParallelFor
{
    public SpherecastCommand[] RaycastCommands;
    public Vector3[] RightDirs;
    public PhysicsTask[] tasks;

    public readonly void Execute(int i)
    {
        ref readonly var t = ref tasks[i];
        int m = t.startIdx;
        var side = Vector3.Cross(t.dir, Vector3.UnitY);
        if (t.offset != Vector3.Zero && Vector3.Dot(side, new Vector3(t.offset.X, 0f, t.offset.Z)) < 0f) side = -side;
        RaycastCommands[m] = new SpherecastCommand(t.position, t.radius, t.dir, t.distance, t.layerMask) { IgnoreGroup = t.ignoreGroup };
        RaycastCommands[m + 1] = new SpherecastCommand(t.position, t.radius, -side, t.distance, t.layerMask) { IgnoreGroup = t.ignoreGroup };
        RaycastCommands[m + 2] = new SpherecastCommand(t.position, t.radius, side, t.distance, t.layerMask) { IgnoreGroup = t.ignoreGroup };
        RightDirs[i] = side;
    }
}

/// <summary>
/// Steps the gait of every ragdoll soldier in one batch per frame on the worker threads and runs the
/// soldiers' look-ahead casts. Soldiers hold slots; each frame the records are copied into flat
/// arrays, the chain centre of mass → gait → cast preparation → casts is scheduled, and in the late
/// step the chain is completed and the results handed back on the main thread.
/// </summary>
public sealed class JobsManager : Behaviour
{
    public int maxHits = 6;
    JobHandle lastJobHandle;
    bool haveLastJobHandle;

    static JobsManager? _instance;

    /// <summary>Stopwatch ticks spent in the frame's parts since the game started, indexed by <see cref="JobsSection"/>.</summary>
    public static readonly long[] ProfileTicks = new long[Enum.GetValues<JobsSection>().Length];

    // Look-ahead tasks; those added after this frame's casts were prepared wait for the next frame.
    PhysicsTask[] tasks = new PhysicsTask[32];
    int taskCount;
    readonly List<SpherecastCallback> callbacks = [];
    int totalCommandCount;
    int frameTaskCount, frameCommandCount;
    RaycastHit[] raycastHits = [];
    SpherecastCommand[] raycastCommands = [];
    Vector3[] rightDirs = [];

    // Per-slot state; always the same length.
    readonly List<RagdollAnim?> actors = new(100);
    readonly List<Transform?> actorTransforms = new(100);
    ActorBody[] actorBodies = new ActorBody[100];
    ActorPhysics[] actorPhysics = new ActorPhysics[100];
    bool[] actorAlives = new bool[100];
    int slotCount;

    // Per-frame arrays, one entry per slot (kept between frames to spare the allocations).
    Vector3[] actorComPositions = [], actorComForwards = [];
    Quaternion[] actorComRotations = [];
    bool[] actorAliveStates = [];
    int frameSlots;

    // The body and joint records' objects of every slot, flat, so that the physics layer reads and
    // writes them in one pass (RecordBodyCount bodies per slot).
    Rigidbody?[] recordBodies = [];
    Vector3[] recordPositions = [];
    float[] recordMasses = [];
    // Per slot, in the late frame: whether the soldier takes its record back, and whether it walks on.
    bool[] handBack = [], pushes = [];

    readonly List<int> reuseActorIdxs = [];
    readonly List<int> removeActorIdxs = [];
    readonly SortedDictionary<int, RagdollAnim> addActors = [];
    IDisposable? scheduleHook;

    static JobsManager() => EngineHost.ShuttingDown += () => _instance = null;

    /// <summary>The live scheduler; made on first use on a persistent object named "jobs".</summary>
    public static JobsManager Instance
    {
        get
        {
            if (Component.IsAlive(_instance)) return _instance!;
            var holder = new SceneObject("jobs");
            SceneObject.DontDestroyOnLoad(holder);
            _instance = holder.AddComponent<JobsManager>();
            return _instance;
        }
    }

    /// <summary>The scheduler when one is alive, without making one.</summary>
    public static JobsManager? Existing => Component.IsAlive(_instance) ? _instance : null;

    protected override void OnCreated()
    {
        _instance = this;
        PhysicsGroundRays.Install();
        if (EngineHost.IsRunning) scheduleHook = EngineHost.Current.AddSystem(HostPhase.ScheduleJobs, ScheduleFrame);
    }

    protected override void OnLateFrame() => CompleteFrame();

    protected override void OnDestroyed()
    {
        ClearTasks();
        scheduleHook?.Dispose();
        scheduleHook = null;
        if (_instance == this) _instance = null;
    }

    /// <summary>Number of slots ever handed out (live or free).</summary>
    public int SlotCount => slotCount;

    /// <summary>Number of soldiers waiting for their slot to go live.</summary>
    public int WaitingCount => addActors.Count;

    /// <summary>The soldier in a live slot, or null.</summary>
    public RagdollAnim? ActorAt(int slot) => (uint)slot < (uint)slotCount && actorAlives[slot] ? actors[slot] : null;

    /// <summary>Freed slots, the next one handed out last.</summary>
    public IReadOnlyList<int> FreeSlots => reuseActorIdxs;

    /// <summary>Pending look-ahead tasks.</summary>
    public int TaskCount => taskCount;

    /// <summary>Reserves a slot for a soldier: the most recently freed one, else a new one past the lists.</summary>
    public int AddActor(RagdollAnim anim)
    {
        int slot;
        if (reuseActorIdxs.Count > 0)
        {
            slot = reuseActorIdxs[^1];
            reuseActorIdxs.RemoveAt(reuseActorIdxs.Count - 1);
        }
        else
        {
            // Past the lists and past every waiting reservation: a soldier dropped while waiting
            // must not leave a number that the next reservation collides with.
            slot = slotCount + addActors.Count;
            while (addActors.ContainsKey(slot)) slot++;
        }
        if (addActors.ContainsKey(slot)) throw new InvalidOperationException($"slot {slot} is already waiting");
        addActors[slot] = anim;
        return slot;
    }

    /// <summary>Frees a slot (waiting or live). Freeing a slot that is not held logs and changes nothing.</summary>
    public void RemoveActor(int slot) => RemoveActor(slot, null);

    /// <summary>Frees a slot on behalf of <paramref name="owner"/>: only when that soldier holds it.</summary>
    public void RemoveActor(int slot, RagdollAnim? owner)
    {
        if (addActors.TryGetValue(slot, out var waiting))
        {
            if (owner != null && waiting != owner) { Unknown(slot); return; }
            addActors.Remove(slot);
            if (slot < slotCount) reuseActorIdxs.Add(slot);
            return;
        }
        if ((uint)slot < (uint)slotCount && actorAlives[slot] && (owner == null || actors[slot] == owner))
        {
            actorAlives[slot] = false;
            var held = actors[slot];
            // The soldier no longer holds the slot; a later death or destruction must not free it again.
            if (held != null && held.JobsIdx == slot) held.JobsIdx = -1;
            reuseActorIdxs.Add(slot);
            return;
        }
        Unknown(slot);
    }

    static void Unknown(int slot) => Log.Info("JobsManager", "remove:" + slot + " unknow");

    /// <summary>Refreshes a slot's records from its soldier.</summary>
    public void SyncActor(RagdollAnim anim, int slot)
    {
        anim.SyncActorBody(ref actorBodies[slot]);
        anim.SyncActorPhysics(ref actorPhysics[slot], in actorBodies[slot]);
    }

    /// <summary>
    /// Queues a look-ahead task (three casts); the callback comes at the end of the frame that casts it.
    /// The casts pass through <paramref name="owner"/>'s ragdoll (every body of its collision group):
    /// they start inside it, and the caster's own limbs are never in its way.
    /// </summary>
    /// <param name="count">The task's casts: always <see cref="PhysicsTask.CastCount"/> (the callback reads three answers).</param>
    /// <exception cref="ArgumentOutOfRangeException">The count is not <see cref="PhysicsTask.CastCount"/>.</exception>
    public int AddSpherecastTask(Vector3 position, float radius, Vector3 dir, float distance, int layerMask, Vector3 offset, int count, SpherecastCallback callback,
        Rigidbody? owner = null)
    {
        if (count != PhysicsTask.CastCount)
            throw new ArgumentOutOfRangeException(nameof(count), count, $"a look-ahead task makes exactly {PhysicsTask.CastCount} casts");
        if (taskCount == tasks.Length) Array.Resize(ref tasks, tasks.Length * 2);
        tasks[taskCount] = new PhysicsTask
        {
            position = position, radius = radius, dir = MathX.SafeNormalize(dir), distance = distance,
            layerMask = layerMask, offset = offset, startIdx = totalCommandCount, count = count,
            ignoreGroup = owner?.CollisionGroup ?? 0,
        };
        callbacks.Add(callback);
        totalCommandCount += count;
        return taskCount++;
    }

    /// <summary>Copies the soldiers into the arrays and schedules this frame's chain.</summary>
    public void ScheduleFrame()
    {
        haveLastJobHandle = false;
        if (addActors.Count > 0)
        {
            foreach (var (slot, anim) in addActors)
            {
                if (!Component.IsAlive(anim) || anim.isDied)
                {
                    if (anim.JobsIdx == slot) anim.JobsIdx = -1;
                    if (slot < slotCount) reuseActorIdxs.Add(slot);
                    continue;
                }
                ActorBody body = default;
                body.SyncActor(anim);
                ActorPhysics phys = default;
                anim.SyncActorPhysics(ref phys);
                anim.EnsureCreated();
                int at = slot;
                if (slot >= slotCount)
                {
                    at = slotCount;
                    Grow(slotCount + 1);
                    actors.Add(anim);
                    actorTransforms.Add(anim.com);
                    slotCount++;
                }
                else
                {
                    actors[at] = anim;
                    actorTransforms[at] = anim.com;
                }
                actorBodies[at] = body;
                actorPhysics[at] = phys;
                actorAlives[at] = true;
                anim.JobsIdx = at;
            }
            addActors.Clear();
        }

        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        frameSlots = 0;
        JobHandle handle = default;
        bool have = false;
        if (slotCount > 0)
        {
            frameSlots = slotCount;
            EnsureFrameArrays(slotCount);
            Array.Clear(actorAliveStates, 0, slotCount);
            const int nb = RagdollAnim.RecordBodyCount;
            var listed = recordBodies.AsSpan(0, slotCount * nb);
            listed.Clear();
            for (int i = 0; i < slotCount; i++)
            {
                if (!actorAlives[i]) continue;
                var anim = actors[i];
                if (!Component.IsAlive(anim) || anim!.isDied) { RemoveActor(i); continue; }
                anim.ListRecordBodies(listed.Slice(i * nb, nb));
                actorAliveStates[i] = true;
            }
            // Every soldier's bodies in one pass, then the records from the flat results (as SyncActor would).
            Physics.ReadBodies(recordBodies, slotCount * nb, recordPositions, recordMasses);
            var sync = new SyncRecordsJob { Manager = this };
            RunPerSlot(ref sync, slotCount);
            listed.Clear();
            var com = JobSystem.Schedule(new ActorTransformUpdateJob
            {
                actorBodies = actorBodies, actorAlives = actorAliveStates,
                comPositions = actorComPositions, comForwards = actorComForwards, comRotations = actorComRotations,
            }, slotCount, 32);
            handle = JobSystem.Schedule(new ActorRagdollAnimJob
            {
                actorPhysics = actorPhysics, actorComPositions = actorComPositions, actorComForwards = actorComForwards,
                actorAlives = actorAliveStates, deltaTime = GameTime.FrameDelta,
            }, slotCount, 32, com);
            have = true;
        }
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        ProfileTicks[(int)JobsSection.RecordsIn] += t1 - t0;
        if (have) { handle.Complete(); }
        long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
        ProfileTicks[(int)JobsSection.GaitChain] += t2 - t1;

        frameTaskCount = taskCount;
        frameCommandCount = totalCommandCount;
        if (frameCommandCount > 0)
        {
            if (raycastCommands.Length < frameCommandCount) raycastCommands = new SpherecastCommand[Math.Max(frameCommandCount, raycastCommands.Length * 2)];
            if (raycastHits.Length < frameCommandCount * maxHits) raycastHits = new RaycastHit[raycastCommands.Length * maxHits];
            if (rightDirs.Length < frameTaskCount) rightDirs = new Vector3[Math.Max(frameTaskCount, tasks.Length)];
            var prep = JobSystem.Schedule(new PrepareSpherecastCommands { RaycastCommands = raycastCommands, RightDirs = rightDirs, tasks = tasks },
                frameTaskCount, 32, have ? handle : default);
            handle = SpherecastCommandMultihit.ScheduleBatch(raycastCommands, raycastHits, 32, maxHits, prep, 0.0001f, frameCommandCount);
            have = true;
        }
        ProfileTicks[(int)JobsSection.Casts] += System.Diagnostics.Stopwatch.GetTimestamp() - t2;
        lastJobHandle = handle;
        haveLastJobHandle = have;
    }

    /// <summary>Completes the chain and hands every soldier its stepped record and every task its hits.</summary>
    public void CompleteFrame()
    {
        if (!haveLastJobHandle) return;
        lastJobHandle.Complete();
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();

        if (frameSlots > 0)
        {
            int n = Math.Min(frameSlots, slotCount);
            for (int i = 0; i < n; i++)
            {
                handBack[i] = false;
                if (!actorAliveStates[i] || !actorAlives[i]) continue;
                if (!Component.IsAlive(actors[i])) { removeActorIdxs.Add(i); continue; }
                handBack[i] = true;
            }
            // Each soldier takes its record and its joints' targets on the pool; the walking pushes
            // then go into the shared force queue here, in slot order.
            var job = new HandBackJob { Manager = this };
            RunPerSlot(ref job, n);
            for (int i = 0; i < n; i++) if (handBack[i] && pushes[i]) actors[i]!.Push(in actorPhysics[i]);
            foreach (int slot in removeActorIdxs) RemoveActor(slot);
            removeActorIdxs.Clear();
        }

        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        ProfileTicks[(int)JobsSection.RecordsOut] += t1 - t0;
        if (frameCommandCount > 0)
        {
            for (int t = 0; t < frameTaskCount; t++)
            {
                ref readonly var task = ref tasks[t];
                var cb = callbacks[t];
                try { cb(raycastHits.AsSpan(task.startIdx * maxHits, task.count * maxHits), maxHits, task.dir, rightDirs[t]); }
                catch (Exception ex) { Log.Error("JobsManager", $"look-ahead callback failed: {ex.Message}", ex); }
            }
            // Tasks queued while this frame was in flight move to the front for the next frame.
            int rest = taskCount - frameTaskCount;
            for (int t = 0; t < rest; t++)
            {
                tasks[t] = tasks[frameTaskCount + t];
                tasks[t].startIdx -= frameCommandCount;
            }
            callbacks.RemoveRange(0, frameTaskCount);
            taskCount = rest;
            totalCommandCount -= frameCommandCount;
            Array.Clear(raycastHits, 0, frameCommandCount * maxHits);
        }
        frameTaskCount = frameCommandCount = 0;
        frameSlots = 0;
        haveLastJobHandle = false;
        ProfileTicks[(int)JobsSection.Callbacks] += System.Diagnostics.Stopwatch.GetTimestamp() - t1;
    }

    /// <summary>Drops every soldier and task (callbacks are not called) and starts afresh.</summary>
    public void ClearTasks()
    {
        if (haveLastJobHandle) { lastJobHandle.Complete(); haveLastJobHandle = false; }
        foreach (var anim in addActors.Values) if (anim != null) anim.JobsIdx = -1;
        for (int i = 0; i < slotCount; i++) if (actors[i] is { } a && a.JobsIdx == i) a.JobsIdx = -1;
        addActors.Clear();
        reuseActorIdxs.Clear();
        removeActorIdxs.Clear();
        actors.Clear();
        actorTransforms.Clear();
        slotCount = 0;
        actorBodies = new ActorBody[100];
        actorPhysics = new ActorPhysics[100];
        actorAlives = new bool[100];
        actorComPositions = actorComForwards = [];
        actorComRotations = [];
        actorAliveStates = [];
        recordBodies = [];
        recordPositions = [];
        recordMasses = [];
        handBack = [];
        pushes = [];
        tasks = new PhysicsTask[32];
        taskCount = 0;
        callbacks.Clear();
        totalCommandCount = frameTaskCount = frameCommandCount = frameSlots = 0;
        raycastHits = [];
        raycastCommands = [];
        rightDirs = [];
    }

    /// <summary>
    /// Runs a per-slot job over the first <paramref name="count"/> slots: on the shared pool when
    /// there are many (each slot's work touches only its own soldier; a crowd's worth one after the
    /// other mostly waits on memory), else here. With sleeping on, a joint's new target may wake a
    /// body, which the pool must not do, so the work stays on this thread.
    /// </summary>
    static void RunPerSlot<T>(ref T job, int count) where T : struct, IJobParallelFor
    {
        if (count < 64 || !Physics.MultiThreaded || Physics.SleepingEnabled) { for (int i = 0; i < count; i++) job.Execute(i); }
        else JobSystem.ParallelFor(ref job, count, 16);
    }

    /// <summary>Fills a live slot's body and gait records from its soldier (after the bodies were read).</summary>
    struct SyncRecordsJob : IJobParallelFor
    {
        public JobsManager Manager;

        public readonly void Execute(int i)
        {
            var m = Manager;
            if (!m.actorAliveStates[i]) return;
            const int nb = RagdollAnim.RecordBodyCount;
            var anim = m.actors[i]!;
            anim.SyncActorBody(ref m.actorBodies[i], m.recordPositions.AsSpan(i * nb, nb), m.recordMasses.AsSpan(i * nb, nb));
            anim.SyncActorPhysics(ref m.actorPhysics[i], in m.actorBodies[i]);
        }
    }

    /// <summary>Hands a slot's stepped record back to its soldier: the mass-centre marker, the joint targets, the gait state.</summary>
    struct HandBackJob : IJobParallelFor
    {
        public JobsManager Manager;

        public readonly void Execute(int i)
        {
            var m = Manager;
            if (!m.handBack[i]) return;
            var anim = m.actors[i]!;
            anim.PlaceMassCenter(m.actorComPositions[i], m.actorComRotations[i]);
            m.pushes[i] = anim.TakeStepped(in m.actorPhysics[i]);
        }
    }

    void Grow(int n)
    {
        if (actorBodies.Length >= n) return;
        int size = Math.Max(n, actorBodies.Length * 2);
        Array.Resize(ref actorBodies, size);
        Array.Resize(ref actorPhysics, size);
        Array.Resize(ref actorAlives, size);
    }

    void EnsureFrameArrays(int n)
    {
        if (recordBodies.Length < n * RagdollAnim.RecordBodyCount)
        {
            int slots = Math.Max(n, actorBodies.Length);
            recordBodies = new Rigidbody?[slots * RagdollAnim.RecordBodyCount];
            recordPositions = new Vector3[recordBodies.Length];
            recordMasses = new float[recordBodies.Length];
        }
        if (actorComPositions.Length >= n) return;
        int size = Math.Max(n, actorBodies.Length);
        handBack = new bool[size];
        pushes = new bool[size];
        actorComPositions = new Vector3[size];
        actorComForwards = new Vector3[size];
        actorComRotations = new Quaternion[size];
        actorAliveStates = new bool[size];
    }
}
