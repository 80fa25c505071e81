using System.Numerics;
using Game;
using Xunit;
using Tests.Support;

namespace Tests.Battle;

/// <summary>The timer of a unit's passive skill: bursts, cooldowns and one-shot skills, tick by tick.</summary>
[Collection("Engine")]
public sealed class PassiveSkillTimerTests
{
    // Each cast books one coin-power point on the caster, so the ticks that cast can be read off.
    static SuperFireData Skill(int repeatTimes, float repeatInterval, float cooldown, SuperFireType type = SuperFireType.Thunderbolt) => new()
    {
        Id = 9100,
        Type = type,
        IsPassive = true,
        RepeatTimes = repeatTimes,
        RepeatInterval = repeatInterval,
        Cooldown = cooldown,
        TargetRadius = SuperFireRadius.Self,
        TargetGroup = SuperFireGroup.Self,
        Buffs = [SkillFixture.Buff(BuffType.CoinPower, 1, 0)],
    };

    static string CastTicks(GameWorld world, Actor unit, SuperFireData skill, int ticks)
    {
        var casts = new List<int>();
        float before = 0;
        for (int t = 1; t <= ticks; t++)
        {
            world.TickPassiveSkill(unit, skill, 1f);
            float now = UserData.GetActorBuffAdd(BuffType.CoinPower, unit.UniqueId);
            if (now > before) casts.Add(t);
            before = now;
        }
        return string.Join(",", casts);
    }

    [Theory]
    [InlineData(1, 0f, 5f, 14, "1,2,8,14")]                              // a burst of one, then a cast each cooldown
    [InlineData(3, 1f, 5f, 30, "1,3,5,6,8,10,16,18,20,26,28,30")]       // the first cycle casts twice as often as later ones
    [InlineData(0, 0f, 3f, 10, "1,5,9")]                                 // no burst: a cast each cooldown
    [InlineData(0, 0f, -1f, 8, "1")]                                     // a negative cooldown: once for the unit's life
    [InlineData(2, 1f, -1f, 10, "1,3,4,6")]                              // ... after its burst, one last burst
    [InlineData(2, 1f, 0f, 10, "1,3")]                                   // a zero cooldown: the first burst only
    [InlineData(0, 0f, 0f, 5, "")]
    public void APassiveSkillCastsOnTheTicksItsRepeatsAndCooldownGive(int repeatTimes, float repeatInterval, float cooldown, int ticks, string expected)
    {
        using var rig = new BattleRig();
        var unit = SkillFixture.Unit("Caster", new Vector3(20, 0, 0), ActorUtils.GroupPlayerId, listIn: rig.World);
        Assert.Equal(expected, CastTicks(rig.World, unit, Skill(repeatTimes, repeatInterval, cooldown), ticks));
    }

    [Fact]
    public void AFailedCastLeavesTheTimerAsItWasAndAnInducedUnitCastsNothing()
    {
        using var rig = new BattleRig();
        var unit = SkillFixture.Unit("Caster", new Vector3(20, 0, 0), ActorUtils.GroupPlayerId, listIn: rig.World);
        // A revival with no corpse to raise fails, so the burst is tried again every tick.
        var relive = Skill(2, 1f, 5f, SuperFireType.Relive);
        Assert.Equal("", CastTicks(rig.World, unit, relive, 5));
        var run = unit.SkillRuntimeDatas[relive.Id];
        Assert.Equal((2, 0f, 0f), (run.RemainRepeatTimes, run.RemainRepeatInterval, run.Cooldown));

        var other = SkillFixture.Unit("Induced", new Vector3(22, 0, 0), ActorUtils.GroupPlayerId, listIn: rig.World);
        other.induceDuration = 3f;
        Assert.Equal("", CastTicks(rig.World, other, Skill(1, 0f, 5f), 4));
        Assert.Empty(other.SkillRuntimeDatas);
    }
}
