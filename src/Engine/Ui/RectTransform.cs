using Engine.Rendering;
using System.Numerics;
using Engine.Scene;

namespace Engine.Ui;

/// <summary>
/// The rectangle of a UI element inside its parent's rectangle. Anchors (0..1 of the parent's size,
/// (0,0) bottom left) place the corners, the pivot (0..1 of the element's own size) is the point the
/// anchored position moves and the element scales and turns about. Units are canvas units (the
/// reference pixels of the canvas); local y points up. The object's <see cref="Scene.Transform"/>
/// local position is kept at the pivot, so world positions of UI elements are screen pixels with
/// y up from the bottom of the screen.
/// </summary>
public sealed class RectTransform : Component
{
    Vector2 anchorMin = new(0.5f, 0.5f), anchorMax = new(0.5f, 0.5f), pivot = new(0.5f, 0.5f);
    Vector2 anchoredPosition, sizeDelta = new(100, 100);
    UiRect parentRect;
    bool hasParentRect;

    /// <summary>Lower left anchor, as a fraction of the parent's size.</summary>
    public Vector2 AnchorMin { get => anchorMin; set { anchorMin = value; Recalculate(); } }

    /// <summary>Upper right anchor, as a fraction of the parent's size.</summary>
    public Vector2 AnchorMax { get => anchorMax; set { anchorMax = value; Recalculate(); } }

    /// <summary>The element's own reference point, as a fraction of its size.</summary>
    public Vector2 Pivot { get => pivot; set { pivot = value; Recalculate(); } }

    /// <summary>Offset of the pivot from the anchors' reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition { get => anchoredPosition; set { anchoredPosition = Finite(value); Recalculate(); } }

    /// <summary>Size minus the distance between the anchors, in canvas units.</summary>
    public Vector2 SizeDelta { get => sizeDelta; set { sizeDelta = Finite(value); Recalculate(); } }

    /// <summary>The element's rectangle relative to its pivot, in canvas units (as of the last layout).</summary>
    public UiRect Rect { get; private set; } = new(-50, -50, 100, 100);

    /// <summary>Width in canvas units.</summary>
    public float Width => Rect.Width;

    /// <summary>Height in canvas units.</summary>
    public float Height => Rect.Height;

    /// <summary>The parent element's rectangle, or null at a canvas root.</summary>
    public RectTransform? ParentRect => Transform.Parent?.Object.GetComponent<RectTransform>();

    /// <summary>Sets the four placement values at once (one recalculation).</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        this.anchorMin = anchorMin; this.anchorMax = anchorMax; this.pivot = pivot;
        this.anchoredPosition = Finite(anchoredPosition); this.sizeDelta = Finite(sizeDelta);
        Recalculate();
    }

    /// <summary>Anchors and pivot at one point of the parent (for example (0.5, 1) for top centre).</summary>
    public void AnchorAt(Vector2 point, Vector2 position, Vector2 size)
    {
        Set(point, point, point, position, size);
    }

    /// <summary>Fills the parent, inset by the given margins in canvas units.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f), new Vector2(-(left + right), -(bottom + top)));
    }

    /// <summary>Sets the size along one axis (0 horizontal, 1 vertical) whatever the anchors, in canvas units.</summary>
    public void SetSizeAlongAxis(int axis, float size)
    {
        float span = AnchorSpan(axis);
        var d = sizeDelta;
        if (axis == 0) d.X = size - span; else d.Y = size - span;
        SizeDelta = d;
    }

    /// <summary>Sets width and height whatever the anchors.</summary>
    public void SetSize(float width, float height)
    {
        sizeDelta = new Vector2(width - AnchorSpan(0), height - AnchorSpan(1));
        Recalculate();
    }

    float AnchorSpan(int axis)
    {
        if (!hasParentRect) return 0;
        return axis == 0 ? (anchorMax.X - anchorMin.X) * parentRect.Width : (anchorMax.Y - anchorMin.Y) * parentRect.Height;
    }

    /// <summary>Recomputes the rectangle and the pivot's local position against the parent's last rectangle.</summary>
    internal void Recalculate()
    {
        if (!hasParentRect)
        {
            var p = ParentRect;
            if (p == null) return;   // a canvas root is placed by its canvas
            parentRect = p.Rect;
            hasParentRect = true;
        }
        Place(parentRect);
    }

    /// <summary>Lays the element out in a parent rectangle (relative to the parent's pivot).</summary>
    internal void Place(UiRect parent)
    {
        parentRect = parent;
        hasParentRect = true;
        var aMin = new Vector2(parent.X + anchorMin.X * parent.Width, parent.Y + anchorMin.Y * parent.Height);
        var aMax = new Vector2(parent.X + anchorMax.X * parent.Width, parent.Y + anchorMax.Y * parent.Height);
        var size = aMax - aMin + sizeDelta;
        var pivotPos = aMin + (aMax - aMin) * pivot + anchoredPosition;
        Rect = new UiRect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        var lp = Transform.LocalPosition;
        if (lp.X != pivotPos.X || lp.Y != pivotPos.Y) Transform.LocalPosition = new Vector3(pivotPos.X, pivotPos.Y, lp.Z);
    }

    /// <summary>Places a canvas root: its rectangle starts at its pivot (the screen's lower left).</summary>
    internal void PlaceRoot(float width, float height, float scale)
    {
        hasParentRect = false;
        anchorMin = anchorMax = pivot = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
        sizeDelta = new Vector2(width, height);
        Rect = new UiRect(0, 0, width, height);
        if (Transform.LocalPosition != Vector3.Zero) Transform.LocalPosition = Vector3.Zero;
        var s = new Vector3(scale, scale, 1);
        if (Transform.LocalScale != s) Transform.LocalScale = s;
    }

    /// <summary>The four corners in world space (screen pixels, y up): lower left, upper left, upper right, lower right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("four corners are needed", nameof(corners));
        var r = Rect;
        var m = Transform.LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m);
    }

    /// <summary>The bounding box of the element on the screen, in pixels with y down (the pointer's space).</summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            float h = Screen.Height;
            return new Rect(x0, h - y1, x1 - x0, y1 - y0);
        }
    }

    /// <summary>Where the pivot is on the screen, in pixels with y down.</summary>
    public Vector2 ScreenPosition
    {
        get { var p = Transform.Position; return new Vector2(p.X, Screen.Height - p.Y); }
    }

    /// <summary>The element's centre on the screen, in pixels with y down.</summary>
    public Vector2 ScreenCenter
    {
        get
        {
            var c = Vector3.Transform(new Vector3(Rect.Center, 0), Transform.LocalToWorld);
            return new Vector2(c.X, Screen.Height - c.Y);
        }
    }

    /// <summary>A screen point (pixels, y down) in this element's local space (canvas units relative to the pivot).</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        var world = new Vector3(screen.X, Screen.Height - screen.Y, 0);
        var l = Transform.InverseTransformPoint(world);
        return new Vector2(l.X, l.Y);
    }

    /// <summary>True when a screen point (pixels, y down) lies inside the rectangle (rotation and scale included).</summary>
    public bool ContainsScreenPoint(Vector2 screen) => Rect.Contains(ScreenToLocal(screen));

    /// <summary>Moves the pivot onto a screen point (pixels, y down), through the anchored position.</summary>
    public void SetScreenPosition(Vector2 screen)
    {
        var parent = Transform.Parent;
        var world = new Vector3(screen.X, Screen.Height - screen.Y, 0);
        var local = parent == null ? world : parent.InverseTransformPoint(world);
        var lp = Transform.LocalPosition;
        AnchoredPosition += new Vector2(local.X - lp.X, local.Y - lp.Y);
    }

    /// <summary>The pivot's position in the parent's space (canvas units); setting it moves the anchored position.</summary>
    public Vector3 LocalPosition
    {
        get => Transform.LocalPosition;
        set
        {
            var lp = Transform.LocalPosition;
            if (value.Z != lp.Z) Transform.LocalPosition = lp with { Z = value.Z };
            AnchoredPosition += new Vector2(value.X - lp.X, value.Y - lp.Y);
        }
    }

    /// <summary>The world position of the pivot (screen pixels, y up); setting it moves the anchored position.</summary>
    public Vector3 WorldPosition
    {
        get => Transform.Position;
        set => SetScreenPosition(new Vector2(value.X, Screen.Height - value.Y));
    }

    static Vector2 Finite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) ? v : Vector2.Zero;
}
