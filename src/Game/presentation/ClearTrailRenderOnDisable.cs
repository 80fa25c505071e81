using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Game;

/// <summary>
/// Clears its object's trails when it is switched on or off, and when it jumps at least
/// <see cref="ClearOverDistance"/> in one frame, so that a pooled arrow or shell moved to a new
/// place draws no streak across the field.
/// </summary>
public class ClearTrailRenderOnDisable : Behaviour
{
    /// <summary>Metres moved in one frame that clear the trails; 0 never clears by distance.</summary>
    public float ClearOverDistance;

    /// <summary>The trails of the object and its active children, gathered at creation.</summary>
    public List<TrailRenderer> trailRenderers = [];

    /// <summary>Where the object was in the previous frame (world space).</summary>
    public Vector3 lastPosition;

    protected override void OnCreated() => Object.GetComponentsInChildren(trailRenderers, includeInactive: false);

    protected override void OnEnabled() => ClearAll();

    protected override void OnDisabled() => ClearAll();

    protected override void OnFrame()
    {
        var position = Transform.Position;
        if (ClearOverDistance > 0 && Vector3.Distance(position, lastPosition) >= ClearOverDistance) ClearAll();
        lastPosition = position;
    }

    void ClearAll()
    {
        foreach (var trail in trailRenderers)
            if (IsAlive(trail)) trail.Clear();
    }
}
