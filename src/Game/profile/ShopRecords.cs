namespace Game;

/// <summary>A diamond pack sold for money.</summary>
public sealed class RMBShopDiamondInfo
{
    public int Diamond { get; set; }

    /// <summary>Price in hundredths of the currency unit (99 is 0.99).</summary>
    public int RMB { get; set; }

    /// <summary>Extra diamonds of the first purchase of this pack.</summary>
    public int FirstExtraDiamond { get; set; }

    /// <summary>Store product id.</summary>
    public string? PlayId { get; set; }
}

/// <summary>A coin pack sold for diamonds.</summary>
public sealed class DiamondBuyCoinInfo
{
    public int Coin { get; set; }

    public int Diamond { get; set; }
}

/// <summary>A gift pack sold for money.</summary>
public sealed class RMBShopGiftInfo
{
    /// <summary>Price in hundredths of the currency unit.</summary>
    public int RMB { get; set; }

    /// <summary>The pack is offered from this player level on.</summary>
    public int DisplayUserLevel { get; set; }

    /// <summary>Seconds the offer stays open after it was first shown; 0 or less is no limit.</summary>
    public double TimeLimit { get; set; }

    public string? Desc { get; set; }

    /// <summary>Store product id.</summary>
    public string? PlayId { get; set; }

    /// <summary>One of these is drawn at purchase and granted when it is a troop.</summary>
    public List<RewardInfo>? RandomRewards { get; set; }

    public List<RewardInfo>? Rewards { get; set; }

    /// <summary>1-based look of the shop item.</summary>
    public int ItemSkin { get; set; }

    /// <summary>Price factor; the shown discount is 1 minus it.</summary>
    public float OffScale { get; set; } = 1f;
}
