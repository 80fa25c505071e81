using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Engine.Scene;

namespace Game;

/// <summary>
/// The battle camera's touch-gesture controller. It tells the framing how many fingers are on the
/// battle view (a wheel step counts as a two-finger pinch for its frame), and keeps the player's pans
/// over the battlefield's box and the player's zoom inside its limits. The gestures themselves are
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
    /// Size of the battlefield's box (world units; x and z are used). The player may pan until the ground
    /// at the middle of the picture reaches its edge; the box is centred on the ground the camera looks at
    /// when the size is given. A zero size on an axis leaves it free. Heights are the framing's: a pan
    /// slides over the ground and never changes them.
    /// </summary>
    public Vector3 MoveBounds
    {
        get => moveBounds;
        set
        {
            moveBounds = new Vector3(Finite(value.X), Finite(value.Y), Finite(value.Z));
            boundsCenter = LookPoint();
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

    /// <summary>Brings the ground at the middle of the picture back inside the box, and the field of view inside the zoom limits.</summary>
    public void ApplyBounds()
    {
        if (GetComponent<Camera>() is { } c && !c.Orthographic)
            c.FieldOfView = Math.Clamp(c.FieldOfView, MathF.Min(MinFieldOfView, MaxFieldOfView), MathF.Max(MinFieldOfView, MaxFieldOfView));
        if (!hasCenter) return;
        var look = LookPoint();
        var half = moveBounds * 0.5f;
        float dx = half.X > 0 ? Math.Clamp(look.X, boundsCenter.X - half.X, boundsCenter.X + half.X) - look.X : 0;
        float dz = half.Z > 0 ? Math.Clamp(look.Z, boundsCenter.Z - half.Z, boundsCenter.Z + half.Z) - look.Z : 0;
        if (dx != 0 || dz != 0) Transform.Position += new Vector3(dx, 0, dz);
    }

    /// <summary>
    /// The ground point at the middle of the picture (world space); for a view that does not reach the
    /// ground, the point below the camera.
    /// </summary>
    public Vector3 LookPoint()
    {
        float ground = Gestures()?.groundHeight ?? 0f;
        var p = Transform.Position;
        var f = Transform.Forward;
        if (f.Y < -1e-4f)
        {
            float t = (ground - p.Y) / f.Y;
            if (t > 0 && float.IsFinite(t)) return p + f * t;
        }
        return new Vector3(p.X, ground, p.Z);
    }
}
