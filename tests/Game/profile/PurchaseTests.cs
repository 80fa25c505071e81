/*
 * Runs store purchases through the local store and native bridge and checks what reaches the
 * profile. A purchase only queues work: the store's message goes over the bridge, and the booking
 * shows up once the fixture has run some frames, so each test buys, runs frames and then asserts.
 * The table-driven test compares changes against values read before the act, while the other tests
 * follow saved data, gift packs and the wait indicator. Profile, event dispatcher and platform
 * services are static, so a test must create its StartupFixture before it touches any of them.
 */
using Engine.Platform;
using Game;
using Tests.Startup;
using Xunit;
using Tests.Support;

namespace Tests.Purchases;

/// <summary>Store purchases reach the profile once per order, only from the store, and each booking is saved.</summary>
[Collection("Engine")]
public sealed class PurchaseTests
{
    /// <summary>
    /// The first purchase of this pack pays 1500 diamonds and a repeat pays 750, which is why
    /// buying it twice is expected to give 2250.
    /// </summary>
    const string Pack = "qvd_diamond750";

    /// <summary>
    /// Counting starts when an instance is constructed, so it has to exist before the purchase
    /// under test or the events are missed.
    /// </summary>
    sealed class Counts
    {
        public int Succeeded, Errors;
        public Counts()
        {
            EventDispatcher.AddEventListener(Texts.EventOnPurchaseSucceed, () => Succeeded++);
            EventDispatcher.AddEventListener(Texts.EventOnPurchaseError, () => Errors++);
        }
    }

    /// <summary>
    /// Looked up on each use, so it follows the services currently installed; the cast throws if
    /// the store is not the local one.
    /// </summary>
    static LocalStore Store => (LocalStore)PlatformServices.Store;

    static LocalNativeBridge Bridge => (LocalNativeBridge)PlatformServices.Bridge;

    /// <summary>Buys through the store's dialog and hands back the new order's id.</summary>
    static string Buy(string productId)
    {
        Store.Purchase(productId);
        // Read before any frame runs, because a booked order leaves the unacknowledged list. Last
        // throws when no order was made, so the cancelled case calls Store.Purchase directly
        // instead of using this helper.
        return Store.UnacknowledgedPurchases().Last(o => o.ProductId == productId).OrderId;
    }

    /// <summary>
    /// Diamonds is the change caused by the act, not the final balance. StillOpen is how many
    /// orders remain unacknowledged in the store afterwards.
    /// </summary>
    public sealed record Case(string Name, Action<StartupFixture> Act, int Diamonds, int Succeeded, int Errors, int StillOpen)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Case> Cases => new()
    {
        new("bought", f => { Buy(Pack); f.RunFrames(3); }, 1500, 1, 0, 0),
        new("bought, then the purchase list replayed", f =>
        {
            Buy(Pack);
            f.RunFrames(3);
            AdBridge.CheckBuyResults();
            f.RunFrames(3);
        }, 1500, 1, 0, 0),
        new("bought, and its message delivered three times", f =>
        {
            // The store's own message plus these two copies make three, all sent before a frame
            // runs, so duplicates must be dropped even when they arrive together.
            string order = Buy(Pack);
            Bridge.SendMessage("OnIAP", "Success", Pack, order);
            Bridge.SendMessage("OnIAP", "Success", Pack, order);
            f.RunFrames(3);
        }, 1500, 1, 0, 0),
        new("bought, then its message sent again later", f =>
        {
            // Here the order is already booked when the copy arrives, so only the remembered
            // receipt can stop a second payment.
            string order = Buy(Pack);
            f.RunFrames(3);
            Bridge.SendMessage("OnIAP", "Success", Pack, order);
            f.RunFrames(3);
        }, 1500, 1, 0, 0),
        new("bought twice: the first-purchase bonus once", f => { Buy(Pack); f.RunFrames(3); Buy(Pack); f.RunFrames(3); }, 2250, 2, 0, 0),
        new("a message the store never sent", f => { Bridge.SendMessage("OnIAP", "Success", Pack, "ORD-MADE-UP"); f.RunFrames(3); }, 0, 0, 0, 0),
        new("a message naming another product than its order", f =>
        {
            // The order decides what is paid, not the message: the forged text names the 50000
            // pack, yet only the 200 diamonds of a first 100 pack arrive, and they arrive once.
            string order = Buy("qvd_diamond100");
            Bridge.Send(AdEventHub.ReceiverName, $"{{\"method\":\"OnIAP\",\"param\":\"Success\",\"productId\":\"qvd_diamond50000\",\"orderId\":\"{order}\"}}");
            f.RunFrames(3);
        }, 200, 1, 0, 0),
        new("a product the game does not sell", f =>
        {
            // The store must know the product for the purchase to go through at all. The game then
            // reports an error and leaves the order unacknowledged, hence one still open.
            Store.SetCatalogue([.. Store.Products, new StoreProduct("qvd_diamond_mystery", "?", 99)]);
            Buy("qvd_diamond_mystery");
            f.RunFrames(3);
        }, 0, 0, 1, 1),
        new("a damaged message", f => { Bridge.Send(AdEventHub.ReceiverName, "{\"method\":\"OnIAP\",\"param\":"); f.RunFrames(3); }, 0, 0, 0, 0),
        new("a cancelled purchase", f => { Store.QueueAnswer(PurchaseAnswer.Cancel); Store.Purchase(Pack); f.RunFrames(3); }, 0, 0, 1, 0),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void APurchaseIsBookedOncePerOrderAndOnlyFromTheStore(Case c)
    {
        using var f = new StartupFixture();
        var counts = new Counts();
        int diamonds = UserData.Diamond;

        c.Act(f);

        Assert.Equal(diamonds + c.Diamonds, UserData.Diamond);
        Assert.Equal(c.Succeeded, counts.Succeeded);
        Assert.Equal(c.Errors, counts.Errors);
        Assert.Equal(c.StillOpen, Store.UnacknowledgedPurchases().Count);
        // One receipt is kept per booked order, so refused and repeated messages must not add any.
        Assert.Equal(c.Succeeded, UserData.BookedOrderReceipts.Count);
        // What was booked is in the stored profile.
        if (c.Succeeded > 0) Assert.Equal(UserData.Diamond, UserPrefsX.GetInt(Texts.DiamondCount, -1));
    }

    [Fact]
    public void ABookedPackIsSavedWithItsCounterAndItsRevenueIsADecimalAmountWithoutTheOrderId()
    {
        using var f = new StartupFixture();
        string order = Buy(Pack);
        f.RunFrames(3);

        // Compares the raw stored text, so a change to the saved format fails here as well as a
        // wrong count.
        Assert.Equal("[0,1]", UserPrefsX.GetString(Texts.PPKey_RMBBuyDiamondIndexTimes, ""));
        // Single also proves that the revenue event went out exactly once, since it throws on none
        // or on two.
        var revenue = f.Events().Single(e => e.Channel == "attribution" && e.Name == "Purchase").Parameters;
        Assert.Equal("1.99", revenue["revenue"]);
        Assert.Equal("USD", revenue["currency"]);
        Assert.NotEqual(order, revenue["transaction_id"]);
        Assert.Contains(f.Events(), e => e.Name == Texts.StatisticsEventShopBuySucceed && e.Parameters["id"] == Pack);
        Assert.Contains(f.Events(), e => e.Channel == "attribution" && e.Name == "iap_" + Pack);
        // The order id, the player's receipt, is in no log line and no stored file of the game.
        Assert.DoesNotContain(f.Log.Entries, e => e.Message.Contains(order, StringComparison.Ordinal));
        Assert.DoesNotContain(order, File.ReadAllText(Path.Combine(f.Test.DataFolder, LocalAnalytics.RelativePath)));
        // Writes pending values out first, so the search below sees the profile including its
        // booked receipts. Those receipts therefore cannot hold the order id in plain text. The
        // store's own file is skipped because it keeps the orders.
        UserPrefsX.Save();
        foreach (var file in Directory.GetFiles(f.Test.DataFolder, "*", SearchOption.AllDirectories))
            if (Path.GetFileName(file) != LocalStore.FileName) Assert.DoesNotContain(order, File.ReadAllText(file));
    }

    [Fact]
    public void AGiftPackRefundsTheTroopsAlreadyOwnedAndTheGradeIsNeverLowered()
    {
        using var f = new StartupFixture();
        // A pack of troops only, one of which has a diamond price and is owned already.
        int index = StaticDatas.RMBShopGifts.FindIndex(g => g.RandomRewards == null && g.Rewards!.All(r => r.Type == RewardType.Troop)
            && g.Rewards!.Any(r => GameDataManager.GetTroopInfo(r.RewardId)?.Diamond > 0));
        // FindIndex gives -1 when no pack fits; stopping here shows that the game tables no longer
        // hold a suitable pack.
        Assert.True(index >= 0);
        var gift = StaticDatas.RMBShopGifts[index];
        int owned = gift.Rewards!.First(r => GameDataManager.GetTroopInfo(r.RewardId)?.Diamond > 0).RewardId;
        // Owned without a purchase, so the pack has to turn this troop into diamonds.
        if (!UserData.UnlockedTroopIds.Contains(owned)) UserData.UnlockedTroopIds.Add(owned);
        RewardInfo? bag = null;
        EventDispatcher.AddEventListener<int, RewardInfo>(Texts.EvnetBuyGift, (_, b) => bag = b);
        // Set above what the first grade product would give, so the purchase below must leave it
        // at 2.
        BattlePassManager.Instance.NewbieBattlePassGrade = 2;
        int diamonds = UserData.Diamond;

        // Both orders are open before the frames run, so they are booked in the same stretch and
        // must leave two receipts.
        Buy(gift.PlayId!);
        Buy(StaticDatas.BattlePassGradeProducts[0].PlayId!);
        f.RunFrames(3);

        int refund = GameDataManager.GetTroopInfo(owned)!.Diamond;
        Assert.Equal(diamonds + refund, UserData.Diamond);
        Assert.All(gift.Rewards!, r => Assert.Contains(r.RewardId, UserData.UnlockedTroopIds));
        Assert.True(refund > 0);
        // The refund is appended to the announced bag as its last entry, after the pack's own
        // rewards.
        var last = bag!.GiftBagRewards![^1];
        Assert.Equal((RewardType.Diamond, 1, refund), (last.Type, last.RewardId, last.Count));
        Assert.Equal(1, UserData.GetRMBGiftIndexTimes(index));
        Assert.Equal(2, BattlePassManager.Instance.NewbieBattlePassGrade);
        Assert.Equal(2, UserData.BookedOrderReceipts.Count);
    }

    [Fact]
    public void TheWaitIndicatorAsksEverySecondAndEndsOnSuccessOrAfterAMinute()
    {
        using var f = new StartupFixture();
        EventDispatcher.TriggerEvent(Texts.EventOnStartPurchaseWait, true, false);
        Assert.True(f.Menu.IsLoadingShown);
        // The limit lies between the two checks: still waiting at 59.5 seconds, ended at 60.5,
        // with one request per second making 60.
        f.RunSeconds(59.5);
        Assert.True(f.Menu.IsLoadingShown);
        f.RunSeconds(1);
        Assert.False(f.Menu.IsLoadingShown);
        Assert.Equal(60, Bridge.CallCount("getPurchasesList"));
        // The VIP state is asked for at start and by the menu's first refresh of the day, never by the wait.
        Assert.Equal(0, Bridge.CallCount("getSubState") - 2);

        EventDispatcher.TriggerEvent(Texts.EventOnStartPurchaseWait, true, true);
        Buy(Pack);
        f.RunFrames(3);
        Assert.False(f.Menu.IsLoadingShown);
        f.RunSeconds(5);
        // The booking ended the wait within three frames, before a first request was due. The
        // count staying at 60 over five more seconds shows that the asking has stopped too.
        Assert.Equal(60, Bridge.CallCount("getPurchasesList"));
    }
}
