/*
 * Steps the walking and balancing logic on one hand-filled ActorPhysics record at a time, with no
 * host, scene or physics running. Standing gives a neutral record, each test changes the fields it
 * cares about, and Step advances it in place, so timers and leg flags carry over from one call to
 * the next. The last test covers a separate calculation, the centre of mass and facing taken from
 * an ActorBody record.
 */
using System.Numerics;
using Game.Jobs;
using Xunit;
using Tests.Support;

namespace Tests.Ragdoll;

/// <summary>The batch's gait step as a pure function on a soldier's record.</summary>
public sealed class GaitStepTests
{
    /// <summary>
    /// At this step a leg step of 0.3 s takes about 18 calls, and 120 calls make two seconds.
    /// </summary>
    const float Dt = 1f / 60f;

    /// <summary>
    /// Every joint and rotation starts at identity and no force is set, so whatever differs
    /// afterwards was written by the step. The arguments are the Z of each foot, to be held against
    /// the balance threshold of 0.2.
    /// </summary>
    static ActorPhysics Standing(float rightAhead, float leftAhead)
    {
        var rest = Quaternion.Identity;
        return new ActorPhysics
        {
            TouchForce = 12.8f, TimeStep = 0.3f, LegsHeight = 1f, BalanceThreshold = 0.2f, grounded = true,
            rightFeetPos = new Vector3(0.1f, 0, rightAhead), leftFeetPos = new Vector3(-0.1f, 0, leftAhead),
            torsoJoint = rest, rootJoint = rest, rightLegJoint = rest, rightKneeJoint = rest, leftLegJoint = rest, leftKneeJoint = rest,
            rightLegRot = rest, rightKneeRot = rest, leftLegRot = rest, leftKneeRot = rest,
            rootRot = rest, rootLocalRot = rest, baseLocalRot = rest, toRootJointSpace = rest,
            LegStepScale = 1f, ForwardLegStep = 0.07f, ForwardKneeStep = -0.08f, BackwradLegStep = -0.01f, LegResetSpeed = 8f, KneeResetSpeed = 12f,
            orientation = Vector3.UnitZ,
        };
    }

    /// <summary>
    /// With the origin and +Z passed in, a foot's Z is directly its distance ahead of the body,
    /// negative when behind. The result is true for a living soldier and false for a dead one.
    /// </summary>
    static bool Step(ref ActorPhysics p) => ActorRagdollAnimJob.Step(ref p, Vector3.Zero, Vector3.UnitZ, Dt);

    // Feet along the facing (right, left) → which balance step starts and with which leg.
    [Theory]
    [InlineData(0.30f, 0.25f, false, true, true, false)]   // both ahead: step back, the foot further ahead (right) first
    [InlineData(0.25f, 0.30f, false, true, false, true)]
    [InlineData(-0.30f, -0.25f, true, false, true, false)] // both behind: step forward, the foot further behind (right) first
    [InlineData(-0.25f, -0.30f, true, false, false, true)]
    [InlineData(0.30f, 0.10f, false, false, false, false)]  // only one ahead: no step, stands balanced
    [InlineData(0.19f, 0.19f, false, false, false, false)]
    public void BalanceStartsTheRightStep(float right, float left, bool walkF, bool walkB, bool stepR, bool stepL)
    {
        // Both feet must be past the threshold on the same side: 0.30 and 0.25 exceed 0.2 and
        // start a step, while 0.30 with 0.10 does not, nor do two feet at 0.19.
        var p = Standing(right, left);
        Assert.True(Step(ref p));
        Assert.Equal(walkF, p.WalkF);
        Assert.Equal(walkB, p.WalkB);
        Assert.Equal(stepR, p.StepR);
        Assert.Equal(stepL, p.StepL);
        if (!walkF && !walkB) Assert.True(p.torsoJoint.X < 0f, "a balanced soldier leans slightly forward");
    }

    [Fact]
    public void BalanceStepIsCutOffOnceTheFeetAreBackUnder()
    {
        var p = Standing(0.3f, 0.25f);
        Step(ref p);
        Step(ref p);
        Assert.True(p.WalkB && (p.StepR || p.StepL) && p.Step_R_Time + p.Step_L_Time > 0);
        // Only two passes, about 0.03 s, of the 0.3 s step have gone by, so the next call must
        // cancel it because of where the feet are and not because its time ran out.
        p.rightFeetPos.Z = p.leftFeetPos.Z = 0f;
        Step(ref p);
        Assert.False(p.WalkB || p.WalkF || p.StepR || p.StepL || p.Flag_Leg_R || p.Flag_Leg_L);
        Assert.Equal(0f, p.Step_R_Time);
        Assert.Equal(0f, p.Step_L_Time);
    }

    [Fact]
    public void WalkingKeepsTheHandlersChoiceAndAlternatesTheFeet()
    {
        // Both feet 0.3 ahead would make a standing soldier step back, so this start shows that
        // the walking flag keeps the balance logic from changing the direction.
        var p = Standing(0.3f, 0.3f);
        p.walking = true;
        p.WalkF = true;
        // Counts how often the right-leg flag flips; the first pass only sets the value to compare
        // with.
        var changes = 0;
        bool lastR = false;
        for (int i = 0; i < 120; i++)
        {
            Assert.True(Step(ref p));
            Assert.True(p.WalkF && !p.WalkB, "balance never overrides a walking soldier's direction");
            Assert.False(p.StepR && p.StepL);
            if (i > 0 && p.StepR != lastR) changes++;
            lastR = p.StepR;
        }
        // 2 s at 0.3 s a step: six or seven changes of leg.
        Assert.InRange(changes, 5, 8);
        Assert.True(p.rootForce.Z > 0 && p.torsoForce == p.rootForce);
    }

    [Fact]
    public void FirstWalkingStepIsTheFootFurtherBehind()
    {
        // Both feet are well inside the balance threshold, so the choice of leg comes from walking
        // alone: the left foot at -0.05 trails the right at 0.05.
        var p = Standing(0.05f, -0.05f);
        p.walking = true;
        p.WalkF = true;
        Step(ref p);
        Assert.True(p.StepL && !p.StepR);
    }

    [Fact]
    public void StepEndsAfterTimeStepAndTheOtherLegStartsInTheSamePass()
    {
        var p = Standing(0f, 0f);
        p.walking = true;
        p.WalkF = true;
        p.StepR = true;
        // One pass takes the timer to about 0.312, past the 0.3 limit. The right step ends with
        // its timer cleared and the left begins in the same call, so no pass is left without a
        // stepping leg.
        p.Step_R_Time = 0.295f;
        Step(ref p);
        Assert.False(p.StepR);
        Assert.True(p.StepL);
        Assert.Equal(0f, p.Step_R_Time);
    }

    [Fact]
    public void RiderNeitherBalancesNorStepsButTurnsAndIsPushed()
    {
        // Feet this far ahead would start a step on the ground. The wanted direction lies 90
        // degrees from the facing, so a turn shows in the root joint and the push shows along X.
        var p = Standing(0.3f, 0.3f);
        p.isRiding = true;
        p.grounded = false;
        p.walking = true;
        p.WalkF = true;
        p.orientation = Vector3.UnitX;
        Step(ref p);
        Assert.False(p.StepR || p.StepL || p.WalkB);
        Assert.Equal(Quaternion.Identity, p.rightLegJoint);
        Assert.True(p.rootForce.X > 0);
        Assert.NotEqual(Quaternion.Identity, p.rootJoint);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 1f, 0f)]
    public void ZeroOrUprightDirectionGivesNoPushAndNoNaN(float x, float y, float z)
    {
        // Neither direction has a horizontal part, so normalising it unguarded would divide by
        // zero. Walking and turning are both on, so the push and the rotation each meet the case.
        var p = Standing(0f, 0f);
        p.walking = true;
        p.WalkF = true;
        p.turning = true;
        p.orientation = new Vector3(x, y, z);
        Step(ref p);
        Assert.Equal(Vector3.Zero, p.rootForce);
        Assert.False(float.IsNaN(p.rootJoint.X) || float.IsNaN(p.rootJoint.W));
        Assert.Equal(1f, p.rootJoint.Length(), 4);
    }

    [Fact]
    public void DeadSoldierIsNotWrittenBack()
    {
        var p = Standing(0.3f, 0.3f);
        p.isDied = true;
        Assert.False(Step(ref p));
    }

    [Fact]
    public void CentreOfMassWeighsTheTenBodiesAndSurvivesMasslessRecords()
    {
        // Weighted height: (2 x 1 + 0 x 3) / 4 = 0.5. The forward vector points 45 degrees down
        // and must come out as plain +Z.
        var b = new ActorBody { torso = new Vector3(0, 2, 0), torsoMass = 1, root = new Vector3(0, 0, 0), rootMass = 3, forward = new Vector3(0, -1, 1) };
        ActorTransformUpdateJob.Compute(in b, out var com, out var rot);
        Assert.Equal(0.5f, com.Y, 4);
        Assert.True(Vector3.Transform(Vector3.UnitZ, rot).Z > 0.999f, "the facing is flattened onto the ground");
        // With a total mass of zero there is nothing to divide by, and the torso position is the
        // result. A forward pointing straight up has no ground direction, yet the rotation must
        // stay finite.
        ActorTransformUpdateJob.Compute(new ActorBody { torso = Vector3.One, forward = Vector3.UnitY }, out com, out rot);
        Assert.Equal(Vector3.One, com);
        Assert.False(float.IsNaN(rot.W));
    }
}
