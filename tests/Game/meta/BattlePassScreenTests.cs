/*
 * Drives the pass window through real taps on UI paths and checks the outcome in three places: the
 * widgets, the manager's state and the stored preferences. A test starts the game through a
 * fixture, sets the pass state on the running game and refreshes the menu, then opens the window
 * and lets frames pass until the rows exist. A recorder listens for reward screens and notices, so
 * it has to be created before the tap whose result it should hold. Purchases go through the local
 * store, which is told its answer in advance and can hold a success back until the test releases
 * it.
 */
using System.Numerics;
using Engine.Platform;
using Engine.Ui;
using Game;
using Tests.Support;
using Xunit;

namespace Tests.Meta;

/// <summary>
/// The battle pass window in the menu: opened from the main screen at its level, the level list built a
/// few rows a frame, claims from a row and claim all, the paid grade bought through the store in every
/// order of its reports, the troop preview turning on its stage, and the quest tabs' claims.
/// </summary>
[Collection("Engine")]
public sealed class BattlePassScreenTests
{
    const string Main = "GameMenu(Clone)/MainCanvas/MainUI";
    const string Window = "GameMenu(Clone)/MainCanvas/BattlePassMainPanel";
    const string Pass = Window + "/BattlePassPanel";
    const string Rows = Pass + "/SRItems/RTItems/RTLevelItems";
    const string Offer = Pass + "/BattlePassBuyUpgradePanel/Window";

    static BattlePassManager PassState => BattlePassManager.Instance;

    /// <summary>
    /// The cast gives access to the calls that queue an answer and release a held one; it throws if
    /// another store is in place.
    /// </summary>
    static LocalStore Store => (LocalStore)PlatformServices.Store;

    /// <summary>The reward screens and notices the player is shown; each reward screen is closed at once.</summary>
    sealed class Screens
    {
        public readonly List<RewardInfo> Bags = [];
        public readonly List<string> Notices = [];

        public Screens()
        {
            // Running the close callback inside the event means that whatever the caller does
            // after the screen closes has happened by the time the tap returns.
            EventDispatcher.AddEventListener<RewardInfo, bool, Action?>(Texts.EventShowRewardPanel, (bag, _, close) => { Bags.Add(bag); close?.Invoke(); });
            EventDispatcher.AddEventListener<string>(Texts.EventOnShowTipMessage, Notices.Add);
        }

        /// <summary>
        /// A reward without a list of its own counts as itself, so a bag of 300 and 25 diamonds
        /// beside a single reward of 10 gives 335.
        /// </summary>
        public int Paid(RewardType type) => Bags.SelectMany(b => b.GiftBagRewards ?? [b]).Where(r => r.Type == type).Sum(r => r.Count);
    }

    /// <summary>A player past the pass's level on the main screen, the first day's screens put away, with the pass as given.</summary>
    static StartupFixture Menu(int passLevel, int grade = 0)
    {
        // The fixture has to come first, because the values below are set on the running game. The
        // refresh then makes the menu show them, and the frames give the start popups time to
        // appear before they are closed.
        var f = new StartupFixture();
        UserData.AdditionalLevel = 30;
        PassState.NewbieBattlePassLevel = passLevel;
        PassState.NewbieBattlePassGrade = grade;
        f.Menu.OnRefreshMainMenu(false);
        f.RunFrames(10);
        f.CloseStartPopups();
        return f;
    }

    /// <summary>Opens the window from the main screen's button and waits for the level list.</summary>
    static BattlePassPanel OpenFromMain(StartupFixture f)
    {
        UiKit.TapPath(f.Test, Main + "/SideBar/BtnBattlePass");
        // Six frames leave room to spare for a list that grows by ten rows a frame. The check on
        // RowsReady lets callers index the rows right away.
        f.RunFrames(6);
        var pass = f.Menu.BattlePassMainPanel!.BattlePassPanel!;
        Assert.True(pass.RowsReady);
        return pass;
    }

    /// <summary>
    /// The level counts from zero, so Row(pass, 0) is the row of the pass's first level.
    /// </summary>
    static GroupBattlePassItem Row(BattlePassPanel pass, int level) => pass.rows[level];

    [Fact]
    public void TheMainButtonOpensThePassFromItsLevelAndTheListIsBuiltTenRowsAFrame()
    {
        using var f = new StartupFixture();
        f.CloseStartPopups();
        // One level short of the opening level and then exactly on it: the two sides of the limit.
        // Below it the disabled button stands in for the real one, which counts as hidden even if
        // its path is not found.
        UserData.AdditionalLevel = StaticDatas.BattlePassOpenLevel - 1;
        f.Menu.OnRefreshMainMenu(false);
        Assert.False(UiPaths.Find(Main + "/SideBar/BtnBattlePass")?.ActiveInHierarchy ?? false);
        Assert.True(UiPaths.Find(Main + "/SideBar/BtnBattlePassDisable")!.ActiveInHierarchy);

        UserData.AdditionalLevel = StaticDatas.BattlePassOpenLevel;
        f.Menu.OnRefreshMainMenu(false);
        var window = f.Menu.BattlePassMainPanel!;
        var pass = OpenFromMain(f);
        Assert.True(window.Object.ActiveSelf);
        Assert.Equal(BattlePassMainPanel.PassTab, window.Tab!.GetCurrentTabIndex());
        // One row per level but the last.
        int levels = GameDataManager.NewbieBattlePassInfos!.Count;
        Assert.Equal(levels - 1, pass.RTLevelItems!.Transform.ChildCount);

        // Built again: nothing the first frame, then ten a frame.
        pass.Init();
        // The count is read before each frame runs, so the first entry is the state straight after
        // Init. The third frame adds whatever is left, which fits only while the table has at most
        // 31 levels.
        var built = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            built.Add(pass.rows.Count);
            f.RunFrames(1);
        }
        Assert.Equal([0, 10, 20, levels - 1], built);
        Assert.True(pass.RowsReady);

        // Opened again while the list is still being built: one list, not two.
        pass.Init();
        // Two frames in, 20 rows stand when the window is initialised again. Old rows left behind,
        // or a first build running on beside the second, would push the counts past levels - 1 or
        // repeat numbers in the indexLevel sequence.
        f.RunFrames(2);
        window.Init(0);
        f.RunFrames(6);
        Assert.Equal(levels - 1, pass.RTLevelItems.Transform.ChildCount);
        Assert.Equal(levels - 1, pass.rows.Count);
        Assert.Equal(Enumerable.Range(0, levels - 1), pass.rows.Select(r => r.indexLevel));
        f.RunFrames(1);
        Assert.Empty(UiLayoutAudit.Check());

        UiKit.TapPath(f.Test, Window + "/BtnClose");
        Assert.False(window.Object.ActiveSelf);
        // ActiveSelf is the stage's own flag, so closing the window has to switch off the stage
        // itself and not just something above it.
        Assert.False(pass.currentScene!.Object.ActiveSelf);
        Assert.Equal(0, f.Log.Count(Engine.Logging.LogLevel.Error));
    }

    [Fact]
    public void WithoutTheGradeItsCellsAreLockedAndNothingReachedLeavesClaimAllANotice()
    {
        using var f = Menu(passLevel: 0);
        var pass = OpenFromMain(f);
        var screens = new Screens();
        Assert.True(pass.GradeLocks[1]!.ActiveSelf);
        Assert.True(pass.BtnBuy!.ActiveSelf);
        // Index 1 is the paid grade and index 0 the free one. Cells that are switched off are left
        // out, so a row with no active cell in a grade passes without a check.
        Assert.All(pass.rows, r => Assert.All(r.BattlePassGradeRewards[1].Items.Where(c => c.Object.ActiveSelf), c => Assert.True(c.GroupLock!.ActiveSelf)));
        Assert.All(pass.rows, r => Assert.All(r.BattlePassGradeRewards[0].Items.Where(c => c.Object.ActiveSelf), c => Assert.False(c.GroupLock!.ActiveSelf)));
        Assert.All(pass.rows, r => Assert.Equal(BattlePassRowState.NotArrive, r.State));
        Assert.False(pass.BtnGetAllRewardsRedDot!.ActiveSelf);
        int saves = f.Saves;

        UiKit.TapPath(f.Test, Pass + "/BtnGetAllRewards");

        Assert.Empty(screens.Bags);
        Assert.Contains(Texts.String_NoUnrecivedRewards, screens.Notices);
        Assert.Equal(saves, f.Saves);
    }

    [Fact]
    public void ARowClaimsItsLevelOnceAndTheCellsPreviewTheirReward()
    {
        using var f = Menu(passLevel: 2);
        var pass = OpenFromMain(f);
        var window = f.Menu.BattlePassMainPanel!;
        var screens = new Screens();
        // Level 1 pays 500 coins, level 2 25 diamonds, at the free grade.
        Assert.Equal("2", pass.TextGetAllRewardsRedDotCount!.Value);
        Assert.True(window.ImgBattlePassRedDot!.ActiveSelf);
        // A row is reached when the pass level is above its zero-based index: at level 2, rows 0
        // and 1 can be claimed and row 2 cannot.
        Assert.Equal(BattlePassRowState.Get, Row(pass, 0).State);
        Assert.Equal(BattlePassRowState.NotArrive, Row(pass, 2).State);
        int coins = UserData.Coin, saves = f.Saves;

        UiKit.TapPath(f.Test, Rows + "/GroupBattlePassItem0/GroupLevelGet");
        f.RunFrames(1);

        var bag = Assert.Single(screens.Bags);
        Assert.Equal([(RewardType.Coin, 500)], bag.GiftBagRewards!.Select(r => (r.Type, r.Count)));
        Assert.Equal(coins + 500, UserData.Coin);
        Assert.Equal(1, f.Saves - saves);
        Assert.Equal(BattlePassRowState.Arrived, Row(pass, 0).State);
        Assert.True(Row(pass, 0).BattlePassGradeRewards[0].Items[0].GroupOwned!.ActiveSelf);
        Assert.Equal("1", pass.TextGetAllRewardsRedDotCount.Value);
        // Read back from the preferences rather than the manager, so the mark is known to be
        // stored: grade 0 holds the zero-based level 0.
        Assert.Equal([0], UserPrefsX.GetObject<Dictionary<int, List<int>>?>(Texts.PPKey_NewbieBattlePassGotRewardLevelByGrade, null)![0]);

        // The troop of the pass's last level turns on its stage; a coin cell shows its icon and name instead.
        var stage = pass.currentScene!;
        Assert.Equal(GameDataManager.LastTroopReward!.RewardId, stage.Shown!.Id);
        Assert.Same(stage.modelTexture, pass.RIModel!.Texture);
        // The texture has the size of the widget that shows it, so the preview is drawn without
        // stretching.
        Assert.Equal(((int)pass.RTModel!.Width, (int)pass.RTModel.Height), (stage.modelTexture!.Width, stage.modelTexture.Height));
        Assert.True(stage.PieceCount >= 8);
        var facing = stage.AvatarParent!.LocalRotation;
        f.RunSeconds(1);
        // The dot product of two equal unit rotations is 1, which is what a troop standing still
        // would give. Below 0.999 it has turned by more than about 5 degrees.
        Assert.True(Quaternion.Dot(facing, stage.AvatarParent.LocalRotation) < 0.999f, "the troop turns");

        UiKit.TapPath(f.Test, Rows + "/GroupBattlePassItem1/Grade0/Cell0");
        Assert.False(pass.RIModel.Object.ActiveSelf);
        Assert.True(pass.ImgInfoIcon!.Object.ActiveSelf);
        Assert.Equal(Texts.GetRewardName(RewardType.Diamond) + " x 25", pass.TextInfoName!.Value);
        Assert.Null(stage.Shown);
        // Collected over the cells of all rows, so a selection left behind in another row would
        // show up as a second entry.
        var cells = pass.rows.SelectMany(r => r.Cells).Where(c => c.GroupSelected!.ActiveSelf).ToList();
        Assert.Same(Row(pass, 1).BattlePassGradeRewards[0].Items[0], Assert.Single(cells));

        // Claimed again from its row, or from the great-reward preview of a level ahead: nothing opens.
        Row(pass, 0).OnClickBtnGetReward();
        pass.GroupNextGreatLevelItem!.OnClickBtnGetReward();
        Assert.Single(screens.Bags);
        Assert.Equal(coins + 500, UserData.Coin);
        Assert.Equal(0, f.Log.Count(Engine.Logging.LogLevel.Error));
    }

    /// <summary>
    /// After runs a few frames after the buy tap and plays out the rest of the order's reports.
    /// Booked says whether the grade is granted in the end, and ClaimedWithIt whether the reached
    /// levels' rewards were claimed along with it or are still waiting.
    /// </summary>
    public sealed record GradeCase(string Name, PurchaseAnswer Answer, Action<StartupFixture>? After, bool Booked, bool ClaimedWithIt, bool OfferTwice = false)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<GradeCase> GradeCases => new()
    {
        new("confirmed", PurchaseAnswer.Confirm, null, true, true),
        new("its success reported twice", PurchaseAnswer.ConfirmTwice, null, true, true),
        new("confirmed, then the earlier purchases restored", PurchaseAnswer.Confirm, f => { AdBridge.CheckBuyResults(); f.RunFrames(3); }, true, true),
        new("its success arriving after the offer was closed", PurchaseAnswer.ConfirmDelayed, f =>
        {
            // The success is released only once the offer is gone. The grade must still be booked,
            // but the rewards on the reached levels stay to be claimed by hand.
            UiKit.TapPath(f.Test, Offer + "/BtnClose");
            Store.ReleaseDelayed();
            f.RunFrames(3);
        }, true, false),
        new("its success arriving after the window was closed", PurchaseAnswer.ConfirmDelayed, f =>
        {
            UiKit.TapPath(f.Test, Window + "/BtnClose");
            Store.ReleaseDelayed();
            f.RunFrames(3);
        }, true, false),
        new("restored before its late success arrives", PurchaseAnswer.ConfirmDelayed, f =>
        {
            // The restore runs while the success is still held back, so the order is booked from
            // there. The late report then meets an order already booked and must add nothing.
            AdBridge.CheckBuyResults();
            f.RunFrames(3);
            Store.ReleaseDelayed();
            f.RunFrames(3);
        }, true, true),
        new("the offer opened twice before buying", PurchaseAnswer.Confirm, null, true, true, OfferTwice: true),
        new("cancelled", PurchaseAnswer.Cancel, null, false, false),
    };

    [Theory]
    [MemberData(nameof(GradeCases))]
    public void ThePaidGradeIsBookedOncePerOrderAndItsOneTimeRewardsArePaidOnce(GradeCase c)
    {
        using var f = Menu(passLevel: 2);
        var pass = OpenFromMain(f);
        UiKit.TapPath(f.Test, Pass + "/BtnBuy");
        if (c.OfferTwice)
        {
            // Opening again must start from a clean offer: leftover entries would double the count
            // checked below, and a second listener would handle the same success twice.
            UiKit.TapPath(f.Test, Offer + "/BtnClose");
            UiKit.TapPath(f.Test, Pass + "/BtnBuy");
        }
        var offer = pass.BattlePassBuyUpgradePanel!;
        Assert.True(offer.IsListening);
        // The offer lists the paid grade's rewards of every level, and what the grade pays at once.
        int paidRewards = GameDataManager.NewbieBattlePassInfos!.Sum(l => l.GradeRewards![1].Count);
        Assert.Equal(paidRewards, offer.entries.Count);
        Assert.True(offer.TextGetDiamond!.Object.ActiveSelf && offer.TextGetLevel!.Object.ActiveSelf);
        var screens = new Screens();
        int diamonds = UserData.Diamond, coins = UserData.Coin;

        // The answer is queued before the tap, because the tap starts the purchase that uses it.
        Store.QueueAnswer(c.Answer);
        UiKit.TapPath(f.Test, Offer + "/BtnBuy");
        f.RunFrames(3);
        c.After?.Invoke(f);
        f.RunFrames(2);

        // No report may still be held back and no purchase left unacknowledged, or the checks
        // below would judge an order only half finished.
        Assert.Equal(0, Store.DelayedCount);
        Assert.Empty(Store.UnacknowledgedPurchases());
        if (!c.Booked)
        {
            // A cancelled order leaves the pass just as Menu set it up: grade 0, level 2.
            Assert.Equal((0, 2), (PassState.NewbieBattlePassGrade, PassState.NewbieBattlePassLevel));
            Assert.Empty(PassState.NewbieBattlePassOnetimeRewardedGrades);
            Assert.Empty(screens.Bags);
            Assert.Contains(Texts.String_PurchaseCancelled, screens.Notices);
            return;
        }
        // The grade, and its five levels straight up once: 2 + 5.
        Assert.Equal((1, 7), (PassState.NewbieBattlePassGrade, PassState.NewbieBattlePassLevel));
        Assert.Equal([1], PassState.NewbieBattlePassOnetimeRewardedGrades);
        // One reward screen, and everything paid is on it: the 300 diamonds once, with the rewards the
        // grade opened on the reached levels when the offer was there to claim them.
        var bag = Assert.Single(screens.Bags);
        Assert.Single(bag.GiftBagRewards!, r => r.Type == RewardType.Diamond && r.Count == 300);
        Assert.Equal(UserData.Diamond - diamonds, screens.Paid(RewardType.Diamond));
        Assert.Equal(UserData.Coin - coins, screens.Paid(RewardType.Coin));
        // Compared as an equality, so a case whose offer was closed also has to leave something to
        // claim.
        Assert.Equal(c.ClaimedWithIt, PassState.NewbieGetNotGetRewardCount() == 0);
        Assert.False(offer.IsListening);
        Assert.False(offer.Object.ActiveSelf);
        // With the window closed there are no visible locks to check. Otherwise the frames give
        // the panel time to rebuild for the new grade.
        if (pass.Object.ActiveInHierarchy)
        {
            f.RunFrames(6);
            Assert.False(pass.GradeLocks[1]!.ActiveSelf);
            Assert.False(pass.BtnBuy!.ActiveSelf);
        }
        // Stored as booked, the order once.
        Assert.Equal(1, UserPrefsX.GetInt(Texts.PPKey_NewbieBattlePassGrade, -1));
        Assert.Equal(7, UserPrefsX.GetInt(Texts.PPKey_NewbieBattlePassLevel, -1));
        Assert.Equal(UserData.Diamond, UserPrefsX.GetInt(Texts.DiamondCount, -1));
        Assert.Equal([1], UserPrefsX.GetObject<List<int>?>(Texts.PPKey_NewbieBattlePassOnetimeRewardedGrades, null));
        Assert.Single(UserData.BookedOrderReceipts);
    }

    [Fact]
    public void TheQuestTabsListTheirOwnQuestsFinishedFirstAndClaimOneOrAll()
    {
        using var f = Menu(passLevel: 0);
        var quests = PassState.NewbieBattlePassQuestsDynamicInfoDic;
        // Every quest is put back to unfinished first, so the order and counts below depend only
        // on the states set here.
        foreach (var q in quests.Values) { q.QuestsState = QuestsState.Doing; q.Progress = 0; }
        // Daily: 2, 4 and 7 finished, 3 paid already; weekly: 101 finished.
        foreach (int id in new[] { 2, 4, 7, 101 }) quests[id].QuestsState = QuestsState.Finished;
        quests[3].QuestsState = QuestsState.Rewarded;
        // Progress is raised but the state stays Doing, so quest 5 is listed among the unfinished
        // ones: the list goes by state, not by progress.
        quests[5].Progress = 7;
        var screens = new Screens();

        f.Menu.OpenBattlePassPanel(BattlePassMainPanel.DailyQuestsTab);
        f.RunFrames(1);
        var window = f.Menu.BattlePassMainPanel!;
        var daily = window.BattlePassDailyQuestsPanel!;
        var weekly = window.BattlePassWeeklyQuestsPanel!;
        Assert.True(daily.Object.ActiveInHierarchy);
        Assert.False(window.BattlePassPanel!.Object.ActiveSelf);
        // Three groups, each by rising id: finished 2, 4, 7, then unfinished 1, 5, 6, 8, 9, then
        // the paid 3. The red dot counts the first group alone.
        Assert.Equal([2, 4, 7, 1, 5, 6, 8, 9, 3], daily.items.Select(i => i.CurrentInfo!.Id));
        Assert.Equal("3", daily.TextGetAllRewardsRedDotCount!.Value);
        Assert.True(window.ImgBattlePassDailyQuestsRedDot!.ActiveSelf);
        Assert.True(window.ImgBattlePassWeeklyQuestsRedDot!.ActiveSelf);
        var first = daily.items[0];
        Assert.True(first.BtnGet!.ActiveSelf && first.BgCompleted!.ActiveSelf && !first.BgUncomplete!.ActiveSelf);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, Texts.String_EXPAdd, 20), first.TextExpCompleted!.Value);
        // Progress past the target shows as the target.
        Assert.EndsWith("(1/1)", daily.items.Single(i => i.CurrentInfo!.Id == 5).TextDescUncomplete!.Value, StringComparison.Ordinal);
        Assert.True(daily.items.Single(i => i.CurrentInfo!.Id == 3).GroupCompleted!.ActiveSelf);
        f.RunFrames(1);
        Assert.Empty(UiLayoutAudit.Check());
        int saves = f.Saves, exp = PassState.NewbieBattlePassDailyActivation;

        // One quest from its row: paid, saved once, and the list rebuilt with it among the paid.
        UiKit.TapPath(f.Test, Window + "/BattlePassDailyQuestsPanel/SR/RTItemParent/BattlePassQuestsItem2/BtnGet");
        f.RunFrames(1);
        Assert.Equal(QuestsState.Rewarded, quests[2].QuestsState);
        Assert.Equal([(RewardType.BattlePassExp, 20)], Assert.Single(screens.Bags).GiftBagRewards!.Select(r => (r.Type, r.Count)));
        Assert.Equal(1, f.Saves - saves);
        Assert.Equal(exp + 20, PassState.NewbieBattlePassDailyActivation);
        // Quest 2 moves from the head of the finished group to the paid group, where its id puts
        // it before 3.
        Assert.Equal([4, 7, 1, 5, 6, 8, 9, 2, 3], daily.items.Select(i => i.CurrentInfo!.Id));
        Assert.Equal("2", daily.TextGetAllRewardsRedDotCount.Value);

        // Claim all: the two left, in one reward screen and one save; the weekly quest waits for its own tab.
        saves = f.Saves;
        UiKit.TapPath(f.Test, Window + "/BattlePassDailyQuestsPanel/BtnGetAllRewards");
        f.RunFrames(1);
        // One screen from the single claim and one more for claim all, whose list holds both
        // remaining quests at 20 exp each.
        Assert.Equal(2, screens.Bags.Count);
        Assert.Equal([20, 20], screens.Bags[1].GiftBagRewards!.Select(r => r.Count));
        Assert.Equal(1, f.Saves - saves);
        Assert.Equal(QuestsState.Rewarded, quests[4].QuestsState);
        Assert.Equal(QuestsState.Rewarded, quests[7].QuestsState);
        Assert.Equal(QuestsState.Finished, quests[101].QuestsState);
        Assert.False(daily.GetAllRewardsRedDot!.ActiveSelf);
        Assert.False(window.ImgBattlePassDailyQuestsRedDot.ActiveSelf);
        Assert.True(window.ImgBattlePassWeeklyQuestsRedDot.ActiveSelf);
        Assert.Equal(QuestsState.Rewarded, UserPrefsX.GetObject<SortedDictionary<int, BattlePassQuestsDynamicInfo>?>(Texts.PPKey_NewbieBattlePassQuestsDynamicInfoDic, null)![7].QuestsState);
        // With nothing finished left on this tab, a second claim all opens no further screen and
        // gives the notice instead, although weekly quest 101 is still unclaimed.
        daily.OnClickBtnGetAllRewards();
        Assert.Equal(2, screens.Bags.Count);
        Assert.Contains(Texts.String_NoUnrecivedRewards, screens.Notices);

        UiKit.TapPath(f.Test, Window + "/Tab/BtnBattlePassWeeklyQuests");
        Assert.True(weekly.Object.ActiveInHierarchy);
        Assert.All(weekly.items, i => Assert.Equal(AcceptType.Weekly, i.CurrentInfo!.StaticData!.AcceptType));
        // Quest 101 is the one weekly quest set to finished, so it heads its tab.
        Assert.Equal(101, weekly.items[0].CurrentInfo!.Id);
    }
}
