using System.Numerics;
using Engine.Physics;
using Engine.Scene;

namespace Game.Ragdoll;

/// <summary>A ragdoll that can follow an animated skeleton (connected) or lie limp (disconnected).</summary>
public interface IActiveRagdoll
{
    /// <summary>The bone tree is physical (its bodies live), with the animator driving a copy of it.</summary>
    bool IsRagdolled { get; set; }

    /// <summary>The body follows the animated copy; false is a limp body with the animator off.</summary>
    bool IsConnected { get; set; }

    /// <summary>The bones stay kinematic.</summary>
    bool IsKinematic { get; set; }

    bool IsCrawling { get; set; }

    bool IsStanding { get; set; }

    /// <summary>Factor on how hard the body is pulled after the animation.</summary>
    float SpringRate { get; set; }

    /// <summary>The top-most body of the bone tree (the root bone).</summary>
    Rigidbody? RagdollRigid { get; }

    event Action? IsConnectedChanged;

    event Action? IsRagdolledChanged;

    /// <summary>The physical bone of an animated copy's bone.</summary>
    Transform GetRagdollTransform(Transform skeletonBone);

    /// <summary>The animated copy's bone of a physical bone.</summary>
    Transform GetSkeletonTransform(Transform ragdollBone);

    /// <summary>Puts the copy in the animation's current pose and starts the body's follow afresh.</summary>
    void ResetLimbs();

    void SetKinematik(bool kinematic);

    /// <summary>World position of the root bone (the character's when there is none).</summary>
    Vector3 BodyPosition { get; }

    /// <summary>World position between the configured bones' centres of mass.</summary>
    Vector3 FeetPosition { get; }
}

/// <summary>A component of a ragdoll character told of its two switches (before the ragdoll's events are raised).</summary>
public interface IRagdollBehaviour
{
    void OnIsRagdolledChanged(bool value);

    void OnIsConnectedChanged(bool value);
}

/// <summary>How the character itself moves: by its transform, or by physics.</summary>
public enum ControllerMoveType
{
    Transform = 0,
    Rigidbody = 1,
}

/// <summary>How the bone bodies are switched off while the character is plainly animated.</summary>
public enum RigidbodyTurnoffType
{
    IsKinimatic = 0,
    DetectCollisions = 1,
    Full = 2,
}

/// <summary>A bone's follow setting: its body and the most it may lag behind the animation's rotation (degrees).</summary>
public sealed class BoneConfiguration
{
    public Rigidbody? bone;
    public float maxAngle;
}
