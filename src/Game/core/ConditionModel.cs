namespace Game;

/// <summary>How an observed value is compared with a parameter.</summary>
public enum CompareType
{
    Equal = 0,
    NotEqual = 1,
    Greater = 2,
    EGreater = 3,
    Lesser = 4,
    ELesser = 5,
}

/// <summary>Which value a guide condition observes.</summary>
public enum ConditionType
{
    CurrentLevel = 0,
    TroopLocked = 1,
    Coin = 2,
    Energy = 3,
    LastFormationValid = 4,
    BattlePassOpened = 5,
}

/// <summary>One start condition of a guide step: an observed value compared with a parameter.</summary>
public sealed class ConditionModel
{
    public ConditionType ConditionType { get; set; }

    public CompareType CompareType { get; set; }

    /// <summary>Parameter of the integer test; the troop id for <see cref="ConditionType.TroopLocked"/>.</summary>
    public int CompareIntParm { get; set; }

    public float CompareFloatParm { get; set; }

    /// <summary>Whether an observed whole number passes the test against <see cref="CompareIntParm"/>; the caller chooses the value by <see cref="ConditionType"/>.</summary>
    public bool IsConditionSatisfied(int observed) => MathUtils.CheckCompareInt(CompareIntParm, observed, CompareType);

    /// <summary>The same against <see cref="CompareFloatParm"/>; equality within a small relative tolerance.</summary>
    public bool IsConditionSatisfied(float observed) => MathUtils.CheckCompareFloat(CompareFloatParm, observed, CompareType);
}
