using Engine.Logging;
using JThreadPool = Jitter2.Parallelization.ThreadPool;

namespace Engine.Jobs;

/// <summary>
/// The engine's jobs: parallel-fors over struct arrays and chains of dependent jobs, run on the
/// same worker pool as Jitter2's multi-threaded step, with one thread count for both. Jobs run on
/// the main thread's call (the main thread takes part) and never while the physics world steps.
/// </summary>
public static class JobSystem
{
    static JobNode? pendingHead, pendingTail;
    static int mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>True while the physics world steps; jobs refuse to run then.</summary>
    internal static bool WorldStepping;

    /// <summary>Threads used by jobs and by the physics step, the calling thread included.</summary>
    public static int ThreadCount
    {
        get => JThreadPool.Instance.ThreadCount;
        set
        {
            int n = Math.Clamp(value, 1, Math.Max(1, Environment.ProcessorCount * 2));
            if (n != value) Log.Warning("Jobs", $"thread count {value} is out of range, using {n}");
            if (JThreadPool.Instance.ThreadCount != n) JThreadPool.Instance.ChangeThreadCount(n);
        }
    }

    /// <summary>The pool's default thread count on this machine.</summary>
    public static int DefaultThreadCount => JThreadPool.ThreadCountSuggestion;

    /// <summary>
    /// Parks the pool's workers until the next job or physics step wakes them. After a run they stay
    /// awake, spinning, for the next; while the window draws there is none, and the spinning takes the
    /// cores a software rasteriser's threads would use.
    /// </summary>
    internal static void ParkWorkers()
    {
        if (JThreadPool.InstanceInitialized) JThreadPool.Instance.PauseWorkers();
    }

    /// <summary>True on the thread that runs the frame.</summary>
    public static bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    internal static void ResetForHost()
    {
        mainThreadId = Environment.CurrentManagedThreadId;
        // Work scheduled by a previous host is dropped, not run against a new world.
        for (var n = pendingHead; n != null;)
        {
            var next = n.NextPending;
            n.Recycle();
            n = next;
        }
        pendingHead = pendingTail = null;
        WorldStepping = false;
    }

    /// <summary>Runs <paramref name="job"/> over indices 0..length-1 now, in batches of <paramref name="batchSize"/>.</summary>
    public static void ParallelFor<T>(ref T job, int length, int batchSize = 32) where T : struct, IJobParallelFor
    {
        CheckCanRun();
        ParallelRunner<T>.Run(ref job, length, batchSize);
    }

    /// <summary>Schedules a parallel-for to run after <paramref name="dependsOn"/>; it runs when completed.</summary>
    public static JobHandle Schedule<T>(T job, int length, int batchSize = 32, JobHandle dependsOn = default) where T : struct, IJobParallelFor
    {
        var node = ParallelForNode<T>.Rent();
        node.Job = job;
        node.Length = length;
        node.BatchSize = batchSize;
        node.Dependency = dependsOn;
        return Enqueue(node);
    }

    /// <summary>Schedules a single job to run after <paramref name="dependsOn"/>.</summary>
    public static JobHandle Schedule<T>(T job, JobHandle dependsOn = default) where T : struct, IJob
    {
        var node = SingleJobNode<T>.Rent();
        node.Job = job;
        node.Dependency = dependsOn;
        return Enqueue(node);
    }

    /// <summary>Runs every scheduled job that has not run yet, in scheduling order.</summary>
    public static void CompleteAll()
    {
        while (pendingHead != null) Run(pendingHead);
    }

    /// <summary>Number of scheduled jobs that have not run yet.</summary>
    public static int PendingCount
    {
        get { int n = 0; for (var p = pendingHead; p != null; p = p.NextPending) n++; return n; }
    }

    static JobHandle Enqueue(JobNode node)
    {
        if (!IsMainThread) throw new InvalidOperationException("jobs are scheduled from the main thread only");
        node.NextPending = null;
        if (pendingTail == null) pendingHead = pendingTail = node;
        else { pendingTail.NextPending = node; pendingTail = node; }
        return new JobHandle(node);
    }

    internal static void Run(JobNode node)
    {
        CheckCanRun();
        // Dependencies first, so that a chain runs in its order.
        while (true)
        {
            var dep = node.Dependency.Node;
            if (dep == null) break;
            Run(dep);
        }
        Unlink(node);
        try { node.Execute(); }
        finally { node.Recycle(); }
    }

    static void Unlink(JobNode node)
    {
        JobNode? prev = null;
        for (var p = pendingHead; p != null; prev = p, p = p.NextPending)
        {
            if (p != node) continue;
            if (prev == null) pendingHead = p.NextPending; else prev.NextPending = p.NextPending;
            if (pendingTail == p) pendingTail = prev;
            return;
        }
    }

    static void CheckCanRun()
    {
        if (WorldStepping) throw new InvalidOperationException("jobs cannot run while the physics world steps");
        if (!IsMainThread) throw new InvalidOperationException("jobs are run from the main thread only");
    }
}
