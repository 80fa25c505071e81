/*
 * Holds each profile balance to one rule for grants and payments. The shared arithmetic is tried
 * alone first; its limits are then replayed through the calls that change each balance, and last
 * through a troop placement that costs too much. Each replay writes the start balance straight
 * into the static UserData, makes the change through a delegate, and compares balance, log and
 * save counts with those taken just before. Because that state is static, the class sits in the
 * "Engine" collection, whose classes xUnit does not run in parallel.
 */
using Engine.Logging;
using Game;
using Tests.Startup;
using Xunit;
using Tests.Support;

namespace Tests.Profile;

/// <summary>
/// Every balance of the profile at its limits: a grant stops at the integer limit with a warning, a
/// payment larger than the balance changes nothing and is an error, and a payment is taken whole.
/// </summary>
[Collection("Engine")]
public sealed class CurrencyLimitTests
{
    const int Max = int.MaxValue;

    /// <summary>
    /// The edge rows matter most: Max - 5 plus 10 would wrap to a negative int, and int.MinValue
    /// has no positive counterpart in int, so negating it to compare with the balance would go
    /// wrong. A balance already below zero can still be raised (-5 + 10 = 5) but not lowered.
    /// </summary>
    [Theory]
    [InlineData(5, 10, 15, BalanceChange.Applied)]
    [InlineData(Max - 5, 5, Max, BalanceChange.Applied)]
    [InlineData(Max - 5, 10, Max, BalanceChange.Capped)]
    [InlineData(Max, Max, Max, BalanceChange.Capped)]
    [InlineData(-5, 10, 5, BalanceChange.Applied)]
    [InlineData(100, -100, 0, BalanceChange.Applied)]
    [InlineData(Max, -Max, 0, BalanceChange.Applied)]
    [InlineData(100, -101, 100, BalanceChange.Refused)]
    [InlineData(0, -1, 0, BalanceChange.Refused)]
    [InlineData(0, int.MinValue, 0, BalanceChange.Refused)]
    [InlineData(Max, int.MinValue, Max, BalanceChange.Refused)]
    [InlineData(-5, -1, -5, BalanceChange.Refused)]
    public void TheSharedArithmeticCapsGrantsAndRefusesPaymentsPastTheBalance(int balance, int amount, int after, BalanceChange change)
    {
        Assert.Equal(change, CurrencyBalance.Change(balance, amount, out int result));
        Assert.Equal(after, result);
    }

    /// <summary>
    /// Gives 7 currencies times 5 rows, 35 cases. The last value is the one log level expected,
    /// with null for a change that logs nothing.
    /// </summary>
    public static TheoryData<string, int, int, int, LogLevel?> Cases()
    {
        var data = new TheoryData<string, int, int, int, LogLevel?>();
        foreach (var currency in new[] { "coins", "diamonds", "energy", "capped energy", "video tickets", "double-reward video tickets", "energy video tickets" })
        {
            data.Add(currency, Max - 5, 10, Max, LogLevel.Warning);
            data.Add(currency, Max, 1, Max, LogLevel.Warning);
            data.Add(currency, 100, -100, 0, null);
            data.Add(currency, 100, -101, 100, LogLevel.Error);
            data.Add(currency, 0, int.MinValue, 0, LogLevel.Error);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryBalanceOfTheProfileFollowsIt(string currency, int balance, int amount, int after, LogLevel? logged)
    {
        using var f = new StartupFixture();
        // Above the energy ceiling a capped grant adds nothing; the limits are tried on the uncapped balance.
        if (currency == "capped energy" && amount > 0) { after = balance; logged = null; }
        // The change is held in a delegate so that the counters can be read between setting the
        // balance and changing it.
        Func<int> read;
        Func<bool> change;
        switch (currency)
        {
            case "coins": UserData.Coin = balance; read = () => UserData.Coin; change = () => GameMenu.PayCoin(amount, "test", "", true, true); break;
            case "diamonds": UserData.Diamond = balance; read = () => UserData.Diamond; change = () => GameMenu.PayDiamond(amount, "test"); break;
            case "energy": UserData.Energy = balance; read = () => UserData.Energy; change = () => GameMenu.PayEnergy(amount, "test"); break;
            case "capped energy": UserData.Energy = balance; read = () => UserData.Energy; change = () => GameMenu.CollectEnergy(amount, "test", "", true); break;
            case "video tickets": UserData.VideoTicketRemain = balance; read = () => UserData.VideoTicketRemain; change = () => UserData.AddVideoTicket(amount); break;
            case "double-reward video tickets":
                UserData.DoubleRewardVideoTicketRemain = balance; read = () => UserData.DoubleRewardVideoTicketRemain; change = () => UserData.AddDoubleRewardVideoTicket(amount); break;
            // This branch serves "energy video tickets". A name added to Cases needs a case of its
            // own, or its rows would run against this balance.
            default: UserData.EnergyVideoTicketRemain = balance; read = () => UserData.EnergyVideoTicketRemain; change = () => UserData.AddEnergyVideoTicket(amount); break;
        }
        // Taken after the start balance is written, so that saves and log lines from the set-up do
        // not count.
        int saves = f.Saves;
        int warnings = f.Log.Count(LogLevel.Warning), errors = f.Log.Count(LogLevel.Error);

        bool accepted = change();

        Assert.Equal(after, read());
        Assert.Equal(logged != LogLevel.Error, accepted);
        // Both levels are counted in every row, so a capped grant must also log no error and a
        // refused payment no warning.
        Assert.Equal(logged == LogLevel.Warning ? 1 : 0, f.Log.Count(LogLevel.Warning) - warnings);
        Assert.Equal(logged == LogLevel.Error ? 1 : 0, f.Log.Count(LogLevel.Error) - errors);
        // A refused payment saves nothing (the balances that save on a change).
        if (!accepted) Assert.Equal(saves, f.Saves);
    }

    [Fact]
    public void ATroopThatCannotBePaidIsNotPlaced()
    {
        using var rig = new Tests.Support.BattleRig(coins: 5);
        rig.Load(0);
        var troop = GameDataManager.GetTroopInfo(AnyPricedTroop())!;
        var zone = rig.World.BattleZone!.teamColliders[ActorUtils.GroupPlayerId].Bounds.Center;
        Assert.Null(rig.World.PlaceTroop(troop.Id, ActorUtils.GroupPlayerId, zone, System.Numerics.Quaternion.Identity, false));
        Assert.Empty(rig.World.currentFriends);
        Assert.Equal(5, UserData.Coin);
        Assert.Contains(rig.Host.LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("is not placed"));
    }

    /// <summary>
    /// The 5 matches the coins given to the rig, so the troop found costs more than the player has.
    /// First throws if no troop does.
    /// </summary>
    static int AnyPricedTroop() => GameDataManager.TroopInfos!.First(t => t.Price > 5).Id;
}
