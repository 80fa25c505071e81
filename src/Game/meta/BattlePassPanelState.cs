using System.Globalization;

namespace Game;

/// <summary>What a level row of the pass shows at its foot.</summary>
public enum BattlePassRowState
{
    /// <summary>The level is not reached yet.</summary>
    NotArrive,
    /// <summary>Reached and nothing of it claimed: the claim button.</summary>
    Get,
    /// <summary>Reached and claimed (at least one of its rewards).</summary>
    Arrived,
}

/// <summary>
/// The pass tab's arithmetic, worked out without the screen: the experience bar, where the level list
/// scrolls to when it opens, where each great level lies in the scroll and which of them the preview
/// shows. Scroll positions are normalised: 0 is the left end, 1 the right end.
/// </summary>
public static class BattlePassPanelState
{
    /// <summary>
    /// The bar's text and fill for the exp collected and the exp the next level needs. At the top of the
    /// ladder nothing more is needed: the bar shows full rather than divide by nothing.
    /// </summary>
    public static (string Text, float Fill) ExpBar(int surplus, int need)
    {
        string text = surplus.ToString(CultureInfo.InvariantCulture) + "/" + need.ToString(CultureInfo.InvariantCulture);
        float fill = need <= 0 ? 1f : Math.Clamp(surplus / (float)need, 0f, 1f);
        return (text, fill);
    }

    /// <summary>How many rows the list's view holds side by side; 0 for a view or rows without width.</summary>
    public static float Visible(float viewWidth, float itemWidth, float itemInterval)
    {
        float step = itemWidth + itemInterval;
        return step > 0 && float.IsFinite(viewWidth) ? MathF.Abs(viewWidth) / step : 0f;
    }

    // The scroll of a table of n levels: what lies past the view; 0 or less when every row fits.
    static double Span(int levels, float visible) => levels - 1 - (double)visible;

    /// <summary>
    /// Where the list opens: the player's level half a view in from the left. A table whose rows all
    /// fit the view does not scroll and opens at the left end.
    /// </summary>
    public static float OpenScroll(int passLevel, int levels, float visible)
    {
        double span = Span(levels, visible);
        if (span <= 0) return 0f;
        return (float)Math.Clamp(Math.Max(0, passLevel - 0.5 * visible) / span, 0, 1);
    }

    /// <summary>
    /// The scroll position past which each great level (by index, in order) leaves the view on the
    /// right. A table whose rows all fit the view gives 0 for each: none lies ahead of the view.
    /// </summary>
    public static List<float> GreatLevelPositions(IReadOnlyList<int> greatLevels, int levels, float visible)
    {
        var list = new List<float>(greatLevels.Count);
        double span = Span(levels, visible);
        foreach (int level in greatLevels) list.Add(span <= 0 ? 0f : (float)((level - 1 + 1.5 - visible) / span));
        return list;
    }

    /// <summary>
    /// The great level the preview shows at a scroll position: the first one still ahead of the view,
    /// or the last when none is; -1 when the table has none.
    /// </summary>
    public static int NextGreatIndex(IReadOnlyList<float> positions, float scroll)
    {
        for (int k = 0; k < positions.Count; k++)
        {
            if (positions[k] > scroll) return k;
        }
        return positions.Count - 1;
    }

    /// <summary>The foot of row <paramref name="levelIndex"/>: not reached, the claim button, or claimed.</summary>
    public static BattlePassRowState Row(int passLevel, int levelIndex, bool claimedAny) =>
        passLevel < levelIndex + 1 ? BattlePassRowState.NotArrive
        : claimedAny ? BattlePassRowState.Arrived : BattlePassRowState.Get;
}
