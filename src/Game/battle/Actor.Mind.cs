using System.Numerics;
using Engine.Scene;
using Engine.Timing;
using Game.Utils;

namespace Game;

/// <summary>The fighting mind of a unit: the leader's and the rider's states, the target search and the attack.</summary>
public partial class Actor
{
    /// <summary>Where an ordered move goes (<see cref="AIState.MoveToPos"/>).</summary>
    public Vector3 MoveToPosition;
    /// <summary>Where the unit last started walking to.</summary>
    public Vector3 destination;
    /// <summary>Seconds to wait at least between two circling moves of a fleeing rider.</summary>
    public float KeepMinDuration = 1f;
    /// <summary>A mounted unit attacks without stopping and circles away after each attempt.</summary>
    public bool isRiderMoveAttack = true;
    /// <summary>The knock-back push that slides the unit in <see cref="AIState.Knockback"/>.</summary>
    public Vector3 force;
    /// <summary>A walk to a target is planned again once the target has moved this far (metres) from where the walk goes, however short the unit's reach.</summary>
    const float MinReplanDistance = 0.5f;

    /// <summary>The unit's own step of the mind: riders think for their carriers, carriers do nothing, the rest lead.</summary>
    void Think()
    {
        if (IsCarrier) DoUpdateCarrier();
        else if (Carrier != null) DoUpdateRider();
        else DoUpdateLeader();
        FollowPath();
    }

    bool Usable(Actor? t) => t != null && t.ActorState != ActorState.Died && !t.IsStealth;

    /// <summary>Usable, and fit to investigate and attack: not a carrier, and injured when this unit heals.</summary>
    bool Attackable(Actor? t) => Usable(t) && !t!.IsCarrier && (!IsHealer || t.IsInjured);

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    static Vector3 FlatNormal(Vector3 v) => MathX.SafeNormalize(Flat(v));

    Vector3 FlatOffset(Actor t) => Flat(t.FeetPosition - FeetPosition);

    /// <summary>The length of the offset, less the target's body when that body is at least half the reach.</summary>
    float AttackDistance(Vector3 offset, Actor t)
    {
        float len = offset.Length();
        return t.BodyRadius >= CurrentAttackRadius * 0.5f ? len - t.BodyRadius : len;
    }

    bool InReach(float d) => AttackMinRadius <= d && d <= CurrentAttackRadius;

    bool InCone(Vector3 offset) => Angle(Orientation, offset) < AttackRadian * 0.5f;

    static float Angle(Vector3 a, Vector3 b)
    {
        float denom = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (denom < 1e-12f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / denom, -1f, 1f)) * (180f / MathF.PI);
    }

    static bool LineBlocked(Vector3 from, Vector3 to) =>
        Engine.Navigation.NavMesh.Current is { } nav && nav.IsBlocked(from, to);

    /// <summary>
    /// Where a rider's mind differs from a leader's. Both minds are one step (<see cref="MindStep"/>)
    /// with shared states; these rules are the only differences between them.
    /// </summary>
    /// <param name="Mounted">The unit thinks for its carrier: it waits for the carrier's feet to keep a target, circles away to flee, and neither takes its squad's orders nor slides when knocked back.</param>
    /// <param name="MayBackOff">A target closer than the least reach is backed off from, or turned to, unless the handler may not walk backwards; false: the unit flees at once (a rider).</param>
    /// <param name="RenewWalkAtThreeSeconds">The walk after the target is planned again once it has lasted 3 s (a rider); false: only after more than 3 s.</param>
    /// <param name="AttackOnTheMove">The unit strikes in passing without stopping, then circles away, hit or miss (a mounted unit that attacks on the move).</param>
    readonly record struct MindRules(bool Mounted, bool MayBackOff, bool RenewWalkAtThreeSeconds, bool AttackOnTheMove);

    static readonly MindRules LeaderRules = new(Mounted: false, MayBackOff: true, RenewWalkAtThreeSeconds: false, AttackOnTheMove: false);

    MindRules RiderRules => new(Mounted: true, MayBackOff: false, RenewWalkAtThreeSeconds: true, AttackOnTheMove: isRiderMoveAttack);

    /// <summary>The mind of a unit that leads itself: find, approach, face, attack, back off, flee, slide, walk to orders.</summary>
    public void DoUpdateLeader() => MindStep(LeaderRules);

    /// <summary>The mind of a rider: it chooses for itself and its carrier, attacks from the saddle and circles away.</summary>
    public void DoUpdateRider() => MindStep(RiderRules);

    /// <summary>One step of the mind's states, by the leader's or the rider's rules; states it does not name wait.</summary>
    void MindStep(MindRules rules)
    {
        AIStateDuration += Quorin.GameHelper.deltaTime;
        float dt = GameTime.FixedDelta;
        AIState? next = AIState switch
        {
            AIState.Investigate => !rules.Mounted && Team is { currentTarget: not null } ? AIState.Execute : InvestigateStep(),
            AIState.Execute when !rules.Mounted => ExecuteStep(),
            AIState.FollowLeader => AIState.Investigate,
            AIState.KeepTarget => (rules.Mounted ? Carrier is { IsGrounded: true } : IsGrounded) ? KeepTargetStep(rules, dt) : null,
            AIState.AttackTarget => AttackTargetStep(rules),
            AIState.Knockback when !rules.Mounted => KnockbackStep(dt),
            AIState.Flee => rules.Mounted ? RiderFleeStep(dt) : FleeStep(),
            AIState.MoveToPos => MoveToPosStep(),
            AIState.MoveToTarget => MoveToTargetStep(),
            _ => null,
        };
        if (next is { } s) ToState(s);
    }

    /// <summary>
    /// Keeps the target in front: in reach and in the cone it attacks, out of the cone it turns,
    /// too close it backs off or flees, farther it walks after it, beyond tracking it forgets it.
    /// While the state stays, <see cref="keepDurtaion"/> grows by the step (turning included).
    /// </summary>
    AIState? KeepTargetStep(MindRules rules, float dt)
    {
        var t = currentTarget;
        if (!Usable(t)) return AIState.Investigate;
        var offset = FlatOffset(t!);
        float d = AttackDistance(offset, t!);
        if (InReach(d))
        {
            if (InCone(offset))
            {
                StopTurning();
                return AIState.AttackTarget;
            }
            TurnTo(MathX.SafeNormalize(offset));
        }
        else if (d > TrackRadius)
        {
            currentTarget = null;
            StopTurning();
            return AIState.Investigate;
        }
        else if (d < AttackMinRadius)
        {
            if (!rules.MayBackOff || (handler != null && handler.IsNotBack))
            {
                keepDurtaion = 0;
                return AIState.Flee;
            }
            if (handler?.Forward is { } fw && Angle(fw.Forward, offset) < 90f) handler.KeepBack = true;
            else TurnTo(MathX.SafeNormalize(offset));
        }
        else
        {
            bool stale = rules.RenewWalkAtThreeSeconds ? lastKeepTime >= 3f : lastKeepTime > 3f;
            if (stale || !IsMoving || Vector3.Distance(t!.FeetPosition, destination) > MathF.Max(CurrentAttackRadius, MinReplanDistance))
            {
                lastKeepTime = 0;
                StartMove(t!.FeetPosition);
            }
            lastKeepTime += dt;
        }
        keepDurtaion += dt;
        return null;
    }

    /// <summary>
    /// Attacks the target when the body and the timer are ready and it is in reach and in the cone;
    /// otherwise goes back to keeping it once no attack is under way. On the move, the attack is
    /// tried in passing (reach measured in full, not along the ground) and the unit circles away.
    /// </summary>
    AIState? AttackTargetStep(MindRules rules)
    {
        var t = currentTarget;
        if (!Attackable(t)) return AIState.Investigate;
        bool ready = handler != null && handler.IsAttackReady;
        if (rules.AttackOnTheMove)
        {
            if (ready)
            {
                var offset = t!.FeetPosition - FeetPosition;
                float d = AttackDistance(offset, t);
                if (isAttackReady && InReach(d) && InCone(offset)) TryAttack(d);
            }
            keepDurtaion = 0;
            return AIState.Flee;
        }
        if (!ready) return handler == null || handler.AttackExecuting < 1 ? AIState.KeepTarget : null;
        var flat = FlatOffset(t!);
        float dist = AttackDistance(flat, t!);
        if (isAttackReady && InReach(dist) && InCone(flat))
        {
            StopMove();
            TryAttack(dist);
            return null;
        }
        keepDurtaion = 0;
        return AIState.KeepTarget;
    }

    AIState? InvestigateStep()
    {
        var t = currentTarget;
        if (!Attackable(t))
        {
            currentTarget = FindClosestTarget();
            // A squad member with nothing to fight takes up its place, so gaps left by the dead close.
            if (_currentTarget == null && Team != null && !IsLeader) KeepPlace();
            return null;
        }
        float d = Vector3.Distance(t!.FeetPosition, FeetPosition) - t.BodyRadius;
        if (d <= TrackRadius) return AIState.KeepTarget;
        if (AttackMinRadius <= d && d <= CurrentAttackRadius) return AIState.AttackTarget;
        return null;
    }

    /// <summary>
    /// The squad is under orders: the unit walks to its place in the formation and waits there; once
    /// the squad has arrived (or a unit has no squad to wait for) it looks for targets again.
    /// </summary>
    AIState? ExecuteStep()
    {
        if (Team?.currentTarget == null) return AIState.Investigate;
        KeepPlace();
        return null;
    }

    /// <summary>Walks to the unit's place in its squad, and stops within a metre of it.</summary>
    void KeepPlace()
    {
        var place = Team!.GetTeamTargetPosition(this);
        if (Flat(place - FeetPosition).Length() <= 1f)
        {
            if (IsMoving) StopMove();
            return;
        }
        if (!IsMoving || Vector3.Distance(place, destination) > 1f) StartMove(place);
    }

    AIState? KnockbackStep(float dt)
    {
        if (force.Length() <= 0.1f) return AIState.Investigate;
        var from = Transform.Position;
        var to = from + force * dt;
        if (!LineBlocked(from, to)) Transform.Position = to;
        force = Vector3.Lerp(force, Vector3.Zero, dt * 10f);
        return null;
    }

    AIState? FleeStep()
    {
        var enemy = Team != null ? Team.FindClosestEnemy(this, FleeRadius) : FindClosestEnemy(this, FleeRadius);
        if (enemy == null) return AIState.Investigate;
        var feet = FeetPosition;
        var away = feet - enemy.FeetPosition;
        float len = away.Length();
        // Two bodies on the same spot have no way away from each other: run along the unit's facing.
        var awayDir = len > 1e-5f ? away / len : FlatNormal(Orientation);
        var p = feet + awayDir * MathF.Max(2f, AttackMinRadius + 1f - len);
        StartMove(Unblocked(feet, p, awayDir));
        keepDurtaion = 0;
        return null;
    }

    /// <summary>
    /// Where a fleeing unit goes: the point, or when the walking surface blocks the line to it, one
    /// step to one side of the way it runs, else to the other, else its place in its squad.
    /// </summary>
    Vector3 Unblocked(Vector3 feet, Vector3 p, Vector3 runDir)
    {
        if (!LineBlocked(feet, p)) return p;
        var side = MathX.SafeNormalize(Vector3.Cross(runDir, Vector3.UnitY));
        if (!LineBlocked(feet, feet + side)) return feet + side;
        if (!LineBlocked(feet, feet - side)) return feet - side;
        return Team != null ? Team.GetTeamTargetPosition(this) : p;
    }

    AIState? MoveToPosStep()
    {
        if (Vector3.Distance(MoveToPosition, FeetPosition) <= 1f || AIStateDuration > 2f)
        {
            currentTarget = FindClosestTarget();
            return AIState.Investigate;
        }
        StartMove(MoveToPosition);
        return null;
    }

    AIState? MoveToTargetStep()
    {
        var t = currentTarget;
        if (!Usable(t)) return null;
        if (Vector3.Distance(t!.FeetPosition, FeetPosition) <= 1f || AIStateDuration > 2f)
        {
            if (t.IsFriend) currentTarget = FindClosestTarget();
            return AIState.Investigate;
        }
        StartMove(t.FeetPosition);
        return null;
    }

    AIState? RiderFleeStep(float dt)
    {
        if (keepDurtaion > 3f)
        {
            keepDurtaion = lastKeepTime = 0;
            return AIState.Investigate;
        }
        if (keepDurtaion <= 0 || lastKeepTime >= KeepMinDuration)
        {
            lastKeepTime = 0;
            var feet = FeetPosition;
            var facing = Orientation;
            var p = feet + facing;
            if (Engine.Navigation.NavMesh.Current is { } nav && nav.FindNearest(p, StaticDatas.RiderFleeDefaultDist, out var near)) p = near;
            StartMove(Unblocked(feet, p, facing));
        }
        keepDurtaion += dt;
        lastKeepTime += dt;
        return null;
    }

    /// <summary>A carrier's mind is its rider's.</summary>
    public void DoUpdateCarrier() { }

    /// <summary>
    /// A squad member's own step, run by its squad: it fights with the same mind as a leader (the
    /// squad shares the targets out and keeps the others' places), then walks its path. Without a
    /// squad there is nothing to follow.
    /// </summary>
    public void DoUpdateFollower()
    {
        if (Team == null || IsCarrier || ActorState == ActorState.Died || sleepDuration > 0 || !IsStanding) return;
        if (Carrier != null) DoUpdateRider();
        else DoUpdateLeader();
        FollowPath();
    }

    /// <summary>Looks for a target at most once per <see cref="FindTargetInterval"/>; none while throttled or when nothing fits.</summary>
    public Actor? FindClosestTarget()
    {
        float now = Quorin.GameHelper.GameTime;
        if (now - lastFindTargetTime < FindTargetInterval) return null;
        lastFindTargetTime = now;
        int excluded = IsHealer ? (IsPlayer ? ActorUtils.GroupEnemyId : ActorUtils.GroupPlayerId) : InduceGroupId;
        var feet = FeetPosition;
        return FindTargetMode switch
        {
            FindTargetMode.AttackRadius => ActorUtils.FindActorByAttackRadius(feet, float.PositiveInfinity, 0, null, excluded, targetFilter ??= IsValidTarget),
            FindTargetMode.Farthest => ActorUtils.FindFarthestActor(feet, SightRadius, 0, null, excluded, targetFilter ??= IsValidTarget),
            _ => ActorUtils.FindClosestetActor(feet, SightRadius, 0, null, excluded, targetFilter ??= IsValidTarget),
        };
    }

    Func<Actor, Actor?, bool>? targetFilter, enemyFilter;
    Actor? enemyFilterOf;

    bool IsValidTarget(Actor a, Actor? best) =>
        (!IsHealer || a.IsInjured) && !a.IsCarrier && a.UniqueId != UniqueId && !a.IsStealth;

    bool IsEnemyOf(Actor a, Actor? best) =>
        enemyFilterOf != null && a.GroupId != enemyFilterOf.GroupId && !a.IsCarrier && a != enemyFilterOf && !a.IsStealth;

    /// <summary>The nearest unit of another side than the given unit's, within the radius of its feet.</summary>
    public Actor? FindClosestEnemy(Actor around, float radius)
    {
        enemyFilterOf = around;
        var found = ActorUtils.FindClosestetActor(around.FeetPosition, radius, 0, null, GroupId, enemyFilter ??= IsEnemyOf);
        enemyFilterOf = null;
        return found;
    }


    /// <summary>Starts an attack when the attack timer has run down.</summary>
    public bool TryAttack(float distance)
    {
        if (attackWait > 0) return false;
        isAttackReady = false;
        handler?.DoAttack(distance);
        attackWait = AttackInterval;
        return true;
    }
}
