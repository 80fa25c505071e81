namespace Engine.Platform;

/// <summary>
/// The app store the game sells through: a catalogue with prices, purchases confirmed in a dialog,
/// subscriptions with an expiry date and the list of purchases not yet acknowledged, for replay.
/// </summary>
public interface IStore
{
    /// <summary>Raised on the main thread, in the frame after a purchase request ended.</summary>
    event Action<StoreResult>? PurchaseFinished;

    IReadOnlyList<StoreProduct> Products { get; }

    /// <summary>Replaces the catalogue.</summary>
    void SetCatalogue(IEnumerable<StoreProduct> products);

    StoreProduct? Find(string productId);

    /// <summary>Asks the player to buy a product; the answer comes through <see cref="PurchaseFinished"/>.</summary>
    void Purchase(string productId);

    /// <summary>Purchases the game has not acknowledged yet, oldest first, each order once.</summary>
    IReadOnlyList<StorePurchase> UnacknowledgedPurchases();

    /// <summary>Marks an order as booked by the game, so that it is no longer replayed; false when unknown.</summary>
    bool Acknowledge(string orderId);

    /// <summary>The state of a subscription product at the wall clock's current time.</summary>
    SubscriptionState Subscription(string productId);

    /// <summary>Ends an active subscription now; false when none is active.</summary>
    bool Unsubscribe(string productId);
}
