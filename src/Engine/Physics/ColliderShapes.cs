using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>A Jitter2 shape that knows the collider it was made for (layer, trigger flag, group).</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}

// One subclass per Jitter2 shape type: the shape is the same, it only carries its collider, so the
// filters and queries reach the collider with one type test instead of a table look-up.

internal sealed class ColliderBoxShape(Collider c, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Collider { get; } = c;
}

internal sealed class ColliderSphereShape(Collider c, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Collider { get; } = c;
}

internal sealed class ColliderCapsuleShape(Collider c, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Collider { get; } = c;
}

internal sealed class ColliderTransformedShape(Collider c, RigidBodyShape shape, JVector translation, JMatrix rotation)
    : TransformedShape(shape, translation, rotation), IColliderShape
{
    public Collider Collider { get; } = c;
}

internal sealed class ColliderTriangleShape(Collider c, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Collider { get; } = c;
}
