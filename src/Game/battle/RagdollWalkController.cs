using System.Numerics;
using Engine.Navigation;

namespace Game.RTS.Movement;

/// <summary>
/// Walks a ragdoll unit on its ordered moves the way its mind walks it: through the unit's own walk
/// (its handler's walking direction and the path the unit follows with its look-ahead), never by
/// moving its position, so that the body's legs carry it. Ending the move is the movement manager's.
/// </summary>
public sealed class RagdollWalkController : IMovementController
{
    readonly Actor unit;
    readonly NavPath path = new();
    Vector3 finalTarget, prepared;
    bool hasPrepared, started, active;

    /// <summary>A controller for the unit; it does nothing until it is started.</summary>
    public RagdollWalkController(Actor unit) => this.unit = unit;

    /// <summary>
    /// Read: the unit is still walking this controller's move (alive, walking, and to this move's
    /// end, not somewhere its mind sent it since). Write false: the unit stops walking. Write true:
    /// it walks on to the move's end.
    /// </summary>
    public bool IsActive
    {
        get => started && active && unit.IsAliving && unit.IsMoving && unit.destination == finalTarget;
        set
        {
            if (!started) return;
            active = value;
            bool walkingThere = unit.IsMoving && unit.destination == finalTarget;
            if (value && !walkingThere) unit.StartMove(finalTarget);
            // A unit its mind has sent elsewhere keeps that walk.
            else if (!value && walkingThere) unit.StopMove();
        }
    }

    /// <summary>The walking-surface areas the unit may use.</summary>
    public int AreaMask => unit.AreaMask;

    /// <summary>The unit's body radius, metres.</summary>
    public float Radius => unit.BodyRadius;

    /// <summary>The unit's walking speed, metres per second; written through to its body's walking push.</summary>
    public float Speed
    {
        get => unit.Speed;
        set
        {
            if (!float.IsFinite(value) || value < 0) return;
            unit.Speed = value;
            if (unit.Handler is { } h) h.Speed = value;
        }
    }

    /// <summary>Where the move ends (world space).</summary>
    public Vector3 FinalTarget => finalTarget;

    /// <summary>
    /// The corner of the unit's path it is walking to (world space): the first one left that lies
    /// more than a metre from its feet, as the unit's path follower counts corners; the move's end
    /// once the path is used up.
    /// </summary>
    public Vector3 NextPathTarget
    {
        get
        {
            var feet = unit.FeetPosition;
            for (int i = unit.CurrentPathIndex; i < unit.PathLength; i++)
            {
                var c = unit.PathCorner(i);
                if (new Vector2(c.X - feet.X, c.Z - feet.Z).Length() > CornerReach) return c;
            }
            return finalTarget;
        }
    }

    /// <summary>Metres from the feet within which the unit's path follower counts a corner as reached.</summary>
    const float CornerReach = 1f;

    /// <summary>Takes the destination for the next start; true when the walking surface has a whole path there from the unit's feet.</summary>
    public bool Prepare(Vector3 destination)
    {
        prepared = destination;
        hasPrepared = true;
        return NavMesh.Current is { } nav && nav.FindPath(unit.FeetPosition, destination, path) == NavPathStatus.Complete;
    }

    /// <summary>
    /// Walks the unit to the prepared destination, or else on to where it is walking now (an order
    /// has just set it off); a walk already under way on a fresh path is left as it is.
    /// </summary>
    public void Start()
    {
        if (hasPrepared)
        {
            finalTarget = prepared;
            hasPrepared = false;
        }
        else finalTarget = unit.destination;
        started = active = true;
        if (unit.IsMoving && unit.destination == finalTarget && unit.CurrentPathIndex < unit.PathLength) return;
        unit.StartMove(finalTarget);
    }
}
