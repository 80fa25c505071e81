using System.Numerics;
using Engine.Input;
using Tests.Support;

namespace Tests.Presentation;

/// <summary>
/// A pointer and further fingers that a test sets between frames; each frame the input reads what is
/// set now. A wheel turn is read once.
/// </summary>
internal sealed class TouchInput : IInputSource
{
    public Vector2 Position;
    public bool Held;
    public float Wheel;
    public readonly Dictionary<int, Vector2> Fingers = [];

    public static TouchInput Install()
    {
        var input = new TouchInput();
        Engine.Input.Input.Source = input;
        return input;
    }

    public void Poll(InputFeed feed)
    {
        feed.MovePointer(Position);
        if (Held) feed.PressButton(PointerButton.Left);
        else feed.ReleaseButton(PointerButton.Left);
        if (Wheel != 0) { feed.Scroll(Wheel); Wheel = 0; }
        for (int f = 1; f <= 4; f++)
        {
            if (Fingers.TryGetValue(f, out var p)) feed.PlaceFinger(f, p);
            else feed.LiftFinger(f);
        }
    }
}
