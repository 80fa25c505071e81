using Engine.Scene;

namespace Engine.Animation;

/// <summary>The bones of a humanoid skeleton that animation code asks for by meaning rather than by name.</summary>
public enum HumanBone
{
    Hips,
    Spine,
    Chest,
    Head,
    LeftUpperArm,
    LeftLowerArm,
    RightUpperArm,
    RightLowerArm,
    LeftUpperLeg,
    LeftLowerLeg,
    LeftFoot,
    RightUpperLeg,
    RightLowerLeg,
    RightFoot,
}

/// <summary>
/// Names the humanoid bones of the skeleton under its object by relative path. A bone is looked up
/// each time it is asked for, so a skeleton rebuilt under the same names (a ragdoll's animated copy)
/// answers with the new bones.
/// </summary>
public sealed class HumanoidAvatar : Component
{
    readonly Dictionary<HumanBone, string> paths = [];

    /// <summary>The bones that have a path, with their paths.</summary>
    public IReadOnlyDictionary<HumanBone, string> Paths => paths;

    /// <summary>Gives a bone its path from this object ("Hips/LeftUpperLeg/LeftLowerLeg").</summary>
    public HumanoidAvatar Map(HumanBone bone, string path)
    {
        paths[bone] = path;
        return this;
    }

    /// <summary>The bone's transform now, or null when it has no path or nothing is at its path.</summary>
    public Transform? GetBoneTransform(HumanBone bone) =>
        paths.TryGetValue(bone, out var path) ? Transform.Find(path) : null;
}
