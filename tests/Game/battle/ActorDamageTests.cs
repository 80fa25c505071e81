/*
 * Checks what a hit or a buff does to a unit's health, target, attack and side. The tests make
 * soldiers with FightLimbs, call OnHurt, EnterBuff or ExitBuff directly, and read the actor's
 * fields. For the health, attack and interval buffs two places must agree: the sums kept in
 * UserData under the unit's UniqueId, and the actor's own values, which are worked out from those
 * sums when a buff is entered or left. So the tests change UserData first and call EnterBuff or
 * ExitBuff afterwards.
 */
using System.Numerics;
using Game;
using Xunit;
using Tests.Support;

namespace Tests.Fighting;

[Collection("Engine")]
public class ActorDamageTests
{
    const int Player = ActorUtils.GroupPlayerId, Enemy = ActorUtils.GroupEnemyId;

    [Theory]
    // Armour 30 % and flat 5: a hit of 100 deals 65; a hit of 5 deals nothing (and feeds no leech).
    [InlineData(0.3f, 5f, 100f, 35f)]
    [InlineData(0.3f, 5f, 5f, 100f)]
    [InlineData(0f, 0f, 40f, 60f)]
    // A negative amount is no heal: it deals nothing.
    [InlineData(0f, 0f, -20f, 100f)]
    public void ArmourTakesItsShareBeforeHealth(float armourPercent, float armourFlat, float amount, float health)
    {
        using var host = FightKit.Host();
        var (victim, _) = FightLimbs.Soldier(Enemy, Vector3.Zero);
        var (attacker, _) = FightLimbs.Soldier(Player, new Vector3(3, 0, 0), hp: 200);
        UserData.AddActorBuff(BuffType.ArmorPower, armourFlat, armourPercent, victim.UniqueId);
        attacker.Health = 50;
        attacker.ToLeech(10);

        victim.OnHurt(attacker, amount, Vector3.Zero, Vector3.Zero, null);

        // The percentage comes off first, then the flat part: 100 × 0.7 - 5 = 65. For a hit of 5
        // that gives 3.5 - 5 = -1.5, which counts as 0.
        Assert.Equal(health, victim.Health, 3);
        // The leech returns exactly the damage dealt; a maximum of 200 keeps 50 + 65 = 115 from
        // being cut.
        Assert.Equal(50 + (100 - health), attacker.Health, 3);
    }

    [Fact]
    public void LeechStopsAtTheMaximumAndOnlyWhileLeeching()
    {
        using var host = FightKit.Host();
        // Four hits of 30 land on this unit, so 200 health keeps it alive to the end.
        var (victim, _) = FightLimbs.Soldier(Enemy, Vector3.Zero, hp: 200);
        var (attacker, _) = FightLimbs.Soldier(Player, new Vector3(3, 0, 0), hp: 100);
        attacker.Health = 90;
        victim.OnHurt(attacker, 30, Vector3.Zero, Vector3.Zero, null);
        Assert.Equal(90, attacker.Health);
        attacker.ToLeech(5);
        victim.OnHurt(attacker, 30, Vector3.Zero, Vector3.Zero, null);
        // 90 + 30 would be 120; the maximum of 100 cuts it.
        Assert.Equal(100, attacker.Health);
        attacker.ExitLeech();
        attacker.Health = 50;
        victim.OnHurt(attacker, 30, Vector3.Zero, Vector3.Zero, null);
        Assert.Equal(50, attacker.Health);

        // A leech given for a second is over a second later.
        attacker.ToLeech(1);
        host.RunSeconds(1.2);
        Assert.Equal(0, attacker.leechDuration);
        victim.OnHurt(attacker, 30, Vector3.Zero, Vector3.Zero, null);
        Assert.Equal(50, attacker.Health);
    }

    [Fact]
    public void AUnitDiesOnceAndIgnoresLaterHits()
    {
        using var host = FightKit.Host();
        var (victim, _) = FightLimbs.Soldier(Enemy, Vector3.Zero);
        int deaths = 0;
        victim.Died += _ => deaths++;
        victim.Health = 10;
        // A hit of exactly the remaining health kills; the second hit must not raise Died again or
        // push health below 0.
        victim.OnHurt(null, 10, Vector3.Zero, Vector3.Zero, null);
        victim.OnHurt(null, 10, Vector3.Zero, Vector3.Zero, null);
        Assert.Equal(ActorState.Died, victim.ActorState);
        Assert.Equal(0, victim.Health);
        Assert.Equal(1, deaths);
        Assert.True(victim.isDiedSent);
    }

    /// <summary>
    /// The target stands 5 away, and an attacker at 5 is taken too: only a farther one, as at 6, is
    /// ignored.
    /// </summary>
    [Theory]
    [InlineData(5f, true)]
    [InlineData(4f, true)]
    [InlineData(6f, false)]
    public void ANearerAttackerOfTheOtherSideBecomesTheTarget(float attackerDistance, bool retargets)
    {
        using var host = FightKit.Host();
        var (victim, _) = FightLimbs.Soldier(Enemy, Vector3.Zero);
        var (target, _) = FightLimbs.Soldier(Player, new Vector3(5, 0, 0));
        var (attacker, _) = FightLimbs.Soldier(Player, new Vector3(0, 0, attackerDistance));
        foreach (var u in new[] { victim, target, attacker }) FightLimbs.WithHandler(u);
        victim.currentTarget = target;

        victim.OnHurt(attacker, 1, Vector3.Zero, Vector3.Zero, null);

        Assert.Same(retargets ? attacker : target, victim.currentTarget);
        // AimCount tells how many units aim at an actor, so a change of target must take the count
        // from the old one and give it to the new.
        Assert.Equal(retargets ? 1 : 0, attacker.AimCount);
        Assert.Equal(retargets ? 0 : 1, target.AimCount);
    }

    [Fact]
    public void AUnitWithoutATargetDoesNotTakeTheAttacker()
    {
        using var host = FightKit.Host();
        var (victim, _) = FightLimbs.Soldier(Enemy, Vector3.Zero);
        var (attacker, _) = FightLimbs.Soldier(Player, new Vector3(1, 0, 0));
        // A retarget replaces a target the unit already has; with none set, a hit leaves
        // currentTarget null even though the attacker is only 1 away.
        victim.OnHurt(attacker, 1, Vector3.Zero, Vector3.Zero, null);
        Assert.Null(victim.currentTarget);
    }

    /// <summary>
    /// The heal sets health to Count + Percent × maximum and does not add it on: 30 with 50 %
    /// becomes 50, not 80. With a count of 80 the resulting 130 is cut to 100.
    /// </summary>
    [Theory]
    // A heal of 50 % on a unit at 90 of 100 would set 50: it keeps 90.
    [InlineData(90f, 0.5f, 0f, 90f)]
    [InlineData(30f, 0.5f, 0f, 50f)]
    [InlineData(30f, 0.5f, 80f, 100f)]
    public void AHealNeverLowersHealth(float health, float percent, float count, float expected)
    {
        using var host = FightKit.Host();
        var (unit, _) = FightLimbs.Soldier(Player, Vector3.Zero);
        unit.Health = health;
        unit.EnterBuff(null, new BuffInfo { Type = BuffType.HealPower, Percent = percent, Count = count }, 0);
        Assert.Equal(expected, unit.Health, 3);
    }

    [Fact]
    public void AHealthBuffRaisesTheMaximumOnceAndEndingItTakesItBack()
    {
        using var host = FightKit.Host();
        var (unit, _) = FightLimbs.Soldier(Player, Vector3.Zero);
        var buff = new BuffInfo { Type = BuffType.HealthPower, Percent = 0.1f, Count = 5 };

        // The new maximum comes from the sum, 100 × 1.1 + 5 = 115, so entering the same buff twice
        // does not raise it twice. Current health is left at 100.
        UserData.AddActorBuff(buff.Type, buff.Count, buff.Percent, unit.UniqueId);
        unit.EnterBuff(null, buff, 5);
        unit.EnterBuff(null, buff, 5);
        Assert.Equal(115, unit.MaxHealth, 3);
        Assert.Equal(100, unit.Health);

        unit.Health = 115;
        UserData.RemoveActorBuff(buff.Type, buff.Count, buff.Percent, unit.UniqueId);
        // Health had been filled to 115, so the falling maximum must pull it down to 100 as well.
        unit.ExitBuff(buff);
        Assert.Equal(100, unit.MaxHealth, 3);
        Assert.Equal(100, unit.Health);
    }

    [Fact]
    public void AttackSpeedAndIntervalBuffsFollowTheSums()
    {
        using var host = FightKit.Host();
        var (unit, _) = FightLimbs.Soldier(Player, Vector3.Zero, attack: 20);
        UserData.AddActorBuff(BuffType.AttackPower, 3, 0.5f, unit.UniqueId);
        // This BuffInfo carries no amounts, so the 3 and the 50 % can only come from UserData.
        unit.EnterBuff(null, new BuffInfo { Type = BuffType.AttackPower }, 5);
        // floor(3 + 1.5 × 20)
        Assert.Equal(33, unit.Attack);
        UserData.RemoveActorBuff(BuffType.AttackPower, 3, 0.5f, unit.UniqueId);
        unit.ExitBuff(new BuffInfo { Type = BuffType.AttackPower });
        Assert.Equal(20, unit.Attack);

        UserData.AddActorBuff(BuffType.IntervalPower, 0, 1f, unit.UniqueId);
        unit.EnterBuff(null, new BuffInfo { Type = BuffType.IntervalPower }, 5);
        Assert.Equal(0.5f, unit.AttackInterval, 4);
    }

    [Fact]
    public void SleepLeechAndInducementTakeTheLongerTime()
    {
        using var host = FightKit.Host();
        var (unit, _) = FightLimbs.Soldier(Player, Vector3.Zero);
        var (source, _) = FightLimbs.Soldier(Enemy, new Vector3(4, 0, 0));
        unit.EnterBuff(source, new BuffInfo { Type = BuffType.Sleep }, 3);
        // A second sleep of 1 s while 3 s are left does not shorten it: the longer time stays.
        unit.EnterBuff(source, new BuffInfo { Type = BuffType.Sleep }, 1);
        unit.ApplyInstantBuffs(source, new BuffInfo { Type = BuffType.Leech }, 2);
        Assert.Equal(3, unit.sleepDuration);
        Assert.Equal(2, unit.leechDuration);

        // Without a source nothing induces; with a sure chance the unit fights for the source's side.
        unit.EnterBuff(null, new BuffInfo { Type = BuffType.InducePower, Percent = 1 }, 4);
        Assert.Equal(Player, unit.InduceGroupId);
        unit.EnterBuff(source, new BuffInfo { Type = BuffType.InducePower, Percent = 1 }, 4);
        Assert.Equal(Enemy, unit.InduceGroupId);
        Assert.Equal(4, unit.induceDuration);
        // An induced unit also goes back to Investigate, ready to look for a target by its new
        // side.
        Assert.Equal(AIState.Investigate, unit.AIState);
    }
}
