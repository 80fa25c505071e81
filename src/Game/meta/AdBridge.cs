using Engine.Hosting;
using Engine.Logging;
using Engine.Platform;
using Engine.Scene;

namespace Game;

/// <summary>
/// The shop-and-advert wrapper. Its static calls go into the app's native part (attribution events,
/// store products, subscription and purchase checks) and to the banner; answers come back later as
/// native messages. The live wrapper, <see cref="self"/>, also keeps one rewarded and one full-screen
/// advert of its own. On the desktop the mobile-ads library and the mediation network are one
/// stand-in, whose reports reach the advert hub directly; the wrapper only follows them to keep its
/// own advert's state, so no report reaches the hub twice.
/// </summary>
public class AdBridge : Behaviour
{
    const string Source = "AdBridge";

    /// <summary>The rewarded-advert unit id, sent as "code_id" in the advert events.</summary>
    public static string RewardCodeId = "";

    /// <summary>The full-screen advert unit id.</summary>
    public static string fullScreenCodeId = "";

    /// <summary>The banner unit id; empty by default.</summary>
    public static string bannerCodeId = "";

    /// <summary>Sent as "ad_code" in "gt_ad_send".</summary>
    public static string RewardRequestCode = "";

    /// <summary>The live wrapper, set when it is created.</summary>
    public static AdBridge? self;

    /// <summary>Set when the advert library reports its initialisation.</summary>
    public static bool IsAdInited { get; set; }

    /// <summary>Rewarded loads that failed since the last good one.</summary>
    public int rewardAdErrorCount;

    public bool isRewardLoading, isRewardPlaying, isFSVideoLoading, isFSVideoPlaying;

    // The wrapper's own adverts: whether one is held, and whether it has loaded.
    bool rewardedAd, rewardedAdLoaded, interstitial, interstitialLoaded;

    static AdBridge() => EngineHost.ShuttingDown += ResetStatics;

    protected override void OnCreated()
    {
        self = this;
        // Made by the start-up scene's loader, it lives for the run like the other start-up objects:
        // a scene change must not hide the banner or leave the game without its wrapper.
        if (Transform.Parent == null) SceneObject.DontDestroyOnLoad(Object);
        PlatformServices.Adverts.Reported += OnReported;
        InitSDK();
    }

    protected override void OnDestroyed()
    {
        PlatformServices.Adverts.Reported -= OnReported;
        DisposeAds();
        if (self == this) self = null;
    }

    /// <summary>Starts the advert library; once it reports, adverts are preloaded when an adapter is ready.</summary>
    public void InitSDK()
    {
        IsAdInited = true;
        // The desktop library has one adapter, the local stand-in, ready at once.
        Log.Info(Source, "Adapter: local is initialized.");
        GameLauncher.Instance.PreloadAds();
    }

    public void DisposeAds()
    {
        rewardedAd = rewardedAdLoaded = interstitial = interstitialLoaded = false;
        PlatformServices.Adverts.HideBanner();
    }

    // ---- the wrapper's rewarded advert ----

    public void LoadRewardAd()
    {
        if (isRewardLoading)
        {
            Log.Error(Source, "广告加载中");
            return;
        }
        isRewardLoading = true;
        rewardedAd = true;
        rewardedAdLoaded = false;
        rewardAdErrorCount = 0;
        Log.Warning(Source, "激励视频开始加载");
        PlatformServices.Adverts.LoadRewarded();
        if (PlatformServices.Adverts.IsRewardedReady) OnRewardedLoaded();
    }

    /// <summary>Whether the wrapper's rewarded advert can be shown; asking with none starts a load.</summary>
    public bool isRewardedVideoAvailable()
    {
        if (!isRewardLoading && !isRewardPlaying && !rewardedAd)
        {
            LoadRewardAd();
            return false;
        }
        return isRewardedVideoReady();
    }

    public bool isRewardedVideoLoading() => isRewardLoading;

    public bool isRewardedVideoReady() => rewardedAd && rewardedAdLoaded;

    public void ShowRewardAd(string tag)
    {
        if (!isRewardedVideoReady())
        {
            Log.Error(Source, "请先加载广告");
            return;
        }
        isRewardPlaying = true;
        PlatformServices.Adverts.ShowRewarded("");
    }

    void OnRewardedLoaded()
    {
        if (!isRewardLoading) return;
        Log.Debug(Source, "HandleRewardedAdLoaded event received");
        rewardAdErrorCount = 0;
        isRewardLoading = false;
        rewardedAdLoaded = true;
    }

    /// <summary>Back in the game: a video that ended while the game was away counts as closed.</summary>
    public void OnResume()
    {
        if (!isRewardPlaying || rewardedAd) return;
        isRewardPlaying = false;
        AdEventHub.onRewardedVideoAdClosed();
    }

    public void OnPause() { }

    protected override void OnPause(bool paused)
    {
        if (!paused) OnResume();
    }

    // ---- the wrapper's full-screen advert ----

    public void LoadFullScreenVideoAd()
    {
        if (isFSVideoLoading)
        {
            Log.Error(Source, "全屏广告加载中");
            return;
        }
        interstitial = true;
        interstitialLoaded = false;
        isFSVideoLoading = true;
        Log.Warning(Source, "全屏视频开始加载");
        PlatformServices.Adverts.LoadInterstitial();
        if (PlatformServices.Adverts.IsInterstitialReady) OnInterstitialLoaded();
    }

    public void ShowFullScreenVideoAd()
    {
        if (!interstitial || !interstitialLoaded)
        {
            Log.Error(Source, "请先加载广告");
            return;
        }
        isFSVideoPlaying = true;
        PlatformServices.Adverts.ShowInterstitial("");
    }

    public bool isFullScreenAvailable()
    {
        if (!isFSVideoLoading && !isFSVideoPlaying && !interstitial)
        {
            LoadFullScreenVideoAd();
            return false;
        }
        return interstitial && interstitialLoaded;
    }

    void OnInterstitialLoaded()
    {
        if (!isFSVideoLoading) return;
        Log.Debug(Source, "HandleAdLoaded event received");
        isFSVideoLoading = false;
        interstitialLoaded = true;
    }

    /// <summary>The stand-in's reports, as far as the wrapper's own adverts go; posted to the main thread, where its calls come from.</summary>
    void OnReported(AdvertEvent e) => MainThreadDispatcher.AddTask(() => Follow(e));

    void Follow(AdvertEvent e)
    {
        switch (e.Kind)
        {
            case AdvertEventKind.RewardedLoaded:
                OnRewardedLoaded();
                break;
            case AdvertEventKind.RewardedLoadFailed:
                if (!isRewardLoading) break;
                Log.Debug(Source, "HandleRewardedAdFailedToLoad event received with message: " + e.Message);
                isRewardLoading = false;
                // The failed advert is let go, so that the next availability check loads a new one;
                // kept, it would answer "not available" for the rest of the run.
                rewardedAd = rewardedAdLoaded = false;
                rewardAdErrorCount++;
                break;
            case AdvertEventKind.RewardedShowFailed when isRewardPlaying:
                Log.Debug(Source, "HandleRewardedAdFailedToShow event received with message: " + e.Message);
                isRewardPlaying = false;
                rewardedAd = rewardedAdLoaded = false;
                break;
            case AdvertEventKind.RewardedRewarded when isRewardPlaying:
                Log.Debug(Source, "HandleRewardedAdRewarded event received for 0 ");
                break;
            case AdvertEventKind.RewardedClosed when isRewardPlaying:
                Log.Debug(Source, "HandleRewardedAdClosed event received");
                isRewardPlaying = false;
                rewardedAd = rewardedAdLoaded = false;
                rewardAdErrorCount = 0;
                TimerDelay.Schedule(0.5f, () => { if (self == this) LoadRewardAd(); });
                break;
            case AdvertEventKind.InterstitialReady:
                OnInterstitialLoaded();
                break;
            case AdvertEventKind.InterstitialLoadFailed:
                if (!isFSVideoLoading) break;
                Log.Debug(Source, "HandleFailedToReceiveAd event received with message: " + e.Message);
                isFSVideoLoading = false;
                interstitial = interstitialLoaded = false;
                break;
            case AdvertEventKind.InterstitialClosed when isFSVideoPlaying:
                Log.Debug(Source, "HandleAdClosed event received");
                isFSVideoPlaying = false;
                interstitial = interstitialLoaded = false;
                break;
        }
    }

    // ---- the native part ----

    /// <summary>Forwards an attribution event (name and optional value) to the native part.</summary>
    public static void afEvent(string name, string? value = null) => PlatformServices.Bridge.Call("afEvent", name, value);

    /// <summary>An analytics call of the native part.</summary>
    public static void LogEvent(string name, string value) => PlatformServices.Bridge.Call("logEvent", name, value);

    public static void SetCustomHeader(int level, int sceneId, int sceneLevel) => PlatformServices.Bridge.Call("setCustomHeader", level, sceneId, sceneLevel);

    /// <summary>Asks the native part for the store data of these products and subscriptions.</summary>
    public static void GetIAPProducts(string[] productIds, string[] subscriptionIds)
    {
        ListProducts();
        PlatformServices.Bridge.Call("getIAPProducts", productIds, subscriptionIds);
    }

    /// <summary>
    /// The desktop store sells what the game's shop tables list (prices in hundredths), unless it
    /// was given a catalogue already; a phone's store has its own.
    /// </summary>
    static void ListProducts()
    {
        var store = PlatformServices.Store;
        if (store.Products.Count > 0) return;
        var products = new List<StoreProduct>();
        foreach (var p in StaticDatas.RMBShopDiamondInfos)
            if (!string.IsNullOrEmpty(p.PlayId)) products.Add(new StoreProduct(p.PlayId, p.PlayId, p.RMB));
        foreach (var p in StaticDatas.RMBShopGifts.Concat(StaticDatas.BattlePassGradeProducts))
            if (!string.IsNullOrEmpty(p.PlayId)) products.Add(new StoreProduct(p.PlayId, p.Desc ?? p.PlayId, p.RMB));
        if (!string.IsNullOrEmpty(StaticDatas.VIPShopId))
            products.Add(new StoreProduct(StaticDatas.VIPShopId, "VIP", StaticDatas.VIPRMBPrice, Kind: StoreProductKind.Subscription, SubscriptionDays: StaticDatas.VIPCardDayTime));
        store.SetCatalogue(products);
    }

    /// <summary>Asks the native part for the subscription state (the answer comes later as a message).</summary>
    public static void CheckSubVIP() => PlatformServices.Bridge.Call("getSubState");

    /// <summary>Asks the native part for the purchases not yet booked.</summary>
    public static void CheckBuyResults() => PlatformServices.Bridge.Call("getPurchasesList");

    // ---- banner ----

    /// <summary>Loads the banner and shows it at the bottom of the screen; a VIP or a no-adverts card hides it at once.</summary>
    public static void LoadExpressBannerAd()
    {
        PlatformServices.Adverts.ShowBanner();
        if (UserData.IsVIP() || UserData.IsNoAD()) HideBannerAd();
    }

    /// <summary>Hides the banner when one is shown.</summary>
    public static void HideBannerAd() => PlatformServices.Adverts.HideBanner();

    public void ShowNativeNannerAd() { }

    internal static void ResetStatics()
    {
        RewardCodeId = "";
        fullScreenCodeId = "";
        bannerCodeId = "";
        RewardRequestCode = "";
        IsAdInited = false;
        self = null;
    }
}
