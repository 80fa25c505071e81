using Engine.Ui;
using Game;
using Tests.Support;
using Xunit;

namespace Tests.Ui;

/// <summary>What the game's boot shows under the guide: a new player's start button in the hole, the first day's screens held back behind it; at the battle pass's level, its steps through the pass.</summary>
[Collection("Engine")]
public sealed class GuideBootTests
{
    const string Main = "GameMenu(Clone)/MainCanvas";
    const string Hole = "GameMenu(Clone)/GuidePanel/GuideStep1001(Clone)/" + GuideTemplates.MarkerName;

    static bool Shown(string path) => UiPaths.Find(path) is { ActiveInHierarchy: true };

    [Fact]
    public void ANewPlayerFirstSeesTheGuideOnTheStartButtonAndTheDaysScreensWaitBehindIt()
    {
        using var f = new StartupFixture(start: false, guided: true);
        Engine.Rendering.Screen.SetVirtualSize(720, 1280);
        f.Start();
        f.RunFrames(60);
        Assert.Equal(1001, GuideManager.CurrentInfo?.Id);
        Assert.True(Shown(Hole));
        // The login rewards and the discount offers of the first day are held back while the step runs.
        Assert.False(f.Menu.IsShowingLoginRewardPanel);
        Assert.False(Shown(Main + "/LoginRewardPanel"));
        Assert.False(Shown(Main + "/DiscountManagerPanel"));
        // The shop's button lies under the darkened screen: its tap goes nowhere.
        UiKit.TapPath(f.Test, Main + "/MainUI/SideBar/BtnDiamondShop");
        Assert.False(Shown(Main + "/DiamondShopPanel"));
        // The hole is where the start button is; a tap there starts the first level and the step is done for good.
        var start = UiPaths.ScreenCenter(Main + "/MainUI/BtnStartGame")!.Value;
        Assert.True(System.Numerics.Vector2.Distance(start, UiPaths.ScreenCenter(Hole)!.Value) < 1);
        UiKit.TapPath(f.Test, Hole);
        Assert.Equal(GuideState.Finished, UserData.GuideInfoDic[1001].GuideState);
        // Once the battle scene is up, the next step points at the first placement spot.
        f.RunFrames(30);
        Assert.Equal(GameState.Playing, f.Menu.state);
        Assert.Equal(1002, GuideManager.CurrentInfo?.Id);
        Assert.True(Shown("GameMenu(Clone)/GuidePanel/GuideStep1002(Clone)/" + GuideTemplates.MarkerName));
    }

    [Fact]
    public void AtTheBattlePassLevelTheGuideOpensThePassAndPointsAtItsQuestsTab()
    {
        using var f = new StartupFixture(start: false, guided: true,
            beforeStart: () => Engine.Storage.Preferences.SetInt("AdditionalLevel", StaticDatas.BattlePassOpenLevel));
        Engine.Rendering.Screen.SetVirtualSize(720, 1280);
        f.Start();
        f.RunFrames(30);
        Assert.Equal(1401, GuideManager.CurrentInfo?.Id);
        const string First = "GameMenu(Clone)/GuidePanel/GuideStep1401(Clone)/" + GuideTemplates.MarkerName;
        Assert.True(Shown(First));
        // The hole sits on the main screen's battle-pass button, and the first day's screens wait behind it.
        var button = UiPaths.ScreenCenter(Main + "/MainUI/SideBar/BtnBattlePass")!.Value;
        Assert.True(System.Numerics.Vector2.Distance(button, UiPaths.ScreenCenter(First)!.Value) < 1);
        Assert.False(f.Menu.IsShowingLoginRewardPanel);
        UiKit.TapPath(f.Test, First);
        f.RunFrames(10);
        // Done, and closed for good with the chain's third step.
        Assert.Equal(GuideState.WaitFinished, UserData.GuideInfoDic[1401].GuideState);
        Assert.True(Shown(Main + "/BattlePassMainPanel"));
        Assert.Equal(1402, GuideManager.CurrentInfo?.Id);
        Assert.True(Shown("GameMenu(Clone)/GuidePanel/GuideStep1402(Clone)/" + GuideTemplates.MarkerName));
    }

    [Fact]
    public void AReturnThatWouldGoOnIntoTheNextBattleStaysInTheMenuWhileAStepRuns()
    {
        using var f = new StartupFixture(guided: true);
        f.RunFrames(30);
        Assert.Equal(1001, GuideManager.CurrentInfo?.Id);
        f.Menu.DoBackToMain("success", gotoNextBattle: true);
        f.RunFrames(30);
        Assert.True(f.Menu.IsGotoNextBattleBreakedByGuide);
        Assert.Equal(GameState.Ready, f.Menu.state);
        Assert.False(f.Menu.IsSceneLoading);
    }
}
