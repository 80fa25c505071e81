using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Jobs;
using Engine.Logging;
using Engine.Timing;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>The step: forces in, Jitter2's step, poses written back, joint breaks, contacts and triggers.</summary>
internal sealed partial class PhysicsWorld
{
    float lastDriveDt = -1f;
    bool drawPoseWritten;

    /// <summary>Stopwatch ticks of the last whole step (from the step-begin system to the end of delivery).</summary>
    public long LastStepTicks;
    long stepStart;

    /// <summary>Stopwatch ticks spent per section since the world started, indexed by <see cref="StepSection"/>.</summary>
    public readonly long[] SectionTicks = new long[Enum.GetValues<StepSection>().Length];

    int[] deferred = new int[256];
    static int deferredCount;

    public void BeginStep()
    {
        stepStart = Stopwatch.GetTimestamp();
        Sync();
        SectionTicks[(int)StepSection.Begin] += Stopwatch.GetTimestamp() - stepStart;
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
        long beforeStep = t1;
        var recorder = Recorder;
        if (recorder != null)
        {
            recorder.BeforeStep(J);
            t1 = Stopwatch.GetTimestamp();
        }
        JobSystem.WorldStepping = true;
        try
        {
            J.Step(dt, Physics.MultiThreaded);
            if (J.DynamicTree.HashSetInfo.Item2 > Physics.PairsPerContactBeforePruning * Math.Max(256, ActiveContactCount))
                PrunePairs(dt);
        }
        finally { JobSystem.WorldStepping = false; }
        long t2 = Stopwatch.GetTimestamp();
        long afterStep = t2;
        if (recorder != null)
        {
            recorder.AfterStep(J);
            afterStep = Stopwatch.GetTimestamp();
        }
        WriteBack();
        long t3 = Stopwatch.GetTimestamp();
        // Last to first; a joint that breaks (or a joint its break handler takes away) leaves its slot
        // empty, so the rest are still checked once each, in the same order.
        Breakable.BeginWalk();
        try
        {
            for (int i = Breakable.End - 1; i >= 0; i--) Breakable[i]?.AfterStep(dt);
        }
        finally { Breakable.EndWalk(); }
        contacts.Process();
        triggers.Process();
        long t4 = Stopwatch.GetTimestamp();
        SectionTicks[(int)StepSection.BeforeStep] += beforeStep - simulateStart;
        SectionTicks[(int)StepSection.JitterStep] += t2 - t1;
        SectionTicks[(int)StepSection.WriteBack] += t3 - afterStep;
        SectionTicks[(int)StepSection.AfterStep] += t4 - t3;
        LastStepTicks = t4 - stepStart;
    }

    /// <summary>
    /// The extra passes over the tree's pair set (see <see cref="Physics.PairPruningPasses"/>). The
    /// first is the tree's whole update: it files the shapes the step moved, so that the casts
    /// between steps see them where they are. Nothing moves after it, so the passes after it only
    /// drop parted pairs, without boxing every shape again first (a crowd's boxes cost far more
    /// than the pruning). Where this Jitter2 has no pruning of its own to call, every pass is a
    /// whole update.
    /// </summary>
    void PrunePairs(float dt)
    {
        var tree = J.DynamicTree;
        for (int k = 0; k < Physics.PairPruningPasses; k++)
        {
            if (k == 0 || !pruneOnly) { tree.Update(Physics.MultiThreaded, dt); continue; }
            try { PruneInvalidPairs(tree); }
            catch (MissingMethodException)
            {
                pruneOnly = false;
                Log.Warning("Physics", "this Jitter2 cannot prune its tree's pairs alone; the extra passes update the whole tree");
                tree.Update(Physics.MultiThreaded, dt);
            }
        }
    }

    static bool pruneOnly = true;

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "PruneInvalidPairs")]
    static extern void PruneInvalidPairs(DynamicTree tree);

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
        var t = b.Transform;
        // A root object standing where its last write put it, whose body has not moved since, is not
        // written again (nothing would change).
        if (t.Parent != null || p != b.WrittenPosition || q != b.WrittenRotation
            || t.LocalPosition != b.WrittenLocalPosition || t.LocalRotation != b.WrittenLocalRotation)
        {
            t.SetPositionAndRotation(p, q);
            b.WrittenPosition = p;
            b.WrittenRotation = q;
            b.WrittenLocalPosition = t.LocalPosition;
            b.WrittenLocalRotation = t.LocalRotation;
        }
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
}
