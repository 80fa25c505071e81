/*
 * Checks which units a skill chooses, mostly by calling the world's target selection directly with
 * a hand-made side and an empty list that it fills. Distances are measured from the origin along
 * the x axis, so a unit's x is its distance. The last test goes through a full cast instead and
 * reads the choice from the buffs that arrive. Units for that test must be listed in the world,
 * while the others are passed in as a dictionary.
 */
using System.Numerics;
using Game;
using Xunit;
using Tests.Support;

namespace Tests.Battle;

/// <summary>How a skill picks the units its buffs go to, by target mode, reach and area.</summary>
[Collection("Engine")]
public sealed class SkillTargetChoiceTests
{
    // Enemy units at 0.5, 3, 6 and 12 m from the point, and a dead one at 2 m.
    static Dictionary<int, Actor> Side(out Dictionary<string, Actor> byName)
    {
        byName = [];
        var side = new Dictionary<int, Actor>();
        foreach (var (name, x) in new[] { ("A", 0.5f), ("B", 3f), ("Dead", 2f), ("C", 6f), ("D", 12f) })
        {
            var u = SkillFixture.Unit(name, new Vector3(x, 0, 0), ActorUtils.GroupEnemyId);
            side[u.UniqueId] = u;
            byName[name] = u;
        }
        // The unit dies after it has been put in the side, so the dictionary still holds it and
        // the selection itself has to leave it out.
        byName["Dead"].ToState(ActorState.Died);
        return side;
    }

    /// <summary>
    /// The skill's radius is 8 and its area 2, so scaling gives a reach of 16, which takes in D at
    /// 12 m. Farthest still measures against 8 and stops at C, at 6 m. All ignores the reach and
    /// includes D even without scaling.
    /// </summary>
    [Theory]
    [InlineData(SuperFireRadius.All, false, "A,B,C,D")]
    [InlineData(SuperFireRadius.Radius, false, "A,B,C")]
    [InlineData(SuperFireRadius.Radius, true, "A,B,C,D")]       // the area doubles the reach
    [InlineData(SuperFireRadius.Closest, false, "A")]
    [InlineData(SuperFireRadius.Farthest, false, "C")]
    [InlineData(SuperFireRadius.Farthest, true, "C")]           // the farthest keeps the skill's own reach
    [InlineData(SuperFireRadius.Self, false, "")]
    [InlineData(SuperFireRadius.Input, false, "")]
    [InlineData(SuperFireRadius.Dead, false, "")]
    public void EachModePicksItsLivingUnits(SuperFireRadius mode, bool scaleByArea, string expected)
    {
        using var rig = new BattleRig();
        var side = Side(out _);
        var skill = new SuperFireData { Radius = 8, Area = 2, IsScaleByArea = scaleByArea };
        var list = new List<Actor>();
        // The reach is worked out by CastRadius and passed beside the skill, which is how a scaled
        // reach and the skill's own radius can differ within one call.
        rig.World.SelectTargetsByMode(Vector3.Zero, skill, side, list, mode, GameWorld.CastRadius(skill, null));
        Assert.Equal(expected, string.Join(",", list.Select(a => a.Name)));
    }

    [Fact]
    public void TheFarthestIgnoresUnitsAtThePointAndTheClosestOfNoneIsNone()
    {
        using var rig = new BattleRig();
        var near = SkillFixture.Unit("Near", new Vector3(0.5f, 0, 0), ActorUtils.GroupEnemyId);
        var list = new List<Actor>();
        var skill = new SuperFireData { Radius = 8 };
        // The unit is alive and well within 8 m, yet 0.5 m counts as standing at the point, so
        // Farthest returns nothing.
        rig.World.SelectTargetsByMode(Vector3.Zero, skill, new() { [near.UniqueId] = near }, list, SuperFireRadius.Farthest, 8);
        Assert.Empty(list);
        rig.World.SelectTargetsByMode(Vector3.Zero, skill, [], list, SuperFireRadius.Closest, 8);
        Assert.Empty(list);
    }

    [Fact]
    public void RandomDrawsTheTargetCountAndRepeatsUnitsWhenThereAreTooFew()
    {
        using var rig = new BattleRig();
        var side = Side(out var byName);
        var list = new List<Actor>();
        // Within 4 m only A and B stand: three draws give one of them twice.
        var skill = new SuperFireData { Radius = 4, TargetCount = 3 };
        rig.World.SelectTargetsByMode(Vector3.Zero, skill, side, list, SuperFireRadius.Random, 4);
        Assert.Equal(3, list.Count);
        // Both names must appear among the three draws, so a unit is repeated only after each
        // candidate has been used once.
        Assert.Equal(["A", "B"], list.Select(a => a.Name).Distinct().Order());
        // Enough candidates: all distinct.
        list.Clear();
        skill = new SuperFireData { Radius = 20, TargetCount = 3 };
        // A reach of 20 m takes in all four living units, one more than the count asks for.
        rig.World.SelectTargetsByMode(Vector3.Zero, skill, side, list, SuperFireRadius.Random, 20);
        Assert.Equal(3, list.Distinct().Count());
        Assert.DoesNotContain(byName["Dead"], list);
        // No count: one unit.
        list.Clear();
        rig.World.SelectTargetsByMode(Vector3.Zero, new SuperFireData { Radius = 20 }, side, list, SuperFireRadius.Random, 20);
        Assert.Single(list);
    }

    [Fact]
    public void ASkillWithoutRadiusReachesAsFarAsItsCasterTracksWithoutChangingTheTable()
    {
        using var rig = new BattleRig();
        var caster = SkillFixture.Unit("Caster", new Vector3(0, 0, 0), ActorUtils.GroupPlayerId, listIn: rig.World);
        // With a skill radius of 0 this becomes the reach: the enemy at 6 m is inside it and the
        // one at 9 m outside.
        caster.TrackRadius = 7f;
        var far = SkillFixture.Unit("Far", new Vector3(6, 0, 0), ActorUtils.GroupEnemyId, listIn: rig.World);
        SkillFixture.Unit("Beyond", new Vector3(9, 0, 0), ActorUtils.GroupEnemyId, listIn: rig.World);
        var skill = new SuperFireData { Id = 9200, Radius = 0, TargetRadius = SuperFireRadius.Radius, TargetGroup = SuperFireGroup.Enemy,
            Buffs = [SkillFixture.Buff(BuffType.CoinPower, 1, 0)] };
        Assert.True(rig.World.CastSkill(caster, Vector3.Zero, Vector3.Zero, skill));
        Assert.Equal(1f, UserData.GetActorBuffAdd(BuffType.CoinPower, far.UniqueId));
        // The borrowed reach must not be written back into the skill data, or a later cast by
        // another unit would use this caster's 7 m.
        Assert.Equal(0f, skill.Radius);
        // Own side and the caster itself are not the enemy side.
        Assert.Equal(0f, UserData.GetActorBuffAdd(BuffType.CoinPower, caster.UniqueId));
    }
}
