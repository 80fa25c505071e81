/*
 * Drives HoldWeapon through the life of a hold: reaching for a weapon, joining it to the hand,
 * carrying and aiming it, dropping it at death, and changing the hands' activities when a carrier
 * is mounted or left. A typical scene test starts a host, lays ground, builds a fighter with
 * CombatKit and steps frames, then reads the hand joints, the activities and the weapon's rig. The
 * order matters, since joints are made only in stepped frames and only for a grounded soldier. The
 * last two theories call the static UsedForward and TurnTorque directly and need no host.
 */
using System.Numerics;
using Engine.Scene;
using Game;
using Tests.Fighting;
using Xunit;
using static Game.HoldWeapon;
using Tests.Support;

namespace Tests.Combat;

/// <summary>Hands reaching for, joining, holding and dropping their weapons.</summary>
[Collection("Engine")]
public sealed class HoldWeaponTests
{
    [Fact]
    public void AOneHandedSwordIsJoinedInTheFirstStepAndHeldFree()
    {
        using var host = FightKit.Host();
        SoldierTemplate.Ground(50);
        var a = CombatKit.Swordsman(Vector3.Zero);
        var sword = a.Weapon;
        // No frame has run yet, so the joint found below was made by the two steps and not by the
        // kit.
        Assert.Null(a.Hands.rightHandJoint);
        host.RunFrames(2);

        // The sword sits at the hand: the hand is within 0.1 of its grip, joins at once and both are stilled.
        Assert.NotNull(a.Hands.rightHandJoint);
        Assert.Null(a.Hands.leftHandJoint);
        Assert.Equal(HandType.Right, a.Hands.mainHandType);
        Assert.True(sword.held);
        Assert.Same(a.Soldier.Anim.rightElbow, Assert.Single(sword.HandRigs));
        // A weapon waiting for its hands is kinematic. Clearing the flag gives it to the physics
        // step, which lets the joint carry it.
        Assert.False(sword.rig!.IsKinematic);

        // Two more seconds tell a lasting hold from a momentary one: the joint must survive, and
        // the weight of the sword must not tip the soldier.
        host.RunSeconds(2);
        Assert.NotNull(a.Hands.rightHandJoint);
        Assert.True(CombatKit.Uprightness(a.Soldier) > 0.9f);
        // Held before the body, blade up and ahead, not hanging.
        var local = a.Soldier.Anim.MassCenter!.InverseTransformPoint(sword.Transform.Position);
        Assert.True(local.Z > 0.15f && local.Y > 0f, $"sword at {local} of the centre of mass");
        // Forward has unit length, so a Y above 0.2 means the blade points more than about 11.5
        // degrees above level.
        Assert.True(sword.Transform.Forward.Y > 0.2f);
    }

    [Fact]
    public void ATwoHandedSpearStaysStillUntilBothHandsHaveJoinedIt()
    {
        using var host = FightKit.Host();
        SoldierTemplate.Ground(50);
        var a = CombatKit.Spearman(Vector3.Zero);
        // Both hands are on the right object, which is what makes this a two-handed hold: the left
        // hand has a joint of its own to make.
        Assert.Equal((HandActivity.HoldingRightObject, HandActivity.HoldingRightObject), (a.Hands.rightHandActivity, a.Hands.leftHandActivity));
        bool sawHalfHeld = false;
        // Steps one frame at a time, 120 at the most, because the half-held state lasts only from
        // the first join to the second and a longer run would jump over it.
        for (int i = 0; i < 120 && a.Hands.leftHandJoint == null; i++)
        {
            host.RunFrames(1);
            if (a.Hands.rightHandJoint != null && a.Hands.leftHandJoint == null)
            {
                // One hand on a two-handed weapon: it does not move yet.
                sawHalfHeld = true;
                Assert.True(a.Weapon.rig!.IsKinematic);
            }
        }
        // Guards the check inside the loop: if both hands joined in one frame, that check would
        // never run and the test would prove nothing.
        Assert.True(sawHalfHeld, "the left hand joined in the same step as the right: it had no reaching to do");
        Assert.NotNull(a.Hands.leftHandJoint);
        host.RunFrames(2);
        Assert.False(a.Weapon.rig!.IsKinematic);
        Assert.Equal(2, a.Weapon.HandRigs.Count);
        host.RunSeconds(1);
        // Two joints on one weapon close a loop through both arms, which a physics solver can
        // drive apart. A second of stepping would show that as NaN or infinity in the rig or the
        // elbows.
        Assert.True(CombatKit.AllFinite(a.Weapon.rig, a.Soldier.Anim.leftElbow, a.Soldier.Anim.rightElbow));
    }

    [Fact]
    public void AUnitOffTheGroundDoesNotReachForItsWeapon()
    {
        using var host = FightKit.Host();
        // No ground: the soldier falls, never grounded, and its hands never grip.
        var a = CombatKit.Swordsman(new Vector3(0, 20, 0));
        // On the ground two frames are enough to join a sword at the hand, so 0.3 s without a
        // joint shows that being grounded is a condition of the grip.
        host.RunSeconds(0.3);
        Assert.False(a.Soldier.Anim.grounded);
        Assert.Null(a.Hands.rightHandJoint);
        Assert.True(a.Weapon.rig!.IsKinematic);
    }

    [Fact]
    public void DeathDropsTheOneHandedSwordToTheGround()
    {
        using var host = FightKit.Host();
        SoldierTemplate.Ground(50);
        var a = CombatKit.Swordsman(Vector3.Zero);
        // Counts the calls instead of setting a flag, so that a second drop, at death or in the
        // two seconds after it, fails the test.
        int drops = 0;
        a.Weapon.AddWasDroppedListener(() => drops++);
        host.RunSeconds(1);
        Assert.NotNull(a.Hands.rightHandJoint);

        // One-handed: the left side holds nothing, and letting go of it must not fail.
        a.Soldier.Actor.ForceDead();
        // No frame runs between the death and these checks: the letting go happens inside
        // ForceDead, so the listener, the weapon and the hand have already changed.
        Assert.Equal(1, drops);
        Assert.False(a.Weapon.held);
        Assert.Empty(a.Weapon.HandRigs);
        Assert.Null(a.Hands.rightObject);
        Assert.Equal(HandActivity.NotHolding, a.Hands.rightHandActivity);
        Assert.Equal(0f, a.Weapon.rig!.Drag);
        host.RunSeconds(2);
        // Looked for only after frames have run, so the joint's removal may come later than the
        // death itself.
        Assert.Empty(a.Weapon.Object.GetComponents<Engine.Physics.ConfigurableJoint>());
        Assert.True(a.Weapon.rig.Position.Y < 0.3f, $"the sword is still at {a.Weapon.rig.Position.Y} m");
        // Dead and dropped: nothing grabs it again.
        Assert.Equal(1, drops);
    }

    [Fact]
    public void AWeaponThatLooksAtTheTargetAimsInTheFrameItsHoldIsReadIn()
    {
        using var host = FightKit.Host();
        SoldierTemplate.Ground(50);
        var a = CombatKit.Swordsman(Vector3.Zero);
        // Half a second lets the sword be joined and settle before the torso and the target are
        // swapped under it.
        host.RunSeconds(0.5);
        // A torso turned a quarter away from the centre of mass: the aim must not follow its turn.
        var turned = new SceneObject("TurnedTorso").Transform;
        // A quarter turn about Y swings the torso's forward from +Z to +X. An aim worked out in
        // the torso's space would come out about 90 degrees off, and the dot product below would
        // be near 0.
        turned.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        a.Soldier.Handler.torso = turned;
        var mark = new SceneObject("Target").Transform;
        mark.Position = new Vector3(2, 1.2f, 4);
        a.Soldier.Handler.target = mark;
        // The target is about 4.5 m away on the level (the root of 2² + 4²), well within 20, so
        // the look-at case applies.
        a.Weapon.holdData.lookAtTargetWhenWithin = 20;
        host.RunFrames(2);
        // forwardRotation is a direction in the space of the centre of mass, so it is turned into
        // world space before it is compared. A dot product of 0.97 allows about 14 degrees between
        // the aim and the target.
        var aimed = a.Soldier.Anim.MassCenter!.TransformDirection(a.Weapon.holdData.forwardRotation);
        var wanted = Vector3.Normalize(mark.Position - a.Weapon.Transform.Position);
        Assert.True(Vector3.Dot(Vector3.Normalize(aimed), wanted) > 0.97f, $"aims along {aimed}, the target lies along {wanted}");
    }

    [Fact]
    public void LettingGoOfNothingOrOfAnObjectWithoutABodyIsHarmless()
    {
        using var host = FightKit.Host();
        var hands = new SceneObject("Hands").AddComponent<HoldWeapon>();
        var loose = new SceneObject("Loose").AddComponent<Holder>();
        hands.rightObject = loose;
        hands.rightHandActivity = HandActivity.HoldingRightObject;
        host.RunFrames(1);
        hands.CancelGrab();
        // No joint yet: nothing is let go.
        Assert.Same(loose, hands.rightObject);
        // The holder has no body and the left hand never had an object, so these releases must
        // cope with missing parts, and with being repeated.
        hands.LetGoOfAll();
        hands.LetGoOfLeftHandle();
        hands.LetGoOfRightHandle();
        Assert.Null(hands.rightObject);
        Assert.Equal(HandActivity.NotHolding, hands.rightHandActivity);
    }

    /// <summary>
    /// A hand lets go if it is on the other hand's object now but did not start there. In the first
    /// row the right hand holds the left object but began on the right one, so it is freed. In the
    /// second and fourth rows both hands began on the shared object and stay. In the last row each
    /// hand holds its own object, so neither is helping.
    /// </summary>
    public static TheoryData<HandActivity, HandActivity, HandActivity, HandActivity, bool, bool> Mounting => new()
    {
        // right, left, right at start, left at start, the right lets go, the left lets go
        { HandActivity.HoldingLeftObject, HandActivity.HoldingLeftObject, HandActivity.HoldingRightObject, HandActivity.HoldingLeftObject, true, false },
        { HandActivity.HoldingLeftObject, HandActivity.HoldingLeftObject, HandActivity.HoldingLeftObject, HandActivity.HoldingLeftObject, false, false },
        { HandActivity.HoldingRightObject, HandActivity.HoldingRightObject, HandActivity.HoldingRightObject, HandActivity.NotHolding, false, true },
        { HandActivity.HoldingRightObject, HandActivity.HoldingRightObject, HandActivity.HoldingRightObject, HandActivity.HoldingRightObject, false, false },
        { HandActivity.HoldingRightObject, HandActivity.HoldingLeftObject, HandActivity.HoldingRightObject, HandActivity.NotHolding, false, false },
    };

    [Theory]
    [MemberData(nameof(Mounting))]
    public void MountingFreesOnlyTheHandThatHelpedTheOther(HandActivity right, HandActivity left, HandActivity initRight, HandActivity initLeft,
        bool rightLetsGo, bool leftLetsGo)
    {
        using var host = FightKit.Host();
        var hands = new SceneObject("Rider").AddComponent<HoldWeapon>();
        hands.rightHandActivity = right;
        hands.leftHandActivity = left;
        hands.initRightHandActivity = initRight;
        hands.initLeftHandActivity = initLeft;
        // The activities for after the ride are crossed, right hand to the left object and left
        // hand to the right. No row mounts with that pair, so the last two checks pass only if
        // unbinding writes them.
        hands.UnbindCarrierRightHandActivity = HandActivity.HoldingLeftObject;
        hands.UnbindCarrierLeftHandActivity = HandActivity.HoldingRightObject;
        hands.OnBindCarrier();
        Assert.Equal(rightLetsGo ? HandActivity.NotHolding : right, hands.rightHandActivity);
        Assert.Equal(leftLetsGo ? HandActivity.NotHolding : left, hands.leftHandActivity);

        // Off the mount, each hand takes up its carrier-free activity again and so reaches for it.
        hands.OnUnbindCarrier();
        Assert.Equal(HandActivity.HoldingLeftObject, hands.rightHandActivity);
        Assert.Equal(HandActivity.HoldingRightObject, hands.leftHandActivity);
    }

    /// <summary>
    /// The rise is the rate times the distance, added to Y: 0.05 × 20 = 1 turns (0, 0, 1) into (0,
    /// 1, 1), which is not normalised again. An infinite distance gives no rise instead of an
    /// infinite one.
    /// </summary>
    [Theory]
    [InlineData(0f, 20f, 0f)]
    [InlineData(0.05f, 20f, 1f)]
    [InlineData(0.05f, 0f, 0f)]
    [InlineData(0.05f, float.PositiveInfinity, 0f)]
    public void ABowAimsHigherByItsRisePerMetreToTheTarget(float perMetre, float distance, float rise)
    {
        var hold = new HoldableData { forwardRotation = Vector3.UnitZ };
        var put = new PutData { scaleUpPerMeter = perMetre };
        Assert.Equal(new Vector3(0, rise, 1), HoldWeapon.UsedForward(hold, put, distance));
    }

    /// <summary>
    /// Three numbers for the current axis, three for the wanted one, then the torque's length, here
    /// the angle in degrees. Aligned, opposite and zero axes have a zero cross product, so there is
    /// no axis to turn about, and the result must be zero where normalising would give NaN.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 0, 0, 1, 0)]
    [InlineData(0, 0, 1, 1, 0, 0, 90)]
    [InlineData(0, 0, 1, 0, 1, 0, 90)]
    [InlineData(0, 0, 1, 0, 0, -1, 0)]
    [InlineData(0, 0, 0, 0, 0, 1, 0)]
    public void TurningAnAxisNeverGivesNaNAndAlignedAxesNoTurn(float cx, float cy, float cz, float wx, float wy, float wz, float size)
    {
        // A last argument of 0 sets no limit, so a right angle comes back as 90; the limit of 30
        // below cuts the same turn to 30.
        var t = HoldWeapon.TurnTorque(new Vector3(cx, cy, cz), new Vector3(wx, wy, wz), 1f, 0f);
        Assert.True(float.IsFinite(t.X) && float.IsFinite(t.Y) && float.IsFinite(t.Z));
        Assert.Equal(size, t.Length(), 3);
        // The turn brings the current axis toward the wanted one.
        if (size > 0) Assert.True(Vector3.Dot(Vector3.Cross(t, new Vector3(cx, cy, cz)), new Vector3(wx, wy, wz)) > 0);
        // A step limit caps the angle worked with.
        if (size > 0) Assert.Equal(30f, HoldWeapon.TurnTorque(new Vector3(cx, cy, cz), new Vector3(wx, wy, wz), 1f, 30f).Length(), 3);
    }
}
