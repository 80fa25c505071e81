namespace Game;

/// <summary>
/// One attack of a unit, or of a special strike's effect object. For now the fields the battle
/// touches; the attacks themselves come with the weapons work, and until then no attack is ever ready.
/// </summary>
public class AttackBase : BatchBehaviour
{
    /// <summary>The handler of the unit that attacks.</summary>
    public ActorHandler? Handler;

    /// <summary>The special strike whose effect this attack belongs to (set by a cast skill).</summary>
    public SuperFireData? SkillData;

    /// <summary>Reach of the attack, metres.</summary>
    public float attackRadius;

    /// <summary>How the unit searches for targets while this attack leads.</summary>
    public FindTargetMode FindTargetMode;

    /// <summary>Seconds of game time after start-up before the first attack.</summary>
    public float attackDelay;

    /// <summary>Seconds of game time between attacks.</summary>
    public float attackInterval;

    /// <summary>Game time of the attack's start-up and of its last attack, seconds.</summary>
    public float startupTime, lastAttackTime;

    /// <summary>Whether the attack may start now (never, until the attacks are built).</summary>
    public bool IsAttackReady
    {
        get
        {
            NotBuilt.Once("AttackBase.IsAttackReady (the attacks)");
            return false;
        }
    }

    public virtual void AttackBegin() => NotBuilt.Once("AttackBase.AttackBegin (the attacks)");

    public void AttackEnd() => NotBuilt.Once("AttackBase.AttackEnd (the attacks)");

    public virtual void OnWasDropped() => NotBuilt.Once("AttackBase.OnWasDropped (the attacks)");
}
