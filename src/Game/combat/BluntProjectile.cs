using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Timing;
using Game.Utils;

namespace Game;

/// <summary>
/// A thrown rock, barrel or bomb that flies as a plain body: thrown forward and up at its first
/// frame, it sets off its explosion and shows its impact effect when it lands. Its damage, if any,
/// comes from a damage checker on it.
/// </summary>
public class BluntProjectile : ProjectileBase
{
    /// <summary>Velocity change forward and up at the throw, m/s.</summary>
    public float force = 100f, forceUp = 100f;

    /// <summary>Largest spin given at the throw, rad/s per axis.</summary>
    public float randomRot;

    /// <summary>Largest random turn of the throw, degrees per axis.</summary>
    public float spread;

    /// <summary>Renderers and colliders go off at the first impact.</summary>
    public bool destroy;

    /// <summary>Set off at an impact.</summary>
    public Explosion? explosion;

    /// <summary>Impact effect by resource path (empty: none).</summary>
    public string effectName = "";

    /// <summary>Least seconds between two impact effects.</summary>
    public float effectCD = 0.5f;

    /// <summary>The effect keeps the projectile's rotation (else it faces the contact normal).</summary>
    public bool forwardSpawn;

    /// <summary>The effect faces the projectile's velocity (wins over the others).</summary>
    public bool veclocitySpawn;

    /// <summary>No effect when landing on a unit.</summary>
    public bool onlyGround;

    /// <summary>Speed (m/s) the impact effect's particles gain along the projectile's forward (0: none).</summary>
    public float addParticleVelocity;

    /// <summary>Seconds until the next effect may show.</summary>
    public float counter = -1f;

    /// <summary>Its body.</summary>
    public Rigidbody? rig;

    /// <summary>It has landed.</summary>
    public bool done;

    protected override void OnCreated()
    {
        rig ??= GetComponent<Rigidbody>();
        // Its blast waits for the landing: left on, its own timer would set it off in the thrower's hand.
        if (explosion != null) explosion.Enabled = false;
    }

    protected override void OnFirstFrame()
    {
        if (spread > 0)
        {
            var e = Transform.EulerAngles;
            Transform.EulerAngles = e + new Vector3(GameRandom.Range(-spread, spread), GameRandom.Range(-spread, spread), GameRandom.Range(-spread, spread));
        }
        if (rig == null) return;
        if (rig.Transform == Transform) rig.Rotation = Transform.Rotation;
        rig.AddForce(Transform.Forward * force + Vector3.UnitY * forceUp, ForceMode.VelocityChange);
        if (randomRot > 0)
        {
            var spin = new Vector3(GameRandom.Range(-randomRot, randomRot), GameRandom.Range(-randomRot, randomRot), GameRandom.Range(-randomRot, randomRot));
            rig.AddClampTorque(spin, ForceMode.VelocityChange);
        }
    }

    protected override void OnFrame() => counter -= GameTime.Delta;

    protected override void OnContactEnter(Contact contact)
    {
        if (done && destroy) return;
        var other = contact.OtherCollider;
        WeaponSoundManager.instance?.OnHitEvent(Object, hitGroundSound, contact.RelativeVelocity.Length());
        // One bomb goes off once: a rock that bounces on does not blow up at every bounce.
        if (!done) explosion?.Explode();
        done = true;
        if (!string.IsNullOrEmpty(effectName) && counter < 0) ShowEffect(contact, other);
        if (destroy) TurnOff();
    }

    void ShowEffect(Contact contact, Collider? other)
    {
        var point = contact.PointCount > 0 ? contact.GetPoint(0).Point : Transform.Position;
        var normal = contact.PointCount > 0 ? contact.GetPoint(0).Normal : Vector3.UnitY;
        bool unit = other != null && other.Transform.Root.Object.CompareTag("Unit");
        if (unit && onlyGround) return;
        var facing = Transform.Rotation;
        if (!unit && !forwardSpawn && normal.LengthSquared() > 1e-12f) facing = MathX.LookRotation(normal);
        var v = rig?.Velocity ?? Vector3.Zero;
        if (veclocitySpawn && v.LengthSquared() > 1e-12f) facing = MathX.LookRotation(v);
        var fx = Quorin.GameHelper.GetTemplateObject(effectName);
        if (fx == null) return;
        fx.Transform.SetPositionAndRotation(point, facing);
        fx.SetActive(true);
        counter = effectCD;
        if (addParticleVelocity > 0 && fx.GetComponentInChildren<ParticleSpeed>(true) is { } marked
            && marked.GetComponent<ParticleSystem>() is { } particles)
        {
            particles.VelocityOverLifetime = Transform.Forward * addParticleVelocity;
            particles.VelocityOverLifetimeSpace = ParticleSpace.World;
        }
    }

    void TurnOff()
    {
        foreach (var r in Object.GetComponentsInChildren<MeshRenderer>(true)) r.Enabled = false;
        foreach (var c in Object.GetComponentsInChildren<Collider>(true)) c.Enabled = false;
    }
}
