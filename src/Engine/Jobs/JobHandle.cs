namespace Engine.Jobs;

/// <summary>
/// A scheduled job and everything it depends on. <see cref="Complete"/> runs whatever has not run
/// yet (dependencies first) and returns when all of it is done.
/// </summary>
public readonly struct JobHandle
{
    readonly JobNode? node;
    readonly int version;

    internal JobHandle(JobNode node)
    {
        this.node = node;
        version = node.Version;
    }

    /// <summary>A handle that is already complete (depending on it waits for nothing).</summary>
    public static JobHandle Completed => default;

    internal JobNode? Node => node != null && node.Version == version ? node : null;

    /// <summary>True once the job and its dependencies have run.</summary>
    public bool IsCompleted => Node == null;

    /// <summary>Runs the job and its dependencies now if they have not run yet.</summary>
    public void Complete()
    {
        var n = Node;
        if (n != null) JobSystem.Run(n);
    }
}
