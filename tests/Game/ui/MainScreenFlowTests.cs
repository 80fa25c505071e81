using System.Globalization;
using System.Numerics;
using Engine.Platform;
using Engine.Rendering;
using Engine.Scene;
using Engine.Ui;
using Game;
using Tests.Startup;
using Tests.Support;
using Xunit;

namespace Tests.Ui;

/// <summary>The game boots to its main screen and goes into a level and back, driven by taps and drags on the screen.</summary>
[Collection("Engine")]
public sealed class MainScreenFlowTests
{
    const string Screen = "GameMenu(Clone)/MainCanvas/MainUI";

    static StartupFixture Boot(int level, int width = 720, int height = 1280, bool closeLoginRewards = true)
    {
        var f = new StartupFixture(start: false);
        Engine.Rendering.Screen.SetVirtualSize(width, height);
        // The profile is read while the launcher starts; the player's level is set on top of it before the menu's first frame.
        f.Start();
        UserData.AdditionalLevel = level;
        f.Menu.OnRefreshMainMenu(false);
        f.RunFrames(30);
        // A new profile's first day opens the login rewards, then the discount offers, over the main screen; these tests go past them.
        if (closeLoginRewards) f.CloseStartPopups();
        return f;
    }

    static string TextAt(string path) => UiPaths.Find<Text>(path)?.Value ?? throw new InvalidOperationException($"no text at '{path}'");

    static bool Shown(string path) => UiPaths.Find(path) is { ActiveInHierarchy: true };

    static Vector2 CentreOf(string path) => UiPaths.ScreenCenter(path) ?? throw new InvalidOperationException($"no element at '{path}'");

    [Fact]
    public void BootShowsTheMainScreenWithTheProfilesCountersAndTheReachedMap()
    {
        using var f = Boot(level: 7, closeLoginRewards: false);
        var menu = f.Menu;
        Assert.True(menu.isStarted);
        Assert.Equal(GameState.Ready, menu.state);
        Assert.True(Shown(Screen));
        Assert.Equal(UserData.Coin.ToString(CultureInfo.InvariantCulture), TextAt(Screen + "/TopBar/GroupCoin/TextCount"));
        Assert.Equal(UserData.Diamond.ToString(CultureInfo.InvariantCulture), TextAt(Screen + "/TopBar/GroupDiamond/TextCount"));
        Assert.Equal(UserData.Energy.ToString(CultureInfo.InvariantCulture), TextAt(Screen + "/TopBar/GroupEnergy/TextCount"));
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, Texts.String_LevelNumber, 7), TextAt(Screen + "/TextLevel"));
        // Level 7 has reached the second map (it opens at 6), and the strip is centred on it.
        Assert.Equal(GameDataManager.BigMapInfos![1], menu.CurrentBigMapInfo);
        Assert.Equal(GameDataManager.BigMapInfos.Count, menu.MainUI!.mapItems.Count);
        Assert.Equal(1, menu.MainUI.MapScrollView!.curCenterChildIndex);
        Assert.True(Shown(Screen + "/BtnStartGame"));
        // Screens that come later are greyed out; the shop is open; the sandbox lock shows below its level.
        Assert.True(UiPaths.Find<Button>(Screen + "/BottomBar/BtnTroop")!.Interactable);
        Assert.True(UiPaths.Find<Button>(Screen + "/SideBar/BtnDiamondShop")!.Interactable);
        Assert.True(Shown(Screen + "/BottomBar/BtnPlaySandBox/GroupSandBoxLock"));
        // The login rewards of a new day open by themselves, once; the Daily button is there to open them again.
        Assert.True(menu.IsShowingLoginRewardPanel);
        Assert.True(Shown("GameMenu(Clone)/MainCanvas/LoginRewardPanel"));
        Assert.True(UiPaths.Find<Button>(Screen + "/SideBar/BtnSignIn")!.Interactable);
        UiKit.TapPath(f.Test, "GameMenu(Clone)/MainCanvas/LoginRewardPanel/Window/BtnClose");
        f.RunFrames(2);
        Assert.False(menu.IsShowingLoginRewardPanel);
        Assert.False(Shown("GameMenu(Clone)/MainCanvas/LoginRewardPanel"));
    }

    [Fact]
    public void DraggingTheStripCentresAnotherMapWhichCannotBeStarted()
    {
        using var f = Boot(level: 7);
        var ui = f.Menu.MainUI!;
        var strip = CentreOf(Screen + "/MapScrollView");
        // A swipe to the right brings the first map into the middle: it is passed, so it shows as such, without the start button.
        UiKit.Drag(f.Test, strip, strip + new Vector2(200, 0), 8);
        f.RunFrames(30);
        Assert.Equal(0, ui.MapScrollView!.curCenterChildIndex);
        Assert.False(Shown(Screen + "/BtnStartGame"));
        Assert.True(Shown(Screen + "/GroupPassed"));
        Assert.False(Shown(Screen + "/GroupLock"));
        // Two swipes to the left: the third map is beyond the player's level and shows the lock.
        UiKit.Drag(f.Test, strip, strip - new Vector2(200, 0), 8);
        f.RunFrames(30);
        UiKit.Drag(f.Test, strip, strip - new Vector2(200, 0), 8);
        f.RunFrames(30);
        Assert.Equal(2, ui.MapScrollView.curCenterChildIndex);
        Assert.True(Shown(Screen + "/GroupLock"));
        Assert.False(Shown(Screen + "/BtnStartGame"));
        // Its unlock level shows now that it is in the middle, and the audit finds nothing cut or covered.
        Assert.True(ui.mapItems[2].TextMapUnlockLevel!.Object.ActiveInHierarchy);
        Assert.Empty(UiLayoutAudit.Check());
        // Back to the reached map: it can be started again.
        UiKit.Drag(f.Test, strip, strip + new Vector2(200, 0), 8);
        f.RunFrames(30);
        Assert.Equal(1, ui.MapScrollView.curCenterChildIndex);
        Assert.True(Shown(Screen + "/BtnStartGame"));
        Assert.Equal(GameDataManager.BigMapInfos![1], f.Menu.CurrentBigMapInfo);
    }

    [Fact]
    public void PlayEntersTheLevelsBattleSceneAndBackReturnsToTheMainScreenWithTheCountersUpdated()
    {
        using var f = Boot(level: 7);
        var menu = f.Menu;
        var map = GameDataManager.BigMapInfos![1];
        UiKit.TapPath(f.Test, Screen + "/BtnStartGame");
        f.RunFrames(10);

        Assert.Equal(GameState.Playing, menu.state);
        Assert.True(GameWorld.IsRunning);
        Assert.NotNull(SceneWorld.Current.Scenes.Get(map.SceneName!));
        Assert.Same(map, GameWorld.Instance!.BigMapInfo);
        Assert.Equal(1, menu.CurrentSubLevel);
        Assert.Equal(map.Id, UserData.LastPlayMapId);
        Assert.False(Shown(Screen));
        Assert.False(Shown("GameMenu(Clone)/MainCanvas/Backdrop"));
        Assert.False(menu.IsSceneLoading);
        Assert.Contains(f.Events(), e => e.Name == "zv_start_play" && e.Parameters["ectype_id"] == map.Id.ToString(CultureInfo.InvariantCulture));

        // Coins won in the battle show on the main screen once back.
        GameMenu.CollectCoin(350, "奖励", "关卡结算", true, true);
        int coins = UserData.Coin;
        menu.OnClickBackToMain(QuitBattleType.InitiativeQuit);
        f.RunFrames(10);

        Assert.Equal(GameState.Ready, menu.state);
        Assert.False(GameWorld.IsRunning);
        Assert.Null(SceneWorld.Current.Scenes.Get(map.SceneName!));
        Assert.True(Shown(Screen));
        Assert.True(Shown("GameMenu(Clone)/MainCanvas/Backdrop"));
        Assert.Equal(coins.ToString(CultureInfo.InvariantCulture), TextAt(Screen + "/TopBar/GroupCoin/TextCount"));
        var end = Assert.Single(f.Events(), e => e.Name == "zv_end_play");
        Assert.Equal("uncompleted", end.Parameters["result"]);

        // And in again: the same level can be played a second time.
        UiKit.TapPath(f.Test, Screen + "/BtnStartGame");
        f.RunFrames(10);
        Assert.Equal(GameState.Playing, menu.state);
        Assert.NotNull(SceneWorld.Current.Scenes.Get(map.SceneName!));
    }

    [Fact]
    public void TheSandboxMapPanelStartsOnlyMapsThePlayerHasReached()
    {
        using var f = Boot(level: 15);
        var menu = f.Menu;
        UiKit.TapPath(f.Test, Screen + "/BottomBar/BtnPlaySandBox");
        f.RunFrames(2);
        Assert.True(Shown("GameMenu(Clone)/MainCanvas/MapPanel"));
        var items = menu.MapPanel!.mapItems;
        Assert.Equal(GameDataManager.BigMapInfos!.Count, items.Count);
        // The fourth map opens at 18: a tap on it does nothing.
        UiKit.TapPath(f.Test, "GameMenu(Clone)/MainCanvas/MapPanel/MapScroll/MapContent/MapItem4");
        f.RunFrames(5);
        Assert.Equal(GameState.Ready, menu.state);
        Assert.Null(menu.LastSandBoxMapInfo);
        // The third opens at 12: it starts a sandbox battle there.
        UiKit.TapPath(f.Test, "GameMenu(Clone)/MainCanvas/MapPanel/MapScroll/MapContent/MapItem3");
        f.RunFrames(10);
        Assert.Same(GameDataManager.BigMapInfos[2], menu.LastSandBoxMapInfo);
        Assert.Equal(GameState.Playing, menu.state);
        Assert.True(GameWorld.Instance!.IsSandBoxMode);
        Assert.False(Shown("GameMenu(Clone)/MainCanvas/MapPanel"));
    }

    [Fact]
    public void TheSandboxButtonBelowItsLevelStartsNothing()
    {
        using var f = Boot(level: 5);
        UiKit.TapPath(f.Test, Screen + "/BottomBar/BtnPlaySandBox");
        f.RunFrames(2);
        Assert.False(Shown("GameMenu(Clone)/MainCanvas/MapPanel"));
        Assert.Equal(GameState.Ready, f.Menu.state);
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1080, 1920)]
    public void TheMenuScreensFitTheirTextsAndStayReadable(int width, int height)
    {
        using var f = Boot(level: 15, width, height);
        Assert.Empty(UiLayoutAudit.Check());
        // The map panel, every card listed.
        UiKit.TapPath(f.Test, Screen + "/BottomBar/BtnPlaySandBox");
        f.RunFrames(2);
        Assert.Empty(UiLayoutAudit.Check());
        UiKit.TapPath(f.Test, "GameMenu(Clone)/MainCanvas/MapPanel/BtnClose");
        // A tip notice over the main screen, and a player below the sandbox and pass levels.
        EventDispatcher.TriggerEvent(Texts.EventOnShowTipMessage, string.Format(CultureInfo.InvariantCulture, Texts.String_LevelUnlock, 13));
        UserData.AdditionalLevel = 1;
        f.Menu.OnRefreshMainMenu(false);
        f.RunFrames(3);
        Assert.Empty(UiLayoutAudit.Check());
    }

    [Fact]
    public void TheAuditFindsATextTooBigForItsBoxAndATinyFont()
    {
        using var t = new TestHost();
        Engine.Rendering.Screen.SetVirtualSize(720, 1280);
        var canvas = UiBuild.Canvas("Audit");
        UiBuild.Text("Long", canvas, "a text far too long for its small box", 40, TextAnchor.MiddleCenter, 120, 50);
        UiBuild.Text("Tiny", canvas, "tiny", 12, TextAnchor.MiddleCenter, 200, 50).Rect.AnchorAt(new System.Numerics.Vector2(0.5f, 1), new System.Numerics.Vector2(0, -40), new System.Numerics.Vector2(200, 50));
        t.RunFrames(1);
        var problems = UiLayoutAudit.Check();
        Assert.Contains(problems, p => p.Path == "Audit/Long" && p.What.Contains("needs", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Path == "Audit/Tiny" && p.What.Contains("px high", StringComparison.Ordinal));
        Assert.Equal(2, problems.Count);
    }

    [Fact]
    public void TheMenuTicksTheHapticsEveryFifthOfASecondAndSendsTheOnlineHeartbeat()
    {
        using var f = Boot(level: 1);
        int before = PlatformServices.Haptics.Count(HapticStrength.Light);
        ShakeManager.LightShake();
        ShakeManager.LightShake();
        f.RunSeconds(0.25);
        Assert.Equal(before + 1, PlatformServices.Haptics.Count(HapticStrength.Light));
        int beats = f.Events().Count(e => e.Name == "zv_online");
        f.RunSeconds(61);
        var beat = f.Events().Where(e => e.Name == "zv_online").ToList();
        Assert.Equal(beats + 1, beat.Count);
        Assert.Equal("main", beat[^1].Parameters["state"]);
    }

    [Fact]
    public void ANewGameDayBeginsAtFiveInTheMorningAndRefreshesTheDailyDataOnce()
    {
        var clock = new Engine.Timing.ManualWallClock(new DateTime(2026, 6, 1, 4, 58, 0, DateTimeKind.Utc));
        using var f = new StartupFixture(beforeStart: () => Engine.Timing.WallClock.Current = clock);
        f.RunSeconds(11);
        var days = new List<string>();
        EventDispatcher.AddEventListener(Texts.EventNewDayCome, () => days.Add(clock.Now.ToString("HH:mm", CultureInfo.InvariantCulture)));
        // 04:59: still yesterday's game day.
        clock.Advance(TimeSpan.FromMinutes(1));
        f.RunSeconds(11);
        Assert.Empty(days);
        // 05:00: the first check after it starts the new day, and later checks do not repeat it.
        clock.Advance(TimeSpan.FromMinutes(1));
        f.RunSeconds(11);
        clock.Advance(TimeSpan.FromMinutes(30));
        f.RunSeconds(22);
        Assert.Equal(["05:00"], days);
        Assert.Equal(new DateTime(2026, 6, 1), f.Menu.lastDateCheckDate);
    }
}
