/*
 * Puts complete soldiers, built by SoldierTemplate, on a flat ground and runs the simulation to
 * see how they behave. Each test sets something on the handler, the actor or the animation, lets
 * frames pass and then reads body positions, the body state and the joint drives. The handler and
 * actor turn orders into state on RagdollAnim, which the JobsManager batch works on every frame
 * while the soldier holds a slot. Most limits are relative to a head height measured earlier in
 * the same test, so they hold for any size.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scene;
using Game;
using Game.Jobs;
using Tests.Support;
using Xunit;

namespace Tests.Ragdoll;

/// <summary>Whole soldiers on a ground: standing, walking, turning, shoves, death and coming back.</summary>
[Collection("Engine")]
public sealed class SoldierBehaviourTests
{
    /// <summary>
    /// Building alone does not put the soldier into the batch; OnAlived reserves its slot, so
    /// without that call it would not be driven.
    /// </summary>
    static SoldierTemplate.Soldier Spawn(Vector3 at, SoldierSize size = SoldierSize.Normal, Quaternion? facing = null)
    {
        var s = SoldierTemplate.Build(at, facing ?? Quaternion.Identity, size);
        s.Handler.OnAlived();
        return s;
    }

    /// <summary>
    /// Standing needs both the state and the height, since a body may still be low while its state
    /// already says Stand. The head may sink by up to 15 percent of its starting height.
    /// </summary>
    static bool Upright(SoldierTemplate.Soldier s, float startHead) =>
        s.Anim.bodyState == BodyState.Stand && s.HeadBody.Position.Y > 0.85f * startHead;

    [Theory]
    [InlineData(SoldierSize.Small)]
    [InlineData(SoldierSize.Normal)]
    [InlineData(SoldierSize.Giant)]
    public void EveryVariantStandsAndWalks(SoldierSize size)
    {
        using var host = new TestHost();
        SoldierTemplate.Ground(200);
        var s = Spawn(Vector3.Zero, size);
        host.RunFrames(1);
        float head = s.HeadBody.Position.Y;
        host.RunSeconds(3);
        Assert.True(Upright(s, head), $"head at {s.HeadBody.Position.Y} of {head}, state {s.Anim.bodyState}");
        s.Handler.Speed = 3.2f;
        s.Handler.KeepForward = true;
        host.RunSeconds(3);
        // The default facing is along +Z. Three seconds at 3.2 m/s would be 9.6 m, so 3 m leaves
        // ample room for setting off.
        Assert.True(s.Anim.root!.Position.Z > 3f, $"walked only {s.Anim.root.Position.Z} m");
        Assert.True(Upright(s, head));
    }

    [Fact]
    public void WalksTenMetresTowardAMarkerOnAlternatingFeet()
    {
        using var host = new TestHost();
        SoldierTemplate.Ground(200);
        var s = Spawn(Vector3.Zero);
        host.RunSeconds(0.5);
        float head = s.HeadBody.Position.Y;
        var marker = new Vector3(6f, 0f, 8f);
        const float speed = 3.2f;
        s.Handler.Speed = speed;
        // The with expression binds tighter than the minus: the body position is flattened first,
        // and as the marker lies at height 0 the direction comes out level.
        s.Handler.StartTurn(marker - s.Actor.BodyPosition with { Y = 0 });
        s.Handler.KeepForward = true;
        int steps = 0;
        bool lastRight = s.Anim.StepR;
        // The marker is 10 m away (6, 8, 10), which takes 3.125 s at full speed; half as much
        // again gives a limit of about 4.7 s.
        double limit = 1.5 * 10.0 / speed, t = 0;
        while (t < limit)
        {
            host.RunFrames(1);
            t += 1.0 / 60.0;
            var to = marker - s.Actor.BodyPosition;
            to.Y = 0;
            if (to.Length() < 0.5f) break;
            // The heading is renewed each frame so that sideways drift is corrected on the way.
            s.Handler.StartTurn(to);
            // Counts a step only when the other foot takes over. Moments with neither foot
            // stepping are passed over: right, none, left counts one change, and right, none,
            // right counts none.
            if (s.Anim.StepR != lastRight && (s.Anim.StepR || s.Anim.StepL)) { steps++; lastRight = s.Anim.StepR; }
        }
        var left = marker - s.Actor.BodyPosition;
        left.Y = 0;
        Assert.True(left.Length() < 0.5f, $"still {left.Length()} m from the marker after {t:F2} s");
        Assert.True(steps >= 8, $"only {steps} changes of the stepping foot");
        Assert.True(Upright(s, head));
        // Facing the way it walked.
        Assert.True(Vector3.Dot(s.Anim.forward!.Forward, Vector3.Normalize(marker)) > 0.8f);
    }

    [Fact]
    public void ShovedSoldierIsBackUpWithinThreeSeconds()
    {
        using var host = new TestHost();
        SoldierTemplate.Ground(200);
        var s = Spawn(Vector3.Zero);
        host.RunSeconds(1);
        float head = s.HeadBody.Position.Y;
        s.Anim.torso!.AddForce(new Vector3(40f, 0, 0), ForceMode.Impulse);
        host.RunSeconds(0.3);
        // Without this check the test would also pass if the shove had done nothing. The 0.3 s
        // here and the 2.7 s below make up the three seconds.
        Assert.True(s.Anim.root!.Position.X > 0.1f, "the shove moved the soldier");
        host.RunSeconds(2.7);
        Assert.True(Upright(s, head), $"head at {s.HeadBody.Position.Y} of {head}, state {s.Anim.bodyState}");
    }

    [Fact]
    public void StunnedOrAirborneSoldierGoesLimpAndStandsAgainAfter()
    {
        using var host = new TestHost();
        SoldierTemplate.Ground(200);
        var s = Spawn(Vector3.Zero);
        host.RunSeconds(1);
        // Two frames are enough to see the fall, and the further second outlasts the half second
        // of stun.
        s.Anim.stunTime = 0.5f;
        host.RunFrames(2);
        Assert.Equal(BodyState.Fall, s.Anim.bodyState);
        Assert.False(s.Anim.grounded);
        // A drive without spring no longer pulls the leg to its pose, which is what makes it limp;
        // 300 is the stiffness expected back on standing.
        Assert.Equal(0f, s.Anim.rightLegJoint!.AngularXDrive.PositionSpring);
        host.RunSeconds(1);
        Assert.Equal(BodyState.Stand, s.Anim.bodyState);
        Assert.Equal(300f, s.Anim.rightLegJoint.AngularXDrive.PositionSpring);
    }

    [Fact]
    public void DyingGoesLimpLeavesTheBatchAndComingAliveStandsAgain()
    {
        using var host = new TestHost();
        SoldierTemplate.Ground(200);
        var s = Spawn(Vector3.Zero);
        host.RunSeconds(1);
        float head = s.HeadBody.Position.Y;
        // The joint limits are noted while the soldier lives, because dying sets the arm joint
        // free and reviving must bring back exactly these values.
        var rootMotion = s.Anim.rootJoint!.AngularXMotion;
        var armMotion = s.Anim.rightArmJoint!.AngularXMotion;
        Assert.True(s.Anim.JobsIdx >= 0);
        s.Actor.Die();
        Assert.True(s.Anim.isDied);
        Assert.Equal(-1, s.Anim.JobsIdx);
        Assert.Equal(BodyState.Fall, s.Anim.bodyState);
        Assert.Equal(JointMotion.Free, s.Anim.rightArmJoint.AngularXMotion);
        // Updating the body by hand must not lift a dead soldier out of Fall.
        s.Anim.UpdateBody();
        Assert.Equal(BodyState.Fall, s.Anim.bodyState);
        host.RunSeconds(3);
        Assert.True(s.HeadBody.Position.Y < 0.5f * head, $"a dead soldier lies; head at {s.HeadBody.Position.Y}");
        // A second death must change nothing that would hinder the revival below.
        s.Actor.Die();

        s.Actor.Revive(100f);
        Assert.Equal(armMotion, s.Anim.rightArmJoint.AngularXMotion);
        Assert.Equal(rootMotion, s.Anim.rootJoint.AngularXMotion);
        // Reviving reserves a slot at once, before a frame runs, and the extra OnAlived must keep
        // that number instead of taking another.
        int slot = s.Anim.JobsIdx;
        Assert.True(slot >= 0);
        s.Handler.OnAlived();
        Assert.Equal(slot, s.Anim.JobsIdx);
        host.RunSeconds(4);
        Assert.True(Upright(s, head), $"head at {s.HeadBody.Position.Y} of {head}");
        Assert.Same(s.Anim, JobsManager.Instance.ActorAt(s.Anim.JobsIdx));
    }

    [Fact]
    public void RiderKeepsStiffBodyAndLimpLegs()
    {
        using var host = new TestHost();
        SoldierTemplate.Ground(200);
        var s = Spawn(Vector3.Zero);
        host.RunFrames(2);
        // The setter changes state and joint drives immediately; no frame runs before the checks.
        // The knee loses its spring while the torso keeps a stiff one.
        s.Handler.IsRiding = true;
        Assert.Equal(BodyState.Ride, s.Anim.bodyState);
        Assert.Equal(0f, s.Anim.leftKneeJoint!.AngularXDrive.PositionSpring);
        Assert.Equal(320f, s.Anim.torsoJoint!.AngularXDrive.PositionSpring);
        // Losing the ground must not turn a rider's state into Fall in the frames that follow.
        s.Anim.grounded = false;
        host.RunFrames(3);
        Assert.Equal(BodyState.Ride, s.Anim.bodyState);
        s.Handler.IsRiding = false;
        Assert.Equal(BodyState.Stand, s.Anim.bodyState);
    }

    [Fact]
    public void HandlersChangeDuringTheFrameIsNotUndoneByTheBatch()
    {
        using var host = new TestHost();
        SoldierTemplate.Ground(200);
        var s = Spawn(Vector3.Zero);
        host.RunSeconds(0.5);
        var jm = JobsManager.Instance;
        // The order is the point here: the batch is scheduled first, the handler changes the
        // walking flags while it is under way, and completing it must not write older flags over
        // them.
        jm.ScheduleFrame();
        s.Handler.KeepForward = true;
        jm.CompleteFrame();
        Assert.True(s.Anim.walking && s.Anim.WalkF && !s.Anim.WalkB);
    }

    [Fact]
    public void BodiesAreSwitchedOffAndDestroyedWithTheirUnit()
    {
        using var host = new TestHost();
        SoldierTemplate.Ground(50);
        var s = Spawn(Vector3.Zero);
        host.RunFrames(2);
        s.Object.SetActive(false);
        // The frame gives the bodies time to follow their unit's switch.
        host.RunFrames(1);
        Assert.All(s.Bodies, b => Assert.False(b.Object.ActiveInHierarchy));
        s.Object.SetActive(true);
        host.RunSeconds(1);
        Assert.True(s.HeadBody.Position.Y > 1.4f);
        SceneObject.Destroy(s.Object);
        host.RunFrames(2);
        Assert.All(s.Bodies, b => Assert.True(b.Object.IsDestroyed));
        // Nobody called OnDied here, so destroying the unit must itself have given up the slot.
        Assert.Equal(-1, s.Anim.JobsIdx);
    }
}
