using System.Diagnostics;
using System.Numerics;
using Engine.Jobs;
using Engine.Logging;
using Engine.Scene;
using Engine.Timing;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// The running host's physics: the Jitter2 world, the bodies made from components, and the step
/// with everything around it (forces, pose write-back, joint breaks, contacts and triggers).
/// Registrations are queued and carried out before the next step or query.
/// </summary>
internal sealed class PhysicsWorld
{
    public static PhysicsWorld? Current;

    public readonly World J;
    public readonly CollisionFilter Filter;
    readonly List<Collider> pendingColliders = [];
    readonly List<Joint> pendingJoints = [];
    readonly List<PhysicsBody> dirty = [];
    PhysicsBody[] moving = new PhysicsBody[256];
    int movingCount;
    readonly List<Rigidbody> forceQueue = [];
    readonly List<Rigidbody> kinematics = [];
    readonly List<Rigidbody> interpolated = [];
    readonly HashSet<long> ignored = [];
    public readonly List<Collider> LiveColliders = [];
    public readonly List<Joint> Joints = [];
    public readonly List<Joint> Breakable = [];
    int[] deferred = new int[256];
    static int deferredCount;
    public readonly List<WheelCollider> Wheels = [];
    public readonly Dictionary<ulong, Collider> ShapeOwners = [];
    readonly ContactTracker contacts;

    /// <summary>The contact moments' tracker (tests measure its delivery).</summary>
    internal ContactTracker Contacts => contacts;
    readonly TriggerTracker triggers;
    readonly int mainThread = Environment.CurrentManagedThreadId;
    float lastDriveDt = -1f;
    bool drawPoseWritten;

    /// <summary>Stopwatch ticks of the last whole step (from the step-begin system to the end of delivery).</summary>
    public long LastStepTicks;
    long stepStart;

    /// <summary>Stopwatch ticks spent per section since the world started: begin, before the step, Jitter2, write-back, after.</summary>
    public readonly long[] SectionTicks = new long[5];

    public PhysicsWorld()
    {
        J = new World();
        Filter = new CollisionFilter(this);
        // The pair filter sits in the tree, where pairs are made: a rejected pair (two limbs of one
        // ragdoll, layers that never meet) never enters the pair set, so the narrow phase does not
        // walk past it every step and a walking army's re-filed limbs make no pairs with their own
        // body. Its answers only change through a shape rebuild (layers, groups, ignored pairs,
        // triggers all rebuild), which files the shapes afresh.
        J.DynamicTree.Filter = (a, b) => World.DefaultDynamicTreeFilter(a, b) && Filter.Filter(a, b);
        J.BroadPhaseFilter = null;
        J.NarrowPhaseFilter = new TriangleEdgeCollisionFilter();
        contacts = new ContactTracker(this);
        triggers = new TriggerTracker(this);
        ApplySettings();
        PhysicsLayers.Changed += OnLayersChanged;
        Behaviour.ContactListenerAttached += OnListenerAttached;
    }

    void OnListenerAttached(Behaviour b)
    {
        foreach (var c in b.Object.Components) if (c is Collider col && col.InWorld) contacts.RefreshListeners(col);
        if (b.Object.GetComponent<Rigidbody>()?.Body is { } body)
            foreach (var c in body.Colliders) contacts.RefreshListeners(c);
    }

    public void BreakableChanged(Joint j)
    {
        bool want = j.Connected && j.IsBreakable;
        bool has = Breakable.Contains(j);
        if (want && !has) Breakable.Add(j);
        else if (!want && has) Breakable.Remove(j);
    }

    public void Dispose()
    {
        PhysicsLayers.Changed -= OnLayersChanged;
        Behaviour.ContactListenerAttached -= OnListenerAttached;
        J.Dispose();
    }

    public int MovingCount => movingCount;

    /// <summary>Fraction of a step left in the accumulator, for drawing between two steps.</summary>
    public static float InterpolationAlpha => GameTime.FixedDelta > 0 ? Math.Clamp((float)(GameTime.Accumulator / GameTime.FixedDelta), 0f, 1f) : 1f;

    bool OnMainThread => Environment.CurrentManagedThreadId == mainThread;

    void ApplySettings()
    {
        var g = (JVector)Physics.Gravity;
        if (J.Gravity != g) J.Gravity = g;
        if (J.SubstepCount != Physics.SubstepCount) J.SubstepCount = Physics.SubstepCount;
        if (J.SolverIterations != Physics.SolverIterations) J.SolverIterations = Physics.SolverIterations;
        var mode = Physics.Deterministic ? SolveMode.Deterministic : SolveMode.Regular;
        if (J.SolveMode != mode) J.SolveMode = mode;
        if (J.AllowDeactivation != Physics.SleepingEnabled) J.AllowDeactivation = Physics.SleepingEnabled;
    }

    // ---- registration ----

    public void MarkDirty(PhysicsBody? b)
    {
        if (b == null || b.Queued) return;
        b.Queued = true;
        b.Dirty = true;
        dirty.Add(b);
    }

    public void ColliderEnabled(Collider c)
    {
        if (c.InWorld) return;
        c.InWorld = true;
        c.LiveSlot = LiveColliders.Count;
        LiveColliders.Add(c);
        QueueHome(c);
    }

    void QueueHome(Collider c)
    {
        if (c.PendingHome) return;
        c.PendingHome = true;
        pendingColliders.Add(c);
    }

    public void ColliderDisabled(Collider c)
    {
        if (!c.InWorld) return;
        c.InWorld = false;
        int slot = c.LiveSlot;
        if (slot >= 0 && slot < LiveColliders.Count && LiveColliders[slot] == c)
        {
            var last = LiveColliders[^1];
            LiveColliders[slot] = last;
            last.LiveSlot = slot;
            LiveColliders.RemoveAt(LiveColliders.Count - 1);
        }
        c.LiveSlot = -1;
        contacts.SetListeners(c, ListenerFlags.None);
        Unhome(c);
    }

    void Unhome(Collider c)
    {
        var b = c.Body;
        if (b == null) return;
        b.Colliders.Remove(c);
        c.Body = null;
        if (c.StaticHolder == b)
        {
            RemoveBody(b);
            c.StaticHolder = null;
            ForgetShapes(c);
        }
        else MarkDirty(b);
    }

    public void RigidbodyEnabled(Rigidbody rb)
    {
        if (rb.Body is { InWorld: true }) return;
        var body = rb.Body ?? new PhysicsBody { Object = rb.Object, Rigidbody = rb };
        rb.Body = body;
        var j = J.CreateRigidBody();
        body.J = j;
        body.InWorld = true;
        body.Transform = rb.Transform;
        body.Handle = j.Handle;
        body.Kinematic = rb.IsKinematic;
        body.Interpolate = rb.Interpolation != RigidbodyInterpolation.None;
        body.MaxAngularVelocity = rb.MaxAngularVelocity;
        body.Com = rb.HasCustomCom ? rb.CenterOfMassRaw : Vector3.Zero;
        rb.SetComRaw(body.Com);
        var pos = rb.Transform.Position;
        var rot = Rigidbody.SafeRotation(rb.Transform.Rotation);
        j.Position = pos + Vector3.Transform(body.Com, rot);
        j.Orientation = rot;
        var (v, w) = rb.StoredVelocities;
        j.Velocity = v;
        j.AngularVelocity = w;
        j.AffectedByGravity = rb.UseGravity;
        j.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        j.Tag = rb;
        rb.ApplyDamping();
        rb.PrevPosition = rb.StepPosition = rb.LastKinematicPosition = pos;
        rb.PrevRotation = rb.StepRotation = rb.LastKinematicRotation = rot;
        if (movingCount == moving.Length) Array.Resize(ref moving, moving.Length * 2);
        body.WriteSlot = movingCount;
        moving[movingCount++] = body;
        if (rb.IsKinematic) AddSlot(kinematics, rb, ref rb.KinematicSlot);
        if (rb.Interpolation != RigidbodyInterpolation.None) AddSlot(interpolated, rb, ref rb.InterpolationSlot);
        // The colliders below (down to the next rigidbody) move over to this body.
        scratchColliders.Clear();
        rb.Object.GetComponentsInChildren(scratchColliders);
        foreach (var c in scratchColliders) if (c.InWorld) QueueHome(c);
        MarkDirty(body);
    }
    readonly List<Collider> scratchColliders = [];

    public void RigidbodyDisabled(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null || !body.InWorld) return;
        rb.CaptureVelocities();
        foreach (var joint in Joints.ToArray()) joint.BodyLeaving(rb);
        foreach (var c in body.Colliders.ToArray())
        {
            c.Body = null;
            ForgetShapes(c);
            if (c.InWorld) QueueHome(c);
        }
        body.Colliders.Clear();
        RemoveBody(body);
        RemoveSlot(kinematics, ref rb.KinematicSlot);
        RemoveSlot(interpolated, ref rb.InterpolationSlot);
        rb.ClearForces();
        rb.Body = null;
    }

    void RemoveBody(PhysicsBody b)
    {
        if (!b.InWorld) return;
        b.InWorld = false;
        foreach (var s in b.Shapes) ShapeOwners.Remove(s.ShapeId);
        b.Shapes.Clear();
        if (b.WriteSlot >= 0)
        {
            var last = moving[--movingCount];
            moving[b.WriteSlot] = last;
            last.WriteSlot = b.WriteSlot;
            moving[movingCount] = null!;
            b.WriteSlot = -1;
        }
        J.Remove(b.J);
    }

    void ForgetShapes(Collider c)
    {
        foreach (var s in c.Shapes) ShapeOwners.Remove(s.ShapeId);
        c.Shapes.Clear();
    }

    public void KinematicChanged(Rigidbody rb)
    {
        if (rb.J is not { } j) return;
        j.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        rb.Body!.Kinematic = rb.IsKinematic;
        if (rb.IsKinematic)
        {
            rb.LastKinematicPosition = rb.Transform.Position;
            rb.LastKinematicRotation = rb.Transform.Rotation;
            AddSlot(kinematics, rb, ref rb.KinematicSlot);
        }
        else RemoveSlot(kinematics, ref rb.KinematicSlot);
        if (rb.Body != null) MarkDirty(rb.Body);
    }

    public void InterpolationChanged(Rigidbody rb)
    {
        if (rb.Body is not { InWorld: true }) return;
        rb.Body.Interpolate = rb.Interpolation != RigidbodyInterpolation.None;
        if (rb.Interpolation != RigidbodyInterpolation.None) AddSlot(interpolated, rb, ref rb.InterpolationSlot);
        else RemoveSlot(interpolated, ref rb.InterpolationSlot);
    }

    public void QueueForces(Rigidbody rb)
    {
        // A body leaving the world forgets its forces but keeps its place in the queue; queued again,
        // only its latest place counts (so that no body is ever worked on twice in one pass).
        rb.ForceSlot = forceQueue.Count;
        forceQueue.Add(rb);
    }

    public void QueueJoint(Joint j)
    {
        if (j.Pending || j.Connected) return;
        j.Pending = true;
        pendingJoints.Add(j);
    }

    static void AddSlot(List<Rigidbody> list, Rigidbody rb, ref int slot)
    {
        if (slot >= 0) return;
        slot = list.Count;
        list.Add(rb);
    }

    void RemoveSlot(List<Rigidbody> list, ref int slot)
    {
        if (slot < 0) return;
        var last = list[^1];
        list[slot] = last;
        if (ReferenceEquals(list, kinematics)) last.KinematicSlot = slot; else last.InterpolationSlot = slot;
        list.RemoveAt(list.Count - 1);
        slot = -1;
    }

    // ---- ignored pairs ----

    static long PairKey(Collider a, Collider b)
    {
        int x = Math.Min(a.Id, b.Id), y = Math.Max(a.Id, b.Id);
        return ((long)x << 32) | (uint)y;
    }

    public bool IsIgnored(Collider a, Collider b) => ignored.Contains(PairKey(a, b));

    public void SetIgnored(Collider a, Collider b, bool ignore)
    {
        if (a == b) return;
        long key = PairKey(a, b);
        if (ignore ? !ignored.Add(key) : !ignored.Remove(key)) return;
        int d = ignore ? 1 : -1;
        a.IgnoreCount += d;
        b.IgnoreCount += d;
        // Jitter2 keeps pairs it has already accepted; rebuilding the shapes makes it ask again.
        MarkDirty(a.Body);
        MarkDirty(b.Body);
    }

    public void ForgetIgnores(Collider c)
    {
        if (c.IgnoreCount == 0) return;
        ignored.RemoveWhere(k => (int)(k >> 32) == c.Id || (int)(uint)k == c.Id);
        c.IgnoreCount = 0;
    }

    void OnLayersChanged()
    {
        for (int i = 0; i < movingCount; i++) MarkDirty(moving[i]);
        foreach (var c in LiveColliders) MarkDirty(c.StaticHolder);
    }

    // ---- queued work ----

    /// <summary>Carries out queued registrations and shape rebuilds (main thread, outside the step).</summary>
    public void Sync()
    {
        if (pendingColliders.Count == 0 && dirty.Count == 0 && pendingJoints.Count == 0) return;
        if (!OnMainThread || JobSystem.WorldStepping) return;
        for (int i = 0; i < pendingColliders.Count; i++)
        {
            var c = pendingColliders[i];
            c.PendingHome = false;
            if (c.InWorld && !c.IsDestroyed) Home(c);
        }
        pendingColliders.Clear();
        for (int i = 0; i < dirty.Count; i++)
        {
            var b = dirty[i];
            b.Queued = false;
            if (b.InWorld && b.Dirty) Rebuild(b);
        }
        dirty.Clear();
        // Joints connect once both their bodies are in the world; the others wait.
        int keep = 0;
        for (int i = 0; i < pendingJoints.Count; i++)
        {
            var j = pendingJoints[i];
            if (j.IsDestroyed || j.Connected) { j.Pending = false; continue; }
            bool done;
            try { done = j.TryConnect(this); }
            catch (Exception ex)
            {
                // A joint Jitter2 refuses is dropped with one line, not retried every step.
                Log.Error(j.Name, $"{j.GetType().Name} could not connect: {ex.Message}");
                j.Disconnect();
                done = true;
            }
            if (!done) { j.Pending = true; pendingJoints[keep++] = j; }
        }
        pendingJoints.RemoveRange(keep, pendingJoints.Count - keep);
    }

    void Home(Collider c)
    {
        Rigidbody? rb = null;
        for (var t = c.Object.Transform; t != null; t = t.Parent)
        {
            var r = t.Object.GetComponent<Rigidbody>();
            if (r != null && r.IsActiveAndEnabled && r.Body is { InWorld: true }) { rb = r; break; }
        }
        PhysicsBody target;
        if (rb != null)
        {
            if (!c.CanBeDynamic)
            {
                Log.Warning(c.Name, $"{c.GetType().Name} cannot move with the rigidbody of {rb.Name}; it is left out");
                Unhome(c);
                return;
            }
            target = rb.Body!;
        }
        else
        {
            if (c.StaticHolder == null)
            {
                var holder = new PhysicsBody { Object = c.Object };
                holder.J = J.CreateRigidBody();
                holder.J.MotionType = MotionType.Static;
                holder.InWorld = true;
                c.StaticHolder = holder;
            }
            target = c.StaticHolder;
        }
        if (c.Body == target) { contacts.RefreshListeners(c); MarkDirty(target); return; }
        if (c.Body != null) Unhome(c);
        if (c.StaticHolder != null && c.StaticHolder != target)
        {
            RemoveBody(c.StaticHolder);
            c.StaticHolder = null;
        }
        c.Body = target;
        target.Colliders.Add(c);
        contacts.RefreshListeners(c);
        MarkDirty(target);
    }

    /// <summary>Bodies whose shapes were built again since the world started (each files its shapes afresh).</summary>
    public long Rebuilds;

    void Rebuild(PhysicsBody b)
    {
        Rebuilds++;
        b.Dirty = false;
        var j = b.J;
        var rb = b.Rigidbody;
        Vector3 bodyPos;
        Quaternion bodyRot;
        if (rb == null)
        {
            bodyPos = b.Object.Transform.Position;
            bodyRot = Rigidbody.SafeRotation(b.Object.Transform.Rotation);
            j.Position = bodyPos;
            j.Orientation = bodyRot;
        }
        else
        {
            bodyPos = rb.Position;
            bodyRot = rb.Rotation;
        }

        foreach (var s in b.Shapes) ShapeOwners.Remove(s.ShapeId);
        if (b.Shapes.Count > 0) j.ClearShapes(MassInertiaUpdateMode.Preserve);
        b.Shapes.Clear();

        var invRot = Quaternion.Conjugate(bodyRot);
        // Automatic centre of mass: the volume-weighted centre of the solid colliders.
        if (rb != null && !rb.HasCustomCom)
        {
            Vector3 sum = Vector3.Zero;
            float vol = 0;
            foreach (var c in b.Colliders)
            {
                if (!c.InWorld || c.IsTrigger) continue;
                LocalPose(c, b, bodyPos, invRot, out var p, out _, out var sc);
                float v = c.Volume(sc);
                sum += p * v;
                vol += v;
            }
            rb.SetAutoCom(vol > 1e-12f ? sum / vol : Vector3.Zero);
            b.Com = rb.CenterOfMassRaw;
        }
        else if (rb != null) b.Com = rb.CenterOfMassRaw;

        int group = rb?.CollisionGroup ?? 0, team = rb?.CollisionTeam ?? 0, member = rb?.CollisionTeamMember ?? 0;
        float friction = 0f, restitution = 0f;
        bool any = false;
        foreach (var c in b.Colliders)
        {
            foreach (var s in c.Shapes) ShapeOwners.Remove(s.ShapeId);
            c.Shapes.Clear();
            if (!c.InWorld) continue;
            c.Group = group;
            c.Team = team;
            c.TeamMember = member;
            c.CachedLayer = c.Object.Layer;
            LocalPose(c, b, bodyPos, invRot, out var p, out var r, out var sc);
            c.BuildShapes(p - b.Com, r, sc);
            foreach (var s in c.Shapes) { ShapeOwners[s.ShapeId] = c; b.Shapes.Add(s); }
            if (!c.IsTrigger)
            {
                friction = any ? MathF.Max(friction, c.Friction) : c.Friction;
                restitution = any ? MathF.Max(restitution, c.Bounciness) : c.Bounciness;
                any = true;
            }
        }
        if (b.Shapes.Count > 0) j.AddShapes(b.Shapes, MassInertiaUpdateMode.Preserve);
        if (rb != null) j.SetMassInertia(rb.Mass);
        if (any) { j.Friction = friction; j.Restitution = restitution; }
        triggers.Refresh(b);
    }

    /// <summary>A collider's pose and scale in its body's frame (the pivot's, unscaled).</summary>
    static void LocalPose(Collider c, PhysicsBody b, Vector3 bodyPos, Quaternion invBodyRot, out Vector3 pos, out Quaternion rot, out Vector3 scale)
    {
        var t = c.Object.Transform;
        scale = t.LossyScale;
        if (c.Object == b.Object)
        {
            pos = c.Center * scale;
            rot = Quaternion.Identity;
            return;
        }
        var world = t.TransformPoint(c.Center);
        pos = Vector3.Transform(world - bodyPos, invBodyRot);
        rot = Quaternion.Normalize(invBodyRot * t.Rotation);
    }

    // ---- the step ----

    public void BeginStep()
    {
        stepStart = Stopwatch.GetTimestamp();
        Sync();
        SectionTicks[0] += Stopwatch.GetTimestamp() - stepStart;
    }

    public void Simulate()
    {
        long simulateStart = Stopwatch.GetTimestamp();
        float dt = GameTime.FixedDelta;
        if (dt <= 0) return;
        if (drawPoseWritten) RestoreStepPoses();
        Sync();
        JobSystem.CompleteAll();
        ApplySettings();
        if (dt != lastDriveDt)
        {
            lastDriveDt = dt;
            foreach (var joint in Joints) joint.StepLengthChanged();
        }

        for (int i = 0; i < kinematics.Count; i++) FollowObject(kinematics[i], dt);
        ApplyQueuedForces();
        for (int i = 0; i < Wheels.Count; i++) Wheels[i].Simulate(dt);
        if (contacts.ListenerCount > 0)
            for (int i = 0; i < movingCount; i++) moving[i].Rigidbody!.PreStepVelocity = moving[i].J.Velocity;

        long t1 = Stopwatch.GetTimestamp();
        JobSystem.WorldStepping = true;
        try
        {
            J.Step(dt, Physics.MultiThreaded);
            if (J.DynamicTree.HashSetInfo.Item2 > Physics.PairsPerContactBeforePruning * Math.Max(256, ActiveContactCount))
                for (int k = 0; k < Physics.PairPruningPasses; k++) J.DynamicTree.Update(Physics.MultiThreaded, dt);
        }
        finally { JobSystem.WorldStepping = false; }
        long t2 = Stopwatch.GetTimestamp();
        WriteBack();
        long t3 = Stopwatch.GetTimestamp();
        for (int i = Breakable.Count - 1; i >= 0; i--)
            if (i < Breakable.Count) Breakable[i].AfterStep(dt);
        contacts.Process();
        triggers.Process();
        long t4 = Stopwatch.GetTimestamp();
        SectionTicks[1] += t1 - simulateStart;
        SectionTicks[2] += t2 - t1;
        SectionTicks[3] += t3 - t2;
        SectionTicks[4] += t4 - t3;
        LastStepTicks = t4 - stepStart;
    }

    /// <summary>
    /// Turns the queued forces into velocity changes. An army queues thousands a step (the up force,
    /// the walking push), each a few scattered loads, so many are spread over the pool; each touches
    /// only its own body. Waking a sleeping body does not, so with sleeping on they stay on this thread.
    /// </summary>
    void ApplyQueuedForces()
    {
        int n = forceQueue.Count;
        if (n < 512 || !Physics.MultiThreaded || Physics.SleepingEnabled)
        {
            for (int i = 0; i < n; i++) if (forceQueue[i].ForceSlot == i) ApplyForces(forceQueue[i]);
        }
        else
        {
            if (deferredForces.Length < n) deferredForces = new int[Math.Max(n, deferredForces.Length * 2)];
            deferredForceCount = 0;
            var job = new ApplyForcesJob { Queue = forceQueue, Deferred = deferredForces };
            JobSystem.ParallelFor(ref job, n, 128);
            // Bodies that sleep (left asleep when sleeping was switched off) are woken here, on this thread.
            for (int i = 0; i < deferredForceCount; i++) ApplyForces(forceQueue[deferredForces[i]]);
        }
        forceQueue.Clear();
    }

    int[] deferredForces = [];
    static int deferredForceCount;

    struct ApplyForcesJob : IJobParallelFor
    {
        public List<Rigidbody> Queue;
        public int[] Deferred;

        public readonly void Execute(int i)
        {
            var rb = Queue[i];
            if (rb.ForceSlot != i) return;
            if (rb.J is { IsActive: false }) { Deferred[Interlocked.Increment(ref deferredForceCount) - 1] = i; return; }
            ApplyForces(rb);
        }
    }

    static void ApplyForces(Rigidbody rb)
    {
        var j = rb.J;
        if (j == null || rb.IsKinematic) { rb.ClearForces(); return; }
        JVector dv = rb.PendingImpulse * (1f / rb.Mass) + rb.PendingVelocityChange;
        JVector angImp = rb.PendingAngularImpulse;
        JVector dw = JVector.Transform(angImp, j.InverseInertia) + (JVector)rb.PendingAngularVelocityChange;
        j.Velocity += dv;
        j.AngularVelocity += dw;
        if (!j.IsActive) j.SetActivationState(true);
        rb.ClearForces();
    }

    static void FollowObject(Rigidbody rb, float dt)
    {
        var j = rb.J;
        if (j == null) return;
        var t = rb.Transform;
        var pos = t.Position;
        var rot = Rigidbody.SafeRotation(t.Rotation);
        if (pos == rb.LastKinematicPosition && rot == rb.LastKinematicRotation)
        {
            j.Velocity = JVector.Zero;
            j.AngularVelocity = JVector.Zero;
            return;
        }
        // Move by velocity, so that the bodies it pushes feel it, and land on the object's pose.
        var com = rb.CenterOfMassRaw;
        Vector3 target = pos + Vector3.Transform(com, rot);
        j.Velocity = (target - (Vector3)j.Position) / dt;
        Quaternion cur = j.Orientation;
        var dq = Quaternion.Normalize(rot * Quaternion.Conjugate(cur));
        if (dq.W < 0) dq = -dq;
        float sinHalf = MathF.Sqrt(dq.X * dq.X + dq.Y * dq.Y + dq.Z * dq.Z);
        Vector3 w = Vector3.Zero;
        if (sinHalf > 1e-7f)
        {
            float angle = 2f * MathF.Atan2(sinHalf, dq.W);
            w = new Vector3(dq.X, dq.Y, dq.Z) / sinHalf * (angle / dt);
        }
        j.AngularVelocity = w;
        rb.LastKinematicPosition = pos;
        rb.LastKinematicRotation = rot;
    }

    /// <summary>
    /// Writes every moving body's pose to its object, in one flat pass. Root objects are written in
    /// parallel: a write touches only the object's own transform and marks its own subtree stale,
    /// and the subtrees of two roots never meet. Parented objects read their parent's pose, so they
    /// are written after, on the main thread.
    /// </summary>
    void WriteBack()
    {
        bool sleeping = Physics.SleepingEnabled;
        if (movingCount < 512 || !Physics.MultiThreaded)
        {
            for (int i = 0; i < movingCount; i++) Write(moving[i], sleeping);
            return;
        }
        if (deferred.Length < movingCount) deferred = new int[moving.Length];
        deferredCount = 0;
        var job = new WriteBackJob { Bodies = moving, Deferred = deferred, Sleeping = sleeping };
        JobSystem.ParallelFor(ref job, movingCount, 128);
        for (int i = 0; i < deferredCount; i++) Write(moving[deferred[i]], sleeping);
    }

    struct WriteBackJob : IJobParallelFor
    {
        public PhysicsBody[] Bodies;
        public int[] Deferred;
        public bool Sleeping;

        public readonly void Execute(int i)
        {
            var b = Bodies[i];
            var t = b.Transform;
            if (t.Parent != null) { Deferred[Interlocked.Increment(ref deferredCount) - 1] = i; return; }
            Write(b, Sleeping);
        }
    }

    static void Write(PhysicsBody b, bool sleeping)
    {
        if (b.Kinematic) return;
        ref var d = ref b.Handle.Data;
        if (sleeping && !d.IsActive) return;
        Vector3 w = d.AngularVelocity;
        float max = b.MaxAngularVelocity;
        float w2 = w.LengthSquared();
        if (w2 > max * max) d.AngularVelocity = w * (max / MathF.Sqrt(w2));
        Vector3 p = d.Position;
        Quaternion q = d.Orientation;
        var com = b.Com;
        if (com != Vector3.Zero) p -= Vector3.Transform(com, q);
        b.Transform.SetPositionAndRotation(p, q);
        if (b.Interpolate)
        {
            var rb = b.Rigidbody!;
            rb.PrevPosition = rb.StepPosition;
            rb.PrevRotation = rb.StepRotation;
            rb.StepPosition = p;
            rb.StepRotation = q;
        }
    }

    /// <summary>Before drawing: interpolating bodies' objects are put between their last two step poses.</summary>
    public void WriteDrawPoses()
    {
        if (interpolated.Count == 0) return;
        foreach (var rb in interpolated)
        {
            rb.GetDrawPose(out var p, out var q);
            rb.Transform.SetPositionAndRotation(p, q);
        }
        drawPoseWritten = true;
    }

    /// <summary>After drawing: the objects go back to the poses of the last step, which game code reads.</summary>
    public void RestoreStepPoses()
    {
        if (!drawPoseWritten) return;
        drawPoseWritten = false;
        foreach (var rb in interpolated) rb.Transform.SetPositionAndRotation(rb.StepPosition, rb.StepRotation);
    }

    // ---- look-ups ----

    public static Collider? ColliderOf(IDynamicTreeProxy? proxy) => proxy is IColliderShape s ? s.Collider : null;

    public int ActiveContactCount => J.RawData.ActiveContacts.Length;
}
