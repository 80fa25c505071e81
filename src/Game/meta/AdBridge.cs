using Engine.Hosting;
using Engine.Logging;

namespace Game;

/// <summary>
/// The shop-and-advert wrapper. The store and advert stand-ins are not built yet: each call is
/// logged once as such and does nothing, so no purchase or subscription is ever confirmed here.
/// </summary>
public static class AdBridge
{
    const string LogSource = "AdBridge";

    static readonly HashSet<string> warned = [];

    static AdBridge() => EngineHost.ShuttingDown += () => warned.Clear();

    static void NotBuilt(string call)
    {
        if (warned.Add(call)) Log.Warning(LogSource, $"{call}: the store and advert wrapper is not built yet; nothing is done");
    }

    /// <summary>Asks the store for the subscription state (the answer would come later).</summary>
    public static void CheckSubVIP() => NotBuilt(nameof(CheckSubVIP));

    /// <summary>Hides the banner advert.</summary>
    public static void HideBannerAd() => NotBuilt(nameof(HideBannerAd));

    /// <summary>Forwards an attribution event.</summary>
    public static void afEvent(string name, string? value = null) => NotBuilt(nameof(afEvent));

    /// <summary>Asks the store for the product data.</summary>
    public static void GetIAPProducts(string[] productIds, string[] subscriptionIds) => NotBuilt(nameof(GetIAPProducts));
}
