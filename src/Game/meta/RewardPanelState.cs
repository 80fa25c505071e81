namespace Game;

/// <summary>
/// What the reward screen shows for one reward, worked out from the reward alone: the entries listed
/// (a gift bag unpacked), whether the tip about owned troops paid back in diamonds shows, whether the
/// celebration shows, and which counter the icons fly to when the screen closes.
/// </summary>
/// <param name="Entries">One entry per listed reward, in order; a bag's entries carry the bag's count.</param>
/// <param name="ShowRoleToDiamondTip">A bag held the diamonds paid back for troops already owned.</param>
/// <param name="ShowEffect">The celebration: off for a bag with no list or with 6 or more entries.</param>
/// <param name="FlightCurrency">The counter the closing flight goes to.</param>
public sealed record RewardPanelState(IReadOnlyList<RewardInfo> Entries, bool ShowRoleToDiamondTip, bool ShowEffect, CurrencyType FlightCurrency)
{
    /// <summary>A bag of this many entries or more shows no celebration.</summary>
    public const int EffectMaxEntries = 6;

    public static RewardPanelState Of(RewardInfo reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        var flight = reward.Type switch
        {
            RewardType.Diamond => CurrencyType.Diamond,
            RewardType.Energy => CurrencyType.Energy,
            _ => CurrencyType.Coin,
        };
        if (reward.Type != RewardType.GiftBag) return new([reward], false, true, flight);

        var bag = reward.GiftBagRewards;
        if (bag == null) return new([], false, false, flight);
        var entries = new List<RewardInfo>(bag.Count);
        bool tip = false;
        foreach (var entry in bag)
        {
            if (entry == null) continue;
            // The diamonds that paid back owned troops are not listed: the tip says so instead.
            if (entry.Type == RewardType.Diamond && entry.RewardId == 1)
            {
                tip = true;
                continue;
            }
            entries.Add(new RewardInfo
            {
                Type = entry.Type,
                Count = (int)Math.Clamp((long)entry.Count * reward.Count, int.MinValue, int.MaxValue),
                RewardId = entry.RewardId,
                SuperFireType = entry.SuperFireType,
                RewardDesc = entry.RewardDesc,
                GiftBagRewards = entry.GiftBagRewards,
            });
        }
        return new(entries, tip, bag.Count < EffectMaxEntries, flight);
    }
}
