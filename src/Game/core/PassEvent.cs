using Engine.Logging;
using Engine.Scene;
using Engine.Ui;

namespace Game;

/// <summary>
/// Sits on the hole of the guide's overlay and hands the player's input of one kind (clicks, drags,
/// or raw presses and releases) on to the control the guide step points at, so that the highlighted
/// button, list or battlefield still answers through the overlay. Every other input that reaches it
/// stops here.
/// </summary>
public sealed class PassEvent : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler, IPointerUpHandler, IPointerDownHandler
{
    /// <summary>Which kind of input is passed on.</summary>
    public GuideObjectEventType currentPassType = GuideObjectEventType.None;

    /// <summary>The object that receives the passed-on input.</summary>
    public SceneObject? currentGuideObject;

    /// <summary>Passes input of <paramref name="passType"/> on to <paramref name="guideObject"/> from now on.</summary>
    public void Bind(GuideObjectEventType passType, SceneObject? guideObject)
    {
        currentPassType = passType;
        currentGuideObject = guideObject;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (currentPassType == GuideObjectEventType.Drag) Forward<IBeginDragHandler>(e, static (h, d) => h.OnBeginDrag(d));
    }

    public void OnDrag(PointerEventData e)
    {
        if (currentPassType == GuideObjectEventType.Drag) Forward<IDragHandler>(e, static (h, d) => h.OnDrag(d));
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (currentPassType == GuideObjectEventType.Drag) Forward<IEndDragHandler>(e, static (h, d) => h.OnEndDrag(d));
    }

    public void OnPointerClick(PointerEventData e)
    {
        // A press that became a drag is no tap, even when it ends over the hole.
        if (currentPassType == GuideObjectEventType.Click && !e.Dragging) Forward<IPointerClickHandler>(e, static (h, d) => h.OnPointerClick(d));
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (currentPassType == GuideObjectEventType.Pointer && SceneObject.IsAlive(currentGuideObject)) currentGuideObject!.SendMessage("OnPointerUp", e);
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (currentPassType == GuideObjectEventType.Pointer && SceneObject.IsAlive(currentGuideObject)) currentGuideObject!.SendMessage("OnPointerDown", e);
    }

    /// <summary>Hands the event to the first live component of the guide object that handles it; an object without one does not get it.</summary>
    void Forward<T>(PointerEventData e, Action<T, PointerEventData> call) where T : class
    {
        var target = currentGuideObject;
        if (!SceneObject.IsAlive(target)) return;
        foreach (var c in target!.Components)
        {
            if (c is not T handler || c.IsDestroyed || c is Behaviour { IsActiveAndEnabled: false }) continue;
            try { call(handler, e); }
            catch (Exception ex) { Log.Error(target.Name, $"{typeof(T).Name} handler failed: {ex.Message}", ex); }
            return;
        }
    }
}
