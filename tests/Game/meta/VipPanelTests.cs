/*
 * Drives one subscribe and unsubscribe cycle through the VIP panel of a started game, and compares
 * the panel's buttons and texts with the user data and the store. The steps build on one another:
 * the second subscribe click needs the running subscription, and the unsubscribe click ends it.
 * Frames are run after these clicks before their results are read.
 */
using Game;
using Tests.Startup;
using Xunit;
using Tests.Support;

namespace Tests.Meta;

/// <summary>The VIP screen subscribes and unsubscribes through the store, and shows what the store says.</summary>
[Collection("Engine")]
public sealed class VipPanelTests
{
    [Fact]
    public void SubscribingShowsTheCardAndUnsubscribingEndsItThroughTheStore()
    {
        using var f = new StartupFixture();
        var shown = new List<RewardInfo>();
        // Listening starts before the purchase, so the list holds one entry for each reward shown
        // and a second purchase would show up as a second entry.
        EventDispatcher.AddEventListener<RewardInfo, bool, Action?>(Texts.EventShowRewardPanel, (r, _, _) => shown.Add(r));
        f.Menu.OpenVIPPanel();
        var vip = f.Menu.VIPPanel!;
        Assert.True(vip.BtnSubs!.ActiveSelf);
        Assert.False(vip.BtnUnsubs!.ActiveSelf);
        Assert.Equal(Texts.String_Subscribe, vip.TextStateDesc!.Value);
        Assert.Contains("1000", vip.TextVIPCardTips1!.Value, StringComparison.Ordinal);
        Assert.Contains("2.99", vip.TextBuyVIPCard!.Value, StringComparison.Ordinal);
        int diamonds = UserData.Diamond;

        vip.OnClickBtnSubs();
        f.RunFrames(3);
        Assert.True(UserData.IsVIP());
        Assert.Equal(RewardType.VIPCard, Assert.Single(shown).Type);
        // Measured against the balance read before the click, so the starting amount does not
        // matter: 50 would have to become 1350.
        Assert.Equal(diamonds + 1000 + 300, UserData.Diamond);
        Assert.Equal(Texts.String_Subscribed, vip.TextStateDesc.Value);
        Assert.False(vip.BtnSubs.ActiveSelf);
        Assert.True(vip.BtnUnsubs.ActiveSelf);
        // Asked again while subscribed: nothing more is bought.
        vip.OnClickBtnSubs();
        f.RunFrames(3);
        Assert.Single(shown);

        vip.OnClickBtnUnsubs();
        f.RunFrames(3);
        Assert.False(UserData.IsVIP());
        // The store is asked too, so clearing only the user's own flag would not pass.
        Assert.False(global::Engine.Platform.PlatformServices.Store.Subscription(StaticDatas.VIPShopId).Active);
        Assert.True(vip.BtnSubs.ActiveSelf);
        Assert.Equal(Texts.String_Subscribe, vip.TextStateDesc.Value);
        vip.OnClickBtnClose();
        Assert.False(vip.Object.ActiveSelf);
    }
}
