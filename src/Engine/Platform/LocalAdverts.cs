using System.Text.Json.Nodes;
using Engine.Logging;

namespace Engine.Platform;

/// <summary>
/// The desktop advert network. Each advert loads, waits, shows and reports as its plan says; in the
/// window, an unscripted advert is an overlay with a countdown and Watch, Close and Fail buttons.
/// Keeps the count of adverts shown in <c>adverts.json</c>.
/// </summary>
public sealed class LocalAdverts : IAdverts
{
    /// <summary>The file name inside the data folder.</summary>
    public const string FileName = "adverts.json";

    /// <summary>Seconds an unscripted advert counts down in the window.</summary>
    public const double OverlaySeconds = 5;

    enum Stage { Idle, Loading, Ready, Showing }

    sealed class Slot(bool rewarded)
    {
        public readonly bool Rewarded = rewarded;
        public Stage Stage;
        public AdvertPlan Plan = AdvertPlan.Default;
        public bool Interactive;
        public double Timer;
        public string Placement = "";
        public PlatformDialog? Dialog;
    }

    readonly record struct PendingReport(int Frames, AdvertEvent Event, bool Worker, bool Last, bool Rewarded);

    readonly Slot rewardedSlot = new(true);
    readonly Slot interstitialSlot = new(false);
    readonly List<PendingReport> reports = [];
    readonly string path;
    readonly Func<bool> hasWindow;
    long rewardedShown, interstitialShown;
    int rewardedLoadRequests, interstitialLoadRequests;
    bool bannerLoaded;

    /// <summary>Opens the stand-in over its file in <paramref name="dataFolder"/>.</summary>
    public LocalAdverts(string dataFolder, Func<bool>? hasWindow = null)
    {
        path = Path.Combine(dataFolder, FileName);
        this.hasWindow = hasWindow ?? (() => false);
        var root = StandInFile.Load(path, "Adverts", static o => StandInShape.Fields(o, "", ("rewardedShown", FieldKind.Count), ("interstitialShown", FieldKind.Count)));
        rewardedShown = StandInFile.Long(root?["rewardedShown"]);
        interstitialShown = StandInFile.Long(root?["interstitialShown"]);
    }

    public event Action<AdvertEvent>? Reported;

    /// <summary>The plans that tests give the network.</summary>
    public AdvertScript Script { get; set; } = new();

    /// <summary>Start a new load by itself after each advert ends, as mediation libraries do.</summary>
    public bool AutoLoad { get; set; } = true;

    /// <summary>Rewarded adverts shown over every run.</summary>
    public long RewardedShown => rewardedShown;

    /// <summary>Interstitial adverts shown over every run.</summary>
    public long InterstitialShown => interstitialShown;

    /// <summary>The game's rewarded load requests in this run, the ignored ones (one was already loading, loaded or showing) too.</summary>
    public int RewardedLoadRequests => Volatile.Read(ref rewardedLoadRequests);

    /// <summary>The game's interstitial load requests in this run, the ignored ones too.</summary>
    public int InterstitialLoadRequests => Volatile.Read(ref interstitialLoadRequests);

    public bool IsRewardedReady => rewardedSlot.Stage == Stage.Ready;

    public bool IsInterstitialReady => interstitialSlot.Stage == Stage.Ready;

    public bool BannerVisible { get; private set; }

    /// <summary>What the game last said of the application's pause (a phone's network holds its timers meanwhile).</summary>
    public bool ApplicationPaused { get; private set; }

    public void SetApplicationPaused(bool paused)
    {
        if (ApplicationPaused == paused) return;
        ApplicationPaused = paused;
        Log.Debug("Adverts", paused ? "application paused" : "application resumed");
    }

    public void LoadRewarded()
    {
        Interlocked.Increment(ref rewardedLoadRequests);
        Load(rewardedSlot);
    }

    public void LoadInterstitial()
    {
        Interlocked.Increment(ref interstitialLoadRequests);
        Load(interstitialSlot);
    }

    public void ShowRewarded(string placement) => Show(rewardedSlot, placement ?? "");

    public void ShowInterstitial(string placement) => Show(interstitialSlot, placement ?? "");

    public void ShowBanner()
    {
        if (BannerVisible) return;
        if (!bannerLoaded)
        {
            bannerLoaded = true;
            Queue(0, AdvertEventKind.BannerLoaded, "banner", "", false, false, false);
        }
        BannerVisible = true;
        Queue(0, AdvertEventKind.BannerShown, "banner", "", false, false, false);
    }

    public void HideBanner()
    {
        if (!BannerVisible) return;
        BannerVisible = false;
        Queue(0, AdvertEventKind.BannerHidden, "banner", "", false, false, false);
    }

    void Load(Slot slot)
    {
        if (slot.Stage != Stage.Idle) return;
        var plan = slot.Rewarded ? Script.NextRewarded() : Script.NextInterstitial();
        slot.Interactive = plan == null && hasWindow();
        slot.Plan = plan ?? AdvertPlan.Default;
        slot.Stage = Stage.Loading;
        slot.Timer = slot.Plan.ReadyAfterSeconds;
    }

    void Show(Slot slot, string placement)
    {
        var failed = slot.Rewarded ? AdvertEventKind.RewardedShowFailed : AdvertEventKind.InterstitialShowFailed;
        if (slot.Stage != Stage.Ready)
        {
            Queue(0, failed, placement, "no advert is loaded", false, false, slot.Rewarded);
            return;
        }
        slot.Stage = Stage.Showing;
        slot.Placement = placement;
        if (slot.Rewarded) rewardedShown++; else interstitialShown++;
        Save();
        var plan = slot.Plan;
        if (plan.Outcome == AdvertOutcome.ShowFailed && !slot.Interactive)
        {
            Queue(0, failed, placement, plan.FailMessage, plan.FromWorkerThread, true, slot.Rewarded);
            return;
        }
        Queue(0, slot.Rewarded ? AdvertEventKind.RewardedOpened : AdvertEventKind.InterstitialOpened, placement, "", plan.FromWorkerThread, false, slot.Rewarded);
        if (slot.Interactive)
        {
            string kind = slot.Rewarded ? "Rewarded advert" : "Advert";
            slot.Dialog = new PlatformDialog(kind, $"{kind} for '{placement}'", ["Watch", "Close", "Fail"],
                choice => Finish(slot, choice switch { 0 => AdvertOutcome.Watched, 1 => AdvertOutcome.ClosedEarly, _ => AdvertOutcome.ShowFailed }),
                OverlaySeconds, 0);
            PlatformDialogs.Show(slot.Dialog);
        }
        else slot.Timer = plan.WatchSeconds;
    }

    /// <summary>Queues the closing reports of an advert as its plan orders them.</summary>
    void Finish(Slot slot, AdvertOutcome outcome)
    {
        var plan = slot.Plan;
        int gap = Math.Max(0, plan.FramesBetweenReports);
        bool w = plan.FromWorkerThread;
        string p = slot.Placement;
        bool r = slot.Rewarded;
        slot.Dialog = null;
        if (outcome == AdvertOutcome.ShowFailed)
        {
            Queue(0, r ? AdvertEventKind.RewardedShowFailed : AdvertEventKind.InterstitialShowFailed, p, plan.FailMessage, w, true, r);
            return;
        }
        var closed = r ? AdvertEventKind.RewardedClosed : AdvertEventKind.InterstitialClosed;
        if (!r || outcome == AdvertOutcome.ClosedEarly)
        {
            Queue(0, closed, p, "", w, true, r);
        }
        else if (outcome == AdvertOutcome.Skipped)
        {
            Queue(0, AdvertEventKind.RewardedSkipped, p, "", w, false, r);
            Queue(gap, closed, p, "", w, true, r);
        }
        else if (plan.Order == RewardReportOrder.RewardThenClose)
        {
            Queue(0, AdvertEventKind.RewardedRewarded, p, "", w, false, r);
            Queue(gap, closed, p, "", w, true, r);
        }
        else if (plan.Order == RewardReportOrder.CloseThenReward)
        {
            Queue(0, closed, p, "", w, false, r);
            Queue(gap, AdvertEventKind.RewardedRewarded, p, "", w, true, r);
        }
        else if (plan.Order == RewardReportOrder.RewardTwiceThenClose)
        {
            Queue(0, AdvertEventKind.RewardedRewarded, p, "", w, false, r);
            Queue(gap, AdvertEventKind.RewardedRewarded, p, "", w, false, r);
            Queue(gap, closed, p, "", w, true, r);
        }
        else
        {
            Queue(0, closed, p, "", w, false, r);
            Queue(gap, AdvertEventKind.RewardedRewarded, p, "", w, false, r);
            Queue(gap, AdvertEventKind.RewardedRewarded, p, "", w, true, r);
        }
    }

    void Queue(int frames, AdvertEventKind kind, string placement, string message, bool worker, bool last, bool rewarded)
    {
        // Reports keep their order: a later one never comes before an earlier one.
        int after = reports.Count > 0 ? reports[^1].Frames : 0;
        reports.Add(new PendingReport(Math.Max(frames, 0) + (frames > 0 ? after : 0), new AdvertEvent(kind, placement, message), worker, last, rewarded));
    }

    /// <summary>Advances loads, scripted viewings and report spacing by one frame of real time.</summary>
    internal void Update(double seconds)
    {
        Step(rewardedSlot, seconds);
        Step(interstitialSlot, seconds);
        int due = 0;
        while (due < reports.Count && reports[due].Frames <= 0) due++;
        var now = reports.GetRange(0, due);
        reports.RemoveRange(0, due);
        for (int i = 0; i < reports.Count; i++) reports[i] = reports[i] with { Frames = reports[i].Frames - 1 };
        foreach (var rep in now)
        {
            Deliver(rep.Event, rep.Worker);
            if (rep.Last)
            {
                var slot = rep.Rewarded ? rewardedSlot : interstitialSlot;
                slot.Stage = Stage.Idle;
            }
        }
    }

    void Step(Slot slot, double seconds)
    {
        switch (slot.Stage)
        {
            case Stage.Idle:
                if (AutoLoad && !HasPending(slot)) Load(slot);
                break;
            case Stage.Loading:
                slot.Timer -= seconds;
                if (slot.Timer > 0) break;
                if (slot.Plan.LoadFails)
                {
                    // A failed load leaves the slot empty; the next load request (or auto load) tries again with the next plan.
                    slot.Stage = Stage.Idle;
                    Queue(0, slot.Rewarded ? AdvertEventKind.RewardedLoadFailed : AdvertEventKind.InterstitialLoadFailed, "", slot.Plan.FailMessage, slot.Plan.FromWorkerThread, false, slot.Rewarded);
                }
                else
                {
                    slot.Stage = Stage.Ready;
                    Queue(0, slot.Rewarded ? AdvertEventKind.RewardedLoaded : AdvertEventKind.InterstitialReady, "", "", slot.Plan.FromWorkerThread, false, slot.Rewarded);
                }
                break;
            case Stage.Showing:
                if (slot.Interactive || slot.Dialog != null || HasPending(slot)) break;
                slot.Timer -= seconds;
                if (slot.Timer <= 0) Finish(slot, slot.Plan.Outcome);
                break;
        }
    }

    bool HasPending(Slot slot)
    {
        foreach (var r in reports) if (r.Rewarded == slot.Rewarded && r.Last) return true;
        return false;
    }

    void Deliver(AdvertEvent e, bool worker)
    {
        var handler = Reported;
        if (handler == null) return;
        if (!worker)
        {
            Raise(handler, e);
            return;
        }
        // The report comes from another thread, as on a phone; the frame waits for it so that runs repeat exactly.
        var thread = new Thread(() => Raise(handler, e)) { IsBackground = true, Name = "advert-report" };
        thread.Start();
        if (!thread.Join(TimeSpan.FromSeconds(10))) Log.Error("Adverts", $"a {e.Kind} report handler did not return within 10 s");
    }

    static void Raise(Action<AdvertEvent> handler, AdvertEvent e)
    {
        try { handler(e); }
        catch (Exception ex) { Log.Error("Adverts", $"a {e.Kind} report handler failed: {ex.Message}", ex); }
    }

    void Save() => StandInFile.Save(path, new JsonObject { ["rewardedShown"] = rewardedShown, ["interstitialShown"] = interstitialShown }, "Adverts");
}
