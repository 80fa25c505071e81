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
public class TouchAim : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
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

    /// <summary>Takes the press, so that its release comes here.</summary>
    public void OnPointerDown(PointerEventData e) { }

    /// <summary>Takes the drag, so that a release after one is known as a drag and not a tap.</summary>
    public void OnDrag(PointerEventData e) { }

    /// <summary>A release that was not a drag is a tap on the battlefield.</summary>
    public void OnPointerUp(PointerEventData e)
    {
        if (e.Dragging) return;
        GameEventManager.TriggerEvent(GameEvents.PressRelease, (Vector2)e.Position);
    }
}
