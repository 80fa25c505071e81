using System.Collections;
using System.Numerics;
using Engine.Physics;
using Engine.Routines;
using Engine.Scene;
using Engine.Timing;

namespace Game;

/// <summary>
/// Bows, guns, throwers and catapults: after an optional wind-up the unit fires one or more
/// projectiles at its target, on an arc or straight. The model it shows in hand hides while the
/// volley flies and comes back a second later. War machines turn their turret toward the target
/// every step. The shots leave from <see cref="VolleyAttack.shooter"/> (the muzzle or the throwing
/// hand; the attack's own object when none is set).
/// </summary>
public class ProjectileAttack : VolleyAttack
{
    /// <summary>Seconds of wind-up before the first shot (0: none).</summary>
    public float actionDelay;

    /// <summary>Strength of the wind-up pull over its seconds (needs at least two keys).</summary>
    public Engine.Animation.AnimationCurve? actionForceCurve;

    /// <summary>Scale of the wind-up pull.</summary>
    public float actionForce = 20000f;

    /// <summary>The body pulled during the wind-up (the throwing arm, the catapult's arm).</summary>
    public Rigidbody? actionRig;

    /// <summary>The other fire point: the other hand or barrel.</summary>
    public Transform? shooter2;

    /// <summary>Shots alternate between the two fire points.</summary>
    public bool mixAttack;

    /// <summary>Both arms throw.</summary>
    public bool twoHands;

    /// <summary>The right arm (or fire point) is the one in use.</summary>
    public bool right = true;

    /// <summary>The shot is thrown: the arms swing and the torso leans back.</summary>
    public bool thrown;

    /// <summary>Push back on the torso and forward on the arms of a throw.</summary>
    public float backForce = 2200f, attackForce = 2000f;

    /// <summary>Toward the target when there is one, else along the unit's facing.</summary>
    protected override Vector3 TurretDirection()
    {
        var h = Handler;
        var from = (fireBarrel ?? fireBase)!.Position;
        if (h?.target is { } t && SceneObject.IsAlive(t.Object)) return t.Position - from;
        return h?.Forward is { } f && SceneObject.IsAlive(f.Object) ? f.Forward : Transform.Forward;
    }

    public override void AttackBegin()
    {
        base.AttackBegin();
        StartRoutine(Volley());
    }

    /// <summary>The unit's special strike, when it is one fired by projectiles.</summary>
    protected override SuperFireData? VolleyStrike() =>
        Handler?.SkillData is { } s && s.IsTriggerValid(SuperFireTrigger.Projectile) ? s : null;

    /// <summary>The pull of the throwing arm (or the catapult's arm) toward the enemy, over the wind-up's seconds.</summary>
    protected override IEnumerator WindUp()
    {
        if (actionDelay <= 0) yield break;
        var e = Shots.EnemyDirection(Handler, Transform);
        var holder = Component.IsAlive(actionRig) ? actionRig!.Object.GetComponent<Holder>() : null;
        holder?.DisableHoldingFactor();
        // The wind-up runs on physics steps, so its length and pull are the same at any frame rate.
        for (float elapsed = 0; elapsed <= actionDelay; elapsed += GameTime.FixedDelta)
        {
            if (actionForceCurve is { Length: > 1 } curve && Component.IsAlive(actionRig))
                actionRig!.AddForce(e * curve.Evaluate(elapsed) * actionForce * GameTime.FixedDelta, ForceMode.Acceleration);
            yield return WaitForPhysicsStep.Instance;
        }
        if (Component.IsAlive(holder)) holder!.EnableHoldingFactor();
    }

    protected override bool FireShot(int index, int count, Transform firePoint, SuperFireData? strike)
    {
        // A shooter that fell mid-volley fires no more: its gun lies where it dropped.
        if (Handler is { Alive: false }) return false;
        if (mixAttack) right = !right;
        var point = !right && shooter2 != null ? shooter2 : firePoint;
        var e = Shots.EnemyDirection(Handler, Transform);
        float power = strike?.AttackPower ?? 1f, add = strike?.Attack ?? 0f;
        var at = point.Position + Shots.RandomOffset(randomOffset);
        bool aimed = autoTarget && Handler?.target is { } t && SceneObject.IsAlive(t.Object);
        var facing = aimed ? MathX.LookRotation(e) : Handler?.Forward?.Rotation ?? Transform.Rotation;
        var owner = Handler?.Owner;
        var shot = strike != null && !string.IsNullOrEmpty(strike.AttackEffect)
            ? Shots.SpawnByPath(strike.AttackEffect!, at, facing, owner, power, add, strike, useGravity)
            : Shots.Spawn(projectile, at, facing, owner, power, add, strike, useGravity);
        ShowModel(false);
        Shots.Muzzle(muzzleFX, point);
        if (shot?.GetComponent<ActorHandler>() is { } spawnedUnit && Handler != null) spawnedUnit.team = Handler.team;
        WeaponSoundManager.instance?.OnFireEvent(Object, fireSound);
        if (thrown) Shots.ThrowPose(Handler, e, twoHands, right, attackForce, backForce);
        var ahead = Handler?.Forward is { } f && SceneObject.IsAlive(f.Object) ? f.Forward : Transform.Forward;
        shot?.GetComponent<Projectile>()?.Launch(Shots.AimPoint(Handler, at, ahead), baseAngle, upShoot, useGravity, true);
        return true;
    }

    /// <summary>A strike fired through this attack counts as executed once its volley is out.</summary>
    protected override void OnVolleyFired(SuperFireData? strike)
    {
        if (strike != null && Handler != null) Handler.SkillExecCount++;
    }
}
