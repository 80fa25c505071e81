using Engine.Platform;
using Engine.Scene;
using Game;
using Tests.Startup;
using Tests.Ui;
using Xunit;
using Tests.Support;

namespace Tests.Hud;

[Collection("Engine")]
public class ResultScreenTests
{
    const string Win = BattleHUDPanel.RootName + "/WinPanel";

    static ScreenRig WonBattle(int enemyValue = 800, int survivorValue = 150, bool vip = false)
    {
        var rig = new ScreenRig();
        StaticDatas.MaxEnergyCount = 1000;
        UserData.Coin = 0;
        UserData.Energy = 0;
        UserData.IsSubsVIP = vip;
        rig.World.EnemyCoinCost = enemyValue;
        rig.World.PlayerTroopValue = survivorValue;
        rig.Hud.Object.SetActive(true);
        rig.Hud.ShowWinPanel();
        rig.Host.RunSeconds(3.2);
        return rig;
    }

    // The booked amounts: the enemy army's value and the survivors', times the VIP ratio, times the
    // advert's factor when doubled; the row shows the amount before the advert.
    [Theory]
    [InlineData(false, false, 950, 30)]
    [InlineData(false, true, 1900, 60)]
    [InlineData(true, false, 1900, 60)]
    [InlineData(true, true, 3800, 120)]
    public void TheWinScreenBooksItsRewardsOnce(bool vip, bool doubled, int coins, int energy)
    {
        using var rig = WonBattle(vip: vip);
        var win = rig.Hud.WinPanel!;
        Assert.Equal(vip ? 1900 : 950, win.rewardCoinCount);
        Assert.Equal(vip, win.RewardVIPTitle!.ActiveSelf);
        int flights = 0;
        EventDispatcher.AddEventListener<EasyDiamondParameter>(Texts.EventSpawnUICoins, _ => flights++);
        // The advert stand-in: a double-reward ticket pays at once.
        if (doubled) UserData.DoubleRewardVideoTicketRemain = 1;
        UiKit.TapPath(rig.Host, Win + (doubled ? "/Window/RewardPanel/BtnCoinDouble" : "/Window/RewardPanel/BtnNotDouble"));
        Assert.Equal((coins, energy), (UserData.Coin, UserData.Energy));
        Assert.Equal(2, flights);
        Assert.False(win.RewardPanel!.ActiveSelf);
        Assert.True(win.BtnNext!.ActiveSelf);
        // Nothing books a second time: neither button nor a second advert.
        UserData.DoubleRewardVideoTicketRemain = 1;
        win.OnClickCoinDouble();
        win.OnClickCoinNotDouble();
        Assert.Equal((coins, energy), (UserData.Coin, UserData.Energy));
    }

    // An advert that pays after the plain booking must not book the doubled rewards on top: the
    // player pressed the plain button while the doubling advert was still on.
    [Fact]
    public void ALateAdvertRewardBooksNothingMore()
    {
        using var f = new StartupFixture(beforeStart: StartupFixture.NoAdvertsAtStart());
        UserData.VideoTicketRemain = UserData.DoubleRewardVideoTicketRemain = UserData.EnergyVideoTicketRemain = 0;
        f.Adverts.Script.Rewarded(new AdvertPlan { WatchSeconds = 1 });
        f.Adverts.LoadRewarded();
        f.RunFrames(1);
        var world = GameWorld.Instance ?? new SceneObject("GameWorld").AddComponent<GameWorld>();
        var hud = BattleHUDPanel.Create();
        f.Menu.BattleHUDPanel = hud;
        StaticDatas.MaxEnergyCount = 1000;
        UserData.Coin = UserData.Energy = 0;
        world.EnemyCoinCost = 800;
        world.PlayerTroopValue = 150;
        hud.ShowWinPanel();
        f.RunSeconds(3.2);
        var win = hud.WinPanel!;

        win.OnClickCoinDouble();
        win.OnClickCoinNotDouble();
        Assert.Equal(950, UserData.Coin);
        f.RunSeconds(4);
        Assert.Equal((950, 30), (UserData.Coin, UserData.Energy));
        Assert.Contains(f.Log.Entries, e => e.Message.Contains("paid after the rewards were booked", StringComparison.Ordinal));
    }

    // A battle worth nothing books no coins and flies none; a later showing without an energy
    // reward flies no energy from the earlier showing's row.
    [Fact]
    public void ABattleWorthNothingAndNoEnergyRewardFlyNothing()
    {
        using var rig = WonBattle(enemyValue: 0, survivorValue: 0);
        var win = rig.Hud.WinPanel!;
        Assert.Equal(0, win.rewardCoinCount);
        Assert.DoesNotContain(win.RewardObjects, o => o.Name == "CoinRow");
        win.OnClickCoinNotDouble();
        Assert.Equal((0, 30), (UserData.Coin, UserData.Energy));

        StaticDatas.WinRewardEnergyCount = 0;
        var kinds = new List<CurrencyType>();
        EventDispatcher.AddEventListener<EasyDiamondParameter>(Texts.EventSpawnUICoins, p => kinds.Add(p.Type));
        rig.Hud.ShowWinPanel();
        rig.Host.RunSeconds(3.2);
        Assert.Equal(0, win.rewardEnergyCount);
        Assert.DoesNotContain(win.RewardObjects, o => o.Name == "EnergyRow");
        win.OnClickCoinNotDouble();
        Assert.Empty(kinds);
        Assert.Equal((0, 30), (UserData.Coin, UserData.Energy));
    }

    [Fact]
    public void TheLoseAndSandboxScreensShowTheirResult()
    {
        using var rig = new ScreenRig();
        rig.Hud.Object.SetActive(true);
        rig.World.BattleDuration = 75;
        rig.World.CoinCost = 420;
        rig.Hud.ShowLosePanel();
        Assert.Equal("420", rig.Hud.LosePanel!.TextCoinCostCount!.Value);
        Assert.Contains("01:15", rig.Hud.LosePanel.TextBattleTime!.Value);
        // Back from the lose screen is logged under the lose screen's own label.
        rig.Hud.LosePanel.OnClickBtnBack();
        var path = Path.Combine(rig.Host.DataFolder, LocalAnalytics.RelativePath);
        var clicks = File.ReadAllLines(path).Select(l => System.Text.Json.Nodes.JsonNode.Parse(l)!)
            .Where(n => n["name"]!.GetValue<string>() == "zv_button_click").Select(n => n["parameters"]!["button_name"]!.GetValue<string>()).ToList();
        Assert.Equal([LosePanel.LoseBackLabel], clicks);
        Assert.Contains(rig.Host.LogSink.Entries, e => e.Message == "Restart");
        rig.Hud.Object.SetActive(true);

        rig.Hud.ShowSandBoxWinPanel(ActorUtils.GroupEnemyId);
        var sandbox = rig.Hud.SandBoxWinPanel!;
        Assert.True(sandbox.RedWinPanel!.ActiveSelf);
        Assert.False(sandbox.BlueWinPanel!.ActiveSelf);
        Assert.False(sandbox.BtnNext!.ActiveSelf);
        rig.Host.RunSeconds(0.6);
        Assert.True(sandbox.BtnNext.ActiveSelf && sandbox.BtnMain!.ActiveSelf);
    }
}
