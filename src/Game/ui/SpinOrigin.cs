namespace Game;

/// <summary>Where the spin wheel was opened from.</summary>
public enum SpinOrigin
{
    LevelWin = 0,
    MainUI = 1,
    SuperFire = 2,
    PlaceTroop = 3,
    CoinAdd = 4,
    EnergyAdd = 5,
    Formation = 6,
}
