using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Engine.Input;

/// <summary>What a scripted input event does.</summary>
public enum InputEventKind
{
    /// <summary>Moves the pointer to (X, Y).</summary>
    Move,
    /// <summary>Presses a pointer button.</summary>
    Down,
    /// <summary>Releases a pointer button.</summary>
    Up,
    /// <summary>Moves to (X, Y), presses the left button, and releases it in the next frame.</summary>
    Tap,
    /// <summary>Turns the wheel by Amount notches.</summary>
    Wheel,
    /// <summary>Presses a key.</summary>
    KeyDown,
    /// <summary>Releases a key.</summary>
    KeyUp,
    /// <summary>Presses a key and releases it in the next frame.</summary>
    Key,
    /// <summary>Asks the host to quit after this frame.</summary>
    Quit,
}

/// <summary>One scripted event, due at a frame number (1 is the first frame) or at a time in unscaled seconds.</summary>
public readonly record struct InputEvent(int? Frame, double? Time, InputEventKind Kind, Vector2 Position = default,
    PointerButton Button = PointerButton.Left, Key Key = Key.None, float Amount = 0);

/// <summary>
/// A list of timed input events, for tests and the <c>--script FILE</c> option. Events run in the
/// order written; each waits until its frame or time has come.
/// <para>Text form, one event a line ('#' starts a comment): <c>WHEN KIND ARGS</c>, where WHEN is a
/// frame number (<c>10</c>) or seconds (<c>1.5s</c>): <c>10 move 360 640</c>, <c>10 down left</c>,
/// <c>12 up</c>, <c>20 tap 100 200</c>, <c>1.5s wheel -1</c>, <c>30 key Space</c>, <c>31 keydown A</c>,
/// <c>32 keyup A</c>, <c>600 quit</c>.</para>
/// <para>Steps (lines without WHEN) run one after the other alongside the timed events: <c>click PATH</c>,
/// <c>click-world X Y Z</c>, <c>drag FROM TO</c>, <c>wait SECONDS</c>, <c>wait-for PATH TIMEOUT</c>,
/// <c>screenshot FILE</c>, <c>quit</c>, and the keys' <c>press KEY</c>, <c>hold KEY SECONDS</c>, <c>keydown KEY</c>,
/// <c>keyup KEY</c> (see <see cref="ScriptStep"/>); a control that is not there or a
/// wait that times out ends the run with an error.</para>
/// <para>JSON form: <c>{"events":[{"frame":10,"type":"move","x":360,"y":640},{"time":1.5,"type":"down","button":"left"},
/// {"frame":30,"type":"key","key":"Space"},{"frame":40,"type":"wheel","amount":-1}]}</c> (or the array alone).</para>
/// </summary>
public sealed class InputScript
{
    public InputScript(IEnumerable<InputEvent> events) => Events = [.. events];

    /// <summary>A script of timed events and sequential steps.</summary>
    public InputScript(IEnumerable<InputEvent> events, IEnumerable<ScriptStep> steps)
    {
        Events = [.. events];
        Steps = [.. steps];
    }

    /// <summary>The events in the order they run.</summary>
    public IReadOnlyList<InputEvent> Events { get; }

    /// <summary>The steps in the order they run.</summary>
    public IReadOnlyList<ScriptStep> Steps { get; } = [];

    /// <summary>Reads a script file (JSON when it starts with '{' or '['); throws <see cref="FormatException"/> naming the bad line.</summary>
    public static InputScript Load(string path) => Parse(File.ReadAllText(path));

    /// <summary>Parses script text in the JSON or the line form.</summary>
    public static InputScript Parse(string text)
    {
        var trimmed = text.TrimStart();
        return trimmed.StartsWith('{') || trimmed.StartsWith('[') ? ParseJson(trimmed) : ParseLines(text);
    }

    static InputScript ParseLines(string text)
    {
        var events = new List<InputEvent>();
        var steps = new List<ScriptStep>();
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            try
            {
                if (ParseStep(parts, n + 1) is { } step)
                {
                    steps.Add(step);
                    continue;
                }
                if (parts.Length < 2) throw new FormatException("expected WHEN KIND [ARGS]");
                var (frame, time) = ParseWhen(parts[0]);
                var kind = ParseKind(parts[1]);
                string Arg(int i) => i + 2 < parts.Length ? parts[i + 2] : throw new FormatException($"'{parts[1]}' needs more arguments");
                events.Add(kind switch
                {
                    InputEventKind.Move or InputEventKind.Tap => new InputEvent(frame, time, kind, new Vector2(Number(Arg(0)), Number(Arg(1)))),
                    InputEventKind.Down or InputEventKind.Up => new InputEvent(frame, time, kind, Button: parts.Length > 2 ? ParseButton(parts[2]) : PointerButton.Left),
                    InputEventKind.Wheel => new InputEvent(frame, time, kind, Amount: Number(Arg(0))),
                    InputEventKind.KeyDown or InputEventKind.KeyUp or InputEventKind.Key => new InputEvent(frame, time, kind, Key: ParseKey(Arg(0))),
                    _ => new InputEvent(frame, time, kind),
                });
            }
            catch (FormatException ex) { throw new FormatException($"input script line {n + 1}: {ex.Message}", ex); }
        }
        return new InputScript(events, steps);
    }

    /// <summary>A step line, or null when the line is a timed event.</summary>
    static ScriptStep? ParseStep(string[] parts, int line)
    {
        string Arg(int i) => i < parts.Length ? parts[i] : throw new FormatException($"'{parts[0]}' needs more arguments");
        void NoMore(int count)
        {
            if (parts.Length > count) throw new FormatException($"'{parts[0]}' takes {count - 1} argument(s)");
        }
        switch (parts[0].ToLowerInvariant())
        {
            case "click": NoMore(2); return new ScriptStep(ScriptStepKind.Click, Arg(1), Line: line);
            case "click-world":
                NoMore(4);
                return new ScriptStep(ScriptStepKind.ClickWorld, World: new Vector3(Number(Arg(1)), Number(Arg(2)), Number(Arg(3))), Line: line);
            case "drag": NoMore(3); return new ScriptStep(ScriptStepKind.Drag, Arg(1), Arg(2), Line: line);
            case "wait": NoMore(2); return new ScriptStep(ScriptStepKind.Wait, Seconds: Seconds(Arg(1)), Line: line);
            case "wait-for": NoMore(3); return new ScriptStep(ScriptStepKind.WaitFor, Arg(1), Seconds: Seconds(Arg(2)), Line: line);
            case "screenshot": NoMore(2); return new ScriptStep(ScriptStepKind.Screenshot, Arg(1), Line: line);
            case "quit": NoMore(1); return new ScriptStep(ScriptStepKind.Quit, Line: line);
            case "press": NoMore(2); return new ScriptStep(ScriptStepKind.Press, Line: line, Key: ParseKey(Arg(1)));
            case "hold": NoMore(3); return new ScriptStep(ScriptStepKind.Hold, Seconds: Seconds(Arg(2)), Line: line, Key: ParseKey(Arg(1)));
            case "keydown": NoMore(2); return new ScriptStep(ScriptStepKind.KeyDown, Line: line, Key: ParseKey(Arg(1)));
            case "keyup": NoMore(2); return new ScriptStep(ScriptStepKind.KeyUp, Line: line, Key: ParseKey(Arg(1)));
            default: return null;
        }
    }

    static double Seconds(string s) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && v >= 0 && double.IsFinite(v) ? v : throw new FormatException($"'{s}' is not a number of seconds");

    static InputScript ParseJson(string text)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text); }
        catch (JsonException ex) { throw new FormatException($"input script is not valid JSON: {ex.Message}", ex); }
        using (doc)
        {
            var root = doc.RootElement;
            var list = root.ValueKind == JsonValueKind.Array ? root
                : root.ValueKind == JsonValueKind.Object && root.TryGetProperty("events", out var e) && e.ValueKind == JsonValueKind.Array ? e
                : throw new FormatException("input script JSON needs an \"events\" array");
            var events = new List<InputEvent>();
            int index = 0;
            foreach (var item in list.EnumerateArray())
            {
                try
                {
                    if (item.ValueKind != JsonValueKind.Object) throw new FormatException("an event must be an object");
                    int? frame = item.TryGetProperty("frame", out var f) ? Whole(f) : null;
                    double? time = item.TryGetProperty("time", out var t) ? Real(t) : null;
                    if (frame == null && time == null) throw new FormatException("an event needs \"frame\" or \"time\"");
                    if (frame < 0 || time < 0) throw new FormatException("frames and times cannot be negative");
                    var kind = ParseKind(item.TryGetProperty("type", out var k) && k.ValueKind == JsonValueKind.String ? k.GetString()! : throw new FormatException("an event needs a \"type\""));
                    var pos = new Vector2(item.TryGetProperty("x", out var x) ? (float)Real(x) : 0, item.TryGetProperty("y", out var y) ? (float)Real(y) : 0);
                    var button = item.TryGetProperty("button", out var b) ? ParseButton(b.GetString() ?? "") : PointerButton.Left;
                    var key = item.TryGetProperty("key", out var kk) ? ParseKey(kk.GetString() ?? "") : Key.None;
                    if (kind is InputEventKind.Key or InputEventKind.KeyDown or InputEventKind.KeyUp && key == Key.None) throw new FormatException($"'{kind}' needs a \"key\"");
                    float amount = item.TryGetProperty("amount", out var a) ? (float)Real(a) : 0;
                    events.Add(new InputEvent(frame, time, kind, pos, button, key, amount));
                }
                catch (Exception ex) when (ex is FormatException or InvalidOperationException)
                {
                    throw new FormatException($"input script event {index}: {ex.Message}", ex);
                }
                index++;
            }
            return new InputScript(events);
        }
    }

    static int Whole(JsonElement e) => e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int v) ? v : throw new FormatException("\"frame\" must be a whole number");

    static double Real(JsonElement e) => e.ValueKind == JsonValueKind.Number && double.IsFinite(e.GetDouble()) ? e.GetDouble() : throw new FormatException("expected a number");

    static (int?, double?) ParseWhen(string s)
    {
        if (s.EndsWith('s'))
        {
            if (double.TryParse(s[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out double t) && t >= 0 && double.IsFinite(t)) return (null, t);
        }
        else if (int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out int f)) return (f, null);
        throw new FormatException($"'{s}' is neither a frame number nor seconds like 1.5s");
    }

    static float Number(string s) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v) ? v : throw new FormatException($"'{s}' is not a number");

    static InputEventKind ParseKind(string s) =>
        Enum.TryParse<InputEventKind>(s, ignoreCase: true, out var k) && Enum.IsDefined(k) && !int.TryParse(s, out _) ? k : throw new FormatException($"unknown event '{s}'");

    static PointerButton ParseButton(string s) =>
        Enum.TryParse<PointerButton>(s, ignoreCase: true, out var b) && Enum.IsDefined(b) && !int.TryParse(s, out _) ? b : throw new FormatException($"unknown button '{s}'");

    static Key ParseKey(string s) =>
        Enum.TryParse<Key>(s, ignoreCase: true, out var k) && Enum.IsDefined(k) && k != Key.None && !int.TryParse(s, out _) ? k : throw new FormatException($"unknown key '{s}'");
}
