namespace Engine.Platform;

/// <summary>What an advert reports to the game.</summary>
public enum AdvertEventKind
{
    RewardedLoaded,
    RewardedLoadFailed,
    RewardedOpened,
    /// <summary>The player earned the reward (may come before or after <see cref="RewardedClosed"/>).</summary>
    RewardedRewarded,
    RewardedSkipped,
    RewardedClosed,
    RewardedShowFailed,
    InterstitialReady,
    InterstitialLoadFailed,
    InterstitialOpened,
    InterstitialClosed,
    InterstitialShowFailed,
    BannerLoaded,
    BannerShown,
    BannerHidden,
}

/// <summary>One advert report: its kind, the placement the game named and a message (failures).</summary>
public readonly record struct AdvertEvent(AdvertEventKind Kind, string Placement, string Message);
