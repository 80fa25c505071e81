namespace Game;

/// <summary>The balances and tickets a currency display shows.</summary>
public enum CurrencyType
{
    Free = 0,
    Coin = 1,
    Diamond = 2,
    MaxHpPercent = 3,
    Energy = 4,
    VideoTicket = 5,
    DoubleRewardVideoTicket = 6,
    EnergyTicket = 7,
}
