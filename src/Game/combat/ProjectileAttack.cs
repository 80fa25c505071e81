using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Physics;
using Engine.Routines;
using Engine.Scene;
using Engine.Timing;
using Game.Utils;

namespace Game;

/// <summary>
/// Bows, guns, throwers and catapults: after an optional wind-up the unit fires one or more
/// projectiles at its target, on an arc or straight. The model it shows in hand hides while the
/// volley flies and comes back a second later. War machines turn their turret toward the target
/// every step. The shots leave from <see cref="shooter"/> (the muzzle or the throwing hand; the
/// attack's own object when none is set).
/// </summary>
public class ProjectileAttack : AttackBase
{
    /// <summary>Played with every shot.</summary>
    public AudioClip? fireSound;

    /// <summary>Shots face the target when there is one.</summary>
    public bool autoTarget = true;

    /// <summary>Show the model in hand between volleys.</summary>
    public bool showProjectile = true;

    /// <summary>A stand-in model shown in hand instead of the shot's template.</summary>
    public Transform? projectileDummy;

    /// <summary>Degrees added to the arc's elevation.</summary>
    public float baseAngle = 15f;

    /// <summary>Shots fly under gravity (and on an arc).</summary>
    public bool useGravity = true;

    /// <summary>Shots per volley.</summary>
    public int ballsCount = 1;

    /// <summary>Seconds between the shots of a volley.</summary>
    public float ballsInterval = 0.1f;

    /// <summary>Flash shown at the fire point with every shot.</summary>
    public SceneObject? muzzleFX;

    /// <summary>Turret parts: the base turns about its vertical, the barrel about its horizontal.</summary>
    public Transform? fireBase, fireBarrel;

    /// <summary>Seconds of wind-up before the first shot (0: none).</summary>
    public float actionDelay;

    /// <summary>Strength of the wind-up pull over its seconds (needs at least two keys).</summary>
    public Engine.Animation.AnimationCurve? actionForceCurve;

    /// <summary>Scale of the wind-up pull.</summary>
    public float actionForce = 20000f;

    /// <summary>The body pulled during the wind-up (the throwing arm, the catapult's arm).</summary>
    public Rigidbody? actionRig;

    /// <summary>Each shot leaves within ± this of the fire point, per axis, metres.</summary>
    public Vector3 randomOffset;

    /// <summary>The template's projectile and body, taken at creation.</summary>
    public Projectile? projectileScript;
    public Rigidbody? projectileRig;

    /// <summary>The shot's template, which is also the model the unit shows in hand.</summary>
    public SceneObject? projectile;

    /// <summary>Fire points: the main one, and the other hand or barrel.</summary>
    public Transform? shooter, shooter2;

    /// <summary>Metres above the fire point at which the flight starts.</summary>
    public float upShoot = 1f;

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

    protected override void OnCreated()
    {
        base.OnCreated();
        if (projectile == null) return;
        Shots.NameOwnTemplate(projectile);
        projectileScript = projectile.GetComponent<Projectile>();
        if (projectileScript != null) projectileScript.Enabled = false;
        projectileRig = projectile.GetComponent<Rigidbody>();
        if (projectileRig != null) projectileRig.IsKinematic = true;
        projectile.Layer = Layers.BulletLayer;
        if (projectileDummy != null)
        {
            projectile.SetActive(false);
            projectileDummy.Object.SetActive(showProjectile);
        }
        else projectile.SetActive(showProjectile);
    }

    public override void OnFixedUpdate()
    {
        if (fireBase == null && fireBarrel == null) return;
        Shots.Aim(fireBase, fireBarrel, TurretDirection());
    }

    Vector3 TurretDirection()
    {
        var h = Handler;
        var from = (fireBarrel ?? fireBase)!.Position;
        if (h?.target is { } t && SceneObject.IsAlive(t.Object)) return t.Position - from;
        return h?.Forward is { } f && SceneObject.IsAlive(f.Object) ? f.Forward : Transform.Forward;
    }

    public override void AttackBegin()
    {
        base.AttackBegin();
        StartRoutine(DoAttack());
    }

    /// <summary>One running attack fewer on the unit.</summary>
    public override void AttackEnd() => LowerAttackCounter();

    public override void OnWasDropped() { }

    /// <summary>The model in hand: the dummy when there is one, else the template itself.</summary>
    void ShowModel(bool show)
    {
        if (projectileDummy != null) projectileDummy.Object.SetActive(show);
        else projectile?.SetActive(show);
    }

    IEnumerator DoAttack()
    {
        var firePoint = shooter ?? Transform;
        var strike = Handler?.SkillData is { } s && s.IsTriggerValid(SuperFireTrigger.Projectile) ? s : null;
        float interval = strike != null && strike.BulletInterval > 0 ? strike.BulletInterval : ballsInterval;

        if (actionDelay > 0)
        {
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

        int count = strike != null && strike.BulletAmount > 0 ? strike.BulletAmount : ballsCount;
        for (int i = 0; i < count; i++)
        {
            // A shooter that fell mid-volley fires no more: its gun lies where it dropped.
            if (Handler is { Alive: false }) break;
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
            if (i < count - 1) yield return new WaitForSeconds(interval);
        }
        if (strike != null && Handler != null) Handler.SkillExecCount++;
        AttackEnd();
        yield return new WaitForSeconds(1f);
        ShowModel(showProjectile);
    }
}
