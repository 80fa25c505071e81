using Engine.Jobs;
using Engine.Physics;

namespace Game;

/// <summary>Which batch a ray test runs.</summary>
public enum RaycastCommandType
{
    /// <summary>The physics layer's own batched ray cast, asked for all the hits at once.</summary>
    NATIVE_BAD = 0,
    /// <summary>The multi-hit ray scheduler, one hit per command and pass.</summary>
    MULTIHIT = 1,
}

/// <summary>
/// Casts <see cref="MultihitCastTest.nrays"/> rays up from this object each frame through the chosen
/// batch and, with <see cref="MultihitCastTest.showFirstRay"/>, draws the first ray and its hits.
/// The rays test every layer but layer 2.
/// </summary>
public sealed class TestRaycastCommandMultihit : MultihitCastTest
{
    public RaycastCommandType type = RaycastCommandType.MULTIHIT;
    /// <summary>One command per ray, kept between frames.</summary>
    public RaycastCommand[] rayArray = [];

    protected override int TypeValue => (int)type;

    protected override bool ShowsChain => showFirstRay;

    public override void Initialize()
    {
        rayArray = new RaycastCommand[Math.Max(0, nrays)];
        results = new RaycastHit[Math.Max(0, nhits) * rayArray.Length];
        base.Initialize();
    }

    protected override void Cast()
    {
        var origin = Origin;
        var up = Direction;
        for (int r = 0; r < rayArray.Length; r++) rayArray[r] = new RaycastCommand(origin, up, distance, PrepareRaycastCommands.SceneMask);
        if (showFirstRay) ShowFirstRay(origin + up * distance);
        JobHandle handle = type == RaycastCommandType.MULTIHIT
            ? RaycastCommandMultihit.ScheduleBatch(rayArray, results, jobBatchSize, nhits, default, MinStep)
            : Physics.ScheduleRaycastBatch(rayArray, results, nhits, -1, jobBatchSize);
        handle.Complete();
    }
}
