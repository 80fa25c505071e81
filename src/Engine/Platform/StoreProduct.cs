namespace Engine.Platform;

/// <summary>What kind of thing a product is.</summary>
public enum StoreProductKind { Consumable, Subscription }

/// <summary>
/// One product of the store's catalogue. The price is in hundredths of the currency unit (as the store
/// reports it), a subscription runs for <see cref="SubscriptionDays"/> days from its purchase.
/// </summary>
public sealed record StoreProduct(string Id, string Title, long PriceHundredths, string Currency = "USD",
    StoreProductKind Kind = StoreProductKind.Consumable, int SubscriptionDays = 30)
{
    /// <summary>The price as the purchase dialog shows it, e.g. "USD 4.99" (invariant culture).</summary>
    public string PriceText => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{Currency} {PriceHundredths / 100m:0.00}");
}

/// <summary>One completed purchase: its unique order id, the product and when it was bought (UTC).</summary>
public sealed record StorePurchase(string OrderId, string ProductId, DateTime PurchasedUtc, bool Acknowledged);

/// <summary>How a purchase request ended.</summary>
public enum StoreResultKind { Purchased, Cancelled, Failed }

/// <summary>The answer to a purchase request, raised on the main thread in the frame after it ended.</summary>
public readonly record struct StoreResult(StoreResultKind Kind, string ProductId, string OrderId, string Message);

/// <summary>The state of one subscription: active until <see cref="ExpiresUtc"/>.</summary>
public readonly record struct SubscriptionState(string ProductId, bool Active, DateTime? ExpiresUtc);

/// <summary>
/// What the purchase dialog answers when a test decides instead of a player. Besides the player's
/// three answers, a script can play the store's own mishaps: a success reported twice for one order,
/// and a success held back until <see cref="LocalStore.ReleaseDelayed"/> (as a slow store answers
/// after the shop has been closed).
/// </summary>
public enum PurchaseAnswer { Confirm, Cancel, Fail, ConfirmTwice, ConfirmDelayed }
