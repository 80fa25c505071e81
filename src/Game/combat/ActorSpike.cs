using Engine.Physics;
using Engine.Scene;

namespace Game;

/// <summary>A summoned spike that pins its target: at its first frame its body is joined fast to the target's hips.</summary>
public class ActorSpike : Behaviour
{
    /// <summary>The body pinned (the target's hips), or none.</summary>
    public Rigidbody? target;

    /// <summary>The spike's own body (its first).</summary>
    public Rigidbody? rig;

    protected override void OnFirstFrame()
    {
        rig ??= Object.GetComponentInChildren<Rigidbody>();
        if (rig == null) return;
        var joint = rig.Object.AddComponent<FixedJoint>();
        joint.ConnectedBody = Component.IsAlive(target) ? target : null;
    }
}
