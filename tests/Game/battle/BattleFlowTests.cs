/*
 * Plays short battles on a BattleRig and checks who wins, which army appears and how units are
 * valued. The usual path is to build the rig, load, wait for the army, place friends, start, kill
 * a side with KillAll and let time run. A decided battle first clears IsBattleStarted, and the
 * menu state follows about two seconds later, so the tests choose their running times around that
 * gap. Levels and prices live in static game data and are set before Load.
 */
using System.Numerics;
using Game;
using Tests.Support;
using Xunit;

namespace Tests.Battle;

/// <summary>How a battle is decided: the spawner's own result check, with units killed by script.</summary>
[Collection("Engine")]
public sealed class BattleFlowTests
{
    /// <summary>
    /// In the "both" case nobody is left and the player still wins, so an empty enemy side
    /// outweighs an empty friendly one. A win moves AdditionalLevel from 1 to 2, and a loss leaves
    /// it at 1.
    /// </summary>
    [Theory]
    [InlineData("enemies", true, GameState.LevelUp)]
    [InlineData("friends", false, GameState.Lost)]
    [InlineData("both", true, GameState.LevelUp)]
    public void TheSideLeftStandingDecidesAndTheMenuHearsTwoSecondsLater(string killed, bool won, GameState expected)
    {
        using var rig = new BattleRig();
        rig.Load();
        rig.WaitForArmy();
        Assert.Equal(2, rig.World.currentEnemies.Count);
        Assert.All(rig.World.currentEnemies.Values, e => Assert.Equal(AIState.Idle, e.AIState));
        rig.Place(101, new Vector3(20, 0, 0));
        rig.World.StartBattle();
        // Turned loose: their minds run (they may already have found a target).
        Assert.All(rig.World.currentEnemies.Values, e => Assert.Contains(e.AIState, new[] { AIState.Investigate, AIState.KeepTarget, AIState.AttackTarget }));
        // The count is static, so the test compares it with its value before the kill and not with
        // a fixed number.
        int battles = GameDataManager.BattleCount;
        // Both sides at once: one physics step kills them all before the next check.
        if (killed is "enemies" or "both") BattleRig.KillAll(rig.World.currentEnemies.Values);
        if (killed is "friends" or "both") BattleRig.KillAll(rig.World.currentFriends.Values);
        // A fifth of a second is enough for the result check to stop the battle but too short for
        // the menu to hear. The later 2.1 seconds bring the total to 2.3, past the delay.
        rig.Host.RunSeconds(0.2);
        Assert.False(rig.World.IsBattleStarted);
        Assert.Equal(battles + 1, GameDataManager.BattleCount);
        Assert.Equal(GameState.Playing, rig.Menu.state);
        rig.Host.RunSeconds(2.1);
        Assert.Equal(expected, rig.Menu.state);
        Assert.Equal(won ? 2 : 1, UserData.AdditionalLevel);
        Assert.True(rig.World.enemySpawner!.battleCompleted);
        rig.Leave();
    }

    [Fact]
    public void ABadTroopIdInTheSpawnTableIsLoggedAndTheBattleStillEnds()
    {
        using var rig = new BattleRig(5000, new Dictionary<int, int> { [0] = 100, [1] = 987654 });
        rig.Load();
        rig.WaitForArmy();
        Assert.Contains(rig.Host.LogSink.Entries, e => e.Message.Contains("987654", StringComparison.Ordinal));
        // The entry with the unknown id does not shrink the army: two enemies stand, and both turn
        // out to be troop 100.
        Assert.Equal(2, rig.World.currentEnemies.Count);
        Assert.All(rig.World.currentEnemies.Values, e => Assert.Equal(100, e.Info!.Id));
        rig.Place(101, new Vector3(20, 0, 0));
        rig.World.StartBattle();
        BattleRig.KillAll(rig.World.currentEnemies.Values);
        // One run covers both the result check and the two-second wait for the menu.
        rig.Host.RunSeconds(2.5);
        Assert.Equal(GameState.LevelUp, rig.Menu.state);
        rig.Leave();
    }

    [Fact]
    public void StartingBeforeTheEnemyStandsStillTurnsItLooseAndCountsItsValue()
    {
        using var rig = new BattleRig();
        rig.Load();
        // There is no wait for the army before this, so the battle starts with an empty enemy
        // list, which must not be taken for a win.
        rig.Place(101, new Vector3(20, 0, 0));
        rig.World.StartBattle();
        Assert.Empty(rig.World.currentEnemies);
        rig.WaitForArmy();
        Assert.Equal(2, rig.World.currentEnemies.Count);
        // Turned loose: their minds run (they may already have found a target).
        Assert.All(rig.World.currentEnemies.Values, e => Assert.Contains(e.AIState, new[] { AIState.Investigate, AIState.KeepTarget, AIState.AttackTarget }));
        // The default army is one troop 100 and one troop 101, and their value is counted even
        // though they arrive after the start.
        Assert.Equal(GameDataManager.GetTroopInfo(100)!.Price + GameDataManager.GetTroopInfo(101)!.Price, rig.World.EnemyCoinCost);
        // The start alone does not decide it: the army came after all.
        rig.Host.RunSeconds(0.5);
        Assert.True(rig.World.IsBattleStarted);
        BattleRig.KillAll(rig.World.currentEnemies.Values);
        rig.Host.RunSeconds(2.5);
        Assert.Equal(GameState.LevelUp, rig.Menu.state);
        rig.Leave();
    }

    [Fact]
    public void EnemiesKilledBeforeTheStartCountInTheArmysValue()
    {
        using var rig = new BattleRig();
        rig.Load();
        rig.WaitForArmy();
        var first = rig.World.currentEnemies.Values.First();
        int price = first.Info!.Price;
        // The price of an enemy killed during set-up is booked at once, with no frame run in
        // between.
        first.ForceDead();
        Assert.Equal(price, rig.World.SuperFireEnemyCoinCost);
        rig.Place(101, new Vector3(20, 0, 0));
        rig.World.StartBattle();
        // The dead enemy must already be out of currentEnemies, or its price would enter the
        // expected sum twice.
        int rest = rig.World.currentEnemies.Values.Sum(e => e.Info!.Price);
        Assert.Equal(price + rest, rig.World.EnemyCoinCost);
        // The set-up sum is emptied once it has gone into EnemyCoinCost.
        Assert.Equal(0, rig.World.SuperFireEnemyCoinCost);
        rig.Leave();
    }

    [Fact]
    public void LeavingDuringSetUpStopsTheBattleBeforeClearing()
    {
        using var rig = new BattleRig();
        rig.Load();
        rig.WaitForArmy();
        int stops = 0;
        Action onStop = () => stops++;
        GameEventManager.AddEventListener(GameEvents.BattleStop, onStop);
        // Leaving is the act under test here, so the checks come after it. StartBattle was never
        // called, yet the stop event must still be raised once.
        rig.Leave();
        GameEventManager.RemoveEventListener(GameEvents.BattleStop, onStop);
        Assert.Equal(1, stops);
        Assert.Empty(rig.World.currentEnemies);
        Assert.Null(rig.World.enemySpawner);
    }

    /// <summary>
    /// The cases sit on the band edges: 49 gives 100 but 50 gives 50, and 299 gives 25 but 300
    /// gives 0. The step from 50 down to 25 lies somewhere between prices 50 and 299 and is not
    /// pinned here.
    /// </summary>
    [Theory]
    [InlineData(49, 100)]
    [InlineData(50, 50)]
    [InlineData(299, 25)]
    [InlineData(300, 0)]
    public void SurvivorsAreValuedByTheirPriceBand(int price, int value)
    {
        using var rig = new BattleRig();
        GameDataManager.TroopInfoDic![102].Price = price;
        rig.Load();
        rig.WaitForArmy();
        var survivor = rig.Place(102, new Vector3(20, 0, 0));
        // A dead unit of the same price stands beside the survivor, so the expected value shows
        // that only the living one is counted.
        rig.Place(102, new Vector3(20, 0, 3)).ForceDead();
        rig.World.StartBattle();
        // Stopping by hand settles the value while the survivor still stands, without waiting for
        // a side to fall.
        rig.World.StopBattle();
        Assert.True(survivor.IsAliving);
        Assert.Equal(value, rig.World.PlayerTroopValue);
        rig.Leave();
    }

    /// <summary>
    /// Levels count from one and armies from zero: level 1 takes army 0 and level 2 takes army 1.
    /// Level 9 lies past the three armies and takes index 2.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(9, 2)]   // past a table too short for the random range: its last army
    public void ThePlayersLevelPicksTheArmy(int level, int army)
    {
        // Each army has a different size, so the number of enemies alone tells which one was
        // picked.
        var armies = new[]
        {
            new Dictionary<int, int> { [0] = 100 },
            new Dictionary<int, int> { [0] = 100, [1] = 100 },
            new Dictionary<int, int> { [0] = 100, [1] = 100, [2] = 100 },
        };
        using var rig = new BattleRig(5000, armies);
        // The level has to be in place before Load, so that the choice of army sees it.
        UserData.AdditionalLevel = level;
        rig.Load();
        rig.WaitForArmy();
        Assert.Equal(armies[army].Count, rig.World.currentEnemies.Count);
        rig.Leave();
    }
}
