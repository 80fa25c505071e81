using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Engine.Scene;

namespace Game;

/// <summary>
/// The battle camera's touch-gesture controller. It tells the framing how many fingers are on the
/// battle view (a wheel step counts as a two-finger pinch for its frame), and keeps the player's pans
/// inside the battlefield's box and the player's zoom inside its limits. The gestures themselves are
/// the <see cref="PanAndZoom"/> beside it; touches that begin on the interface are not the view's.
/// </summary>
public class TouchCamera : Behaviour
{
    Vector3 moveBounds;
    Vector3 boundsCenter;
    bool hasCenter;
    bool movedByPlayer;
    PanAndZoom? gestures;

    /// <summary>Narrowest field of view the player may zoom to, degrees.</summary>
    public float MinFieldOfView = 20f;

    /// <summary>Widest field of view the player may zoom to, degrees.</summary>
    public float MaxFieldOfView = 80f;

    /// <summary>
    /// Size of the box the player may move the camera in (world units; the battlefield's extent),
    /// centred where the camera stands when the size is given. A zero size on an axis leaves it free.
    /// </summary>
    public Vector3 MoveBounds
    {
        get => moveBounds;
        set
        {
            moveBounds = new Vector3(Finite(value.X), Finite(value.Y), Finite(value.Z));
            boundsCenter = Transform.Position;
            hasCenter = true;
        }
    }

    /// <summary>Centre of the box of <see cref="MoveBounds"/> (world space).</summary>
    public Vector3 BoundsCenter => boundsCenter;

    static float Finite(float v) => float.IsFinite(v) ? MathF.Abs(v) : 0f;

    /// <summary>Fingers on the battle view now; a wheel step over it counts as two for its frame.</summary>
    public int TouchCount
    {
        get
        {
            var g = Gestures();
            if (g == null) return 0;
            int n = g.isTouching ? Math.Max(1, Input.TouchCount) : 0;
            if (Input.Wheel != 0 && g.useMouse && !PanAndZoom.IsPointerOverUIObject(Input.PointerPosition)) n = Math.Max(n, 2);
            return n;
        }
    }

    PanAndZoom? Gestures()
    {
        if (gestures != null && !gestures.IsDestroyed) return gestures;
        if (gestures != null) { gestures.onSwipe -= OnSwipe; gestures.onPinch -= OnPinch; }
        gestures = GetComponent<PanAndZoom>();
        if (gestures != null) { gestures.onSwipe += OnSwipe; gestures.onPinch += OnPinch; }
        return gestures;
    }

    void OnSwipe(Vector2 delta) => movedByPlayer = true;

    void OnPinch(float oldDistance, float newDistance) => movedByPlayer = true;

    protected override void OnCreated() => Gestures();

    protected override void OnDestroyed()
    {
        if (gestures != null) { gestures.onSwipe -= OnSwipe; gestures.onPinch -= OnPinch; }
        gestures = null;
    }

    protected override void OnLateFrame()
    {
        if (!movedByPlayer) return;
        movedByPlayer = false;
        ApplyBounds();
    }

    /// <summary>Brings the camera back inside the box and its field of view inside the zoom limits.</summary>
    public void ApplyBounds()
    {
        if (GetComponent<Camera>() is { } c && !c.Orthographic)
            c.FieldOfView = Math.Clamp(c.FieldOfView, MathF.Min(MinFieldOfView, MaxFieldOfView), MathF.Max(MinFieldOfView, MaxFieldOfView));
        if (!hasCenter) return;
        var p = Transform.Position;
        var half = moveBounds * 0.5f;
        Transform.Position = new Vector3(
            half.X > 0 ? Math.Clamp(p.X, boundsCenter.X - half.X, boundsCenter.X + half.X) : p.X,
            half.Y > 0 ? Math.Clamp(p.Y, boundsCenter.Y - half.Y, boundsCenter.Y + half.Y) : p.Y,
            half.Z > 0 ? Math.Clamp(p.Z, boundsCenter.Z - half.Z, boundsCenter.Z + half.Z) : p.Z);
    }
}
