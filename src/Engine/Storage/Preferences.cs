using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Logging;

namespace Engine.Storage;

/// <summary>
/// The device preferences: ints, floats and strings under keys, kept in one JSON file in the data
/// folder. Changes are written by <see cref="Save"/> (and when the host shuts down), atomically.
/// A damaged file is moved aside and the game starts with empty preferences.
/// </summary>
public static class Preferences
{
    /// <summary>The file name inside the data folder.</summary>
    public const string FileName = "preferences.json";

    enum Kind { Int, Float, String }
    readonly record struct Entry(Kind Kind, long Int, double Float, string? Text);

    static readonly SortedDictionary<string, Entry> Values = new(StringComparer.Ordinal);
    static readonly object Gate = new();
    static string? filePath;
    static bool dirty;

    /// <summary>The file currently backing the preferences.</summary>
    public static string? FilePath => filePath;

    /// <summary>Loads the preferences of a file (missing: empty; damaged: moved aside, empty).</summary>
    public static void Open(string path)
    {
        lock (Gate)
        {
            Values.Clear();
            filePath = path;
            dirty = false;
            if (!File.Exists(path)) return;
            try
            {
                var root = JsonNode.Parse(File.ReadAllText(path)) as JsonObject
                    ?? throw new JsonException("the top level is not an object");
                if (root["values"] is not JsonObject values) throw new JsonException("no 'values' object");
                foreach (var (key, node) in values)
                {
                    if (node is not JsonObject o) throw new JsonException($"the value of '{key}' is not an object");
                    if (o["i"] is JsonValue i) Values[key] = new Entry(Kind.Int, i.GetValue<long>(), 0, null);
                    else if (o["f"] is JsonValue f) Values[key] = new Entry(Kind.Float, 0, f.GetValue<double>(), null);
                    else if (o["s"] is JsonValue s) Values[key] = new Entry(Kind.String, 0, 0, s.GetValue<string>());
                    else throw new JsonException($"the value of '{key}' has no type");
                }
            }
            catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or IOException)
            {
                Values.Clear();
                string moved;
                try { moved = AtomicFile.MoveAside(path); }
                catch (IOException io) { moved = $"(could not move it: {io.Message})"; }
                Log.Error("Preferences", $"the preferences file {path} is damaged ({ex.Message}); it was kept as {moved} and the game starts with empty preferences");
            }
        }
    }

    /// <summary>Writes pending changes and forgets the file.</summary>
    public static void Close()
    {
        lock (Gate)
        {
            if (dirty) SaveLocked();
            Values.Clear();
            filePath = null;
        }
    }

    public static bool HasKey(string key) { lock (Gate) return Values.ContainsKey(key); }

    public static void DeleteKey(string key) { lock (Gate) if (Values.Remove(key)) dirty = true; }

    public static void DeleteAll() { lock (Gate) { Values.Clear(); dirty = true; } }

    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (Gate)
            return Values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? (int)Math.Clamp(e.Int, int.MinValue, int.MaxValue) : defaultValue;
    }

    public static float GetFloat(string key, float defaultValue = 0)
    {
        lock (Gate)
            return Values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? (float)e.Float : defaultValue;
    }

    public static string GetString(string key, string defaultValue = "")
    {
        lock (Gate)
            return Values.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Text ?? defaultValue : defaultValue;
    }

    public static void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null));

    public static void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, float.IsFinite(value) ? value : 0, null));

    public static void SetString(string key, string value) => Set(key, new Entry(Kind.String, 0, 0, value ?? ""));

    static void Set(string key, Entry e)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            if (Values.TryGetValue(key, out var old) && old == e) return;
            Values[key] = e;
            dirty = true;
        }
    }

    /// <summary>All keys, sorted.</summary>
    public static string[] Keys() { lock (Gate) return [.. Values.Keys]; }

    /// <summary>Writes the preferences to their file now.</summary>
    public static void Save()
    {
        lock (Gate) SaveLocked();
    }

    static void SaveLocked()
    {
        if (filePath == null) return;
        var values = new JsonObject();
        foreach (var (k, e) in Values)
        {
            values[k] = e.Kind switch
            {
                Kind.Int => new JsonObject { ["i"] = e.Int },
                Kind.Float => new JsonObject { ["f"] = e.Float },
                _ => new JsonObject { ["s"] = e.Text },
            };
        }
        var root = new JsonObject { ["version"] = 1, ["values"] = values };
        try
        {
            AtomicFile.WriteAllText(filePath, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            dirty = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("Preferences", $"could not write {filePath}: {ex.Message}", ex);
        }
    }

    internal static string Describe() => string.Create(CultureInfo.InvariantCulture, $"{Values.Count} keys in {filePath}");
}
