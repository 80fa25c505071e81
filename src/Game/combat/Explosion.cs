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
/// A bomb, a cannon-ball impact, a barrel: after its delay (game time, so a paused or slowed battle
/// holds it) it damages every unit within its radius once, pushes every body in range, shows its
/// effect and plays its sound. Shots and strikes that spawn it hand it its owner and damage. A pooled
/// explosion handed out again goes off again.
/// </summary>
public class Explosion : Behaviour
{
    /// <summary>The unit credited with the damage, or none.</summary>
    public Actor? Owner;

    /// <summary>Push everything along the object's forward instead of away from the centre.</summary>
    public bool onlyPushForce;

    /// <summary>Not read.</summary>
    public bool forceDead = true;

    /// <summary>Shake the battle camera.</summary>
    public bool cameraShake;

    /// <summary>Damage dealt to each unit in range.</summary>
    public float damage;

    /// <summary>Metres.</summary>
    public float radius;

    /// <summary>Push strength (a velocity change, m/s, at the centre).</summary>
    public float force;

    /// <summary>Seconds of stun given to each unit hit.</summary>
    public float stunTime;

    /// <summary>Played when it goes off.</summary>
    public AudioClip? sound;

    /// <summary>Seconds the object stays after going off.</summary>
    public float life = 5f;

    /// <summary>Shown where it goes off.</summary>
    public SceneObject? spawnEffect;

    /// <summary>Seconds of game time from its first frame to going off.</summary>
    public float delay;

    // Shared by all explosions; used only within one blast.
    static readonly Collider[] sharedColliders = new Collider[256];
    static readonly HashSet<int> hitUnits = [];

    bool armedOnce;

    protected override void OnFirstFrame()
    {
        armedOnce = true;
        StartRoutine(DetonateAndExpire(waitAFrame: false));
    }

    protected override void OnEnabled()
    {
        // Handed out again by a pool: armed once more, a frame on, after whoever spawned it has set it up.
        if (armedOnce) StartRoutine(DetonateAndExpire(waitAFrame: true));
    }

    IEnumerator DetonateAndExpire(bool waitAFrame)
    {
        if (waitAFrame) yield return null;
        if (delay > 0) yield return new WaitForSeconds(delay);
        Explode();
        var pool = GamePoolManager.Instance;
        if (pool.IsSpawned(Transform)) pool.Despawn(Transform, life, true, null);
        else SceneObject.Destroy(Object, life);
    }

    /// <summary>The blast: every unit in the radius is hurt once (however many of its limbs are in it), every body is pushed.</summary>
    public void Explode()
    {
        if (sound != null) Sound.SoundFxManager.instance?.PlaySound(sound);
        var origin = Transform.Position;
        var centre = origin + Vector3.UnitY * 0.5f;
        int n = radius > 0 ? Physics.OverlapSphere(centre, radius, sharedColliders, Layers.FireObjectsLayerMasks, QueryTriggerInteraction.Ignore) : 0;
        n = Math.Min(n, sharedColliders.Length);
        hitUnits.Clear();
        for (int i = 0; i < n; i++)
        {
            var c = sharedColliders[i];
            if (c == null || c.IsDestroyed || c.AttachedRigidbody is not { } body) continue;
            float k = 1f;
            if (c.GetComponent<BodyPart>() is { Owner: { } target } part)
            {
                if (hitUnits.Add(target.UniqueId)) Hurt(target, part, c, origin);
                k = target.ForceScale;
            }
            // Pushes are velocity changes of at most 100, as every other hit's.
            if (onlyPushForce)
                body.AddClampForce(Transform.Forward * force * k * GameRandom.Range(0.5f, 1f), ForceMode.VelocityChange);
            else
                body.AddExplosionForce(MathF.Min(k * force, Extensions.MaxRigidbodyForce), origin, radius, 1f, ForceMode.VelocityChange);
        }
        Array.Clear(sharedColliders, 0, n);
        hitUnits.Clear();
        if (spawnEffect != null)
        {
            if (GameWorld.Instance is { } world) world.SpawnEffect(spawnEffect, origin, Quaternion.Identity, life);
            else SceneObjectUtils.Instantiate(spawnEffect, origin, Quaternion.Identity, life);
        }
        if (cameraShake) CameraShakeManager.Instance?.Play("Camera Shakes/Impact");
    }

    void Hurt(Actor target, BodyPart part, Collider c, Vector3 origin)
    {
        float d = damage;
        if (target.Handler?.unitType == UnitType.armored) d *= 0.3f;
        float f = BaseDamageChecker.FriendFactor(Owner, target);
        target.OnHurt(Owner, f * d, c.ClosestPoint(origin), c.Transform.Position - origin, part);
        if (target.Handler?.anim is { } anim) anim.stunTime = stunTime;
    }
}
