using System.Numerics;

namespace Engine.Input;

/// <summary>
/// The input of the current frame: the pointer (the mouse standing in for a finger) and the keys.
/// It is read once per frame at <see cref="Engine.Hosting.HostPhase.Input"/> (order 0), from the window,
/// from a script (<see cref="UseScript"/>), or from nothing headless (nothing pressed, pointer at 0,0).
/// Positions are screen pixels, origin top left, Y downwards.
/// </summary>
public static class Input
{
    static readonly InputFeed Feed = new();

    /// <summary>Where input comes from; null means nothing is ever pressed.</summary>
    public static IInputSource? Source { get; set; }

    /// <summary>Pointer position in screen pixels.</summary>
    public static Vector2 PointerPosition => Feed.Position;

    /// <summary>How far the pointer moved since the last frame, in pixels.</summary>
    public static Vector2 PointerDelta => Feed.Position - Feed.PreviousPosition;

    /// <summary>Wheel notches turned this frame (positive: away from the user, zooming in).</summary>
    public static float Wheel => Feed.WheelMove;

    /// <summary>True while the button is held.</summary>
    public static bool GetPointer(PointerButton button) => (uint)button < InputFeed.ButtonSlots && Feed.ButtonHeld[(int)button];

    /// <summary>True in the frame the button went down.</summary>
    public static bool GetPointerDown(PointerButton button) => (uint)button < InputFeed.ButtonSlots && Feed.ButtonDown[(int)button];

    /// <summary>True in the frame the button came up.</summary>
    public static bool GetPointerUp(PointerButton button) => (uint)button < InputFeed.ButtonSlots && Feed.ButtonUp[(int)button];

    /// <summary>Number of fingers on the screen: 1 while the left button is held, else 0, plus any further finger a source put down.</summary>
    public static int TouchCount
    {
        get
        {
            int n = Feed.ButtonHeld[0] ? 1 : 0;
            for (int f = 1; f <= InputFeed.ExtraFingers; f++) if (Feed.FingerHeld[f]) n++;
            return n;
        }
    }

    /// <summary>Number of touches this frame for <see cref="GetTouch"/>: the fingers down and those lifted this frame.</summary>
    public static int TouchPointCount
    {
        get
        {
            int n = Feed.ButtonHeld[0] || Feed.ButtonUp[0] ? 1 : 0;
            for (int f = 1; f <= InputFeed.ExtraFingers; f++) if (Feed.FingerHeld[f] || Feed.FingerUp[f]) n++;
            return n;
        }
    }

    /// <summary>
    /// The touch at an index below <see cref="TouchPointCount"/>, in finger order (the mouse's left button
    /// first); a default touch for an index out of range.
    /// </summary>
    public static Touch GetTouch(int index)
    {
        if (index < 0) return default;
        if (Feed.ButtonHeld[0] || Feed.ButtonUp[0])
        {
            if (index == 0)
                return new Touch(0, Feed.Position, Feed.ButtonDown[0] ? Vector2.Zero : Feed.Position - Feed.PreviousPosition,
                    PhaseOf(Feed.ButtonDown[0], Feed.ButtonUp[0], Feed.Position != Feed.PreviousPosition), Timing.GameTime.UnscaledDelta);
            index--;
        }
        for (int f = 1; f <= InputFeed.ExtraFingers; f++)
        {
            if (!Feed.FingerHeld[f] && !Feed.FingerUp[f]) continue;
            if (index-- > 0) continue;
            var p = Feed.FingerPosition[f];
            var d = p - Feed.FingerPrevious[f];
            return new Touch(f, p, d, PhaseOf(Feed.FingerDown[f], Feed.FingerUp[f], d != Vector2.Zero), Timing.GameTime.UnscaledDelta);
        }
        return default;
    }

    static TouchPhase PhaseOf(bool down, bool up, bool moved) =>
        up ? TouchPhase.Ended : down ? TouchPhase.Began : moved ? TouchPhase.Moved : TouchPhase.Stationary;

    /// <summary>True while the key is held.</summary>
    public static bool GetKey(Key key) => InRange(key) && Feed.KeyHeld[(int)key];

    /// <summary>True in the frame the key went down.</summary>
    public static bool GetKeyDown(Key key) => InRange(key) && Feed.KeyDown[(int)key];

    /// <summary>True in the frame the key came up.</summary>
    public static bool GetKeyUp(Key key) => InRange(key) && Feed.KeyUp[(int)key];

    /// <summary>True when any key or button went down this frame.</summary>
    public static bool AnyDown => Array.IndexOf(Feed.KeyDown, true) >= 0 || Array.IndexOf(Feed.ButtonDown, true) >= 0;

    /// <summary>Plays a script of timed events as the input, from now on (replaces the window's input).</summary>
    public static void UseScript(InputScript script) => Source = new ScriptedInput(script);

    static bool InRange(Key key) => (int)key > 0 && (int)key < InputFeed.KeySlots;

    /// <summary>Reads this frame's input from the source (the host's input system).</summary>
    internal static void Update()
    {
        Feed.BeginFrame();
        Source?.Poll(Feed);
    }

    /// <summary>Forgets all state and the source (between hosts).</summary>
    internal static void Reset()
    {
        Feed.Clear();
        Source = null;
    }
}
