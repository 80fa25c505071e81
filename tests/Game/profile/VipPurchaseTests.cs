using Engine.Platform;
using Game;
using Game.Quorin;
using Tests.Profile;
using Xunit;
using Tests.Support;

namespace Tests.Purchases;

/// <summary>The VIP subscription over several launches: its days are booked once per paid period, its bonus once per day.</summary>
[Collection("Engine")]
public sealed class VipPurchaseTests
{
    sealed class Launch
    {
        public int VipCardsBought, Diamonds;
    }

    /// <summary>A new process on the same device: the profile and the store come back, the store is asked for the subscription.</summary>
    static Launch Relaunch(ProfileSession session, Action? before = null)
    {
        session.Start();
        var launch = new Launch();
        EventDispatcher.AddEventListener(Texts.EventBuyVIPCard, () => launch.VipCardsBought++);
        AdEventHub.Listen();
        AdBridge.GetIAPProducts([.. StaticDatas.ProductIds], [.. StaticDatas.Subscribes]);
        int diamonds = UserData.Diamond;
        before?.Invoke();
        AdBridge.CheckSubVIP();
        session.Host!.RunFrames(4);
        launch.Diamonds = UserData.Diamond - diamonds;
        return launch;
    }

    [Fact]
    public void VipDaysAreBookedOncePerPaidPeriodNotAtEveryLaunch()
    {
        using var session = new ProfileSession(new DateTime(2026, 3, 10, 12, 0, 0));
        var first = Relaunch(session, () => PlatformServices.Store.Purchase(StaticDatas.VIPShopId));
        int today = GameHelper.currentDays;
        Assert.True(UserData.IsVIP());
        Assert.Equal(today + 30, UserData.VIPExpireDay);
        Assert.Equal(30, UserData.GetVIPRemainDay());
        Assert.Equal(1, first.VipCardsBought);
        Assert.Equal(1000 + 300, first.Diamonds);
        Assert.Equal(5, UserData.VideoTicketRemain);

        // Later the same day: VIP again for this run, nothing booked.
        session.Now = session.Now.AddHours(3);
        var again = Relaunch(session);
        Assert.True(UserData.IsVIP());
        Assert.Equal(today + 30, UserData.VIPExpireDay);
        Assert.Equal((0, 0), (again.VipCardsBought, again.Diamonds));

        // The next day: the daily bonus, still no new days; twice that day, once paid.
        session.Now = session.Now.AddDays(1);
        var nextDay = Relaunch(session);
        Assert.Equal((0, 300), (nextDay.VipCardsBought, nextDay.Diamonds));
        Assert.Equal(today + 30, UserData.VIPExpireDay);
        Assert.Equal(0, Relaunch(session).Diamonds);

        // The period ran out and was not renewed: no VIP.
        session.Now = session.Now.AddDays(30);
        Relaunch(session);
        Assert.False(UserData.IsVIP());

        // Bought again: a new period from that day, and the one-time bonus is not paid again.
        var renewed = Relaunch(session, () => PlatformServices.Store.Purchase(StaticDatas.VIPShopId));
        Assert.True(UserData.IsVIP());
        Assert.Equal(GameHelper.currentDays + 30, UserData.VIPExpireDay);
        Assert.Equal((1, 300), (renewed.VipCardsBought, renewed.Diamonds));
    }

    [Fact]
    public void AnUnsubscribedCardIsGoneAtOnceAndAfterARestartAndPaysNoMoreDailyBonus()
    {
        using var session = new ProfileSession(new DateTime(2026, 3, 10, 12, 0, 0));
        Relaunch(session, () => ShopCheckout.Subscribe());
        Assert.True(UserData.IsVIP());
        // The store keeps the subscription: VIP again after a restart.
        Assert.True(UserData.IsSubsVIP);
        Relaunch(session);
        Assert.True(UserData.IsVIP());

        Assert.True(ShopCheckout.Unsubscribe());
        session.Host!.RunFrames(4);
        Assert.False(UserData.IsVIP());
        Assert.False(ShopCheckout.Unsubscribe());

        session.Now = session.Now.AddDays(1);
        var nextDay = Relaunch(session);
        Assert.False(UserData.IsVIP());
        Assert.Equal((0, 0), (nextDay.VipCardsBought, nextDay.Diamonds));
    }

    [Fact]
    public void ASubscriptionReportTheStoreDoesNotConfirmBooksNothing()
    {
        using var session = new ProfileSession(new DateTime(2026, 3, 10, 12, 0, 0));
        session.Start();
        AdEventHub.Listen();
        int diamonds = UserData.Diamond;
        var bridge = (LocalNativeBridge)PlatformServices.Bridge;
        bridge.SendMessage("OnCheckSubs", "Success");
        bridge.SendMessage("OnSubs", "Success", StaticDatas.VIPShopId, "ORD-MADE-UP");
        session.Host!.RunFrames(3);
        Assert.False(UserData.IsVIP());
        Assert.Equal(diamonds, UserData.Diamond);
        Assert.Equal(0, UserData.VIPExpireDay);
    }
}
