/*
 * Checks the troop collection at three depths. The table-driven test fills the static game data
 * and calls TroopListState directly. The panel tests start the whole app through Open, tap buttons
 * by their scene path and read the panel, the saved preferences and the log. The window test runs
 * the app as a separate process under a script and then reads the files it leaves. UserData and
 * GameDataManager are static and shared, so values are written before the code under test reads
 * them, and the Engine collection keeps xUnit from running these classes in parallel with each
 * other.
 */
using System.Globalization;
using Engine.Platform;
using Engine.Scene;
using Engine.Storage;
using Engine.Ui;
using Game;
using Tests.Support;
using Xunit;

namespace Tests.Ui;

/// <summary>
/// The troop collection: what it offers for each way a troop is obtained, the two unlocks it does
/// itself (diamonds and adverts, booked once and saved once), and the troop's model on its stage.
/// </summary>
[Collection("Engine")]
public sealed class TroopListTests
{
    const int Id = 7002;
    const string Screen = "GameMenu(Clone)/MainCanvas/TroopListPanel";

    /// <summary>
    /// Shows names the one element expected: diamond, video, line or nothing. Key is a key of the
    /// text table, except in the diamond row, where it is the price as printed. Arg fills the key's
    /// {0}, and -1 means there is nothing to fill. The level line counts one past UnlockLevel:
    /// unlocking at 10 gives Arg 11.
    /// </summary>
    public sealed record Case(string Name, TroopUnlockType Kind, bool Owned, int Level, int Seen, int TotalSeen,
        string Shows, string Key, int Arg, TroopListLock Lock)
    {
        public override string ToString() => Name;
    }

    // A troop costing 50 diamonds, unlocking at level 10 (by adverts: after 3 of its own, or 5 in all).
    public static TheoryData<Case> Cases => new()
    {
        new("owned", TroopUnlockType.LevelAndMoney, true, 12, 0, 0, "", "", -1, TroopListLock.Owned),
        new("diamonds, below its level: the level after the unlocking one", TroopUnlockType.LevelAndMoney, false, 7, 0, 0, "line", "关卡{0} 解锁", 11, TroopListLock.Locked),
        new("diamonds, level reached", TroopUnlockType.LevelAndMoney, false, 10, 0, 0, "diamond", "50", -1, TroopListLock.Unlockable),
        new("adverts, below its level", TroopUnlockType.LevelAndADTimes, false, 9, 0, 0, "line", "关卡{0} 解锁", 11, TroopListLock.Locked),
        new("adverts, none seen of 3", TroopUnlockType.LevelAndADTimes, false, 10, 0, 0, "video", "{0}次视频解锁", 3, TroopListLock.Unlockable),
        new("adverts, 1 seen of 3", TroopUnlockType.LevelAndADTimes, false, 10, 1, 0, "video", "{0}次视频解锁", 2, TroopListLock.Unlockable),
        new("adverts, 2 seen of 3: one to go", TroopUnlockType.LevelAndADTimes, false, 10, 2, 0, "video", "立即解锁", -1, TroopListLock.Unlockable),
        new("adverts in all, none seen of 5", TroopUnlockType.TotalADTimes, false, 1, 0, 0, "video", "{0}次视频解锁", 5, TroopListLock.Locked),
        new("adverts in all, 4 seen of 5", TroopUnlockType.TotalADTimes, false, 1, 0, 4, "video", "立即解锁", -1, TroopListLock.Locked),
        new("login reward", TroopUnlockType.LoginReward, false, 30, 0, 0, "line", "登录奖励", -1, TroopListLock.Locked),
        new("sold in the shop", TroopUnlockType.ShopBuy, false, 30, 0, 0, "line", "商店购买", -1, TroopListLock.Locked),
        new("battle pass", TroopUnlockType.BattlePass, false, 30, 0, 0, "line", "战令解锁", -1, TroopListLock.Locked),
        new("quest", TroopUnlockType.Quest, false, 30, 0, 0, "", "", -1, TroopListLock.Locked),
        new("no rule", TroopUnlockType.None, false, 30, 0, 0, "", "", -1, TroopListLock.Unlockable),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheChosenTroopShowsOneWayToGetIt(Case c)
    {
        using var rig = new ScreenRig();
        // The total rows count down from 5 by TotalADVideoCount, the others from 3 by the troop's
        // own count. 5 - 4 leaves 1, which has a text of its own without a number, while 3 - 1
        // leaves 2 and prints the 2.
        int ads = c.Kind == TroopUnlockType.TotalADTimes ? 5 : 3;
        // UnlockDesc holds the login text in every row, yet only the login row expects it: the
        // shop and battle pass rows fail if their line is taken from here.
        var troop = new TroopInfo { Id = Id, Name = "Test", Diamond = 50, UnlockLevel = 10, UnlockType = c.Kind, UnlockADTimes = ads, UnlockDesc = "登录奖励", SkillIds = [] };
        GameDataManager.TroopInfoDic![Id] = troop;
        UserData.UnlockedTroopIds = c.Owned ? [Id] : [];
        UserData.AdditionalLevel = c.Level;
        UserData.TroopVideoSeenCountDic = new() { [Id] = c.Seen };
        UserData.TotalADVideoCount = c.TotalSeen;

        var s = TroopListState.Evaluate(troop);
        string shows = s.DiamondButton ? "diamond" : s.VideoButton ? "video" : s.UnlockLine ? "line" : "";
        Assert.Equal(c.Shows, shows);
        // At most one of the three shows, and an owned troop shows none.
        Assert.True((s.DiamondButton ? 1 : 0) + (s.VideoButton ? 1 : 0) + (s.UnlockLine ? 1 : 0) <= 1);
        Assert.Equal(c.Owned, s.Owned);
        string text = shows switch { "diamond" => s.DiamondText, "video" => s.VideoText, "line" => s.UnlockText, _ => "" };
        // Three ways to the expected text: an empty key or the diamond price is compared as it
        // stands, a key with an argument is translated and then filled, and a key with -1 is only
        // translated. Translation comes first because {0} is part of the key, so a filled key
        // would not be the one the table knows.
        string expected = c.Key.Length == 0 || shows == "diamond" ? c.Key
            : c.Arg >= 0 ? string.Format(CultureInfo.InvariantCulture, GameDataManager.GetText(c.Key), c.Arg)
            : GameDataManager.GetText(c.Key);
        Assert.Equal(expected, text);
        // The lock is judged apart from what shows: adverts in all give Locked beside a video
        // button, and a troop with no rule gives Unlockable with nothing shown.
        Assert.Equal(c.Lock, TroopListState.LockOf(troop));
    }

    /// <summary>
    /// Starts the app, gives the player the level and diamonds, and opens the collection from the
    /// bottom bar. The caller owns the returned fixture and must dispose it. Whatever has to be in
    /// place before startup goes into beforeStart, because the start has already run when this
    /// returns.
    /// </summary>
    static StartupFixture Open(int level, int diamonds, Action? beforeStart = null)
    {
        var f = new StartupFixture(start: false, beforeStart: beforeStart);
        try
        {
            Engine.Rendering.Screen.SetVirtualSize(720, 1280);
            f.Start();
            _ = f.Menu;
        }
        catch (Exception e)
        {
            // The log is copied before Dispose, and the fixture is disposed here because the
            // caller's using never receives it when the start throws. The log becomes the message,
            // and the first exception is kept as the inner one.
            string log = string.Join("\n", f.Log.Entries.Select(x => x.Source + ": " + x.Message));
            f.Dispose();
            throw new InvalidOperationException(log, e);
        }
        UserData.AdditionalLevel = level;
        UserData.Diamond = diamonds;
        UserData.VideoTicketRemain = 0;
        f.Menu.OnRefreshMainMenu(false);
        f.RunFrames(10);
        f.CloseStartPopups();
        UiKit.TapPath(f.Test, "GameMenu(Clone)/MainCanvas/MainUI/BottomBar/BtnTroop");
        f.RunFrames(5);
        return f;
    }

    static TroopListPanel Panel(StartupFixture f) => f.Menu.TroopListPanel!;

    static TroopListItem Card(StartupFixture f, int id) => Panel(f).cachedItems.Single(i => i.Info!.Id == id);

    /// <summary>
    /// Follows the panel through opening, choosing troop 105, closing and opening again. The stage
    /// is kept from the first opening, so the last checks can tell a reused stage from a rebuilt
    /// one.
    /// </summary>
    [Fact]
    public void TheButtonOpensEveryListedTroopWithTheFirstChosenAndItsModelOnTheStage()
    {
        using var f = Open(level: 5, diamonds: 0);
        var panel = Panel(f);
        Assert.True(panel.Object.ActiveInHierarchy);
        // The expected ids come from the game data without the NoShowInLib troops. Comparing whole
        // lists checks the order of the cards as well as their number.
        var listed = GameDataManager.TroopInfos!.Where(t => !t.NoShowInLib).Select(t => t.Id).ToList();
        Assert.Equal(listed, panel.cachedItems.Select(i => i.Info!.Id).ToList());
        var first = GameDataManager.GetTroopInfo(listed[0])!;
        Assert.Same(first, panel.SelectedTroopInfo);
        Assert.Equal(first.RealName, UiPaths.Find<Text>(Screen + "/TextSelectedTroopName")!.Value);
        Assert.Single(panel.cachedItems, i => i.IsSelected);
        Assert.True(panel.cachedItems[0].IsSelected);
        // The model: a statue of the troop's own drawn parts, under the stage's camera, shown by the screen.
        var stage = panel.currentScene!;
        Assert.Same(first, stage.Shown);
        Assert.True(stage.PieceCount >= 8, $"{stage.PieceCount} pieces");
        Assert.Same(stage.modelTexture, panel.RIModel!.Texture);
        Assert.Same(stage.modelTexture, stage.ModelCamera!.TargetTexture);
        // The statue has no physics of its own: nothing on the stage has a body.
        Assert.Empty(stage.Object.GetComponentsInChildren<Engine.Physics.Rigidbody>(true));
        // The cards fit, and texts are readable, at the default window size.
        Assert.Empty(UiLayoutAudit.Check());

        // Another troop: its name, its model, one selected card.
        UiKit.TapPath(f.Test, Screen + "/TroopScroll/TroopListItemParent/TroopListItem105");
        Assert.Equal(105, panel.SelectedTroopInfo!.Id);
        Assert.Equal(105, stage.Shown!.Id);
        Assert.Single(panel.cachedItems, i => i.IsSelected);
        Assert.True(Card(f, 105).IsSelected);

        UiKit.TapPath(f.Test, Screen + "/BtnClose");
        Assert.False(panel.Object.ActiveInHierarchy);
        Assert.False(stage.Object.ActiveInHierarchy);
        // Opened again, the stage is the same one, with the first troop on it.
        UiKit.TapPath(f.Test, "GameMenu(Clone)/MainCanvas/MainUI/BottomBar/BtnTroop");
        Assert.Same(stage, panel.currentScene);
        // Troop 105 was the last one chosen, so this shows that opening the panel resets the
        // choice instead of keeping it.
        Assert.Same(first, stage.Shown);
        Assert.Equal(0, f.Log.Count(Engine.Logging.LogLevel.Error));
    }

    /// <summary>
    /// The price is 80, so the rows sit on either side of it: 80 - 80 leaves 0 and the troop is
    /// owned, while 79 is one short and must leave the diamonds, the saves and the card as they
    /// were.
    /// </summary>
    [Theory]
    [InlineData(80, true)]
    [InlineData(79, false)]
    public void DiamondsBuyTheTroopOnceWithOneSaveOrOpenTheShopWhenShort(int diamonds, bool bought)
    {
        // The shieldbearer: 80 diamonds from level 4.
        using var f = Open(level: 5, diamonds: diamonds);
        var tips = new List<string>();
        EventDispatcher.AddEventListener<string>(Texts.EventOnShowTipMessage, tips.Add);
        int barRefreshes = 0;
        GameEventManager.AddEventListener(GameEvents.UpdateTroopPanel, () => barRefreshes++);
        UiKit.TapPath(f.Test, Screen + "/TroopScroll/TroopListItemParent/TroopListItem103");
        Assert.Equal(TroopListLock.Unlockable, Card(f, 103).Lock);
        // Taken after the card is chosen, so that only saves from the unlock tap onwards are
        // counted.
        int saves = f.Saves;

        UiKit.TapPath(f.Test, Screen + "/BtnDiamondUnlock");
        f.RunFrames(3);

        Assert.Equal(bought, UserData.IsTroopUnlocked(103));
        Assert.Equal(bought ? 0 : diamonds, UserData.Diamond);
        Assert.Equal(bought ? 1 : 0, f.Saves - saves);
        Assert.Equal(bought ? 1 : 0, tips.Count);
        Assert.Equal(bought ? 1 : 0, barRefreshes);
        Assert.Equal(bought ? TroopListLock.Owned : TroopListLock.Unlockable, Card(f, 103).Lock);
        Assert.Equal(!bought, UiPaths.Find(Screen + "/BtnDiamondUnlock", includeInactive: true)!.ActiveSelf);
        // The defaults differ from what the purchase must have saved: a key that was never written
        // reads as -1 or null and fails, instead of passing as 0 diamonds.
        if (bought)
        {
            // What was saved is what a restart reads.
            Assert.Equal(0, Preferences.GetInt(Texts.DiamondCount, -1));
            Assert.Contains(103, UserPrefsX.GetObject<List<int>?>(Texts.PPKey_UnlockedTroopIds, null)!);
        }
        else Assert.True(f.Menu.DiamondShopPanel is { Object.ActiveSelf: true }, "the diamond shop opens when the diamonds are short");
    }

    /// <summary>
    /// Both orders of the two reports must give the same result: one advert counted per viewing,
    /// and the unlock on the second.
    /// </summary>
    [Theory]
    [InlineData(RewardReportOrder.RewardThenClose)]
    [InlineData(RewardReportOrder.CloseThenReward)]
    public void EachAdvertCountsOnceAndTheSecondUnlocksTheRifleman(RewardReportOrder order)
    {
        // The rifleman: two adverts of his own, from level 3.
        using var f = Open(level: 3, diamonds: 0, beforeStart: StartupFixture.NoAdvertsAtStart());
        UserData.TroopVideoSeenCountDic = [];
        // The rifleman's card is further down the list: chosen through its own handler.
        Card(f, 300).OnClickSelect();
        f.RunFrames(1);
        Assert.Equal("2次视频解锁", Back(UiPaths.Find<Text>(Screen + "/BtnVideoUnlock/TextUnlockVideo", includeInactive: true)!.Value));

        for (int advert = 1; advert <= 2; advert++)
        {
            int saves = f.Saves;
            // The plan is scripted before the advert is loaded. Half a second of watching and two
            // frames between the reports fit well inside the three seconds run after the tap, so
            // both reports are in before the checks.
            f.Adverts.Script.Rewarded(new AdvertPlan { WatchSeconds = 0.5, Order = order, FramesBetweenReports = 2 });
            f.Adverts.LoadRewarded();
            f.RunFrames(1);
            UiKit.TapPath(f.Test, Screen + "/BtnVideoUnlock");
            f.RunSeconds(3);
            // An advert counted by both of its reports would already give 2 in the first round and
            // unlock the troop one advert early.
            Assert.Equal(advert, UserData.GetTroopVideoSeenCount(300));
            Assert.Equal(advert == 2, UserData.IsTroopUnlocked(300));
            Assert.True(f.Saves - saves >= 1);
            Assert.Equal(advert, UserPrefsX.GetObject<Dictionary<int, int>?>(Texts.PPKey_TroopVideoSeenCountDic, null)![300]);
            if (advert == 1) Assert.Equal("立即解锁", Back(UiPaths.Find<Text>(Screen + "/BtnVideoUnlock/TextUnlockVideo", includeInactive: true)!.Value));
        }
        Assert.Equal(TroopListLock.Owned, Card(f, 300).Lock);
        Assert.False(UiPaths.Find(Screen + "/BtnVideoUnlock", includeInactive: true)!.ActiveSelf);
    }

    // The button's text in the table's Chinese key, whatever the language shown.
    static string Back(string shown) =>
        shown == GameDataManager.GetText("立即解锁") ? "立即解锁"
        : shown == string.Format(CultureInfo.InvariantCulture, GameDataManager.GetText("{0}次视频解锁"), 2) ? "2次视频解锁"
        : shown;

    [Fact]
    public void AMissingTemplateLeavesAnEmptyStageAndALogLineNotAnEmptyList()
    {
        using var rig = new ScreenRig();
        var stage = TroopModelStage.Create();
        stage.ShowTroop(new TroopInfo { Id = Id, Prefab = "NoSuchTroop", SkillIds = [] });
        Assert.Equal(0, stage.PieceCount);
        Assert.Contains(rig.Host.LogSink.Entries, e => e.Source == "TroopModelStage" && e.Message.Contains("NoSuchTroop", StringComparison.Ordinal));
        // The same stage is used again, to show that a failed troop does not stop the next one
        // from being built.
        stage.ShowTroop(GameDataManager.GetTroopInfo(101));
        Assert.True(stage.PieceCount > 0);
        SceneObject.DestroyImmediate(stage.Object);
    }
}

/// <summary>The collection in the real window: a troop bought with diamonds by a script, and its model drawn.</summary>
[Collection("Engine")]
public sealed class TroopListWindowTests
{
    static string Int(string key, int value) => "\"" + key + "\":{\"i\":" + value.ToString(CultureInfo.InvariantCulture) + "}";

    /// <summary>
    /// Runs the app as its own process, so it is judged only by what it leaves behind: the exit
    /// code, the preferences file and two screenshots. The first screenshot, taken before the
    /// purchase, is the one measured; the second only has to exist. The script ends in quit so that
    /// the process finishes by itself before the timeout.
    /// </summary>
    [WindowFact]
    public void AScriptBuysTheShieldbearerWithDiamondsAndTheStageShowsAModel()
    {
        using var dir = new TempFolder();
        string data = dir.File("data");
        // A profile at level 30 with 80 diamonds, past the guide, its week of login rewards taken and past
        // the level of the discount offers, so that nothing opens over the menu by itself.
        AppScript.SeedProfile(data, (Texts.AdditionalLevel, 30), (Texts.DiamondCount, 80), (Texts.PPKey_LoginRewardTimes, 7));
        string shot = dir.File("troops.png"), before = dir.File("before.png");
        const string Panel = "GameMenu(Clone)/MainCanvas/TroopListPanel";
        var script = dir.File("troops.script");
        File.WriteAllLines(script,
        [
            "wait-for GameMenu(Clone)/MainCanvas/MainUI/BottomBar/BtnTroop 20",
            "click GameMenu(Clone)/MainCanvas/MainUI/BottomBar/BtnTroop",
            $"wait-for {Panel}/TroopScroll/TroopListItemParent/TroopListItem103 5",
            "wait 0.5",
            "screenshot " + before,
            $"click {Panel}/TroopScroll/TroopListItemParent/TroopListItem103",
            $"wait-for {Panel}/BtnDiamondUnlock 5",
            $"click {Panel}/BtnDiamondUnlock",
            "wait 0.5",
            "screenshot " + shot,
            "quit",
        ]);
        var r = AppProcess.Run(["--seed", "7", "--script", script, "--data-dir", data], timeoutSeconds: 120);
        Assert.True(r.ExitCode == 0, r.All);

        using var prefs = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "preferences.json")));
        var values = prefs.RootElement.GetProperty("values");
        Assert.Equal(0, values.GetProperty(Texts.DiamondCount).GetProperty("i").GetInt32());
        Assert.Contains("103", values.GetProperty(Texts.PPKey_UnlockedTroopIds).ToString(), StringComparison.Ordinal);

        // The stage is drawn in the upper part of the screen: its floor and troop stand out from its backdrop.
        var png = PngImage.Load(before);
        int differing = 0, total = 0;
        // One pixel at a tenth of the width, to the left of the measured area, serves as the
        // backdrop's colour. In a 720 by 1280 picture it lies at (72, 576).
        var backdrop = png.Pixel(png.Width / 10, (int)(png.Height * 0.45f));
        // Samples every second pixel in the middle half of the width, from 15% to 45% of the
        // height. At 720 by 1280 that is 192 rows of 180, or 34,560 samples, of which more than
        // 1,728 must differ.
        for (int y = (int)(png.Height * 0.15f); y < (int)(png.Height * 0.45f); y += 2)
        {
            for (int x = png.Width / 4; x < png.Width * 3 / 4; x += 2)
            {
                total++;
                var p = png.Pixel(x, y);
                // The three channel differences are added up: 10, 10 and 10 make 30 and still
                // count as backdrop, while 10, 10 and 11 do not.
                if (Math.Abs(p.R - backdrop.R) + Math.Abs(p.G - backdrop.G) + Math.Abs(p.B - backdrop.B) > 30) differing++;
            }
        }
        Assert.True(differing > total / 20, $"{differing} of {total} pixels of the stage differ from its backdrop {backdrop}");
        Assert.True(File.Exists(shot));
    }
}
