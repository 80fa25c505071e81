namespace Engine.Platform;

/// <summary>
/// The advert network the game calls: rewarded and interstitial adverts and a banner. Reports come
/// through <see cref="Reported"/>, possibly on another thread, as a phone's advert library sends them.
/// </summary>
public interface IAdverts
{
    /// <summary>Raised for every report; the handler may run on a worker thread.</summary>
    event Action<AdvertEvent>? Reported;

    /// <summary>True when a rewarded advert is loaded and can be shown now.</summary>
    bool IsRewardedReady { get; }

    /// <summary>Starts loading a rewarded advert (ignored while one is loading, loaded or showing).</summary>
    void LoadRewarded();

    /// <summary>Shows the loaded rewarded advert for a placement; without one, reports a show failure.</summary>
    void ShowRewarded(string placement);

    bool IsInterstitialReady { get; }

    void LoadInterstitial();

    void ShowInterstitial(string placement);

    /// <summary>True while the banner is on screen.</summary>
    bool BannerVisible { get; }

    /// <summary>Loads the banner when needed and shows it at the bottom of the screen.</summary>
    void ShowBanner();

    void HideBanner();

    /// <summary>Tells the network that the application was paused (true) or resumed (false).</summary>
    void SetApplicationPaused(bool paused) { }
}
