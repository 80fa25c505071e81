using Engine.Hosting;
using Engine.Platform;

namespace Game;

/// <summary>
/// The shop-and-advert wrapper: the calls into the app's native part (attribution events, store
/// products, subscription and purchase checks) and the banner. Answers come back later as native
/// messages. The rest of the wrapper comes with the shop work.
/// </summary>
public static class AdBridge
{
    /// <summary>The rewarded-advert unit id, sent as "code_id" in the advert events.</summary>
    public static string RewardCodeId = "";

    /// <summary>Sent as "ad_code" in "gt_ad_send".</summary>
    public static string RewardRequestCode = "";

    /// <summary>Set when the advert library reports its initialisation.</summary>
    public static bool IsAdInited { get; set; }

    static AdBridge() => EngineHost.ShuttingDown += ResetStatics;

    /// <summary>Forwards an attribution event (name and optional value) to the native part.</summary>
    public static void afEvent(string name, string? value = null) => PlatformServices.Bridge.Call("afEvent", name, value);

    /// <summary>Asks the native part for the store data of these products and subscriptions.</summary>
    public static void GetIAPProducts(string[] productIds, string[] subscriptionIds) =>
        PlatformServices.Bridge.Call("getIAPProducts", productIds, subscriptionIds);

    /// <summary>Asks the native part for the subscription state (the answer comes later as a message).</summary>
    public static void CheckSubVIP() => PlatformServices.Bridge.Call("getSubState");

    /// <summary>Asks the native part for the purchases not yet booked.</summary>
    public static void CheckBuyResults() => PlatformServices.Bridge.Call("getPurchasesList");

    /// <summary>Loads the banner and shows it at the bottom of the screen.</summary>
    public static void LoadExpressBannerAd() => PlatformServices.Adverts.ShowBanner();

    /// <summary>Hides the banner when one is shown.</summary>
    public static void HideBannerAd() => PlatformServices.Adverts.HideBanner();

    internal static void ResetStatics()
    {
        RewardCodeId = "";
        RewardRequestCode = "";
        IsAdInited = false;
    }
}
