using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Physics;
using Engine.Routines;
using Engine.Scene;
using Game.Utils;

namespace Game;

/// <summary>
/// An attack that fires volleys of shots made from a template (a unit's bow or gun, a strike's ring of
/// cannons): the shot's settings, the model shown between volleys, the turret that follows a
/// direction, and the volley itself. Each kind says how its volley winds up, where its turret points
/// and how one shot leaves.
/// </summary>
public abstract class VolleyAttack : AttackBase
{
    /// <summary>Played with every shot.</summary>
    public AudioClip? fireSound;

    /// <summary>Shots face the target when there is one (a strike's shots follow the fire point's rotation and do not read it).</summary>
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

    /// <summary>Flash shown with every shot: at the fire point, or at the shot's pose for a strike's shots.</summary>
    public SceneObject? muzzleFX;

    /// <summary>Turret parts: the base turns about its vertical, the barrel about its horizontal, toward <see cref="TurretDirection"/>.</summary>
    public Transform? fireBase, fireBarrel;

    /// <summary>Each shot leaves within ± this of the fire point, per axis, metres (turned with the shot for a strike's shots).</summary>
    public Vector3 randomOffset;

    /// <summary>The template's projectile and body, taken at creation.</summary>
    public Projectile? projectileScript;
    public Rigidbody? projectileRig;

    /// <summary>The shot's template, which is also the model the unit shows in hand.</summary>
    public SceneObject? projectile;

    /// <summary>The main fire point (the muzzle or the throwing hand; the attack's own object when none is set).</summary>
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
        Shots.Aim(fireBase, fireBarrel, TurretDirection());
    }

    /// <summary>Where the turret points (world space, any length); asked only when there is a turret part.</summary>
    protected abstract Vector3 TurretDirection();

    /// <summary>One running attack fewer on the unit.</summary>
    public override void AttackEnd() => LowerAttackCounter();

    public override void OnWasDropped() { }

    /// <summary>The model in hand: the dummy when there is one, else the template itself.</summary>
    protected void ShowModel(bool show)
    {
        if (projectileDummy != null) projectileDummy.Object.SetActive(show);
        else projectile?.SetActive(show);
    }

    /// <summary>The strike whose shot count, interval and numbers the volley takes; none keeps the attack's own.</summary>
    protected abstract SuperFireData? VolleyStrike();

    /// <summary>What happens before the first shot; nothing unless a kind says so.</summary>
    protected virtual IEnumerator WindUp()
    {
        yield break;
    }

    /// <summary>Fires shot <paramref name="index"/> of <paramref name="count"/>; false fires nothing and ends the volley.</summary>
    protected abstract bool FireShot(int index, int count, Transform firePoint, SuperFireData? strike);

    /// <summary>The volley's last shot has left (or the volley was cut short), before the attack ends.</summary>
    protected virtual void OnVolleyFired(SuperFireData? strike) { }

    /// <summary>
    /// The volley: the wind-up, the shots one interval apart, the attack's end, and a second later the
    /// model in hand again.
    /// </summary>
    protected IEnumerator Volley()
    {
        var firePoint = shooter ?? Transform;
        var strike = VolleyStrike();
        float interval = strike != null && strike.BulletInterval > 0 ? strike.BulletInterval : ballsInterval;
        yield return WindUp();
        int count = strike != null && strike.BulletAmount > 0 ? strike.BulletAmount : ballsCount;
        for (int i = 0; i < count; i++)
        {
            if (!FireShot(i, count, firePoint, strike)) break;
            if (i < count - 1) yield return new WaitForSeconds(interval);
        }
        OnVolleyFired(strike);
        AttackEnd();
        yield return new WaitForSeconds(1f);
        ShowModel(showProjectile);
    }
}
