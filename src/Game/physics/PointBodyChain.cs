using System.Numerics;
using Engine.Jobs;
using Engine.Physics;
using Engine.Scene;
using Engine.Timing;

namespace Game.Jobs;

/// <summary>
/// A fountain of point bodies and the chain that steps it: gravity → ray preparation → one batched
/// ray cast per body → integration → collision response → draw matrices, then the search for bodies
/// that have rested long enough, which are thrown out again from the emitter. Every body is an entry
/// of flat arrays made once with the fountain (the rays and their hits too); a frame allocates
/// nothing. <see cref="SimpleJobifiedPhysics"/> and <see cref="ExampleJobs"/> each own one.
/// </summary>
public sealed class PointBodyChain
{
    /// <summary>Indices per batch of every job of the chain, and of the ray batch.</summary>
    public const int BatchSize = 32;

    /// <summary>Lowest and highest speed of a thrown body (units per second).</summary>
    public const float MinThrowSpeed = 2f, MaxThrowSpeed = 10f;

    /// <summary>How strongly a throw leans toward the fountain's direction against the random part.</summary>
    public const float ThrowBias = 1.3f;

    public Vector3[] velocities = [];
    public Vector3[] positions = [];
    /// <summary>Row-vector draw matrices, written by the chain; what the instanced draw reads.</summary>
    public Matrix4x4[] renderMatrices = [];
    /// <summary>0 while a body moves; the frames it has rested once it stopped.</summary>
    public int[] sleepingTimer = [];
    /// <summary>Bodies to throw out again, filled by the workers.</summary>
    public ParallelQueue<int> asleep = new(0);
    public Vector3 gravity;
    public int objectCount;

    RaycastCommand[] raycastCommands = [];
    RaycastHit[] raycastHits = [];

    /// <summary>The rays test every layer instead of all but layer 2.</summary>
    public bool EveryLayer;
    /// <summary>A body that hits is put a little above the hit point instead of on it.</summary>
    public bool RestAboveHit;

    /// <summary>True between <see cref="Create"/> and <see cref="Release"/>.</summary>
    public bool IsCreated { get; private set; }

    /// <summary>Makes the arrays for <paramref name="count"/> bodies, all at rest at the origin (cleared), and sets gravity.</summary>
    public void Create(int count)
    {
        count = Math.Max(0, count);
        objectCount = count;
        gravity = new Vector3(0, -9f, 0);
        velocities = new Vector3[count];
        positions = new Vector3[count];
        renderMatrices = new Matrix4x4[count];
        sleepingTimer = new int[count];
        asleep = new ParallelQueue<int>(count);
        raycastCommands = new RaycastCommand[count];
        raycastHits = new RaycastHit[count];
        IsCreated = true;
    }

    /// <summary>Lets go of the arrays; the fountain does nothing until it is created again.</summary>
    public void Release()
    {
        velocities = positions = [];
        renderMatrices = [];
        sleepingTimer = [];
        asleep = new ParallelQueue<int>(0);
        raycastCommands = [];
        raycastHits = [];
        objectCount = 0;
        IsCreated = false;
    }

    /// <summary>Throws every body out from <paramref name="emitter"/>, in index order.</summary>
    public void RespawnAll(Vector3 emitter, Vector3 direction)
    {
        for (int i = 0; i < objectCount; i++) RespawnObject(i, emitter, direction);
    }

    /// <summary>
    /// Throws body <paramref name="i"/> from <paramref name="emitter"/>: a random direction on the
    /// unit sphere plus <see cref="ThrowBias"/> × <paramref name="direction"/>, at a random speed of
    /// 2 to 10; draws two numbers from the game's random source (the sphere, then the speed).
    /// </summary>
    public void RespawnObject(int i, Vector3 emitter, Vector3 direction)
    {
        var random = GameRandom.OnUnitSphere;
        velocities[i] = MathX.SafeNormalize(random + direction * ThrowBias) * GameRandom.Range(MinThrowSpeed, MaxThrowSpeed);
        positions[i] = emitter;
        sleepingTimer[i] = 0;
        renderMatrices[i] = Matrix4x4.Identity;
    }

    /// <summary>
    /// One frame of <paramref name="dt"/> seconds on the worker threads: the chain of jobs, then the
    /// rested bodies thrown again, in ascending index order so that a run draws the same random
    /// numbers for the same bodies whatever order the workers queued them in.
    /// </summary>
    public void Step(float dt, Vector3 emitter, Vector3 direction)
    {
        if (!IsCreated) return;
        int n = objectCount;
        var gravityStep = JobSystem.Schedule(new GravityJob { DeltaTime = dt, Gravity = gravity, Velocities = velocities, Sleeping = sleepingTimer }, n, BatchSize);
        var prepare = JobSystem.Schedule(Prepare(dt), n, BatchSize, gravityStep);
        var cast = Physics.ScheduleRaycastBatch(raycastCommands, raycastHits, 1, n, BatchSize, prepare);
        var integrate = JobSystem.Schedule(Integrate(dt), n, BatchSize, cast);
        var response = JobSystem.Schedule(Response(), n, BatchSize, integrate);
        var draw = JobSystem.Schedule(new CalculateDrawMatricies { positions = positions, renderMatrices = renderMatrices }, n, BatchSize, response);
        draw.Complete();
        asleep.Clear();
        JobSystem.Schedule(new FindSleepingObjects { SleepQueue = asleep.AsParallelWriter(), Sleeping = sleepingTimer }, n, BatchSize, draw).Complete();
        RespawnQueued(emitter, direction);
    }

    /// <summary>
    /// The same frame on this thread, one body after the other, each through the six steps with its
    /// own ray cast of the physics layer: the reference the chain must match, body for body.
    /// </summary>
    public void StepInOneLoop(float dt, Vector3 emitter, Vector3 direction)
    {
        if (!IsCreated) return;
        var gravityStep = new GravityJob { DeltaTime = dt, Gravity = gravity, Velocities = velocities, Sleeping = sleepingTimer };
        var prepare = Prepare(dt);
        var integrate = Integrate(dt);
        var response = Response();
        var draw = new CalculateDrawMatricies { positions = positions, renderMatrices = renderMatrices };
        asleep.Clear();
        var find = new FindSleepingObjects { SleepQueue = asleep.AsParallelWriter(), Sleeping = sleepingTimer };
        for (int i = 0; i < objectCount; i++)
        {
            gravityStep.Execute(i);
            prepare.Execute(i);
            ref readonly var c = ref raycastCommands[i];
            Physics.Raycast(c.From, c.Direction, out raycastHits[i], c.Distance, c.LayerMask, c.Triggers);
            integrate.Execute(i);
            response.Execute(i);
            draw.Execute(i);
            find.Execute(i);
        }
        RespawnQueued(emitter, direction);
    }

    void RespawnQueued(Vector3 emitter, Vector3 direction)
    {
        asleep.Pending.Sort();
        while (asleep.TryDequeue(out int i)) RespawnObject(i, emitter, direction);
    }

    PrepareRaycastCommands Prepare(float dt) =>
        new() { DeltaTime = dt, Raycasts = raycastCommands, Velocities = velocities, Positions = positions, EveryLayer = EveryLayer };

    IntegratePhysics Integrate(float dt) =>
        new() { DeltaTime = dt, Velocities = velocities, Hits = raycastHits, Sleeping = sleepingTimer, Positions = positions, RestAboveHit = RestAboveHit };

    CalculateCollisionResponse Response() => new() { Hits = raycastHits, Velocities = velocities, Sleeping = sleepingTimer };
}
