/*
 * Casts a revival on a prepared corpse and checks both halves of it: what changes at the cast and
 * what follows after the delay. FallenFriend supplies a caster and a dead friend without any
 * fighting. One test lets the delay pass and finds the raised unit; the other leaves the battle in
 * between and expects nothing to appear.
 */
using System.Numerics;
using Engine.Scene;
using Game;
using Xunit;
using Tests.Support;

namespace Tests.Battle;

/// <summary>A revival raises the corpses of its side a moment after the cast, and never once the battle has been left.</summary>
[Collection("Engine")]
public sealed class RevivalTests
{
    static readonly SuperFireData Revive = new()
    {
        Id = 9400, Type = SuperFireType.Relive, Radius = 10, TargetCount = 5,
        TargetRadius = SuperFireRadius.Dead, TargetGroup = SuperFireGroup.Friend,
    };

    /// <summary>
    /// Enters the corpse straight into the world's list of dead friends. It lies 2 m from the
    /// caster, well within the skill's radius of 10, and its TroopId of 101 is the id the raised
    /// unit must have.
    /// </summary>
    static (Actor Caster, SceneObject Corpse) FallenFriend(BattleRig rig)
    {
        var caster = SkillFixture.Unit("Caster", new Vector3(20, 0, 0), ActorUtils.GroupPlayerId, listIn: rig.World);
        var corpse = new SceneObject("Corpse");
        corpse.Transform.Position = new Vector3(22, 0, 0);
        rig.World.cacheDeadFriends.Add(new DeadActor { TroopId = 101, Corpse = corpse.Transform, Hips = corpse.Transform });
        return (caster, corpse);
    }

    [Fact]
    public void ARevivedUnitStandsUpForItsSideATenthOfASecondLater()
    {
        using var rig = new BattleRig();
        rig.Load();
        var (caster, corpse) = FallenFriend(rig);
        // The caster is in this count already, as it was created listed in the world.
        int before = rig.World.currentFriends.Count;
        Assert.True(rig.World.CastSkill(caster, caster.FeetPosition, caster.FeetPosition, Revive));
        // The corpse is claimed at the cast, before the new unit exists, so a second cast cannot
        // pick it again.
        Assert.Empty(rig.World.cacheDeadFriends);
        Assert.Equal(before, rig.World.currentFriends.Count);
        rig.Host.RunSeconds(0.2);
        Assert.True(corpse.IsDestroyed);
        var raised = Assert.Single(rig.World.currentFriends.Values, u => u != caster);
        Assert.Equal(101, raised.Info!.Id);
        Assert.Equal(AIState.Investigate, raised.AIState);
        // Nobody left to raise: the cast fails.
        Assert.False(rig.World.CastSkill(caster, caster.FeetPosition, caster.FeetPosition, Revive));
        rig.Leave();
    }

    [Fact]
    public void ARevivalPendingWhenTheBattleIsLeftNeverLands()
    {
        using var rig = new BattleRig();
        rig.Load();
        var (caster, _) = FallenFriend(rig);
        Assert.True(rig.World.CastSkill(caster, caster.FeetPosition, caster.FeetPosition, Revive));
        // Left without a single frame since the cast, so the revival is certainly still pending.
        // The half second below is several times its delay.
        rig.Leave();
        rig.Host.RunSeconds(0.5);
        Assert.Empty(rig.World.currentFriends);
        // Looks beyond the world's own list, through all actors in the scene. Cached ones are
        // excluded, and the null check passes over actors that have no Info.
        Assert.DoesNotContain(SceneObject.FindAll<Actor>(), a => a.Info?.Id == 101 && !a.IsCachedActor);
    }
}
