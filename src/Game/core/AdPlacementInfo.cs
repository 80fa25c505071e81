namespace Game;

/// <summary>What an advert network says a rewarded video paid: the placement, the reward's name and amount.</summary>
public sealed record AdPlacementInfo(string PlacementName, string RewardName, int RewardAmount)
{
    /// <summary>The record every source of this game hands over: nothing named, nothing counted.</summary>
    public static AdPlacementInfo Empty { get; } = new("", "", 0);
}
