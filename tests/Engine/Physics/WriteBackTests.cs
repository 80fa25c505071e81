/*
 * Checks how body poses are copied to scene objects after a step. For a still body the body wins:
 * a pose set by hand on its object is undone by the next frame. For a moving body the object must
 * match after every step. The frames last GameTime.FixedDelta, and the tests compare exact values,
 * not ranges.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Timing;
using Tests.Support;
using Xunit;
using P = Engine.Physics.Physics;

namespace Tests.Physics;

[Collection("Engine")]
public class WriteBackTests
{
    // One body is written back on this thread; six hundred go through the pool's pass.
    [Theory]
    [InlineData(1, false)]
    [InlineData(600, true)]
    public void AStillBodysObjectMovedByHandGoesBackToTheBodyAtTheNextStep(int bodies, bool pool)
    {
        using var t = PhysicsTestKit.Host();
        P.MultiThreaded = pool;
        var list = new List<Rigidbody>();
        // Lays the bodies out 2 apart in rows of 30, so they don't touch: index 31 lands at x = 2,
        // z = 2.
        for (int i = 0; i < bodies; i++)
        {
            var rb = PhysicsTestKit.Body(new Vector3(i % 30 * 2f, 5f, i / 30 * 2f), gravity: false);
            // An off-centre mass keeps the body's origin and its centre of mass apart, so
            // confusing the two in the copy would show as a shifted object.
            rb.CenterOfMass = new Vector3(0.1f, 0, 0);
            list.Add(rb);
        }
        t.Host.RunFrame(GameTime.FixedDelta);
        t.Host.RunFrame(GameTime.FixedDelta);
        // The last body lies at the far end of the list, index 599 in the pooled case, so a pass
        // that stopped short would miss it.
        var still = list[^1];
        var at = still.Transform.Position;
        var facing = still.Transform.Rotation;
        Assert.Equal(still.Position, at);

        // The body has not moved; its object has, by hand.
        still.Transform.SetPositionAndRotation(at + new Vector3(1, 0, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f));
        t.Host.RunFrame(GameTime.FixedDelta);
        Assert.Equal(at, still.Transform.Position);
        Assert.Equal(facing, still.Transform.Rotation);

        // A still body's object stays where its body is, step after step.
        t.Host.RunFrame(GameTime.FixedDelta);
        Assert.Equal(still.Position, still.Transform.Position);
        Assert.Equal(at, still.Transform.Position);
    }

    [Fact]
    public void AMovingBodysObjectFollowsItEveryStep()
    {
        using var t = PhysicsTestKit.Host();
        var rb = PhysicsTestKit.Body(new Vector3(0, 5, 0), gravity: false);
        t.Host.RunFrame(GameTime.FixedDelta);
        rb.Velocity = new Vector3(1, 0, 0);
        for (int i = 0; i < 3; i++)
        {
            t.Host.RunFrame(GameTime.FixedDelta);
            Assert.Equal(rb.Position, rb.Transform.Position);
        }
        // Equality alone would also hold if neither moved, so this makes sure the body really
        // travelled.
        Assert.True(rb.Transform.Position.X > 0.05f, $"moved to {rb.Transform.Position}");
    }
}
