namespace Game;

/// <summary>A running skill's buffs on one unit, counted down by the battle until they end.</summary>
public sealed class BuffTask
{
    /// <summary>Seconds left.</summary>
    public float Duration;
    public List<BuffInfo>? Buffs;
    /// <summary>The skill's execution count, or −1 when it has none.</summary>
    public int Count = -1;
    public Actor? Owner;
    public SuperFireData? Data;
    public AttackBase? Attack;
}
