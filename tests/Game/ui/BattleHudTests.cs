using Engine.Rendering;
using Engine.Scene;
using Engine.Timing;
using Engine.Ui;
using Game;
using Tests.Ui;
using Xunit;
using Tests.Support;

namespace Tests.Hud;

[Collection("Engine")]
public class BattleHudTests
{
    [Theory]
    [InlineData(3, 1, 75, 100)]
    [InlineData(1, 2, 33, 60)]
    [InlineData(0, 5, 0, 30)]
    [InlineData(1, 1, 50, 60)]
    public void ThePredictionIsOurWholeShareAndPicksTheFirstWordBandAtOrAbove(int own, int enemy, int rate, int key)
    {
        using var rig = new ScreenRig();
        foreach (var name in new[] { "GameUI_Idiom_0.3_a", "GameUI_Idiom_0.6_b", "GameUI_Idiom_1_c", "GameUI_Idiom_bad", "GameUI_Idiom_x_d" })
            rig.Hud.AddResultWord(name, Sprites.Load("UIAssets/Card"));
        Assert.Equal([0, 30, 60, 100], rig.Hud.resultWords.Keys);
        Assert.Contains(rig.Host.LogSink.Entries, e => e.Message == "rate:GameUI_Idiom_bad");
        Assert.Equal(rate, BattleHUDPanel.PredictRate(own, enemy));
        Assert.Equal(rate == 0 ? 0 : key, rig.Hud.ResultWordKey(rate));
    }

    static Actor Unit(string name) => new SceneObject(name).AddComponent<Actor>();

    // In a sandbox the start waits for both sides, also when a side is emptied again.
    [Fact]
    public void TheStartButtonFollowsThePlacedUnits()
    {
        using var rig = new ScreenRig();
        rig.Hud.Object.SetActive(true);
        var w = rig.World;
        rig.Hud.RefreshBattleInfo();
        Assert.False(rig.Hud.fightButton!.Interactable);
        w.currentFriends[1] = Unit("a");
        rig.Hud.RefreshBattleInfo();
        Assert.True(rig.Hud.fightButton.Interactable);
        Assert.False(rig.Hud.fightImage!.Greyed);
        w.currentFriends.Clear();
        rig.Hud.RefreshBattleInfo();
        Assert.False(rig.Hud.fightButton.Interactable);

        w.IsSandBoxMode = true;
        w.currentFriends[1] = Unit("a");
        rig.Hud.RefreshBattleInfo();
        Assert.False(rig.Hud.fightButton.Interactable);
        w.currentEnemies[2] = Unit("b");
        rig.Hud.RefreshBattleInfo();
        Assert.True(rig.Hud.fightButton.Interactable);
        w.currentEnemies.Clear();
        rig.Hud.RefreshBattleInfo();
        Assert.False(rig.Hud.fightButton.Interactable);
    }

    // The balance bar eases towards our share, and its cursor rides the bar's whole width.
    [Fact]
    public void TheBalanceCursorSpansTheBar()
    {
        using var rig = new ScreenRig();
        rig.Hud.Object.SetActive(true);
        for (int i = 0; i < 3; i++) rig.World.currentFriends[i] = Unit("f" + i);
        rig.World.currentEnemies[9] = Unit("e");
        rig.Host.RunSeconds(8);
        var bar = rig.Hud.imgWinRateProgress!;
        Assert.Equal(0.75f, bar.FillAmount, 2);
        Assert.Equal((bar.FillAmount - 0.5f) * bar.Rect.Width, rig.Hud.imgWinRateCursor!.Rect.AnchoredPosition.X, 1);
        Assert.True(rig.Hud.imgWinRateCursor.Rect.AnchoredPosition.X > 100);
    }

    // Pause stops the game and resume starts it; leaving from the pause panel leaves it running.
    [Fact]
    public void PauseResumeAndLeave()
    {
        using var rig = new HudRig();
        const string Root = BattleHUDPanel.RootName;
        rig.TapPath(Root + "/TopGroup/BtnPause");
        Assert.True(rig.Hud.BackPanel!.ActiveSelf);
        Assert.Equal(0f, GameTime.Scale);
        rig.TapPath(Root + "/BackPanel/Window/BtnResume");
        Assert.False(rig.Hud.BackPanel.ActiveSelf);
        Assert.Equal(1f, GameTime.Scale);

        rig.TapPath(Root + "/TopGroup/BtnPause");
        rig.TapPath(Root + "/BackPanel/Window/BtnQuit");
        Assert.Equal(1f, GameTime.Scale);
        Assert.False(rig.Hud.Object.ActiveSelf);
        Assert.Equal(GameState.Ready, GameMenu.Instance!.state);
        Assert.Empty(rig.World.currentEnemies);
        Assert.Empty(rig.Hud.troopAllItems);
        Assert.Contains(rig.Host.LogSink.Entries, e => e.Source == "GameMenu" && e.Message == "Restart");
    }

    // Only the usual troops of tab 0 and the era tabs; a tab switch shows its own row and focuses its remembered item.
    [Fact]
    public void TabsShowTheirEraAndRememberTheirFocus()
    {
        using var rig = new HudRig();
        for (int tab = 1; tab < BattleHUDPanel.TabCount; tab++)
        {
            var type = BattleHUDPanel.TabTypes[tab - 1];
            Assert.All(rig.Hud.allTroopItems[tab], i => Assert.Equal(type, i.Info!.TroopType));
            var levels = rig.Hud.allTroopItems[tab].Select(i => i.Info!.UnlockLevel).ToList();
            Assert.Equal(levels.OrderBy(l => l), levels);
        }
        rig.TapPath(BattleHUDPanel.RootName + "/BottomGroup/Tabs/Tab1");
        Assert.Equal(1, rig.Hud.currentTab);
        Assert.True(rig.Hud.TroopSRs[1].Object.ActiveSelf);
        Assert.False(rig.Hud.TroopSRs[0].Object.ActiveSelf);
        var second = rig.Hud.allTroopItems[1].Where(i => !i.isCompletelyLocked).Skip(1).FirstOrDefault();
        if (second != null) second.OnClickBtnItem();
        rig.TapPath(BattleHUDPanel.RootName + "/BottomGroup/Tabs/Tab0");
        rig.TapPath(BattleHUDPanel.RootName + "/BottomGroup/Tabs/Tab1");
        if (second != null) Assert.Equal(second.Index, rig.Hud.currentTroopIndex);
    }
}

[Collection("Engine")]
public class StrikeCardTests
{
    // With energy for it, a card arms its strike and takes the troop choice away; the next tap on the
    // field fires it and pays; with too little left the troop choice comes back.
    [Fact]
    public void ACardArmsItsStrikeAndATapFiresIt()
    {
        using var rig = new HudRig(level: 2);
        GameMenu.PayEnergy(40 - UserData.Energy, "test");
        var card = rig.Hud.GetSuperFireItem(1001)!;
        // An effect of the test's own: fired means placed and paid (the tables are read again by the next test).
        Engine.Resources.Templates.RegisterBuilder("Tests/HudStrike", () => new SceneObject("HudStrike"));
        card.Info!.Effect = "Tests/HudStrike";
        Assert.False(card.Locked!.ActiveSelf);
        Assert.False(card.ADVideo!.ActiveSelf);
        Assert.True(rig.Hud.GetSuperFireItem(1002)!.Locked!.ActiveSelf);
        var focused = rig.Hud.currentTroopItems[rig.Hud.currentTroopIndex];
        Assert.True(focused.ImgOutline!.Object.ActiveSelf);

        rig.TapPath(BattleHUDPanel.RootName + "/SuperFirePanel/SuperFire1001");
        Assert.True(rig.World.IsUsingSuperFire);
        Assert.Equal(1001, rig.World.CurrentSuperFire!.Id);
        Assert.True(card.Selected!.ActiveSelf);
        Assert.False(focused.ImgOutline.Object.ActiveSelf);
        int friends = rig.World.currentFriends.Count;

        rig.TapWorld(rig.ZonePoint(0.1f, 0.5f));
        Assert.Equal(friends, rig.World.currentFriends.Count);
        Assert.Equal(10, UserData.Energy);
        Assert.False(rig.World.IsUsingSuperFire);
        Assert.True(focused.ImgOutline.Object.ActiveSelf);
        Assert.True(card.ADVideo.ActiveSelf);
    }
}

[Collection("Engine")]
public class LastFormationTests
{
    // The last army's button opens at level 4 with the sum of its prices, red and offering the shop when the coins are short.
    [Theory]
    [InlineData(3, 500, false, false)]
    [InlineData(4, 500, true, false)]
    [InlineData(4, 100, true, true)]
    public void TheLastFormationButtonOpensAtLevelFourWithItsPrice(int level, int coins, bool shown, bool short_)
    {
        using var rig = new ScreenRig();
        UserData.AdditionalLevel = level;
        UserData.Coin = coins;
        UserData.LastTroopFormation = new TroopFormation { PlaceInfos = [new TroopPlaceInfo { TroopId = 100 }, new TroopPlaceInfo { TroopId = 101 }] };
        rig.Hud.Object.SetActive(true);
        rig.Hud.InitImage();
        Assert.Equal(shown, rig.Hud.formationButton!.ActiveSelf);
        if (!shown) return;
        int price = GameDataManager.GetTroopInfo(100)!.Price + GameDataManager.GetTroopInfo(101)!.Price;
        Assert.Equal(price, rig.Hud.formationCoinCount);
        Assert.Equal(short_, rig.Hud.formationVideo!.ActiveSelf);
        Assert.Contains(short_ ? "#d91616" : "#f6f6f6", rig.Hud.textFormationCoinCount!.Value);
        bool placed = false;
        GameEventManager.AddEventListener(GameEvents.PlaceLastFormation, () => placed = true);
        rig.Hud.OnClickPlaceLastTroopFormation();
        Assert.Equal(!short_, placed);
        Assert.Equal(short_, NotBuilt.WasTold("GameMenu.OpenDiamondShopPanel (the diamond shop)"));
    }
}

[Collection("Engine")]
public class HudClipTests
{
    static float Y(SceneObject? o) => o!.GetComponent<RectTransform>()!.AnchoredPosition.Y;

    // Entering a level the bars slide in from beyond the edges and the prediction pops open (not in a
    // sandbox, which has none); at the start the placement bar slides away and the prediction shuts.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheBarsSlideInAndThePredictionPopsOpenOnRealTime(bool sandbox)
    {
        using var rig = new ScreenRig();
        rig.World.IsSandBoxMode = sandbox;
        rig.Hud.Object.SetActive(true);
        var top = rig.Hud.TopAnim!.Object;
        var bottom = rig.Hud.BottomGroup!;
        var prediction = rig.Hud.BattlePrediction!;
        float topShown = Y(top), bottomShown = Y(bottom);
        // The clips run on real time: a paused game still sees its bars come in.
        GameTime.Scale = 0;
        rig.Hud.InitImage();
        Assert.True(Y(top) > topShown + 200 && Y(bottom) < bottomShown - 200, $"top at {Y(top)}, bottom at {Y(bottom)}");
        rig.Host.RunFrames(8);
        Assert.InRange(Y(top), topShown + 1, topShown + 300);
        Assert.InRange(Y(bottom), bottomShown - 540, bottomShown - 1);
        rig.Host.RunSeconds(BattleHUDPanel.SlideTime);
        Assert.Equal(topShown, Y(top), 1);
        Assert.Equal(bottomShown, Y(bottom), 1);
        Assert.True(top.ActiveSelf && bottom.ActiveSelf);
        Assert.Equal(!sandbox, prediction.ActiveSelf);
        if (!sandbox) Assert.Equal(1f, prediction.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void AtTheStartThePlacementBarSlidesAwayAndThePredictionShuts()
    {
        using var rig = new HudRig();
        var bottom = rig.Hud.BottomGroup!;
        var prediction = rig.Hud.BattlePrediction!;
        float shown = Y(bottom);
        Assert.True(prediction.ActiveSelf);
        rig.TapPath(BattleHUDPanel.RootName + "/BottomGroup/TroopSR0/Content/Troop100");
        rig.TapWorld(rig.ZonePoint(HudRig.FrontSpots[0].U, HudRig.FrontSpots[0].V));
        rig.Hud.OnClickStartBattle();
        rig.Host.RunFrames(6);
        Assert.True(bottom.ActiveSelf && Y(bottom) < shown - 1, $"the bar is at {Y(bottom)}");
        Assert.True(prediction.ActiveSelf && prediction.Transform.LocalScale.X < 1f);
        rig.Host.RunSeconds(BattleHUDPanel.SlideTime);
        Assert.False(bottom.ActiveSelf);
        Assert.False(prediction.ActiveSelf);
    }

    // A chosen strike's tip pops open, shuts a second later and is gone half a second after that.
    [Fact]
    public void TheChosenStrikesTipPopsOpenAndShuts()
    {
        using var rig = new HudRig(level: 2);
        GameMenu.PayEnergy(40 - UserData.Energy, "test");
        var tip = rig.Hud.selectedSkillTip!;
        rig.TapPath(BattleHUDPanel.RootName + "/SuperFirePanel/SuperFire1001");
        Assert.True(tip.ActiveSelf);
        Assert.True(rig.Hud.selectedSkillAnim!.IsPlayingClip(BattleHUDPanel.ScaleOpen));
        rig.Host.RunSeconds(0.5);
        Assert.Equal(1f, tip.Transform.LocalScale.X, 3);
        rig.Host.RunSeconds(0.6);
        Assert.True(tip.Transform.LocalScale.X < 1f || !tip.ActiveSelf);
        rig.Host.RunSeconds(0.6);
        Assert.False(tip.ActiveSelf);
    }
}
