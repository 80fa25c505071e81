using Engine.Rendering;
using Engine.Scene;
namespace Engine.Ui;

/// <summary>
/// A control the player presses: it responds only while <see cref="Interactable"/> and every group above
/// allows it, and tints its target graphic for the normal, hovered, pressed and disabled looks. A
/// control that does not respond is drawn greyed, label and all, and shows no hover or press.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    bool interactable = true;
    bool pressed, hovered;

    /// <summary>False makes the control ignore the pointer and look disabled.</summary>
    public bool Interactable { get => interactable; set { interactable = value; RefreshLook(); } }

    /// <summary>The graphic tinted by the control's state (its own image by default).</summary>
    public UiGraphic? TargetGraphic { get; set; }

    /// <summary>Tint at rest.</summary>
    public Color NormalTint { get; set; } = Color.White;
    /// <summary>Tint while the pointer is over the control.</summary>
    public Color HoverTint { get; set; } = new(0.96f, 0.96f, 0.96f);
    /// <summary>Tint while pressed.</summary>
    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);
    /// <summary>Tint while not interactable.</summary>
    public Color DisabledTint { get; set; } = new(0.6f, 0.6f, 0.6f, 0.8f);

    /// <summary>True when the control responds now (its own flag and its groups).</summary>
    public bool IsInteractable => interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(Object);

    /// <summary>The rectangle of the control.</summary>
    public RectTransform Rect => Object.GetOrAddComponent<RectTransform>();

    /// <summary>True while the pointer holds the control down.</summary>
    public bool IsPressed => pressed;

    /// <summary>True when the control is drawn disabled: greyed, with its disabled tint.</summary>
    public bool LooksDisabled { get; private set; }

    protected internal override void OnCreated() => TargetGraphic ??= Object.GetComponent<UiGraphic>();

    protected internal override void OnDisabled() => pressed = hovered = false;

    // The look follows the control's own flag and its groups, which may change from anywhere: it is
    // refreshed once a frame, after the frame's changes and before drawing.
    protected internal override void OnLateFrame() => RefreshLook();

    public virtual void OnPointerDown(PointerEventData e) { if (IsInteractable) { pressed = true; RefreshLook(); } }

    public virtual void OnPointerUp(PointerEventData e) { pressed = false; RefreshLook(); }

    public virtual void OnPointerEnter(PointerEventData e) { hovered = true; RefreshLook(); }

    public virtual void OnPointerExit(PointerEventData e) { hovered = false; RefreshLook(); }

    /// <summary>Applies the tint of the current state to the target graphic.</summary>
    protected void RefreshLook()
    {
        bool responds = interactable && !IsDestroyed && CanvasGroup.AllowsInteraction(Object);
        LooksDisabled = !responds;
        // A control that stops responding while held is let go: it shows no press when it responds again.
        if (!responds) pressed = false;
        var g = TargetGraphic ?? (IsDestroyed ? null : Object.GetComponent<UiGraphic>());
        if (g == null) return;
        g.StateTint = !responds ? DisabledTint : pressed ? PressedTint : hovered ? HoverTint : NormalTint;
    }
}
