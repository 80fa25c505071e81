using System.Globalization;

namespace Game;

/// <summary>
/// The price texts of a discount offer, worked out from the gift alone: what the player pays, the
/// discount in percent and the undiscounted price beside it. A price factor that is not a share of
/// the price (0, negative, above 1 or not a number) is read as no discount, so the undiscounted
/// price never divides by zero.
/// </summary>
/// <param name="Price">The pack button's text ("$5.99 pack"), or the store's own price when it gave one.</param>
/// <param name="Discount">The discount text ("90% off").</param>
/// <param name="FullPrice">The undiscounted price ("$59.90").</param>
/// <param name="Scale">The price factor used.</param>
public readonly record struct DiscountOfferState(string Price, string Discount, string FullPrice, float Scale)
{
    /// <summary>The texts for a gift priced <paramref name="rmb"/> hundredths at the factor <paramref name="offScale"/>; <paramref name="storePrice"/> is the store's localised price, if known.</summary>
    public static DiscountOfferState For(int rmb, float offScale, string? storePrice = null)
    {
        float scale = ValidScale(offScale) ? offScale : 1f;
        string price = string.IsNullOrWhiteSpace(storePrice) ? DiamondShopState.PackPrice(rmb) : storePrice;
        string discount = string.Format(CultureInfo.InvariantCulture, Texts.String_Discount, 1 - (double)scale);
        string full = string.Format(CultureInfo.InvariantCulture, "{0}{1:F2}", "$", rmb / (double)scale * 0.01);
        return new DiscountOfferState(price, discount, full, scale);
    }

    /// <summary>True for a factor that is a share of the price, above 0 and at most 1.</summary>
    public static bool ValidScale(float offScale) => float.IsFinite(offScale) && offScale > 0f && offScale <= 1f;
}
