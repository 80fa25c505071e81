namespace Game;

/// <summary>The cells of one grade in one level row, in order.</summary>
public sealed class GroupBattlePassRewardList
{
    public GroupBattlePassRewardItem[] Items = [];
}
