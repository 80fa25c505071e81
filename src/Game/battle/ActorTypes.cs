using System.Numerics;
using Engine.Scene;

namespace Game;

/// <summary>What a unit is doing.</summary>
public enum ActorState
{
    Idle = 0, Walk = 1, Run = 2, Faint = 3, Died = 4, Attack = 5, Reload = 6, GetUp = 7, Puppet = 8, Spawn = 9, Throw = 10, Hit = 11,
}

/// <summary>What a unit's mind is doing.</summary>
public enum AIState
{
    Investigate = 0, FollowLeader = 1, CloseTarget = 2, KeepTarget = 3, Execute = 4, AttackTarget = 5,
    Knockback = 6, Flee = 7, Idle = 8, Died = 9, MoveToPos = 10, MoveToTarget = 11,
}

/// <summary>The kind of a unit, as its handler records it.</summary>
public enum UnitType
{
    standard = 0,
    armored = 1,
    agile = 2,
    ranged = 3,
}

/// <summary>How a unit searches for its targets.</summary>
public enum FindTargetMode
{
    Closest = 0,
    AttackRadius = 1,
    Farthest = 2,
}

/// <summary>Which material slots of one team-coloured part take the side's colour.</summary>
public sealed class ChangeTeamColorMatIndexs
{
    public int[]? MatIndexs;
}

/// <summary>A box in which a unit may pick a random point.</summary>
public struct WalkArea
{
    public Vector3 center;
    public Vector3 area;
}

/// <summary>What the battle keeps of a dead unit: its troop, its corpse and its hips, the source of revivals.</summary>
public sealed class DeadActor
{
    public int TroopId { get; set; }
    public Transform? Corpse { get; set; }
    public Transform? Hips { get; set; }
}

/// <summary>One damage with the game time it happened at.</summary>
public sealed class DamageEvent
{
    readonly float mTimeStamp;
    readonly string mName;
    readonly float mAmount;
    readonly Vector3 mPosition;

    public DamageEvent(string name, float amount, Vector3 position)
    {
        mTimeStamp = Quorin.GameHelper.GameTime;
        mName = name;
        mAmount = amount;
        mPosition = position;
    }

    public float P_TimeStamp => mTimeStamp;
    public string P_Name => mName;
    public float P_Amount => mAmount;
    public Vector3 P_Position => mPosition;

    /// <summary>Orders by time: 1 when the first is later, −1 when earlier, 0 when equal.</summary>
    public static int Compare(DamageEvent a, DamageEvent b) => a.mTimeStamp > b.mTimeStamp ? 1 : a.mTimeStamp < b.mTimeStamp ? -1 : 0;
}
