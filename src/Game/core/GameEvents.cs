namespace Game;

/// <summary>The events of the enum-keyed bus; the comment gives each event's arguments.</summary>
public enum GameEvents
{
    /// <summary>No arguments.</summary>
    BattleStart = 1,
    /// <summary>No arguments.</summary>
    BattleStop = 2,
    /// <summary>The tapped screen point (2D vector).</summary>
    PlaceTroop = 3,
    /// <summary>Not used.</summary>
    RemoveTroop = 4,
    /// <summary>No arguments.</summary>
    UpdateTroopPanel = 5,
    /// <summary>The <c>CurrencyType</c> that changed.</summary>
    UpdateCurrency = 6,
    /// <summary>No arguments.</summary>
    UpdateBattleInfo = 7,
    /// <summary>The released screen point (2D vector).</summary>
    PressRelease = 8,
    /// <summary>The selected <c>TroopInfo</c>.</summary>
    UpdateCurrentTroop = 9,
    /// <summary>No arguments.</summary>
    RemoveAllTroop = 10,
    /// <summary>The wheel's origin, two callbacks and a flag.</summary>
    StartSpinWheel = 11,
    /// <summary>No arguments.</summary>
    PlaceLastFormation = 12,
    /// <summary>No arguments.</summary>
    SuperFireChanged = 13,
    /// <summary>No arguments.</summary>
    UpdateProducts = 14,
    /// <summary>No arguments.</summary>
    UpdateSubscribes = 15,
    /// <summary>No arguments.</summary>
    UpdateBattlePassPanelRedDot = 16,
    /// <summary>No arguments.</summary>
    OnUpdateEnergy = 17,
}
