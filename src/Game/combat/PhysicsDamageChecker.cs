using System.Collections;
using System.Numerics;
using Engine.Physics;
using Engine.Routines;
using Game.Utils;

namespace Game;

/// <summary>
/// The checker of a thrown or spawned object (a boulder, a trap): collisions and trigger contacts
/// with limbs become hits. Without an owner it deals its own authored damage.
/// </summary>
public class PhysicsDamageChecker : BaseDamageChecker
{
    public float damage = 30f;
    public float friendDamagePower = 1f;
    public bool isIgnoreFriend;
    public bool isVelocityToForce = true;
    public float delay;
    public Collider? checkCollider;
    public bool IsRepeat;
    public float lastClearCachedTime, lastCheckTime;

    protected override void OnCreated() => checkCollider = GetComponent<Collider>();

    /// <summary>Whether a strike's target group lets this target through.</summary>
    bool PassesStrikeGroup(Actor target)
    {
        if (SkillData == null) return true;
        // A strike object without a caster has no side to compare with: it lets everyone through.
        if (Owner == null) return true;
        return SkillData.TargetGroup switch
        {
            SuperFireGroup.Enemy => !IsFriendOf(Owner, target),
            SuperFireGroup.Friend => IsFriendOf(Owner, target),
            _ => true,
        };
    }

    /// <summary>The base damage of one hit: the owner's attack (with the multipliers when asked), else the authored damage; armour takes 0.7 of it.</summary>
    float BaseDamage(Actor target)
    {
        // The authored damage stays as written: an owner's attack is worked out per hit.
        float d = Owner == null ? damage : useOwnerAttack ? AttackPower * Owner.Attack + AttackAdd : Owner.Attack;
        if (target.Handler?.unitType == UnitType.armored) d *= 0.3f;
        return d;
    }

    protected override void OnContactEnter(Contact contact)
    {
        var other = contact.OtherCollider;
        if (other == null || IsOwnBody(other)) return;
        float s = contact.RelativeVelocity.Length();
        if (other.Object.Layer != Layers.BodyPartLayer)
        {
            if ((Layers.HitSoundLayerMasks & (1 << other.Object.Layer)) != 0 && s > forceThreshold) WeaponSoundManager.instance?.OnHitEvent(other);
            return;
        }
        s *= forceScale;
        if (s < forceThreshold) return;
        var part = other.GetComponent<BodyPart>();
        if (part?.Owner is not { } target) return;
        if (isIgnoreFriend && IsFriendOf(Owner, target)) return;
        if (!PassesStrikeGroup(target)) return;
        float f = IsFriendOf(Owner, target) ? 0.5f * friendDamagePower : 1f;
        var normal = contact.PointCount > 0 ? contact.GetPoint(0).Normal : Vector3.Zero;
        var point = contact.PointCount > 0 ? contact.GetPoint(0).Point : other.ClosestPoint(Transform.Position);
        var push = -normal * s * target.ForceScale * f;
        ApplyCommonHit(part, other, point, push, f * (BaseDamage(target) * attackScale), isIgnoreFriend, SuperFireTrigger.Physics);
    }

    protected override void OnTriggerEnter(Collider other) => CheckTriggerHit(other);

    protected override void OnTriggerStay(Collider other)
    {
        if (IsRepeat && Quorin.GameHelper.GameTime - lastCheckTime >= 0.1f) CheckTriggerHit(other);
    }

    /// <summary>A trigger contact: strength and push follow the owner's motion (or point away from the object).</summary>
    public void CheckTriggerHit(Collider other)
    {
        lastCheckTime = Quorin.GameHelper.GameTime;
        if (Owner == null || other == null || IsOwnBody(other)) return;
        var v = Owner.Velocity;
        if (other.Object.Layer != Layers.BodyPartLayer)
        {
            if ((Layers.HitSoundLayerMasks & (1 << other.Object.Layer)) != 0 && v.Length() > forceThreshold) WeaponSoundManager.instance?.OnHitEvent(other);
            return;
        }
        float strength = isVelocityToForce ? forceScale * v.Length() : forceScale;
        if (strength < forceThreshold) return;
        var part = other.GetComponent<BodyPart>();
        if (part?.Owner is not { } target) return;
        if (isIgnoreFriend && IsFriendOf(Owner, target)) return;
        if (!PassesStrikeGroup(target)) return;
        float f = IsFriendOf(Owner, target) ? 0.5f : 1f;
        var direction = isVelocityToForce ? v : other.Transform.Position - Transform.Position;
        // A still owner gives no direction: no push rather than a push of NaN.
        var push = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) * strength * target.ForceScale * f : Vector3.Zero;
        var point = other.ClosestPoint(Transform.Position);
        ApplyCommonHit(part, other, point, push, f * (BaseDamage(target) * attackScale), isIgnoreFriend, SuperFireTrigger.Physics);
    }

    /// <summary>Taken from the pool: fresh times, and with a delay the collider stays off for that long (real time).</summary>
    public void OnSpawned()
    {
        lastCheckTime = 0;
        lastClearCachedTime = Quorin.GameHelper.GameTime;
        if (delay > 0 && checkCollider != null)
        {
            checkCollider.Enabled = false;
            StartRoutine(DoDelay());
        }
    }

    /// <summary>Given back to the pool: its routines stop.</summary>
    public void OnDespawned() => StopAllRoutines();

    IEnumerator DoDelay()
    {
        yield return new WaitForUnscaledSeconds(delay);
        if (checkCollider != null) checkCollider.Enabled = true;
    }
}
