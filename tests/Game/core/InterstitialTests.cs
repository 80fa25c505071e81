using Engine.Logging;
using Engine.Platform;
using Engine.Timing;
using Game;
using Xunit;
using Tests.Support;

namespace Tests.Startup;

[Collection("Engine")]
public sealed class InterstitialTests
{
    static readonly AdvertPlan FailsToLoad = new() { LoadFails = true, FromWorkerThread = true };

    /// <summary>The start-up preload's load, which fails a second after the start, once the test has put its listeners in place.</summary>
    static readonly AdvertPlan PreloadFails = FailsToLoad with { ReadyAfterSeconds = 1 };

    static StartupFixture Start(params AdvertPlan[] plans)
    {
        // The network loads nothing by itself, so that only the game's loads (and their reloads) happen.
        // The first plan is the preload's that the advert wrapper's ready report asks for at start.
        return new StartupFixture(beforeStart: () =>
        {
            var ads = (LocalAdverts)PlatformServices.Adverts;
            ads.AutoLoad = false;
            foreach (var p in plans) ads.Script.Interstitial(p);
        });
    }

    static List<double> FailureTimes(StartupFixture f) =>
        f.Log.Entries.Where(e => e.Message.StartsWith("onInterstitialAdLoadFailedEvent: ", StringComparison.Ordinal)).Select(e => e.Time).ToList();

    [Fact]
    public void FourLoadFailuresReloadAfter60_120And180SecondsThenNoMoreAndEachRunsTheEndListenerOnce()
    {
        using var f = Start(PreloadFails, FailsToLoad, FailsToLoad, FailsToLoad);
        int ends = 0, masksHidden = 0;
        EventDispatcher.AddEventListener<bool>(Texts.EventShowLoading, show => { if (!show) masksHidden++; });

        // The start asked for the interstitial; asked again, the preload asks the network for nothing more.
        f.Launcher.PreloadInsterstitial();
        Assert.Equal(1, f.Adverts.InterstitialLoadRequests);
        Assert.Empty(FailureTimes(f));
        for (int i = 1; i <= 4; i++)
        {
            f.Launcher.OnInterstitialEndListener = () => ends++;
            Assert.True(f.Test.Host.RunUntil(() => FailureTimes(f).Count == i, 200 * 60), $"failure {i} never came");
            f.RunFrames(1);
            Assert.Equal(i, ends);
            Assert.Equal(i, masksHidden);
            Assert.Null(f.Launcher.OnInterstitialEndListener);
        }
        Assert.Contains("no fill", f.Log.Entries.First(e => e.Message.StartsWith("onInterstitialAdLoadFailedEvent", StringComparison.Ordinal)).Message);

        var t = FailureTimes(f);
        double[] gaps = [t[1] - t[0], t[2] - t[1], t[3] - t[2]];
        Assert.Equal([60, 120, 180], gaps.Select(g => Math.Round(g)).ToArray());
        Assert.Equal(3, f.Launcher.intersititalRetryCount);

        // No reload follows the fourth failure: the network is never asked again, so nothing becomes ready.
        f.Adverts.Script.Interstitial(AdvertPlan.Default);
        f.RunSeconds(400);
        Assert.False(f.Adverts.IsInterstitialReady);
        Assert.Equal(4, FailureTimes(f).Count);
    }

    [Fact]
    public void AnEndListenerRunsOnceAndACloseAfterALoadFailureFindsItCleared()
    {
        using var f = Start(PreloadFails, new AdvertPlan { WatchSeconds = 1, FromWorkerThread = true });
        int ends = 0, shows = 0;
        f.Launcher.OnInterstitialEndListener = () => ends++;
        // The start-up preload's load fails.
        Assert.True(f.Test.Host.RunUntil(() => FailureTimes(f).Count == 1, 120));
        f.RunFrames(3);
        Assert.Equal(1, ends);

        // The reload a minute later succeeds; the advert is shown and closed.
        f.RunSeconds(61);
        Assert.True(f.Adverts.IsInterstitialReady);
        f.Launcher.OnInterstitialShowListener = () => shows++;
        f.Adverts.ShowInterstitial("restart");
        f.RunSeconds(2);
        Assert.Equal(1, shows);
        Assert.Equal(1, ends);
        Assert.True(f.Log.Contains(LogLevel.Debug, "onInterstitialAdClosedEvent"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AShowFailureResumesTheGameAndLeavesNoStaleEndListener(bool interstitialsStayOn)
    {
        using var f = Start(new AdvertPlan { Outcome = AdvertOutcome.ShowFailed, FromWorkerThread = true }, FailsToLoad);
        var launcher = f.Launcher;
        int continued = 0;
        launcher.PreloadInsterstitial();
        f.RunFrames(2);
        Assert.True(f.Adverts.IsInterstitialReady);

        // What the interstitial request sets up before it shows the advert.
        launcher.VideoPause();
        launcher.OnInterstitialEndListener = () => { continued++; launcher.VideoResume(); };
        launcher.OnInterstitialShowFailedListener = launcher.VideoResume;
        f.Adverts.ShowInterstitial("restart");
        // A configuration applied meanwhile may switch interstitials off.
        StaticDatas.IsInsterstitial = interstitialsStayOn;
        f.RunFrames(3);

        Assert.Equal(1f, GameTime.Scale);
        Assert.False(launcher.isVideoPaused);
        Assert.Null(launcher.OnInterstitialEndListener);
        Assert.Null(launcher.OnInterstitialShowFailedListener);

        // A later, unrelated load failure does not run the failed advert's continuation.
        f.Adverts.LoadInterstitial();
        f.RunFrames(3);
        Assert.Single(FailureTimes(f));
        Assert.Equal(0, continued);
    }
}
