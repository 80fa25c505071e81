using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Ui;

namespace Game.UI;

/// <summary>
/// The battle view's input surface: it lies over the battlefield, under the HUD's controls, and turns
/// a press released without dragging into <see cref="GameEvents.PressRelease"/> with the screen point
/// (pixels, origin top left), which places troops and aims strikes. A drag over it is the camera's.
/// </summary>
public class TouchAim : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The battle world's camera base.</summary>
    public Transform? cameraParent;

    /// <summary>The battle's main camera.</summary>
    public Camera? eyeCamera;

    /// <summary>True once <see cref="Init"/> ran.</summary>
    public bool initOver;

    /// <summary>Takes the battle world's camera base and main camera; the HUD calls it when play begins.</summary>
    public void Init()
    {
        cameraParent = GameWorld.Instance?.CameraBase;
        eyeCamera = GameWorld.Instance?.MainCamera;
        initOver = true;
    }

    bool pressed;
    Vector2 pressAt;
    float travel;

    /// <summary>Takes the press, so that its release comes here.</summary>
    public void OnPointerDown(PointerEventData e)
    {
        pressed = true;
        pressAt = e.Position;
        travel = 0;
    }

    // The surface watches the press's travel itself rather than taking the drag: a drag taken here
    // would also be taken from under the HUD's buttons and cancel their clicks.
    protected override void OnFrame()
    {
        if (pressed) travel = MathF.Max(travel, Vector2.Distance(UiEvents.Current.Position, pressAt));
    }

    /// <summary>A release that never went past the drag threshold is a tap on the battlefield.</summary>
    public void OnPointerUp(PointerEventData e)
    {
        if (!pressed) return;
        pressed = false;
        travel = MathF.Max(travel, Vector2.Distance(e.Position, pressAt));
        if (travel >= UiEvents.DragThreshold) return;
        GameEventManager.TriggerEvent(GameEvents.PressRelease, (Vector2)e.Position);
    }

    protected override void OnDisabled() => pressed = false;
}
