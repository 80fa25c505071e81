using System.Numerics;
using Engine.Jobs;
using Engine.Physics;

namespace Game;

/// <summary>Which batch a sphere-cast test runs.</summary>
public enum SpherecastCommandType
{
    /// <summary>The physics layer's own batched sphere cast, asked for all the hits at once.</summary>
    NATIVE_BAD = 0,
    /// <summary>The multi-hit sphere scheduler.</summary>
    MULTIHIT = 1,
}

/// <summary>
/// Casts <see cref="MultihitCastTest.nrays"/> spheres up from this object each frame through the
/// chosen batch, on <see cref="layerMask"/>, and draws the first cast's hits. Its command and hit
/// arrays are made for each frame.
/// </summary>
public sealed class TestSpherecastCommandMultihit : MultihitCastTest
{
    public SpherecastCommandType type = SpherecastCommandType.MULTIHIT;
    /// <summary>Sphere radius (metres).</summary>
    public float radius = 0.5f;
    /// <summary>Layers the spheres hit: layers 0 and 2.</summary>
    public int layerMask = 5;
    /// <summary>This frame's commands.</summary>
    public SpherecastCommand[] rayArray = [];

    protected override int TypeValue => (int)type;

    protected override bool ShowsChain => true;

    protected override void Cast()
    {
        rayArray = new SpherecastCommand[nrays];
        results = new RaycastHit[nhits * nrays];
        var prepare = JobSystem.Schedule(new PrepareSpherecastCommands
        {
            Raycasts = rayArray, position = Origin, radius = radius, dir = Direction, distance = distance, layerMask = layerMask,
        }, nrays, 32);
        JobHandle handle = type == SpherecastCommandType.MULTIHIT
            ? SpherecastCommandMultihit.ScheduleBatch(rayArray, results, jobBatchSize, nhits, prepare, MinStep)
            : Physics.ScheduleSpherecastBatch(rayArray, results, nhits, -1, jobBatchSize, prepare);
        handle.Complete();
    }

    /// <summary>The same sphere cast for every index.</summary>
    public struct PrepareSpherecastCommands : IJobParallelFor
    {
        public SpherecastCommand[] Raycasts;
        public Vector3 position;
        public float radius;
        public Vector3 dir;
        public float distance;
        public int layerMask;

        public readonly void Execute(int i) => Raycasts[i] = new SpherecastCommand(position, radius, dir, distance, layerMask);
    }
}
