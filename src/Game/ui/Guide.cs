using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Scene;
using Engine.Timing;
using Engine.Ui;

namespace Game;

/// <summary>
/// The guide step's overlay: it darkens the screen except for a round hole around its marker, the
/// hole closing smoothly from the whole screen onto the marker (on real time, so also while the
/// game is paused) and following the step's target when it moves. The overlay catches every touch;
/// only the marker's own input forwarder (<see cref="PassEvent"/>) lets the step's kind of input
/// through to the target. A hint near the hole says what to do.
/// </summary>
public sealed class Guide : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    const float SmoothTime = 0.3f, MaxSpeed = 4000f, Tolerance = 1e-4f;
    const int Segments = 72;
    const float RingWidth = 8f, HintGap = 40f, HintMargin = 24f;

    /// <summary>The hole marker: its rectangle defines the hole.</summary>
    public Image? target;

    /// <summary>Stretches the hole across (x) and up (y).</summary>
    public Vector2 scale = Vector2.One;

    /// <summary>Follow <see cref="syncTarget"/> every frame.</summary>
    public bool autoSync;

    /// <summary>The hole's radius from the marker's width (true) or from its diagonal (false).</summary>
    public bool inlineRadius;

    /// <summary>The step's target control, followed (its centre and size) while <see cref="autoSync"/> is on.</summary>
    public RectTransform? syncTarget;

    /// <summary>The darkening drawn around the hole.</summary>
    public UiMesh? material;

    /// <summary>The bright edge of the hole.</summary>
    public UiMesh? ring;

    /// <summary>The hint shown beside the hole.</summary>
    public RectTransform? hint;

    /// <summary>The radius the hole closes to (canvas units): half the measured span of the marker.</summary>
    public float diameter;

    /// <summary>The radius shown now (canvas units).</summary>
    public float current;

    /// <summary>Work buffer for rectangle corners.</summary>
    readonly Vector3[] corners = new Vector3[4];

    /// <summary>The guide screen's canvas.</summary>
    public Canvas? canvas;

    /// <summary>The smoothing's velocity (canvas units per second).</summary>
    public float yVelocity;

    /// <summary>A battlefield spot the marker stays on while the camera moves, when the step points at one.</summary>
    public Vector3? worldSpot;

    // The hole's centre in the overlay's own space, whether the drawing must be made again, and the
    // overlay's rectangle it was made for (a resized window makes it again).
    Vector2 center;
    bool dirty = true;
    UiRect drawnFor;

    /// <summary>The hole's centre in the overlay's own space (canvas units).</summary>
    public Vector2 Center => center;

    protected override void OnCreated()
    {
        if (GameMenu.Instance?.GuidePanel is { } panel && Component.IsAlive(panel)) canvas = panel.Object.GetComponent<Canvas>();
        canvas ??= Object.GetComponentInParent<Canvas>();
    }

    protected override void OnFirstFrame() => UpdateTarget();

    RectTransform Own => Object.GetOrAddComponent<RectTransform>();

    Vector2 ToLocal(Vector3 world)
    {
        var p = Transform.InverseTransformPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Measures the marker and opens the hole over the whole screen again, to close from there.</summary>
    public void UpdateTarget()
    {
        UpdateTargetCenter();
        var area = canvas != null ? canvas.Rect : Own;
        area.GetWorldCorners(corners);
        for (int i = 0; i < 4; i++) current = MathF.Max(current, Vector2.Distance(center, ToLocal(corners[i])));
        dirty = true;
    }

    /// <summary>Measures the marker and moves the hole onto it without opening it again.</summary>
    public void UpdateTargetCenter()
    {
        if (target == null) return;
        target.Rect.GetWorldCorners(corners);
        var c0 = ToLocal(corners[0]);
        var edge = ToLocal(inlineRadius ? corners[3] : corners[2]);
        diameter = Vector2.Distance(c0, edge) / 2f;
        var mid = new Vector3(corners[0].X + (corners[3].X - corners[0].X) / 2f, corners[0].Y + (corners[1].Y - corners[0].Y) / 2f, 0);
        center = ToLocal(mid);
        dirty = true;
    }

    protected override void OnFrame()
    {
        var v = new Vector3(yVelocity, 0, 0);
        float next = Smoothing.SmoothDamp(new Vector3(current, 0, 0), new Vector3(diameter, 0, 0), ref v, SmoothTime, GameTime.UnscaledDelta, MaxSpeed).X;
        yVelocity = v.X;
        if (MathF.Abs(next - current) > Tolerance)
        {
            current = next;
            dirty = true;
        }
        if (autoSync && Component.IsAlive(syncTarget))
        {
            if (AlignWith(syncTarget!)) UpdateTargetCenter();
        }
        else if (worldSpot is { } spot && GuidePanel.ScreenPointOf(spot) is { } screen)
        {
            if (PlaceAt(screen)) UpdateTargetCenter();
        }
    }

    protected override void OnLateFrame()
    {
        if (dirty || Own.Rect != drawnFor) Redraw();
    }

    /// <summary>Puts the marker over a control: its centre and size. True when the marker moved.</summary>
    public bool AlignWith(RectTransform control)
    {
        if (target == null) return false;
        control.GetWorldCorners(corners);
        var c0 = ToLocal(corners[0]);
        var size = new Vector2(Vector2.Distance(c0, ToLocal(corners[3])), Vector2.Distance(c0, ToLocal(corners[1])));
        var mid = ToLocal((corners[0] + corners[2]) / 2f);
        return Move(mid, size);
    }

    /// <summary>Puts the marker's centre on a screen point (pixels, y down), its size as it is. True when it moved.</summary>
    public bool PlaceAt(Vector2 screen)
    {
        if (target == null) return false;
        var mid = ToLocal(new Vector3(screen.X, Screen.Height - screen.Y, 0));
        return Move(mid, target.Rect.SizeDelta);
    }

    bool Move(Vector2 mid, Vector2 size)
    {
        var rt = target!.Rect;
        // The marker is centred in the overlay (anchors and pivot in the middle), so its anchored position is its centre.
        var at = mid - Own.Rect.Center;
        if (Vector2.DistanceSquared(rt.AnchoredPosition, at) < 1e-4f && Vector2.DistanceSquared(rt.SizeDelta, size) < 1e-4f) return false;
        rt.AnchoredPosition = at;
        rt.SizeDelta = size;
        return true;
    }

    // The darkening: a band from the hole's edge out past the farthest corner of the overlay, so that
    // a hole as large as the screen darkens nothing.
    void Redraw()
    {
        dirty = false;
        var r = drawnFor = Own.Rect;
        float outer = 0;
        foreach (var corner in new[] { new Vector2(r.X, r.Y), new Vector2(r.XMax, r.Y), new Vector2(r.X, r.YMax), new Vector2(r.XMax, r.YMax) })
            outer = MathF.Max(outer, Vector2.Distance(center, corner));
        outer += 2;
        material?.SetTriangles(Band(center, current, outer, scale));
        ring?.SetTriangles(current < outer ? Band(center, current, current + RingWidth, scale) : []);
        PlaceHint(r);
    }

    static Vector2[] Band(Vector2 c, float inner, float outer, Vector2 scale)
    {
        inner = MathF.Max(0, inner);
        if (inner >= outer) return [];
        var points = new Vector2[Segments * 6];
        for (int i = 0; i < Segments; i++)
        {
            float a0 = MathF.Tau * i / Segments, a1 = MathF.Tau * (i + 1) / Segments;
            var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * scale;
            var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * scale;
            int k = i * 6;
            points[k] = c + d0 * inner; points[k + 1] = c + d0 * outer; points[k + 2] = c + d1 * outer;
            points[k + 3] = c + d0 * inner; points[k + 4] = c + d1 * outer; points[k + 5] = c + d1 * inner;
        }
        return points;
    }

    // Above the hole when it is in the lower half, below it otherwise, kept inside the overlay.
    void PlaceHint(UiRect area)
    {
        if (hint == null) return;
        var size = hint.Rect.Size;
        float radius = diameter * MathF.Max(scale.X, scale.Y);
        float y = center.Y < area.Center.Y ? center.Y + radius + HintGap + size.Y / 2 : center.Y - radius - HintGap - size.Y / 2;
        float halfW = size.X / 2 + HintMargin, halfH = size.Y / 2 + HintMargin;
        float x = Math.Clamp(center.X, area.X + halfW, MathF.Max(area.X + halfW, area.XMax - halfW));
        y = Math.Clamp(y, area.Y + halfH, MathF.Max(area.Y + halfH, area.YMax - halfH));
        var at = new Vector2(x, y) - area.Center;
        if (Vector2.DistanceSquared(hint.AnchoredPosition, at) > 1e-4f) hint.AnchoredPosition = at;
    }

    // The overlay takes every touch that does not land on the marker, so that nothing under it answers.
    public void OnPointerDown(PointerEventData e) { }
    public void OnPointerUp(PointerEventData e) { }
    public void OnPointerClick(PointerEventData e) { }
    public void OnBeginDrag(PointerEventData e) { }
    public void OnDrag(PointerEventData e) { }
    public void OnEndDrag(PointerEventData e) { }
    public void OnScroll(PointerEventData e) { }
}
