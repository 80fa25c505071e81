/*
 * Tests the local advert service: which events it reports, in what order, on which frame and
 * thread, and what it counts. Start creates a host, queues scripted plans and hooks up a Recorder
 * before any frame runs, so that no event is missed. Scripted adverts play out as the host runs
 * frames. The overlay test instead builds its own LocalAdverts and moves it and the dialogs on by
 * hand through Tick.
 */
using Engine.Platform;
using Tests.Support;
using Xunit;
using K = Engine.Platform.AdvertEventKind;

namespace Tests.Platform;

[Collection("Engine")]
public class AdvertTests
{
    /// <summary>
    /// Notes the frame and thread of each event as it arrives. Reports may come from a worker
    /// thread, so access to the list goes through its lock.
    /// </summary>
    sealed class Recorder
    {
        public readonly List<(AdvertEvent Event, long Frame, bool MainThread)> Events = [];
        /// <summary>
        /// Taken when the recorder is constructed, so it must be created on the thread that runs
        /// the frames.
        /// </summary>
        readonly int mainThread = Environment.CurrentManagedThreadId;

        public void Add(AdvertEvent e)
        {
            lock (Events) Events.Add((e, global::Engine.Timing.GameTime.FrameCount, Environment.CurrentManagedThreadId == mainThread));
        }

        /// <summary>
        /// Keeps arrival order. With no arguments the filter lets every kind through.
        /// </summary>
        public K[] Kinds(params K[] only) { lock (Events) return Events.Select(e => e.Event.Kind).Where(k => only.Length == 0 || only.Contains(k)).ToArray(); }

        /// <summary>
        /// Uses the first match and throws if that kind was never reported.
        /// </summary>
        public long FrameOf(K kind) { lock (Events) return Events.First(e => e.Event.Kind == kind).Frame; }
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it.
    /// </summary>
    static (TestHost, LocalAdverts, Recorder) Start(params AdvertPlan[] rewarded)
    {
        var t = new TestHost();
        var ads = (LocalAdverts)PlatformServices.Adverts;
        foreach (var p in rewarded) ads.Script.Rewarded(p);
        var rec = new Recorder();
        ads.Reported += rec.Add;
        return (t, ads, rec);
    }

    /// <summary>
    /// Each row gives the outcome, the report order, the frames between reports, whether a worker
    /// thread reports, and the kinds expected. Only watched adverts yield a reward, so the order
    /// setting shows only in those rows.
    /// </summary>
    public static TheoryData<AdvertOutcome, RewardReportOrder, int, bool, K[]> Orders => new()
    {
        { AdvertOutcome.Watched, RewardReportOrder.RewardThenClose, 0, false, [K.RewardedOpened, K.RewardedRewarded, K.RewardedClosed] },
        { AdvertOutcome.Watched, RewardReportOrder.CloseThenReward, 0, false, [K.RewardedOpened, K.RewardedClosed, K.RewardedRewarded] },
        { AdvertOutcome.Watched, RewardReportOrder.CloseThenReward, 3, true, [K.RewardedOpened, K.RewardedClosed, K.RewardedRewarded] },
        { AdvertOutcome.Watched, RewardReportOrder.RewardThenClose, 2, true, [K.RewardedOpened, K.RewardedRewarded, K.RewardedClosed] },
        { AdvertOutcome.Skipped, RewardReportOrder.RewardThenClose, 1, false, [K.RewardedOpened, K.RewardedSkipped, K.RewardedClosed] },
        { AdvertOutcome.ClosedEarly, RewardReportOrder.RewardThenClose, 0, true, [K.RewardedOpened, K.RewardedClosed] },
        { AdvertOutcome.ShowFailed, RewardReportOrder.RewardThenClose, 0, false, [K.RewardedShowFailed] },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void ScriptedRewardedAdvertReportsInItsOrder(AdvertOutcome outcome, RewardReportOrder order, int gap, bool worker, K[] expected)
    {
        var (t, ads, rec) = Start(new AdvertPlan { ReadyAfterSeconds = 0.5, WatchSeconds = 1, Outcome = outcome, Order = order, FramesBetweenReports = gap, FromWorkerThread = worker });
        using (t)
        {
            t.RunFrames(10);
            // Ten frames at 60 per second are about 0.17 s, well short of the 0.5 s load time.
            Assert.False(ads.IsRewardedReady); // half a second of loading
            Assert.True(t.Host.RunUntil(() => ads.IsRewardedReady, 60));
            ads.ShowRewarded("VideoWinDoubleReward");
            // One second of watching, half a second to spare, and the gap converted from frames to
            // seconds: a gap of 3 adds 0.05 s.
            t.RunSeconds(1.5 + gap / 60.0);
            var shown = rec.Kinds(K.RewardedOpened, K.RewardedRewarded, K.RewardedSkipped, K.RewardedClosed, K.RewardedShowFailed);
            Assert.Equal(expected, shown);
            lock (rec.Events)
            {
                // The pattern reads as "not RewardedLoaded, and below InterstitialReady", so it
                // relies on the enum order to pick out the rewarded kinds. Loading is left out
                // because the worker setting is checked on the show reports only.
                Assert.All(rec.Events.Where(e => e.Event.Kind is not K.RewardedLoaded and < K.InterstitialReady), e => Assert.Equal(!worker, e.MainThread));
                Assert.All(rec.Events.Where(e => e.Event.Kind is K.RewardedRewarded or K.RewardedClosed), e => Assert.Equal("VideoWinDoubleReward", e.Event.Placement));
            }
            // The other outcomes have no reward event, and FrameOf would throw on them. Abs makes
            // one check serve both report orders.
            if (outcome == AdvertOutcome.Watched)
                Assert.Equal(gap, Math.Abs(rec.FrameOf(K.RewardedClosed) - rec.FrameOf(K.RewardedRewarded)));
            // The attempt counts as shown even in the row where showing fails.
            Assert.Equal(1, ads.RewardedShown);
        }
    }

    [Fact]
    public void FailedLoadsAndEarlyShowsAreReportedAndTheNextPlanLoads()
    {
        var (t, ads, rec) = Start(new AdvertPlan { LoadFails = true, FailMessage = "no fill" }, new AdvertPlan { ReadyAfterSeconds = 0.2 });
        using (t)
        {
            // Nothing has loaded yet, so this show must fail, and its report must come ahead of
            // the failed load's.
            ads.ShowRewarded("early");
            t.RunFrames(2);
            Assert.Equal([K.RewardedShowFailed, K.RewardedLoadFailed], rec.Kinds(K.RewardedShowFailed, K.RewardedLoadFailed, K.RewardedLoaded));
            Assert.False(ads.IsRewardedReady);
            // No call here asks for another load: after the failure the service goes on to the
            // second plan by itself.
            Assert.True(t.Host.RunUntil(() => ads.IsRewardedReady, 30));
            Assert.Equal(K.RewardedLoaded, rec.Kinds()[^1]);
        }
    }

    [Fact]
    public void ShownCountsSurviveARestartAndTheBannerShowsAndHides()
    {
        using var folder = new TempFolder();
        // Both runs use one data folder, and the host is disposed at the end of each pass. The
        // second host must therefore start from the stored count, and the total equals the run
        // number.
        for (int run = 1; run <= 2; run++)
        {
            using var t = new TestHost(configure: o => o.DataFolder = folder.Path);
            var ads = (LocalAdverts)PlatformServices.Adverts;
            var rec = new Recorder();
            ads.Reported += rec.Add;
            t.RunFrames(2);
            ads.ShowInterstitial("battle_end");
            ads.ShowBanner();
            // A repeated show must add no second loaded or shown event, as the exact list below
            // proves.
            ads.ShowBanner();
            t.RunFrames(2);
            Assert.True(ads.BannerVisible);
            ads.HideBanner();
            t.RunFrames(1);
            Assert.False(ads.BannerVisible);
            Assert.Equal([K.InterstitialOpened, K.InterstitialClosed], rec.Kinds(K.InterstitialOpened, K.InterstitialClosed));
            Assert.Equal([K.BannerLoaded, K.BannerShown, K.BannerHidden], rec.Kinds(K.BannerLoaded, K.BannerShown, K.BannerHidden));
            Assert.Equal(run, ads.InterstitialShown);
        }
    }

    static void Tick(LocalAdverts ads, double seconds)
    {
        PlatformDialogs.Tick(seconds);
        ads.Update(seconds);
    }

    [Fact]
    public void InTheWindowAnUnscriptedAdvertWaitsForTheOverlayChoice()
    {
        using var t = new TestHost();
        using var folder = new TempFolder();
        // This instance is separate from the host's own and claims to have a window. It has no
        // script, so the outcome comes from a dialog.
        var ads = new LocalAdverts(folder.Path, hasWindow: () => true);
        var rec = new Recorder();
        ads.Reported += rec.Add;
        ads.LoadRewarded();
        // A zero-length update is enough to finish the load, as the show that follows needs a
        // ready advert.
        ads.Update(0);
        ads.ShowRewarded("spin");
        Tick(ads, 1);
        var dialog = Assert.IsType<PlatformDialog>(PlatformDialogs.Top);
        Assert.Equal(["Watch", "Close", "Fail"], dialog.Choices);
        // The dialog was already up when Tick ran, so one second is gone from its countdown.
        Assert.Equal(LocalAdverts.OverlaySeconds - 1, dialog.RemainingSeconds, 6);
        Assert.DoesNotContain(K.RewardedClosed, rec.Kinds());
        Assert.True(dialog.Choose("Close"));
        // The choice is made on the dialog, and this update lets the advert report it.
        ads.Update(0);
        Assert.Null(PlatformDialogs.Top);
        Assert.Equal([K.RewardedLoaded, K.RewardedOpened, K.RewardedClosed], rec.Kinds(K.RewardedLoaded, K.RewardedOpened, K.RewardedClosed));

        // The countdown running out counts as watched.
        ads.Update(0);
        // The next advert becomes ready during these updates without another LoadRewarded call.
        ads.Update(0);
        ads.ShowRewarded("spin");
        ads.Update(0);
        for (int i = 0; i < 6; i++) Tick(ads, 1);
        // The list still holds the first advert's close, so only the last two entries belong to
        // this one.
        Assert.Equal([K.RewardedRewarded, K.RewardedClosed], rec.Kinds(K.RewardedRewarded, K.RewardedClosed)[^2..]);
    }
}
