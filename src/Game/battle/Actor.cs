using System.Collections;
using System.Numerics;
using Engine.Hosting;
using Engine.Logging;
using Engine.Physics;
using Engine.Rendering;
using Engine.Routines;
using Engine.Scene;
using Engine.Timing;
using Game.Utils;

namespace Game;

/// <summary>
/// One fighting unit of a side: a soldier, a mount or a war machine. It holds who it is and which
/// side it fights for, the numbers of its troop and of the battle's buffs, its two states, its
/// target, and the link between a rider and the carrier it sits on. Its body is reached only through
/// its <see cref="ActorHandler"/>.
/// </summary>
public class Actor : BatchBehaviour
{
    const string Source = "Actor";

    static int _uniqueId = 1;

    /// <summary>Every enabled unit, in the order it was enabled.</summary>
    public static readonly List<Actor> Actors = [];
    static readonly Dictionary<SceneObject, Actor> actorsByObject = [];

    static Actor() => EngineHost.ShuttingDown += ResetStatics;

    // ---- identity and side ----

    public bool IsCachedActor { get; set; }
    public bool IsCrawling;
    public bool IsCarrier;
    /// <summary>The troop record a carrier takes when it carries a rider.</summary>
    public int CarrierId = 10;
    public FindTargetMode FindTargetMode = FindTargetMode.Closest;
    public ActorState ActorState = ActorState.Idle;
    public Dictionary<int, SuperFireRuntimeData> SkillRuntimeDatas = [];
    public Dictionary<int, Actor> CachedHits = [];

    public ActorHandler? handler;
    public ActorHandler? Handler { get => handler; set => handler = value; }
    public HoldWeapon? HoldWeapon { get; set; }
    public Actor? Rider;
    public Actor? Carrier;
    public Rigidbody? MountPoint;
    public int AimCount { get; set; }
    /// <summary>The squad that placed this unit, or none; a squad member is driven by its squad.</summary>
    public Team? Team { get; set; }
    /// <summary>The unit's slot in its squad's formation.</summary>
    public int OrderId { get; set; }
    public int UniqueId { get; set; }
    public int GroupId;
    public int InduceGroupId { get; set; }

    // ---- combat numbers ----

    public float MaxHealth { get; set; }
    public float Health = 100f;
    public float RecoverHPPercent;
    public float RecoverHPInterval = 10f;
    public float FindTargetInterval = 0.2f;
    public float lastFindTargetTime, lastRecoverHPTime;
    public float AttackPower { get; set; }
    public float AttackAdd { get; set; }
    public bool IsStealth { get; set; }
    public Rigidbody? Body { get; set; }
    public CapsuleCollider? Collider { get; set; }
    public float BodyRadius = 0.5f;
    public float SightRadius = 100f, TrackRadius = 100f;
    public float AttackMaxRadius = 6f, AttackMinRadius = 0.5f;
    public float AttackInterval = 1f;
    public float AttackRadian = 90f;
    public float FleeRadius = 10f;
    /// <summary>How far (metres) beyond its formation a squad led by this unit keeps clear of hostile squads.</summary>
    public float TeamBattleDist = 1f;
    /// <summary>Radius (metres) of a squad's search for targets around this unit.</summary>
    public float TargetRadius = 16f;
    /// <summary>Template path of the unit that replaces this one when its squad is upgraded; none keeps the squad as it is.</summary>
    public string? UpgradePrefab;
    /// <summary>Set when the squad sent the unit after an enemy squad.</summary>
    public bool isFollowAttack;
    /// <summary>Walking-surface areas the unit may use in ordered moves (-1: all).</summary>
    public int AreaMask = -1;
    /// <summary>The unit flies: its ordered destinations are reserved on the air layer.</summary>
    public bool airUnit;
    public bool AirUnit { get => airUnit; set => airUnit = value; }
    /// <summary>The shape of the destinations when this unit leads a group move.</summary>
    public RTS.MovementFormation formation = RTS.MovementFormation.Default;
    public RTS.MovementFormation Formation { get => formation; set => formation = value; }
    public bool IsHealer;
    public float Speed = 8f;

    // ---- looks ----

    public Color[]? teamColors;
    public Transform[]? teamColorParts;
    public ChangeTeamColorMatIndexs[]? ChangeTeamColorMatIndexs;
    public Color[]? TeamColors { get => teamColors; set => teamColors = value; }
    public Transform[]? TeamColorParts { get => teamColorParts; set => teamColorParts = value; }

    // ---- placement ----

    public SceneObject? SelectCollider { get; set; }
    public Vector3 PlacePosition { get; set; }
    public Quaternion PlaceRotation { get; set; } = new(0, 0, 0, 0);
    public bool IsIgnorePalce { get; set; }
    /// <summary>Effect points by name: "ef_00" bottom, "ef_01" forward, "ef_02" head, "ef_03" the held weapon.</summary>
    public Dictionary<string, Transform> EPDic = new(StringComparer.Ordinal);

    public AIState AIState = AIState.Investigate;
    public float AIStateDuration;
    public float keepDurtaion, lastKeepTime;
    public SceneObject? marker;
    public Vector3 currentTargetPosition;
    Actor? _currentTarget;
    TroopInfo? _info;
    public bool isAttackReady = true;
    public float attackWait;
    Vector3 spawnPos;
    Vector3 _airVelocity;
    public bool isDiedSent;
    public ConfigurableJoint? riderJoint;
    public float sleepDuration, leechDuration, induceDuration;
    public int baseAttack, baseHP;
    public CharacterCombine? characterCombine;
    public BaseDamageChecker[] DamageCheckers { get; set; } = [];

    // ---- derived ----

    public bool IsActive => ActorState != ActorState.Died;
    public bool IsAliving => ActorState != ActorState.Died;
    public bool IsSpawning => ActorState == ActorState.Spawn;
    public bool IsIdling => ActorState == ActorState.Idle;
    public bool IsStanding => handler == null || handler.isTarget;
    public bool IsRider => Carrier != null;
    public bool IsCanAttack => IsAliving && !IsCarrier;
    public bool IsInjured => Health < MaxHealth;
    public bool IsInducing => induceDuration > 0;
    public bool IsPlayer => GroupId == ActorUtils.GroupPlayerId;
    public bool IsFriend => GroupId == ActorUtils.GroupPlayerId;
    public bool IsEnemy => !IsFriend;
    public bool IsLeader => Team == null || Team.Leader == this;

    /// <summary>The troop record; a carrier reports the record of its topmost rider.</summary>
    public TroopInfo? Info
    {
        get
        {
            var a = this;
            for (int guard = 0; a.Rider != null && guard < 8; guard++) a = a.Rider;
            return a._info;
        }
    }

    /// <summary>The attack with the battle's bonuses; a carrier hits with half of it, at least 1.</summary>
    public int Attack
    {
        get
        {
            if (Info == null) return 0;
            int a = (int)MathF.Floor(AttackAdd + (AttackPower + 1) * baseAttack);
            return IsCarrier ? Math.Max(1, a / 2) : a;
        }
    }

    Actor Bottom
    {
        get
        {
            var a = this;
            for (int guard = 0; a.Carrier != null && guard < 8; guard++) a = a.Carrier;
            return a;
        }
    }

    /// <summary>Grounded by the mount's probe, else the ragdoll's; a rider that is not grounded itself goes by its carrier.</summary>
    public bool IsGrounded
    {
        get
        {
            bool own = handler?.horseAnim != null ? handler.horseAnim.grounded : handler?.anim != null && handler.anim.grounded;
            if (!own && Carrier != null) return Carrier.IsGrounded;
            return own;
        }
    }

    public bool IsMoving => handler?.horseAnim != null ? handler.horseAnim.walking : handler?.anim != null && handler.anim.walking;

    /// <summary>The hips' world position (a rider reports its carrier's).</summary>
    public Vector3 BodyPosition
    {
        get
        {
            if (Carrier != null) return Carrier.BodyPosition;
            if (handler?.horseAnim?.body is { } b) return b.Position;
            if (handler?.anim?.root is { } r) return r.Position;
            if (handler?.Hips is { } h && !h.Object.IsDestroyed) return h.Position;
            return Transform.Position;
        }
    }

    /// <summary>Midway between the two feet (a rider reports its carrier's).</summary>
    public Vector3 FeetPosition
    {
        get
        {
            if (Carrier != null) return Carrier.FeetPosition;
            var a = handler?.anim;
            if (a?.leftFeet != null && a.rightFeet != null) return (a.leftFeet.Position + a.rightFeet.Position) * 0.5f;
            if (handler?.Feets is { Length: >= 2 } f && f[0] != null && f[1] != null) return (f[0].Position + f[1].Position) * 0.5f;
            return Transform.Position;
        }
    }

    /// <summary>The facing (a rider reports its carrier's).</summary>
    public Vector3 Orientation
    {
        get
        {
            if (Carrier != null) return Carrier.Orientation;
            if (handler?.Forward is { } f && !f.Object.IsDestroyed) return f.Forward;
            return handler?.MoveDir is { } d && d != Vector3.Zero ? d : Transform.Forward;
        }
    }

    /// <summary>How hard pushes move the unit, from its troop record; a rider goes by its carrier; 1 without a record.</summary>
    public float ForceScale => Carrier != null ? Carrier.ForceScale : _info?.ForceScale ?? 1f;

    public Vector3 Velocity => handler?.horseAnim?.root?.Velocity ?? handler?.anim?.root?.Velocity ?? Vector3.Zero;

    public float CurrentAttackRadius => MathF.Min(AttackMaxRadius, handler?.CurrentAttackRadius ?? AttackMaxRadius);

    /// <summary>
    /// The unit's target; while the battle names a goal for the unit's side, that goal. The goal is
    /// booked as the target when read, so that the mind, the aim count and the handler's aim always
    /// agree on one unit.
    /// </summary>
    public Actor? currentTarget
    {
        get
        {
            if (GameWorld.Instance is { } world)
            {
                var goal = IsFriend ? world.CurrentFriendGoal : world.CurrentEnemeyGoal;
                if (goal != null && goal != _currentTarget) currentTarget = goal;
            }
            return _currentTarget;
        }
        set
        {
            if (_currentTarget != null && Team != null) Team.TargetDict.Remove(_currentTarget.UniqueId);
            _currentTarget = value;
            if (value != null && Team != null) Team.TargetDict[value.UniqueId] = this;
            if (handler == null) return;
            if (value == null)
            {
                if (handler.targetHandler?.Owner is { } old) old.AimCount--;
                handler.target = null;
                handler.targetHandler = null;
                return;
            }
            currentTargetPosition = value.BodyPosition;
            if (handler.targetHandler?.Owner is { } previous) previous.AimCount--;
            handler.target = value.handler?.Hips;
            handler.targetHandler = value.handler;
            value.AimCount++;
        }
    }

    /// <summary>Raised once when the unit dies.</summary>
    public event Action<Actor>? Died;

    // ---- moments ----

    protected override void OnCreated()
    {
        UniqueId = _uniqueId++;
        // A copy of a parked unit must not share the maps of the copy it was made from.
        SkillRuntimeDatas = [];
        CachedHits = [];
        EPDic = new(StringComparer.Ordinal);
        isDiedSent = false;
        Log.Debug(Source, "awake:" + UniqueId);
        Body ??= GetComponent<Rigidbody>();
        Collider ??= GetComponent<CapsuleCollider>();
        characterCombine = GetComponent<CharacterCombine>();
        handler ??= GetComponent<ActorHandler>();
        if (handler != null) handler.Owner = this;
        if (MountPoint == null && handler?.Hips != null) MountPoint = handler.Hips.Object.GetComponent<Rigidbody>();
        HoldWeapon ??= GetComponent<HoldWeapon>();
        TakeDamageCheckers();
        spawnPos = BodyPosition;
    }

    protected override void OnEnabled()
    {
        if (actorsByObject.TryAdd(Object, this)) Actors.Add(this);
        RegisterBatch<Actor>();
    }

    protected override void OnDisabled()
    {
        if (actorsByObject.Remove(Object)) Actors.Remove(this);
        UnregisterBatch<Actor>();
    }

    protected override void OnFirstFrame()
    {
        if (Rider != null && Rider.Carrier == null)
        {
            Rider.Carrier = this;
            Rider.MountOnCarrier(MountPoint);
            Rider.ToState(AIState.Idle);
        }
        if (Carrier != null) return;
        RestorePose();
    }

    /// <summary>Puts the body parts in the authored pose of the troop (relative to the hips), at rest.</summary>
    void RestorePose()
    {
        string key = _info?.Prefab ?? Name.Replace("(Clone)", "", StringComparison.Ordinal);
        if (GameDataManager.PrefabPoses is not { } poses || !poses.TryGetValue(key, out var pose)) return;
        var bodies = Object.GetComponentsInChildren<Rigidbody>(true);
        var hips = handler?.Hips;
        StillBodies(bodies);
        if (hips != null)
        {
            foreach (var rb in bodies)
            {
                if (rb.Transform == hips || rb.Object.Layer == Layers.BulletLayer) continue;
                if (!pose.TryGetValue(rb.Object.Name, out var pr)) continue;
                rb.Transform.Position = Vector3.Transform(pr.Pos, hips.LocalToWorld);
                rb.Transform.Rotation = hips.Rotation * pr.Rot;
            }
        }
        StillBodies(bodies);
    }

    static void StillBodies(Rigidbody[] bodies)
    {
        foreach (var rb in bodies)
        {
            if (rb.Object.Layer == Layers.BulletLayer || rb.IsKinematic) continue;
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
    }

    protected override void OnDestroyed()
    {
        if (SceneObject.IsAlive(marker)) SceneObject.Destroy(marker);
        ReportDeathOnce();
        Log.Warning(Source, $"{UniqueId} : {Name} actor destroy!");
    }

    void TakeDamageCheckers()
    {
        DamageCheckers = CollectDamageCheckers();
        foreach (var c in DamageCheckers) c.Owner ??= this;
    }

    /// <summary>Takes the damage checkers of the unit again (after one was added to it or its limbs).</summary>
    public void RefreshDamageCheckers() => TakeDamageCheckers();

    /// <summary>The checkers under the unit's object and on its ragdoll's limbs (kept at the scene's root).</summary>
    BaseDamageChecker[] CollectDamageCheckers() => OwnComponents<BaseDamageChecker>();

    /// <summary>Components under the unit's object and under its ragdoll's limbs and held gear, which are kept at the scene's root.</summary>
    T[] OwnComponents<T>() where T : Component
    {
        var own = Object.GetComponentsInChildren<T>(true);
        if (GetComponent<RagdollParts>()?.parts is not { Length: > 0 } parts) return own;
        var all = new List<T>(own);
        foreach (var p in parts)
            if (SceneObject.IsAlive(p) && !p.Transform.IsChildOf(Transform)) all.AddRange(p.GetComponentsInChildren<T>(true));
        return [.. all];
    }

    // ---- set-up ----

    /// <summary>
    /// Puts the unit's bodies and what it holds in its side's collision team, as one member (see
    /// <see cref="Layers.SidePassesThrough"/>): its gear meets its own body as before, not its comrades'.
    /// </summary>
    void SetCollisionTeam()
    {
        int team = GroupId + 1;
        if (collisionMember == 0) collisionMember = Interlocked.Increment(ref collisionMembers);
        foreach (var rb in OwnComponents<Rigidbody>()) rb.SetCollisionTeam(team, collisionMember);
    }

    int collisionMember;
    static int collisionMembers;

    /// <summary>Binds the troop record and the side, computes the numbers with the battle's buffs, recolours and resets health and states.</summary>
    public virtual void Init(TroopInfo troop, int group)
    {
        GroupId = InduceGroupId = group;
        SetCollisionTeam();
        IsIgnorePalce = false;
        TroopInfo record = troop;
        if (Rider != null)
        {
            if (Rider.Carrier == null)
            {
                if (GameDataManager.GetTroopInfo(CarrierId) is { } carrierRecord) _info = carrierRecord;
                Rider.PlacePosition = PlacePosition;
                Rider.PlaceRotation = PlaceRotation;
                Rider.Init(troop, group);
                Rider.Carrier = this;
                Rider.MountOnCarrier(MountPoint);
                Rider.ToState(AIState.Idle);
            }
            record = _info ?? troop;
        }
        else _info = troop;

        Speed = record.Speed;
        baseAttack = record.Attack;
        baseHP = record.HP;
        SkillRuntimeDatas.Clear();
        var world = GameWorld.Instance;
        float P(BuffType t) => world != null ? world.GetBuffPercent(t, GroupId) : 0f;
        float A(BuffType t) => world != null ? world.GetBuffAdd(t, GroupId) : 0f;
        if (handler != null)
        {
            handler.SpeedFactor = P(BuffType.MoveSpeedPower);
            handler.SpeedAdd = A(BuffType.MoveSpeedPower);
        }
        AttackPower = P(BuffType.AttackPower);
        RecoverHPPercent = P(BuffType.RecoverHP);
        AttackAdd = A(BuffType.AttackPower);
        if (handler != null) handler.Speed = Speed;
        EPDic.Clear();
        if (handler?.Bottom != null) EPDic["ef_00"] = handler.Bottom;
        if (handler?.Forward != null) EPDic["ef_01"] = handler.Forward;
        if (handler?.Head != null) EPDic["ef_02"] = handler.Head;
        if (HoldWeapon?.EffectPoint != null) EPDic["ef_03"] = HoldWeapon.EffectPoint;
        AttackMaxRadius = Info?.AttackRadius ?? record.AttackRadius;
        AttackInterval = MathF.Max(0, A(BuffType.IntervalPower) + troop.AttackCD / (P(BuffType.IntervalPower) + 1));
        StopMove();
        MaxHealth = baseHP;
        ApplyTeamColors();
        float hp = P(BuffType.HealthPower);
        // The flat health bonus counts only together with a percentage, as the buff screens describe it.
        if (MathF.Abs(hp) > 1e-6f) MaxHealth = MaxHealth + A(BuffType.HealthPower) + hp * MaxHealth;
        Health = MaxHealth;
        lastRecoverHPTime = Quorin.GameHelper.GameTime;
        ToState(AIState.Idle);
        ActorState = ActorState.Spawn;
        CachedHits.Clear();
        TakeDamageCheckers();
        foreach (var c in DamageCheckers)
        {
            c.SkillData = null;
            c.AttackPower = 1;
            c.AttackAdd = 0;
            c.Area = 1;
        }
        handler?.OnAlived();
    }

    void ApplyTeamColors()
    {
        if (teamColors == null || GroupId >= teamColors.Length || GroupId < 0) return;
        if (teamColorParts is { Length: > 0 })
        {
            for (int i = 0; i < teamColorParts.Length; i++)
            {
                var slots = ChangeTeamColorMatIndexs != null && i < ChangeTeamColorMatIndexs.Length ? ChangeTeamColorMatIndexs[i].MatIndexs : null;
                ActorUtils.ToTeamColors(teamColorParts[i], teamColors, GroupId, slots);
            }
            if (characterCombine?.body is { } combined)
            {
                if (ChangeTeamColorMatIndexs is { Length: > 0 })
                {
                    Log.Error(Source, "Merging the mesh resulted in incorrect team color processing!" + Name);
                    ActorUtils.ToTeamColors(combined, teamColors, GroupId, ChangeTeamColorMatIndexs[0].MatIndexs);
                }
                else ActorUtils.ToTeamColors(combined, teamColors, GroupId, null);
            }
        }
        else ActorUtils.ToTeamColors(Transform, teamColors, GroupId, ChangeTeamColorMatIndexs is { Length: > 0 } m ? m[0].MatIndexs : null);
    }

    /// <summary>Hides the unit as the parked copy of its troop type.</summary>
    public void ToCached()
    {
        IsCachedActor = true;
        characterCombine?.DoCombine();
        Rider?.ToCached();
        Object.SetActive(false);
    }

    /// <summary>Brings a parked copy (and its riders) into play.</summary>
    public void ToGameplay()
    {
        for (var a = this; a != null; a = a.Rider)
        {
            a.IsCachedActor = false;
            a.Object.SetActive(true);
        }
    }

    // ---- states ----

    /// <summary>Changes the mind's state; a carrier with a rider hands the change to its rider.</summary>
    public void ToState(AIState s)
    {
        var a = this;
        for (int guard = 0; ; guard++)
        {
            a.AIStateDuration = a.keepDurtaion = a.lastKeepTime = 0;
            if (!(a.IsCarrier && a.Rider != null) || guard >= 8) break;
            a = a.Rider;
        }
        if (s is AIState.Investigate or AIState.FollowLeader or AIState.CloseTarget or AIState.KeepTarget
            or AIState.Knockback or AIState.Idle or AIState.MoveToPos or AIState.MoveToTarget)
            a.StopMove();
        a.AIState = s;
    }

    /// <summary>Sets the body state only.</summary>
    public void ToState(ActorState state) => ActorState = state;

    public void ToFaint() { }

    public void PauseAI() { }
    public void ResumeAI() { }

    public bool canAttack(Transform? target) => true;

    public bool IsWalking => ActorState == ActorState.Walk;
    public bool IsHitting => ActorState == ActorState.Hit;
    public bool IsAttacking => IsAliving && handler != null && handler.AttackExecuting > 0;

    /// <summary>A random point of the ground inside the area, or zero when there is no ground below it.</summary>
    public Vector3 getRandomPosition(WalkArea area)
    {
        float x = area.center.X + GameRandom.Range(-area.area.X / 2, area.area.X / 2);
        float z = area.center.Z + GameRandom.Range(-area.area.Z / 2, area.area.Z / 2);
        var from = new Vector3(x, area.center.Y + area.area.Y / 2, z);
        return Physics.Raycast(from, -Vector3.UnitY, out var hit, area.area.Y, Layers.SceneLayerMasks, QueryTriggerInteraction.Ignore) ? hit.Point : Vector3.Zero;
    }

    /// <summary>True when the walking surface does not block the straight line by that offset.</summary>
    public bool CanMoveBy(Vector3 offset) =>
        Engine.Navigation.NavMesh.Current is not { } nav || !nav.IsBlocked(Transform.Position, Transform.Position + offset);

    /// <summary>Gives a pooled object back at once.</summary>
    public void destroy(SceneObject? obj) => Core.BattleManager.Instance?.GameFxDespawner(obj, 0);

    // ---- the mind: targets, walking, attacking ----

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
    /// <summary>Look-ahead reach of the radar; 0 or less steers straight at the corners.</summary>
    public float RadarRadius = 3f;
    public bool RadarIgnoreTarget = true, RadarIgnoreEnemy, RadarIgnoreFriend;
    public Engine.Navigation.NavAgent? agent;

    const int MaxPathCorners = 64;
    /// <summary>A walk to a target is planned again once the target has moved this far (metres) from where the walk goes, however short the unit's reach.</summary>
    const float MinReplanDistance = 0.5f;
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

    /// <summary>The mind of a unit that leads itself: find, approach, face, attack, back off, flee, slide, walk to orders.</summary>
    public void DoUpdateLeader()
    {
        AIStateDuration += Quorin.GameHelper.deltaTime;
        float dt = GameTime.FixedDelta;
        AIState? next = null;
        switch (AIState)
        {
            case AIState.Investigate:
                next = Team is { currentTarget: not null } ? AIState.Execute : InvestigateStep();
                break;
            case AIState.Execute:
                next = ExecuteStep();
                break;
            case AIState.FollowLeader:
                next = AIState.Investigate;
                break;
            case AIState.KeepTarget:
            {
                if (!IsGrounded) break;
                var t = currentTarget;
                if (!Usable(t)) { next = AIState.Investigate; break; }
                var offset = FlatOffset(t!);
                float d = AttackDistance(offset, t!);
                if (InReach(d))
                {
                    if (InCone(offset)) { StopTurning(); next = AIState.AttackTarget; }
                    else TurnTo(MathX.SafeNormalize(offset));
                }
                else if (d > TrackRadius)
                {
                    currentTarget = null;
                    StopTurning();
                    next = AIState.Investigate;
                }
                else if (d < AttackMinRadius)
                {
                    if (handler != null && handler.IsNotBack)
                    {
                        keepDurtaion = 0;
                        next = AIState.Flee;
                    }
                    else if (handler?.Forward is { } fw && Angle(fw.Forward, offset) < 90f) handler.KeepBack = true;
                    else TurnTo(MathX.SafeNormalize(offset));
                }
                else
                {
                    if (lastKeepTime > 3f || !IsMoving || Vector3.Distance(t!.FeetPosition, destination) > MathF.Max(CurrentAttackRadius, MinReplanDistance))
                    {
                        lastKeepTime = 0;
                        StartMove(t!.FeetPosition);
                    }
                    lastKeepTime += dt;
                }
                if (next == null) keepDurtaion += dt;
                break;
            }
            case AIState.AttackTarget:
            {
                var t = currentTarget;
                if (!Attackable(t)) { next = AIState.Investigate; break; }
                if (handler != null && handler.IsAttackReady)
                {
                    var offset = FlatOffset(t!);
                    float d = AttackDistance(offset, t!);
                    if (isAttackReady && InReach(d) && InCone(offset))
                    {
                        StopMove();
                        TryAttack(d);
                    }
                    else
                    {
                        next = AIState.KeepTarget;
                        keepDurtaion = 0;
                    }
                }
                else if (handler == null || handler.AttackExecuting < 1) next = AIState.KeepTarget;
                break;
            }
            case AIState.Knockback:
                next = KnockbackStep(dt);
                break;
            case AIState.Flee:
                next = FleeStep();
                break;
            case AIState.MoveToPos:
                next = MoveToPosStep();
                break;
            case AIState.MoveToTarget:
                next = MoveToTargetStep();
                break;
        }
        if (next is { } s) ToState(s);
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
        if (LineBlocked(feet, p))
        {
            var side = MathX.SafeNormalize(Vector3.Cross(awayDir, Vector3.UnitY));
            if (!LineBlocked(feet, feet + side)) p = feet + side;
            else if (!LineBlocked(feet, feet - side)) p = feet - side;
            else if (Team != null) p = Team.GetTeamTargetPosition(this);
        }
        StartMove(p);
        keepDurtaion = 0;
        return null;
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

    /// <summary>The mind of a rider: it chooses for itself and its carrier, attacks from the saddle and circles away.</summary>
    public void DoUpdateRider()
    {
        AIStateDuration += Quorin.GameHelper.deltaTime;
        float dt = GameTime.FixedDelta;
        AIState? next = null;
        switch (AIState)
        {
            case AIState.Investigate:
                next = InvestigateStep();
                break;
            case AIState.FollowLeader:
                next = AIState.Investigate;
                break;
            case AIState.KeepTarget:
            {
                if (Carrier == null || !Carrier.IsGrounded) break;
                var t = currentTarget;
                if (!Usable(t)) { next = AIState.Investigate; break; }
                var offset = FlatOffset(t!);
                float d = AttackDistance(offset, t!);
                if (InReach(d))
                {
                    if (InCone(offset)) { StopTurning(); next = AIState.AttackTarget; }
                    else { TurnTo(MathX.SafeNormalize(offset)); keepDurtaion += dt; }
                }
                else if (d > TrackRadius)
                {
                    currentTarget = null;
                    StopTurning();
                    next = AIState.Investigate;
                }
                else if (d < AttackMinRadius)
                {
                    keepDurtaion = 0;
                    next = AIState.Flee;
                }
                else
                {
                    if (lastKeepTime >= 3f || !IsMoving || Vector3.Distance(t!.FeetPosition, destination) > MathF.Max(CurrentAttackRadius, MinReplanDistance))
                    {
                        lastKeepTime = 0;
                        StartMove(t!.FeetPosition);
                    }
                    keepDurtaion += dt;
                    lastKeepTime += dt;
                }
                break;
            }
            case AIState.AttackTarget:
            {
                var t = currentTarget;
                if (!Attackable(t)) { next = AIState.Investigate; break; }
                bool ready = handler != null && handler.IsAttackReady;
                if (isRiderMoveAttack)
                {
                    if (ready)
                    {
                        var offset = t!.FeetPosition - FeetPosition;
                        float d = AttackDistance(offset, t);
                        if (isAttackReady && InReach(d) && InCone(offset)) TryAttack(d);
                    }
                    next = AIState.Flee;
                    keepDurtaion = 0;
                }
                else if (!ready)
                {
                    if (handler == null || handler.AttackExecuting <= 0) next = AIState.KeepTarget;
                }
                else
                {
                    var offset = FlatOffset(t!);
                    float d = AttackDistance(offset, t!);
                    if (isAttackReady && InReach(d) && InCone(offset))
                    {
                        StopMove();
                        TryAttack(d);
                    }
                    else
                    {
                        next = AIState.KeepTarget;
                        keepDurtaion = 0;
                    }
                }
                break;
            }
            case AIState.Flee:
                next = RiderFleeStep(dt);
                break;
            case AIState.MoveToPos:
                next = MoveToPosStep();
                break;
            case AIState.MoveToTarget:
                next = MoveToTargetStep();
                break;
        }
        if (next is { } s) ToState(s);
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
            if (LineBlocked(feet, p))
            {
                var side = MathX.SafeNormalize(Vector3.Cross(facing, Vector3.UnitY));
                if (!LineBlocked(feet, feet + side)) p = feet + side;
                else if (!LineBlocked(feet, feet - side)) p = feet - side;
                else if (Team != null) p = Team.GetTeamTargetPosition(this);
            }
            StartMove(p);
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

    /// <summary>The path follower's turn: the same as <see cref="TurnTo"/>.</summary>
    public void SteerTo(Vector3 direction) => TurnTo(direction);

    public void StopTurning()
    {
        handler?.StopTurn();
        Carrier?.handler?.StopTurn();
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

    /// <summary>A squad's order: take up the place behind the leader.</summary>
    public void FollowLeader() => ToState(AIState.FollowLeader);

    /// <summary>A squad's order: go for the enemy squad, at this unit's place in that squad's formation.</summary>
    public void FollowAttack(Team enemy)
    {
        if (Team != null) currentTargetPosition = Team.FindTargetPosition(enemy, this);
        isFollowAttack = true;
        ToState(AIState.AttackTarget);
    }

    /// <summary>On a carrier: lets its rider go.</summary>
    public void UnbindRider()
    {
        handler?.OnDropRider();
        Rider = null;
    }

    // ---- ordered moves ----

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

    /// <summary>Binds this unit as a rider to its carrier's mount body.</summary>
    public void MountOnCarrier(Rigidbody? carrierBody)
    {
        var seat = MountPoint ?? handler?.Hips?.Object.GetComponent<Rigidbody>();
        if (seat != null && carrierBody != null && riderJoint == null)
        {
            riderJoint = seat.Object.AddComponent<ConfigurableJoint>();
            riderJoint.ConnectedBody = carrierBody;
            riderJoint.XMotion = riderJoint.YMotion = riderJoint.ZMotion = JointMotion.Locked;
            riderJoint.AngularXMotion = riderJoint.AngularYMotion = riderJoint.AngularZMotion = JointMotion.Locked;
        }
        if (handler != null) handler.IsRiding = true;
        if (_info != null)
        {
            Speed = _info.Speed;
            if (handler != null) handler.Speed = Speed;
        }
        if (Carrier != null && GameWorld.Instance is { } world)
            (IsFriend ? world.cacheFriendCarriers : world.cacheEnemyCarriers).Remove(Carrier.UniqueId);
        DamageCheckers = CollectDamageCheckers();
        foreach (var c in DamageCheckers) c.Owner = this;
        if (HoldWeapon != null) HoldWeapon.OnBindCarrier();
    }

    /// <summary>Releases this rider from its carrier; the carrier is destroyed with it or left on the field.</summary>
    public void UnbindCarrier(bool destroyCarrier)
    {
        if (riderJoint != null)
        {
            SceneObject.Destroy(riderJoint);
            riderJoint = null;
        }
        if (handler != null) handler.IsRiding = false;
        if (_info != null)
        {
            Speed = _info.Speed;
            if (handler != null) handler.Speed = Speed;
        }
        if (Carrier is { } carrier)
        {
            carrier.handler?.OnDropRider();
            carrier.Rider = null;
            var world = GameWorld.Instance;
            if (destroyCarrier) carrier.ForceDestroy();
            else if (world != null) (IsFriend ? world.cacheFriendCarriers : world.cacheEnemyCarriers)[carrier.UniqueId] = carrier.Object;
            Carrier = null;
            if (Transform.Parent != null) Transform.SetParent(null, keepWorldPose: true);
            if (HoldWeapon != null) HoldWeapon.OnUnbindCarrier();
        }
        ToState(GameWorld.Instance is { IsBattleStarted: true } ? AIState.Investigate : AIState.Idle);
    }

    // ---- every physics step ----

    public override void OnFixedUpdate()
    {
        if (ActorState == ActorState.Died) return;
        float dt = GameTime.FixedDelta;
        _airVelocity += new Vector3(0, -9.81f, 0) * dt;
        if (attackWait > 0)
        {
            attackWait -= dt;
            if (attackWait <= 0) isAttackReady = true;
        }
        float now = Quorin.GameHelper.GameTime;
        if (now - lastRecoverHPTime >= RecoverHPInterval)
        {
            lastRecoverHPTime += RecoverHPInterval;
            Health = MathF.Min(MaxHealth, Health + MaxHealth * RecoverHPPercent);
        }
        if (induceDuration > 0)
        {
            induceDuration -= Quorin.GameHelper.deltaTime;
            if (induceDuration <= 0)
            {
                currentTarget = null;
                ToState(AIState.Investigate);
                induceDuration = 0;
                InduceGroupId = GroupId;
            }
        }
        // A leech buff lasts as long as it was given for, like sleep and inducement.
        if (leechDuration > 0) leechDuration = MathF.Max(0, leechDuration - Quorin.GameHelper.deltaTime);
        if (sleepDuration > 0)
        {
            sleepDuration = MathF.Max(0, sleepDuration - Quorin.GameHelper.deltaTime);
            return;
        }
        // A squad member is driven by its squad, once a frame.
        if (Team != null) return;
        if (!IsStanding) return;
        Think();
        DoUpdate();
    }

    /// <summary>The step's last check: a unit that strayed 999 m from where it was made is killed (parked copies are spared).</summary>
    public void DoUpdate()
    {
        if (!IsCachedActor && ActorState != ActorState.Died && Vector3.Distance(BodyPosition, spawnPos) >= 999f) ForceDead();
    }

    // ---- hits and healing ----

    float BuffPercent(BuffType t)
    {
        var world = GameWorld.Instance;
        return (world != null ? world.GetBuffPercent(t, GroupId) : 0f) + UserData.GetActorBuffPercent(t, UniqueId);
    }

    float BuffAdd(BuffType t)
    {
        var world = GameWorld.Instance;
        return (world != null ? world.GetBuffAdd(t, GroupId) : 0f) + UserData.GetActorBuffAdd(t, UniqueId);
    }

    /// <summary>
    /// A hit: armour (the side's and the unit's own, by percentage then flat) takes its share, health
    /// drops, the unit dies at zero or turns on an attacker of the other side that is no farther than
    /// its target, and the attacker's leech feeds on what was dealt. Attacker and body part may be none.
    /// </summary>
    public void OnHurt(Actor? attacker, float amount, Vector3 point, Vector3 force, BodyPart? part)
    {
        // A squad member's hits go to the squad's pooled health.
        if (Team != null)
        {
            Team.OnHit(this, attacker, this.force, amount);
            return;
        }
        if (Health <= 0) return;
        float dealt = MathF.Max(0, (1 - BuffPercent(BuffType.ArmorPower)) * amount - BuffAdd(BuffType.ArmorPower));
        Health -= dealt;
        if (Health <= 0)
        {
            OnDied(attacker, part, force);
        }
        else if (attacker != null && attacker.GroupId != GroupId && _currentTarget is { } target && attacker != target)
        {
            var feet = FeetPosition;
            if (Vector3.DistanceSquared(attacker.FeetPosition, feet) <= Vector3.DistanceSquared(target.FeetPosition, feet))
                currentTarget = attacker;
        }
        if (attacker != null && dealt > 0 && attacker.ActorState != ActorState.Died) attacker.OnHurtCallback(this, dealt);
    }

    /// <summary>Life leech: while leeching, the damage dealt comes back as health, up to the maximum.</summary>
    public void OnHurtCallback(Actor victim, float dealt)
    {
        if (dealt > 0 && leechDuration > 0) Health = MathF.Min(MaxHealth, Health + dealt);
    }

    /// <summary>A healer's touch; healing goes through buffs.</summary>
    public void OnHeal(Actor? healer) { }

    /// <summary>An attack described by the battle manager's record: handed to the long form.</summary>
    public void ApplyDamage(Core.BaseAttackInfo info) =>
        ApplyDamage(info.damage, info.point, info.force, info.sender?.UniqueId ?? 0, 0f, false, false, false);

    /// <summary>Units of this game take their hits through <see cref="OnHurt"/>; this form does nothing.</summary>
    public virtual void ApplyDamage(int damage, Vector3 point, Vector3 force, int senderId, float value, bool a, bool b, bool c) { }

    // ---- buffs ----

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

    // ---- death and removal ----

    /// <summary>The death sequence: weapons let go, rider and carrier part, the body goes limp, the battle hears of it once.</summary>
    public void OnDied(Actor? attacker, BodyPart? part, Vector3 force)
    {
        HoldWeapon?.CancelGrab();
        if (Rider != null && Rider.ActorState != ActorState.Died) Rider.UnbindCarrier(false);
        if (Carrier != null) UnbindCarrier(false);
        handler?.OnDied();
        StopMove();
        ActorState = ActorState.Died;
        ToState(AIState.Died);
        // Outside a battle and a squad (the ragdoll bench scenes) the body stays whole, so that it can be brought back.
        if ((GameWorld.Instance != null || Team != null) && Object.ActiveInHierarchy) StartRoutine(die());
        ReportDeathOnce();
        Died?.Invoke(this);
    }

    void ReportDeathOnce()
    {
        if (isDiedSent) return;
        isDiedSent = true;
        GameWorld.Instance?.OnActorDied(this);
    }

    IEnumerator die()
    {
        if (Rider != null) Rider.UnbindCarrier(false);
        yield return WaitForEndOfFrame.Instance;
        Team?.OnDied(this);
        currentTarget = null;
        Object.Layer = Layers.DeadCharacterLayer;
        foreach (var rb in Object.GetComponentsInChildren<Rigidbody>(true))
            if (rb.Object.Layer == Layers.BodyPartLayer) rb.Object.Layer = Layers.DeadCharacterLayer;
        if (GetComponent<RagdollParts>() is { } parts)
            foreach (var p in parts.parts)
                if (SceneObject.IsAlive(p) && p.Layer == Layers.BodyPartLayer) p.Layer = Layers.DeadCharacterLayer;
        yield return new WaitForUnscaledSeconds(1.5f);
        handler?.ClearScripts();
    }

    /// <summary>Lets the body fall loose after a delay: colliders off, bodies free under gravity.</summary>
    IEnumerator DoDeadDelayDestroy()
    {
        yield return new WaitForSeconds(1.5f);
        if (IsDestroyed) yield break;
        foreach (var c in Object.GetComponentsInChildren<Collider>(true)) c.Enabled = false;
        foreach (var rb in Object.GetComponentsInChildren<Rigidbody>(true))
        {
            rb.IsKinematic = false;
            rb.UseGravity = true;
        }
        yield return new WaitForSeconds(1f);
    }

    /// <summary>Kills a living unit with no attacker; a dead unit is left alone.</summary>
    public void ForceDead()
    {
        if (ActorState == ActorState.Died) return;
        Health = 0;
        OnDied(null, null, Vector3.Zero);
    }

    /// <summary>Kills a living unit (shrinking dead zones call it).</summary>
    public void Die() => ForceDead();

    /// <summary>Removes the unit at once; a rider takes its carrier with it. The battle hears of it once.</summary>
    public void ForceDestroy()
    {
        if (Carrier != null) UnbindCarrier(true);
        ReportDeathOnce();
        SceneObject.Destroy(Object);
    }

    public override void ForceDespawn() => ForceDestroy();

    /// <summary>Wakes the body again; health and states are the caller's.</summary>
    public void Relive() => handler?.OnAlived();

    /// <summary>Brings a dead unit back with the given health (the ragdoll test bench uses it).</summary>
    public void Revive(float health)
    {
        Health = health;
        ActorState = ActorState.Idle;
        handler?.Revive();
    }

    // ---- effects ----

    /// <summary>Spawns an effect owned by this unit (tracked so that it goes back to the pool when the unit dies).</summary>
    public SceneObject? instantiate(SceneObject? template, Vector3 position, Quaternion rotation, float life)
    {
        if (template == null || GameWorld.Instance is not { } world) return null;
        var fx = world.SpawnActorEffect(template, position, rotation, life, this);
        if (fx?.GetComponent<EffectHandler>() is { } eh)
        {
            if (EPDic.TryGetValue(eh.EP, out var ep)) eh.Init(ep);
            if (eh.syncLife) eh.Life = life;
        }
        return fx;
    }

    internal static void ResetStatics()
    {
        _uniqueId = 1;
        Actors.Clear();
        actorsByObject.Clear();
    }
}
