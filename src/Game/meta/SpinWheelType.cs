namespace Game;

/// <summary>Which prize table a spin wheel uses.</summary>
public enum SpinWheelType
{
    WinBonusSpinWheel = 0,
    RollBonus = 1,
    CoinBonus = 2,
    EnergyBonus = 3,
}
