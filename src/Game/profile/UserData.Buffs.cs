/*
 * Keeps running totals of buff amounts, a flat part and a percent part for each buff type, in one
 * set of tables for sides and another for single units. Adding a buff raises the stored sum and
 * removing it subtracts the same amounts, so no list of individual buffs exists. The getters
 * return the raw sums; side and unit totals are never combined here.
 */
using Engine.Logging;

namespace Game;

/// <summary>The battle's buff sums: one table per side and one per unit. Not stored.</summary>
public static partial class UserData
{
    /// <summary>Side → buff type → summed value.</summary>
    public static Dictionary<BuffRadiusType, Dictionary<BuffType, BuffValue>> BuffValueDict = NewSideTables();

    /// <summary>Unit id → buff type → summed value.</summary>
    public static Dictionary<int, Dictionary<BuffType, BuffValue>> ActorBuffValueDict = [];

    /// <summary>The side maps exist from the start, so a read before the first battle finds zeros rather than no side.</summary>
    static Dictionary<BuffRadiusType, Dictionary<BuffType, BuffValue>> NewSideTables() => new()
    {
        [BuffRadiusType.Self] = [],
        [BuffRadiusType.Friend] = [],
        [BuffRadiusType.Enemy] = [],
    };

    /// <summary>
    /// Installs new dictionaries instead of clearing the old ones, so a map obtained earlier no
    /// longer receives updates.
    /// </summary>
    static void ResetBuffTables()
    {
        BuffValueDict = NewSideTables();
        ActorBuffValueDict = [];
    }

    static Dictionary<BuffType, BuffValue> Side(BuffRadiusType side)
    {
        if (!BuffValueDict.TryGetValue(side, out var map)) BuffValueDict[side] = map = [];
        return map;
    }

    /// <summary>
    /// Creates the unit's map on first use, even for a read, so calling a getter while enumerating
    /// ActorBuffValueDict can modify it mid-loop.
    /// </summary>
    static Dictionary<BuffType, BuffValue> Unit(int actorId)
    {
        if (!ActorBuffValueDict.TryGetValue(actorId, out var map)) ActorBuffValueDict[actorId] = map = [];
        return map;
    }

    /// <summary>
    /// Buffs of one type stack by addition: flat 5 then 3 is held as 8.
    /// </summary>
    public static void ApplyBuffValue(BuffType type, float add, float percent, BuffRadiusType side)
    {
        var map = Side(side);
        var v = map.GetValueOrDefault(type);
        map[type] = new BuffValue(v.Add + add, v.Percent + percent);
    }

    /// <summary>
    /// Pass the amounts that were applied: taking 5 from a sum of 8 leaves 3.
    /// </summary>
    public static void RemoveBuff(BuffType type, float add, float percent, BuffRadiusType side)
    {
        Log.Debug(LogSource, $"remove buff:{side}:{type} add:{add} percent:{percent}");
        var map = Side(side);
        // A type with no entry is skipped, so a removal arriving after a reset does not start a
        // negative sum.
        if (map.TryGetValue(type, out var v)) map[type] = new BuffValue(v.Add - add, v.Percent - percent);
    }

    public static float GetBuffAdd(BuffType type, BuffRadiusType side) => Side(side).GetValueOrDefault(type).Add;

    public static float GetBuffPercent(BuffType type, BuffRadiusType side) => Side(side).GetValueOrDefault(type).Percent;

    public static void AddActorBuff(BuffType type, float add, float percent, int actorId)
    {
        Log.Debug(LogSource, $"add buff:{actorId}:{type} add:{add} percent:{percent}");
        var map = Unit(actorId);
        var v = map.GetValueOrDefault(type);
        map[type] = new BuffValue(v.Add + add, v.Percent + percent);
    }

    /// <summary>
    /// The unit's entry stays in the map even when its sums return to zero.
    /// </summary>
    public static void RemoveActorBuff(BuffType type, float add, float percent, int actorId)
    {
        Log.Debug(LogSource, $"remove buff:{actorId}:{type} add:{add} percent:{percent}");
        var map = Unit(actorId);
        if (map.TryGetValue(type, out var v)) map[type] = new BuffValue(v.Add - add, v.Percent - percent);
    }

    public static float GetActorBuffAdd(BuffType type, int actorId) => Unit(actorId).GetValueOrDefault(type).Add;

    public static float GetActorBuffPercent(BuffType type, int actorId) => Unit(actorId).GetValueOrDefault(type).Percent;
}
