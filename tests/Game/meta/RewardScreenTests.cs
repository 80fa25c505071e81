/*
 * Checks rewards at two levels: RewardPanelState.Of and GroupRewardItem are called directly with
 * made-up rewards, and the other tests drive a running game from a StartupFixture. Those tests
 * start from Boot, hook listeners onto EventDispatcher to collect what the game announces, trigger
 * the event, tap or handler under test, and run frames before asserting. For the advert tests a
 * plan has to be scripted and loaded before the button is used. UserData, EventDispatcher and the
 * virtual screen size are static, so the class belongs to the "Engine" collection, whose tests do
 * not run in parallel with each other.
 */
using Engine.Platform;
using Engine.Ui;
using Game;
using Game.Quorin;
using Tests.Startup;
using Tests.Support;
using Tests.Ui;
using Xunit;

namespace Tests.Meta;

/// <summary>
/// The reward screen for each kind of reward, its close and a second reward while open; the
/// multiplied idle earnings and the menu's troop-trial advert over the advert's report orders; the
/// forced quit; and the layout of the three screens.
/// </summary>
[Collection("Engine")]
public sealed class RewardScreenTests
{
    const string Canvas = "GameMenu(Clone)/MainCanvas";

    /// <summary>
    /// Called with a kind alone it gives one unit, id 0 and a null bag list; the "bag with no list"
    /// row relies on that null.
    /// </summary>
    static RewardInfo R(RewardType type, int count = 1, int id = 0, List<RewardInfo>? bag = null) => new() { Type = type, Count = count, RewardId = id, GiftBagRewards = bag };

    /// <summary>
    /// The amounts all differ, so a dropped, repeated or reordered entry shows in the joined text:
    /// Bag(3) is Coin 10, Coin 20, Coin 30.
    /// </summary>
    static List<RewardInfo> Bag(int n) => Enumerable.Range(1, n).Select(i => R(RewardType.Coin, i * 10)).ToList();

    /// <summary>
    /// A bag's own count multiplies each thing inside: two bags of 50 diamonds and 5 energy list
    /// 100 and 10. In the paid-back row the diamonds, the one entry with an id beside the troops,
    /// are left out of the list and raise the tip instead. Five entries still celebrate while seven
    /// or none do not. A bag's flight stays Coin even when it holds only diamonds and energy.
    /// </summary>
    public static TheoryData<string, RewardInfo, string, bool, bool, CurrencyType> Listings => new()
    {
        // case, reward → entries (kind count), tip, celebration, flight
        { "coins", R(RewardType.Coin, 1500), "Coin 1500", false, true, CurrencyType.Coin },
        { "diamonds", R(RewardType.Diamond, 200), "Diamond 200", false, true, CurrencyType.Diamond },
        { "energy", R(RewardType.Energy, 30), "Energy 30", false, true, CurrencyType.Energy },
        { "a troop", R(RewardType.Troop, 1, 100), "Troop 1", false, true, CurrencyType.Coin },
        { "tickets", R(RewardType.DoubleRewardVideoTicket, 2), "DoubleRewardVideoTicket 2", false, true, CurrencyType.Coin },
        { "pass experience", R(RewardType.BattlePassExp, 120), "BattlePassExp 120", false, true, CurrencyType.Coin },
        { "a bag of five", R(RewardType.GiftBag, 1, 0, Bag(5)), "Coin 10, Coin 20, Coin 30, Coin 40, Coin 50", false, true, CurrencyType.Coin },
        { "a bag of seven", R(RewardType.GiftBag, 1, 0, Bag(7)), "Coin 10, Coin 20, Coin 30, Coin 40, Coin 50, Coin 60, Coin 70", false, false, CurrencyType.Coin },
        { "two bags at once", R(RewardType.GiftBag, 2, 0, [R(RewardType.Diamond, 50), R(RewardType.Energy, 5)]), "Diamond 100, Energy 10", false, true, CurrencyType.Coin },
        { "a bag with troops paid back", R(RewardType.GiftBag, 1, 0, [R(RewardType.Diamond, 300, 1), R(RewardType.Troop, 1, 100), R(RewardType.Troop, 1, 101)]), "Troop 1, Troop 1", true, true, CurrencyType.Coin },
        { "a bag with no list", R(RewardType.GiftBag), "", false, false, CurrencyType.Coin },
    };

    [Theory]
    [MemberData(nameof(Listings))]
    public void EachKindOfRewardIsListedOnePerEntry(string name, RewardInfo reward, string entries, bool tip, bool effect, CurrencyType flight)
    {
        // Works on the reward alone, with no game started and no screen open.
        var s = RewardPanelState.Of(reward);
        // The row's name is the failure message, because a plain true/false assert would not tell
        // which case broke.
        Assert.True(entries == string.Join(", ", s.Entries.Select(e => $"{e.Type} {e.Count}")), name);
        Assert.Equal((tip, effect, flight), (s.ShowRoleToDiamondTip, s.ShowEffect, s.FlightCurrency));
    }

    [Fact]
    public void AnEntryShowsItsIconAndCountOrName()
    {
        // Nothing is shown on screen here; the game is started so that the troop table can be
        // read.
        using var f = new StartupFixture();
        var troop = GameDataManager.TroopInfoDic!.Values.First();
        Assert.Equal(new GroupRewardItem.Look(Texts.GetCoinPath(1500), "1500"), GroupRewardItem.LookOf(R(RewardType.Coin, 1500)));
        Assert.Equal(new GroupRewardItem.Look(Texts.EnergySpritePath, "30"), GroupRewardItem.LookOf(R(RewardType.Energy, 30)));
        Assert.Equal(new GroupRewardItem.Look(Texts.TroopIconDirPath + troop.Id, troop.RealName), GroupRewardItem.LookOf(R(RewardType.Troop, 1, troop.Id)));
        Assert.Equal(new GroupRewardItem.Look(Texts.VIPCardSpritePath, Texts.String_VIP), GroupRewardItem.LookOf(R(RewardType.VIPCard)));
        Assert.Equal("", GroupRewardItem.LookOf(R(RewardType.NoADs)).Text);
        // A troop missing from the table leaves the entry as the template has it.
        Assert.Equal(new GroupRewardItem.Look(null, null), GroupRewardItem.LookOf(R(RewardType.Troop, 1, 999_999)));
        // A pack's own picture is shown; a picture the game does not have is drawn with the kind's plain icon.
        Assert.Equal(Texts.GetCoinPath(1500), GroupRewardItem.ShownIcon(Texts.GetCoinPath(1500), R(RewardType.Coin, 1500)));
        // LookOf still names the energy picture's own path, as asserted above; the swap to the
        // plain icon happens only in ShownIcon.
        Assert.Equal("UIAssets/IconEnergy", GroupRewardItem.ShownIcon(Texts.EnergySpritePath, R(RewardType.Energy, 30)));
    }

    /// <summary>
    /// Gives each screen test the main menu with nothing open over it and a known portrait size for
    /// the layout audit.
    /// </summary>
    static StartupFixture Boot()
    {
        var f = new StartupFixture(beforeStart: StartupFixture.NoAdvertsAtStart());
        // Every test begins with no video tickets of these three kinds, whatever the start of the
        // game granted.
        UserData.VideoTicketRemain = UserData.DoubleRewardVideoTicketRemain = UserData.EnergyVideoTicketRemain = 0;
        Engine.Rendering.Screen.SetVirtualSize(720, 1280);
        f.RunFrames(30);
        // The login rewards may have opened during the frames above; they are closed here, and one
        // more frame runs before the test takes over.
        if (f.Menu.IsShowingLoginRewardPanel) f.Menu.CloseLoginRewardPanel();
        f.RunFrames(1);
        return f;
    }

    [Fact]
    public void TheScreenClosesOnceAndASecondRewardWhileOpenKeepsBothCloseActions()
    {
        using var f = Boot();
        var panel = f.Menu.RewardPanel!;
        var flights = new List<EasyDiamondParameter>();
        EventDispatcher.AddEventListener<EasyDiamondParameter>(Texts.EventSpawnUICoins, flights.Add);
        int first = 0, second = 0;
        // Seven entries are chosen because that is a listing without the celebration and one long
        // enough to scroll; the single energy reward below must then reverse both.
        EventDispatcher.TriggerEvent<RewardInfo, bool, Action?>(Texts.EventShowRewardPanel, R(RewardType.GiftBag, 1, 0, Bag(7)), true, () => first++);
        f.RunFrames(2);
        Assert.Equal(7, panel.Items.Count);
        Assert.False(panel.RewardEffect!.ActiveInHierarchy);
        // Seven entries are taller than the list area: the list keeps its height and scrolls.
        Assert.True(panel.GroupItems!.Rect.Height > panel.GroupItemsParent!.Rect.Height);
        Assert.Empty(UiLayoutAudit.Check());

        // Sent without closing the first: the list is replaced, from seven items to one, while the
        // first close action has to survive.
        EventDispatcher.TriggerEvent<RewardInfo, bool, Action?>(Texts.EventShowRewardPanel, R(RewardType.Energy, 30), true, () => second++);
        f.RunFrames(2);
        Assert.Single(panel.Items);
        Assert.True(panel.RewardEffect.ActiveInHierarchy);
        // One entry fills the list area.
        Assert.Equal(panel.GroupItemsParent.Rect.Height, panel.GroupItems.Rect.Height, 1);
        Assert.Contains(f.Log.Entries, e => e.Message.Contains("both close actions will run", StringComparison.Ordinal));

        // Both calls come before another frame runs, like a double tap; the second must neither
        // run the close actions again nor send a second flight.
        panel.OnClickClose();
        panel.OnClickClose();
        f.RunFrames(1);
        Assert.Equal((1, 1), (first, second));
        Assert.False(panel.Object.ActiveInHierarchy);
        // The energy reward's icons fly to the energy counter, once.
        Assert.Equal(CurrencyType.Energy, Assert.Single(flights).Type);
        // The flight follows the reward shown last, not the bag of coins that opened the screen.
        Assert.Equal(f.Menu.ImgEnergy!.Transform.Position, flights[0].TargetPosition);
    }

    /// <summary>
    /// NormalDuringAdvert presses the plain button one second after the video button; Booked is the
    /// total number of coins the pile may bring in.
    /// </summary>
    public sealed record EarningCase(string Name, AdvertPlan Plan, bool NormalDuringAdvert, int Booked)
    {
        /// <summary>
        /// Names the case by its text instead of the record's full list of values.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// The gap is the number of frames between the reward report and the close report, in whichever
    /// order they come.
    /// </summary>
    static AdvertPlan Watched(RewardReportOrder order, int gap = 0) => new() { WatchSeconds = 0.5, Order = order, FramesBetweenReports = gap };

    /// <summary>
    /// The pile is 240, so a watched video books 240 x 3 = 720 and every other outcome 240. The gap
    /// of 5 frames still counts as watched; the gap of 90 leaves the reward report outstanding when
    /// the plain button is pressed.
    /// </summary>
    public static TheoryData<EarningCase> EarningCases => new()
    {
        new("reward then close: tripled", Watched(RewardReportOrder.RewardThenClose), false, 720),
        new("close then reward: tripled", Watched(RewardReportOrder.CloseThenReward, 5), false, 720),
        new("the video cannot be shown: the plain pile", new AdvertPlan { Outcome = AdvertOutcome.ShowFailed }, false, 240),
        new("closed early, then the plain button", new AdvertPlan { WatchSeconds = 0.5, Outcome = AdvertOutcome.ClosedEarly }, true, 240),
        new("the plain button before a late reward: the late reward books nothing", Watched(RewardReportOrder.CloseThenReward, 90), true, 240),
    };

    [Theory]
    [MemberData(nameof(EarningCases))]
    public void TheMultipliedEarningsBookOnceWhateverTheAdvertReports(EarningCase c)
    {
        using var f = Boot();
        // The plan comes before the load, and a frame passes before the video is asked for.
        f.Adverts.Script.Rewarded(c.Plan);
        f.Adverts.LoadRewarded();
        f.RunFrames(1);
        // The expected amounts depend on exactly this pile, so it is set after the start and its
        // cycle time is moved to now.
        UserData.GrandTotalEarning = 240;
        UserData.LastEarningCycleTime = MathUtils.GetCurrentTimeSecond();
        int coins = UserData.Coin;
        var shown = new List<int>();
        EventDispatcher.AddEventListener<RewardInfo, bool, Action?>(Texts.EventShowRewardPanel, (r, _, _) => shown.Add(r.Count));

        EventDispatcher.TriggerEvent(Texts.EventShowCollectDailyEarnings);
        f.RunFrames(1);
        var panel = f.Menu.MultiplicityEarningPanel!;
        Assert.True(panel.Object.ActiveInHierarchy);
        Assert.Empty(UiLayoutAudit.Check());
        UiKit.TapPath(f.Test, Canvas + "/MultiplicityEarningPanel/Window/BtnVideoGet");
        // Longer than the 0.5 seconds of watching, so an early close has been reported by the time
        // the plain button is tried.
        f.RunSeconds(1);
        if (c.NormalDuringAdvert)
        {
            // Proves the advert has booked nothing yet, so the coins counted at the end come from
            // the plain button.
            Assert.Equal(coins, UserData.Coin);
            panel.OnClickNormalGet();
        }
        // Leaves time for a late reward report to arrive; only then does the exact total show that
        // it added nothing.
        f.RunSeconds(3);

        Assert.Equal(coins + c.Booked, UserData.Coin);
        // A one-element list also fails on a second reward screen, even if the coins were right.
        Assert.Equal([c.Booked], shown);
        Assert.Equal(0, UserData.GrandTotalEarning);
        Assert.False(panel.Object.ActiveInHierarchy);
        Assert.True(f.Menu.RewardPanel!.opening);
        // Whatever the advert's outcome, the loading cover must be gone and game time back at full
        // speed.
        Assert.False(f.Menu.IsLoadingShown);
        Assert.Equal(1f, Engine.Timing.GameTime.Scale);
    }

    public sealed record TrialCase(string Name, AdvertPlan Plan, bool Granted, int Messages)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// Only an advert that fails to show tells the player with a message box; closing it early
    /// grants nothing and stays silent.
    /// </summary>
    public static TheoryData<TrialCase> TrialCases => new()
    {
        new("reward then close", Watched(RewardReportOrder.RewardThenClose), true, 0),
        new("close then reward, 3 frames apart", Watched(RewardReportOrder.CloseThenReward, 3), true, 0),
        new("reward then close from a worker thread", Watched(RewardReportOrder.RewardThenClose) with { FromWorkerThread = true }, true, 0),
        new("closed early", new AdvertPlan { WatchSeconds = 0.5, Outcome = AdvertOutcome.ClosedEarly }, false, 0),
        new("fails to show", new AdvertPlan { Outcome = AdvertOutcome.ShowFailed }, false, 1),
    };

    [Theory]
    [MemberData(nameof(TrialCases))]
    public void TheTroopTrialAdvertGrantsOnceWhateverTheOrderOfItsReports(TrialCase c)
    {
        using var f = Boot();
        f.Adverts.Script.Rewarded(c.Plan);
        f.Adverts.LoadRewarded();
        f.RunFrames(1);
        int updates = 0;
        var messages = new List<string>();
        EventDispatcher.AddEventListener(Texts.EventUpdateTroopTrial, () => updates++);
        EventDispatcher.AddEventListener<bool, MessageBoxModel>(Texts.EventShowMessageBox, (_, m) => messages.Add(m.Content));

        f.Menu.OnClickTrial(GameDataManager.TroopInfoDic!.Values.First());
        f.RunSeconds(3);

        // The grant leaves four traces, two menu flags, one update event and one statistics event,
        // and they must agree: all present once or all absent.
        Assert.Equal(c.Granted, f.Menu.IsChooseTrialTroop);
        Assert.Equal(c.Granted, f.Menu.HasSeenWeaopnTrialVideo);
        Assert.Equal(c.Granted ? 1 : 0, updates);
        Assert.Equal(c.Messages, messages.Count);
        Assert.False(f.Menu.IsLoadingShown);
        Assert.Equal(c.Granted ? 1 : 0, f.Events().Count(e => e.Name == Texts.StatisticsEventTrialTroopPanelVideoSucceed));
    }

    [Fact]
    public void TheForcedQuitAsksOnceAndItsButtonEndsTheGame()
    {
        using var f = Boot();
        var models = new List<MessageBoxModel>();
        EventDispatcher.AddEventListener<bool, MessageBoxModel>(Texts.EventShowMessageBox, (_, m) => models.Add(m));
        f.Menu.OnForceQuit();
        var model = Assert.Single(models);
        Assert.Equal(Texts.String_AntiAddictContent, model.Content);
        Assert.True(model.IsConfirm);
        // Asking alone must not quit; the request appears only after the box's OK callback, which
        // is called directly here instead of tapping the button.
        Assert.False(f.Test.Host.QuitRequested);
        model.OKCallback!();
        Assert.True(f.Test.Host.QuitRequested);
    }
}
