using System.Numerics;
using Engine.Scene;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Engine.Physics;

/// <summary>
/// One Jitter2 body with the colliders whose shapes it carries: a rigidbody's, or the static body
/// made for a collider without one. Jitter2's position is the centre of mass; the object's pivot
/// sits <see cref="Com"/> (body local space) away from it.
/// </summary>
internal sealed class PhysicsBody
{
    public RigidBody J = null!;
    public SceneObject Object = null!;
    public Rigidbody? Rigidbody;          // null for a static holder
    public readonly List<Collider> Colliders = [];
    public readonly List<RigidBodyShape> Shapes = [];
    public readonly List<Joint> Joints = [];      // connected joints on this body (either end), in the order they connected
    public Vector3 Com;
    public bool Dirty;
    public bool Queued;
    public bool InWorld;
    public int WriteSlot = -1;            // index in the world's write-back array

    // Hot data of the write-back pass, kept here so the pass touches few objects.
    public Transform Transform = null!;
    public Jitter2.Unmanaged.JHandle<RigidBodyData> Handle;
    public bool Kinematic, Interpolate;
    public float MaxAngularVelocity = 50f;
    // The pose of the last write-back and the object's local pose it gave (a still body is not written again).
    public Vector3 WrittenPosition, WrittenLocalPosition;
    public Quaternion WrittenRotation, WrittenLocalRotation;

    public bool IsStatic => Rigidbody == null;
}
