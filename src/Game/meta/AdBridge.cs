using Engine.Hosting;
using Engine.Platform;

namespace Game;

/// <summary>
/// The shop-and-advert wrapper: the calls into the app's native part (attribution events, store
/// products, subscription and purchase checks) and the banner. Answers come back later as native
/// messages. The rest of the wrapper comes with the shop work.
/// </summary>
public sealed class AdBridge
{
    static AdBridge? instance;

    /// <summary>The rewarded-advert unit id, sent as "code_id" in the advert events.</summary>
    public static string RewardCodeId = "";

    /// <summary>Sent as "ad_code" in "gt_ad_send".</summary>
    public static string RewardRequestCode = "";

    static AdBridge() => EngineHost.ShuttingDown += ResetStatics;

    /// <summary>The single wrapper, made on first use.</summary>
    public static AdBridge self => instance ??= new AdBridge();

    /// <summary>Set when the advert library reports its initialisation.</summary>
    public bool IsAdInited { get; set; }

    /// <summary>Forwards an attribution event (name and optional value) to the native part.</summary>
    public void afEvent(string eventName, string? value) => PlatformServices.Bridge.Call("afEvent", eventName, value);

    /// <summary>Asks the native part for the store data of these products and subscriptions.</summary>
    public void GetIAPProducts(string[] productIds, string[] subscriptionIds) =>
        PlatformServices.Bridge.Call("getIAPProducts", productIds, subscriptionIds);

    /// <summary>Asks the native part for the subscription state.</summary>
    public void CheckSubVIP() => PlatformServices.Bridge.Call("getSubState");

    /// <summary>Asks the native part for the purchases not yet booked.</summary>
    public void CheckBuyResults() => PlatformServices.Bridge.Call("getPurchasesList");

    /// <summary>Loads the banner and shows it at the bottom of the screen.</summary>
    public void LoadExpressBannerAd() => PlatformServices.Adverts.ShowBanner();

    /// <summary>Hides the banner when one is shown.</summary>
    public void HideBannerAd() => PlatformServices.Adverts.HideBanner();

    internal static void ResetStatics()
    {
        instance = null;
        RewardCodeId = "";
        RewardRequestCode = "";
    }
}
