using System.Collections;
using System.Numerics;
using Engine.Routines;
using Engine.Scene;

namespace Game;

/// <summary>
/// The firing of a special strike's object (a ring of cannons, a volley from the sky): its shots leave
/// from <see cref="VolleyAttack.shooter"/> (or the object itself), optionally spread evenly around the
/// vertical, and follow the fire point's rotation. Starting it does not stamp the last attack time, so
/// it is never held back by its interval. A strike's start is not counted on the caster, so its end
/// leaves the count alone; a unit's handler that started it counted it, and gets it back at the end,
/// so that the unit can attack again.
/// </summary>
public class ProjectileSpawner : VolleyAttack
{
    /// <summary>Seconds before the first shot.</summary>
    public float delay;

    /// <summary>Spread the shots evenly around the vertical.</summary>
    public bool aroundSpawn;

    /// <summary>Along the handler's facing.</summary>
    protected override Vector3 TurretDirection() =>
        Handler?.Forward is { } f && SceneObject.IsAlive(f.Object) ? f.Forward : Transform.Forward;

    /// <summary>Starts the firing only; the last attack time is left as it is.</summary>
    public override void AttackBegin() => StartRoutine(Volley());

    /// <summary>Fired by a unit rather than a strike there is no strike data: the attack's own numbers hold.</summary>
    protected override SuperFireData? VolleyStrike() => SkillData;

    protected override IEnumerator WindUp()
    {
        if (delay > 0) yield return new WaitForSeconds(delay);
    }

    protected override bool FireShot(int index, int count, Transform firePoint, SuperFireData? strike)
    {
        int yaw = aroundSpawn ? index * (360 / count) : 0;
        var r = MathX.FromEulerDegrees(0, yaw, 0);
        var rotation = Quaternion.Normalize(firePoint.Rotation * r);
        var at = firePoint.Position + Vector3.Transform(Shots.RandomOffset(randomOffset), r);
        var shot = Shots.Spawn(projectile, at, rotation, Handler?.Owner, strike?.AttackPower ?? 1f, strike?.Attack ?? 0f, strike, useGravity);
        if (shot != null) Shots.Muzzle(muzzleFX, shot.Transform);
        WeaponSoundManager.instance?.OnFireEvent(Object, fireSound);
        shot?.GetComponent<Projectile>()?.Launch(at + Vector3.Transform(Vector3.UnitZ, rotation), baseAngle, upShoot, useGravity, true);
        return true;
    }
}
