using System.Globalization;

namespace Game;

/// <summary>
/// The shop page's arithmetic, worked out without the screen so that the page and its tests read one
/// rule: where each tab scrolls to, which tab a scroll position selects, the arrows' glide, which gift
/// packs are offered and the time left in an offer's window. Scroll positions are normalised: 0 is the
/// left end, 1 the right end.
/// </summary>
/// <param name="ScrollWidth">Content width less viewport width (canvas units); 0 or less when the content fits.</param>
/// <param name="GiftsX">Left edge of the gift section in the content.</param>
/// <param name="DiamondsX">Left edge of the diamond section.</param>
/// <param name="CoinsX">Left edge of the coin section.</param>
public readonly record struct DiamondShopState(float ScrollWidth, float GiftsX, float DiamondsX, float CoinsX)
{
    /// <summary>The tabs of the page, left to right.</summary>
    public const int TabCount = 3;

    /// <summary>Seconds an arrow's glide takes.</summary>
    public const float MoveDuration = 0.2f;

    /// <summary>How far one arrow press moves the page.</summary>
    public const float ArrowStep = 0.1f;

    /// <summary>True when the page is wider than its view and can scroll at all.</summary>
    public bool Scrolls => ScrollWidth > 0.5f && float.IsFinite(ScrollWidth);

    /// <summary>
    /// The position a tab scrolls to, just past its section's left edge; the coin tab goes to the end
    /// when its section starts past the scrollable width. Null for an unknown tab. A page that fits its
    /// view stays at 0: there is nothing to scroll, and the division would give no number.
    /// </summary>
    public float? TabTarget(int tab)
    {
        if (tab is < 0 or >= TabCount) return null;
        if (!Scrolls) return 0f;
        float w = ScrollWidth;
        return tab switch
        {
            0 => Clamp01(GiftsX / w + 0.01f),
            1 => Clamp01(DiamondsX / w + 0.01f),
            _ => CoinsX / w > 1 ? 1f : Clamp01(CoinsX / w + 0.01f),
        };
    }

    /// <summary>
    /// The tab a scroll position selects: the coin tab at the very end, otherwise the section whose edge
    /// was passed last. Null when the page fits its view (every section shows; the chosen tab stays).
    /// </summary>
    public int? TabFor(float position)
    {
        if (!Scrolls || !float.IsFinite(position)) return null;
        if (position > 0.99f) return 2;
        if (position < DiamondsX / ScrollWidth) return 0;
        if (position < CoinsX / ScrollWidth) return 1;
        return 2;
    }

    /// <summary>Whether the left and right arrows show at a position: each while there is more page on its side.</summary>
    public (bool Left, bool Right) Arrows(float position) => !Scrolls ? (false, false) : (position > 0.001f, position < 0.999f);

    /// <summary>
    /// One frame of an arrow's glide: the position eased from where it is towards the target by the
    /// share of the glide's time gone (never past the target), and whether the glide is over.
    /// </summary>
    public static (float Position, bool Done) Glide(float current, float target, float elapsed, float duration = MoveDuration)
    {
        target = Clamp01(target);
        if (!float.IsFinite(current)) current = target;
        float t = duration <= 0 ? 1f : Math.Clamp(elapsed / duration, 0f, 1f);
        float p = current + (target - current) * t;
        return (p, elapsed >= duration);
    }

    static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    // ---- offers ----

    /// <summary>
    /// Whether a gift pack is offered: the player has reached its level, has never bought it, and its
    /// window (if it has one) is open at <paramref name="now"/> (seconds, window start in the same clock).
    /// </summary>
    public static bool IsGiftOffered(RMBShopGiftInfo gift, int playerLevel, int timesBought, double windowStart, double now) =>
        playerLevel >= gift.DisplayUserLevel && timesBought < 1 && (gift.TimeLimit <= 0 || gift.TimeLimit >= now - windowStart);

    /// <summary>Seconds left in an offer's window, never below 0.</summary>
    public static double RemainingSeconds(double timeLimit, double windowStart, double now) => Math.Max(0, timeLimit - (now - windowStart));

    /// <summary>The time-left text of an offer ("Time left: 71:59:59").</summary>
    public static string TimerText(double timeLimit, double windowStart, double now) =>
        string.Format(CultureInfo.InvariantCulture, Texts.String_RemainingTime, MathUtils.GetHourMinuteSecoundByTotalSecond((float)RemainingSeconds(timeLimit, windowStart, now)));

    /// <summary>A price in hundredths as the pack buttons show it ("$0.99 pack").</summary>
    public static string PackPrice(int hundredths) =>
        string.Format(CultureInfo.InvariantCulture, Texts.String_RMBGift, (hundredths / 100f).ToString(CultureInfo.InvariantCulture));
}
