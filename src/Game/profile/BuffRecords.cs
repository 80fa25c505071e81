namespace Game;

/// <summary>What a buff changes. <c>None</c> and <c>Luck</c> share 0.</summary>
public enum BuffType
{
    None = 0,
    Luck = 0,
    LuckPower = 1,
    DefaultCategoryCount = 2,
    DefaultTroopCount = 3,
    TroopCount = 4,
    AttackPower = 5,
    HealthPower = 6,
    MoveSpeedPower = 7,
    IntervalPower = 8,
    ArmorPower = 9,
    CoinPower = 10,
    EnergyPower = 11,
    SkillRadiusPower = 12,
    RelivePower = 13,
    MaxEnergy = 14,
    FarmPower = 15,
    AttackRadiusPower = 16,
    ActorInstantBuff = 100,
    HealPower = 101,
    InducePower = 102,
    Sleep = 103,
    Leech = 104,
    Stealth = 105,
    RecoverHP = 106,
}

/// <summary>The side a buff counts for.</summary>
public enum BuffRadiusType
{
    Self = 0,
    Friend = 1,
    Enemy = 2,
}

/// <summary>Troop kinds a buff description applies to.</summary>
public enum BuffTroopType
{
    Human = 0,
    Footman = 1,
    Heavy = 2,
    LongRange = 3,
}

/// <summary>A summed buff: an additive amount and a fraction (0.2 is 20 %).</summary>
public struct BuffValue
{
    public float Add;
    public float Percent;

    public BuffValue(float add, float percent)
    {
        Add = add;
        Percent = percent;
    }
}

/// <summary>One buff of a skill.</summary>
public sealed class BuffInfo
{
    public BuffRadiusType Radius { get; set; }
    public BuffType Type { get; set; }
    /// <summary>Additive amount (the health added for a heal).</summary>
    public float Count { get; set; }
    /// <summary>Fractional amount (the chance for an induce).</summary>
    public float Percent { get; set; }
}

/// <summary>A buff description.</summary>
public sealed class BuffModel
{
    public BuffType BuffType { get; set; }
    public int AddValue { get; set; }
    public float PercentValue { get; set; }
    public List<BuffTroopType>? BuffTroopTypeMask { get; set; }
}
