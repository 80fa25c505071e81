/*
 * Tests a fountain of point bodies that are thrown from an emitter, bounce off the scene, come to
 * rest and are thrown again. Run drives a chain from a seeded start, either through its jobs or
 * through one plain loop, and the first test wants both to end in equal arrays. The second places
 * three bodies by hand to trace a single step and the rest count. The third loads the demo scene
 * and follows the behaviour that holds a chain from its delayed start to its release.
 */
using System.Numerics;
using Engine.Jobs;
using Engine.Scene;
using Engine.Timing;
using Game;
using Game.Jobs;
using Tests.Support;
using Xunit;

namespace Tests.Ragdoll;

/// <summary>The point-body fountain: its chain of jobs against one loop, its bounces and rests, and the fountain behaviour.</summary>
[Collection("Engine")]
public sealed class PointBodyTests
{
    const float Dt = 1f / 60f;
    static readonly Vector3 Emitter = new(0, 1.5f, 0);
    static readonly Vector3 Up = Vector3.UnitY;

    static void Scene(TestHost host)
    {
        SoldierTemplate.Ground(200);
        PointBodiesDemo.Obstacles(null);
        host.RunFrames(1);
    }

    static PointBodyChain Run(int count, int seed, int frames, bool jobs, Vector3 direction)
    {
        var chain = new PointBodyChain();
        chain.Create(count);
        // Seeded right before the first throw, so runs with the same seed begin with the same
        // throws, whatever drew random numbers earlier.
        GameRandom.Seed(seed);
        chain.RespawnAll(Emitter, direction);
        for (int f = 0; f < frames; f++)
        {
            if (jobs) chain.Step(Dt, Emitter, direction);
            else chain.StepInOneLoop(Dt, Emitter, direction);
        }
        return chain;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    public void TheChainEndsBodyForBodyWhereOneLoopDoesAndRepeatsItself(int threads)
    {
        using var host = new TestHost();
        int before = JobSystem.ThreadCount;
        // The thread count is static state; the finally block below puts the old value back even
        // if a run throws.
        JobSystem.ThreadCount = threads;
        Scene(host);
        var direction = Vector3.Normalize(new Vector3(0.3f, 1f, 0.2f));
        const int count = 3000, frames = 300;
        PointBodyChain loop, first, second;
        try
        {
            loop = Run(count, 77, frames, jobs: false, direction);
            first = Run(count, 77, frames, jobs: true, direction);
            second = Run(count, 77, frames, jobs: true, direction);
        }
        finally { JobSystem.ThreadCount = before; }
        foreach (var chain in new[] { first, second })
        {
            // Compared without tolerance: splitting the work into jobs may not change a body's
            // result in the last digit, on 1 thread or on 8.
            Assert.Equal(loop.positions, chain.positions);
            Assert.Equal(loop.velocities, chain.velocities);
            Assert.Equal(loop.sleepingTimer, chain.sleepingTimer);
        }
        // The run did what a fountain does: bodies came to rest, and none fell through the floor.
        Assert.Contains(loop.sleepingTimer, s => s > 0);
        Assert.All(loop.positions, p => Assert.True(p.Y > -0.01f, $"a body is under the floor at {p}"));
    }

    [Theory]
    [InlineData(false, PrepareRaycastCommands.SurfaceSkin)]
    [InlineData(true, IntegratePhysics.HitLift)]
    public void BodiesBounceStopAndAreThrownAgainAfterFifteenFrames(bool restAboveHit, float lift)
    {
        using var host = new TestHost();
        Scene(host);
        var chain = new PointBodyChain { RestAboveHit = restAboveHit };
        chain.Create(3);
        // Without gravity a step moves a free body by its velocity × 1/60 alone, so the results
        // below can be worked out by hand.
        chain.gravity = Vector3.Zero;
        // 0 falls on the floor at 5, 1 meets it at 2, 2 flies free far above.
        chain.positions[0] = new Vector3(-10, 0.05f, -10);
        chain.velocities[0] = new Vector3(0, -5, 0);
        chain.positions[1] = new Vector3(10, 0.02f, -10);
        chain.velocities[1] = new Vector3(0, -2, 0);
        chain.positions[2] = new Vector3(0, 30, 0);
        chain.velocities[2] = new Vector3(3, 0, 0);

        chain.Step(Dt, Emitter, Up);
        // Body 0 would go 5 / 60 = 0.083 down from a height of 0.05, so it meets the floor and
        // leaves at half its speed, 2.5 upward. Body 1 would go 0.033 down from 0.02 and meets it
        // too, but at a speed of 2 it stops and its rest count starts at 1.
        Assert.Equal(lift, chain.positions[0].Y, 5);
        Assert.True(Vector3.Distance(new Vector3(0, 2.5f, 0), chain.velocities[0]) < 1e-4f, $"bounced at {chain.velocities[0]}");
        Assert.Equal(0, chain.sleepingTimer[0]);
        Assert.Equal(1, chain.sleepingTimer[1]);
        Assert.Equal(Vector3.Zero, chain.velocities[1]);
        Assert.Equal(new Vector3(3 * Dt, 30, 0), chain.positions[2]);
        Assert.Equal(Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(chain.positions[2]), chain.renderMatrices[2]);

        // 14 more steps take the count from 1 to 15 with the body still at rest; the step after
        // them passes 15 and throws it.
        for (int f = 0; f < 14; f++) chain.Step(Dt, Emitter, Up);
        Assert.Equal(15, chain.sleepingTimer[1]);
        chain.Step(Dt, Emitter, Up);
        // Its count passed 15 in this frame, at whose end it was thrown again from the emitter.
        Assert.Equal(0, chain.sleepingTimer[1]);
        Assert.Equal(Emitter, chain.positions[1]);
        // The throw's speed lies between the two limits; 1e-4 allows for rounding in the length.
        Assert.InRange(chain.velocities[1].Length(), PointBodyChain.MinThrowSpeed - 1e-4f, PointBodyChain.MaxThrowSpeed + 1e-4f);
    }

    [Fact]
    public void TheFountainStartsAfterHalfASecondRestsBodiesAndDisablingReleasesItForGood()
    {
        using var host = new TestHost();
        PointBodiesDemo.Register();
        Assert.NotNull(host.Host.World.Scenes.Load(PointBodiesDemo.SceneName));
        var fountain = SceneObject.FindFirst<SimpleJobifiedPhysics>()!;
        host.RunSeconds(0.4);
        Assert.False(fountain.Bodies.IsCreated);
        // 0.4 s and then 0.6 s in total lie on either side of the half-second delay.
        host.RunSeconds(0.2);
        Assert.True(fountain.Bodies.IsCreated);
        Assert.Equal(PointBodiesDemo.BodyCount, fountain.Bodies.positions.Length);
        host.RunSeconds(4);
        Assert.Contains(fountain.Bodies.sleepingTimer, s => s > 0);
        Assert.All(fountain.Bodies.positions, p => Assert.True(p.Y > -0.01f, $"a body is under the floor at {p}"));

        fountain.Enabled = false;
        Assert.False(fountain.Bodies.IsCreated);
        fountain.Enabled = true;
        // A second is longer than the starting delay, so a restart caused by enabling it again
        // would have shown by now.
        host.RunSeconds(1);
        Assert.False(fountain.Bodies.IsCreated);
        Assert.Equal(0, host.LogSink.Count(Engine.Logging.LogLevel.Error));
    }
}
