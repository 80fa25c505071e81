using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Hosting;
using Engine.Logging;
using Engine.Platform;
using Engine.Routines;
using Engine.Scene;
using Engine.Storage;
using Engine.Timing;
using Game.Quorin;

namespace Game;

/// <summary>
/// Where the advert reports and the native part's messages meet the game. It holds the advert event
/// lists the reward routines register on, pairs the "rewarded" and "closed" reports of a rewarded
/// video (they come in either order, sometimes frames apart), waits for a late rewarded video, and
/// turns the native part's messages into bookings and events. One object for the whole run.
/// </summary>
public class AdEventHub : Behaviour
{
    const string Source = "AdEventHub";

    /// <summary>The receiver name the native part sends its messages to.</summary>
    public const string ReceiverName = "PlatformMessages";

    /// <summary>Seconds between two looks at the network while a rewarded video is awaited.</summary>
    public const float RetryInterval = 0.25f;

    /// <summary>The live hub.</summary>
    public static AdEventHub? self;

    /// <summary>The mediation bridge has reported the advertising-id consent result.</summary>
    public static bool requestedIDFA = true;

    // The advert network may report on its own thread while the main thread clears the lists at the
    // end of a request, so the lists and the pairing marks are only touched under this lock.
    static readonly object gate = new();

    static bool isClosed, isRewarded;
    static AdPlacementInfo? lastSsp;
    static bool reportsHooked;

    /// <summary>A retry routine is waiting for a rewarded video.</summary>
    public bool isRetryRewarding;

    static AdEventHub() => EngineHost.ShuttingDown += ResetStatics;

    // ---- rewarded video events ----

    public static event Action? onRewardedVideoAdClickedEvent;
    public static event Action<AdPlacementInfo?>? onRewardedVideoAdRewardedEvent;
    public static event Action? onRewardedVideoAdEndedEvent;
    public static event Action? onRewardedVideoAdClosedEvent;
    public static event Action<AdErrorInfo?>? onRewardedVideoAdShowFailedEvent;
    public static event Action? onRewardedVideoAdShowSkipedEvent;
    public static event Action? onRewardedVideoAdOpenedEvent;
    public static event Action? onRewardedVideoAdStartedEvent;

    // ---- interstitial events ----

    public static event Action? onInterstitialAdReadyEvent;
    public static event Action<AdErrorInfo?>? onInterstitialAdLoadFailedEvent;
    public static event Action? onInterstitialAdOpenedEvent;
    public static event Action? onInterstitialAdClosedEvent;
    public static event Action? onInterstitialAdShowSucceededEvent;
    public static event Action<AdErrorInfo?>? onInterstitialAdShowFailedEvent;
    public static event Action? onInterstitialAdClickedEvent;
    public static event Action? onInterstitialAdRewardedEvent;

    /// <summary>Whether the pairing still waits for a video's reward (true) or close (false) report; for the log and tests.</summary>
    public static (bool Closed, bool Rewarded) PairingState { get { lock (gate) return (isClosed, isRewarded); } }

    protected override void OnCreated()
    {
        self = this;
        SceneObject.DontDestroyOnLoad(Object);
    }

    protected override void OnDestroyed()
    {
        if (self == this) self = null;
    }

    /// <summary>
    /// Makes the hub when there is none, takes the native part's messages and the advert network's
    /// rewarded reports. On the desktop the mediation network and the mobile-ads library are one
    /// stand-in, so its reports reach the hub once, here.
    /// </summary>
    public static void Listen()
    {
        if (!IsAlive(self)) new SceneObject("AdEventHub").AddComponent<AdEventHub>();
        PlatformServices.Bridge.SetReceiver(ReceiverName, OnMessage);
        if (reportsHooked) return;
        reportsHooked = true;
        PlatformServices.Adverts.Reported += OnAdvertReported;
    }

    /// <summary>The network's reports, possibly on its thread: the rewarded ones go to the entry points.</summary>
    static void OnAdvertReported(AdvertEvent e)
    {
        switch (e.Kind)
        {
            case AdvertEventKind.RewardedOpened: onRewardedVideoAdOpened(); break;
            case AdvertEventKind.RewardedRewarded: onRewardedVideoAdRewarded(); break;
            case AdvertEventKind.RewardedClosed: onRewardedVideoAdClosed(); break;
            case AdvertEventKind.RewardedSkipped: onRewardedVideoAdShowSkip(); break;
            case AdvertEventKind.RewardedShowFailed: onRewardedVideoAdShowFailed(e.Message); break;
        }
    }

    // ---- rewarded entry points ----

    public static void onRewardedVideoAdOpened() { lock (gate) onRewardedVideoAdOpenedEvent?.Invoke(); }

    public static void onRewardedVideoAdClicked() { lock (gate) onRewardedVideoAdClickedEvent?.Invoke(); }

    public static void onRewardedVideoAdEnded() { lock (gate) onRewardedVideoAdEndedEvent?.Invoke(); }

    public static void onRewardedVideoAdStarted() { lock (gate) onRewardedVideoAdStartedEvent?.Invoke(); }

    public static void onRewardedVideoAdShowFailed(string message) { lock (gate) onRewardedVideoAdShowFailedEvent?.Invoke(new AdErrorInfo(message ?? "")); }

    /// <summary>The video paid out; its handlers run once the video has also closed.</summary>
    public static void onRewardedVideoAdRewarded()
    {
        lock (gate)
        {
            var handlers = onRewardedVideoAdRewardedEvent;
            Log.Debug(Source, $"onRewardedVideoAdRewarded:{handlers != null} closed:{isClosed} reward:{isRewarded}");
            if (handlers == null) return;
            if (isClosed)
            {
                handlers(AdPlacementInfo.Empty);
                isRewarded = false;
                isClosed = false;
            }
            else isRewarded = true;
            lastSsp = null;
        }
    }

    /// <summary>The video closed: the closed handlers now, the reward handlers too when the reward came first.</summary>
    public static void onRewardedVideoAdClosed()
    {
        lock (gate)
        {
            Log.Debug(Source, $"onRewardedVideoAdClosed:{onRewardedVideoAdClosedEvent != null} closed:{isClosed} reward:{isRewarded}");
            if (onRewardedVideoAdClosedEvent != null && !isClosed) onRewardedVideoAdClosedEvent();
            if (isRewarded)
            {
                onRewardedVideoAdRewardedEvent?.Invoke(lastSsp);
                isRewarded = false;
                isClosed = false;
                lastSsp = null;
            }
            else isClosed = true;
        }
    }

    /// <summary>The player skipped: the skipped handlers, then the reward when it had already come.</summary>
    public static void onRewardedVideoAdShowSkip()
    {
        lock (gate)
        {
            onRewardedVideoAdShowSkipedEvent?.Invoke();
            if (!isRewarded) return;
            onRewardedVideoAdRewardedEvent?.Invoke(lastSsp);
            isRewarded = false;
            lastSsp = null;
        }
    }

    /// <summary>
    /// A new rewarded video is about to be requested or shown: the marks of an earlier video (a close
    /// that never got its reward, a reward that never got its close) must not pair with this one's reports.
    /// </summary>
    public static void BeginRewardedVideo()
    {
        lock (gate)
        {
            isClosed = false;
            isRewarded = false;
            lastSsp = null;
        }
    }

    /// <summary>Empties the rewarded lists the requests register on (not "started"), so each request's handlers hear only it.</summary>
    public static void ClearEvents()
    {
        lock (gate)
        {
            onRewardedVideoAdClickedEvent = null;
            onRewardedVideoAdRewardedEvent = null;
            onRewardedVideoAdEndedEvent = null;
            onRewardedVideoAdClosedEvent = null;
            onRewardedVideoAdShowFailedEvent = null;
            onRewardedVideoAdShowSkipedEvent = null;
            onRewardedVideoAdOpenedEvent = null;
        }
    }

    // ---- interstitial entry points ----

    public static void onInterstitialAdReady() { lock (gate) onInterstitialAdReadyEvent?.Invoke(); }

    public static void onInterstitialAdLoadFailed(string message) { lock (gate) onInterstitialAdLoadFailedEvent?.Invoke(new AdErrorInfo(message ?? "")); }

    public static void onInterstitialAdShowSucceeded() { lock (gate) onInterstitialAdShowSucceededEvent?.Invoke(); }

    public static void onInterstitialAdOpened() { lock (gate) onInterstitialAdOpenedEvent?.Invoke(); }

    public static void onInterstitialAdClosed() { lock (gate) onInterstitialAdClosedEvent?.Invoke(); }

    public static void onInterstitialAdShowFailed(string message) { lock (gate) onInterstitialAdShowFailedEvent?.Invoke(new AdErrorInfo(message ?? "")); }

    public static void onInterstitialAdClicked() { lock (gate) onInterstitialAdClickedEvent?.Invoke(); }

    public static void onInterstitialAdRewarded() { lock (gate) onInterstitialAdRewardedEvent?.Invoke(); }

    // ---- waiting for a rewarded video ----

    /// <summary>
    /// Waits for a rewarded video: at once the failure when retries are off; nothing when a wait
    /// already runs; else a look every 0.25 s of real time until one is ready or the wait is over.
    /// </summary>
    public void RetryRewardVideo(Action ready, Action failure)
    {
        if (!StaticDatas.IsRewardRetry)
        {
            failure();
            return;
        }
        if (isRetryRewarding) return;
        isRetryRewarding = true;
        StartRoutine(DoRetryRewardVideo(ready, failure));
    }

    IEnumerator DoRetryRewardVideo(Action ready, Action failure)
    {
        float delay = 0, lastLoad = 0;
        while (!PlatformServices.Adverts.IsRewardedReady && delay < StaticDatas.RewardRetryWaitTime)
        {
            Log.Warning(Source, string.Create(CultureInfo.InvariantCulture, $"DoRetryRewardVideo is retry load:{lastLoad} dely:{delay}"));
            yield return new WaitForUnscaledSeconds(RetryInterval);
            delay += RetryInterval;
            lastLoad += RetryInterval;
            if (lastLoad >= StaticDatas.RewardLoadWaitTime) lastLoad = 0;
        }
        Log.Warning(Source, string.Create(CultureInfo.InvariantCulture, $"DoRetryRewardVideo delay:{delay}"));
        isRetryRewarding = false;
        if (PlatformServices.Adverts.IsRewardedReady) ready();
        else failure();
    }

    /// <summary>The hub to wait on: the live one, or a new one when the scene lost it.</summary>
    public static AdEventHub Current
    {
        get
        {
            if (!IsAlive(self)) new SceneObject("AdEventHub").AddComponent<AdEventHub>();
            return self!;
        }
    }

    /// <summary>The native part's bridge, through which the shop and advert wrapper calls it.</summary>
    public static INativeBridge GetBridgeClass() => PlatformServices.Bridge;

    // ---- the native part's messages ----

    /// <summary>One message of the native part: a JSON object of texts with "method", "param", "productId" and "orderId".</summary>
    public static void OnMessage(string message)
    {
        var fields = ParseMessage(message);
        if (fields == null) return;
        string method = Field(fields, "method"), param = Field(fields, "param");
        // The order id stays out of the log: it is the player's receipt.
        Log.Debug(Source, "OnMessage:" + method + " " + (param.Length > 60 ? param[..60] + "..." : param));
        switch (method)
        {
            case "OnRewardVideoEvent": OnRewardVideoEvent(param); break;
            case "OnInterstitalVideoEvent": OnInterstitialVideoEvent(param); break;
            case "OnBannerEvent":
                Log.Debug(Source, "Request idfa status:" + param);
                requestedIDFA = true;
                GameLauncher.Instance.PreloadAds();
                break;
            case "OnIAP":
                if (param == "Error") PurchaseError("IAP Error");
                else if (param == "Success") OnProductPurchased(Field(fields, "productId"), Field(fields, "orderId"));
                break;
            case "OnSubs":
                if (param == "Error") PurchaseError("Subs Error");
                else if (param == "Success") OnSubscribed(Field(fields, "orderId"));
                break;
            case "OnCheckSubs":
                if (param == "Error") PurchaseError("Check Subs Error");
                else if (param == "NoSubs")
                {
                    UserData.CheckVIPSucceed(false);
                    EventDispatcher.TriggerEvent(Texts.EventOnPurchaseError);
                }
                else if (param == "Success") OnSubscribed("");
                break;
            case "OnProductsSucceed":
                if (ParseProducts(param) is { } products)
                {
                    GameDataManager.Products = products;
                    GameEventManager.TriggerEvent(GameEvents.UpdateProducts);
                    AdBridge.CheckSubVIP();
                }
                break;
            case "OnSubscribeSucceed":
                if (ParseProducts(param) is { } subs)
                {
                    GameDataManager.Subscribes = subs;
                    GameEventManager.TriggerEvent(GameEvents.UpdateSubscribes);
                }
                break;
        }
    }

    static void OnRewardVideoEvent(string param)
    {
        switch (param)
        {
            case "Click": onRewardedVideoAdClicked(); break;
            case "Show": onRewardedVideoAdOpened(); break;
            case "Complete": onRewardedVideoAdEnded(); break;
            case "Reward": onRewardedVideoAdRewarded(); break;
            case "Skip": onRewardedVideoAdShowSkip(); break;
            case "Close": onRewardedVideoAdClosed(); break;
            case "Error": onRewardedVideoAdShowFailed(param); break;
        }
    }

    static void OnInterstitialVideoEvent(string param)
    {
        switch (param)
        {
            case "Close": onInterstitialAdClosed(); break;
            case "Reward": onInterstitialAdRewarded(); break;
            case "Click": onInterstitialAdClicked(); break;
            case "Error": onInterstitialAdShowFailed(param); break;
            case "Complete": onInterstitialAdShowSucceeded(); break;
            case "Ready": onInterstitialAdReady(); break;
        }
    }

    static void PurchaseError(string line)
    {
        Log.Info(Source, line);
        EventDispatcher.TriggerEvent(Texts.EventOnPurchaseError);
    }

    /// <summary>
    /// A product purchase the native part reports. Only an order the store itself holds and has not
    /// had booked is booked, once: a message from anywhere else, a replay or a duplicate books nothing.
    /// </summary>
    static void OnProductPurchased(string productId, string orderId)
    {
        if (productId.Length == 0 || orderId.Length == 0)
        {
            Log.Warning(Source, "a purchase message without product or order was dropped; nothing booked");
            return;
        }
        var store = PlatformServices.Store;
        string receipt = UserData.OrderReceipt(orderId);
        if (UserData.IsOrderBooked(receipt))
        {
            // Booked before the store heard back (a restart in between): tell it now, book nothing.
            store.Acknowledge(orderId);
            Log.Info(Source, $"a purchase of {productId} was reported again; it is booked already");
            return;
        }
        var order = store.UnacknowledgedPurchases().FirstOrDefault(o => o.OrderId == orderId);
        if (order == null || order.ProductId != productId)
        {
            Log.Warning(Source, $"a purchase of {productId} that the store does not hold open was dropped; nothing booked");
            return;
        }

        bool booked;
        // What the pack pays and the mark that its order is booked go into the profile in one write:
        // a kill in between would otherwise keep the goods with the order still open, and the replay
        // at the next start would pay them again.
        using (UserData.HoldSaves())
        {
            if (productId.StartsWith("qvd_diamond", StringComparison.Ordinal)) booked = UserData.DoDiamondBought(productId);
            else if (productId.StartsWith("qvd_gift", StringComparison.Ordinal)) booked = UserData.DoGiftBought(productId);
            else if (productId.StartsWith("qvd_battlepassgrade", StringComparison.Ordinal)) booked = UserData.DoBattlePassGradeBought(productId);
            else booked = false;
            if (booked) UserData.MarkOrderBooked(receipt);
        }
        if (!booked)
        {
            // The order stays open in the store, so that a game that knows the product can still book it.
            Log.Warning(Source, $"the purchased product {productId} is not sold by this game; nothing booked");
            EventDispatcher.TriggerEvent(Texts.EventOnPurchaseError);
            return;
        }
        store.Acknowledge(orderId);

        EventDispatcher.TriggerEvent(Texts.EventOnPurchaseSucceed);
        GameMenu.Instance?.OnPurchaseSucceed();
        GameHelper.LogEvent(Texts.StatisticsEventShopBuySucceed, "id", productId);
        SendRevenue(productId, receipt);
    }

    /// <summary>The attribution service's revenue event: the store's price (hundredths) as a decimal amount.</summary>
    static void SendRevenue(string productId, string receipt)
    {
        string currency = "USD";
        decimal amount = 0;
        if (GameDataManager.Products != null && GameDataManager.Products.TryGetValue(productId, out var product))
        {
            currency = product.currency ?? "USD";
            amount = product.amount;
        }
        decimal revenue = amount / 100m;
        // The transaction is named by the receipt's digest, never the order id itself: the attribution file is kept in the clear.
        PlatformServices.Analytics.LogEvent("attribution", "Purchase",
            [new("revenue", revenue.ToString(CultureInfo.InvariantCulture)), new("currency", currency), new("transaction_id", receipt)]);
    }

    /// <summary>The subscription is active, as the native part says; believed only when the store agrees.</summary>
    static void OnSubscribed(string orderId)
    {
        var store = PlatformServices.Store;
        if (!store.Subscription(StaticDatas.VIPShopId).Active)
        {
            Log.Warning(Source, "a subscription report the store does not confirm was dropped; nothing booked");
            return;
        }
        if (orderId.Length > 0) store.Acknowledge(orderId);
        // The new period, its one-time diamonds and the day's bonus are saved together.
        using (UserData.HoldSaves()) UserData.CheckVIPSucceed(true);
        EventDispatcher.TriggerEvent(Texts.EventOnPurchaseSucceed);
        GameMenu.Instance?.OnPurchaseSucceed();
    }

    static string Field(IReadOnlyDictionary<string, string> fields, string key) => fields.TryGetValue(key, out var v) ? v : "";

    /// <summary>The message's fields, or null with a log line when it is not a JSON object of texts.</summary>
    static Dictionary<string, string>? ParseMessage(string message)
    {
        try
        {
            var o = StoredJson.ParseObject(message ?? "");
            var fields = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var (key, value) in o)
            {
                if (value is not JsonValue v || !v.TryGetValue<string>(out var text)) throw new JsonException($"the field '{key}' is not a text");
                fields[key] = text;
            }
            return fields;
        }
        catch (Exception ex) when (StoredJson.IsDamage(ex))
        {
            Log.Warning(Source, $"a damaged native message was dropped ({ex.Message})");
            return null;
        }
    }

    static Dictionary<string, ProductInfo>? ParseProducts(string param)
    {
        try
        {
            return JsonSerializer.Deserialize<Dictionary<string, ProductInfo>>(param, TableReader.Options);
        }
        catch (Exception ex) when (StoredJson.IsDamage(ex))
        {
            Log.Warning(Source, $"a damaged product list was dropped ({ex.Message}); the last one is kept");
            return null;
        }
    }

    internal static void ResetStatics()
    {
        requestedIDFA = true;
        self = null;
        reportsHooked = false;
        lock (gate)
        {
            isClosed = isRewarded = false;
            lastSsp = null;
            ClearEvents();
            onRewardedVideoAdStartedEvent = null;
            onInterstitialAdReadyEvent = null;
            onInterstitialAdLoadFailedEvent = null;
            onInterstitialAdOpenedEvent = null;
            onInterstitialAdClosedEvent = null;
            onInterstitialAdShowSucceededEvent = null;
            onInterstitialAdShowFailedEvent = null;
            onInterstitialAdClickedEvent = null;
            onInterstitialAdRewardedEvent = null;
        }
    }
}
