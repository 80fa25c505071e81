using System.Numerics;
using Engine.Logging;
using Engine.Physics;
using Engine.Scene;
using Engine.Timing;

namespace Game;

/// <summary>
/// A thrown grenade: it goes off at the first touch after 0.05 s of flight (or when its fuse runs out,
/// for an instant fuse), leaving the object named by <see cref="spawnedObject"/> (its blast) where it was.
/// The thrower's own body does not set it off.
/// </summary>
public class Grenade : ProjectileBase
{
    /// <summary>Seconds of fuse (counted only with <see cref="instantFuse"/>, or once landed).</summary>
    public float fuse = 1f;

    /// <summary>The fuse burns from the throw.</summary>
    public bool instantFuse;

    /// <summary>Velocity change forward and up at the throw, m/s.</summary>
    public float force = 20f, upForce;

    /// <summary>The blast left behind, by resource path.</summary>
    public string spawnedObject = "";

    /// <summary>Not read.</summary>
    public bool straightUp;

    /// <summary>Never set: a landed grenade would burn its fuse.</summary>
    public bool hasLanded;

    /// <summary>It went off.</summary>
    public bool done;

    /// <summary>Its body.</summary>
    public Rigidbody? rig;

    /// <summary>Seconds since the throw.</summary>
    public float counter;

    protected override void OnCreated() => rig ??= GetComponent<Rigidbody>();

    protected override void OnFirstFrame()
    {
        if (rig == null) return;
        rig.AddForce(Transform.Forward * force, ForceMode.VelocityChange);
        rig.AddForce(Vector3.UnitY * upForce, ForceMode.VelocityChange);
    }

    protected override void OnFrame()
    {
        counter += GameTime.Delta;
        if (hasLanded || instantFuse) fuse -= GameTime.Delta;
        if (fuse < 0) Detonate();
    }

    protected override void OnContactEnter(Contact contact) => Touch(contact);

    protected override void OnContactStay(Contact contact) => Touch(contact);

    void Touch(Contact contact)
    {
        if (counter <= 0.05f) return;
        if (contact.OtherCollider is { } other && BaseDamageChecker.IsBodyOf(other, Owner)) return;
        Detonate();
    }

    /// <summary>Once: the blast is left at the grenade's place and the grenade goes.</summary>
    public void Detonate()
    {
        if (done) return;
        done = true;
        if (!string.IsNullOrEmpty(spawnedObject))
        {
            var blast = Quorin.GameHelper.GetTemplateObject(spawnedObject);
            if (blast == null) Log.Warning("Grenade", $"{Name}: no blast template at '{spawnedObject}'");
            else
            {
                blast.Transform.SetPositionAndRotation(Transform.Position, MathX.FromEulerDegrees(-90, 0, 90));
                blast.SetActive(true);
            }
        }
        SceneObject.Destroy(Object);
    }
}
