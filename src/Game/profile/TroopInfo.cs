using System.Text.Json.Serialization;

namespace Game;

/// <summary>Era group of a troop: the tab of the troop lists.</summary>
public enum TroopType
{
    Medieval = 0,
    Fantasy = 1,
    Modern = 2,
    Olympians = 3,
    Greece = 4,
    RoundTable = 5,
}

/// <summary>How a troop is obtained.</summary>
public enum TroopUnlockType
{
    None = 0,
    LevelAndMoney = 1,
    LoginReward = 2,
    Quest = 3,
    LevelAndADTimes = 4,
    TotalADTimes = 5,
    ShopBuy = 6,
    BattlePass = 7,
}

/// <summary>Weapon class of a troop.</summary>
public enum TroopMasterType
{
    Pistol = 0,
    Rifle = 1,
    Shotgun = 2,
    Sniper = 3,
    RPGLauncher = 4,
    Minigun = 5,
    SubmachineGun = 6,
    GrenadeLauncher = 7,
    Bow = 8,
    Explosive = 9,
}

/// <summary>Weight class derived from the weapon class.</summary>
public enum TroopPowerType
{
    None = 0,
    Light = 1,
    Middle = 2,
    Heavy = 3,
}

/// <summary>One troop type of the troop table "Datas/Troops".</summary>
public sealed class TroopInfo
{
    public int Id { get; set; }

    /// <summary>Resource name of the troop's template object.</summary>
    public string? Prefab { get; set; }

    public int HP { get; set; }

    public int Attack { get; set; }

    /// <summary>Seconds between attacks.</summary>
    public float AttackCD { get; set; } = 1f;

    public float Speed { get; set; }

    public float AttackRadius { get; set; }

    /// <summary>Coins paid to place one unit in a battle.</summary>
    public int Price { get; set; }

    /// <summary>Multiplier of the unit's physical force.</summary>
    public float ForceScale { get; set; } = 1f;

    /// <summary>Weapon class.</summary>
    public TroopMasterType Type { get; set; }

    /// <summary>Internal name, used in analytics.</summary>
    public string? Name { get; set; }

    /// <summary>Text key of the display name.</summary>
    public string? CNName { get; set; }

    /// <summary>Text key of the description.</summary>
    public string? Desc { get; set; }

    /// <summary>Hidden from the troop library: never unlocked automatically and left out of the troop lists.</summary>
    public bool NoShowInLib { get; set; }

    public TroopUnlockType UnlockType { get; set; }

    /// <summary>Text key of the how-to-unlock line.</summary>
    public string? UnlockDesc { get; set; }

    /// <summary>Player level from which the troop may unlock.</summary>
    public int UnlockLevel { get; set; }

    /// <summary>Coin balance the can-unlock test asks for (never charged).</summary>
    public int Coins { get; set; }

    /// <summary>Diamond price of a level-and-money troop; 0 unlocks it for free at its level; also the refund when a purchase grants it again.</summary>
    public int Diamond { get; set; }

    /// <summary>Rewarded videos needed by the video unlock types.</summary>
    public int UnlockADTimes { get; set; }

    /// <summary>Era group.</summary>
    public TroopType TroopType { get; set; } = TroopType.Medieval;

    /// <summary>Ids of the troop's special skills.</summary>
    public List<int>? SkillIds { get; set; }

    /// <summary>The display name in the current language.</summary>
    [JsonIgnore]
    public string RealName => GameDataManager.GetText(CNName ?? "");
}
