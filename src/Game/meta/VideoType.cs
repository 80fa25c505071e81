namespace Game;

/// <summary>What an advert button is for, and so which video ticket can stand in for its video.</summary>
public enum VideoType
{
    Normal = 0,
    DoubleReward = 1,
    Energy = 2,
}
