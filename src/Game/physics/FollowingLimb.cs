using System.Numerics;
using Engine.Physics;
using Engine.Scene;

namespace Game.Ragdoll;

/// <summary>One physical bone that follows its bone in the animated copy: where both are and the follow velocities worked out for it.</summary>
public sealed class FollowingLimb
{
    /// <summary>The character's transform.</summary>
    public Transform? sklTransRoot;
    /// <summary>The "ragdollRoot" transform the physical bones hang under.</summary>
    public Transform? ragTransRoot;
    public Rigidbody? ragRigidRoot;
    /// <summary>The bone of the animated copy.</summary>
    public Transform? sklTransBone;
    /// <summary>The physical bone and its body.</summary>
    public Transform? ragTransBone;
    public Rigidbody? ragRigidBone;
    public Vector3 prevPos;
    public Quaternion prevRot = Quaternion.Identity;
    /// <summary>The velocities (world, m/s and rad/s) that bring the physical bone after the copy.</summary>
    public Vector3 velocity, angularVelocity;
    public Quaternion limitRotation = Quaternion.Identity;
    /// <summary>Degrees; above 0 (and below 359) the follow holds the bone within this much of the copy's rotation.</summary>
    public float maxAngle;
    /// <summary>Set once the copy's place has been taken, so that the first follow does not start from the world origin.</summary>
    public bool measured;
}
