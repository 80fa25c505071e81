using Engine.Jobs;
using Engine.Logging;
using Engine.Scene;
using Engine.Timing;

namespace Game.Jobs;

/// <summary>Something a tracked job owns and gives back when it is disposed.</summary>
public interface IJobDisposable
{
    void OnDispose();
}

/// <summary>One job tracked by <see cref="JobHelper"/>.</summary>
public sealed class JobExecution
{
    public JobHandle Handle;
    public Action<JobExecution>? OnJobComplete;
    public int FramesTaken = -1;
    public float Duration;
    public bool JobWorking = true;
    public bool CompleteInLateStep;
    public bool Disposed;
    public string JobTag = "";
    public IJobDisposable? Job;

    /// <summary>Waits for the job when it is still working and tells the owner; true when it was working.</summary>
    public bool Complete()
    {
        if (!JobWorking) return false;
        Handle.Complete();
        JobWorking = false;
        OnJobComplete?.Invoke(this);
        return true;
    }

    public void Dispose()
    {
        if (Disposed) return;
        Disposed = true;
        Job?.OnDispose();
    }
}

/// <summary>
/// A small tracker of scheduled jobs: counts their frames and time, completes them once done (or in
/// the late step when asked) and disposes them afterwards. The ragdoll batch does not use it.
/// </summary>
public sealed class JobHelper : Behaviour
{
    public static bool DebugLog;
    static JobHelper? instance;

    readonly List<JobExecution> scheduled = [];
    readonly List<JobExecution> completed = [];

    public static JobHelper GetInstance()
    {
        if (Component.IsAlive(instance)) return instance!;
        if (DebugLog) Log.Info("JobHelper", "JobHelper instance is null. Creating instance.");
        var holder = new SceneObject("JobHelper_Internal");
        SceneObject.DontDestroyOnLoad(holder);
        instance = holder.AddComponent<JobHelper>();
        return instance;
    }

    public IReadOnlyList<JobExecution> Scheduled => scheduled;
    public IReadOnlyList<JobExecution> Completed => completed;

    public JobExecution AddScheduledJob(IJobDisposable? job, JobHandle handle, Action<JobExecution>? onComplete, bool completeLate = false, string? tag = null)
    {
        var e = new JobExecution { Handle = handle, OnJobComplete = onComplete, CompleteInLateStep = completeLate, Job = job };
        e.JobTag = tag ?? e.GetHashCode().ToString(System.Globalization.CultureInfo.InvariantCulture);
        scheduled.Add(e);
        if (DebugLog) Log.Info("JobHelper", $"Job {e.JobTag} has been scheduled and waiting for completion.");
        return e;
    }

    protected override void OnFrame()
    {
        foreach (var e in scheduled)
        {
            e.FramesTaken++;
            e.Duration += GameTime.UnscaledDelta;
        }
        for (int i = completed.Count - 1; i >= 0; i--)
            if (completed[i].Disposed) completed.RemoveAt(i);
    }

    protected override void OnLateFrame()
    {
        for (int i = scheduled.Count - 1; i >= 0; i--)
        {
            var e = scheduled[i];
            if ((e.Handle.IsCompleted && e.JobWorking) || e.CompleteInLateStep)
            {
                e.Complete();
                scheduled.RemoveAt(i);
                completed.Add(e);
                if (DebugLog) Log.Info("JobHelper", $"Job {e.JobTag} has been completed. Removing it from scheduled jobs.");
            }
        }
    }

    public void ClearAndDisposeCompletedJobs()
    {
        foreach (var e in completed) e.Dispose();
        completed.Clear();
    }

    protected override void OnDestroyed()
    {
        foreach (var e in scheduled) { e.Complete(); e.Dispose(); }
        scheduled.Clear();
        ClearAndDisposeCompletedJobs();
        if (instance == this) instance = null;
    }
}
