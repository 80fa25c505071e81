using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Ui;

/// <summary>
/// Keeps a UI element over a point of the battlefield: at the end of each layout pass (after the
/// cameras have moved for the frame) it projects its target plus an offset (world units) through the
/// main camera and moves its pivot there. Behind the camera it hides by scaling to zero.
/// </summary>
public sealed class UiWorldMarker : Behaviour
{
    static readonly List<UiWorldMarker> live = [];

    protected internal override void OnEnabled() { if (!live.Contains(this)) live.Add(this); }

    protected internal override void OnDisabled() => live.Remove(this);

    internal static void UpdateAll()
    {
        for (int i = 0; i < live.Count; i++) live[i].Follow();
    }

    internal static void Reset() => live.Clear();

    /// <summary>The followed object, or null to follow <see cref="WorldPoint"/>.</summary>
    public Transform? Target { get; set; }

    /// <summary>The followed point when there is no target, world units.</summary>
    public Vector3 WorldPoint { get; set; }

    /// <summary>Added to the target's position, world units.</summary>
    public Vector3 Offset { get; set; }

    /// <summary>The camera to project through; the main camera when null.</summary>
    public Camera? Camera { get; set; }

    /// <summary>True while the point is in front of the camera.</summary>
    public bool Visible { get; private set; }

    void Follow()
    {
        var cam = Camera ?? Camera.Main;
        var rt = Object.GetComponent<RectTransform>();
        if (cam == null || rt == null) return;
        var world = (Target != null && !Target.Object.IsDestroyed ? Target.Position : WorldPoint) + Offset;
        var screen = cam.WorldToScreenPoint(world);
        Visible = screen.Z > 0;
        var scale = Visible ? Vector3.One : Vector3.Zero;
        if (Transform.LocalScale != scale) Transform.LocalScale = scale;
        if (Visible) rt.SetScreenPosition(new Vector2(screen.X, screen.Y));
    }
}
