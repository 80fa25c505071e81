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

    internal readonly bool[] KeyHeld = new bool[KeySlots], KeyDown = new bool[KeySlots], KeyUp = new bool[KeySlots];
    internal readonly bool[] ButtonHeld = new bool[ButtonSlots], ButtonDown = new bool[ButtonSlots], ButtonUp = new bool[ButtonSlots];
    internal Vector2 Position, PreviousPosition;
    internal float WheelMove;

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
    }

    internal void Clear()
    {
        Array.Clear(KeyHeld);
        Array.Clear(ButtonHeld);
        BeginFrame();
        Position = PreviousPosition = Vector2.Zero;
    }
}
