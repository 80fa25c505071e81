using System.Numerics;
using Engine.Physics;
using Engine.Scene;
using Engine.Timing;

namespace Game;

/// <summary>
/// A blow of the bare (or weapon) hand: for a short moment the lower arm is driven at the target's
/// chest through the ragdoll's own joints, and a <see cref="WeaponDamageChecker"/> on that limb turns
/// what it meets into pushes and damage. Soldiers without a weapon of their own fight with it, so
/// every troop can close in and fight until held weapons arrive.
/// </summary>
public class LimbStrikeAttack : AttackBase
{
    /// <summary>Seconds the limb is driven at the target; the attack ends when they are over.</summary>
    public float strikeTime = 0.3f;

    /// <summary>Acceleration of the limb toward the target while it is driven, m/s².</summary>
    public float strikeAcceleration = 160f;

    /// <summary>How far the blow reaches between two soldiers' feet, metres, for a 1.8 m soldier (scaled with the body).</summary>
    public float armReach = 0.9f;

    /// <summary>Least limb speed that hurts, m/s: a hand hanging at a walk must not wound anybody.</summary>
    public float hurtSpeed = 2f;

    /// <summary>The limb's speed times this is the push given to what it strikes (a velocity change, m/s).</summary>
    public float pushPerSpeed = 0.3f;

    /// <summary>The driven limb (the lower arm).</summary>
    public Rigidbody? limb;

    /// <summary>The checker on the limb; it is live only while the blow lasts.</summary>
    public WeaponDamageChecker? checker;

    float strikeLeft;
    bool striking;

    /// <summary>The reach of this blow for its unit's body, metres.</summary>
    public float Reach => armReach * BodyScale;

    /// <summary>True while the limb is being driven.</summary>
    public bool IsStriking => striking;

    float BodyScale => Handler?.Owner is { } unit && unit.BodyRadius > 0 ? unit.BodyRadius / NormalBodyRadius : 1f;

    // The body radius of the normal 1.8 m soldier; others are scaled from it.
    const float NormalBodyRadius = 0.3f;

    /// <summary>
    /// Gives a soldier that has no attack of its own a blow of its right lower arm (the left when
    /// there is no right): the attack on the unit, the checker on the limb, the reach from the
    /// troop's attack radius as far as an arm goes. Units that have attacks, or no arm, are left as
    /// they are. Returns the attack given, or none.
    /// </summary>
    public static LimbStrikeAttack? GiveIfUnarmed(Actor unit)
    {
        var handler = unit.handler;
        if (handler == null || unit.IsCarrier) return null;
        if (handler.attacks.Length > 0) return null;
        var arm = handler.anim?.rightElbow ?? handler.anim?.leftElbow;
        if (arm == null || arm.IsDestroyed) return null;
        var attack = unit.Object.AddComponent<LimbStrikeAttack>();
        attack.limb = arm;
        attack.attackInterval = 0;
        attack.lastAttackTime = -attack.attackInterval;
        var checker = arm.Object.GetComponent<WeaponDamageChecker>() ?? arm.Object.AddComponent<WeaponDamageChecker>();
        checker.Owner = unit;
        checker.isIgnoreFriend = true;
        checker.AttackPower = 1;
        checker.AttackAdd = 0;
        checker.Area = 1;
        checker.forceScale = attack.pushPerSpeed;
        checker.forceThreshold = attack.hurtSpeed * attack.pushPerSpeed;
        checker.Enabled = false;
        attack.checker = checker;
        handler.CollectAttacks();
        attack.attackRadius = MathF.Min(unit.AttackMaxRadius, attack.Reach);
        handler.CurrentAttackRadius = attack.attackRadius;
        unit.RefreshDamageCheckers();
        return attack;
    }

    public override void AttackBegin()
    {
        base.AttackBegin();
        strikeLeft = strikeTime;
        striking = limb != null && !limb.IsDestroyed;
        if (!striking)
        {
            // Nothing to strike with (the arm is gone): the start still ends, so the count comes down.
            AttackEnd();
            return;
        }
        if (checker != null && !checker.IsDestroyed) checker.Enabled = true;
    }

    public override void AttackEnd()
    {
        StopStrike();
        LowerAttackCounter();
    }

    public override void OnWasDropped() => StopStrike();

    void StopStrike()
    {
        striking = false;
        strikeLeft = 0;
        if (checker != null && !checker.IsDestroyed) checker.Enabled = false;
    }

    public override void OnFixedUpdate()
    {
        // The handler sets the longest attack's reach to the troop's; a hand reaches no farther than the arm.
        float reach = Reach;
        if (attackRadius > reach) attackRadius = reach;
        if (!striking) return;
        if (limb == null || limb.IsDestroyed)
        {
            AttackEnd();
            return;
        }
        var direction = MathX.SafeNormalize(AimPoint() - limb.Position);
        limb.AddForce(direction * strikeAcceleration, ForceMode.Acceleration);
        strikeLeft -= GameTime.FixedDelta;
        if (strikeLeft <= 0) AttackEnd();
    }

    /// <summary>The target's chest, or a point ahead of the unit when it has no target.</summary>
    Vector3 AimPoint()
    {
        float lift = ChestAboveHips * BodyScale;
        if (Handler?.target is { } t && !t.Object.IsDestroyed) return t.Position + new Vector3(0, lift, 0);
        var h = Handler;
        var facing = h?.Forward is { } f && !f.Object.IsDestroyed ? f.Forward : Transform.Forward;
        var from = h?.Position ?? Transform.Position;
        return from + facing * Reach + new Vector3(0, lift, 0);
    }

    // From the hips to the middle of the chest of a 1.8 m soldier, metres.
    const float ChestAboveHips = 0.35f;
}
