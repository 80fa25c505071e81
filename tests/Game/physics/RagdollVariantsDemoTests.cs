/*
 * Loads the registered ragdoll demo scene, runs it for 17 simulated seconds and judges the result
 * once at the end. The scene's driver supplies both the counts of what happened on the way
 * (faints, get-ups, stuns, debris) and the live agents and walkers, whose bodies are then
 * measured.
 */
using Engine.Animation;
using Engine.Scene;
using Game;
using Tests.Support;
using Xunit;
using Debris = Game.Ragdoll.Ragdoll;

namespace Tests.Ragdoll;

[Collection("Engine")]
public sealed class RagdollVariantsDemoTests
{
    [Fact]
    public void AgentsStandOnRampAndStepAndGetUpWalkersReachTheirMarksCratesBurstAndGo()
    {
        using var host = new TestHost();
        RagdollVariantsDemo.Register();
        Assert.NotNull(host.Host.World.Scenes.Load(RagdollVariantsDemo.SceneName));
        host.RunSeconds(17);
        var driver = SceneObject.FindFirst<RagdollVariantsDriver>()!;

        Assert.Equal(3, driver.Agents.Count);
        Assert.True(driver.Faints >= 1 && driver.GetUps >= 1, $"{driver.Faints} faints, {driver.GetUps} get-ups");
        Assert.All(driver.Agents, a =>
        {
            Assert.True(a.Ragdoll.IsConnected, $"{a.Object.Name} stands");
            Assert.True(a.Body(HumanBone.Head).Position.Y - a.Object.Transform.Position.Y > 1.35f, $"{a.Object.Name} upright");
        });
        // The one on the step stands lowered to its lower foot.
        var onStep = driver.Agents.Single(a => a.Object.Name == "Agent on the step");
        // The sign is negative because the whole body is lowered by the step's height; the two
        // values are compared to two decimals.
        Assert.Equal(-RagdollVariantsDemo.StepHeight, onStep.Link.HeightOffsetCorrection, 2);

        foreach (var (w, marker) in driver.Walkers)
        {
            var at = w.Anim.root!.Position;
            // Y is zeroed so that only ground distance counts; the head height appears just in the
            // failure message.
            var flat = new System.Numerics.Vector3(at.X - marker.Position.X, 0, at.Z - marker.Position.Z);
            Assert.True(flat.Length() < 1.5f, $"{w.Object.Name} is {flat.Length():F1} m from its marker, head at {w.HeadBody.Position.Y:F2}");
        }
        Assert.True(driver.WalkerStuns >= 1, "the thrown walker was stunned");

        Assert.True(driver.DebrisMade >= 5);
        // With five or more made, at most two found means at least three have gone.
        Assert.True(SceneObject.FindAll<Debris>().Count <= 2, "burst crates go");
        Assert.Equal(0, host.LogSink.Count(Engine.Logging.LogLevel.Error));
    }
}
