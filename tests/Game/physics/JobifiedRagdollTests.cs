using System.Numerics;
using Engine.Input;
using Engine.Scene;
using Engine.Timing;
using Game;
using Tests.Support;
using Xunit;

namespace Tests.Ragdoll;

/// <summary>The job test bed's figures: their balance step, standing on the worker threads, and the test keys.</summary>
[Collection("Engine")]
public sealed class JobifiedRagdollTests
{
    // Feet side by side at z 0 (right foot a little behind), the centre of mass at z.
    static PhysicsCharacter Record(float comZ, float rightFootZ = -0.02f, float leftFootZ = 0f, float timeStep = 0.25f) => new()
    {
        TimeStep = timeStep, FallFactor = 0.3f,
        StartLegR1 = Quaternion.Identity, StartLegR2 = Quaternion.Identity, StartLegL1 = Quaternion.Identity, StartLegL2 = Quaternion.Identity,
        J0 = Quaternion.Identity, J1 = Quaternion.Identity, J2 = Quaternion.Identity, J3 = Quaternion.Identity, J4 = Quaternion.Identity,
        J5 = Quaternion.Identity, J6 = Quaternion.Identity, J7 = Quaternion.Identity, J8 = Quaternion.Identity, J9 = Quaternion.Identity,
        R6 = new Vector3(0.1f, 0, rightFootZ), R9 = new Vector3(-0.1f, 0, leftFootZ), R10 = new Vector3(0, 1, comZ),
    };

    [Theory]
    // A little ahead of both feet: walks forward on the right foot, the further back one, unhurried.
    [InlineData(0.1f, true, false, 1f, 0.07f)]
    // Further ahead than the margin: falling, and the leg swings five times as far.
    [InlineData(0.4f, true, true, 5f, 0.35f)]
    public void AMassAheadOfTheFeetWalksForwardOnTheRearFoot(float comZ, bool walkF, bool falling, float scale, float rightLegX)
    {
        var c = Record(comZ);
        RigidBodyJob.Step(ref c, 0.02f);
        Assert.Equal((walkF, false, falling, scale), (c.WalkF, c.WalkB, c.Falling, c.LegsHeight));
        Assert.True(c.StepR && !c.StepL && c.Flag_Leg_R && c.Flag_Leg_L && c.legs);
        Assert.Equal(rightLegX, c.J4.X, 5);
        Assert.Equal(-0.08f * scale, c.J5.X, 5);
        // The rest of each quaternion is left as it was: the targets are not renormalised.
        Assert.Equal(1f, c.J4.W);
    }

    [Fact]
    public void ARightStepEndsInItsThirdPassAndTheLeftStepTakesOverInThatPass()
    {
        var c = Record(0.1f, timeStep: 0.25f);
        RigidBodyJob.Step(ref c, 0.1f);
        RigidBodyJob.Step(ref c, 0.1f);
        Assert.True(c.StepR && !c.StepL);
        Assert.Equal(0f, c.J8.X);
        RigidBodyJob.Step(ref c, 0.1f);
        Assert.False(c.StepR);
        Assert.Equal(0f, c.Step_R_Time);
        Assert.True(c.StepL);
        // The left step has begun in this same pass: its time and its first knee increment.
        Assert.Equal(0.1f, c.Step_L_Time, 5);
        Assert.Equal(-0.08f, c.J8.X, 5);
    }

    [Fact]
    public void TheFiguresStandTenSecondsBesideTheirFountain()
    {
        using var host = new TestHost();
        JobifiedRagdollsDemo.Register();
        Assert.NotNull(host.Host.World.Scenes.Load(JobifiedRagdollsDemo.SceneName));
        host.RunSeconds(10);
        var jobs = ExampleJobs.Instance;
        Assert.Equal(JobifiedRagdollsDemo.FigureCount, jobs.Actors.Count);
        foreach (var figure in jobs.Actors)
        {
            float chest = figure.PlayerParts[Example.Root]!.Transform.Position.Y;
            float hips = figure.PlayerParts[Example.Trunk]!.Transform.Position.Y;
            Assert.True(chest > 1.1f, $"{figure.Name}'s chest is down at {chest}");
            Assert.True(hips < chest - 0.2f, $"{figure.Name}'s hips are level with its chest");
            Assert.False(figure.Fall);
            Assert.True(figure.character.legs, $"{figure.Name} was never stepped");
            Assert.True(Vector3.Distance(figure.COM, figure.PlayerParts[Example.ComMarker]!.Transform.Position) < 1e-4f);
        }
        Assert.True(jobs.Bodies.IsCreated);
        Assert.Contains(jobs.Bodies.positions, p => p != jobs.Transform.Position);
        Assert.Equal(0, host.LogSink.Count(Engine.Logging.LogLevel.Error));
    }

    [Fact]
    public void SSlowsTimeOncePerPressWhateverTheNumberOfFiguresAndADestroyedFigureLeavesTheManager()
    {
        using var host = new TestHost();
        SoldierTemplate.Ground(20);
        var jobs = new SceneObject("jobs").AddComponent<ExampleJobs>();
        var a = ExampleFigure.Build(new Vector3(-1, 0, 0), "A", Engine.Rendering.Color.White);
        ExampleFigure.Build(new Vector3(1, 0, 0), "B", Engine.Rendering.Color.White);
        Engine.Input.Input.UseScript(InputScript.Parse("20 key S\n40 key S\n"));
        host.RunFrames(25);
        Assert.Equal(0.4f, GameTime.Scale);
        host.RunFrames(25);
        Assert.Equal(1f, GameTime.Scale);

        SceneObject.Destroy(a.Object);
        host.RunFrames(3);
        Assert.Single(jobs.Actors);
        Assert.Equal(0, host.LogSink.Count(Engine.Logging.LogLevel.Error));
    }
}
