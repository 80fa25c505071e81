namespace Game;

/// <summary>
/// A damage checker below a unit or a special strike's effect object. For now its tuning fields;
/// the contacts and the damage come with the weapons work, and until then nothing is ever hit.
/// </summary>
public class BaseDamageChecker : BatchBehaviour
{
    /// <summary>The special strike this checker hits for, or none.</summary>
    /// <summary>The unit whose hits this checker counts.</summary>
    public Actor? Owner;

    public SuperFireData? SkillData;

    public float AttackPower = 1;
    public int AttackAdd;
    public float Area = 1;
    public bool isTargetValid;

    /// <summary>Empties the hit cache, for reuse.</summary>
    public virtual void Reset() => NotBuilt.Once("BaseDamageChecker.Reset (the damage checkers)");
}
