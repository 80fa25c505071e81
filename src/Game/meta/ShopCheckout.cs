using Engine.Hosting;
using Engine.Logging;
using Engine.Platform;

namespace Game;

/// <summary>
/// The one way the game sells for money: diamond packs, gift packs, the battle pass's paid grade and
/// the VIP subscription all ask the store here. Nothing is booked by the asking: the store's success
/// report, with its order id, reaches the advert hub through the native part and is booked there once
/// per order (<see cref="AdEventHub"/>), whenever it arrives and whichever screen is open. A cancel or
/// a failure books nothing, and the player is told so with a notice.
/// </summary>
public static class ShopCheckout
{
    const string Source = "ShopCheckout";

    // Products asked for and not yet answered, so that the notice on a cancel or failure is ours to give.
    static readonly List<string> asked = [];
    static IStore? hooked;

    static ShopCheckout() => EngineHost.ShuttingDown += ResetStatics;

    /// <summary>Asks the store to sell a product (a pack's or a gift's <c>PlayId</c>); false when there is nothing to ask for.</summary>
    public static bool Buy(string? productId)
    {
        if (string.IsNullOrEmpty(productId))
        {
            Log.Warning(Source, "an offer without a product id cannot be bought; nothing asked");
            EventDispatcher.TriggerEvent(Texts.EventOnShowTipMessage, Texts.String_PurchaseFailed);
            return false;
        }
        var store = PlatformServices.Store;
        Hook(store);
        asked.Add(productId);
        Log.Info(Source, $"asking the store for {productId}");
        store.Purchase(productId);
        return true;
    }

    /// <summary>The VIP card: a subscription bought through the same path.</summary>
    public static bool Subscribe() => Buy(StaticDatas.VIPShopId);

    /// <summary>
    /// Ends the VIP subscription in the store and asks it for the state again, so the profile learns
    /// of it from the store's answer as it does at every start; false when the store holds none.
    /// </summary>
    public static bool Unsubscribe()
    {
        if (!PlatformServices.Store.Unsubscribe(StaticDatas.VIPShopId))
        {
            Log.Info(Source, "no active subscription to end");
            return false;
        }
        AdBridge.CheckSubVIP();
        return true;
    }

    static void Hook(IStore store)
    {
        if (ReferenceEquals(hooked, store)) return;
        if (hooked != null) hooked.PurchaseFinished -= OnFinished;
        hooked = store;
        store.PurchaseFinished += OnFinished;
    }

    static void OnFinished(StoreResult result)
    {
        int i = asked.IndexOf(result.ProductId);
        if (i < 0) return;
        asked.RemoveAt(i);
        if (result.Kind == StoreResultKind.Purchased) return;
        string text = result.Kind == StoreResultKind.Cancelled ? Texts.String_PurchaseCancelled : Texts.String_PurchaseFailed;
        Log.Info(Source, $"the purchase of {result.ProductId} ended {result.Kind}; nothing booked");
        EventDispatcher.TriggerEvent(Texts.EventOnShowTipMessage, text);
    }

    internal static void ResetStatics()
    {
        if (hooked != null) hooked.PurchaseFinished -= OnFinished;
        hooked = null;
        asked.Clear();
    }
}
