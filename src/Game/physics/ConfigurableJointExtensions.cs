using System.Numerics;
using Engine.Logging;
using Engine.Physics;
using Engine.Scene;

namespace Game;

/// <summary>Which space a wanted rotation is given in.</summary>
public enum JointRotationSpace
{
    World = 0,
    Local = 1,
}

/// <summary>
/// Turns wanted rotations into joint target rotations. A target lives in the joint's own space
/// (X = axis, Y = secondary axis, Z = their cross) and is relative to the pose the joint connected in;
/// the drive turns the body by the target's inverse, so the formulas below carry the inverses.
/// </summary>
public static class ConfigurableJointExtensions
{
    /// <summary>The joint's space: right = axis, forward = axis × secondary, up = forward × right.</summary>
    public static Quaternion WorldToJointSpaceQuaternion(this ConfigurableJoint joint)
    {
        var right = MathX.SafeNormalize(joint.Axis);
        if (right == Vector3.Zero) right = Vector3.UnitX;
        var forward = MathX.SafeNormalize(Vector3.Cross(right, joint.SecondaryAxis));
        if (forward == Vector3.Zero)
        {
            // Secondary along the axis: any perpendicular keeps the space a rotation.
            forward = MathX.SafeNormalize(Vector3.Cross(right, MathF.Abs(right.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ));
        }
        var up = MathX.SafeNormalize(Vector3.Cross(forward, right));
        return MathX.LookRotation(forward, up);
    }

    /// <summary>Sets the target so that the body reaches <paramref name="target"/> as its local rotation (start = its local rotation at connection).</summary>
    public static void SetTargetRotationLocal(this ConfigurableJoint joint, Quaternion target, Quaternion start)
    {
        if (joint.ConfiguredInWorldSpace)
            Log.Error(joint.Name, "SetTargetRotationLocal should not be used with joints that are configured in world space. For world space joints, use SetTargetRotation.");
        var w = joint.WorldToJointSpaceQuaternion();
        joint.TargetRotation = LocalTarget(target, start, w);
    }

    /// <summary>Sets the target of a world-space joint so that the body reaches <paramref name="target"/> as its world rotation.</summary>
    public static void SetTargetRotation(this ConfigurableJoint joint, Quaternion target, Quaternion start, Quaternion toJointSpace)
    {
        if (!joint.ConfiguredInWorldSpace)
            Log.Error(joint.Name, "SetTargetRotation must be used with joints that are configured in world space. For local space joints, use SetTargetRotationLocal.");
        joint.TargetRotation = WorldTarget(target, start, toJointSpace);
    }

    /// <summary>Sets the target from a rotation in world space (converted through the joint's parent) or in local space.</summary>
    public static void SetTargetRotation(this ConfigurableJoint joint, Quaternion target, Quaternion start, JointRotationSpace space)
    {
        if (space == JointRotationSpace.World)
        {
            var parent = joint.Transform.Parent;
            var parentRot = parent != null ? parent.Rotation : Quaternion.Identity;
            target = parentRot * target;
        }
        var w = joint.WorldToJointSpaceQuaternion();
        joint.TargetRotation = LocalTarget(target, start, w);
    }

    /// <summary>For joints whose axes are the body's own: target = start × inverse(target).</summary>
    public static void SetTargetRotationLocalFast(this ConfigurableJoint joint, Quaternion target, Quaternion start)
        => joint.TargetRotation = Normal(start * Quaternion.Inverse(Normal(target)));

    /// <summary>Turns the target a little about the joint's main axis: (x + step, y, z, w), normalised.</summary>
    public static void AddTargetRotationStepX(this ConfigurableJoint joint, float step)
        => joint.TargetRotation = StepX(joint.TargetRotation, step);

    /// <summary>inverse(W) × inverse(target) × start × W.</summary>
    public static Quaternion LocalTarget(Quaternion target, Quaternion start, Quaternion w)
        => Normal(Quaternion.Conjugate(w) * Quaternion.Inverse(Normal(target)) * Normal(start) * w);

    /// <summary>The internal form's world mode: inverse(W) × start × inverse(target) × W.</summary>
    public static Quaternion LocalTargetWorldMode(Quaternion target, Quaternion start, Quaternion w)
        => Normal(Quaternion.Conjugate(w) * Normal(start) * Quaternion.Inverse(Normal(target)) * w);

    /// <summary>inverse(J) × start × inverse(target) × J: the world-space joint target.</summary>
    public static Quaternion WorldTarget(Quaternion target, Quaternion start, Quaternion toJointSpace)
        => Normal(Quaternion.Conjugate(toJointSpace) * Normal(start) * Quaternion.Inverse(Normal(target)) * toJointSpace);

    /// <summary>(x + step, y, z, w) divided by its length.</summary>
    public static Quaternion StepX(Quaternion q, float step) => Normal(new Quaternion(q.X + step, q.Y, q.Z, q.W));

    /// <summary>A unit quaternion, identity for a zero or broken one: nothing unnormalised reaches a drive.</summary>
    public static Quaternion Normal(Quaternion q)
    {
        float l = q.LengthSquared();
        if (!float.IsFinite(l) || l < 1e-12f) return Quaternion.Identity;
        return Quaternion.Normalize(q);
    }

    /// <summary>Component-wise blend toward <paramref name="to"/> by t in [0, 1], then normalised (the shorter way round).</summary>
    public static Quaternion Lerp(Quaternion from, Quaternion to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        if (Quaternion.Dot(from, to) < 0f) to = -to;
        return Normal(new Quaternion(
            from.X + (to.X - from.X) * t,
            from.Y + (to.Y - from.Y) * t,
            from.Z + (to.Z - from.Z) * t,
            from.W + (to.W - from.W) * t));
    }
}
