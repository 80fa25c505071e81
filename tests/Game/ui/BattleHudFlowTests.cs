using Engine.Ui;
using Game;
using Xunit;
using Tests.Support;

namespace Tests.Hud;

[Collection("Engine")]
public class BattleHudFlowTests
{
    const string Bar = BattleHUDPanel.RootName + "/BottomGroup";

    // The whole placement-to-result road of level 1, by taps alone: place from the bar, take one
    // back, start, win, and book the win screen's coins once.
    [Fact]
    public void PlacingRemovingStartingAndWinningBooksTheCoinsOnce()
    {
        using var rig = new HudRig();
        var militia = rig.Hud.troopAllItems.First(i => i.Info!.Id == 100);
        rig.TapPath(Bar + "/TroopSR0/Content/Troop100");
        Assert.Equal(militia.Info, rig.World.BattleZone!.selectedTroopInfo);
        Assert.True(militia.ImgOutline!.Object.ActiveSelf);
        Assert.False(rig.Hud.fightButton!.Interactable);

        int coins = UserData.Coin;
        // The front of the zone, which the placement camera shows between the strike column and the bar.
        var spots = HudRig.FrontSpots;
        foreach (var (u, v) in spots) rig.TapWorld(rig.ZonePoint(u, v));
        Assert.Equal(spots.Length, rig.World.currentFriends.Count);
        Assert.Equal(coins - spots.Length * militia.Info!.Price, UserData.Coin);
        Assert.True(rig.Hud.fightButton.Interactable);
        Assert.Equal(spots.Length.ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Hud.textTroopBlue!.Value);

        // A tap on a placed unit takes it back and refunds it.
        var unit = rig.World.currentFriends.Values.First();
        rig.TapWorld(unit.Transform.Position + new System.Numerics.Vector3(0, 1, 0));
        Assert.Equal(spots.Length - 1, rig.World.currentFriends.Count);
        Assert.Equal(coins - (spots.Length - 1) * militia.Info.Price, UserData.Coin);

        rig.TapPath(Bar + "/BtnFight");
        Assert.True(rig.World.IsBattleStarted);
        // After the start a tap on the field places nothing.
        rig.TapWorld(rig.ZonePoint(0.1f, 0.5f));
        Assert.Equal(spots.Length - 1, rig.World.currentFriends.Count + rig.World.cacheDeadFriends.Count);

        for (int i = 0; i < 60 * 120 && !(rig.Hud.WinPanel!.Object.ActiveSelf || rig.Hud.LosePanel!.Object.ActiveSelf); i++) rig.Host.RunFrames(1);
        // The placement bar slid away as the battle began.
        Assert.False(rig.Hud.BottomGroup!.ActiveSelf);
        var win = rig.Hud.WinPanel!;
        Assert.True(win.Object.ActiveSelf, "the win screen shows");
        Assert.True(win.ReportPanel!.ActiveSelf);
        Assert.False(win.BtnNext!.ActiveSelf);
        rig.Host.RunSeconds(3.2);
        Assert.True(win.RewardPanel!.ActiveSelf);
        Assert.True(win.BtnNotDouble!.ActiveSelf);
        int expected = WinPanel.BaseCoins;
        Assert.True(expected > 0);
        Assert.Equal(expected, win.rewardCoinCount);
        int before = UserData.Coin, energyBefore = UserData.Energy;

        rig.TapPath(BattleHUDPanel.RootName + "/WinPanel/Window/RewardPanel/BtnNotDouble");
        Assert.Equal(before + expected, UserData.Coin);
        Assert.Equal(energyBefore + StaticDatas.WinRewardEnergyCount, UserData.Energy);
        Assert.False(win.RewardPanel.ActiveSelf);
        Assert.True(win.BtnNext.ActiveSelf && win.BtnMain!.ActiveSelf);
        // The reward buttons are gone, and a second press from code books nothing either.
        win.OnClickCoinNotDouble();
        Assert.Equal(before + expected, UserData.Coin);
        // The profile on disk holds the booking.
        Assert.Equal(before + expected, UserPrefsX.GetInt(Texts.CoinCount, 0));

        rig.TapPath(BattleHUDPanel.RootName + "/WinPanel/BtnMain");
        Assert.False(rig.Hud.Object.ActiveSelf);
        Assert.Contains(rig.Host.LogSink.Entries, e => e.Source == "GameMenu" && e.Message == "Restart");
        Assert.Equal(GameState.Ready, GameMenu.Instance!.state);
    }
}
