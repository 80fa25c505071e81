/*
 * Checks how batched behaviours are registered, stepped and removed by the shared manager, and how
 * the manager's ground casts set the animator flags. Small behaviours register on enabling,
 * unregister on disabling and write their steps into one static list, which the tests clear and
 * then read. A fresh host and an empty list are set up per test. Tests that step run a first frame
 * before measuring, so that pending registrations have been taken in, and then advance by physics
 * steps, not by frames.
 */
using System.Numerics;
using Engine.Scene;
using Engine.Timing;
using Game;
using Tests.Support;
using Xunit;

namespace Tests.Core;

/// <summary>A batched kind that writes its steps into a shared list.</summary>
public class Stepper : BatchBehaviour
{
    /// <summary>
    /// Shared by all steppers so that the order between different types shows. Being static, it
    /// outlives a test and is replaced in the test class's constructor.
    /// </summary>
    public static List<string> Seen = [];
    public string Id = "s";
    /// <summary>
    /// Runs in the middle of the manager's walk, which lets a test change registrations at that
    /// point.
    /// </summary>
    public Action? DuringStep;

    protected internal override void OnEnabled() => RegisterBatch<Stepper>();
    protected internal override void OnDisabled() => UnregisterBatch<Stepper>();

    public override void OnFixedUpdate()
    {
        Seen.Add("step " + Id);
        DuringStep?.Invoke();
    }

    public override void OnLateUpdate() => Seen.Add("late " + Id);
}

/// <summary>A second batched kind, registered under its own type.</summary>
public sealed class OtherStepper : Stepper
{
    /// <summary>
    /// Both overrides are needed: the inherited ones would put this behaviour into the Stepper
    /// batch.
    /// </summary>
    protected internal override void OnEnabled() => RegisterBatch<OtherStepper>();
    protected internal override void OnDisabled() => UnregisterBatch<OtherStepper>();
}

/// <summary>A batched kind that counts how often it is forced out and leaves its registry when it is.</summary>
public sealed class Despawnable : BatchBehaviour
{
    public int Forced;
    protected internal override void OnEnabled() => BatchPool<Despawnable>.Register(this);
    protected internal override void OnDisabled() => BatchPool<Despawnable>.Unregister(this);
    public override void ForceDespawn()
    {
        Forced++;
        // Switching the object off calls OnDisabled, which unregisters this behaviour while the
        // pool's Clear is still at work.
        Object.SetActive(false);
    }
}

[Collection("Engine")]
public sealed class BatchBehaviourTests : IDisposable
{
    readonly TestHost host = new();

    public BatchBehaviourTests() => Stepper.Seen = [];

    public void Dispose()
    {
        // The caster is static and would otherwise carry over into the next test.
        BatchBehaviourManager.GroundRays = null;
        host.Dispose();
    }

    static T Make<T>(string id) where T : Stepper, new()
    {
        var s = new SceneObject(id).AddComponent<T>();
        // Registration has already happened inside AddComponent. The id may come later, because it
        // is only read when a step is written down.
        s.Id = id;
        return s;
    }

    /// <summary>Runs frames until the given number of physics steps has run (1/60 s frames, 0.02 s steps).</summary>
    void Steps(int n)
    {
        // Frames are shorter than steps, so some frames run no step and none runs two. The loop
        // therefore stops exactly at the target; three steps take about four frames.
        long target = GameTime.StepCount + n;
        while (GameTime.StepCount < target) host.Host.RunFrame();
    }

    /// <summary>
    /// Whole entries are compared, so an id that begins like another is not counted with it.
    /// </summary>
    int StepsOf(string id) => Stepper.Seen.Count(s => s == "step " + id);

    [Fact]
    public void TypesAreSteppedInTheOrderTheyFirstRegistered()
    {
        var other = Make<OtherStepper>("other");
        var a = Make<Stepper>("a");
        host.RunFrames(1); // the manager's first frame
        Stepper.Seen.Clear();
        Steps(1);
        Assert.Equal(["step other", "step a"], Stepper.Seen.Where(s => s.StartsWith("step", StringComparison.Ordinal)));
        // The index follows the order of first registration, so the derived type comes before its
        // base here.
        Assert.Equal(0, other.BatchIndex);
        Assert.Equal(1, a.BatchIndex);
    }

    [Fact]
    public void ChangesDuringAStepLandAfterIt()
    {
        var a = Make<Stepper>("a");
        var b = Make<Stepper>("b");
        host.RunFrames(1);
        Stepper? late = null;
        a.DuringStep = () =>
        {
            // The action clears itself first, so the changes are made in one step only.
            a.DuringStep = null;
            b.Enabled = false;                   // still stepped in this walk
            late = Make<Stepper>("late");        // first stepped in the next step
        };
        Stepper.Seen.Clear();
        Steps(1);
        Assert.Equal(1, StepsOf("b"));
        Assert.Equal(0, StepsOf("late"));
        Stepper.Seen.Clear();
        Steps(1);
        Assert.Equal(0, StepsOf("b"));
        Assert.Equal(1, StepsOf("late"));
        Assert.NotNull(late);
    }

    [Fact]
    public void DisabledAndEnabledBetweenStepsItIsSteppedOncePerStep()
    {
        var a = Make<Stepper>("a");
        host.RunFrames(1);
        Steps(1);
        int firstId = a.BatchUID;
        a.Enabled = false;
        a.Enabled = true;
        // Registering again gives a new id. The entry under the old id must not be stepped as
        // well, or the count below would be 6 instead of 3.
        Assert.NotEqual(firstId, a.BatchUID);
        Stepper.Seen.Clear();
        Steps(3);
        Assert.Equal(3, StepsOf("a"));
    }

    [Fact]
    public void WhileTheWorldIsSuspendedOnlyTheAfterFrameWalkRuns()
    {
        var world = new SceneObject("World").AddComponent<GameWorld>();
        var a = Make<Stepper>("a");
        world.IsSuspended = true;
        host.RunFrames(1);
        Stepper.Seen.Clear();
        Steps(2);
        Assert.Equal(0, StepsOf("a"));
        Assert.Contains("late a", Stepper.Seen); // registrations were still applied
        world.IsSuspended = false;
        Steps(1);
        Assert.Equal(1, StepsOf("a"));
    }

    [Fact]
    public void ResetDropsRegistrationsButIdsKeepRising()
    {
        var a = Make<Stepper>("a");
        host.RunFrames(1);
        var manager = BatchBehaviourManager.Instance!;
        // The id is noted before the reset, to show that later ids go on from it while the type
        // indices start at 0 again.
        int before = a.BatchUID;
        manager.Reset();
        Stepper.Seen.Clear();
        Steps(2);
        Assert.Empty(Stepper.Seen); // still enabled, no longer stepped

        var other = Make<OtherStepper>("other");
        Assert.Equal(0, other.BatchIndex); // indices handed out afresh
        Assert.True(other.BatchUID > before);
        // Reset does not tell the behaviours. One that is still enabled must be switched off and
        // on to register again, and its type then gets the next index, 1.
        a.Enabled = false;
        a.Enabled = true;
        Assert.Equal(1, a.BatchIndex);
        Steps(1);
        Assert.Equal(1, StepsOf("a"));
    }

    [Fact]
    public void ADestroyedBehaviourIsNeitherInstalledNorStepped()
    {
        var a = Make<Stepper>("a");
        var b = Make<Stepper>("b");
        // The object is destroyed before the manager's first frame, while its registration is
        // still waiting to be taken in.
        SceneObject.DestroyImmediate(a.Object);
        host.RunFrames(1);
        Stepper.Seen.Clear();
        Steps(1);
        Assert.Equal(0, StepsOf("a"));
        Assert.Equal(1, StepsOf("b"));
    }

    /// <summary>
    /// Stands in for the physics casts: it records the rays and gives the n-th ray the n-th answer,
    /// so it needs at least as many answers as there are rays.
    /// </summary>
    sealed class FakeGround(params bool[] answers) : IGroundRayBatch
    {
        public List<GroundRay> Rays = [];
        public void Cast(ReadOnlySpan<GroundRay> rays, Span<bool> hits, int raysPerJob)
        {
            Assert.Equal(32, raysPerJob);
            Rays.AddRange(rays.ToArray());
            for (int i = 0; i < hits.Length; i++) hits[i] = answers[i];
        }
    }

    [Theory]
    // hit, stunned, attacking, riding, Falling before → grounded, Falling after
    [InlineData(true, false, false, false, true, true, false)]
    [InlineData(true, true, false, false, false, false, true)]   // stunned on the ground: not grounded, falling
    [InlineData(true, true, true, false, false, false, false)]   // ... unless attacking: falling kept
    [InlineData(false, false, true, false, true, false, true)]   // attacking keeps its falling value
    [InlineData(false, false, false, false, false, false, true)]
    [InlineData(false, false, false, true, false, true, false)]  // a rider is left alone
    public void GroundCastsSetTheAnimatorFlags(bool hit, bool stunned, bool attacking, bool riding, bool fallingBefore, bool grounded, bool falling)
    {
        var caster = new FakeGround(hit);
        BatchBehaviourManager.GroundRays = caster;
        var body = new SceneObject("Soldier");
        body.Transform.Position = new Vector3(1, 2, 3);
        var handler = body.AddComponent<ActorHandler>();
        handler.IsAttacking = attacking;
        var anim = body.AddComponent<RagdollAnim>();
        anim.handler = handler;
        anim.torsoToGroundLength = 1.2f;
        anim.torsoToGroundCombat = 2f;
        anim.justGround = 1 << 10;
        anim.stunTime = stunned ? 1 : 0;
        anim.isRiding = riding;
        // A rider starts grounded and must stay so although the cast misses. The others start
        // ungrounded, so a true value can only come from the cast.
        anim.grounded = riding;
        anim.Falling = fallingBefore;
        host.RunFrames(1);
        Steps(1);

        Assert.Equal(grounded, anim.grounded);
        Assert.Equal(falling, anim.Falling);
        // The last ray is read because more than one step may have run by now.
        var ray = caster.Rays[^1];
        Assert.Equal(new Vector3(1, 2, 3), ray.Origin);
        Assert.Equal(-Vector3.UnitY, ray.Direction);
        // An attacker is measured with the combat length of 2, others with 1.2.
        Assert.Equal(attacking ? 2f : 1.2f, ray.Length);
        Assert.Equal(1 << 10, ray.LayerMask);
    }

    [Fact]
    public void WithoutBatchedCastsTheFlagsAreLeftAlone()
    {
        var anim = new SceneObject("Soldier").AddComponent<RagdollAnim>();
        anim.grounded = true;
        host.RunFrames(1);
        Steps(3);
        Assert.True(anim.grounded);
        Assert.False(anim.Falling);
        // Three steps or more without a caster, yet the notice is logged once.
        Assert.Equal(1, host.LogSink.Entries.Count(e => e.Message.Contains("ground casts are not available", StringComparison.Ordinal)));
    }

    [Fact]
    public void ClearForcesEveryRegisteredBehaviourOutEvenAsTheyLeave()
    {
        var all = Enumerable.Range(0, 10).Select(i => new SceneObject("p" + i).AddComponent<Despawnable>()).ToList();
        Assert.Equal(10, BatchPool<Despawnable>.Count);
        Assert.Same(all[3], BatchPool<Despawnable>.Get(all[3].Object));
        // Each forced behaviour leaves the pool during this call. Walking the live collection by
        // index could skip neighbours; a count of exactly 1 for all ten rules out both skips and
        // repeats.
        BatchPool<Despawnable>.Clear();
        Assert.All(all, d => Assert.Equal(1, d.Forced));
        Assert.Equal(0, BatchPool<Despawnable>.Count);
        Assert.Null(BatchPool<Despawnable>.Get(all[0].Object));
    }

    [Fact]
    public void ANewHostGetsAFreshManager()
    {
        var a = Make<Stepper>("a");
        Assert.Equal(1, a.BatchUID);
        // The class's Dispose will dispose this host again after the test, so TestHost has to
        // accept a second call.
        host.Dispose();
        using var next = new TestHost();
        var b = new SceneObject("b").AddComponent<Stepper>();
        // Unlike after Reset, ids begin at 1 again, because the new host has a manager of its own.
        Assert.Equal(1, b.BatchUID);
        Assert.NotNull(BatchBehaviourManager.Instance);
    }
}
