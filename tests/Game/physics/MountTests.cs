/*
 * Builds a mount on the test host and checks how it carries a rider, keeps its step rhythm, turns
 * and dies. The ridden test goes through the whole chain: orders are given to the rider's handler
 * and their effect is read on the mount's bodies and animation, after the pair has had time to
 * settle. The other two set fields of the mount's animation directly, so their outcome follows
 * from a few known values.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scene;
using Game;
using Tests.Support;
using Xunit;

namespace Tests.Ragdoll;

[Collection("Engine")]
public sealed class MountTests
{
    [Fact]
    public void RiddenMountStandsTrotsInLegPairsAndTurns()
    {
        using var host = new TestHost();
        SoldierTemplate.Ground(200);
        var m = MountTemplate.Build(Vector3.Zero, Quaternion.Identity);
        var rider = SoldierTemplate.Build(Vector3.Zero, Quaternion.Identity);
        rider.Handler.OnAlived();
        host.RunFrames(2);
        MountTemplate.Seat(m, rider);
        host.RunSeconds(2);
        float body = m.Bodies[MountTemplate.Body].Position.Y;
        Assert.True(body > 1.0f && m.Anim.grounded && !m.Anim.IsTilted, $"mount body at {body}");
        Assert.True(rider.HeadBody.Position.Y > 1.9f, "the rider sits up");
        Assert.Equal(1f, m.Anim.RideSpeedScale);

        rider.Handler.KeepForward = true;
        int flips = 0;
        bool last = m.Anim.isLeftLeg;
        for (int i = 0; i < 150; i++)
        {
            host.RunFrames(1);
            if (m.Anim.isLeftLeg != last) { flips++; last = m.Anim.isLeftLeg; }
        }
        // Over 150 frames, 6 to 10 changes of the leading leg mean one about every 15 to 25
        // frames; a stuck leg or a flip per frame falls outside.
        Assert.InRange(flips, 6, 10);
        Assert.True(m.Bodies[MountTemplate.Body].Position.Z > 1.5f, $"trotted only to {m.Bodies[MountTemplate.Body].Position.Z}");
        rider.Handler.StartTurn(Vector3.UnitX);
        host.RunSeconds(2);
        Assert.True(Vector3.Dot(m.Anim.forward!.Forward, Vector3.UnitX) > 0.7f, $"facing {m.Anim.forward.Forward}");
        Assert.True(m.Bodies[MountTemplate.Body].Position.Y > 0.9f && rider.HeadBody.Position.Y > 1.8f);
    }

    [Fact]
    public void StepRhythmFlipsOnlyPastTheStepLengthAndRestartsFromZero()
    {
        using var host = new TestHost();
        SoldierTemplate.Ground(200);
        var m = MountTemplate.Build(Vector3.Zero, Quaternion.Identity);
        host.RunFrames(2);
        m.Anim.walkSize = 0.1f;
        m.Anim.walking = true;
        m.Anim.walkDuration = 0.08f;
        bool left = m.Anim.isLeftLeg;
        // This step adds 0.02 to the duration: 0.08 becomes 0.1, which equals walkSize and does
        // not flip the leg. The next one passes 0.1, flips the leg and sets the duration to 0, so
        // the overshoot of 0.02 is not carried on.
        m.Anim.OnFixedUpdate();
        Assert.Equal(left, m.Anim.isLeftLeg);
        Assert.Equal(0.1f, m.Anim.walkDuration, 5);
        m.Anim.OnFixedUpdate();
        Assert.NotEqual(left, m.Anim.isLeftLeg);
        Assert.Equal(0f, m.Anim.walkDuration);
    }

    [Fact]
    public void TurnIsRefusedWithoutTurnSpeedAndDeathGoesLimp()
    {
        using var host = new TestHost();
        var m = MountTemplate.Build(Vector3.Zero, Quaternion.Identity);
        m.Anim.turnSpeed = 0f;
        var before = m.Anim.orientation;
        m.Anim.StartTurn(Vector3.UnitX);
        Assert.Equal(before, m.Anim.orientation);
        Assert.False(m.Anim.turning);
        host.RunFrames(2);
        m.Actor.Die();
        Assert.True(m.Anim.isDied);
        Assert.All(m.Anim.legJoints, j => Assert.Equal(JointMotion.Free, j!.AngularXMotion));
        // The legs go limp by freed joints, the root by a drive without spring, so both are
        // checked.
        Assert.Equal(0f, m.Anim.rootJoint!.AngularXDrive.PositionSpring);
    }
}
