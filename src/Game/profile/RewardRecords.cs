namespace Game;

/// <summary>One slot of a spin wheel.</summary>
public sealed class RewardItem
{
    /// <summary>Resource path of the slot's icon.</summary>
    public string? rewardSprite;
    public int rewardQuantity;
    /// <summary>A <see cref="RewardType"/> value; the wheel pays coins (2) and energy (3).</summary>
    public int rewardType;
    public string? rewardId;
    /// <summary>Weight of the slot in the wheel's draw.</summary>
    public float Prob;
}

/// <summary>Per-reward counters of battle reward choices.</summary>
public sealed class StatisticsBattleRewardSelectedInfo
{
    public int Id { get; set; }
    public int ShowTimes { get; set; }
    public int ChooseTimes { get; set; }
    public int VideoTimes { get; set; }
    public int ReplacedTimes { get; set; }
}

/// <summary>Names the counters of <see cref="StatisticsBattleRewardSelectedInfo"/>.</summary>
public enum StatisticsParmType
{
    ShowTimes = 0,
    SelectedTimes = 1,
    ADSelectedTimes = 2,
    ReplaceTimes = 3,
}
