using System.Globalization;
using System.Numerics;
using Engine.Hosting;
using Engine.Logging;
using Engine.Rendering;
using Engine.Timing;
using Engine.Ui;

namespace Engine.Input;

/// <summary>
/// Plays an <see cref="InputScript"/>: each frame, every event whose frame or time has come, in order;
/// and its steps one after the other. A step whose control is not there, or whose wait times out,
/// logs an error (the run then ends non-zero) and quits the host.
/// </summary>
public sealed class ScriptedInput(InputScript script) : IInputSource
{
    const string Source = "InputScript";

    /// <summary>Frames a drag takes from its press to its release.</summary>
    public const int DragFrames = 12;

    int next;
    readonly List<InputEvent> releaseNextFrame = [];

    int step;
    int stage;
    double stepStarted = -1;
    Vector2 from, to;

    /// <summary>True once every event and step has run.</summary>
    public bool Finished => next >= script.Events.Count && releaseNextFrame.Count == 0 && step >= script.Steps.Count;

    /// <summary>True when a step failed and the run was ended.</summary>
    public bool Failed { get; private set; }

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

        // Steps: at most one stage of one step per frame, so each press and release is a frame of its own.
        while (!Failed && step < script.Steps.Count)
        {
            if (stepStarted < 0) { stepStarted = now; stage = 0; }
            if (!RunStep(script.Steps[step], feed, now)) break;
            step++;
            stepStarted = -1;
        }
    }

    /// <summary>Advances a step; true when it is done (and the next may start in the same frame).</summary>
    bool RunStep(in ScriptStep s, InputFeed feed, double now)
    {
        switch (s.Kind)
        {
            case ScriptStepKind.Click:
            case ScriptStepKind.ClickWorld:
                if (stage == 0)
                {
                    if (!(s.Kind == ScriptStepKind.Click ? ControlPoint(s.Path, out from) : WorldPoint(s.World, out from)))
                        return Fail(s, s.Kind == ScriptStepKind.Click ? $"no control shown at '{s.Path}'" : $"the world point {s.World} is not on the screen");
                    Log.Debug(Source, $"line {s.Line}: tap at {from.X.ToString("F0", CultureInfo.InvariantCulture)},{from.Y.ToString("F0", CultureInfo.InvariantCulture)}");
                    feed.MovePointer(from);
                }
                else if (stage == 1) feed.PressButton(PointerButton.Left);
                else if (stage == 2) feed.ReleaseButton(PointerButton.Left);
                // The release is seen where it happened: the next step moves the pointer a frame later.
                else return true;
                stage++;
                return false;
            case ScriptStepKind.Drag:
                if (stage == 0)
                {
                    if (!Point(s.Path, out from)) return Fail(s, $"no control shown at '{s.Path}'");
                    if (!Point(s.To, out to)) return Fail(s, $"no control shown at '{s.To}'");
                    feed.MovePointer(from);
                }
                else if (stage == 1) feed.PressButton(PointerButton.Left);
                else if (stage < DragFrames + 2) feed.MovePointer(Vector2.Lerp(from, to, (stage - 1) / (float)DragFrames));
                else if (stage == DragFrames + 2) feed.ReleaseButton(PointerButton.Left);
                else return true;
                stage++;
                return false;
            case ScriptStepKind.Wait:
                return now - stepStarted >= s.Seconds;
            case ScriptStepKind.WaitFor:
                // Found on two frames running: a control that just appeared has been laid out once before it is used.
                if (ControlPoint(s.Path, out _))
                {
                    if (stage++ > 0) return true;
                    return false;
                }
                stage = 0;
                if (now - stepStarted > s.Seconds) return Fail(s, $"'{s.Path}' was not shown within {s.Seconds.ToString(CultureInfo.InvariantCulture)} s");
                return false;
            case ScriptStepKind.Screenshot:
                if (EngineHost.IsRunning && EngineHost.Current.Window != null) EngineHost.Current.ScreenshotPath = s.Path;
                else Log.Warning(Source, $"line {s.Line}: no screenshot headless; {s.Path} is not written");
                return true;
            case ScriptStepKind.Quit:
                if (EngineHost.IsRunning) EngineHost.Current.Quit();
                return true;
            case ScriptStepKind.Press:
                if (stage++ == 0)
                {
                    feed.PressKey(s.Key);
                    return false;
                }
                feed.ReleaseKey(s.Key);
                return true;
            case ScriptStepKind.Hold:
                if (stage++ == 0) feed.PressKey(s.Key);
                if (now - stepStarted < s.Seconds) return false;
                feed.ReleaseKey(s.Key);
                return true;
            case ScriptStepKind.KeyDown:
                feed.PressKey(s.Key);
                return true;
            case ScriptStepKind.KeyUp:
                feed.ReleaseKey(s.Key);
                return true;
        }
        return true;
    }

    bool Fail(in ScriptStep s, string why)
    {
        Failed = true;
        Log.Error(Source, $"line {s.Line}: {why}; the run ends");
        if (EngineHost.IsRunning) EngineHost.Current.Quit();
        return false;
    }

    /// <summary>The centre of a shown control (pixels, y down).</summary>
    static bool ControlPoint(string path, out Vector2 point)
    {
        point = default;
        if (path.StartsWith(DialogPrefix, StringComparison.Ordinal)) return DialogButtonPoint(path[DialogPrefix.Length..], out point);
        var o = UiPaths.Find(path);
        if (o == null || !o.ActiveInHierarchy || o.GetComponent<RectTransform>() is not { } rect) return false;
        point = rect.ScreenCenter;
        return true;
    }

    /// <summary>Paths of this form name a button of the stand-in dialog on top (the store's or an advert's) by its label.</summary>
    public const string DialogPrefix = "Dialog/";

    /// <summary>The centre of the top stand-in dialog's button with this label, while that dialog is open.</summary>
    static bool DialogButtonPoint(string label, out Vector2 point)
    {
        point = default;
        if (Engine.Platform.PlatformDialogs.Top is not { } top) return false;
        int index = -1;
        for (int i = 0; i < top.Choices.Count; i++)
            if (string.Equals(top.Choices[i], label, StringComparison.OrdinalIgnoreCase)) { index = i; break; }
        if (index < 0) return false;
        var (_, buttons) = Engine.Platform.PlatformDialogView.Layout(top, Screen.Width, Screen.Height);
        var b = buttons[index];
        point = new Vector2(b.X + b.Width / 2, b.Y + b.Height / 2);
        return true;
    }

    /// <summary>A control path or an "x,y" pixel pair.</summary>
    static bool Point(string text, out Vector2 point)
    {
        var xy = text.Split(',');
        if (xy.Length == 2 && float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
            && float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y) && float.IsFinite(x) && float.IsFinite(y))
        {
            point = new Vector2(x, y);
            return true;
        }
        return ControlPoint(text, out point);
    }

    /// <summary>The screen point of a world point through the main camera, when it lies in front of it and on the screen.</summary>
    static bool WorldPoint(Vector3 world, out Vector2 point)
    {
        point = default;
        if (Camera.Main is not { } cam) return false;
        var p = cam.WorldToScreenPoint(world);
        if (p.Z <= 0 || p.X < 0 || p.Y < 0 || p.X > Screen.Width || p.Y > Screen.Height) return false;
        point = new Vector2(p.X, p.Y);
        return true;
    }
}
