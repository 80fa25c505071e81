using Engine.Scene;
using Engine.Timing;

namespace Game;

/// <summary>Keeps its object on a unit: at the target's position at once, turning towards its rotation.</summary>
public class FollowUnit : Behaviour
{
    /// <summary>What is followed; without one the object stays where it is.</summary>
    public Transform? target;

    protected override void OnFrame()
    {
        if (target == null || target.Object.IsDestroyed) return;
        Transform.Position = target.Position;
        float t = Math.Clamp(GameTime.Delta * 5f, 0f, 1f);
        Transform.Rotation = System.Numerics.Quaternion.Normalize(System.Numerics.Quaternion.Slerp(Transform.Rotation, target.Rotation, t));
    }
}
