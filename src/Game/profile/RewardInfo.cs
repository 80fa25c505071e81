namespace Game;

/// <summary>What a reward pays; stored as its number.</summary>
public enum RewardType
{
    Diamond = 0,
    GiftBag = 1,
    Coin = 2,
    Energy = 3,
    BonusRatio = 4,
    Troop = 5,
    SuperProp = 6,
    AllDiamondTroop = 7,
    VIPCard = 8,
    BattlePassExp = 9,
    BattlePassLevel = 10,
    DoubleRewardVideoTicket = 11,
    EnergyTicket = 12,
    GeneralVideoTicket = 13,
    NoADs = 14,
    BattlePassGrade = 15,
}

/// <summary>One reward entry: battle-pass levels, quests, login rewards, shop packs and the reward screen.</summary>
public sealed class RewardInfo
{
    public RewardType Type { get; set; } = RewardType.Diamond;

    public int Count { get; set; } = 1;

    /// <summary>Troop id of a troop reward, grade of a battle-pass grade reward.</summary>
    public int RewardId { get; set; }

    public int SuperFireType { get; set; }

    public string? RewardDesc { get; set; }

    /// <summary>The contents of a gift bag.</summary>
    public List<RewardInfo>? GiftBagRewards { get; set; }
}
