using Engine.Jobs;
using Engine.Physics;

namespace Game;

/// <summary>
/// Sphere casts with up to <c>maxHits</c> hits per command, nearest first. The physics layer answers
/// each command with one all-hits query; the hits read as a pass-by-pass re-cast would give them
/// (the first at its distance from the start, every later one <c>minStep</c> further).
/// </summary>
public static class SpherecastCommandMultihit
{
    public static JobHandle ScheduleBatch(SpherecastCommand[] commands, RaycastHit[] results, int minCommandsPerJob, int maxHits, JobHandle dependsOn, float minStep, int count = -1)
    {
        int n = MultihitChecks.Count(commands.Length, count, results.Length, maxHits, minStep);
        if (maxHits == 1) return Physics.ScheduleSpherecastBatch(commands, results, 1, n, minCommandsPerJob, dependsOn);
        var cast = Physics.ScheduleSpherecastBatch(commands, results, maxHits, n, minCommandsPerJob, dependsOn);
        var gather = JobSystem.Schedule(new MultihitChecks.GatherHits { finalResults = results, maxHits = maxHits, minStep = minStep }, n, minCommandsPerJob, cast);
        gather.Complete();
        return gather;
    }
}

/// <summary>Ray casts with up to <c>maxHits</c> hits per command; as <see cref="SpherecastCommandMultihit"/>.</summary>
public static class RaycastCommandMultihit
{
    public static JobHandle ScheduleBatch(RaycastCommand[] commands, RaycastHit[] results, int minCommandsPerJob, int maxHits, JobHandle dependsOn, float minStep, int count = -1)
    {
        int n = MultihitChecks.Count(commands.Length, count, results.Length, maxHits, minStep);
        if (maxHits == 1) return Physics.ScheduleRaycastBatch(commands, results, 1, n, minCommandsPerJob, dependsOn);
        var cast = Physics.ScheduleRaycastBatch(commands, results, maxHits, n, minCommandsPerJob, dependsOn);
        var gather = JobSystem.Schedule(new MultihitChecks.GatherHits { finalResults = results, maxHits = maxHits, minStep = minStep }, n, minCommandsPerJob, cast);
        gather.Complete();
        return gather;
    }
}

internal static class MultihitChecks
{
    internal static int Count(int commands, int count, int results, int maxHits, float minStep)
    {
        int n = count < 0 ? commands : Math.Min(count, commands);
        if (maxHits <= 0) throw new ArgumentException("maxHits should be greater than zero");
        if (results < maxHits * n) throw new ArgumentException("Results array length does not match maxHits count");
        if (minStep < 0) throw new ArgumentException("minStep should be more or equal to zero");
        return n;
    }

    /// <summary>Every hit after a command's first reads one <c>minStep</c> further, as the re-cast passes count it.</summary>
    internal struct GatherHits : IJobParallelFor
    {
        public RaycastHit[] finalResults;
        public int maxHits;
        public float minStep;

        public readonly void Execute(int i)
        {
            var hits = finalResults.AsSpan(i * maxHits, maxHits);
            for (int k = 1; k < hits.Length; k++)
            {
                if (hits[k].Collider == null) break;
                hits[k].Distance += minStep;
            }
        }
    }
}

/// <summary>The batch manager's ground casts, answered by the physics layer's batched rays.</summary>
internal sealed class PhysicsGroundRays : IGroundRayBatch
{
    public static readonly PhysicsGroundRays Shared = new();

    /// <summary>Puts the physics layer behind the batch manager's ground casts (unless something else already is).</summary>
    public static void Install() => BatchBehaviourManager.GroundRays ??= Shared;

    RaycastCommand[] commands = [];
    RaycastHit[] hits = [];

    public void Cast(ReadOnlySpan<GroundRay> rays, Span<bool> results, int raysPerJob)
    {
        int n = rays.Length;
        if (commands.Length < n)
        {
            commands = new RaycastCommand[Math.Max(n, commands.Length * 2)];
            hits = new RaycastHit[commands.Length];
        }
        for (int i = 0; i < n; i++)
        {
            ref readonly var r = ref rays[i];
            commands[i] = new RaycastCommand(r.Origin, r.Direction, r.Length, r.LayerMask) { Triggers = QueryTriggerInteraction.Ignore };
        }
        Physics.RaycastBatch(commands, hits, 1, n, raysPerJob);
        for (int i = 0; i < n; i++) results[i] = hits[i].Collider != null;
    }
}
