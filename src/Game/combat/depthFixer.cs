using System.Numerics;
using Engine.Physics;
using Engine.Scene;
using Engine.Timing;

namespace Game;

/// <summary>Keeps an aim marker on the nearest surface ahead of its object, easing it there.</summary>
public class depthFixer : Behaviour
{
    /// <summary>Radius of the probe swept ahead (metres).</summary>
    public const float ProbeRadius = 2f;
    /// <summary>How far ahead the probe looks (metres).</summary>
    public const float ProbeLength = 200f;
    /// <summary>Fraction of the way to the surface the marker moves per second.</summary>
    public const float EaseRate = 5f;

    /// <summary>The marker; a new empty object when none is set.</summary>
    public Transform? target;

    readonly RaycastHit[] hits = new RaycastHit[16];

    protected override void OnFirstFrame()
    {
        target ??= new SceneObject("depthFixerTarget").Transform;
        target.Object.Name = "depthFixerTarget";
    }

    protected override void OnFrame()
    {
        if (target == null || target.Object.IsDestroyed) return;
        // The probe starts around its carrier: the carrier's own colliders are not a surface ahead.
        int n = Physics.SphereCastAll(Transform.Position, ProbeRadius, Transform.Forward, hits, ProbeLength);
        var root = Transform.Root;
        for (int i = 0; i < n; i++)
        {
            if (hits[i].Transform is not { } t || t.Root == root) continue;
            target.Position = Vector3.Lerp(target.Position, hits[i].Point, MathF.Min(1f, EaseRate * GameTime.FrameDelta));
            return;
        }
    }
}
