using System.Numerics;

namespace Game;

/// <summary>Orders from outside the mind: the movement manager's ordered moves and the squad's orders.</summary>
public partial class Actor
{
    /// <summary>The reservation of the point an ordered move goes to, so that others pick other places; none without a search grid.</summary>
    public RTS.UnitTargetPositionMarker? TargetPositionMarker { get; set; }
    /// <summary>Raised with the unit when an ordered move starts.</summary>
    public Action<Actor>? UnitMovementStart { get; set; }
    /// <summary>Raised with the unit by the movement manager when an ordered move ends (arrived or not).</summary>
    public Action<Actor>? UnitMovementStop { get; set; }
    /// <summary>What walks the unit on its ordered moves; the movement manager gives one to a unit that has none.</summary>
    public RTS.Movement.IMovementController? Controller { get; set; }
    /// <summary>Where the current ordered move ends (world space).</summary>
    public Vector3 Target { get; private set; }
    /// <summary>The next corner of the current ordered move's path (world space), when it started.</summary>
    public Vector3 NextCorner { get; private set; }
    /// <summary>The last ordered move got there; false while one is under way or when one was cut short.</summary>
    public bool DestinationReached { get; set; }
    /// <summary>Something the unit was walking into to be added to; an ordered move forgets it.</summary>
    public RTS.EntityComponent.IAddableUnit? addableTarget;
    /// <summary>How hard this unit's lobbed missiles push whom they hit.</summary>
    public float KnockForce = 20f;

    /// <summary>
    /// An ordered move from the movement manager: the point is reserved, the unit walks there, the
    /// move's listeners hear that it started and the controller takes over. The other unit, the
    /// look-at point and the player's flag are not used. Always false.
    /// </summary>
    public bool SetTargetLocal(Vector3 point, Actor? actor, Vector3 offset, bool flag)
    {
        TargetPositionMarker?.Toggle(true, point);
        addableTarget = null;
        StartMove(point);
        UnitMovementStart?.Invoke(this);
        DestinationReached = false;
        if (Controller is { } c)
        {
            c.Start();
            Target = c.FinalTarget;
            NextCorner = c.NextPathTarget;
        }
        else Target = NextCorner = point;
        return false;
    }

    /// <summary>A squad's order: take up the place behind the leader.</summary>
    public void FollowLeader() => ToState(AIState.FollowLeader);

    /// <summary>A squad's order: go for the enemy squad, at this unit's place in that squad's formation.</summary>
    public void FollowAttack(Team enemy)
    {
        if (Team != null) currentTargetPosition = Team.FindTargetPosition(enemy, this);
        isFollowAttack = true;
        ToState(AIState.AttackTarget);
    }
}
