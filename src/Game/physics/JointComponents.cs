using Engine.Physics;
using Engine.Scene;
using Engine.Timing;

namespace Game;

/// <summary>How a held object's joint is driven: a drive multiplier and a limit (degrees).</summary>
public sealed class JointData : Component
{
    public float angularDrive = 1f;
    public float limit = 90f;
}

/// <summary>
/// Keeps a fixed joint breaking at the same real impact when time is slowed: its break force is
/// divided by the time scale every frame.
/// </summary>
public sealed class JointFixer : Behaviour
{
    public FixedJoint? joint;
    public float startF;

    protected override void OnFirstFrame()
    {
        joint = GetComponent<FixedJoint>();
        if (joint != null) startF = joint.BreakForce;
    }

    protected override void OnFrame()
    {
        if (joint == null || joint.IsDestroyed) return;
        joint.BreakForce = BreakForceAt(startF, GameTime.Scale);
    }

    /// <summary>startF / scale; still time (scale 0) gives an unbreakable joint rather than 0/0.</summary>
    public static float BreakForceAt(float startForce, float scale)
    {
        if (scale <= 0f || float.IsPositiveInfinity(startForce)) return float.PositiveInfinity;
        return startForce / scale;
    }
}

/// <summary>Draws its body between steps while time runs slow (below half speed), where steps are far apart.</summary>
public sealed class InterpolateFixer : Behaviour
{
    public Rigidbody? rig;

    protected override void OnFirstFrame() => rig = GetComponent<Rigidbody>();

    protected override void OnFrame()
    {
        if (rig == null || rig.IsDestroyed) return;
        rig.Interpolation = GameTime.Scale < 0.5f ? RigidbodyInterpolation.Interpolate : RigidbodyInterpolation.None;
    }
}

/// <summary>The eyes of a soldier: living pupils, crosses once dead.</summary>
public sealed class Eye : Behaviour
{
    public SceneObject[] cross = [];
    public SceneObject[] pupil = [];

    public void OnDied()
    {
        foreach (var p in pupil) if (SceneObject.IsAlive(p)) p.SetActive(false);
        foreach (var c in cross) if (SceneObject.IsAlive(c)) c.SetActive(true);
    }
}

/// <summary>Marks a foot.</summary>
public sealed class Foot : Behaviour;
