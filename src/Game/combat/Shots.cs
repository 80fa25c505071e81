using System.Numerics;
using Engine.Physics;
using Engine.Scene;
using Engine.Timing;
using Game.Utils;

namespace Game;

/// <summary>
/// What every shooter does alike: takes a shot from the battle's pool (or copies its template),
/// arms it for its unit, flashes the muzzle and turns the turret. Used by the shooting attacks.
/// </summary>
public static class Shots
{
    static int templateCount;

    /// <summary>
    /// Gives a unit's shot template a name of its own. The battle's pool keeps one sub-pool per
    /// template name: two troops whose shots share a name would fire each other's shots, and once
    /// the first unit's template is gone no shot of that name could be handed out.
    /// </summary>
    public static void NameOwnTemplate(SceneObject template)
    {
        templateCount++;
        template.Name = template.Name + "#" + templateCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// A shot of <paramref name="template"/> at a pose, active and on the bullet layer, its
    /// projectiles credited to <paramref name="owner"/> with the multipliers; scaled by the strike's
    /// area when it asks, and kinematic when it flies without gravity.
    /// </summary>
    public static SceneObject? Spawn(SceneObject? template, Vector3 position, Quaternion rotation, Actor? owner,
        float attackPower, float attackAdd, SuperFireData? strike, bool useGravity)
    {
        if (!SceneObject.IsAlive(template)) return null;
        SceneObject? shot = null;
        var pool = GamePoolManager.Instance;
        if (pool.isStarted) shot = pool.Spawn(template!, position, rotation, true)?.Object;
        // Outside a battle, or when the pool cannot hand one out, the shot is a copy of its own.
        if (shot == null)
        {
            shot = template!.Clone(position, rotation);
            shot.SetActive(true);
        }
        Arm(shot, owner, attackPower, attackAdd, strike, useGravity);
        return shot;
    }

    /// <summary>A shot from a resource path (a strike's own effect), armed as <see cref="Spawn"/> arms one; none when the path names nothing.</summary>
    public static SceneObject? SpawnByPath(string path, Vector3 position, Quaternion rotation, Actor? owner,
        float attackPower, float attackAdd, SuperFireData? strike, bool useGravity)
    {
        var shot = Quorin.GameHelper.GetTemplateObject(path);
        if (shot == null)
        {
            Engine.Logging.Log.Warning("Shots", $"no shot template at '{path}'");
            return null;
        }
        shot.Transform.SetPositionAndRotation(position, rotation);
        shot.SetActive(true);
        Arm(shot, owner, attackPower, attackAdd, strike, useGravity);
        return shot;
    }

    static void Arm(SceneObject shot, Actor? owner, float attackPower, float attackAdd, SuperFireData? strike, bool useGravity)
    {
        shot.Layer = Layers.BulletLayer;
        foreach (var p in shot.GetComponents<ProjectileBase>()) p.Owner = owner;
        if (shot.GetComponent<Projectile>() is { } projectile)
        {
            projectile.AttackPower = attackPower;
            projectile.AttackAdd = attackAdd;
            projectile.SkillData = strike;
            projectile.Enabled = true;
        }
        if (strike is { IsScaleByArea: true }) shot.Transform.LocalScale = new Vector3(strike.Area);
        if (!useGravity && shot.GetComponent<Rigidbody>() is { } body) body.IsKinematic = true;
    }

    /// <summary>The muzzle flash at the fire point for 2 s: pooled and carried by the fire point while the battle runs, else a copy.</summary>
    public static void Muzzle(SceneObject? muzzleFX, Transform firePoint)
    {
        if (!SceneObject.IsAlive(muzzleFX)) return;
        if (GameWorld.Instance is { IsBattleStarted: true } && GamePoolManager.Instance.isStarted
            && GamePoolManager.Instance.Spawn(muzzleFX!, firePoint.Position, firePoint.Rotation, true) is { } fx)
        {
            fx.SetParent(firePoint, keepWorldPose: true);
            GamePoolManager.Instance.Despawn(fx, 2f, true, null);
            return;
        }
        SceneObjectUtils.Instantiate(muzzleFX!, firePoint.Position, firePoint.Rotation, 2f).SetActive(true);
    }

    /// <summary>Yaw of a direction in degrees, 0 along +z.</summary>
    public static float Yaw(Vector3 d) => MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;

    /// <summary>Pitch of a direction in degrees, negative when it points up.</summary>
    public static float Pitch(Vector3 d) => -MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * 180f / MathF.PI;

    /// <summary>
    /// Turns a turret toward a world direction: the base about its own vertical, the barrel about its
    /// own horizontal, each a share of 5 × the step time of the way.
    /// </summary>
    public static void Aim(Transform? fireBase, Transform? fireBarrel, Vector3 wanted)
    {
        if (wanted.LengthSquared() < 1e-12f) return;
        float t = Math.Clamp(5f * GameTime.Delta, 0f, 1f);
        if (fireBase != null && SceneObject.IsAlive(fireBase.Object))
        {
            float yaw = Yaw(wanted) - Yaw(fireBase.Forward) + fireBase.LocalEulerAngles.Y;
            fireBase.LocalRotation = Quaternion.Normalize(Quaternion.Slerp(fireBase.LocalRotation, MathX.FromEulerDegrees(0, yaw, 0), t));
        }
        if (fireBarrel != null && SceneObject.IsAlive(fireBarrel.Object))
        {
            float pitch = Pitch(wanted) - Pitch(fireBarrel.Forward) + fireBarrel.LocalEulerAngles.X;
            fireBarrel.LocalRotation = Quaternion.Normalize(Quaternion.Slerp(fireBarrel.LocalRotation, MathX.FromEulerDegrees(pitch, 0, 0), t));
        }
    }

    /// <summary>A uniform offset within ±<paramref name="range"/> on each axis (none for a zero range).</summary>
    public static Vector3 RandomOffset(Vector3 range) => range == Vector3.Zero ? Vector3.Zero
        : new Vector3(GameRandom.Range(-range.X, range.X), GameRandom.Range(-range.Y, range.Y), GameRandom.Range(-range.Z, range.Z));

    /// <summary>The point a shot is launched at: the target unit's torso, else its hips marker, else a point ahead.</summary>
    public static Vector3 AimPoint(ActorHandler? handler, Vector3 from, Vector3 ahead)
    {
        var th = handler?.targetHandler;
        if (th != null && Component.IsAlive(th))
        {
            if (th.torso is { } torso && SceneObject.IsAlive(torso.Object)) return torso.Position;
            if (th.anim?.torso is { } body && Component.IsAlive(body)) return body.Position;
            return th.Position;
        }
        if (handler?.target is { } t && SceneObject.IsAlive(t.Object)) return t.Position;
        return from + ahead;
    }

    /// <summary>The direction to the enemy with a target, else the unit's facing.</summary>
    public static Vector3 EnemyDirection(ActorHandler? handler, Transform fallback)
    {
        if (handler != null && handler.target is { } t && SceneObject.IsAlive(t.Object) && handler.enemyDir != Vector3.Zero) return handler.enemyDir;
        if (handler?.Forward is { } f && SceneObject.IsAlive(f.Object)) return f.Forward;
        return fallback.Forward;
    }

    /// <summary>The thrower's arms swing toward the enemy and the torso leans back, as plain forces.</summary>
    public static void ThrowPose(ActorHandler? handler, Vector3 direction, bool twoHands, bool right, float attackForce, float backForce)
    {
        if (handler == null) return;
        var anim = handler.anim;
        var rightArm = anim?.rightArm ?? handler.RightHand?.Object.GetComponent<Rigidbody>();
        var leftArm = anim?.leftArm ?? handler.LeftHand?.Object.GetComponent<Rigidbody>();
        if (MathF.Abs(attackForce) > 1e-5f)
        {
            if ((twoHands || right) && Component.IsAlive(rightArm)) rightArm!.AddForce(direction * attackForce);
            if ((twoHands || !right) && Component.IsAlive(leftArm)) leftArm!.AddForce(direction * attackForce);
        }
        var torso = anim?.torso ?? handler.torso?.Object.GetComponent<Rigidbody>();
        if (MathF.Abs(backForce) > 1e-5f && Component.IsAlive(torso)) torso!.AddForce(-direction * backForce);
    }
}
