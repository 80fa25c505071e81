using System.Numerics;

namespace Game;

/// <summary>The beam of a ray attack: it points at its target's body and stretches to reach it (the model is one unit long).</summary>
public class RayFX : ProjectileBase
{
    /// <summary>The beam's scale at creation.</summary>
    public Vector3 localScale = Vector3.One;

    protected override void OnCreated() => localScale = Transform.LocalScale;

    protected override void OnFrame()
    {
        if (Target == null || !Target.IsAliving || Target.IsDestroyed) return;
        var at = Target.BodyPosition;
        float distance = Vector3.Distance(Transform.Position, at);
        if (distance < 1e-4f) return;
        Transform.LookAt(at);
        Transform.LocalScale = new Vector3(localScale.X, localScale.Y, localScale.Z * distance);
    }
}
