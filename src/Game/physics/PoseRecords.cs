using System.Numerics;

namespace Game;

/// <summary>A body part's rest pose relative to the hips: position in the hips' space, rotation after the hips'.</summary>
public sealed class PosAndRot
{
    public PosAndRot() { }

    public PosAndRot(Vector3 position, Quaternion rotation)
    {
        Pos = position;
        Rot = rotation;
    }

    public Vector3 Pos { get; set; }
    public Quaternion Rot { get; set; } = Quaternion.Identity;

    /// <summary>The world pose this record gives under hips at <paramref name="hipsPosition"/>, <paramref name="hipsRotation"/>.</summary>
    public (Vector3 Position, Quaternion Rotation) Apply(Vector3 hipsPosition, Quaternion hipsRotation)
        => (hipsPosition + Vector3.Transform(Pos, hipsRotation), ConfigurableJointExtensions.Normal(hipsRotation * Rot));
}

/// <summary>A framing goal of the battle camera: a world position and rotation, fixed at construction.</summary>
public sealed class PositionAndRotation(Vector3 position, Quaternion rotation)
{
    public Vector3 Position { get; } = position;
    public Quaternion Rotation { get; } = rotation;
}
