using Engine.Scene;
using System.Numerics;
using Engine.Timing;

namespace Engine.Ui;

/// <summary>How a scroll view treats content pulled past its edges.</summary>
public enum ScrollMovement
{
    /// <summary>The content goes anywhere (snapping carousels position it themselves).</summary>
    Unrestricted,
    /// <summary>The content can be pulled past an edge and springs back.</summary>
    Elastic,
    /// <summary>The content stops at the edges.</summary>
    Clamped,
}

/// <summary>
/// Scrolls a content rectangle inside a viewport by dragging and by the wheel, horizontally and/or
/// vertically, with inertia after the release and elastic edges. The normalised position is 0 at the
/// left or bottom and 1 at the right or top. It runs on real time, so lists still scroll while the
/// game is paused.
/// </summary>
public sealed class ScrollView : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    Vector2 velocity, pointerStart, contentStart, prevPosition;
    bool dragging, havePrev;

    /// <summary>The moving rectangle (usually a child of the viewport holding a layout group).</summary>
    public RectTransform? Content { get; set; }

    /// <summary>The visible window; the scroll view's own rectangle when null.</summary>
    public RectTransform? Viewport { get; set; }

    /// <summary>Scrolls left and right.</summary>
    public bool Horizontal { get; set; } = true;

    /// <summary>Scrolls up and down.</summary>
    public bool Vertical { get; set; } = true;

    /// <summary>What happens at the content's edges.</summary>
    public ScrollMovement MovementType { get; set; } = ScrollMovement.Elastic;

    /// <summary>Seconds an elastic edge takes to spring back.</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>Keeps moving after a release, slowing by <see cref="DecelerationRate"/>.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the speed kept after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    /// <summary>Current coasting speed, canvas units per second.</summary>
    public Vector2 Velocity { get => velocity; set => velocity = value; }

    /// <summary>True between the begin and the end of a drag.</summary>
    public bool IsDragging => dragging;

    /// <summary>Handlers run with the normalised position whenever the content moves.</summary>
    public UiAction<Vector2> OnValueChanged { get; private set; } = new();

    /// <summary>Handlers run when a drag of the content begins.</summary>
    public UiAction<PointerEventData> OnBeginDragEvent { get; private set; } = new();

    /// <summary>Handlers run on each drag movement.</summary>
    public UiAction<PointerEventData> OnDragEvent { get; private set; } = new();

    /// <summary>Handlers run when a drag of the content ends.</summary>
    public UiAction<PointerEventData> OnEndDragEvent { get; private set; } = new();

    internal override Component CloneForCopy()
    {
        var copy = (ScrollView)base.CloneForCopy();
        copy.OnValueChanged = new();
        copy.OnBeginDragEvent = new();
        copy.OnDragEvent = new();
        copy.OnEndDragEvent = new();
        copy.velocity = Vector2.Zero;
        copy.dragging = copy.havePrev = false;
        return copy;
    }

    RectTransform View => Viewport ?? Rect;

    RectTransform Rect => Object.GetOrAddComponent<RectTransform>();

    /// <summary>Stops coasting at once.</summary>
    public void StopMovement() => velocity = Vector2.Zero;

    /// <summary>The content's bounds in the viewport's local space (canvas units).</summary>
    public UiRect ContentBounds()
    {
        if (Content == null) return default;
        var m = Content.Transform.LocalToWorld * View.Transform.WorldToLocal;
        var r = Content.Rect;
        var a = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        var b = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        return UiRect.FromMinMax(new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
    }

    /// <summary>Content bounds grown to the viewport's size about the content's pivot when smaller.</summary>
    UiRect AdjustedBounds()
    {
        var c = ContentBounds();
        var v = View.Rect;
        var pivot = Content?.Pivot ?? new Vector2(0.5f);
        float x = c.X, y = c.Y, w = c.Width, h = c.Height;
        if (w < v.Width) { float ex = v.Width - w; x -= ex * pivot.X; w = v.Width; }
        if (h < v.Height) { float ey = v.Height - h; y -= ey * pivot.Y; h = v.Height; }
        return new UiRect(x, y, w, h);
    }

    /// <summary>What moving the content by <paramref name="delta"/> would leave outside the edges, as the correction to apply.</summary>
    Vector2 CalculateOffset(Vector2 delta)
    {
        if (MovementType == ScrollMovement.Unrestricted || Content == null) return Vector2.Zero;
        var c = AdjustedBounds();
        var v = View.Rect;
        var off = Vector2.Zero;
        if (Horizontal)
        {
            float min = c.X + delta.X, max = c.XMax + delta.X;
            if (min > v.X + 0.001f) off.X = v.X - min;
            else if (max < v.XMax - 0.001f) off.X = v.XMax - max;
        }
        if (Vertical)
        {
            float min = c.Y + delta.Y, max = c.YMax + delta.Y;
            if (min > v.Y + 0.001f) off.Y = v.Y - min;
            else if (max < v.YMax - 0.001f) off.Y = v.YMax - max;
        }
        return off;
    }

    /// <summary>The normalised position, (0,0) left and bottom, (1,1) right and top.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { SetNormalized(0, value.X); SetNormalized(1, value.Y); }
    }

    /// <summary>0 with the content's left edge at the viewport's, 1 with its right edge there.</summary>
    public float HorizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(0, value); }

    /// <summary>0 with the content's bottom at the viewport's, 1 with its top there (the start of a list).</summary>
    public float VerticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(1, value); }

    float GetNormalized(int axis)
    {
        if (Content == null) return 0;
        var c = ContentBounds();
        var v = View.Rect;
        float cMin = axis == 0 ? c.X : c.Y, cSize = axis == 0 ? c.Width : c.Height;
        float vMin = axis == 0 ? v.X : v.Y, vSize = axis == 0 ? v.Width : v.Height;
        if (cSize <= vSize + 0.001f) return vMin > cMin + 0.001f ? 1 : 0;
        return (vMin - cMin) / (cSize - vSize);
    }

    void SetNormalized(int axis, float value)
    {
        if (Content == null || !float.IsFinite(value)) return;
        var c = ContentBounds();
        var v = View.Rect;
        float cMin = axis == 0 ? c.X : c.Y, cSize = axis == 0 ? c.Width : c.Height;
        float vMin = axis == 0 ? v.X : v.Y, vSize = axis == 0 ? v.Width : v.Height;
        float target = vMin - value * (cSize - vSize);
        float d = target - cMin;
        if (MathF.Abs(d) < 0.001f) return;
        var p = Content.AnchoredPosition;
        if (axis == 0) p.X += d; else p.Y += d;
        Content.AnchoredPosition = p;
        Changed();
    }

    public void OnInitializePotentialDrag(PointerEventData e) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (Content == null || !IsActiveAndEnabled) return;
        dragging = true;
        pointerStart = View.ScreenToLocal(e.Position);
        contentStart = Content.AnchoredPosition;
        OnBeginDragEvent.Invoke(e);
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || Content == null) return;
        var local = View.ScreenToLocal(e.Position);
        var delta = local - pointerStart;
        var pos = contentStart + delta;
        if (!Horizontal) pos.X = Content.AnchoredPosition.X;
        if (!Vertical) pos.Y = Content.AnchoredPosition.Y;
        var offset = CalculateOffset(pos - Content.AnchoredPosition);
        pos += offset;
        if (MovementType == ScrollMovement.Elastic)
        {
            var v = View.Rect;
            if (offset.X != 0) pos.X -= RubberDelta(offset.X, v.Width);
            if (offset.Y != 0) pos.Y -= RubberDelta(offset.Y, v.Height);
        }
        SetContentPosition(pos);
        OnDragEvent.Invoke(e);
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (!dragging) return;
        dragging = false;
        OnEndDragEvent.Invoke(e);
    }

    public void OnScroll(PointerEventData e)
    {
        if (Content == null) return;
        // The wheel turned away from the player shows what is above (or to the left).
        float step = e.ScrollDelta * ScrollSensitivity;
        var pos = Content.AnchoredPosition;
        if (Vertical) pos.Y -= step; else if (Horizontal) pos.X += step;
        if (MovementType != ScrollMovement.Unrestricted) pos += CalculateOffset(pos - Content.AnchoredPosition);
        velocity = Vector2.Zero;
        SetContentPosition(pos);
    }

    static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / MathF.Max(1, viewSize) + 1)) * viewSize * MathF.Sign(overStretching);

    void SetContentPosition(Vector2 p)
    {
        if (Content == null) return;
        if (!Horizontal) p.X = Content.AnchoredPosition.X;
        if (!Vertical) p.Y = Content.AnchoredPosition.Y;
        if (p == Content.AnchoredPosition) return;
        Content.AnchoredPosition = p;
        Changed();
    }

    void Changed() => OnValueChanged.Invoke(NormalizedPosition);

    protected internal override void OnLateFrame() => Step(GameTime.UnscaledDelta);

    /// <summary>Coasting and springing back for one frame of <paramref name="dt"/> real seconds.</summary>
    internal void Step(float dt)
    {
        if (Content == null || dt <= 0) return;
        var pos = Content.AnchoredPosition;
        var offset = CalculateOffset(Vector2.Zero);
        if (!dragging && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? velocity.X : velocity.Y;
                float p = axis == 0 ? pos.X : pos.Y;
                if (MovementType == ScrollMovement.Elastic && off != 0)
                {
                    p = SmoothDamp(p, p + off, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (Inertia)
                {
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { pos.X = p; velocity.X = v; } else { pos.Y = p; velocity.Y = v; }
            }
            if (MovementType == ScrollMovement.Clamped)
            {
                var corr = CalculateOffset(pos - Content.AnchoredPosition);
                pos += corr;
                if (corr.X != 0) velocity.X = 0;
                if (corr.Y != 0) velocity.Y = 0;
            }
            SetContentPosition(pos);
        }
        if (dragging && Inertia && havePrev)
        {
            var now = (Content.AnchoredPosition - prevPosition) / dt;
            velocity = Vector2.Lerp(velocity, now, MathF.Min(1, dt * 10));
        }
        prevPosition = Content.AnchoredPosition;
        havePrev = true;
    }

    /// <summary>After the layout pass: content that shrank is brought back inside a clamped view.</summary>
    internal void AfterLayout()
    {
        if (Content == null || MovementType != ScrollMovement.Clamped || dragging) return;
        var off = CalculateOffset(Vector2.Zero);
        if (off != Vector2.Zero) SetContentPosition(Content.AnchoredPosition + off);
    }

    /// <summary>A critically damped approach of <paramref name="target"/> in about <paramref name="smoothTime"/> seconds.</summary>
    internal static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        if ((target - current > 0) == (result > target)) { result = target; velocity = 0; }
        return result;
    }
}
