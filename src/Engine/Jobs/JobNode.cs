namespace Engine.Jobs;

/// <summary>One scheduled job waiting to run. Nodes are pooled per job type; a version guards stale handles.</summary>
internal abstract class JobNode
{
    public int Version;
    public JobHandle Dependency;
    public JobNode? NextPending;

    /// <summary>Runs the job itself (its dependency has already run).</summary>
    public abstract void Execute();

    /// <summary>Returns the node to its pool; handles to it now read as completed.</summary>
    public abstract void Recycle();
}

internal sealed class ParallelForNode<T> : JobNode where T : struct, IJobParallelFor
{
    static readonly Stack<ParallelForNode<T>> Pool = new();
    public T Job;
    public int Length, BatchSize;

    public static ParallelForNode<T> Rent() => Pool.Count > 0 ? Pool.Pop() : new ParallelForNode<T>();

    public override void Execute() => ParallelRunner<T>.Run(ref Job, Length, BatchSize);

    public override void Recycle()
    {
        Version++;
        Job = default;
        Dependency = default;
        NextPending = null;
        Pool.Push(this);
    }
}

internal sealed class SingleJobNode<T> : JobNode where T : struct, IJob
{
    static readonly Stack<SingleJobNode<T>> Pool = new();
    public T Job;

    public static SingleJobNode<T> Rent() => Pool.Count > 0 ? Pool.Pop() : new SingleJobNode<T>();

    public override void Execute() => Job.Execute();

    public override void Recycle()
    {
        Version++;
        Job = default;
        Dependency = default;
        NextPending = null;
        Pool.Push(this);
    }
}
