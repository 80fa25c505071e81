using System.Numerics;

namespace Game;

/// <summary>Places body parts by their rest poses relative to the hips.</summary>
public static class PoseApply
{
    /// <summary>The world pose a rest pose gives under hips at <paramref name="hipsPosition"/>, <paramref name="hipsRotation"/>.</summary>
    public static (Vector3 Position, Quaternion Rotation) Apply(this PosAndRot pose, Vector3 hipsPosition, Quaternion hipsRotation)
        => (hipsPosition + Vector3.Transform(pose.Pos, hipsRotation), ConfigurableJointExtensions.Normal(hipsRotation * pose.Rot));
}

/// <summary>A framing goal of the battle camera: a world position and rotation, fixed at construction (a value, so a new goal every frame costs nothing).</summary>
public readonly record struct PositionAndRotation(Vector3 Position, Quaternion Rotation);
