using Engine.Logging;

namespace Game;

/// <summary>
/// One offensive action of a unit (a swing, a shot, a summoning), or of a special strike's effect
/// object. The handler decides when to attack and which attack to start; the attack then runs on its
/// own and reports its end back, lowering the handler's count of running attacks.
/// </summary>
public abstract class AttackBase : BatchBehaviour
{
    const string Source = "AttackBase";

    /// <summary>The handler of the unit that attacks; set by the handler, or by whoever starts a strike.</summary>
    public ActorHandler? Handler;

    /// <summary>The special strike this attack executes, if any.</summary>
    public SuperFireData? SkillData;

    /// <summary>The largest distance to the target at which this attack may start, metres.</summary>
    public float attackRadius = 10f;

    /// <summary>Seconds of game time after creation before the attack may start at all.</summary>
    public float attackDelay;

    /// <summary>Least seconds of game time between two starts.</summary>
    public float attackInterval;

    /// <summary>How the unit picks targets while this attack is the ready one.</summary>
    public FindTargetMode FindTargetMode = FindTargetMode.Closest;

    /// <summary>Game time of the last start and of creation, seconds.</summary>
    public float lastAttackTime, startupTime;

    // Whether the running start was counted on the handler. A strike started by the battle world
    // runs on the caster's handler without being counted there; ending it must not lower the
    // caster's count (which would read "not attacking" while the caster's own swing still runs).
    bool countedOnHandler;

    public float AttackRadius { get => attackRadius; set => attackRadius = value; }

    /// <summary>Ready once the start-up delay has passed and the interval since the last start has run out.</summary>
    public bool IsAttackReady
    {
        get
        {
            float now = Quorin.GameHelper.GameTime;
            return now - startupTime >= attackDelay && now - lastAttackTime >= attackInterval;
        }
    }

    protected override void OnCreated()
    {
        startupTime = Quorin.GameHelper.GameTime;
        // Only the start-up delay holds back the first attack.
        lastAttackTime = -attackInterval;
    }

    protected override void OnEnabled() => RegisterBatch<AttackBase>();

    protected override void OnDisabled() => UnregisterBatch<AttackBase>();

    /// <summary>The handler starts this attack and counts it (one more running attack).</summary>
    internal void BeginCounted()
    {
        if (Handler != null)
        {
            Handler.AttackExecuting++;
            countedOnHandler = true;
        }
        AttackBegin();
    }

    /// <summary>Stamps the start; every kind calls this first and then starts its own work.</summary>
    public virtual void AttackBegin() => lastAttackTime = Quorin.GameHelper.GameTime;

    /// <summary>The base does nothing; kinds that run on a unit lower the handler's count here.</summary>
    public virtual void AttackEnd() { }

    /// <summary>The unit died: kinds with a visible effect hide it.</summary>
    public abstract void OnWasDropped();

    /// <summary>
    /// One running attack fewer on the handler, for the start this attack was counted for; an end
    /// that no counted start matches (a second end, or a strike's end) leaves the count alone.
    /// </summary>
    protected void LowerAttackCounter()
    {
        if (!countedOnHandler || Handler == null)
        {
            if (Handler != null) Log.Debug(Source, "end without a counted start: " + Name);
            return;
        }
        countedOnHandler = false;
        Handler.AttackExecuting--;
        if (Handler.AttackExecuting < 0)
            Log.Error(Source, "err:" + Handler.AttackExecuting.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
