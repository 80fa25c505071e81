using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Routines;
using Engine.Scene;
using Game.Utils;

namespace Game;

/// <summary>
/// An instant beam at the unit's current target: it hurts the target by the unit's attack, or heals
/// it by as much when the unit is a healer, shows the beam for <see cref="duration"/> seconds and
/// ends. Without a target the beam shows but nothing is hurt. The beam leaves from
/// <see cref="shooter"/> (the staff's tip; the attack's own object when none is set).
/// </summary>
public class RayAttack : AttackBase
{
    /// <summary>Not used.</summary>
    public AudioClip? fireSound;

    /// <summary>Shown on the target's body for 3 s.</summary>
    public SceneObject? hitFX;

    /// <summary>Seconds the beam shows.</summary>
    public float duration = 2f;

    /// <summary>The beam's behaviour and its object.</summary>
    public RayFX? rayFXScript;
    public SceneObject? rayFX;

    /// <summary>Name of the unit's effect point the beam leaves from (none: <see cref="shooter"/> as set).</summary>
    public string? BindShooterPoint;

    /// <summary>Where the beam leaves from.</summary>
    public Transform? shooter, shooter2;

    /// <summary>Not used.</summary>
    public float upShoot = 1f;

    /// <summary>Alternate the arm that casts.</summary>
    public bool mixShooters;

    /// <summary>The right arm casts.</summary>
    public bool right = true;

    /// <summary>The cast swings an arm toward the enemy and leans the torso back.</summary>
    public bool thrown;

    /// <summary>Push back on the torso and forward on the arm of a cast.</summary>
    public float backForce = 2200f, attackForce = 2000f;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (rayFX == null) return;
        rayFXScript ??= rayFX.GetComponent<RayFX>();
        if (rayFXScript != null) rayFXScript.Enabled = false;
        rayFX.Layer = Layers.BulletLayer;
        rayFX.SetActive(false);
    }

    public override void OnFixedUpdate()
    {
        var from = shooter ?? Transform;
        if (rayFX != null && SceneObject.IsAlive(rayFX)) rayFX.Transform.Position = from.Position;
    }

    public override void AttackBegin()
    {
        base.AttackBegin();
        StartRoutine(DoAttack());
    }

    /// <summary>One running attack fewer on the unit; the beam goes.</summary>
    public override void AttackEnd()
    {
        LowerAttackCounter();
        HideBeam();
    }

    public override void OnWasDropped() => HideBeam();

    void HideBeam()
    {
        if (rayFX == null || !SceneObject.IsAlive(rayFX)) return;
        if (rayFXScript != null) rayFXScript.Enabled = false;
        rayFX.SetActive(false);
    }

    IEnumerator DoAttack()
    {
        if (mixShooters) right = !right;
        var owner = Handler?.Owner;
        var target = owner?.currentTarget;
        if (target != null && (!Component.IsAlive(target) || !target.IsAliving)) target = null;
        if (rayFX != null && SceneObject.IsAlive(rayFX))
        {
            rayFX.SetActive(true);
            if (rayFXScript != null)
            {
                rayFXScript.Owner = owner;
                rayFXScript.Target = target;
                rayFXScript.Enabled = true;
            }
        }
        if (target != null)
        {
            int attack = owner?.Attack ?? 0;
            var at = target.BodyPosition;
            target.OnHurt(owner, owner is { IsHealer: true } ? -attack : attack, at, Vector3.Zero, null);
            if (hitFX != null) target.instantiate(hitFX, at, Quaternion.Identity, 3f);
        }
        if (!string.IsNullOrEmpty(BindShooterPoint) && shooter != null && owner != null && owner.EPDic.TryGetValue(BindShooterPoint, out var point))
        {
            shooter.SetParent(point, keepWorldPose: false);
            shooter.LocalPosition = Vector3.Zero;
        }
        if (thrown) Shots.ThrowPose(Handler, Shots.EnemyDirection(Handler, Transform), false, right, attackForce, backForce);
        yield return new WaitForSeconds(duration);
        AttackEnd();
        yield return new WaitForSeconds(1f);
    }
}
