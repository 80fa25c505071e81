using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Physics;
using Engine.Routines;
using Engine.Scene;
using Game.Utils;

namespace Game;

/// <summary>
/// The firing of a special strike's object (a ring of cannons, a volley from the sky): its shots leave
/// from <see cref="shooter"/> (or the object itself), optionally spread evenly around the vertical.
/// Starting it does not stamp the last attack time, so it is never held back by its interval.
/// </summary>
public class ProjectileSpawner : AttackBase
{
    /// <summary>Played with every shot.</summary>
    public AudioClip? fireSound;

    /// <summary>Not read: the shots follow the fire point's rotation.</summary>
    public bool autoTarget = true;

    /// <summary>Show the model between volleys.</summary>
    public bool showProjectile = true;

    /// <summary>A stand-in model shown instead of the shot's template.</summary>
    public Transform? projectileDummy;

    /// <summary>Degrees added to the arc's elevation.</summary>
    public float baseAngle = 15f;

    /// <summary>Shots fly under gravity (and on an arc).</summary>
    public bool useGravity = true;

    /// <summary>Shots per volley.</summary>
    public int ballsCount = 1;

    /// <summary>Seconds between the shots of a volley.</summary>
    public float ballsInterval = 0.1f;

    /// <summary>Flash shown at each shot's pose.</summary>
    public SceneObject? muzzleFX;

    /// <summary>Turret parts turned to the handler's facing.</summary>
    public Transform? fireBase, fireBarrel;

    /// <summary>Each shot leaves within ± this of the fire point, per axis, metres (turned with the shot).</summary>
    public Vector3 randomOffset;

    /// <summary>Seconds before the first shot.</summary>
    public float delay;

    /// <summary>Spread the shots evenly around the vertical.</summary>
    public bool aroundSpawn;

    /// <summary>The template's projectile and body, taken at creation.</summary>
    public Projectile? projectileScript;
    public Rigidbody? projectileRig;

    /// <summary>The shot's template.</summary>
    public SceneObject? projectile;

    /// <summary>The fire point.</summary>
    public Transform? shooter;

    /// <summary>Metres above the fire point at which the flight starts.</summary>
    public float upShoot = 1f;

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
        var facing = Handler?.Forward is { } f && SceneObject.IsAlive(f.Object) ? f.Forward : Transform.Forward;
        Shots.Aim(fireBase, fireBarrel, facing);
    }

    /// <summary>Starts the firing only; the last attack time is left as it is.</summary>
    public override void AttackBegin() => StartRoutine(DoAttack());

    /// <summary>
    /// A strike's start is not counted on the caster, so this leaves the count alone; a unit's handler
    /// that started it counted it, and gets it back here, so that the unit can attack again.
    /// </summary>
    public override void AttackEnd() => LowerAttackCounter();

    public override void OnWasDropped() { }

    IEnumerator DoAttack()
    {
        var firePoint = shooter ?? Transform;
        // Fired by a unit rather than a strike there is no strike data: the attack's own numbers hold.
        var strike = SkillData;
        float interval = strike != null && strike.BulletInterval > 0 ? strike.BulletInterval : ballsInterval;
        if (delay > 0) yield return new WaitForSeconds(delay);
        int count = strike != null && strike.BulletAmount > 0 ? strike.BulletAmount : ballsCount;
        int step = aroundSpawn && count > 0 ? 360 / count : 0;
        int yaw = 0;
        for (int i = 0; i < count; i++)
        {
            var r = MathX.FromEulerDegrees(0, yaw, 0);
            var rotation = Quaternion.Normalize(firePoint.Rotation * r);
            var at = firePoint.Position + Vector3.Transform(Shots.RandomOffset(randomOffset), r);
            var shot = Shots.Spawn(projectile, at, rotation, Handler?.Owner, strike?.AttackPower ?? 1f, strike?.Attack ?? 0f, strike, useGravity);
            if (shot != null) Shots.Muzzle(muzzleFX, shot.Transform);
            WeaponSoundManager.instance?.OnFireEvent(Object, fireSound);
            shot?.GetComponent<Projectile>()?.Launch(at + Vector3.Transform(Vector3.UnitZ, rotation), baseAngle, upShoot, useGravity, true);
            yaw += step;
            if (i < count - 1) yield return new WaitForSeconds(interval);
        }
        AttackEnd();
        yield return new WaitForSeconds(1f);
        if (projectileDummy != null) projectileDummy.Object.SetActive(showProjectile);
        else projectile?.SetActive(showProjectile);
    }
}
