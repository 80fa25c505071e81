using System.Numerics;
using Engine.Ui;
using Tests.Support;

namespace Tests.Support;

/// <summary>Pointer gestures for UI tests, fed through the dispatch's pointer state one frame at a time.</summary>
internal static class UiKit
{
    public static void Press(TestHost t, Vector2 p) { UiEvents.Feed(new PointerState(p, true)); t.RunFrames(1); }

    public static void Release(TestHost t, Vector2 p) { UiEvents.Feed(new PointerState(p, false)); t.RunFrames(1); }

    public static void Move(TestHost t, Vector2 p, bool held) { UiEvents.Feed(new PointerState(p, held)); t.RunFrames(1); }

    public static void Tap(TestHost t, Vector2 p)
    {
        Move(t, p, false);
        Press(t, p);
        Release(t, p);
    }

    /// <summary>Taps the centre of the element at a path (after a frame, so that layout has run).</summary>
    public static void TapPath(TestHost t, string path)
    {
        t.RunFrames(1);
        Tap(t, UiPaths.ScreenCenter(path) ?? throw new InvalidOperationException($"no UI element at '{path}'"));
    }

    /// <summary>Presses at one point, moves to another in even steps, one frame each, and optionally releases.</summary>
    public static void Drag(TestHost t, Vector2 from, Vector2 to, int steps, bool release = true)
    {
        Move(t, from, false);
        Press(t, from);
        for (int i = 1; i <= steps; i++) Move(t, Vector2.Lerp(from, to, (float)i / steps), true);
        if (release) Release(t, to);
    }
}
