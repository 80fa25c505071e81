using System.Numerics;

namespace Engine.Physics;

/// <summary>One point where two colliders touch (world space).</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);

/// <summary>
/// A touch between two colliders, as seen by one of them. Normals point from the other collider
/// toward this one: the direction this collider is pushed. <see cref="RelativeVelocity"/> is this
/// body's velocity minus the other's just before the step (its length is the impact speed).
/// Passed by value and never stored by the engine: no allocation per contact.
/// </summary>
public readonly struct Contact
{
    readonly ContactPoint p0, p1, p2, p3;

    internal Contact(Collider self, Collider other, Vector3 relativeVelocity, int count, in ContactPoint a, in ContactPoint b, in ContactPoint c, in ContactPoint d)
    {
        Collider = self;
        OtherCollider = other;
        RelativeVelocity = relativeVelocity;
        PointCount = count;
        p0 = a; p1 = b; p2 = c; p3 = d;
    }

    /// <summary>This side's collider.</summary>
    public Collider Collider { get; }

    /// <summary>The collider touched.</summary>
    public Collider OtherCollider { get; }

    /// <summary>The other collider's rigidbody, or null when it is static.</summary>
    public Rigidbody? OtherRigidbody => OtherCollider.AttachedRigidbody;

    /// <summary>This body's velocity minus the other's before the step (m/s, world space).</summary>
    public Vector3 RelativeVelocity { get; }

    /// <summary>Number of contact points, 0 to 4 (0 on exit when the last touch had none).</summary>
    public int PointCount { get; }

    /// <summary>A contact point, 0 to <see cref="PointCount"/> − 1.</summary>
    public ContactPoint GetPoint(int index) => index switch
    {
        0 when PointCount > 0 => p0,
        1 when PointCount > 1 => p1,
        2 when PointCount > 2 => p2,
        3 when PointCount > 3 => p3,
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };

    /// <summary>The first point's normal (toward this collider), or zero without points.</summary>
    public Vector3 Normal => PointCount > 0 ? p0.Normal : Vector3.Zero;

    internal Contact Flipped() => new(OtherCollider, Collider, -RelativeVelocity, PointCount, Flip(p0), Flip(p1), Flip(p2), Flip(p3));

    static ContactPoint Flip(in ContactPoint p) => p with { Normal = -p.Normal };
}
