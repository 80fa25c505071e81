/*
 * Checks the coin balance and the lists of units as troops are placed and taken back before a
 * battle, and what starting the battle does with them. A test loads a battle through BattleRig,
 * waits for the army, then acts through game events, the BattleZone or the rig's Place. The
 * results are read from UserData.Coin, which placing lowers and removal raises, and from the
 * world's lists of friends, enemies and dead. Object destruction is checked only after host frames
 * have run, while lists and coins may change at once. Each test leaves the battle as its last
 * step.
 */
using System.Numerics;
using Engine.Rendering;
using Game;
using Tests.Support;
using Xunit;

namespace Tests.Battle;

/// <summary>Placing costs the troop's price; taking a unit back refunds it, by tap, by batch and for mounted pairs.</summary>
[Collection("Engine")]
public sealed class PlacementTests
{
    /// <summary>
    /// Projects a world point through the main camera and drops the depth, so a test can aim a tap
    /// at a place on the field.
    /// </summary>
    static Vector2 ScreenPointOf(BattleRig rig, Vector3 world)
    {
        var camera = rig.World.MainCamera!;
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    static BattleZone Zone(BattleRig rig) => rig.World.BattleZone!;

    [Fact]
    public void ATapInThePlayersZonePlacesAndATapOnThePlacedUnitRefundsItWhateverIsSelected()
    {
        using var rig = new BattleRig(coins: 1000);
        rig.Load();
        rig.WaitForArmy();
        var troop = GameDataManager.GetTroopInfo(101)!;
        // The selection has to come before the tap, because the PlaceTroop event carries only a
        // screen point.
        GameEventManager.TriggerEvent(GameEvents.UpdateCurrentTroop, troop);
        var at = new Vector3(20, 0, 0);
        // The zone's volume reaches below the ground, so that a hit on the ground is inside it.
        var sp = ScreenPointOf(rig, at);
        GameEventManager.TriggerEvent(GameEvents.PlaceTroop, sp);
        var unit = Assert.Single(rig.World.currentFriends.Values);
        Assert.Equal(1000 - troop.Price, UserData.Coin);
        Assert.True(Vector3.Distance(at, unit.PlacePosition) < 1f, $"placed at {unit.PlacePosition}");

        // A tap outside both zones (the middle of the field) places nothing.
        GameEventManager.TriggerEvent(GameEvents.PlaceTroop, ScreenPointOf(rig, new Vector3(0, 0, 0)));
        Assert.Single(rig.World.currentFriends);

        // Selects a different troop, so that the next tap would place a 100 if the selection won
        // over the unit under the finger.
        GameEventManager.TriggerEvent(GameEvents.UpdateCurrentTroop, GameDataManager.GetTroopInfo(100)!);
        rig.Host.RunFrames(2);
        // Aims 1 m above the unit's origin, to hit its body and not the ground beside it.
        GameEventManager.TriggerEvent(GameEvents.PlaceTroop, ScreenPointOf(rig, unit.Transform.Position + new Vector3(0, 1.0f, 0)));
        rig.Host.RunFrames(1);
        Assert.Empty(rig.World.currentFriends);
        Assert.Equal(1000, UserData.Coin);
        // A unit taken back is not a casualty, so it must not turn up among the dead that a
        // revival draws on.
        Assert.Empty(rig.World.cacheDeadFriends);
        rig.Leave();
    }

    /// <summary>
    /// Each case breaks one condition and keeps the others met: 100000 coins unless money is the
    /// reason, and troop 103 in place of 101 only for the locked case.
    /// </summary>
    [Theory]
    [InlineData("nothing selected")]
    [InlineData("too few coins")]
    [InlineData("locked")]
    [InlineData("army full")]
    public void ARefusedPlacementPaysNothing(string why)
    {
        using var rig = new BattleRig(coins: why == "too few coins" ? 10 : 100000);
        rig.Load();
        rig.WaitForArmy();
        var troop = GameDataManager.GetTroopInfo(why == "locked" ? 103 : 101)!;
        if (why != "nothing selected") GameEventManager.TriggerEvent(GameEvents.UpdateCurrentTroop, troop);
        if (why == "army full") StaticDatas.MaxBattleTroopCount = 2;
        // Two placements fill the lowered limit of 2, so the attempt below would be the third.
        if (why == "army full") { rig.Place(100, new Vector3(20, 0, 0)); rig.Place(100, new Vector3(20, 0, 3)); }
        // Read after the setup placements, so that their price is not mistaken for a charge by the
        // refused one.
        int coins = UserData.Coin;
        int listed = rig.World.currentFriends.Count;
        // Calls the zone directly, not through the event, in order to see the returned refusal.
        Assert.False(Zone(rig).TryPlaceSelectedTroop(ScreenPointOf(rig, new Vector3(22, 0, 0)), ActorUtils.GroupPlayerId));
        Assert.Equal(coins, UserData.Coin);
        Assert.Equal(listed, rig.World.currentFriends.Count);
        rig.Leave();
    }

    [Fact]
    public void TakingBackAMountedUnitByItsSelectionUnlistsTheRiderRefundsThePairAndLeavesNoDead()
    {
        using var rig = new BattleRig(coins: 1000);
        rig.Load();
        rig.WaitForArmy();
        var mount = rig.Place(BattleRig.Cavalry, new Vector3(20, 0, 0));
        var rider = mount.Rider!;
        // The pair cost 300 together, so the full refund further down has to bring back exactly
        // that.
        Assert.Equal(700, UserData.Coin);
        var box = mount.SelectCollider!.GetComponent<SelectionBox>()!;
        // The selection box must lead to the mount, since its owner is what gets handed to the
        // removal.
        Assert.Same(mount, box.Owner);
        Zone(rig).RemovePlacedTroop(box.Owner!, false);
        rig.Host.RunFrames(1);
        Assert.Empty(rig.World.currentFriends);
        Assert.Equal(1000, UserData.Coin);
        Assert.Empty(rig.World.cacheDeadFriends);
        Assert.True(mount.Object.IsDestroyed);
        Assert.True(rider.Object.IsDestroyed);
        Assert.Empty(rig.World.cacheFriendCarriers);
        rig.Leave();
    }

    [Fact]
    public void RemovingAllTakesOneUnitPerFrameAndRefundsEveryPrice()
    {
        using var rig = new BattleRig(coins: 2000);
        rig.Load();
        rig.WaitForArmy();
        rig.Place(100, new Vector3(20, 0, 0));
        rig.Place(101, new Vector3(20, 0, 3));
        rig.Place(BattleRig.Cavalry, new Vector3(20, 0, 6));
        // Shows that something was really paid; otherwise the final 2000 would prove nothing about
        // refunds.
        Assert.True(UserData.Coin < 2000);
        GameEventManager.TriggerEvent(GameEvents.RemoveAllTroop);
        // The units are unlisted at once, while the batch itself goes on over the next frames.
        Assert.Empty(rig.World.currentFriends);
        Assert.True(Zone(rig).isBatchRemoving);
        // Three units at one per frame need three frames; the fourth leaves room for the batch to
        // close.
        rig.Host.RunFrames(4);
        Assert.False(Zone(rig).isBatchRemoving);
        Assert.Equal(2000, UserData.Coin);
        Assert.Empty(rig.World.cacheDeadFriends);
        rig.Leave();
    }

    [Fact]
    public void StartingDuringABatchRemovalFinishesItSoNoCoinIsLost()
    {
        using var rig = new BattleRig(coins: 2000);
        rig.Load();
        rig.WaitForArmy();
        var units = new[] { rig.Place(100, new Vector3(20, 0, 0)), rig.Place(101, new Vector3(20, 0, 3)), rig.Place(102, new Vector3(20, 0, 6)) };
        GameEventManager.TriggerEvent(GameEvents.RemoveAllTroop);
        rig.World.StartBattle();
        // No frame has run since the removal was asked for, so StartBattle itself must have paid
        // out the refunds still due.
        Assert.Equal(2000, UserData.Coin);
        Assert.False(Zone(rig).isBatchRemoving);
        rig.Host.RunFrames(2);
        Assert.All(units, u => Assert.True(u.Object.IsDestroyed));
        rig.Leave();
    }

    [Fact]
    public void InASandboxBothSidesArePlacedForFreeAndARemovedEnemyCountsInTheArmysValue()
    {
        using var rig = new BattleRig(coins: 100);
        rig.Load(0, sandbox: true);
        rig.WaitForArmy();
        Assert.Empty(rig.World.currentEnemies);
        var friend = rig.Place(101, new Vector3(20, 0, 0));
        var enemy = rig.Place(102, new Vector3(-20, 0, 0), ActorUtils.GroupEnemyId);
        rig.Place(101, new Vector3(-20, 0, 3), ActorUtils.GroupEnemyId);
        Assert.Equal(100, UserData.Coin);
        Zone(rig).RemovePlacedTroop(enemy, false);
        Assert.Equal(100, UserData.Coin);
        // The removed enemy's price goes to this counter and not to the player's coins, which stay
        // at 100.
        Assert.Equal(GameDataManager.GetTroopInfo(102)!.Price, rig.World.SuperFireEnemyCoinCost);
        var before = UserData.LastTroopFormation;
        rig.World.StartBattle();
        // Compares references: starting a sandbox battle must not replace the stored formation.
        Assert.Same(before, UserData.LastTroopFormation);
        // Only the friend counts here, although one enemy is still standing. Its price enters
        // CoinCost even though nothing was paid for it.
        Assert.Equal(1, rig.World.TroopCount);
        Assert.Equal(friend.Info!.Price, rig.World.CoinCost);
        BattleRig.KillAll(rig.World.currentEnemies.Values);
        rig.Host.RunSeconds(2.5);
        Assert.Equal(GameState.LevelUp, rig.Menu.state);
        Assert.Equal(1, UserData.AdditionalLevel);
        rig.Leave();
    }

    [Fact]
    public void ThePausedGameStillChecksTheResultInRealTime()
    {
        using var rig = new BattleRig();
        rig.Load();
        rig.WaitForArmy();
        rig.Place(101, new Vector3(20, 0, 0));
        rig.World.StartBattle();
        float duration = rig.World.BattleDuration;
        // The duration is noted just before the suspension. It must not advance during the 0.3 s,
        // yet the battle must be found finished in that time.
        rig.World.IsSuspended = true;
        BattleRig.KillAll(rig.World.currentEnemies.Values);
        rig.Host.RunSeconds(0.3);
        Assert.False(rig.World.IsBattleStarted);
        Assert.Equal(duration, rig.World.BattleDuration);
        rig.World.IsSuspended = false;
        rig.Leave();
    }
}
