using Engine.Hosting;
using Engine.Logging;

namespace Game;

/// <summary>
/// Work posted from other threads (the advertising SDKs' callbacks) to run on the main thread. The
/// pending list is guarded by a lock; once per frame it is swapped out and each task runs in its
/// own exception guard, in the order posted. The pump joins every host as it starts; a host that was
/// already running is joined by <see cref="EnsurePumped"/>, which the loader calls at start-up.
/// </summary>
public static class MainThreadDispatcher
{
    static readonly object gate = new();
    static List<Action> pending = [];
    static List<Action> working = [];
    static IDisposable? pump;

    static MainThreadDispatcher()
    {
        EngineHost.Started += Attach;
        EngineHost.ShuttingDown += ResetStatics;
    }

    /// <summary>
    /// Joins the running host's frame, once. Main thread only: the host's frame systems are not
    /// guarded, so an SDK thread must never be the one that joins.
    /// </summary>
    public static void EnsurePumped()
    {
        if (pump == null && EngineHost.IsRunning) Attach(EngineHost.Current);
    }

    static void Attach(EngineHost host)
    {
        pump?.Dispose();
        pump = host.AddSystem(HostPhase.FrameUpdate, Update);
    }

    /// <summary>Posts work to run on the main thread at the next frame; safe from any thread.</summary>
    public static void AddTask(Action task)
    {
        ArgumentNullException.ThrowIfNull(task);
        lock (gate) pending.Add(task);
    }

    /// <summary>Runs the work posted so far; work posted meanwhile waits for the next frame.</summary>
    internal static void Update()
    {
        lock (gate)
        {
            if (pending.Count == 0) return;
            (pending, working) = (working, pending);
        }
        try
        {
            foreach (var task in working)
            {
                try { task(); }
                catch (Exception ex) { Log.Error("MainThreadDispatcher", $"a posted task failed: {ex.Message}", ex); }
            }
        }
        finally { working.Clear(); }
    }

    /// <summary>Drops posted work that has not run (a new host starts with none).</summary>
    internal static void ResetStatics()
    {
        lock (gate) pending.Clear();
        pump?.Dispose();
        pump = null;
    }
}
