using System.Numerics;
using Engine.Scene;

namespace Engine.Ui;

/// <summary>
/// The pointer as one event sees it: positions in screen pixels (y down), what was pressed, dragged or
/// entered, and whether the handler asked for the event to go on to the target below.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Current pointer position, screen pixels, y down.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame, screen pixels, y down.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the button went down, screen pixels, y down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel movement this frame (positive away from the user).</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>The object that took the press (its down or click handler), or null.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object that takes the drag, or null.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>The topmost object under the pointer that catches it.</summary>
    public SceneObject? PointerEnter { get; internal set; }

    /// <summary>The graphic the pointer hit for the event being delivered.</summary>
    public SceneObject? Hit { get; internal set; }

    /// <summary>True once the pointer has moved past the drag threshold with the button held (still true in the release's handlers).</summary>
    public bool Dragging { get; internal set; }

    /// <summary>True while a release would still count as a click.</summary>
    public bool EligibleForClick { get; internal set; }

    internal bool PassOnRequested;

    /// <summary>Hands this event on to the next target below the one handling it (guide overlays forward taps this way).</summary>
    public void PassOn() => PassOnRequested = true;

    internal void Clear()
    {
        PointerPress = PointerDrag = PointerEnter = Hit = null;
        Dragging = EligibleForClick = false;
        PassOnRequested = false;
        Delta = default;
        ScrollDelta = 0;
    }
}
