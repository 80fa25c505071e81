using System.Numerics;
using Engine.Physics;
using Engine.Scene;
using Engine.Timing;

namespace Game;

/// <summary>
/// The behaviour driver of a fighting unit: steers its body (walking, speed, turning, riding) and
/// takes it through death and coming alive. The battle work grows it with targets and attacks.
/// </summary>
public class ActorHandler : BatchBehaviour
{
    public Actor? Owner;
    public RagdollAnim? anim;
    public HorseAnim? horseAnim;
    public Eye? eyes;
    /// <summary>Markers set on the template; a mount measures its tilt on the line from <c>Bottom</c> to <c>Forward</c>.</summary>
    public Transform? Forward, Bottom;
    /// <summary>Key nodes of the body (set on the template).</summary>
    public Transform? Head, Hips, torso, LeftHand, RightHand;
    public Transform[] Feets = [];
    /// <summary>Node under <see cref="Forward"/> for weapons, made when the handler is created.</summary>
    public Transform? WeaponBase;
    /// <summary>Speed bonus factor and addend, read into the gait record every frame.</summary>
    public float SpeedFactor, SpeedAdd;
    /// <summary>Running attacks.</summary>
    public int AttackExecuting;
    /// <summary>The kind of unit; armoured units take less from thrown objects and particles.</summary>
    public UnitType unitType = UnitType.standard;
    public float muscleControl = 1f;
    public float distanceToTarget = float.PositiveInfinity;
    /// <summary>Joints that may tear loose at death, with the chance per joint and the push given to the loose part.</summary>
    public ConfigurableJoint[] disconnectJoints = [];
    public float disconnectJointRandom = 1f, disconnectForce = 5f;
    public SuperFireData? SkillData { get; set; }
    public int SkillExecCount { get; set; }
    public float CurrentAttackRadius { get; set; }
    public bool IsNotBack;
    public AttackBase[] attacks = [];
    /// <summary>Team number of the unit registry (1 or 2).</summary>
    public int team = 1;
    public Transform? target;
    public ActorHandler? targetHandler;
    public Vector3 enemyDir;
    public float peopleTargetingMeValue;
    /// <summary>The unit stands; its mind runs only while this is set.</summary>
    public bool isTarget = true;
    public float lifeCounter;
    bool mIdle;

    bool isRiding, dead;

    public bool Isidling => mIdle;
    public int AttackCount => attacks.Length;
    public Vector3 Position => Hips?.Position ?? Transform.Position;
    public Vector3 FeetPosition =>
        Feets.Length >= 2 && Feets[0] != null && Feets[1] != null ? (Feets[0].Position + Feets[1].Position) * 0.5f
        : anim?.leftFeet != null && anim.rightFeet != null ? (anim.leftFeet.Position + anim.rightFeet.Position) * 0.5f
        : Transform.Position;
    public float Health => Owner?.Health ?? 0f;

    /// <summary>The unit (or its carrier) stands on the ground and no attack runs.</summary>
    public bool IsAttackReady => (Owner?.Carrier ?? Owner)?.IsGrounded == true && AttackExecuting <= 0;

    protected override void OnCreated()
    {
        if (anim?.head != null) Head = anim.head.Transform;
        distanceToTarget = float.PositiveInfinity;
        CollectAttacks();
        if (Bottom == null)
        {
            Bottom = new SceneObject("bottom", Transform).Transform;
            Bottom.LocalPosition = Vector3.Zero;
            Bottom.LocalRotation = Quaternion.Identity;
        }
        if (WeaponBase == null && Forward != null)
        {
            var wb = new SceneObject("WeaponBase").Transform;
            wb.SetPositionAndRotation(Transform.Position, Transform.Rotation);
            wb.SetParent(Forward, keepWorldPose: true);
            WeaponBase = wb;
        }
    }

    /// <summary>Takes the attacks on the unit's object, shortest reach first, and keeps the longest reach as the current one.</summary>
    public void CollectAttacks()
    {
        var list = Object.GetComponents<AttackBase>().ToList();
        list.Sort(CompareAttackRadius);
        attacks = [.. list];
        foreach (var a in attacks) a.Handler = this;
        CurrentAttackRadius = attacks.Length > 0 ? attacks[^1].attackRadius : 0f;
    }

    protected override void OnEnabled() => RegisterBatch<ActorHandler>();

    protected override void OnDisabled() => UnregisterBatch<ActorHandler>();

    protected override void OnFirstFrame()
    {
        if (Owner?.Info != null && attacks.Length > 0)
        {
            attacks[^1].attackRadius = Owner.AttackMaxRadius;
            // The troop's reach may be shorter than another attack's: the list stays shortest first for DoAttack.
            Array.Sort(attacks, CompareAttackRadius);
        }
    }

    public override void OnFixedUpdate()
    {
        if (StepOnPool()) FinishStep();
    }

    /// <summary>
    /// The step's part that touches only this unit (its bottom marker, timers and attack reach), which
    /// the batch runs for a crowd on the worker threads; true when <see cref="FinishStep"/> must follow.
    /// </summary>
    internal bool StepOnPool()
    {
        if (mIdle) return false;
        if (Bottom != null && Bottom != Transform)
        {
            Bottom.Position = FeetPosition;
            if (Forward != null) Bottom.Rotation = Forward.Rotation;
        }
        float dt = GameTime.FixedDelta;
        lifeCounter += dt;
        peopleTargetingMeValue = peopleTargetingMeValue > 0 ? peopleTargetingMeValue - dt : 0;
        if (dead) return false;
        for (int i = attacks.Length - 1; i >= 0; i--)
        {
            if (!attacks[i].IsAttackReady) continue;
            CurrentAttackRadius = attacks[i].attackRadius;
            if (Owner != null) Owner.FindTargetMode = attacks[i].FindTargetMode;
            break;
        }
        return target != null;
    }

    /// <summary>The step's part that reads another unit (where the target is), on the main thread after every unit's own part.</summary>
    internal void FinishStep()
    {
        if (target == null || target.Object.IsDestroyed) return;
        var d = target.Position - Position;
        distanceToTarget = d.Length();
        enemyDir = distanceToTarget > 0 ? d / distanceToTarget : Vector3.Zero;
    }

    /// <summary>Starts the first attack (smallest reach first) that reaches the distance and is ready.</summary>
    public void DoAttack(float distance)
    {
        AttackExecuting = 0;
        foreach (var a in attacks)
        {
            if (a.attackRadius < distance || !a.IsAttackReady) continue;
            a.BeginCounted();
            break;
        }
    }

    public void StartMove(Vector3 direction)
    {
        if (anim != null) { anim.orientation = direction; KeepForward = true; }
        if (horseAnim != null) { horseAnim.walking = true; horseAnim.orientation = direction; }
    }

    /// <summary>A carrier whose rider left slows to a walk.</summary>
    public void OnDropRider()
    {
        if (horseAnim != null) horseAnim.RideSpeedScale = 0.1f;
    }

    /// <summary>Destroys every behaviour below the unit's object, this handler and its actor included: what stays is a corpse.</summary>
    public void ClearScripts()
    {
        // The link to the body parts kept at the scene's root stays: it takes them away with the corpse.
        foreach (var b in Object.GetComponentsInChildren<Behaviour>(true))
            if (b is not RagdollParts and not CorpseRest) SceneObject.Destroy(b);
    }

    public void ClearJoints() { }

    public void SetColors(int teamNumber, int unused) => team = teamNumber;

    public void SetIdle(bool idle) => mIdle = idle;

    public static int CompareAttackRadius(AttackBase a, AttackBase b) => a.attackRadius.CompareTo(b.attackRadius);

    /// <summary>At death the listed joints may tear loose and their parts fly off.</summary>
    void TearJoints()
    {
        if (disconnectJointRandom <= 0 || disconnectJoints.Length == 0) return;
        foreach (var j in disconnectJoints)
        {
            if (j == null || j.IsDestroyed) continue;
            float r = (float)GameRandom.Value;
            if (disconnectJointRandom <= r) continue;
            j.ConnectedBody = null;
            j.XMotion = j.YMotion = j.ZMotion = JointMotion.Free;
            j.AngularXMotion = j.AngularYMotion = j.AngularZMotion = JointMotion.Free;
            if (disconnectForce > 0 && j.Object.GetComponent<Rigidbody>() is { } rb)
                rb.AddForce(GameRandom.InsideUnitSphere * disconnectForce, ForceMode.Impulse);
        }
    }

    /// <summary>True while one of the unit's attacks is running.</summary>
    public bool IsAttacking
    {
        get => AttackExecuting > 0;
        set => AttackExecuting = value ? Math.Max(1, AttackExecuting) : 0;
    }

    public bool Alive => !dead;

    /// <summary>The walking orientation: the mount's when there is one, else the ragdoll's.</summary>
    public Vector3 MoveDir => horseAnim != null ? horseAnim.orientation : anim?.orientation ?? Vector3.Zero;

    public bool KeepForward
    {
        get => horseAnim != null ? horseAnim.walking && horseAnim.walkForward : anim != null && anim.walking && anim.WalkF;
        set
        {
            anim?.SetWalk(true, value, !value);
            if (horseAnim != null) { horseAnim.walking = true; horseAnim.walkForward = value; }
        }
    }

    public bool KeepBack
    {
        get => anim != null && anim.walking && anim.WalkB;
        set
        {
            anim?.SetWalk(true, !value, value);
            if (horseAnim != null) { horseAnim.walking = true; horseAnim.walkForward = !value; }
        }
    }

    public void StopMove()
    {
        anim?.StopWalk();
        if (horseAnim != null) horseAnim.walking = false;
    }

    /// <summary>Write: walking push 4 × speed and the leg-step scale (soldiers on foot only). Read: the mount's speed or the push.</summary>
    public float Speed
    {
        get => horseAnim != null ? horseAnim.speed : anim?.TouchForce ?? 0f;
        set
        {
            if (horseAnim != null || anim == null) return;
            anim.TouchForce = 4f * value;
            anim.LegStepScale = Math.Clamp(SpeedAdd + anim.TouchForce * (SpeedFactor + 1f) / 15f, 0.5f, 1.5f);
        }
    }

    public bool IsRiding
    {
        get => isRiding;
        set
        {
            isRiding = value;
            if (anim != null) { anim.isRiding = value; anim.UpdateBody(); }
            if (horseAnim != null) horseAnim.RideSpeedScale = value ? 1f : 0.1f;
        }
    }

    public void StartTurn(Vector3 direction)
    {
        anim?.StartTurn(direction);
        horseAnim?.StartTurn(direction);
    }

    public void StopTurn()
    {
        anim?.StopTurn();
        horseAnim?.StopTurn();
    }

    /// <summary>The unit comes alive (again): its ragdoll takes its place in the batch.</summary>
    public void OnAlived()
    {
        if (dead) return;
        if (anim != null)
        {
            anim.Enabled = true;
            anim.OnAlived();
        }
    }

    /// <summary>Once per death: the body goes limp and the eyes show it.</summary>
    public void OnDied()
    {
        if (dead) return;
        foreach (var a in attacks) if (IsAlive(a)) a.OnWasDropped();
        if (anim != null) { anim.OnDied(); anim.Enabled = false; }
        if (horseAnim != null) { horseAnim.OnDied(); horseAnim.Enabled = false; }
        eyes?.OnDied();
        dead = true;
        TearJoints();
    }

    /// <summary>Clears the dead mark so that the unit can be brought back.</summary>
    public void Revive()
    {
        dead = false;
        if (horseAnim != null) { horseAnim.Revive(); horseAnim.Enabled = true; }
        OnAlived();
    }
}
