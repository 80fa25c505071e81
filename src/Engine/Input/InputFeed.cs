using System.Numerics;

namespace Engine.Input;

/// <summary>
/// What an input source writes into the frame's input: pointer moves, presses and releases. A press
/// and a release in the same frame both count (down and up this frame, not held after).
/// </summary>
public sealed class InputFeed
{
    internal const int KeySlots = 512;
    internal const int ButtonSlots = 3;
    /// <summary>Fingers beyond the mouse's (ids 1 to this, inclusive).</summary>
    internal const int ExtraFingers = 4;

    internal readonly bool[] KeyHeld = new bool[KeySlots], KeyDown = new bool[KeySlots], KeyUp = new bool[KeySlots];
    internal readonly bool[] ButtonHeld = new bool[ButtonSlots], ButtonDown = new bool[ButtonSlots], ButtonUp = new bool[ButtonSlots];
    internal Vector2 Position, PreviousPosition;
    internal float WheelMove;
    internal readonly bool[] FingerHeld = new bool[ExtraFingers + 1], FingerDown = new bool[ExtraFingers + 1], FingerUp = new bool[ExtraFingers + 1];
    internal readonly Vector2[] FingerPosition = new Vector2[ExtraFingers + 1], FingerPrevious = new Vector2[ExtraFingers + 1];

    /// <summary>Moves the pointer to a screen point (pixels, top left origin).</summary>
    public void MovePointer(Vector2 position)
    {
        if (float.IsFinite(position.X) && float.IsFinite(position.Y)) Position = position;
    }

    /// <summary>The pointer's current position as fed so far this frame.</summary>
    public Vector2 PointerPosition => Position;

    /// <summary>Presses a button (ignored while it is already held).</summary>
    public void PressButton(PointerButton button)
    {
        int i = (int)button;
        if ((uint)i >= ButtonSlots || ButtonHeld[i]) return;
        ButtonHeld[i] = true;
        ButtonDown[i] = true;
    }

    /// <summary>Releases a button (ignored while it is not held).</summary>
    public void ReleaseButton(PointerButton button)
    {
        int i = (int)button;
        if ((uint)i >= ButtonSlots || !ButtonHeld[i]) return;
        ButtonHeld[i] = false;
        ButtonUp[i] = true;
    }

    /// <summary>Turns the wheel by notches (positive: away from the user).</summary>
    public void Scroll(float notches)
    {
        if (float.IsFinite(notches)) WheelMove += notches;
    }

    /// <summary>
    /// Puts a further finger (1 to 4; finger 0 is the mouse's left button) on the screen at a point, or
    /// moves it there when it is already down. A desktop has no such fingers; scripts and tests use them
    /// to play two-finger gestures.
    /// </summary>
    public void PlaceFinger(int finger, Vector2 position)
    {
        if (finger < 1 || finger > ExtraFingers || !float.IsFinite(position.X) || !float.IsFinite(position.Y)) return;
        if (!FingerHeld[finger])
        {
            FingerHeld[finger] = true;
            FingerDown[finger] = true;
            FingerPrevious[finger] = position;
        }
        FingerPosition[finger] = position;
    }

    /// <summary>Lifts a further finger (ignored while it is not down).</summary>
    public void LiftFinger(int finger)
    {
        if (finger < 1 || finger > ExtraFingers || !FingerHeld[finger]) return;
        FingerHeld[finger] = false;
        FingerUp[finger] = true;
    }

    /// <summary>Presses a key (ignored while it is already held).</summary>
    public void PressKey(Key key)
    {
        int i = (int)key;
        if (i <= 0 || i >= KeySlots || KeyHeld[i]) return;
        KeyHeld[i] = true;
        KeyDown[i] = true;
    }

    /// <summary>Releases a key (ignored while it is not held).</summary>
    public void ReleaseKey(Key key)
    {
        int i = (int)key;
        if (i <= 0 || i >= KeySlots || !KeyHeld[i]) return;
        KeyHeld[i] = false;
        KeyUp[i] = true;
    }

    /// <summary>Starts a frame: this-frame flags and the wheel are cleared, held state is kept.</summary>
    internal void BeginFrame()
    {
        Array.Clear(KeyDown);
        Array.Clear(KeyUp);
        Array.Clear(ButtonDown);
        Array.Clear(ButtonUp);
        WheelMove = 0;
        PreviousPosition = Position;
        Array.Clear(FingerDown);
        Array.Clear(FingerUp);
        Array.Copy(FingerPosition, FingerPrevious, FingerPosition.Length);
    }

    internal void Clear()
    {
        Array.Clear(KeyHeld);
        Array.Clear(ButtonHeld);
        Array.Clear(FingerHeld);
        Array.Clear(FingerPosition);
        BeginFrame();
        Position = PreviousPosition = Vector2.Zero;
    }
}
