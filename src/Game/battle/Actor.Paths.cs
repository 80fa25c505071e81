using System.Numerics;
using Engine.Physics;
using Game.Utils;

namespace Game;

/// <summary>Walking and turning: the path over the walkable surface and the look-ahead radar along it.</summary>
public partial class Actor
{
    /// <summary>Look-ahead reach of the radar; 0 or less steers straight at the corners.</summary>
    public float RadarRadius = 3f;
    public bool RadarIgnoreTarget = true, RadarIgnoreEnemy, RadarIgnoreFriend;
    public Engine.Navigation.NavAgent? agent;

    const int MaxPathCorners = 64;
    readonly Engine.Navigation.NavPath _path = new();
    readonly Vector3[] _pathPoints = new Vector3[MaxPathCorners];
    int _pathLength, _currentPathIndex;
    bool _isWaitMoveJobs;
    RadarRequest? _radar;
    Jobs.SpherecastCallback? _radarDone;

    /// <summary>The settings of one radar cast in flight (one per unit, reused).</summary>
    sealed class RadarRequest
    {
        public bool ignoreTaget, ignoreEnemy, ignoreFriend;
        public float radarRadius;
        public Vector3 dir;
        public Actor? actor;
    }

    public int PathLength => _pathLength;
    public int CurrentPathIndex => _currentPathIndex;
    public bool IsWaitingRadar => _isWaitMoveJobs;
    public Vector3 PathCorner(int i) => _pathPoints[i];
    /// <summary>Walks (with the carrier) towards the point and plans the path to it.</summary>
    public void StartMove(Vector3 point)
    {
        destination = point;
        var dir = FlatNormal(point - FeetPosition);
        handler?.StartMove(dir);
        Carrier?.handler?.StartMove(dir);
        RecalculatePath();
    }

    /// <summary>A path over the walkable surface from the feet to the destination, both ends moved onto it first.</summary>
    void RecalculatePath()
    {
        _pathLength = 0;
        _currentPathIndex = 0;
        if (Engine.Navigation.NavMesh.Current is not { } nav) return;
        var from = FeetPosition;
        var to = destination;
        if (nav.FindNearest(from, 3f, out var f)) from = f;
        if (nav.FindNearest(to, 3f, out var t)) to = t;
        if (nav.FindPath(from, to, _path) == Engine.Navigation.NavPathStatus.Failed) return;
        var corners = _path.Corners;
        int n = Math.Min(corners.Length, MaxPathCorners);
        corners[..n].CopyTo(_pathPoints);
        _pathLength = n;
    }

    /// <summary>Stops walking: the navigation agent, the unit's body and its carrier's body.</summary>
    public void StopMove()
    {
        if (agent != null && agent.Enabled)
        {
            agent.IsStopped = true;
            agent.Enabled = false;
        }
        handler?.StopMove();
        Carrier?.handler?.StopMove();
    }

    /// <summary>Turns the unit (and its carrier) towards the direction.</summary>
    public void TurnTo(Vector3 direction)
    {
        handler?.StartTurn(direction);
        Carrier?.handler?.StartTurn(direction);
    }


    public void StopTurning()
    {
        handler?.StopTurn();
        Carrier?.handler?.StopTurn();
    }
    /// <summary>Turns along the path; with a radar, the turn waits for the look-ahead casts around the next corner.</summary>
    public void FollowPath()
    {
        if (!IsMoving || _isWaitMoveJobs || _currentPathIndex >= _pathLength) return;
        var s = Carrier ?? this;
        var dir = Flat(_pathPoints[_currentPathIndex] - FeetPosition);
        if (dir.Length() <= 1f)
        {
            _currentPathIndex++;
            return;
        }
        dir = Vector3.Normalize(dir);
        if (s.RadarRadius <= 0)
        {
            SteerTo(dir);
            return;
        }
        _isWaitMoveJobs = true;
        var r = _radar ??= new RadarRequest();
        r.ignoreTaget = s.RadarIgnoreTarget;
        r.ignoreEnemy = s.RadarIgnoreEnemy;
        r.ignoreFriend = s.RadarIgnoreFriend;
        r.radarRadius = s.RadarRadius;
        r.dir = dir;
        r.actor = this;
        var target = currentTarget;
        var offset = target != null ? target.BodyPosition - BodyPosition : Vector3.Zero;
        // The casts start inside the walking body (the carrier's for a rider) and pass through it.
        var walker = s.handler?.horseAnim?.body ?? s.handler?.anim?.root;
        Jobs.JobsManager.Instance.AddSpherecastTask(BodyPosition, BodyRadius * 0.5f, dir, r.radarRadius,
            Layers.BodyPartLayerMask | Layers.DeadCharacterLayerMask, offset, 3, _radarDone ??= OnRadarCastDone, walker);
    }

    /// <summary>The look-ahead answer: the freest of ahead, left and right wins (ahead first, then left, on ties).</summary>
    internal void OnRadarCastDone(ReadOnlySpan<RaycastHit> hits, int n, Vector3 forward, Vector3 right)
    {
        _isWaitMoveJobs = false;
        // The unit may have gone while its casts were in flight.
        if (IsDestroyed || _radar is not { } r) return;
        if (ActorState == ActorState.Died || !IsMoving)
        {
            SteerTo(forward);
            return;
        }
        var ignored = r.ignoreTaget ? currentTarget : null;
        var facing = Orientation;
        Vector3 best = forward;
        float bestFree = float.NegativeInfinity;
        for (int i = 0; i < 3; i++)
        {
            var candidate = i == 0 ? forward : i == 1 ? -right : right;
            int start = i * n;
            var cast = start + n <= hits.Length ? hits.Slice(start, n) : ReadOnlySpan<RaycastHit>.Empty;
            float free = GetFreeActorMoveDistance(cast, ignored, r.ignoreEnemy, r.ignoreFriend);
            if (free < 0) free = r.radarRadius + Vector3.Dot(facing, candidate) + Vector3.Dot(r.dir, candidate);
            if (free > bestFree)
            {
                bestFree = free;
                best = candidate;
            }
        }
        SteerTo(best);
    }

    /// <summary>The distance to the first hit of a cast that blocks the way, or −1 when none does.</summary>
    public float GetFreeActorMoveDistance(ReadOnlySpan<RaycastHit> hits, Actor? ignored, bool ignoreEnemy, bool ignoreFriend)
    {
        for (int i = 0; i < hits.Length; i++)
        {
            var c = hits[i].Collider;
            if (c == null || c.IsDestroyed || c.IsTrigger) continue;
            // A crowd answers every cast with several limbs: each limb's owner is looked up once.
            var owner = c.GetComponent<BodyPart>()?.Owner;
            if (BelongsTo(c, owner, this) || (ignored != null && BelongsTo(c, owner, ignored)) || (Carrier != null && BelongsTo(c, owner, Carrier))) continue;
            if (owner != null)
            {
                bool sameSide = owner.GroupId == GroupId;
                if (!sameSide && ignoreEnemy) continue;
                if (sameSide && ignoreFriend) continue;
            }
            return hits[i].Distance;
        }
        return -1f;
    }

    /// <summary>Whether a hit collider is part of a unit: a limb it owns, or an object of its own hierarchy.</summary>
    static bool BelongsTo(Collider c, Actor? limbOwner, Actor a) =>
        limbOwner == a || c.Transform == a.Transform || c.Transform.IsChildOf(a.Transform);
}
