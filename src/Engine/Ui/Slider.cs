using System.Numerics;
using Engine.Scene;

namespace Engine.Ui;

/// <summary>
/// A horizontal value control: a press or a drag along its rectangle sets the value between
/// <see cref="MinValue"/> and <see cref="MaxValue"/> (whole numbers when asked); the fill grows from the
/// left edge and the handle sits at the value. <see cref="SetValueWithoutNotify"/> restores a saved value
/// without calling the handlers.
/// </summary>
public sealed class Slider : Selectable, IPointerDownHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler
{
    float value, min, max = 1;

    /// <summary>Handlers run with the new value each time it changes.</summary>
    public UiAction<float> OnValueChanged { get; private set; } = new();

    internal override Component CloneForCopy()
    {
        var copy = (Slider)base.CloneForCopy();
        copy.OnValueChanged = new UiAction<float>();
        return copy;
    }

    /// <summary>The rectangle stretched from the left edge to the value (optional).</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>The rectangle placed at the value (optional).</summary>
    public RectTransform? HandleRect { get; set; }

    /// <summary>The value at the left edge.</summary>
    public float MinValue { get => min; set { min = value; Set(this.value, notify: false); } }

    /// <summary>The value at the right edge.</summary>
    public float MaxValue { get => max; set { max = value; Set(this.value, notify: false); } }

    /// <summary>Rounds every value to a whole number.</summary>
    public bool WholeNumbers { get; set; }

    /// <summary>The value, kept inside the range; setting it calls the handlers when it changes.</summary>
    public float Value { get => value; set => Set(value, notify: true); }

    /// <summary>The value as a fraction of the range, 0 at the left edge.</summary>
    public float NormalizedValue => max > min ? (value - min) / (max - min) : 0;

    /// <summary>Sets the value without calling the handlers.</summary>
    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    void Set(float v, bool notify)
    {
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        if (!float.IsFinite(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        bool changed = v != value;
        value = v;
        RefreshVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    protected internal override void OnCreated()
    {
        base.OnCreated();
        RefreshVisuals();
    }

    void RefreshVisuals()
    {
        float t = NormalizedValue;
        if (FillRect != null && Component.IsAlive(FillRect))
        {
            FillRect.AnchorMin = Vector2.Zero;
            FillRect.AnchorMax = new Vector2(t, 1);
            FillRect.SizeDelta = Vector2.Zero;
            FillRect.AnchoredPosition = Vector2.Zero;
        }
        if (HandleRect != null && Component.IsAlive(HandleRect))
        {
            HandleRect.AnchorMin = new Vector2(t, 0.5f);
            HandleRect.AnchorMax = new Vector2(t, 0.5f);
            HandleRect.AnchoredPosition = Vector2.Zero;
        }
    }

    /// <summary>The value a screen point (pixels, y down) stands for along the rectangle.</summary>
    public float ValueAt(Vector2 screen)
    {
        var r = Rect.Rect;
        var local = Rect.ScreenToLocal(screen);
        float t = r.Width > 0 ? Math.Clamp((local.X - r.X) / r.Width, 0, 1) : 0;
        return min + (max - min) * t;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable) Value = ValueAt(e.Position);
    }

    public void OnInitializePotentialDrag(PointerEventData e) { }

    public void OnBeginDrag(PointerEventData e) { if (IsInteractable) Value = ValueAt(e.Position); }

    public void OnDrag(PointerEventData e) { if (IsInteractable) Value = ValueAt(e.Position); }
}
