using System.Text.Json;
using Engine.Platform;
using Game;
using Tests.Startup;
using Tests.Ui;
using Xunit;
using Tests.Support;

namespace Tests.Meta;

/// <summary>The shop sells through the store: its reports, in every order, book each order once; coins for diamonds are saved in one write.</summary>
[Collection("Engine")]
public sealed class ShopPurchaseTests
{
    const int FirstPack = 0; // 100 diamonds, and 100 more the first time
    const string Page = "GameMenu(Clone)/MainCanvas/DiamondShopPanel/SR/Content";

    static LocalStore Store => (LocalStore)PlatformServices.Store;

    /// <summary>What the player is shown: the reward screen's requests (closed at once) and the notices.</summary>
    sealed class Seen
    {
        public readonly List<RewardInfo> Rewards = [];
        public readonly List<string> Tips = [];

        public Seen()
        {
            EventDispatcher.AddEventListener<RewardInfo, bool, Action?>(Texts.EventShowRewardPanel, (r, _, close) => { Rewards.Add(r); close?.Invoke(); });
            EventDispatcher.AddEventListener<string>(Texts.EventOnShowTipMessage, Tips.Add);
        }
    }

    static DiamondShopPanel OpenShop(StartupFixture f, int tab)
    {
        // The login rewards and the discount offers that opened by themselves for the new player are put away first.
        if (f.Menu.IsShowingLoginRewardPanel) f.Menu.CloseLoginRewardPanel();
        f.Menu.DiscountManagerPanel!.Hide();
        f.Menu.OpenDiamondShopPanel(tab);
        f.RunFrames(2);
        return f.Menu.DiamondShopPanel!;
    }

    public sealed record Case(string Name, PurchaseAnswer Answer, Action<StartupFixture, DiamondShopPanel>? After, int Diamonds, int Rewards, string? Tip, int StillOpen)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Case> Cases => new()
    {
        new("confirmed", PurchaseAnswer.Confirm, null, 200, 1, null, 0),
        new("its success reported twice", PurchaseAnswer.ConfirmTwice, null, 200, 1, null, 0),
        new("confirmed, then the earlier purchases restored", PurchaseAnswer.Confirm, (f, _) => { AdBridge.CheckBuyResults(); f.RunFrames(3); }, 200, 1, null, 0),
        new("its success arriving after the shop was closed", PurchaseAnswer.ConfirmDelayed, (f, shop) =>
        {
            shop.OnClickClose();
            f.RunFrames(3);
            Store.ReleaseDelayed();
            f.RunFrames(3);
        }, 200, 0, null, 0),
        new("restored before its late success arrives", PurchaseAnswer.ConfirmDelayed, (f, _) =>
        {
            AdBridge.CheckBuyResults();
            f.RunFrames(3);
            Store.ReleaseDelayed();
            f.RunFrames(3);
        }, 200, 1, null, 0),
        new("the shop opened again before buying", PurchaseAnswer.Confirm, null, 200, 1, null, 0),
        new("cancelled", PurchaseAnswer.Cancel, null, 0, 0, "购买已取消", 0),
        new("failed", PurchaseAnswer.Fail, null, 0, 0, "购买失败", 0),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ADiamondPackIsBookedOncePerOrderWhateverTheStoreReports(Case c)
    {
        using var f = new StartupFixture();
        var shop = OpenShop(f, 1);
        // Opened twice: still one listener, so one reward screen per grant.
        if (c.Name.Contains("again", StringComparison.Ordinal)) shop = OpenShop(f, 1);
        var seen = new Seen();
        int diamonds = UserData.Diamond;

        Store.QueueAnswer(c.Answer);
        shop.OnClickBuyDiamond(FirstPack);
        f.RunFrames(3);
        c.After?.Invoke(f, shop);
        f.RunFrames(2);

        Assert.Equal(diamonds + c.Diamonds, UserData.Diamond);
        Assert.Equal(c.Rewards, seen.Rewards.Count);
        if (c.Rewards > 0) Assert.Equal((RewardType.Diamond, 200), (seen.Rewards[0].Type, seen.Rewards[0].Count));
        if (c.Tip == null) Assert.DoesNotContain(seen.Tips, t => t == Texts.String_PurchaseCancelled || t == Texts.String_PurchaseFailed);
        else Assert.Contains(GameDataManager.GetText(c.Tip), seen.Tips);
        Assert.Equal(c.StillOpen, Store.UnacknowledgedPurchases().Count);
        Assert.Equal(0, Store.DelayedCount);
        Assert.Equal(c.Diamonds > 0 ? 1 : 0, UserData.BookedOrderReceipts.Count);
        // What was booked is what is stored.
        if (c.Diamonds > 0) Assert.Equal(UserData.Diamond, UserPrefsX.GetInt(Texts.DiamondCount, -1));
        // A pack bought once loses its first-purchase badge (the shop opened again if it was closed).
        if (!shop.Object.ActiveSelf) shop = OpenShop(f, 1);
        Assert.Equal(c.Diamonds == 0, shop.GroupDiamondItemFirstExtraDiamonds[FirstPack].ActiveSelf);
    }

    [Fact]
    public void AGiftBoughtInTheShopIsShownOnceAndNeverSoldAgain()
    {
        using var f = new StartupFixture();
        var shop = OpenShop(f, 0);
        var seen = new Seen();
        // A gift without a discount offer of its own: the offers that opened by themselves do not react to it.
        int index = StaticDatas.RMBShopGifts.FindIndex(g => g.PlayId == "qvd_gift_viking");
        Assert.Contains(shop.items, i => i.giftIndex == index);

        // Tapped on the card, as a player would: a card copied from its design has its own buttons.
        UiKit.TapPath(f.Test, $"{Page}/GroupGifts/Gift{index}/BtnBuy");
        f.RunFrames(3);
        Assert.Equal(1, UserData.GetRMBGiftIndexTimes(index));
        var bag = Assert.Single(seen.Rewards);
        Assert.Equal(RewardType.GiftBag, bag.Type);
        Assert.DoesNotContain(shop.items, i => i.giftIndex == index);

        // The card's handler from before the grant sells nothing more.
        shop.BuyGift(index);
        f.RunFrames(3);
        Assert.Equal(1, UserData.GetRMBGiftIndexTimes(index));
        Assert.Single(UserData.BookedOrderReceipts);
    }

    [Fact]
    public void TheGiftDetailListsWhatTheGiftHoldsTheSameEveryTime()
    {
        using var f = new StartupFixture();
        var shop = OpenShop(f, 0);
        var newbie = StaticDatas.RMBShopGifts[0];
        UiKit.TapPath(f.Test, $"{Page}/GroupGifts/Gift0/BtnInfo");
        f.RunFrames(1);
        Assert.True(shop.GiftInfoPanel!.Object.ActiveSelf);
        var first = shop.GiftInfoPanel!.entries.Select(e => e.TextName!.Value).ToList();
        shop.ShowGiftInfo(newbie);
        var second = shop.GiftInfoPanel.entries.Select(e => e.TextName!.Value).ToList();
        // The random troop, then 500 diamonds and 10000 coins.
        Assert.Equal([Texts.String_RandomTroop, "X500", "X10000"], first);
        Assert.Equal(first, second);
        f.RunFrames(2);
        Assert.True(shop.GiftInfoPanel.GroupItems!.Width >= shop.GiftInfoPanel.GroupItemsParent!.Width - 0.5f);
    }

    static (int Diamonds, int Coins) Stored(StartupFixture f)
    {
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(f.Test.DataFolder, "preferences.json")));
        var values = prefs.RootElement.GetProperty("values");
        int Get(string key) => values.TryGetProperty(key, out var v) ? v.GetProperty("i").GetInt32() : -1;
        return (Get(Texts.DiamondCount), Get(Texts.CoinCount));
    }

    [Fact]
    public void CoinsForDiamondsAreSavedInOneWriteSoAKillBetweenPaymentAndGrantLosesNothing()
    {
        using var f = new StartupFixture();
        var shop = OpenShop(f, 2);
        UserData.Diamond = 10;
        UserData.SaveUserData(false);
        int coins = UserData.Coin;
        // What a kill after the payment, as the coins come in, would leave on disk.
        (int, int)? onDiskAtPayment = null;
        Action<CurrencyType> spy = t => { if (t == CurrencyType.Coin) onDiskAtPayment ??= Stored(f); };
        GameEventManager.AddEventListener(GameEvents.UpdateCurrency, spy);
        int saves = f.Saves;

        shop.OnClickBuyCoin(1);
        GameEventManager.RemoveEventListener(GameEvents.UpdateCurrency, spy);

        Assert.Equal((10, coins), onDiskAtPayment);
        Assert.Equal(1, f.Saves - saves);
        Assert.Equal((0, coins + 1500), (UserData.Diamond, UserData.Coin));
        Assert.Equal((0, coins + 1500), Stored(f));
    }

    [Fact]
    public void APacksPaymentsAndItsOrderMarkAreSavedInOneWrite()
    {
        using var f = new StartupFixture();
        f.Menu.DiscountManagerPanel!.Hide();
        var before = Stored(f);
        // The starter pack pays diamonds, then coins: a kill after the diamonds must leave the old profile, order still open.
        (int, int)? onDiskAtPayment = null;
        Action<CurrencyType> spy = t => { if (t == CurrencyType.Coin) onDiskAtPayment ??= Stored(f); };
        GameEventManager.AddEventListener(GameEvents.UpdateCurrency, spy);

        ShopCheckout.Buy(StaticDatas.RMBShopGifts[0].PlayId);
        f.RunFrames(3);
        GameEventManager.RemoveEventListener(GameEvents.UpdateCurrency, spy);

        Assert.Equal(before, onDiskAtPayment);
        Assert.Equal((UserData.Diamond, UserData.Coin), Stored(f));
        Assert.Single(UserPrefsX.GetObject<List<string>?>(Texts.PPKey_BookedOrderReceipts, null)!);
    }

    [Theory]
    [InlineData(1, 0, 0, 100, false)]
    [InlineData(0, 0, 0, 0, true)]
    [InlineData(63, 2, 63, 0, true)]
    public void CoinsAreBoughtOnlyWithEnoughDiamonds(int diamonds, int pack, int diamondsAfter, int coinsGained, bool deficit)
    {
        using var f = new StartupFixture();
        var shop = OpenShop(f, 2);
        UserData.Diamond = diamonds;
        int coins = UserData.Coin;
        MessageBoxModel? box = null;
        EventDispatcher.AddEventListener<bool, MessageBoxModel>(Texts.EventShowMessageBox, (_, m) => box = m);

        shop.OnClickBuyCoin(pack);

        Assert.Equal((diamondsAfter, coins + coinsGained), (UserData.Diamond, UserData.Coin));
        Assert.Equal(deficit, box?.Content == Texts.String_DiamondDeficit);
    }

    [Fact]
    public void TheTabsFollowTheScrollAndTheCoinSpinOpensTheCoinWheelAfterItsAdvert()
    {
        using var f = new StartupFixture();
        var shop = OpenShop(f, 2);
        Assert.Equal(2, shop.Tab!.GetCurrentTabIndex());
        Assert.True(shop.SR!.HorizontalNormalizedPosition > 0.9f);
        Assert.False(shop.ImgRightArrow!.ActiveSelf);
        shop.OnClickTab(0);
        f.RunFrames(1);
        Assert.Equal(0, shop.Tab.GetCurrentTabIndex());
        // Two right-arrow presses: the glide goes on from where the page is at the second.
        shop.OnClickBtnRightArrow();
        f.RunSeconds(0.1);
        float mid = shop.SR.HorizontalNormalizedPosition;
        // The glide runs on real time: it ends even while the game's clock stands still.
        Engine.Timing.GameTime.Scale = 0;
        shop.OnClickBtnRightArrow();
        f.RunSeconds(0.3);
        Engine.Timing.GameTime.Scale = 1;
        Assert.Equal(Math.Min(1f, mid + 0.1f), shop.SR.HorizontalNormalizedPosition, 3);
        Assert.True(shop.ImgLeftArrow!.ActiveSelf);
        Assert.True(shop.ImgRightArrow.ActiveSelf);

        SpinOrigin? origin = null;
        bool spinNow = false;
        GameEventManager.AddEventListener<SpinOrigin, Action?, Action?, bool>(GameEvents.StartSpinWheel, (o, _, _, now) => { origin = o; spinNow = now; });
        shop.OnClickBtnSpinWheelCoin();
        f.RunSeconds(40);
        Assert.Equal(SpinOrigin.CoinAdd, origin);
        Assert.True(spinNow);
        // The coin wheel opened on the event, and its spin at once has ended by now.
        Assert.False(NotBuilt.WasTold("the spin wheel"));
        Assert.NotNull(f.Menu.BonusSpinWheel);
    }
}
