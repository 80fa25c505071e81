using Engine.Logging;
using Engine.Timing;

namespace Game;

/// <summary>The battle's buffs on one unit: lasting numbers, instant effects, inducement, sleep and leech.</summary>
public partial class Actor
{
    static string Describe(BuffInfo buff) => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"{{\"Radius\":{(int)buff.Radius},\"Type\":{(int)buff.Type},\"Count\":{buff.Count},\"Percent\":{buff.Percent}}}");

    /// <summary>A buff of the battle starts on this unit (the caller has already booked its sums).</summary>
    public void EnterBuff(Actor? source, BuffInfo buff, float duration)
    {
        if (source != null) Log.Debug(Source, "enter buff: " + source.Name + " => " + Name + ":" + Describe(buff));
        if (!ApplyLastingBuff(buff.Type)) ApplyMomentBuff(source, buff, duration);
    }

    /// <summary>A buff ended (the caller has already taken its sums away): the numbers it touched are worked out again.</summary>
    public void ExitBuff(BuffInfo buff)
    {
        Log.Debug(Source, "exit buff: " + Describe(buff));
        ApplyLastingBuff(buff.Type);
    }

    /// <summary>The buffs that act at once: heal, inducement, sleep and leech.</summary>
    public void ApplyInstantBuffs(Actor? source, BuffInfo buff, float duration)
    {
        Log.Debug(Source, (source?.Name ?? "none") + " => " + Name + ":" + Describe(buff));
        ApplyMomentBuff(source, buff, duration);
    }

    /// <summary>Works out the numbers of a lasting buff type from the current sums; false for other types.</summary>
    bool ApplyLastingBuff(BuffType type)
    {
        switch (type)
        {
            case BuffType.AttackPower:
                AttackPower = BuffPercent(type);
                AttackAdd = BuffAdd(type);
                return true;
            case BuffType.HealthPower:
            {
                // Worked out from the troop's own health each time, as at set-up, so that a buff that
                // ends takes its share away again and a second entry does not compound the first.
                float p = BuffPercent(type);
                MaxHealth = MathF.Abs(p) > 1e-6f ? baseHP + BuffAdd(type) + p * baseHP : baseHP;
                if (Health > MaxHealth) Health = MaxHealth;
                return true;
            }
            case BuffType.MoveSpeedPower:
                if (handler != null)
                {
                    handler.SpeedFactor = BuffPercent(type);
                    handler.SpeedAdd = BuffAdd(type);
                }
                return true;
            case BuffType.IntervalPower:
                AttackInterval = MathF.Max(0, BuffAdd(type) + (Info?.AttackCD ?? 0f) / (BuffPercent(type) + 1));
                return true;
            default:
                return false;
        }
    }

    void ApplyMomentBuff(Actor? source, BuffInfo buff, float duration)
    {
        switch (buff.Type)
        {
            case BuffType.HealPower:
                // A heal never takes health away: a unit already above the healed amount keeps its health.
                Health = MathF.Max(Health, MathF.Min(MaxHealth * buff.Percent + buff.Count, MaxHealth));
                break;
            case BuffType.InducePower:
                if (source != null && GameRandom.Value <= buff.Percent) Induce(source.GroupId, duration);
                break;
            case BuffType.Sleep:
                ToSleep(duration);
                break;
            case BuffType.Leech:
                ToLeech(duration);
                break;
        }
    }

    /// <summary>Fights for the other side for a while: the target search excludes that side instead of the own.</summary>
    void Induce(int group, float duration)
    {
        InduceGroupId = group;
        currentTarget = null;
        ToState(AIState.Investigate);
        induceDuration = MathF.Max(duration, induceDuration);
    }

    public void ToSleep(float duration)
    {
        sleepDuration = MathF.Max(duration, sleepDuration);
        if (IsMoving) StopMove();
    }

    public void ExitSleep() => sleepDuration = 0;

    public void ToLeech(float duration) => leechDuration = MathF.Max(duration, leechDuration);

    public void ExitLeech() => leechDuration = 0;
}
