using System.Numerics;
using Engine.Hosting;

namespace Game.Jobs;

/// <summary>The job manager of the batched ragdoll physics. The batches come with the ragdoll work; until then no cast task is queued.</summary>
public sealed class JobsManager
{
    static JobsManager? instance;

    static JobsManager() => EngineHost.ShuttingDown += ResetStatics;

    public static JobsManager Instance => instance ??= new JobsManager();

    /// <summary>Queues three sphere casts; −1 (no task) until the batches are built.</summary>
    public int AddSpherecastTask(int layerMask, int casts, Action<object> callback, Vector3 origin, float radius, Vector3 direction, float distance, Vector3 targetOffset)
    {
        NotBuilt.Once("JobsManager.AddSpherecastTask (batched sphere casts)");
        return -1;
    }

    public void ClearTasks() => NotBuilt.Once("JobsManager.ClearTasks (batched ragdoll physics)");

    internal static void ResetStatics() => instance = null;
}
