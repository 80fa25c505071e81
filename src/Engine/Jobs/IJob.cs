namespace Engine.Jobs;

/// <summary>A single piece of work run once on the shared pool's calling thread.</summary>
public interface IJob
{
    /// <summary>Does the work.</summary>
    void Execute();
}
