using System.Numerics;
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
        return JobSystem.Schedule(new RaycastJob { Commands = commands!, Results = results!, MaxHits = maxHits, At = QueryWorld.Now() }, n, minCommandsPerJob, dependsOn);
    }

    /// <summary>Casts every sphere of <paramref name="commands"/> in parallel; results laid out as for rays.</summary>
    public static void SpherecastBatch(SpherecastCommand[] commands, RaycastHit[] results, int maxHits = 1, int count = -1, int minCommandsPerJob = 32)
        => ScheduleSpherecastBatch(commands, results, maxHits, count, minCommandsPerJob).Complete();

    /// <summary>Schedules a sphere-cast batch.</summary>
    public static JobHandle ScheduleSpherecastBatch(SpherecastCommand[] commands, RaycastHit[] results, int maxHits = 1, int count = -1, int minCommandsPerJob = 32, JobHandle dependsOn = default)
    {
        int n = BatchCount(commands?.Length ?? 0, results?.Length ?? 0, ref maxHits, count, "sphere cast");
        var job = new SpherecastJob { Commands = commands!, Results = results!, MaxHits = maxHits, Run = Interlocked.Increment(ref sphereRuns), Count = n, At = QueryWorld.Now() };
        return JobSystem.Schedule(job, n, minCommandsPerJob, dependsOn);
    }

    /// <summary>
    /// Reads the pivot position (<see cref="Rigidbody.Position"/>) and the mass of the first
    /// <paramref name="count"/> bodies in one flat pass, spread over the shared pool when there are
    /// many: each read is a few scattered loads, and a whole army's worth one after the other is
    /// mostly waiting on memory. A null entry reads as zero position and zero mass. Main thread only,
    /// between steps (as every query).
    /// </summary>
    public static void ReadBodies(Rigidbody?[] bodies, int count, Vector3[] positions, float[] masses)
    {
        count = Math.Min(count, Math.Min(bodies.Length, Math.Min(positions.Length, masses.Length)));
        if (count <= 0) return;
        var job = new ReadBodiesJob { Bodies = bodies, Positions = positions, Masses = masses };
        if (count < 256 || !MultiThreaded) { for (int i = 0; i < count; i++) job.Execute(i); }
        else JobSystem.ParallelFor(ref job, count, 64);
        // Bodies outside the world answer from their object's transform, whose cached world pose is
        // filled on first read (shared with parents): those are read here, on this thread.
        for (int i = 0; i < count; i++)
            if (float.IsNaN(positions[i].X) && bodies[i] is { } rb) positions[i] = rb.Position;
    }

    /// <summary>
    /// Adds force i to body i for the first <paramref name="count"/> entries (as
    /// <see cref="Rigidbody.AddForce"/>; null entries are skipped; a body appears at most once),
    /// spread over the shared pool when there are many: an army's up forces and pushes are thousands
    /// of scattered bodies, each touched only by its own entry. The bodies then go into the world's
    /// force queue here, in entry order, as one <see cref="Rigidbody.AddForce"/> after the other
    /// would have put them. Main thread only, between steps.
    /// </summary>
    public static void AddForces(Rigidbody?[] bodies, Vector3[] forces, int count, ForceMode mode = ForceMode.Force)
    {
        count = Math.Min(count, Math.Min(bodies.Length, forces.Length));
        if (count <= 0) return;
        if (count < 256 || !MultiThreaded)
        {
            for (int i = 0; i < count; i++) bodies[i]?.AddForce(forces[i], mode);
            return;
        }
        if (forceQueued.Length < count) forceQueued = new bool[Math.Max(count, forceQueued.Length * 2)];
        var job = new AddForcesJob { Bodies = bodies, Forces = forces, Mode = mode, Queue = forceQueued };
        JobSystem.ParallelFor(ref job, count, 64);
        for (int i = 0; i < count; i++) if (forceQueued[i]) bodies[i]!.QueueAddedForces();
    }

    static bool[] forceQueued = [];

    struct AddForcesJob : IJobParallelFor
    {
        public Rigidbody?[] Bodies;
        public Vector3[] Forces;
        public ForceMode Mode;
        public bool[] Queue;

        public readonly void Execute(int i) => Queue[i] = Bodies[i] is { } rb && rb.AddForceUnqueued(Forces[i], Mode);
    }

    struct ReadBodiesJob : IJobParallelFor
    {
        public Rigidbody?[] Bodies;
        public Vector3[] Positions;
        public float[] Masses;

        public readonly void Execute(int i)
        {
            var rb = Bodies[i];
            if (rb == null) { Positions[i] = Vector3.Zero; Masses[i] = 0f; return; }
            Masses[i] = rb.Mass;
            Positions[i] = rb.TryReadPosition(out var p) ? p : new Vector3(float.NaN);
        }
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
        /// <summary>The world as it was when the batch was scheduled.</summary>
        public QueryWorld At;

        public readonly void Execute(int i)
        {
            ref var c = ref Commands[i];
            // One hit: the cast writes its slot whole, hit or miss.
            if (MaxHits == 1) { PhysicsQueries.Raycast(At, c.From, c.Direction, out Results[i], c.Distance, c.LayerMask, c.Triggers); return; }
            var slice = Results.AsSpan(i * MaxHits, MaxHits);
            slice.Clear();
            PhysicsQueries.RaycastAll(At, c.From, c.Direction, slice, c.Distance, c.LayerMask, c.Triggers);
        }
    }

    static int sphereRuns;

    struct SpherecastJob : IJobParallelFor
    {
        public SpherecastCommand[] Commands;
        public RaycastHit[] Results;
        public int MaxHits;
        public int Run;
        public int Count;
        /// <summary>The world as it was when the batch was scheduled.</summary>
        public QueryWorld At;

        // How many of the following commands a cast looks at to find the rest of its fan.
        const int FanLookAhead = 8;

        public readonly void Execute(int i)
        {
            ref var c = ref Commands[i];
            var slice = Results.AsSpan(i * MaxHits, MaxHits);
            slice.Clear();
            if (!(c.Radius > 0)) return;
            var sphere = Sphere(c.Origin, c.Radius);
            if (MaxHits == 1) PhysicsQueries.Cast(At, sphere, c.Direction, out slice[0], c.Distance, c.LayerMask, c.Triggers, null, c.IgnoreGroup);
            // Several casts from one origin (a look-ahead's fan) share one look-up of what is around it.
            else PhysicsQueries.SphereCastAllShared(At, Commands.AsSpan(i, Math.Min(FanLookAhead, Count - i)), slice, Run);
        }
    }
}
