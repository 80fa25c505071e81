using System.Numerics;
using Engine.Scene;
using Engine.Ui;

namespace Game.UI;

/// <summary>
/// An on-screen thumb stick: the knob follows the finger inside a circle and the stick fades while
/// it is not held. A scene that uses it calls <see cref="Init"/> before the first drag.
/// </summary>
public class TouchJoyLookAround : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>Share of the knob's width it may travel from the centre.</summary>
    public const float Dis = 0.6f;

    /// <summary>The stick's canvas group (its alpha shows whether it is held).</summary>
    public CanvasGroup? CanvasGroup;

    /// <summary>The stick's area; the knob moves in its local space.</summary>
    public RectTransform? TouchJoystick;

    /// <summary>The knob, a child of <see cref="TouchJoystick"/>.</summary>
    public RectTransform? thumb;

    float _mRadius;
    RectTransform? rectTransform;
    bool isPressed;

    /// <summary>How far the knob may travel from the centre, canvas units (0 before <see cref="Init"/>).</summary>
    public float Radius => _mRadius;

    /// <summary>True while the stick is held.</summary>
    public bool IsPressed => isPressed;

    /// <summary>Sets the knob's travel from its width and takes the stick's own rectangle.</summary>
    public void Init()
    {
        _mRadius = (thumb?.Width ?? 0f) * Dis;
        rectTransform = GetComponent<RectTransform>();
    }

    /// <summary>Held: the stick shows at half strength.</summary>
    public void OnPointerDown(PointerEventData e)
    {
        if (CanvasGroup != null) CanvasGroup.Alpha = 0.5f;
        isPressed = true;
    }

    /// <summary>The knob follows the finger, held on its circle.</summary>
    public void OnDrag(PointerEventData e)
    {
        if (!isPressed || TouchJoystick == null || thumb == null) return;
        var local = TouchJoystick.ScreenToLocal(e.Position);
        float d = local.Length();
        if (d > _mRadius) local = d > 0 ? local * (_mRadius / d) : Vector2.Zero;
        thumb.LocalPosition = new Vector3(local, thumb.LocalPosition.Z);
    }

    /// <summary>Let go: the knob returns to the centre and the stick fades.</summary>
    public void OnPointerUp(PointerEventData e)
    {
        isPressed = false;
        if (thumb != null) thumb.LocalPosition = new Vector3(0, 0, thumb.LocalPosition.Z);
        if (CanvasGroup != null) CanvasGroup.Alpha = 0.3f;
    }
}
