/*
 * Checks what the battle world records when a unit ends, by script, in one of several ways. Each
 * test builds a BattleRig, loads it and waits for the enemy army, then places friends where it
 * needs them and ends units. It usually runs a few frames before reading the world's unit lists,
 * dead records and kill count. Leave closes the run, and some tests read object state after it
 * because leaving is what destroys the remaining bodies. The game managers are static, so the
 * shared Engine collection keeps these tests from running in parallel with others in it.
 */
using System.Numerics;
using Engine.Scene;
using Game;
using Game.Utils;
using Tests.Support;
using Xunit;

namespace Tests.Battle;

/// <summary>The armies, the dead records and the kill counts hear of each unit's end exactly once.</summary>
[Collection("Engine")]
public sealed class ArmyBookkeepingTests
{
    /// <summary>
    /// A name without a case does nothing, so a misspelt InlineData value leaves the unit standing
    /// and shows up as failed counts, not as an exception.
    /// </summary>
    static void End(Actor unit, string how)
    {
        switch (how)
        {
            case "ForceDead": unit.ForceDead(); break;
            case "Die": unit.Die(); break;
            case "ForceDestroy": unit.ForceDestroy(); break;
            // This goes through the scene object and not through a method of the unit, so the
            // bookkeeping has to follow from the destruction itself.
            case "Destroy": SceneObject.Destroy(unit.Object); break;
            case "DieTwiceThenDestroy": unit.ForceDead(); unit.ForceDead(); unit.ForceDestroy(); break;
        }
    }

    [Theory]
    [InlineData("ForceDead")]
    [InlineData("Die")]
    [InlineData("ForceDestroy")]
    [InlineData("Destroy")]
    [InlineData("DieTwiceThenDestroy")]
    public void AListedUnitLeavesItsArmyOnceWhicheverWayItGoes(string how)
    {
        using var rig = new BattleRig();
        rig.Load();
        rig.WaitForArmy();
        var friend = rig.Place(101, new Vector3(20, 0, 0));
        // A second friend keeps this side from being empty once the first one is gone.
        rig.Place(101, new Vector3(20, 0, 3));
        rig.World.StartBattle();
        int infos = 0;
        Action onInfo = () => infos++;
        // Listening begins after the start, so only updates from the unit's end onwards are
        // counted. The delegate sits in a local so that the same instance is added and removed.
        GameEventManager.AddEventListener(GameEvents.UpdateBattleInfo, onInfo);
        End(friend, how);
        rig.Host.RunFrames(2);
        GameEventManager.RemoveEventListener(GameEvents.UpdateBattleInfo, onInfo);
        Assert.Equal(1, infos);
        Assert.DoesNotContain(friend.UniqueId, rig.World.currentFriends.Keys);
        Assert.Single(rig.World.cacheDeadFriends);
        Assert.Equal(101, rig.World.cacheDeadFriends[0].TroopId);
        // A friend's end raises this count, so it holds kills credited to the enemy. For
        // DieTwiceThenDestroy, three calls on one unit must still give 1.
        Assert.Equal(1, rig.World.enemySpawner!.EnemyKillCount);
        Assert.DoesNotContain(friend, rig.World.cameraTarges);
        rig.Leave();
    }

    [Fact]
    public void AMountedPairIsListedUnderItsRiderAndEachEndIsToldOnce()
    {
        using var rig = new BattleRig();
        rig.Load();
        rig.WaitForArmy();
        var mount = rig.Place(BattleRig.Cavalry, new Vector3(20, 0, 0));
        // Place hands back the mount for a cavalry troop, and the rider is reached through it.
        var rider = mount.Rider!;
        Assert.True(mount.IsCarrier);
        Assert.Same(mount, rider.Carrier);
        Assert.Equal(BattleRig.Cavalry, mount.Info!.Id);
        Assert.Equal(10, GameDataManager.GetTroopInfo(mount.CarrierId)!.Id);
        Assert.Equal([rider.UniqueId], rig.World.currentFriends.Keys);
        rig.Place(101, new Vector3(20, 0, 4));
        rig.World.StartBattle();
        // Three actors stand here, but the mounted pair counts as one troop: 1 + 1 = 2.
        Assert.Equal(2, rig.World.TroopCount);
        // Single throws on no match or on two, so this also proves that the pair is saved as one
        // entry, placed where the mount stands.
        var entry = UserData.LastTroopFormation!.PlaceInfos!.Single(p => p.TroopId == BattleRig.Cavalry);
        Assert.Equal(mount.Transform.Position, entry.position);

        // Only the rider dies. The links between the two are cleared, and the mount lives on in
        // cacheFriendCarriers under its own id.
        rider.ForceDead();
        rig.Host.RunFrames(2);
        Assert.Single(rig.World.cacheDeadFriends);
        Assert.Equal(1, rig.World.enemySpawner!.EnemyKillCount);
        Assert.Null(mount.Carrier);
        Assert.Null(mount.Rider);
        Assert.Same(mount.Object, rig.World.cacheFriendCarriers[mount.UniqueId]);

        // The riderless mount was never listed: its death leaves no record and counts no kill.
        mount.ForceDead();
        rig.Host.RunFrames(2);
        Assert.Single(rig.World.cacheDeadFriends);
        Assert.Equal(1, rig.World.enemySpawner.EnemyKillCount);
        rig.Leave();
        Assert.True(mount.Object.IsDestroyed);
    }

    [Fact]
    public void DestroyingARiderTakesItsMountAlongAndCountsOneKill()
    {
        using var rig = new BattleRig();
        rig.Load();
        rig.WaitForArmy();
        var mount = rig.Place(BattleRig.Cavalry, new Vector3(20, 0, 0));
        rig.Place(101, new Vector3(20, 0, 4));
        rig.World.StartBattle();
        // Unlike ForceDead on a rider, which leaves the mount in the world, ForceDestroy removes
        // both. The friend still listed afterwards is the 101 unit.
        mount.Rider!.ForceDestroy();
        rig.Host.RunFrames(2);
        Assert.True(mount.Object.IsDestroyed);
        Assert.Single(rig.World.currentFriends);
        Assert.Single(rig.World.cacheDeadFriends);
        Assert.Equal(1, rig.World.enemySpawner!.EnemyKillCount);
        rig.Leave();
    }

    [Fact]
    public void ADeadBodyBecomesACorpseOnTheDeadLayerAfterOneAndAHalfSecondsOfRealTime()
    {
        using var rig = new BattleRig();
        rig.Load();
        rig.WaitForArmy();
        var enemy = rig.World.currentEnemies.Values.First();
        enemy.ForceDead();
        Assert.Equal(ActorState.Died, enemy.ActorState);
        Assert.Equal(AIState.Died, enemy.AIState);
        rig.Host.RunFrames(2);
        Assert.Equal(Layers.DeadCharacterLayer, enemy.Object.Layer);
        Assert.True(enemy.IsDestroyed == false);
        // This runs just past the one and a half seconds. The layer had already changed within two
        // frames, so the body changes in two stages.
        rig.Host.RunSeconds(1.6);
        // The negated pair holds as soon as either half is false. The next line shows that the
        // object itself was not destroyed.
        Assert.False(SceneObject.IsAlive(enemy.Object) && Component.IsAlive(enemy));
        Assert.False(enemy.Object.IsDestroyed);
        // What stays is a corpse: only the link that takes its body parts away with it, and the watch that lays it to rest.
        Assert.All(enemy.Object.GetComponents<Behaviour>(), b => Assert.True(b is RagdollParts or CorpseRest, b.GetType().Name));
        Assert.Null(enemy.Object.GetComponent<ActorHandler>());
        rig.Leave();
        // The corpse outlasts its unit but not the battle.
        Assert.True(enemy.Object.IsDestroyed);
    }

    [Fact]
    public void LeavingWithUnitsOnBothSidesDestroysThemAll()
    {
        using var rig = new BattleRig();
        rig.Load();
        rig.WaitForArmy();
        // The units are gathered before the exit because it empties the lists they would be read
        // from.
        var units = new List<Actor> { rig.Place(101, new Vector3(20, 0, 0)), rig.Place(BattleRig.Cavalry, new Vector3(20, 0, 4)) };
        units.AddRange(rig.World.currentEnemies.Values);
        rig.World.StartBattle();
        // The lists are read before Leave runs, so their being empty is the work of OnExitBattle.
        rig.World.OnExitBattle();
        Assert.All(units, u => Assert.True(u.Object.IsDestroyed));
        Assert.Empty(rig.World.currentFriends);
        Assert.Empty(rig.World.currentEnemies);
        Assert.Empty(rig.World.cacheDeadFriends);
        Assert.Empty(rig.World.cameraTarges);
        rig.Leave();
    }

    [Fact]
    public void UnitIdsCountUpFromOneInARun()
    {
        using var rig = new BattleRig();
        rig.Load();
        rig.WaitForArmy();
        var ids = rig.World.currentEnemies.Keys.ToList();
        var a = rig.Place(101, new Vector3(20, 0, 0));
        var b = rig.Place(101, new Vector3(20, 0, 3));
        Assert.Equal(a.UniqueId + 1, b.UniqueId);
        Assert.DoesNotContain(a.UniqueId, ids);
        Assert.True(ids.Min() >= 1);
        rig.Leave();
    }
}
