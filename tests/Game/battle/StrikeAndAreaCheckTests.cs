/*
 * Follows a special strike from payment to the buffs it leaves on units. The area check is first
 * run alone, with its delay, interval and number of checks set by hand, and then as part of an
 * effect template that the battle world spawns when a strike is played. The buffs are read back
 * from the per-unit totals in the user data, so one buff of value 1 per check makes the total
 * equal to the number of checks that reached a unit. Energy and quest progress show whether a
 * strike was charged and counted.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Physics;
using Engine.Resources;
using Engine.Scene;
using Game;
using Xunit;
using Tests.Support;

namespace Tests.Battle;

/// <summary>The special strike played from the HUD, and the area check that hands a strike's buffs to the units inside it.</summary>
[Collection("Engine")]
public sealed class StrikeAndAreaCheckTests
{
    /// <summary>
    /// The radius of 4 takes in units one metre from the centre and leaves out the one at 9.
    /// </summary>
    static SuperFireData Strike(SuperFireGroup group) => new()
    {
        Id = 9500, Radius = 4, TargetGroup = group,
        Buffs = [SkillFixture.Buff(BuffType.CoinPower, 1, 0)],
    };

    static float Booked(Actor a) => UserData.GetActorBuffAdd(BuffType.CoinPower, a.UniqueId);

    // A running quest that counts the strikes used.
    static BattlePassQuestsDynamicInfo UseQuest()
    {
        var quest = new BattlePassQuestsDynamicInfo
        {
            Id = 9501, QuestsState = QuestsState.Doing,
            StaticData = new BattlePassQuestsInfo { Id = 9501, CompleteType = CompleteType.UseSkillTimes, CompleteCount = 10 },
        };
        // The manager finds running quests through this dictionary, so the quest has to be entered
        // under its own id for its progress to move.
        BattlePassManager.Instance.NewbieBattlePassQuestsDynamicInfoDic[quest.Id] = quest;
        return quest;
    }

    /// <summary>
    /// Sides are seen from the owner: Enemy and Friend each reach one of the two units in the area.
    /// Self reaches neither, and the owner stands ten metres off, outside the radius.
    /// </summary>
    [Theory]
    [InlineData(SuperFireGroup.Enemy, 0f, 3f)]
    [InlineData(SuperFireGroup.Friend, 3f, 0f)]
    [InlineData(SuperFireGroup.Self, 0f, 0f)]
    public void TheAreaCheckBuffsItsSideOncePerCheckAtItsDelayAndInterval(SuperFireGroup group, float allyBooked, float enemyBooked)
    {
        using var rig = new BattleRig();
        var owner = SkillFixture.Unit("Owner", new Vector3(0, 0, -10), ActorUtils.GroupPlayerId);
        var ally = SkillFixture.Unit("Ally", new Vector3(1, 0, 0), ActorUtils.GroupPlayerId);
        var enemy = SkillFixture.Unit("Enemy", new Vector3(-1, 0, 0), ActorUtils.GroupEnemyId);
        var outside = SkillFixture.Unit("Outside", new Vector3(9, 0, 0), ActorUtils.GroupEnemyId);
        // The owner's weapons keep their own record of whom they hit.
        owner.CachedHits[enemy.UniqueId] = enemy;
        var area = new SceneObject("Area");
        area.Transform.Position = new Vector3(0, 1, 0);
        var checker = area.AddComponent<SkillTargetChecker>();
        checker.Owner = owner;
        checker.SkillData = Strike(group);
        // Three checks are due at 0.5, 1.5 and 2.5 seconds.
        checker.delay = 0.5f;
        checker.interval = 1f;
        checker.checkCount = 3;

        double start = Engine.Timing.GameTime.SinceStart;
        var checks = new List<double>();
        int seen = 0;
        // Four seconds at 60 frames each, long enough for a fourth check at about 3.5 to show if
        // the count did not stop at three.
        for (int frame = 0; frame < 60 * 4; frame++)
        {
            rig.Host.RunFrames(1);
            // The checker's counter is compared after each frame, so a check is timed by the frame
            // in which it happened.
            if (checker.count != seen) { seen = checker.count; checks.Add(Engine.Timing.GameTime.SinceStart); }
        }
        Assert.Equal(3, checks.Count);
        // The interval counts down from the frame after a check, so each check comes a frame or two late.
        Assert.Equal(0.5, checks[0] - start, 0.1);
        Assert.Equal(1.5, checks[1] - start, 0.1);
        Assert.Equal(2.5, checks[2] - start, 0.1);
        // Two body parts each, one buff per check.
        Assert.Equal(allyBooked, Booked(ally));
        // In the Enemy case this is 3 although the owner's own record already lists the unit as
        // hit: the area check must not take that as its own record.
        Assert.Equal(enemyBooked, Booked(enemy));
        Assert.Equal(0f, Booked(outside));
        Assert.Equal(0f, Booked(owner));
        // Nor may the check clear the owner's record between its rounds.
        Assert.True(owner.CachedHits.ContainsKey(enemy.UniqueId));
    }

    [Fact]
    public void AStrikeFromTheHudIsPaidSizedAndActsForThePlayersSide()
    {
        using var rig = new BattleRig();
        const string path = "Effects/Test/AreaStrike";
        // The strike refers to its effect by path, so the builder must be registered before the
        // strike is played.
        Templates.RegisterBuilder(path, () =>
        {
            var o = new SceneObject("AreaStrike");
            o.AddComponent<Explosion>();
            o.AddComponent<SkillTargetChecker>();
            return o;
        });
        var ally = SkillFixture.Unit("Ally", new Vector3(1, 0, 0), ActorUtils.GroupPlayerId);
        var enemy = SkillFixture.Unit("Enemy", new Vector3(-1, 0, 0), ActorUtils.GroupEnemyId);
        var strike = Strike(SuperFireGroup.Enemy);
        strike.Effect = path;
        strike.CostCount = 30;
        strike.Attack = 300;
        rig.World.CurrentSuperFire = strike;
        var quest = UseQuest();

        // 20 is below the cost of 30, so the strike is refused whole: nothing spent, counted or
        // spawned.
        UserData.Energy = 20;
        rig.World.PlaySuperFire(Vector3.Zero);
        Assert.Equal(20, UserData.Energy);
        Assert.Equal(0, quest.Progress);
        Assert.Empty(SceneObject.FindAll<Explosion>());

        UserData.Energy = 50;
        rig.World.PlaySuperFire(Vector3.Zero);
        Assert.Equal(20, UserData.Energy);
        var explosion = Assert.Single(SceneObject.FindAll<Explosion>());
        // Size and damage come from the strike's Radius and Attack; the template sets neither.
        Assert.Equal((4f, 300f), (explosion.radius, explosion.damage));
        Assert.Equal(1, quest.Progress);
        rig.Host.RunFrames(3);
        // The test names no owner for the check, so hitting the enemy and sparing the ally shows
        // that the strike acts for the player's side.
        Assert.Equal(1f, Booked(enemy));
        Assert.Equal(0f, Booked(ally));
    }

    [Fact]
    public void AStrikeWithoutItsEffectCostsNothingAndIsNotCountedAsUsed()
    {
        using var rig = new BattleRig();
        var strike = Strike(SuperFireGroup.Enemy);
        strike.Effect = "Effects/Test/Missing";
        strike.CostCount = 30;
        rig.World.CurrentSuperFire = strike;
        var quest = UseQuest();
        UserData.Energy = 50;
        rig.World.PlaySuperFire(Vector3.Zero);
        // 50 would cover the cost, so it is the missing template alone that stops the strike,
        // before energy or quest are touched.
        Assert.Equal(50, UserData.Energy);
        Assert.Equal(0, quest.Progress);
        Assert.True(rig.Host.LogSink.Contains(LogLevel.Warning, "special strike 9500 has no effect template"));
    }
}
