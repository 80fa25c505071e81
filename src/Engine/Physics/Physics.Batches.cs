using Engine.Jobs;
using Engine.Logging;

namespace Engine.Physics;

public static partial class Physics
{
    /// <summary>
    /// Casts every ray of <paramref name="commands"/> (the first <paramref name="count"/>, all when
    /// negative) in parallel on the shared pool and waits. Command i's hits go to results
    /// [i·maxHits, (i+1)·maxHits), nearest first; unused slots are empty (collider null, id 0).
    /// </summary>
    public static void RaycastBatch(RaycastCommand[] commands, RaycastHit[] results, int maxHits = 1, int count = -1, int minCommandsPerJob = 32)
        => ScheduleRaycastBatch(commands, results, maxHits, count, minCommandsPerJob).Complete();

    /// <summary>Schedules a ray batch (see <see cref="RaycastBatch"/>); it runs when the handle is completed.</summary>
    public static JobHandle ScheduleRaycastBatch(RaycastCommand[] commands, RaycastHit[] results, int maxHits = 1, int count = -1, int minCommandsPerJob = 32, JobHandle dependsOn = default)
    {
        int n = BatchCount(commands?.Length ?? 0, results?.Length ?? 0, ref maxHits, count, "ray");
        PhysicsWorld.Current?.Sync();
        return JobSystem.Schedule(new RaycastJob { Commands = commands!, Results = results!, MaxHits = maxHits }, n, minCommandsPerJob, dependsOn);
    }

    /// <summary>Casts every sphere of <paramref name="commands"/> in parallel; results laid out as for rays.</summary>
    public static void SpherecastBatch(SpherecastCommand[] commands, RaycastHit[] results, int maxHits = 1, int count = -1, int minCommandsPerJob = 32)
        => ScheduleSpherecastBatch(commands, results, maxHits, count, minCommandsPerJob).Complete();

    /// <summary>Schedules a sphere-cast batch.</summary>
    public static JobHandle ScheduleSpherecastBatch(SpherecastCommand[] commands, RaycastHit[] results, int maxHits = 1, int count = -1, int minCommandsPerJob = 32, JobHandle dependsOn = default)
    {
        int n = BatchCount(commands?.Length ?? 0, results?.Length ?? 0, ref maxHits, count, "sphere cast");
        PhysicsWorld.Current?.Sync();
        return JobSystem.Schedule(new SpherecastJob { Commands = commands!, Results = results!, MaxHits = maxHits }, n, minCommandsPerJob, dependsOn);
    }

    static int BatchCount(int commands, int results, ref int maxHits, int count, string what)
    {
        if (maxHits < 1) { Log.Warning("Physics", $"{what} batch asked for {maxHits} hits per command; using 1"); maxHits = 1; }
        int n = count < 0 ? commands : Math.Min(count, commands);
        if (n * maxHits > results)
        {
            int fit = results / maxHits;
            Log.Error("Physics", $"{what} batch: {n} commands × {maxHits} hits need {n * maxHits} result slots, the buffer has {results}; casting only {fit}");
            n = fit;
        }
        return n;
    }

    struct RaycastJob : IJobParallelFor
    {
        public RaycastCommand[] Commands;
        public RaycastHit[] Results;
        public int MaxHits;

        public readonly void Execute(int i)
        {
            ref var c = ref Commands[i];
            var slice = Results.AsSpan(i * MaxHits, MaxHits);
            slice.Clear();
            if (MaxHits == 1) PhysicsQueries.Raycast(c.From, c.Direction, out slice[0], c.Distance, c.LayerMask, c.Triggers);
            else PhysicsQueries.RaycastAll(c.From, c.Direction, slice, c.Distance, c.LayerMask, c.Triggers);
        }
    }

    struct SpherecastJob : IJobParallelFor
    {
        public SpherecastCommand[] Commands;
        public RaycastHit[] Results;
        public int MaxHits;

        public readonly void Execute(int i)
        {
            ref var c = ref Commands[i];
            var slice = Results.AsSpan(i * MaxHits, MaxHits);
            slice.Clear();
            if (!(c.Radius > 0)) return;
            if (MaxHits == 1) SphereCast(c.Origin, c.Radius, c.Direction, out slice[0], c.Distance, c.LayerMask, c.Triggers);
            else SphereCastAll(c.Origin, c.Radius, c.Direction, slice, c.Distance, c.LayerMask, c.Triggers);
        }
    }
}
