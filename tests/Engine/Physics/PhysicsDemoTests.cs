/*
 * Plays the demo scene for ten seconds of engine time and checks that its ragdoll takes a shove
 * without falling.
 */
using Engine.Demo;
using Engine.Physics;
using Engine.Timing;
using Tests.Support;
using Xunit;

namespace Tests.Physics;

[Collection("Engine")]
public class PhysicsDemoTests
{
    [Fact]
    public void DemoRagdollStandsThroughTheShove()
    {
        using var t = PhysicsTestKit.Host();
        var scene = t.Host.World.Scenes.Load(PhysicsDemo.SceneName);
        Assert.NotNull(scene);
        var head = global::Engine.Scene.SceneObject.Find("Ragdoll.Head");
        Assert.NotNull(head);
        var chest = global::Engine.Scene.SceneObject.Find("Ragdoll.Chest")!.GetComponent<Rigidbody>()!;
        float minHead = float.MaxValue, maxChestX = 0;
        while (GameTime.UnscaledSinceStart < 10.0)
        {
            t.RunFrames(1);
            // Extremes are gathered on each frame, because a fall followed by a recovery, or a
            // brief push, would not show in the final state. The chest speed proves the shove
            // really happened.
            minHead = MathF.Min(minHead, head!.Transform.Position.Y);
            maxChestX = MathF.Max(maxChestX, chest.Velocity.X);
        }
        Assert.True(minHead >= 1.4f, $"head fell to {minHead:F3} m");
        Assert.True(maxChestX > 0.3f, $"the shove did not move the chest ({maxChestX:F2} m/s)");
    }
}
