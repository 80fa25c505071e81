using Engine.Rendering;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Logging;
using Engine.Resources;

namespace Engine.Animation;

/// <summary>
/// Clips by name: those defined in code and registered, then those in <c>data/Animations/&lt;name&gt;.json</c>
/// (read once). The JSON form:
/// <c>{"name": "PanelClose", "length": 0.25, "loop": false,
///    "tracks": [{"path": "Panel", "property": "scale.x", "keys": [[0, 1], [0.25, 0, -4, -4]]},
///               {"path": "", "component": "Image", "member": "FillAmount", "keys": [[0, 0], [1, 1]]}],
///    "events": [{"time": 0.25, "name": "Closed", "argument": "x"}]}</c>.
/// A key is [time, value] (tangents from its neighbours) or [time, value, in, out], where a tangent may
/// be "step" to hold the value until the next key. A damaged file is
/// logged with the field that is wrong and gives no clip; the file is left as it is.
/// </summary>
public static class Clips
{
    /// <summary>The folder under <c>data/</c> clip files are looked up in by name.</summary>
    public const string Folder = "Animations";

    static readonly Dictionary<string, AnimationClip> registered = new(StringComparer.Ordinal);
    static readonly Dictionary<string, AnimationClip?> loaded = new(StringComparer.Ordinal);

    static readonly Dictionary<string, ClipProperty> PropertyNames = new(StringComparer.OrdinalIgnoreCase)
    {
        ["position.x"] = ClipProperty.PositionX, ["position.y"] = ClipProperty.PositionY, ["position.z"] = ClipProperty.PositionZ,
        ["scale.x"] = ClipProperty.ScaleX, ["scale.y"] = ClipProperty.ScaleY, ["scale.z"] = ClipProperty.ScaleZ,
        ["rotation.x"] = ClipProperty.RotationX, ["rotation.y"] = ClipProperty.RotationY, ["rotation.z"] = ClipProperty.RotationZ,
        ["anchored.x"] = ClipProperty.AnchoredX, ["anchored.y"] = ClipProperty.AnchoredY,
        ["size.x"] = ClipProperty.SizeX, ["size.y"] = ClipProperty.SizeY,
        ["alpha"] = ClipProperty.Alpha, ["fill"] = ClipProperty.Fill, ["active"] = ClipProperty.Active,
        ["color.r"] = ClipProperty.ColorR, ["color.g"] = ClipProperty.ColorG, ["color.b"] = ClipProperty.ColorB, ["color.a"] = ClipProperty.ColorA,
    };

    /// <summary>Registers a clip made in code under its name (it wins over a file of the same name).</summary>
    public static void Register(AnimationClip clip) => registered[clip.Name] = clip;

    /// <summary>The clip of a name, or null (logged once) when neither code nor data has it.</summary>
    public static AnimationClip? Get(string name)
    {
        if (registered.TryGetValue(name, out var c)) return c;
        return Load(Folder + "/" + name);
    }

    /// <summary>The clip in a JSON file at a content path, read once; null (logged) when missing or damaged.</summary>
    public static AnimationClip? Load(string path)
    {
        if (loaded.TryGetValue(path, out var c)) return c;
        c = Read(path);
        loaded[path] = c;
        return c;
    }

    static AnimationClip? Read(string path)
    {
        var file = DataRoot.IsSafe(path, out _) ? ContentFiles.Find(path, ".json") : null;
        if (file == null)
        {
            Log.Warning("Clips", $"no clip at '{path}'");
            return null;
        }
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(file)) as JsonObject ?? throw new FormatException("the top level is not an object");
            return Parse(node, Path.GetFileNameWithoutExtension(file));
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or IOException)
        {
            Log.Error("Clips", $"clip file '{file}' is not valid: {ex.Message}");
            return null;
        }
    }

    /// <summary>Builds a clip from its JSON form; throws <see cref="FormatException"/> naming the bad field.</summary>
    public static AnimationClip Parse(JsonObject j, string defaultName)
    {
        string name = j["name"]?.GetValue<string>() ?? defaultName;
        float length = j["length"] is { } l ? Number(l, "length") : 0;
        bool loop = j["loop"]?.GetValue<bool>() ?? false;
        var clip = new AnimationClip(name, length, loop);
        if (j["tracks"] is JsonArray tracks)
        {
            for (int i = 0; i < tracks.Count; i++)
            {
                string at = $"tracks[{i}]";
                if (tracks[i] is not JsonObject t) throw new FormatException($"{at} is not an object");
                string path = t["path"]?.GetValue<string>() ?? "";
                var curve = ParseKeys(t["keys"], at + ".keys");
                if (t["member"] is { } member)
                {
                    string comp = t["component"]?.GetValue<string>() ?? throw new FormatException($"{at} has a member but no component");
                    clip.ValueTrack(path, comp, member.GetValue<string>(), curve);
                }
                else
                {
                    string prop = t["property"]?.GetValue<string>() ?? throw new FormatException($"{at} has no property");
                    if (!PropertyNames.TryGetValue(prop, out var p)) throw new FormatException($"{at}.property '{prop}' is not one of {string.Join(", ", PropertyNames.Keys)}");
                    clip.Track(path, p, curve);
                }
            }
        }
        else if (j["tracks"] != null) throw new FormatException("tracks is not an array");
        if (j["events"] is JsonArray events)
        {
            for (int i = 0; i < events.Count; i++)
            {
                string at = $"events[{i}]";
                if (events[i] is not JsonObject e) throw new FormatException($"{at} is not an object");
                float time = Number(e["time"] ?? throw new FormatException($"{at} has no time"), at + ".time");
                string evName = e["name"]?.GetValue<string>() ?? throw new FormatException($"{at} has no name");
                clip.Event(time, evName, e["argument"]?.ToString());
            }
        }
        else if (j["events"] != null) throw new FormatException("events is not an array");
        return clip;
    }

    static AnimationCurve ParseKeys(JsonNode? node, string at)
    {
        if (node is not JsonArray keys || keys.Count == 0) throw new FormatException($"{at} must be a non-empty array of keys");
        var plain = new List<(float, float)>();
        var full = new List<Keyframe>();
        for (int i = 0; i < keys.Count; i++)
        {
            if (keys[i] is not JsonArray k || (k.Count != 2 && k.Count != 4)) throw new FormatException($"{at}[{i}] must be [time, value] or [time, value, in, out]");
            float time = Number(k[0]!, $"{at}[{i}][0]"), value = Number(k[1]!, $"{at}[{i}][1]");
            if (k.Count == 4) full.Add(new Keyframe(time, value, Tangent(k[2]!, $"{at}[{i}][2]"), Tangent(k[3]!, $"{at}[{i}][3]")));
            else plain.Add((time, value));
        }
        if (full.Count > 0 && plain.Count > 0) throw new FormatException($"{at} mixes keys with and without tangents");
        return full.Count > 0 ? new AnimationCurve([.. full]) : AnimationCurve.Smooth([.. plain]);
    }

    /// <summary>A slope, or "step" for a value held until the next key.</summary>
    static float Tangent(JsonNode n, string at) =>
        n is JsonValue v && v.TryGetValue<string>(out var s) && s == "step" ? float.PositiveInfinity : Number(n, at);

    static float Number(JsonNode n, string at)
    {
        float v;
        try { v = n.GetValue<float>(); }
        catch (Exception ex) when (ex is FormatException or InvalidOperationException) { throw new FormatException($"{at} is not a number"); }
        if (!float.IsFinite(v)) throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"{at} is not finite"));
        return v;
    }

    /// <summary>Forgets the clips read from files (code registrations stay).</summary>
    public static void ClearCache() => loaded.Clear();
}
