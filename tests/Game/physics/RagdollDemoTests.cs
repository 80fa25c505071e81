/*
 * Loads the ragdoll demo, lets it play for 6 seconds and checks the outcome as a whole, sorting
 * the soldiers first by whether their actor is alive and then by side.
 */
using Game;
using Tests.Support;
using Xunit;

namespace Tests.Ragdoll;

[Collection("Engine")]
public sealed class RagdollDemoTests
{
    [Fact]
    public void FilesWalkTowardEachOtherTheFallenLieAndTheRestStand()
    {
        using var host = new TestHost();
        RagdollDemo.Register();
        Assert.NotNull(host.Host.World.Scenes.Load(RagdollDemo.SceneName));
        host.RunSeconds(6);
        var driver = Engine.Scene.SceneObject.FindFirst<RagdollDemoDriver>()!;
        var dead = driver.Soldiers.Where(s => !s.Soldier.Actor.IsAliving).ToList();
        var living = driver.Soldiers.Where(s => s.Soldier.Actor.IsAliving).ToList();
        Assert.Equal(4, dead.Count);
        Assert.All(dead, s => Assert.True(s.Soldier.HeadBody.Position.Y < 0.7f));
        // Up to two of the living may be down at this moment, so one stumble does not fail the
        // test.
        Assert.True(living.Count(s => s.Soldier.HeadBody.Position.Y > 1.1f) >= living.Count - 2);
        // Both files left their start lines toward the other.
        Assert.True(living.Where(s => s.Side == 0).Average(s => s.Soldier.Anim.root!.Position.Z) > 2f);
        // Side 0 advances toward larger Z and side 1 toward smaller; averages keep a single
        // straggler from deciding the result.
        Assert.True(living.Where(s => s.Side == 1).Average(s => s.Soldier.Anim.root!.Position.Z) < 10f);
        Assert.All(driver.Riders, r => Assert.True(r.Rider.HeadBody.Position.Y > 1.6f, "riders stay seated"));
        Assert.Equal(0, host.LogSink.Count(Engine.Logging.LogLevel.Error));
    }
}
