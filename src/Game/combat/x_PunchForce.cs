using System.Numerics;
using Engine.Physics;
using Engine.Scene;
using Engine.Timing;

namespace Game;

/// <summary>
/// The contact sensor on one limb of a stick figure: whether the limb stands on ground or leans on a
/// wall, and where. The figure's own parts are never ground or wall.
/// </summary>
public class x_PunchForce : Behaviour
{
    /// <summary>Steeper than this from up (degrees), a touch is neither ground nor wall.</summary>
    public const float IgnoredAngle = 95f;
    /// <summary>Flatter than this from up (degrees), ground tagged "Ground" is stood on.</summary>
    public const float GroundAngle = 70f;
    /// <summary>Steeper than this from up (degrees), a touch is a wall.</summary>
    public const float WallAngle = 75f;

    public bool IsCollisionGround;
    public bool IsCollisionWall;
    /// <summary>Where the limb last touched ground (world space).</summary>
    public Vector3 groundPoint;
    /// <summary>Where the limb last touched a wall (world space).</summary>
    public Vector3 wallPoint;
    /// <summary>The last wall's normal, pointing toward the limb.</summary>
    public Vector3 wallnormal;
    public float m_StemEmptyTime;
    /// <summary>Seconds the limb has been off the ground (a wall touch sets it to 1).</summary>
    public float m_StemEmptyTimer;
    /// <summary>The collider last touched as ground or wall.</summary>
    public Collider? collider;

    protected override void OnFirstFrame()
    {
        if (GetComponent<Rigidbody>() is { } rb)
        {
            rb.Mass = 10f;
            rb.Drag = 5f;
        }
    }

    protected override void OnContactEnter(Contact contact)
    {
        var other = contact.OtherCollider;
        if (SameFigure(other) || other.Object.CompareTag("Rigidbodys") || other.Object.CompareTag("wall")) return;
        Sense(contact, resetTimerOnGround: true);
    }

    protected override void OnContactStay(Contact contact)
    {
        if (SameFigure(contact.OtherCollider)) return;
        Sense(contact, resetTimerOnGround: false);
    }

    protected override void OnContactExit(Contact contact)
    {
        var other = contact.OtherCollider;
        if (SameFigure(other) || !other.Object.CompareTag("Ground")) return;
        IsCollisionGround = false;
        IsCollisionWall = false;
    }

    protected override void OnFrame()
    {
        if (collider != null && !Component.IsAlive(collider))
        {
            collider = null;
            IsCollisionGround = false;
            IsCollisionWall = false;
        }
        if (!IsCollisionGround) m_StemEmptyTimer += GameTime.FrameDelta;
    }

    void Sense(in Contact contact, bool resetTimerOnGround)
    {
        if (contact.PointCount == 0) return;
        var first = contact.GetPoint(0);
        float angle = MathX.Angle(Vector3.UnitY, first.Normal);
        if (angle > IgnoredAngle) return;
        var other = contact.OtherCollider;
        collider = other;
        if (angle < GroundAngle && other.Object.CompareTag("Ground"))
        {
            IsCollisionGround = true;
            if (resetTimerOnGround) m_StemEmptyTimer = 0;
            groundPoint = first.Point;
        }
        if (angle > WallAngle && !other.Object.CompareTag("bullet") && !other.Object.CompareTag("troop") && !other.Object.CompareTag("airwall"))
        {
            wallnormal = first.Normal;
            IsCollisionWall = true;
            m_StemEmptyTimer = 1;
            wallPoint = first.Point;
        }
    }

    bool SameFigure(Collider other) => other.Transform.Root == Transform.Root;
}
