/*
 * Casts hand-made skills through the world's CastSkill and follows the resulting entries in
 * buffTasks until they are gone. A task is seen to end in three ways: its time runs out, the
 * handler's execution count reaches the skill's, or its owner dies. Each test checks the buff on
 * both the actor's own fields and the per-unit totals in UserData, because an ending task has to
 * take its share out of the two alike. No map is loaded; units come from SkillFixture and are
 * listed in the rig's world.
 */
using System.Numerics;
using Engine.Logging;
using Game;
using Xunit;
using Tests.Support;

namespace Tests.Battle;

/// <summary>Buff tasks: what a cast enters on its targets, and how and when the task withdraws it again.</summary>
[Collection("Engine")]
public sealed class BuffTaskTests
{
    /// <summary>
    /// The caller owns the rig and disposes it. The playing state is set by hand, without starting
    /// a battle.
    /// </summary>
    static BattleRig Rig()
    {
        var rig = new BattleRig();
        // Buff tasks count down while a battle is in play.
        rig.Menu.state = GameState.Playing;
        return rig;
    }

    [Fact]
    public void ATimedBuffOnTheTargetsEndsWithItsTimeAndAFirstGoalIsTheEnemysGoalMeanwhile()
    {
        using var rig = Rig();
        var caster = SkillFixture.Unit("Caster", new Vector3(0, 0, 0), ActorUtils.GroupPlayerId, listIn: rig.World);
        var ally = SkillFixture.Unit("Ally", new Vector3(3, 0, 0), ActorUtils.GroupPlayerId, listIn: rig.World);
        var enemy = SkillFixture.Unit("Enemy", new Vector3(2, 0, 0), ActorUtils.GroupEnemyId, listIn: rig.World);
        // The enemy stands 2 from the caster and the ally 3, both inside the radius of 5, so only
        // the Friend group keeps the enemy out.
        var banner = new SuperFireData { Id = 9300, Radius = 5, Duration = 1f, TargetRadius = SuperFireRadius.Radius, TargetGroup = SuperFireGroup.Friend,
            IsFirstGoal = true, Buffs = [SkillFixture.Buff(BuffType.AttackPower, 2, 0.5f)] };
        Assert.True(rig.World.CastSkill(caster, Vector3.Zero, Vector3.Zero, banner));
        // The buff's 0.5 arrives as the power share and its 2 as the flat addition, in separate
        // fields.
        Assert.Equal((0.5f, 2f), (ally.AttackPower, ally.AttackAdd));
        Assert.Equal(0f, enemy.AttackPower);
        Assert.Equal(2, rig.World.buffTasks.Count);
        Assert.NotNull(rig.World.CurrentEnemeyGoal);

        // A tenth of a second past the duration of 1, so the task has run out by the checks.
        rig.Host.RunSeconds(1.1);
        Assert.Empty(rig.World.buffTasks);
        Assert.Equal((0f, 0f), (ally.AttackPower, ally.AttackAdd));
        Assert.Equal(0f, UserData.GetActorBuffPercent(BuffType.AttackPower, ally.UniqueId));
        Assert.Null(rig.World.CurrentEnemeyGoal);
    }

    [Fact]
    public void ASuperAttackEndsOnItsCountAndPutsTheCheckersBackWhileTheCastersOwnBuffsStayWhole()
    {
        using var rig = Rig();
        var caster = SkillFixture.Unit("Caster", new Vector3(0, 0, 0), ActorUtils.GroupPlayerId, withChecker: true, listIn: rig.World);
        // A buff the caster already had from elsewhere must survive the strike's end.
        UserData.AddActorBuff(BuffType.AttackPower, 0, 0.2f, caster.UniqueId);
        // This skill has a count and no duration. As a SuperAttack it stays in play until the
        // count is reached, unlike the plain skill 9303 in the last test.
        var strike = new SuperFireData { Id = 9301, Type = SuperFireType.SuperAttack, ExecCount = 2, AttackPower = 3, Area = 2,
            TargetRadius = SuperFireRadius.Input, Buffs = [SkillFixture.Buff(BuffType.AttackPower, 0, 0.5f)] };
        var banner = new SuperFireData { Id = 9302, Duration = 0.2f, TargetRadius = SuperFireRadius.Self, TargetGroup = SuperFireGroup.Self,
            Buffs = [SkillFixture.Buff(BuffType.IntervalPower, 0, 0.1f)] };
        Assert.True(rig.World.CastSkill(caster, Vector3.Zero, Vector3.Zero, strike));
        Assert.True(rig.World.CastSkill(caster, Vector3.Zero, Vector3.Zero, banner));
        var checker = Assert.Single(caster.DamageCheckers);
        Assert.Equal((3f, 2f), (checker.AttackPower, checker.Area));
        Assert.Same(strike, checker.SkillData);
        // The caster's earlier 0.2 and the strike's 0.5 add up to 0.7; the comparison is to four
        // decimals because these are float sums.
        Assert.Equal(0.7f, UserData.GetActorBuffPercent(BuffType.AttackPower, caster.UniqueId), 4);

        // The shorter task of another skill ends first and leaves the strike running.
        rig.Host.RunSeconds(0.3);
        Assert.Same(strike, caster.handler!.SkillData);
        Assert.Single(rig.World.buffTasks);

        // The test sets the count itself instead of letting blows raise it: 1 of 2 keeps the task,
        // 2 of 2 ends it.
        caster.handler.SkillExecCount = 1;
        rig.Host.RunFrames(2);
        Assert.Single(rig.World.buffTasks);
        caster.handler.SkillExecCount = 2;
        rig.Host.RunFrames(2);
        Assert.Empty(rig.World.buffTasks);
        Assert.Equal((1f, 1f), (checker.AttackPower, checker.Area));
        Assert.Null(checker.SkillData);
        Assert.Null(caster.handler.SkillData);
        // 0.7 less the strike's own 0.5 leaves 0.2. Clearing the total instead of subtracting
        // would lose the earlier buff.
        Assert.Equal(0.2f, UserData.GetActorBuffPercent(BuffType.AttackPower, caster.UniqueId), 4);
        Assert.Equal(0.2f, caster.AttackPower, 4);
    }

    [Fact]
    public void ATaskWithACountButNoTimeEndsAndATaskOfADeadOwnerEnds()
    {
        using var rig = Rig();
        var caster = SkillFixture.Unit("Caster", new Vector3(0, 0, 0), ActorUtils.GroupPlayerId, listIn: rig.World);
        // With no duration and no SuperAttack type, this task is gone within two frames although
        // the count never moves, and a warning names the skill.
        var rage = new SuperFireData { Id = 9303, ExecCount = 1, TargetRadius = SuperFireRadius.Self, TargetGroup = SuperFireGroup.Self,
            Buffs = [SkillFixture.Buff(BuffType.AttackPower, 0, 0.3f)] };
        Assert.True(rig.World.CastSkill(caster, Vector3.Zero, Vector3.Zero, rage));
        Assert.Single(rig.World.buffTasks);
        rig.Host.RunFrames(2);
        Assert.Empty(rig.World.buffTasks);
        Assert.Equal(0f, caster.AttackPower);
        Assert.True(rig.Host.LogSink.Contains(LogLevel.Warning, "skill 9303 has an execution count but no duration"));

        // The duration of 60 seconds cannot run out in the two frames below, so the owner's death
        // is what ends this task.
        var ward = new SuperFireData { Id = 9304, Duration = 60, TargetRadius = SuperFireRadius.Self, TargetGroup = SuperFireGroup.Self,
            Buffs = [SkillFixture.Buff(BuffType.HealthPower, 0, 0.5f)] };
        Assert.True(rig.World.CastSkill(caster, Vector3.Zero, Vector3.Zero, ward));
        caster.ForceDead();
        rig.Host.RunFrames(2);
        Assert.Empty(rig.World.buffTasks);
        Assert.Equal(0f, UserData.GetActorBuffPercent(BuffType.HealthPower, caster.UniqueId));
    }
}
