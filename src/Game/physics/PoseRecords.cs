using System.Numerics;

namespace Game;

/// <summary>Places body parts by their rest poses relative to the hips.</summary>
public static class PoseApply
{
    /// <summary>The world pose a rest pose gives under hips at <paramref name="hipsPosition"/>, <paramref name="hipsRotation"/>.</summary>
    public static (Vector3 Position, Quaternion Rotation) Apply(this PosAndRot pose, Vector3 hipsPosition, Quaternion hipsRotation)
        => (hipsPosition + Vector3.Transform(pose.Pos, hipsRotation), ConfigurableJointExtensions.Normal(hipsRotation * pose.Rot));
}

/// <summary>A framing goal of the battle camera: a world position and rotation, fixed at construction.</summary>
public sealed class PositionAndRotation(Vector3 position, Quaternion rotation)
{
    public Vector3 Position { get; } = position;
    public Quaternion Rotation { get; } = rotation;
}
