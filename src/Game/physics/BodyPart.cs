using System.Numerics;
using Engine.Physics;
using Engine.Scene;
using Game.Utils;

namespace Game;

/// <summary>
/// On every limb collider of a unit: ties the collider and its body to the owning <see cref="Actor"/>,
/// so that whatever hits the limb finds the unit. Effects attached to the limb go back to the pool with it.
/// </summary>
public sealed class BodyPart : Behaviour
{
    public Actor? Owner;
    public readonly List<SceneObject> effects = [];
    public bool isHead;
    public Quaternion Rotation = Quaternion.Identity;

    public Collider? Collider { get; set; }
    public Rigidbody? Rigidbody { get; set; }

    /// <summary>The limb's world position minus the owner's.</summary>
    public Vector3 Offset => Transform.Position - (Owner != null ? Owner.Transform.Position : Vector3.Zero);

    protected override void OnCreated()
    {
        Collider = GetComponent<Collider>();
        Rigidbody = GetComponent<Rigidbody>();
        Object.Layer = Layers.BodyPartLayer;
        isHead = IsHeadName(Object.Name);
    }

    public static bool IsHeadName(string name) => name.ToLowerInvariant().Contains("head", StringComparison.Ordinal);

    public void Init() => Rotation = Transform.LocalRotation;

    protected override void OnDestroyed()
    {
        foreach (var e in effects)
        {
            if (!SceneObject.IsAlive(e)) continue;
            e.Transform.SetParent(null);
            GamePoolManager.Instance.Despawn(e, 0f, true, null);
        }
        effects.Clear();
    }
}

/// <summary>A dead zone: a living unit whose body part touches it dies at once.</summary>
public sealed class Shrink : Behaviour
{
    protected override void OnTriggerEnter(Collider other) => KillToucher(other);

    protected override void OnContactEnter(Contact contact) => KillToucher(contact.OtherCollider);

    public static void KillToucher(Collider? other)
    {
        if (other == null || other.IsTrigger) return;
        if (other.Object.Layer != Layers.BodyPartLayer) return;
        var actor = other.GetComponent<BodyPart>()?.Owner ?? other.GetComponent<Actor>();
        if (actor != null && actor.IsAliving) actor.Die();
    }
}

/// <summary>Makes the bodies of one figure ignore collisions with each other.</summary>
public sealed class PlayerRigidBodyMgr : Behaviour
{
    public Rigidbody[] m_AllRigidBodies = [];
    public Rigidbody? m_HipRigidBody;

    protected override void OnFirstFrame()
    {
        m_AllRigidBodies = Object.GetComponentsInChildren<Rigidbody>();
        IgnoreCollision();
        m_HipRigidBody = (Transform.FindDeep("Hips") ?? Transform.FindDeep("APR_Root"))?.Object.GetComponent<Rigidbody>();
    }

    public void IgnoreCollision()
    {
        var a = new List<Collider>();
        var b = new List<Collider>();
        for (int i = 0; i < m_AllRigidBodies.Length; i++)
            for (int j = i + 1; j < m_AllRigidBodies.Length; j++)
            {
                a.Clear(); b.Clear();
                m_AllRigidBodies[i].Object.GetComponents(a);
                m_AllRigidBodies[j].Object.GetComponents(b);
                foreach (var ca in a) foreach (var cb in b) Physics.IgnoreCollision(ca, cb);
            }
    }
}
