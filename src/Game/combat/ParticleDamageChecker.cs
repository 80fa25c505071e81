using System.Globalization;
using System.Numerics;
using Engine.Logging;
using Engine.Physics;
using Engine.Rendering;
using Game.Utils;

namespace Game;

/// <summary>
/// The checker of a particle effect (flames, sparks): particles that collide with a limb hurt its
/// unit, or, for overlap damage, every live particle hurts the limbs it overlaps each frame. The
/// limb is stunned for the checker's stun time.
/// </summary>
public class ParticleDamageChecker : BaseDamageChecker
{
    const string Source = "ParticleDamageChecker";

    public float damage = 30f;
    public bool isIgnoreFriend;
    public bool isOverlapDamage;
    public float radius = 1f;
    public ParticleSystem? part;

    protected override void OnCreated()
    {
        AttackPower = 1;
        AttackAdd = 0;
        Area = 1;
        part = GetComponent<ParticleSystem>();
        if (part != null)
        {
            part.Collided += OnParticleCollision;
            // Overlap damage tests every live particle every frame; a big system is worth a warning.
            if (isOverlapDamage && part.MaxParticles >= 5)
                Log.Warning(Source, "particel check overlap damage " + part.Name + ":" + part.MaxParticles.ToString(CultureInfo.InvariantCulture));
        }
    }

    protected override void OnDestroyed()
    {
        if (part != null) part.Collided -= OnParticleCollision;
    }

    void OnParticleCollision(ParticleSystem system, ParticleCollision hit)
    {
        if (hit.Collider is not { } other || other.Object.Layer != Layers.BodyPartLayer) return;
        ApplyParticleHit(hit.Point, hit.Velocity * 10f, other);
    }

    protected override void OnFrame()
    {
        if (!isOverlapDamage || part == null || !part.HasLife) return;
        var particles = part.Particles;
        bool world = part.Space == ParticleSpace.World;
        var toWorld = part.Transform.LocalToWorld;
        for (int i = 0; i < particles.Length; i++)
        {
            var p = particles[i];
            var at = world ? p.Position : Vector3.Transform(p.Position, toWorld);
            float size = part.Look(p).Size;
            int n = Math.Min(Physics.OverlapSphere(at, radius * Area * size, sharedColliders, Layers.BodyPartLayerMask, QueryTriggerInteraction.Ignore), sharedColliders.Length);
            for (int j = 0; j < n; j++)
            {
                var c = sharedColliders[j];
                if (c == null) continue;
                var away = c.Transform.Position - at;
                ApplyParticleHit(at, away.LengthSquared() > 1e-12f ? Vector3.Normalize(away) : Vector3.Zero, c);
            }
            Array.Clear(sharedColliders, 0, n);
        }
    }

    /// <summary>A particle touching a limb: push, hit cache, damage, stun, strike buffs, hit sound.</summary>
    public void ApplyParticleHit(Vector3 point, Vector3 push, Collider touched)
    {
        if (touched.Object.Layer != Layers.BodyPartLayer) return;
        var limb = touched.GetComponent<BodyPart>();
        if (limb?.Owner is not { } target) return;
        var attacker = Owner;
        if (isIgnoreFriend && IsFriendOf(attacker, target)) return;
        // Worked out per hit and kept out of the authored damage, which owner-less hits still use.
        float d = useOwnerAttack && attacker != null ? AttackPower * attacker.Attack + AttackAdd : damage;
        if (target.Handler?.unitType == UnitType.armored) d *= 0.3f;
        float f = FriendFactor(attacker, target);
        limb.Rigidbody?.AddClampForce(push * target.ForceScale * f * forceScale, ForceMode.VelocityChange);
        if (!TryCacheHit(target)) return;
        if (SkillData != null && isTargetValid && !SkillData.IsTargetValid()) return;
        target.OnHurt(attacker, f * d, point, push, limb);
        if (target.Handler?.anim is { } anim) anim.stunTime = stunTime;
        if (attacker != null && SkillData != null && SkillData.IsTriggerValid(SuperFireTrigger.Particle) && GameWorld.Instance is { } w)
            w.ApplyBuffsToTarget(attacker, SkillData, target, null);
        WeaponSoundManager.instance?.OnHitEvent(limb.Collider);
    }
}
