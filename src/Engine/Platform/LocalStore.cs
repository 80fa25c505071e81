/*
 * Runs purchases against an in-memory catalogue and keeps the resulting orders and subscription
 * end times in a JSON file, read at construction and rewritten on change. Purchase looks up the
 * product, takes an answer from the queue, the headless setting or a dialog, and hands it to
 * Answer. Answer saves a confirmed order before Finish reports it, first through Ended and in a
 * later frame through PurchaseFinished. An order counts as unacknowledged until Acknowledge gets
 * its id, so a game can find undelivered purchases after a restart. The catalogue is not saved, so
 * SetCatalogue must come before Purchase.
 */
using System.Text.Json.Nodes;
using Engine.Logging;
using Engine.Timing;

namespace Engine.Platform;

/// <summary>
/// The desktop store: a catalogue set by the game, a purchase dialog (answered by a script in tests),
/// and the orders and subscriptions kept in <c>store.json</c> so that they survive restarts.
/// </summary>
public sealed class LocalStore : IStore
{
    /// <summary>The file name inside the data folder.</summary>
    public const string FileName = "store.json";

    readonly string path;
    readonly Func<bool> hasWindow;
    readonly List<StoreProduct> products = [];
    readonly List<StorePurchase> orders = [];
    /// <summary>
    /// Holds the ids of the entries in orders for quick duplicate checks; whatever adds an order
    /// must add its id here too.
    /// </summary>
    readonly HashSet<string> orderIds = new(StringComparer.Ordinal);
    /// <summary>
    /// Maps a product id to the UTC end of its period. Ended subscriptions stay in the map, so
    /// presence alone does not mean active.
    /// </summary>
    readonly Dictionary<string, DateTime> subscriptions = new(StringComparer.Ordinal);
    readonly Queue<PurchaseAnswer> answers = new();
    /// <summary>
    /// Kept in memory only: a restart loses the pending report, but the saved order still turns up
    /// in UnacknowledgedPurchases.
    /// </summary>
    readonly List<StoreResult> delayed = [];

    /// <summary>Opens the store over its file in <paramref name="dataFolder"/>.</summary>
    public LocalStore(string dataFolder, Func<bool>? hasWindow = null)
    {
        path = Path.Combine(dataFolder, FileName);
        this.hasWindow = hasWindow ?? (() => false);
        Load();
    }

    public event Action<StoreResult>? PurchaseFinished;

    /// <summary>Raised at once when a request ends, before <see cref="PurchaseFinished"/> (the native bridge listens here).</summary>
    internal event Action<StoreResult>? Ended;

    public IReadOnlyList<StoreProduct> Products => products;

    /// <summary>Answers of the purchase dialog queued by a test, used in order before anyone is asked.</summary>
    public void QueueAnswer(PurchaseAnswer answer) => answers.Enqueue(answer);

    /// <summary>What the dialog answers headless when no answer is queued.</summary>
    public PurchaseAnswer HeadlessAnswer { get; set; } = PurchaseAnswer.Confirm;

    public void SetCatalogue(IEnumerable<StoreProduct> catalogue)
    {
        products.Clear();
        foreach (var p in catalogue)
        {
            // A price of 0 is allowed; only a negative price or a blank id drops the entry.
            if (string.IsNullOrWhiteSpace(p.Id) || p.PriceHundredths < 0)
            {
                Log.Warning("Store", $"skipped a catalogue entry with id '{p.Id}' and price {p.PriceHundredths}");
                continue;
            }
            // Find sees just the entries added so far in this call, since the list was cleared
            // first.
            if (Find(p.Id) != null) { Log.Warning("Store", $"the product {p.Id} is listed twice; the first entry is kept"); continue; }
            products.Add(p);
        }
    }

    public StoreProduct? Find(string productId) => products.Find(p => p.Id == productId);

    public void Purchase(string productId)
    {
        var product = Find(productId);
        // Checked before the answer queue, so an unknown product does not use up a queued answer.
        if (product == null)
        {
            Finish(new StoreResult(StoreResultKind.Failed, productId ?? "", "", "unknown product"));
            return;
        }
        // A queued answer wins even when there is a window, so a script can drive a windowed run
        // too.
        if (answers.Count > 0) { Answer(product, answers.Dequeue()); return; }
        if (!hasWindow()) { Answer(product, HeadlessAnswer); return; }
        // Show returns without waiting; Answer runs later, when a button is chosen. The switch
        // relies on the order of the labels: 0 is Buy, 1 is Cancel and anything else is Fail.
        var dialog = new PlatformDialog("Purchase", $"{product.Title}\n{product.PriceText}", ["Buy", "Cancel", "Fail"],
            choice => Answer(product, choice switch { 0 => PurchaseAnswer.Confirm, 1 => PurchaseAnswer.Cancel, _ => PurchaseAnswer.Fail }));
        PlatformDialogs.Show(dialog);
    }

    /// <summary>Successes held back by <see cref="PurchaseAnswer.ConfirmDelayed"/>, not yet reported.</summary>
    public int DelayedCount => delayed.Count;

    /// <summary>Reports the held-back successes now, oldest first; their orders were kept when they were bought.</summary>
    public void ReleaseDelayed()
    {
        // Copied and cleared first, because Ended handlers run inside Finish and may start another
        // delayed purchase; adding to the list while looping over it would throw.
        var held = delayed.ToArray();
        delayed.Clear();
        foreach (var r in held) Finish(r);
    }

    void Answer(StoreProduct product, PurchaseAnswer answer)
    {
        switch (answer)
        {
            case PurchaseAnswer.Cancel:
                Finish(new StoreResult(StoreResultKind.Cancelled, product.Id, "", "cancelled by the player"));
                return;
            case PurchaseAnswer.Fail:
                Finish(new StoreResult(StoreResultKind.Failed, product.Id, "", "the payment failed"));
                return;
        }
        // Only the confirming answers get this far; they differ solely in how the result is
        // reported at the end.
        var now = WallClock.UtcNow;
        var id = NewOrderId();
        if (product.Kind == StoreProductKind.Subscription)
        {
            // A renewal bought before the end extends the current period instead of restarting it.
            var from = subscriptions.TryGetValue(product.Id, out var end) && end > now ? end : now;
            // A 30-day subscription ending 10 June and renewed on 1 June now ends 10 July; one
            // that has lapsed counts from now. A length of 0 or less still gives one day.
            subscriptions[product.Id] = from.AddDays(Math.Max(1, product.SubscriptionDays));
        }
        orders.Add(new StorePurchase(id, product.Id, now, false));
        orderIds.Add(id);
        // Saved before any report goes out, so the order is already on file if a listener fails or
        // the game stops while handling it.
        Save();
        Log.Info("Store", $"purchased {product.Id}");
        var result = new StoreResult(StoreResultKind.Purchased, product.Id, id, "");
        switch (answer)
        {
            case PurchaseAnswer.ConfirmDelayed:
                delayed.Add(result);
                return;
            // Both reports carry the same order id and only one order is stored, so a listener
            // must use the id to avoid delivering twice.
            case PurchaseAnswer.ConfirmTwice:
                Finish(result);
                Finish(result);
                return;
            default:
                Finish(result);
                return;
        }
    }

    string NewOrderId()
    {
        // Order ids must never repeat, also across restarts: a Guid, checked against every kept order.
        string id;
        // The "N" format gives 32 hex digits without dashes, so an id is ORD- followed by 32
        // upper-case characters.
        do id = "ORD-" + Guid.NewGuid().ToString("N").ToUpperInvariant(); while (orderIds.Contains(id));
        return id;
    }

    void Finish(StoreResult result)
    {
        if (result.Kind != StoreResultKind.Purchased) Log.Info("Store", $"purchase of {result.ProductId} ended: {result.Kind} ({result.Message})");
        Ended?.Invoke(result);
        // The event is read when the queue runs, so a handler attached in the meantime is still
        // called. Resetting the queue at host shutdown drops a waiting report, but the stored
        // order remains.
        MainThreadQueue.PostNextFrame(() => PurchaseFinished?.Invoke(result));
    }

    /// <summary>
    /// FindAll builds a new list, so a caller can acknowledge orders while looping over the result.
    /// </summary>
    public IReadOnlyList<StorePurchase> UnacknowledgedPurchases() => orders.FindAll(o => !o.Acknowledged);

    public bool Acknowledge(string orderId)
    {
        int i = orders.FindIndex(o => o.OrderId == orderId);
        if (i < 0) return false;
        // Acknowledging an order again still returns true but skips the write; false means the id
        // is unknown.
        if (!orders[i].Acknowledged)
        {
            orders[i] = orders[i] with { Acknowledged = true };
            Save();
        }
        return true;
    }

    public SubscriptionState Subscription(string productId)
    {
        // A null end means there was never a subscription, while a lapsed one is inactive and
        // still gives its end time.
        if (!subscriptions.TryGetValue(productId, out var end)) return new SubscriptionState(productId, false, null);
        return new SubscriptionState(productId, end > WallClock.UtcNow, end);
    }

    public bool Unsubscribe(string productId)
    {
        var now = WallClock.UtcNow;
        if (productId == null || !subscriptions.TryGetValue(productId, out var end) || end <= now) return false;
        // The end is moved to now rather than removed, so Subscription can still tell when it
        // ended. A second call finds end <= now and returns false.
        subscriptions[productId] = now;
        Save();
        Log.Info("Store", $"unsubscribed {productId}");
        return true;
    }

    void Load()
    {
        var root = StandInFile.Load(path, "Store", static o =>
            StandInShape.Fields(o, "", ("version", FieldKind.Integer), ("orders", FieldKind.List), ("subscriptions", FieldKind.Map))
            ?? StandInShape.Items(o, "orders", ("orderId", FieldKind.Text), ("productId", FieldKind.Text), ("purchased", FieldKind.Text), ("acknowledged", FieldKind.Flag))
            ?? StandInShape.Values(o, "subscriptions", FieldKind.Text));
        if (root == null) return;
        if (root["orders"] is JsonArray list)
        {
            foreach (var node in list)
            {
                var id = StandInFile.Str(node?["orderId"]);
                var product = StandInFile.Str(node?["productId"]);
                if (id.Length == 0 || product.Length == 0) { Log.Warning("Store", "skipped an order without id or product in store.json"); continue; }
                // An order listed twice in the file is still one order.
                if (!orderIds.Add(id)) continue;
                // An order whose date cannot be read is kept with the Unix epoch as its date, so a
                // purchase is not lost over a bad timestamp.
                orders.Add(new StorePurchase(id, product, StandInFile.Date(node?["purchased"]) ?? DateTime.UnixEpoch, StandInFile.Bool(node?["acknowledged"])));
            }
        }
        // An entry whose end date cannot be read is left out, and that product then counts as
        // never subscribed.
        if (root["subscriptions"] is JsonObject subs)
            foreach (var (product, node) in subs)
                if (StandInFile.Date(node) is DateTime end) subscriptions[product] = end;
    }

    void Save()
    {
        var list = new JsonArray();
        foreach (var o in orders)
            list.Add(new JsonObject
            {
                ["orderId"] = o.OrderId,
                ["productId"] = o.ProductId,
                ["purchased"] = StandInFile.DateText(o.PurchasedUtc),
                ["acknowledged"] = o.Acknowledged,
            });
        var subs = new JsonObject();
        // Sorted by id so that the file's order does not depend on the dictionary's; orders stay
        // in the sequence they were bought.
        foreach (var (product, end) in subscriptions.OrderBy(kv => kv.Key, StringComparer.Ordinal)) subs[product] = StandInFile.DateText(end);
        StandInFile.Save(path, new JsonObject { ["version"] = 1, ["orders"] = list, ["subscriptions"] = subs }, "Store");
    }
}
