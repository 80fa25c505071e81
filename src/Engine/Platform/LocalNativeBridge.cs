using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Logging;
using Engine.Storage;

namespace Engine.Platform;

/// <summary>
/// The desktop native part. It answers the calls the game makes of a phone ("afEvent", "logEvent",
/// "setCustomHeader", "getIAPProducts", "getSubState", "getPurchasesList"), forwards store results as
/// "OnIAP" and "OnSubs" messages, and delivers messages only to receivers the game registered by name
/// (never by looking a name up in the scene), a frame after they were sent.
/// </summary>
public sealed class LocalNativeBridge : INativeBridge
{
    /// <summary>The receiver name the native part sends its messages to, unless changed.</summary>
    public const string DefaultTarget = "PlatformMessages";

    readonly Dictionary<string, Action<string>> receivers = new(StringComparer.Ordinal);
    readonly IAnalytics analytics;
    readonly LocalStore? store;
    readonly Dictionary<string, int> calls = new(StringComparer.Ordinal);

    public LocalNativeBridge(IAnalytics analytics, LocalStore? store)
    {
        this.analytics = analytics;
        this.store = store;
        if (store != null) store.Ended += OnStoreResult;
    }

    /// <summary>The receiver name of the native part's replies.</summary>
    public string MessageTarget { get; set; } = DefaultTarget;

    /// <summary>How many times a native method was called (unknown ones included).</summary>
    public int CallCount(string method) => calls.TryGetValue(method, out var n) ? n : 0;

    public void SetReceiver(string name, Action<string> onMessage)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(onMessage);
        receivers[name] = onMessage;
    }

    public void RemoveReceiver(string name) => receivers.Remove(name);

    /// <summary>
    /// What the native part does to talk to the game: the message reaches the named receiver on the
    /// main thread in the next frame; a name nobody registered drops it with a warning.
    /// </summary>
    public void Send(string target, string message)
    {
        MainThreadQueue.PostNextFrame(() =>
        {
            if (!receivers.TryGetValue(target, out var receiver))
            {
                Log.Warning("NativeBridge", $"dropped a message for the unknown receiver '{target}'");
                return;
            }
            receiver(message);
        });
    }

    /// <summary>Sends a message of the usual form to <see cref="MessageTarget"/>.</summary>
    public void SendMessage(string method, string param, string productId = "", string orderId = "")
    {
        var json = new JsonObject { ["method"] = method, ["param"] = param, ["productId"] = productId, ["orderId"] = orderId };
        // The order id stays out of the log: it is the player's receipt.
        Log.Debug("NativeBridge", $"message {method} {(param.Length > 40 ? param[..40] + "..." : param)}");
        Send(MessageTarget, json.ToJsonString());
    }

    public void Call(string method, params object?[] args)
    {
        method ??= "";
        calls[method] = CallCount(method) + 1;
        switch (method)
        {
            case "afEvent":
                if (Text(args, 0) is not { } afName) { Refuse(method, "an event name"); return; }
                analytics.LogEvent("attribution", afName, Text(args, 1) is { } v ? [new("value", v)] : null);
                return;
            case "logEvent":
                if (Text(args, 0) is not { } name) { Refuse(method, "an event name"); return; }
                analytics.LogEvent("native", name, [new("value", Text(args, 1) ?? "")]);
                return;
            case "setCustomHeader":
                if (args.Length != 3 || !Array.TrueForAll(args, a => a is int)) { Refuse(method, "three ints"); return; }
                analytics.LogEvent("native", "setCustomHeader",
                    [new("lev", Num((int)args[0]!)), new("scene_id", Num((int)args[1]!)), new("scene_lev", Num((int)args[2]!))]);
                return;
            case "getIAPProducts":
                AnswerProducts(Texts(args, 0), Texts(args, 1));
                return;
            case "getSubState":
                AnswerSubState();
                return;
            case "getPurchasesList":
                AnswerPurchases();
                return;
            default:
                Log.Warning("NativeBridge", $"unknown native call '{method}' ignored");
                return;
        }
    }

    void AnswerProducts(string[] productIds, string[] subscriptionIds)
    {
        if (store == null) { SendMessage("OnProducstFailed", "no store"); return; }
        var products = ProductList(productIds, StoreProductKind.Consumable);
        if (products.Count > 0) SendMessage("OnProductsSucceed", products.ToJsonString());
        else SendMessage("OnProducstFailed", "no such products");
        if (subscriptionIds.Length == 0) return;
        var subs = ProductList(subscriptionIds, StoreProductKind.Subscription);
        if (subs.Count > 0) SendMessage("OnSubscribeSucceed", subs.ToJsonString());
        else SendMessage("OnSubscribeFailed", "no such subscriptions");
    }

    JsonObject ProductList(string[] ids, StoreProductKind kind)
    {
        var list = new JsonObject();
        foreach (var id in ids)
            if (store!.Find(id) is { } p && p.Kind == kind && !list.ContainsKey(id))
                list[id] = new JsonObject { ["currency"] = p.Currency, ["amount"] = p.PriceHundredths, ["title"] = p.Title };
        return list;
    }

    void AnswerSubState()
    {
        bool active = false;
        if (store != null)
            foreach (var p in store.Products)
                if (p.Kind == StoreProductKind.Subscription && store.Subscription(p.Id).Active) active = true;
        SendMessage("OnCheckSubs", active ? "Success" : "NoSubs");
    }

    void AnswerPurchases()
    {
        if (store == null) return;
        foreach (var o in store.UnacknowledgedPurchases())
        {
            bool sub = store.Find(o.ProductId)?.Kind == StoreProductKind.Subscription;
            SendMessage(sub ? "OnSubs" : "OnIAP", "Success", o.ProductId, o.OrderId);
        }
    }

    void OnStoreResult(StoreResult r)
    {
        bool sub = store?.Find(r.ProductId)?.Kind == StoreProductKind.Subscription;
        SendMessage(sub ? "OnSubs" : "OnIAP", r.Kind == StoreResultKind.Purchased ? "Success" : "Error", r.ProductId, r.OrderId);
    }

    static string? Text(object?[] args, int i) => i < args.Length ? args[i] as string : null;

    static string[] Texts(object?[] args, int i) => i < args.Length && args[i] is string[] a ? a : [];

    static string Num(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    static void Refuse(string method, string needs) => Log.Warning("NativeBridge", $"the native call '{method}' needs {needs}; ignored");

    /// <summary>Reads a message of the usual form into its fields; null (with a warning) when it is not one.</summary>
    public static IReadOnlyDictionary<string, string>? ParseMessage(string message)
    {
        try
        {
            var o = StoredJson.ParseObject(message);
            var d = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var (k, v) in o)
                d[k] = v is JsonValue jv && jv.TryGetValue<string>(out var s) ? s : v?.ToJsonString() ?? "";
            return d;
        }
        catch (Exception ex) when (StoredJson.IsDamage(ex))
        {
            Log.Warning("NativeBridge", $"dropped a message that is not a JSON object: {ex.Message}");
            return null;
        }
    }
}
