using Engine.Hosting;
using Engine.Timing;

namespace Engine.Input;

/// <summary>Plays an <see cref="InputScript"/>: each frame, every event whose frame or time has come, in order.</summary>
public sealed class ScriptedInput(InputScript script) : IInputSource
{
    int next;
    readonly List<InputEvent> releaseNextFrame = [];

    /// <summary>True once every event has run.</summary>
    public bool Finished => next >= script.Events.Count && releaseNextFrame.Count == 0;

    public void Poll(InputFeed feed)
    {
        foreach (var e in releaseNextFrame)
        {
            if (e.Kind == InputEventKind.Tap) feed.ReleaseButton(PointerButton.Left);
            else feed.ReleaseKey(e.Key);
        }
        releaseNextFrame.Clear();

        long frame = GameTime.FrameCount;
        double now = GameTime.UnscaledSinceStart + 1e-9;
        while (next < script.Events.Count)
        {
            var e = script.Events[next];
            bool due = e.Frame is int f ? f <= frame : e.Time is double t && t <= now;
            if (!due) break;
            next++;
            switch (e.Kind)
            {
                case InputEventKind.Move: feed.MovePointer(e.Position); break;
                case InputEventKind.Down: feed.PressButton(e.Button); break;
                case InputEventKind.Up: feed.ReleaseButton(e.Button); break;
                case InputEventKind.Tap: feed.MovePointer(e.Position); feed.PressButton(PointerButton.Left); releaseNextFrame.Add(e); break;
                case InputEventKind.Wheel: feed.Scroll(e.Amount); break;
                case InputEventKind.KeyDown: feed.PressKey(e.Key); break;
                case InputEventKind.KeyUp: feed.ReleaseKey(e.Key); break;
                case InputEventKind.Key: feed.PressKey(e.Key); releaseNextFrame.Add(e); break;
                case InputEventKind.Quit: if (EngineHost.IsRunning) EngineHost.Current.Quit(); break;
            }
        }
    }
}
