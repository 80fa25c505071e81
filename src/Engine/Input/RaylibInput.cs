using Raylib_cs;

namespace Engine.Input;

/// <summary>Reads the window's mouse and keyboard through Raylib (only while a window is open).</summary>
internal sealed class RaylibInput : IInputSource
{
    static readonly Key[] AllKeys = Array.FindAll(Enum.GetValues<Key>(), k => k != Key.None);

    public void Poll(InputFeed feed)
    {
        feed.MovePointer(Raylib.GetMousePosition());
        for (int b = 0; b < InputFeed.ButtonSlots; b++)
        {
            var mb = (MouseButton)b;
            if (Raylib.IsMouseButtonPressed(mb)) feed.PressButton((PointerButton)b);
            if (Raylib.IsMouseButtonReleased(mb)) feed.ReleaseButton((PointerButton)b);
            // A missed edge (focus change) must not leave a button stuck down.
            if (!Raylib.IsMouseButtonDown(mb)) feed.ReleaseButton((PointerButton)b);
        }
        feed.Scroll(Raylib.GetMouseWheelMove());
        foreach (var k in AllKeys)
        {
            var rk = (KeyboardKey)(int)k;
            if (Raylib.IsKeyPressed(rk)) feed.PressKey(k);
            if (Raylib.IsKeyReleased(rk) || !Raylib.IsKeyDown(rk)) feed.ReleaseKey(k);
        }
    }
}
