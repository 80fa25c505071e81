namespace Engine.Jobs;

/// <summary>
/// Work over the elements of struct arrays: <see cref="Execute"/> runs once per index, on several
/// threads at once. The job struct is shared by the workers, so it should only read its own fields
/// and write to the array slots of its own index.
/// </summary>
public interface IJobParallelFor
{
    /// <summary>Processes one element.</summary>
    void Execute(int index);
}
