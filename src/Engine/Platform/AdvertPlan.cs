namespace Engine.Platform;

/// <summary>How a shown advert ends.</summary>
public enum AdvertOutcome
{
    /// <summary>Watched to the end: rewarded (rewarded adverts) and closed.</summary>
    Watched,
    /// <summary>Closed before the end: closed, no reward.</summary>
    ClosedEarly,
    /// <summary>The player skipped: skipped, then closed, no reward.</summary>
    Skipped,
    /// <summary>The advert could not be shown.</summary>
    ShowFailed,
}

/// <summary>
/// The order in which a watched rewarded advert reports its reward and its close; some networks
/// report the reward twice, which the last two play.
/// </summary>
public enum RewardReportOrder { RewardThenClose, CloseThenReward, RewardTwiceThenClose, CloseThenRewardTwice }

/// <summary>
/// What the test script decides for one advert: when it becomes available after a load, whether the
/// load fails, how long it is watched, how it ends, the order and spacing of its reports and the
/// thread they come from.
/// </summary>
public sealed record AdvertPlan
{
    /// <summary>Seconds of real time from the load request until the advert is ready.</summary>
    public double ReadyAfterSeconds { get; init; }

    /// <summary>The load fails instead (reported as a load failure, the advert stays unavailable).</summary>
    public bool LoadFails { get; init; }

    /// <summary>Seconds of real time between opening and the end of the advert.</summary>
    public double WatchSeconds { get; init; }

    public AdvertOutcome Outcome { get; init; } = AdvertOutcome.Watched;

    public RewardReportOrder Order { get; init; } = RewardReportOrder.RewardThenClose;

    /// <summary>Frames between the two closing reports (0: both in the same frame).</summary>
    public int FramesBetweenReports { get; init; }

    /// <summary>Reports come from a worker thread, as a phone's advert library does.</summary>
    public bool FromWorkerThread { get; init; }

    /// <summary>The message of a failed load or show.</summary>
    public string FailMessage { get; init; } = "no fill";

    /// <summary>The plan used when the script has none: ready at once, watched, reward then close.</summary>
    public static AdvertPlan Default { get; } = new();
}
