/*
 * Feeds the advert hub and the native bridge with the reports a platform would send, and checks
 * which callbacks and stored data result. The start-up fixture comes first in each test, because
 * handlers, settings and messages all act on the state it sets up. Handlers only count their
 * calls, so both a missing and a repeated call show.
 */
using Engine.Platform;
using Game;
using Tests.Startup;
using Xunit;
using Tests.Support;

namespace Tests.Adverts;

/// <summary>The advert hub's pairing of a video's reports, its wait for a late video, and the native part's non-purchase messages.</summary>
[Collection("Engine")]
public sealed class AdvertHubTests
{
    /// <summary>
    /// The columns after the reports are: is a reward handler attached, then the expected closed,
    /// rewarded and skipped counts. Two closes in a row give one closed call and no reward, while a
    /// reward nobody listens for calls nothing.
    /// </summary>
    [Theory]
    [InlineData("reward close", true, 1, 1, 0)]
    [InlineData("close reward", true, 1, 1, 0)]
    [InlineData("close close", true, 1, 0, 0)]
    [InlineData("reward skip", true, 0, 1, 1)]
    [InlineData("reward", false, 0, 0, 0)]
    public void TheRewardHandlersRunOnceAVideoHasBothPaidAndClosed(string reports, bool rewardHandler, int closed, int rewarded, int skipped)
    {
        using var f = new StartupFixture();
        int c = 0, r = 0, s = 0;
        AdEventHub.onRewardedVideoAdClosedEvent += () => c++;
        AdEventHub.onRewardedVideoAdShowSkipedEvent += () => s++;
        if (rewardHandler) AdEventHub.onRewardedVideoAdRewardedEvent += _ => r++;
        foreach (var report in reports.Split(' '))
        {
            if (report == "reward") AdEventHub.onRewardedVideoAdRewarded();
            else if (report == "close") AdEventHub.onRewardedVideoAdClosed();
            else AdEventHub.onRewardedVideoAdShowSkip();
        }
        Assert.Equal((closed, rewarded, skipped), (c, r, s));
        // After the other sequences no half of a pair may be left over to join the next video's
        // reports.
        if (reports != "close close") Assert.Equal((false, false), AdEventHub.PairingState);
    }

    [Fact]
    public void TheWaitLooksTwentyTimesThenGivesUpAndASecondWaitAddsNothing()
    {
        using var f = new StartupFixture(beforeStart: StartupFixture.NoAdvertsAtStart());
        int ready = 0, failed = 0, secondFailed = 0;
        AdEventHub.Current.RetryRewardVideo(() => ready++, () => failed++);
        // The second request has its own failure counter, which stays at 0: while one wait runs,
        // another is dropped together with its callbacks.
        AdEventHub.Current.RetryRewardVideo(() => ready++, () => secondFailed++);
        f.RunSeconds(6);
        Assert.Equal((0, 1, 0), (ready, failed, secondFailed));
        Assert.Equal(20, f.Log.Entries.Count(e => e.Message.StartsWith("DoRetryRewardVideo is retry load:", StringComparison.Ordinal)));

        StaticDatas.IsRewardRetry = false;
        // With retrying switched off the failure callback runs inside the call, so no frame is
        // needed before the check.
        AdEventHub.Current.RetryRewardVideo(() => ready++, () => failed++);
        Assert.Equal(2, failed);
    }

    [Fact]
    public void ProductListsAreKeptAndNoSubscriptionEndsVip()
    {
        using var f = new StartupFixture();
        // The start-up asked the store for its products; the answer came as a message.
        Assert.Equal(199, GameDataManager.Products!["qvd_diamond750"].amount);
        Assert.True(GameDataManager.Subscribes!.ContainsKey(StaticDatas.VIPShopId));

        UserData.IsSubsVIP = true;
        int errors = 0;
        EventDispatcher.AddEventListener(Texts.EventOnPurchaseError, () => errors++);
        ((LocalNativeBridge)PlatformServices.Bridge).SendMessage("OnCheckSubs", "NoSubs");
        ((LocalNativeBridge)PlatformServices.Bridge).SendMessage("OnProductsSucceed", "{damaged");
        // The frames let both messages be delivered. The unreadable product list raises one error
        // and leaves the earlier list in place.
        f.RunFrames(2);
        Assert.False(UserData.IsVIP());
        Assert.Equal(1, errors);
        Assert.NotNull(GameDataManager.Products);
    }
}
