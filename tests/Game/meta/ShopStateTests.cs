/*
 * Checks the shop page's scroll, gift and timer arithmetic and the discount offer's texts on plain
 * values, with no engine or screen started. DiamondShopState is built from the scrollable length
 * and the starts of the three sections; its instance methods turn a tab into a scroll position, a
 * position back into a tab, and a position into the two arrows. Its static methods take all they
 * need as arguments, so each table row stands alone. DiscountOfferState.For builds an offer's
 * texts from an amount in hundredths and a price factor.
 */
using System.Globalization;
using Game;
using Xunit;
using Tests.Support;

namespace Tests.Meta;

/// <summary>The shop page's arithmetic and the discount offer's price texts, as tables.</summary>
public sealed class ShopStateTests
{
    // A page 3000 units wide in a 1000 view (2000 to scroll): gifts from 0, diamonds from 1000, coins from 1800.
    static readonly DiamondShopState Page = new(2000, 0, 1000, 1800);

    /// <summary>
    /// A target is the section's start divided by the scrollable length, plus 0.01, held to 1 at
    /// most: diamonds give 1000 / 2000 + 0.01 = 0.51. The small step lands inside the section, so
    /// TabFor gives back the tab that was pressed. A null means no such tab, while a page with
    /// nothing to scroll answers 0.
    /// </summary>
    public static TheoryData<string, DiamondShopState, int, float?> Targets => new()
    {
        { "gift tab", Page, 0, 0.01f },
        { "diamond tab", Page, 1, 0.51f },
        { "coin tab", Page, 2, 0.91f },
        { "coin section past the end: the end", new DiamondShopState(2000, 0, 1000, 2100), 2, 1f },
        { "unknown tab", Page, 3, null },
        { "negative tab", Page, -1, null },
        { "content that fits its view stays at the start", new DiamondShopState(0, 0, 300, 600), 1, 0f },
        { "content narrower than its view", new DiamondShopState(-200, 0, 300, 600), 2, 0f },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void ATabScrollsJustPastItsSectionsEdge(string name, DiamondShopState page, int tab, float? expected)
    {
        // The name only labels the case in the test report; the discard marks it as deliberately
        // unused.
        _ = name;
        var target = page.TabTarget(tab);
        Assert.Equal(expected.HasValue, target.HasValue);
        if (expected.HasValue) Assert.Equal(expected.Value, target!.Value, 4);
    }

    /// <summary>
    /// A section counts as reached from its exact start: 1000 / 2000 = 0.5 is already diamonds and
    /// 1800 / 2000 = 0.9 already coins.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.49f, 0)]
    [InlineData(0.5f, 1)]
    [InlineData(0.89f, 1)]
    [InlineData(0.9f, 2)]
    // At the very end the coin tab shows, wherever the sections lie.
    [InlineData(0.995f, 2)]
    public void TheScrollPositionSelectsTheTabOfTheSectionReached(float position, int tab)
    {
        Assert.Equal(tab, Page.TabFor(position));
        // Here diamonds start at 0.995 and coins at 0.9975, so the section starts alone would
        // choose tab 1; the rule for the end of the page overrides them.
        Assert.Equal(2, new DiamondShopState(2000, 0, 1990, 1995).TabFor(0.995f));
    }

    [Fact]
    public void APageThatFitsItsViewGivesNoTabAndNoArrowsAndNoNumberThatIsNotOne()
    {
        var fits = new DiamondShopState(0, 0, 300, 600);
        Assert.Null(fits.TabFor(0));
        Assert.Null(fits.TabFor(float.NaN));
        // The pair is left arrow, then right arrow; each shows only while there is page left on
        // its side.
        Assert.Equal((false, false), fits.Arrows(0));
        Assert.Equal((false, true), Page.Arrows(0));
        Assert.Equal((true, true), Page.Arrows(0.5f));
        Assert.Equal((true, false), Page.Arrows(1));
    }

    /// <summary>
    /// The glide lasts 0.2 seconds and moves evenly: after 0.1 it is at 0.3 + (0.4 - 0.3) / 2 =
    /// 0.35. A start that is not a number yields the target at once, yet the glide is reported as
    /// over only when its time is up.
    /// </summary>
    [Theory]
    // Half the glide's time gone: half way from where the page is; the last frame lands on the target, never past it.
    [InlineData(0.3f, 0.4f, 0.1f, 0.35f, false)]
    [InlineData(0.3f, 0.4f, 0.2f, 0.4f, true)]
    [InlineData(0.3f, 0.4f, 0.35f, 0.4f, true)]
    // A target past either end is the end.
    [InlineData(0.95f, 1.05f, 0.2f, 1f, true)]
    [InlineData(0.05f, -0.05f, 0.2f, 0f, true)]
    [InlineData(float.NaN, 0.4f, 0.1f, 0.4f, false)]
    public void TheArrowsGlideTowardsTheirTargetWithinTheGlidesTime(float from, float target, float elapsed, float expected, bool done)
    {
        var (p, over) = DiamondShopState.Glide(from, target, elapsed);
        Assert.Equal(expected, p, 4);
        Assert.Equal(done, over);
    }

    /// <summary>
    /// The last second of the window still counts: with a start at 1000 and a limit of 259200, the
    /// gift is offered at 260200 and gone at 260201. Rows with a start of 0 get no time limit, so
    /// only level and purchases decide them.
    /// </summary>
    public static TheoryData<string, int, int, int, double, double, bool> Gifts => new()
    {
        { "below its level", 5, 4, 0, 0, 0, false },
        { "at its level", 5, 5, 0, 0, 0, true },
        { "bought once", 0, 10, 1, 0, 0, false },
        { "window open", 0, 10, 0, 1000, 1000 + 259200, true },
        { "window run out", 0, 10, 0, 1000, 1000 + 259201, false },
    };

    [Theory]
    [MemberData(nameof(Gifts))]
    public void AGiftIsOfferedFromItsLevelUntilBoughtOrItsWindowEnds(string name, int giftLevel, int playerLevel, int bought, double start, double now, bool offered)
    {
        _ = name;
        var gift = new RMBShopGiftInfo { DisplayUserLevel = giftLevel, TimeLimit = start > 0 ? 259200 : 0 };
        Assert.Equal(offered, DiamondShopState.IsGiftOffered(gift, playerLevel, bought, start, now));
    }

    /// <summary>
    /// Time left is the limit less the time since the start: 7200 - (4600 - 1000) = 3600. The timer
    /// does not roll hours into days, so 259200 seconds read 72:00:00.
    /// </summary>
    [Fact]
    public void TheTimeLeftIsNeverNegative()
    {
        Assert.Equal(0, DiamondShopState.RemainingSeconds(100, 0, 500));
        Assert.Equal(3600, DiamondShopState.RemainingSeconds(7200, 1000, 4600));
        Assert.EndsWith("00:00:00", DiamondShopState.TimerText(100, 0, 500));
        Assert.EndsWith("72:00:00", DiamondShopState.TimerText(259200, 50, 50));
    }

    /// <summary>
    /// The full price is the price divided by the factor, and the percentage is what the factor
    /// leaves off: 5.99 / 0.1 = 59.90, and 1 - 0.1 gives 90.
    /// </summary>
    public static TheoryData<string, int, float, string, string, string> Prices => new()
    {
        { "the two discounted gifts' factor", 599, 0.1f, "5.99", "90", "$59.90" },
        { "the newbie gift", 99, 0.1f, "0.99", "90", "$9.90" },
        { "no discount", 299, 1f, "2.99", "0", "$2.99" },
        // A factor of 0 would divide by zero and show an endless price: read as no discount.
        { "a factor of 0", 599, 0f, "5.99", "0", "$5.99" },
        { "a negative factor", 599, -0.5f, "5.99", "0", "$5.99" },
        { "a factor that is not a number", 599, float.NaN, "5.99", "0", "$5.99" },
    };

    [Theory]
    [MemberData(nameof(Prices))]
    public void AnOfferShowsItsPriceTheDiscountAndTheUndiscountedPriceInEveryCulture(string name, int rmb, float scale, string price, string percent, string full)
    {
        _ = name;
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // A culture with a decimal comma must not change what the offer says.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var state = DiscountOfferState.For(rmb, scale);
            Assert.Equal(string.Format(CultureInfo.InvariantCulture, Texts.String_RMBGift, price), state.Price);
            Assert.StartsWith(percent, state.Discount, StringComparison.Ordinal);
            Assert.Contains("%", state.Discount, StringComparison.Ordinal);
            Assert.Equal(full, state.FullPrice);
        }
        finally
        {
            // The culture is put back even when an assertion throws, so the decimal comma does not
            // reach code that runs afterwards.
            CultureInfo.CurrentCulture = culture;
        }
        // A price text handed in replaces the one computed from the amount, here 5.99, and is
        // shown unchanged.
        Assert.Equal("USD 4.99", DiscountOfferState.For(599, 0.1f, "USD 4.99").Price);
    }
}
