using System.Numerics;
using Engine.Logging;
using Engine.Physics;
using Engine.Scene;
using Game;
using Tests.Fighting;
using Xunit;
using Tests.Support;

namespace Tests.Combat;

/// <summary>Swings: their count on the handler, their paths, and a swordsman's blow on a dummy.</summary>
[Collection("Engine")]
public sealed class SwingAttackTests
{
    public enum Cut { None, Death, OutsideEnd, Restart }

    /// <summary>
    /// Every swing kind is counted once and ends by itself after its swing time; a swing cut short
    /// (by death, by an end from outside, or by a new start) still ends once and gives the holder its
    /// grip back.
    /// </summary>
    [Theory]
    [InlineData(SwingAttack.SwingType.Swing, 0.6f, Cut.None)]
    [InlineData(SwingAttack.SwingType.Swing, 1.2f, Cut.None)]
    [InlineData(SwingAttack.SwingType.Stab, 0.6f, Cut.None)]
    [InlineData(SwingAttack.SwingType.Rotate, 0.6f, Cut.None)]
    [InlineData(SwingAttack.SwingType.Swing, 0.6f, Cut.Death)]
    [InlineData(SwingAttack.SwingType.Stab, 0.6f, Cut.OutsideEnd)]
    [InlineData(SwingAttack.SwingType.Rotate, 0.6f, Cut.Restart)]
    public void EverySwingIsCountedOnceAndGivesTheGripBack(SwingAttack.SwingType type, float swingTime, Cut cut)
    {
        using var host = FightKit.Host();
        SoldierTemplate.Ground(50);
        var a = CombatKit.Swordsman(Vector3.Zero);
        var weapon = a.Swing.weapons[0];
        weapon.swingType = type;
        weapon.swingTime = swingTime;
        var handler = a.Soldier.Handler;
        var put = a.Weapon.putData;
        host.RunSeconds(0.5);

        handler.DoAttack(1f);
        Assert.Equal(1, handler.AttackExecuting);
        host.RunSeconds(0.2);
        // The swing takes over the arm: the grip it is set to switch off is off.
        Assert.Equal((0f, 0f), (put.holdingForceScale, put.holdingTorqueScale));
        Assert.Equal(1, handler.AttackExecuting);

        switch (cut)
        {
            case Cut.Death:
                a.Soldier.Actor.ForceDead();
                host.RunSeconds(0.1);
                Assert.Equal(0, handler.AttackExecuting);
                break;
            case Cut.OutsideEnd:
                a.Swing.AttackEnd();
                Assert.Equal(0, handler.AttackExecuting);
                break;
            case Cut.Restart:
                // A strike starting the swing again over the running one (not counted on the handler).
                a.Swing.AttackBegin();
                Assert.Equal(1, handler.AttackExecuting);
                host.RunSeconds(swingTime + 0.1);
                break;
            default:
                // Still running until its swing time is out, however long it is.
                host.RunSeconds(swingTime - 0.3);
                Assert.Equal(1, handler.AttackExecuting);
                host.RunSeconds(0.2);
                break;
        }
        Assert.Equal(0, handler.AttackExecuting);
        Assert.Equal((1f, 1f), (put.holdingForceScale, put.holdingTorqueScale));
        // An end nothing counted leaves the count alone.
        a.Swing.AttackEnd();
        Assert.Equal(0, handler.AttackExecuting);
        Assert.DoesNotContain(host.LogSink.Entries, e => e.Level == LogLevel.Error);
        Assert.True(CombatKit.AllFinite([.. a.Soldier.Bodies, a.Weapon.rig]));
    }

    [Fact]
    public void TheWeaponsAreSwungInTurnAndANoWeaponSwingEndsAtOnce()
    {
        using var host = FightKit.Host();
        SoldierTemplate.Ground(50);
        var a = CombatKit.Swordsman(Vector3.Zero);
        var second = new SwingAttack.SwingWeapon { swingType = SwingAttack.SwingType.Stab, rig = a.Weapon.rig, swingTime = 0.2f };
        a.Swing.weapons = [a.Swing.weapons[0], second];
        a.Swing.attackInterval = 0;
        host.RunSeconds(0.3);
        var order = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            order.Add(a.Swing.currentWeaponIdx);
            a.Swing.AttackEnd();
            a.Soldier.Handler.DoAttack(1f);
        }
        Assert.Equal([0, 1, 0], order);

        a.Swing.AttackEnd();
        a.Swing.weapons = [];
        a.Soldier.Handler.DoAttack(1f);
        Assert.Equal(0, a.Soldier.Handler.AttackExecuting);
        Assert.Contains(host.LogSink.Entries, e => e.Message.Contains("no weapon to swing", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(4, 31)]
    [InlineData(3, 26)]
    [InlineData(12, 71)]
    public void APathIsSampledFromItsFirstToItsLastWaypoint(int waypoints, int samples)
    {
        using var host = FightKit.Host();
        var swing = new SceneObject("Swing").AddComponent<SwingAttack>();
        for (int i = 1; i <= waypoints; i++) swing.ways[i] = new Vector3(i, MathF.Sin(i), 0);
        Assert.Equal(samples, swing.GetCurved(swing.ways, waypoints, swing.curvedPoints));
        AssertNear(swing.ways[1], swing.curvedPoints[0]);
        AssertNear(swing.ways[waypoints], swing.curvedPoints[samples - 1]);
        // The spline passes through every waypoint on the way (where a waypoint falls on a sample).
        int spans = samples - 1;
        if (spans % (waypoints - 1) == 0)
            for (int i = 1; i <= waypoints; i++) AssertNear(swing.ways[i], swing.curvedPoints[(i - 1) * spans / (waypoints - 1)]);
    }

    [Fact]
    public void ASlashFromTheRightCrossesToTheLeftAndACentredOneChops()
    {
        using var host = FightKit.Host();
        var swing = new SceneObject("Swing").AddComponent<SwingAttack>();
        var weaponBody = new SceneObject("Blade").AddComponent<Rigidbody>();
        var weapon = new SwingAttack.SwingWeapon { rig = weaponBody, slashDist = 0.3f };
        var target = new Vector3(0, 1, 3);

        weaponBody.Position = new Vector3(0.5f, 1, 0);
        Assert.Equal(3, swing.SlashWaypoints(weapon, new Vector3(0, 1, 0), Vector3.UnitZ, Vector3.UnitX, target));
        Assert.True(swing.ways[1].X > 0.5f && swing.ways[3].X < -0.7f);

        weaponBody.Position = new Vector3(0f, 1.5f, 0);
        Assert.Equal(4, swing.SlashWaypoints(weapon, new Vector3(0, 1, 0), Vector3.UnitZ, Vector3.UnitX, target));
        Assert.True(swing.ways[1].Y > swing.ways[4].Y && swing.ways[4].Z > swing.ways[1].Z);
    }

    public static TheoryData<Vector3[], bool, float, int, float> Walks => new()
    {
        // path, loops, advance → index, travelled
        { [new(0, 0, 0), new(1, 0, 0), new(2, 0, 0)], false, 1.5f, 1, 1f },
        { [new(0, 0, 0), new(1, 0, 0), new(2, 0, 0)], false, 9f, 2, 2f },
        { [new(0, 0, 0), new(1, 0, 0), new(1, 0, 0), new(2, 0, 0)], false, 1.5f, 2, 1f },
        // A looping path wraps, but one step goes round it at most once.
        { [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)], true, 9f, 0, 3.414f },
        { [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)], true, 2.5f, 2, 2.414f },
        { [Vector3.One, Vector3.One], false, 0.5f, 1, 0f },
        { [Vector3.One, Vector3.One, Vector3.One], true, 0f, 0, 0f },
        { [Vector3.One, Vector3.One, Vector3.One], true, 1f, 0, 0f },
    };

    /// <summary>
    /// The walk along a path ends in every case: at the end of an open path, past repeated points,
    /// and on a path of no length at all (a stab that starts on its target, a spin of radius 0).
    /// </summary>
    [Theory]
    [MemberData(nameof(Walks))]
    public void AWalkAlongThePathAlwaysEnds(Vector3[] path, bool loops, float advance, int index, float travelled)
    {
        int i = 0;
        float t = 0f;
        var goal = SwingAttack.WalkPath(path, path.Length, loops, ref i, ref t, advance);
        Assert.Equal(index, i);
        Assert.Equal(travelled, t, 3);
        Assert.True(float.IsFinite(goal.X) && float.IsFinite(goal.Y) && float.IsFinite(goal.Z));
    }

    [Fact]
    public void ASwingBeforeAnyHandHoldsTheWeaponPullsNothingAndStaysFinite()
    {
        using var host = FightKit.Host();
        var unit = new SceneObject("Unit");
        var handler = unit.AddComponent<ActorHandler>();
        var blade = new SceneObject("Blade");
        blade.Transform.Position = new Vector3(0, 5, 0);
        var body = blade.AddComponent<Rigidbody>();
        body.UseGravity = false;
        blade.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.1f, 1f);
        var holder = blade.AddComponent<Holder>();
        var swing = unit.AddComponent<SwingAttack>();
        swing.weapons = [new SwingAttack.SwingWeapon { rig = body, weaponForceScale = 1f, swingTime = 0.3f }];
        handler.CollectAttacks();
        host.RunFrames(1);
        Assert.Empty(holder.HandRigs);

        handler.DoAttack(1f);
        host.RunSeconds(0.4);
        Assert.Equal(0, handler.AttackExecuting);
        Assert.True(CombatKit.AllFinite(body));
        Assert.True(body.Velocity.Length() < 1e-3f, $"the weapon was pulled to {body.Velocity}");
    }

    /// <summary>A swordsman's slash and a spearman's stab land on the dummy before them, and both stay on their feet.</summary>
    [Theory]
    [InlineData(false, 1.2f)]
    [InlineData(true, 1.8f)]
    public void AnArmedSoldierStrikesTheDummyBeforeItAndStaysOnItsFeet(bool spear, float dummyAt)
    {
        using var host = FightKit.Host();
        SoldierTemplate.Ground(50);
        var a = spear ? CombatKit.Spearman(Vector3.Zero) : CombatKit.Swordsman(Vector3.Zero);
        var dummy = CombatKit.Dummy(new Vector3(0, 0, dummyAt));
        host.RunSeconds(1);
        Assert.Equal(100, dummy.Actor.Health);

        a.Soldier.Actor.currentTarget = dummy.Actor;
        a.Soldier.Handler.DoAttack(1f);
        host.RunSeconds(a.Swing.weapons[0].swingTime + 0.1);
        Assert.True(dummy.Actor.Health < 100, "the blow did not land");
        Assert.Equal(0, a.Soldier.Handler.AttackExecuting);

        host.RunSeconds(3);
        Assert.True(CombatKit.Uprightness(a.Soldier) > 0.9f, $"the attacker fell ({CombatKit.Uprightness(a.Soldier)})");
        Assert.True(CombatKit.Uprightness(dummy) > 0.8f);
        Assert.NotNull(a.Hands.rightHandJoint);
        Assert.True(CombatKit.AllFinite([.. a.Soldier.Bodies, .. dummy.Bodies, a.Weapon.rig]));
    }

    [Fact]
    public void AStrikeRidingOnTheSwingSetsItsLengthAndIsCounted()
    {
        using var host = FightKit.Host();
        SoldierTemplate.Ground(50);
        var a = CombatKit.Swordsman(Vector3.Zero);
        host.RunSeconds(0.5);
        var handler = a.Soldier.Handler;
        handler.SkillData = new SuperFireData { Trigger = SuperFireTrigger.Attack, AttackDuration = 1.5f, AttackPower = 0.5f };
        handler.DoAttack(1f);
        Assert.Equal(1, handler.SkillExecCount);
        // The strike's length, not the weapon's swing time.
        host.RunSeconds(1.3);
        Assert.Equal(1, handler.AttackExecuting);
        host.RunSeconds(0.3);
        Assert.Equal(0, handler.AttackExecuting);
        Assert.True(CombatKit.AllFinite([.. a.Soldier.Bodies, a.Weapon.rig]));
    }

    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{actual} is not {expected}");
}
