namespace Game;

/// <summary>One rung of the battle-pass ladder.</summary>
public sealed class BattlePassInfo
{
    /// <summary>Exp needed to leave this level for the next one.</summary>
    public int Exp { get; set; }

    /// <summary>Element g: the rewards of grade g at this level (0 is the free grade).</summary>
    public List<List<RewardInfo>>? GradeRewards { get; set; }
}
