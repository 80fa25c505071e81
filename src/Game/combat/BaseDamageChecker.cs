using System.Numerics;
using Engine.Physics;
using Game.Utils;

namespace Game;

/// <summary>
/// Anything that hurts a unit by touching it: a blade, a boulder, a flame. It turns a contact with a
/// body part into a push on the limb, damage to the limb's unit and, for special strikes, buffs on
/// the target. All checkers of one unit share the unit's hit cache, so one owner damages one target
/// at most once per repeat interval, whichever of its weapons lands.
/// </summary>
public class BaseDamageChecker : BatchBehaviour
{
    /// <summary>The unit credited with the damage, or none for a loose strike object.</summary>
    public Actor? Owner;

    /// <summary>Multiplier of the owner's attack (units set 1).</summary>
    public float AttackPower;

    /// <summary>Added to the multiplied attack.</summary>
    public float AttackAdd;

    /// <summary>Size factor of a strike (units set 1).</summary>
    public float Area;

    /// <summary>The special strike this checker hits for, or none.</summary>
    public SuperFireData? SkillData;

    /// <summary>Physics and particle checkers: damage from the owner's attack with the multipliers.</summary>
    public bool useOwnerAttack;

    /// <summary>Least contact strength that does anything.</summary>
    public float forceThreshold;

    /// <summary>Multiplier of the contact strength (and so of the push).</summary>
    public float forceScale = 1f;

    /// <summary>Multiplier of the damage.</summary>
    public float attackScale = 1f;

    /// <summary>Stun written to the target's ragdoll (particle checkers).</summary>
    public float stunTime;

    /// <summary>When set, a strike's chance to affect the target must pass before damage.</summary>
    public bool isTargetValid;

    /// <summary>Seconds between clearings of the hit cache.</summary>
    public float RepeatInterval = 0.5f;

    /// <summary>Game time of the last clearing.</summary>
    public float lastHitTime;

    /// <summary>The checker's own hit cache, used while it has no owner; keyed by the target's unique id.</summary>
    public readonly Dictionary<int, Actor> cachedHits = [];

    // Scratch buffers of every checker's sweeps and overlaps, used only within one call.
    protected static readonly Collider[] sharedColliders = new Collider[512];
    protected static readonly RaycastHit[] sharedHits = new RaycastHit[512];

    /// <summary>The owner's cache when there is an owner (shared by all its checkers), else the checker's own.</summary>
    public Dictionary<int, Actor> CachedHits => Owner != null ? Owner.CachedHits : cachedHits;

    /// <summary>Empties the hit cache.</summary>
    public virtual void Reset() => CachedHits.Clear();

    /// <summary>False when the target was already hit within the interval; otherwise books it.</summary>
    public bool TryCacheHit(Actor target) => CachedHits.TryAdd(target.UniqueId, target);

    /// <summary>While enabled the checker is stepped with the others and can be found from its object (<see cref="BatchPool{T}"/>).</summary>
    protected override void OnEnabled()
    {
        RegisterBatch<BaseDamageChecker>();
        BatchPool<BaseDamageChecker>.Register(this);
    }

    protected override void OnDisabled()
    {
        UnregisterBatch<BaseDamageChecker>();
        // Another checker of the same object may have taken the entry since.
        if (BatchPool<BaseDamageChecker>.Get(Object) == this) BatchPool<BaseDamageChecker>.Unregister(this);
    }

    public override void OnFixedUpdate()
    {
        float now = Quorin.GameHelper.GameTime;
        if (now - lastHitTime < RepeatInterval) return;
        CachedHits.Clear();
        lastHitTime = now;
    }

    /// <summary>Whether both are units of the same side (no owner: nobody is a friend).</summary>
    internal static bool IsFriendOf(Actor? attacker, Actor target) => attacker != null && target.GroupId == attacker.GroupId;

    /// <summary>The friend factor of a hit: friendly fire counts for half.</summary>
    internal static float FriendFactor(Actor? attacker, Actor target) => IsFriendOf(attacker, target) ? StaticDatas.FriendAttackScale : 1f;

    /// <summary>Whether a touched collider belongs to the owner's own body or to the mount it rides.</summary>
    protected bool IsOwnBody(Collider c) => IsBodyOf(c, Owner);

    /// <summary>Whether a collider belongs to the unit's body or to the mount it rides (no unit: nobody's).</summary>
    internal static bool IsBodyOf(Collider c, Actor? unit)
    {
        if (unit == null) return false;
        return BelongsTo(c, unit) || (unit.Carrier != null && BelongsTo(c, unit.Carrier));
    }

    static bool BelongsTo(Collider c, Actor unit)
    {
        var t = c.Transform;
        if (t == unit.Transform || t.IsChildOf(unit.Transform)) return true;
        // A ragdoll's limbs are kept at the scene's root; their body part still names the unit.
        return c.GetComponent<BodyPart>()?.Owner == unit;
    }

    /// <summary>
    /// The common end of every kind of hit on a body part: the friend test, the push (even when no
    /// damage follows), the hit cache, the strike's chance, the damage, the strike's buffs and the
    /// hit sound. The push comes already scaled by the target's push factor and the friend factor.
    /// Returns whether the target's damage was called.
    /// </summary>
    protected bool ApplyCommonHit(BodyPart? part, Collider touched, Vector3 point, Vector3 push, float damage, bool ignoreFriend,
        SuperFireTrigger trigger)
    {
        if (part?.Owner is not { } target) return false;
        var attacker = Owner;
        if (ignoreFriend && IsFriendOf(attacker, target)) return false;
        part.Rigidbody?.AddClampForce(push, ForceMode.VelocityChange);
        if (!TryCacheHit(target)) return false;
        if (SkillData != null && isTargetValid && !SkillData.IsTargetValid()) return false;
        target.OnHurt(attacker, damage, point, push, part);
        if (attacker != null && SkillData != null && SkillData.IsTriggerValid(trigger) && GameWorld.Instance is { } world)
            world.ApplyBuffsToTarget(attacker, SkillData, target, null);
        WeaponSoundManager.instance?.OnHitEvent(touched);
        return true;
    }
}
