using Game;
using Tests.Startup;
using Tests.Support;
using Xunit;

namespace Tests.Meta;

/// <summary>The offer screens and the wheels fit their texts and stay readable at the default window and the design size.</summary>
[Collection("Engine")]
public sealed class ShopScreensLayoutTests
{
    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1080, 1920)]
    public void TheOfferScreensFitTheirTexts(int width, int height)
    {
        using var f = new StartupFixture(start: false);
        Engine.Rendering.Screen.SetVirtualSize(width, height);
        f.Start();
        f.RunFrames(3);
        var problems = new List<string>();
        void Check(string screen) => problems.AddRange(UiLayoutAudit.Check().Select(p => screen + ": " + p));

        // The offers that open by themselves, then the second one.
        Check("first discount offer");
        var frame = f.Menu.DiscountManagerPanel!;
        frame.DiscountPanels[0].OnClickBtnClose();
        f.RunFrames(1);
        Check("second discount offer");
        frame.DiscountPanels[1].OnClickBtnClose();

        f.Menu.OpenDiamondShopPanel(0);
        f.RunFrames(3);
        Check("shop gifts");
        var shop = f.Menu.DiamondShopPanel!;
        shop.OnClickTab(1);
        f.RunFrames(1);
        Check("shop diamonds");
        shop.OnClickTab(2);
        f.RunFrames(1);
        Check("shop coins");
        // The pack of every troop: the longest detail.
        shop.ShowGiftInfo(StaticDatas.RMBShopGifts[5]);
        f.RunFrames(2);
        Check("gift detail");
        shop.OnClickClose();

        f.Menu.OpenVIPPanel();
        f.RunFrames(1);
        Check("VIP");
        UserData.IsSubsVIP = true;
        f.Menu.VIPPanel!.RefreshVIP();
        f.RunFrames(1);
        Check("VIP subscribed");
        f.Menu.VIPPanel.Object.SetActive(false);

        // The two wheels the main screen opens.
        var wheel = f.Menu.BonusSpinWheel!;
        wheel.Init(0, null, null, SpinOrigin.CoinAdd, false);
        f.RunFrames(2);
        Check("coin wheel");
        wheel.Init(0, null, null, SpinOrigin.EnergyAdd, false);
        f.RunFrames(2);
        Check("energy wheel");
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
    }
}
