namespace Game;

/// <summary>Which of the situations a troop button of the placement bar is in.</summary>
public enum TroopPlaceSituation
{
    /// <summary>Owned or on a running trial: the troop can be placed.</summary>
    Usable,
    /// <summary>A trial is offered through a rewarded advert.</summary>
    TrialOffer,
    /// <summary>Locked behind a condition the player cannot meet here (a level, the shop, the pass, a quest).</summary>
    OutOfReach,
    /// <summary>The level is reached: unlock for diamonds.</summary>
    DiamondUnlock,
    /// <summary>The level is reached: unlock by watching adverts.</summary>
    AdvertUnlock,
}
