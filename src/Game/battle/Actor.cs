using System.Numerics;
using Engine.Hosting;
using Engine.Logging;
using Engine.Physics;
using Engine.Rendering;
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
public partial class Actor : BatchBehaviour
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
    /// <summary>The shape of the destinations when this unit leads a group move.</summary>
    public RTS.MovementFormation formation = RTS.MovementFormation.Default;
    public bool IsHealer;
    public float Speed = 8f;

    // ---- looks ----

    public Color[]? teamColors;
    public Transform[]? teamColorParts;
    public ChangeTeamColorMatIndexs[]? ChangeTeamColorMatIndexs;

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

    public bool IsAliving => ActorState != ActorState.Died;
    public bool IsSpawning => ActorState == ActorState.Spawn;
    public bool IsIdling => ActorState == ActorState.Idle;
    public bool IsStanding => handler == null || handler.isTarget;
    public bool IsRider => Carrier != null;
    public bool IsCanAttack => IsAliving && !IsCarrier;
    public bool IsInjured => Health < MaxHealth;
    public bool IsInducing => induceDuration > 0;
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

    /// <summary>The unit has lost its balance: a living unit faints (its body's balance keeper lets it fall and gets it up again).</summary>
    public void ToFaint()
    {
        if (IsAliving) ActorState = ActorState.Faint;
    }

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
