namespace Engine.Physics;

/// <summary>
/// Watches the world at the Jitter2 boundary: called right before each of Jitter2's steps (after
/// everything the engine and the game write into it) and right after it (before the poses are
/// written back). The benchmarks use it to record what our code changes between two steps.
/// </summary>
internal interface IStepRecorder
{
    /// <summary>Just before Jitter2 steps the world.</summary>
    void BeforeStep(Jitter2.World world);

    /// <summary>Just after Jitter2 has stepped the world (and the tree's extra passes ran).</summary>
    void AfterStep(Jitter2.World world);
}

internal sealed partial class PhysicsWorld
{
    /// <summary>
    /// The recorder called around each Jitter2 step, or null (the step then only tests the field).
    /// Its time is in none of the <see cref="SectionTicks"/>.
    /// </summary>
    public IStepRecorder? Recorder;
}
