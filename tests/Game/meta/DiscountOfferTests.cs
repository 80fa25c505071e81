using Engine.Platform;
using Engine.Timing;
using Game;
using Tests.Startup;
using Xunit;
using Tests.Support;

namespace Tests.Meta;

/// <summary>The discount offers: their queue, their own gift only, the daily toggle carried and saved, and the automatic opening.</summary>
[Collection("Engine")]
public sealed class DiscountOfferTests
{
    static readonly DateTime Start = new(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc);

    static StartupFixture Boot()
    {
        var f = new StartupFixture(beforeStart: () => WallClock.Current = new ManualWallClock(Start, TimeSpan.Zero));
        // A new player's first day opens the login rewards before the offers: left for another day.
        if (f.Menu.IsShowingLoginRewardPanel) f.Menu.CloseLoginRewardPanel();
        f.RunFrames(2);
        return f;
    }

    static DiscountManagerPanel Frame(StartupFixture f) => f.Menu.DiscountManagerPanel!;

    static RewardInfo Bag() => new() { Type = RewardType.GiftBag, GiftBagRewards = [] };

    [Fact]
    public void TheOffersComeInTheirOrderAndTheLastCloseRunsTheTaskOnce()
    {
        using var f = Boot();
        var frame = Frame(f);
        frame.Init([1, 0]);
        int ran = 0;
        frame.onCloseTask = () => ran++;
        Assert.True(frame.DiscountPanels[1].Object.ActiveSelf);
        Assert.False(frame.DiscountPanels[0].Object.ActiveSelf);

        // Closing an offer that is not queued shows the queue's first again.
        frame.OnClose(7);
        Assert.True(frame.DiscountPanels[1].Object.ActiveSelf);

        frame.DiscountPanels[1].OnClickBtnClose();
        Assert.True(frame.DiscountPanels[0].Object.ActiveSelf);
        Assert.Equal(0, ran);
        frame.DiscountPanels[0].OnClickBtnClose();
        Assert.False(frame.Object.ActiveSelf);
        Assert.Equal(1, ran);
        // A close arriving late (from a reward screen) neither moves a queue nor runs the task again.
        frame.DiscountPanels[0].OnClickBtnClose();
        Assert.Equal(1, ran);
    }

    [Fact]
    public void AnOfferMovesOnOnlyForItsOwnGiftAndIsNeverSoldTwice()
    {
        using var f = Boot();
        var frame = Frame(f);
        var shown = new List<RewardInfo>();
        EventDispatcher.AddEventListener<RewardInfo, bool, Action?>(Texts.EventShowRewardPanel, (r, _, close) => { shown.Add(r); close?.Invoke(); });
        frame.Init([0, 1]);
        var first = frame.DiscountPanels[0];
        int other = frame.DiscountPanels[1].GiftIndex;

        // Another gift granted meanwhile (from the shop, or a restore): this offer stays.
        EventDispatcher.TriggerEvent(Texts.EvnetBuyGift, other, Bag());
        Assert.True(first.Object.ActiveSelf);
        Assert.Empty(shown);

        first.OnClickBtnBuy();
        f.RunFrames(3);
        Assert.Equal(1, UserData.GetRMBGiftIndexTimes(first.GiftIndex));
        Assert.Single(shown);
        // Closing the reward screen closed the offer and showed the next.
        Assert.False(first.Object.ActiveSelf);
        Assert.True(frame.DiscountPanels[1].Object.ActiveSelf);

        // Shown again by hand: the gift bought once has no buy button and sells nothing.
        frame.Init([0]);
        Assert.False(first.BtnBuy!.ActiveSelf);
        int orders = ((LocalStore)PlatformServices.Store).UnacknowledgedPurchases().Count;
        first.OnClickBtnBuy();
        f.RunFrames(3);
        Assert.Equal(1, UserData.GetRMBGiftIndexTimes(first.GiftIndex));
        Assert.Single(UserData.BookedOrderReceipts);
        Assert.Equal(orders, ((LocalStore)PlatformServices.Store).UnacknowledgedPurchases().Count);
        // And its main-screen button goes.
        f.RunFrames(1);
        Assert.False(f.Menu.BtnDiscountGifts[0]!.ActiveSelf);
    }

    [Fact]
    public void TheDailyToggleCarriesOverToTheNextOfferAndIsSavedForBoth()
    {
        using var f = Boot();
        var frame = Frame(f);
        frame.Init([0, 1]);
        var (a, b) = (frame.DiscountPanels[0], frame.DiscountPanels[1]);
        a.ToggleTip!.IsOn = true;
        Assert.True(frame.UserChangedIsGiftPerDaily);
        a.OnClickBtnClose();
        Assert.True(b.ToggleTip!.IsOn);
        Assert.True(UserData.IsGiftPerDaily[a.GiftIndex]);
        Assert.True(UserData.IsGiftPerDaily[b.GiftIndex]);
        // Saved at once, both.
        var stored = UserPrefsX.GetObject<Dictionary<int, bool>?>(Texts.PPKey_IsGiftPerDaily, null)!;
        Assert.True(stored[a.GiftIndex] && stored[b.GiftIndex]);

        // A new run starts from what is stored.
        b.OnClickBtnClose();
        UserData.IsGiftPerDaily[a.GiftIndex] = false;
        frame.Init([0]);
        Assert.False(frame.UserChangedIsGiftPerDaily);
        Assert.False(a.ToggleTip.IsOn);
    }

    [Fact]
    public void AnOffersTimerStartsWithTheOfferAndShowsItsWholeWindow()
    {
        using var f = Boot();
        var frame = Frame(f);
        frame.DiscountPanels[0].Object.SetActive(false);
        UserData.RMBGiftIndexShowTimes = [];
        frame.Init([0]);
        var offer = frame.DiscountPanels[0];
        Assert.True(offer.TextTimer!.Object.ActiveSelf);
        Assert.EndsWith("72:00:00", offer.TextTimer.Value);
        Assert.Equal(MathUtils.GetCurrentTimeSecond(), UserData.GetRMBGiftIndexShowTime(offer.GiftIndex), 3);
        // 599 at a tenth: ninety percent off 59.90.
        var all = frame.DiscountPanels[1];
        frame.Init([1]);
        Assert.Equal("$59.90", all.TextOffPrice!.Value);
        Assert.StartsWith("90", all.TextTipPrice!.Value, StringComparison.Ordinal);
    }

    [Fact]
    public void BackFromABattleOnToTheNextTheDueOffersComeFirstAndTheBattleOnlyWhenTheyAreClosed()
    {
        using var f = Boot();
        var menu = f.Menu;
        Frame(f).Hide();
        menu.IsGiftShown = false;

        menu.DoBackToMain("success", true);
        f.RunFrames(5);
        Assert.True(Frame(f).Object.ActiveSelf);
        Assert.Equal(GameState.Ready, menu.state);

        Frame(f).DiscountPanels[0].OnClickBtnClose();
        f.RunFrames(3);
        Assert.Equal(GameState.Ready, menu.state);
        Frame(f).DiscountPanels[1].OnClickBtnClose();
        f.RunFrames(10);
        Assert.Equal(GameState.Playing, menu.state);
    }

    [Fact]
    public void ADailyOfferOpensByItselfOncePerDayAndAPlainOneWheneverReleased()
    {
        using var f = Boot();
        var menu = f.Menu;
        // The new player's offers opened by themselves at the start.
        Assert.True(Frame(f).Object.ActiveSelf);
        Assert.True(menu.IsGiftShown);
        Frame(f).Hide();

        menu.IsGiftShown = false;
        foreach (int g in StaticDatas.DiscountGiftIndexs) UserData.IsGiftPerDaily[g] = true;
        Assert.False(menu.UpdateDiscountGifts());
        Assert.False(Frame(f).Object.ActiveSelf);

        // The next game day: both open again.
        WallClock.Current = new ManualWallClock(Start.AddDays(1), TimeSpan.Zero);
        Assert.True(menu.UpdateDiscountGifts());
        Assert.Equal([0, 1], Frame(f).remainIndexs);
        Frame(f).Hide();

        // A plain offer comes back as soon as the screen is released.
        menu.IsGiftShown = false;
        UserData.IsGiftPerDaily[StaticDatas.DiscountGiftIndexs[0]] = false;
        Assert.True(menu.UpdateDiscountGifts());
        Assert.Equal([0], Frame(f).remainIndexs);
    }
}
