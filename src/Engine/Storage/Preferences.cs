using System.Globalization;
using System.Text;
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
    static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    static string? filePath;
    static bool dirty;
    static byte[]? asRead;
    static bool copyKept;

    /// <summary>The file currently backing the preferences.</summary>
    public static string? FilePath => filePath;

    /// <summary>
    /// Loads the preferences of a file. Missing: empty. Damaged as a whole (cut short, not JSON, a key
    /// given twice, not the preferences' shape): moved aside with one warning, empty. One entry of
    /// the wrong kind takes its default and a number outside the whole numbers' range is brought into
    /// it; either way one warning names the key, the rest loads, and a copy of the file as read is
    /// kept aside. A file that cannot be read at all (a folder in its place) is left untouched and
    /// throws <see cref="PreferencesUnreadableException"/>: starting afresh over it would lose it.
    /// </summary>
    public static void Open(string path)
    {
        lock (Gate)
        {
            Values.Clear();
            filePath = null;
            dirty = false;
            asRead = null;
            copyKept = false;
            if (Directory.Exists(path)) throw new PreferencesUnreadableException(path, "a folder is in its place");
            byte[]? bytes = null;
            try { if (File.Exists(path)) bytes = File.ReadAllBytes(path); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                throw new PreferencesUnreadableException(path, ex.Message, ex);
            }
            filePath = path;
            if (bytes == null) return;
            asRead = bytes;
            var fallbacks = new List<string>();
            try
            {
                var root = JsonNode.Parse(Strict.GetString(WithoutByteOrderMark(bytes))) as JsonObject
                    ?? throw new JsonException("the top level is not an object");
                if (root["values"] is not JsonObject values) throw new JsonException("no 'values' object");
                foreach (var (key, node) in values)
                {
                    if (ReadEntry(node, out var entry, out var note)) Values[key] = entry;
                    if (note != null) fallbacks.Add(string.Create(CultureInfo.InvariantCulture, $"the stored value of '{key}' {note}"));
                }
            }
            catch (Exception ex) when (StoredJson.IsDamage(ex))
            {
                // Nothing of a damaged file is kept: a half-read profile would be saved over the whole one.
                Values.Clear();
                fallbacks.Clear();
                string moved;
                try { moved = Path.GetFileName(AtomicFile.MoveAside(path)); }
                catch (Exception io) when (io is IOException or UnauthorizedAccessException)
                {
                    Log.Error("Preferences", $"the preferences file {path} is damaged ({ex.Message}) and could not be moved aside ({io.Message}); the game starts with empty preferences");
                    return;
                }
                Log.Warning("Preferences", $"the preferences file {path} is damaged ({ex.Message}); it was kept as {moved} and the game starts with empty preferences");
            }
            foreach (var line in fallbacks) Log.Warning("Preferences", line);
            if (fallbacks.Count > 0) KeepCopyAsReadLocked();
        }
    }

    /// <summary>
    /// One stored entry: false when it is of the wrong kind (the key then reads as missing, so its
    /// caller's default is used). <paramref name="note"/> says what was wrong, or null when nothing was.
    /// A whole number outside the range of an int is clamped into it and a fraction rounded down.
    /// </summary>
    static bool ReadEntry(JsonNode? node, out Entry entry, out string? note)
    {
        entry = default;
        note = null;
        if (node is not JsonObject o) { note = $"is {KindOf(node)}, not a typed value; its default is used"; return false; }
        if (o.TryGetPropertyValue("i", out var i))
        {
            if (!IsNumber(i)) { note = $"is {KindOf(i)}, not a whole number; its default is used"; return false; }
            var v = (JsonValue)i!;
            long whole;
            if (v.TryGetValue<long>(out long l)) whole = l;
            else if (v.TryGetValue<double>(out double d) && double.IsFinite(d))
            {
                double floor = Math.Floor(d);
                whole = floor <= long.MinValue ? long.MinValue : floor >= long.MaxValue ? long.MaxValue : (long)floor;
                if (floor == d) note = "is not a plain whole number; it is read as " + whole.ToString(CultureInfo.InvariantCulture);
                else note = "has a fraction; it is rounded down to " + Math.Clamp(whole, int.MinValue, int.MaxValue).ToString(CultureInfo.InvariantCulture);
            }
            else whole = v.ToJsonString().StartsWith('-') ? long.MinValue : long.MaxValue;
            if (whole is < int.MinValue or > int.MaxValue)
            {
                whole = Math.Clamp(whole, int.MinValue, int.MaxValue);
                note = "is outside the whole numbers' range; it is clamped to " + whole.ToString(CultureInfo.InvariantCulture);
            }
            entry = new Entry(Kind.Int, whole, 0, null);
            return true;
        }
        if (o.TryGetPropertyValue("f", out var f))
        {
            if (!IsNumber(f) || !((JsonValue)f!).TryGetValue<double>(out double d) || !double.IsFinite(d))
            {
                note = $"is {KindOf(f)}, not a number; its default is used";
                return false;
            }
            entry = new Entry(Kind.Float, 0, d, null);
            return true;
        }
        if (o.TryGetPropertyValue("s", out var s))
        {
            if (s is not JsonValue sv || sv.GetValueKind() != JsonValueKind.String) { note = $"is {KindOf(s)}, not a text; its default is used"; return false; }
            entry = new Entry(Kind.String, 0, 0, sv.GetValue<string>());
            return true;
        }
        note = "has no type; its default is used";
        return false;
    }

    static ReadOnlySpan<byte> WithoutByteOrderMark(byte[] bytes) =>
        bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes.AsSpan(3) : bytes;

    static bool IsNumber(JsonNode? node) => node is JsonValue v && v.GetValueKind() == JsonValueKind.Number;

    static string KindOf(JsonNode? node) => node switch
    {
        null => "null",
        JsonObject => "an object",
        JsonArray => "a list",
        JsonValue v => v.GetValueKind() switch
        {
            JsonValueKind.String => "a text",
            JsonValueKind.Number => "a number",
            JsonValueKind.True or JsonValueKind.False => "true or false",
            _ => "null",
        },
        _ => "unknown",
    };

    /// <summary>
    /// Keeps a copy of the preferences file as it was read at start-up beside it (copied, the file
    /// stays), once per start: called when a stored value had to be replaced, so that the player's
    /// own value can still be restored by hand.
    /// </summary>
    public static void KeepCopyAsRead()
    {
        lock (Gate) KeepCopyAsReadLocked();
    }

    static void KeepCopyAsReadLocked()
    {
        if (copyKept || asRead == null || filePath == null) return;
        copyKept = true;
        try
        {
            var copy = AtomicFile.CopyAside(filePath, asRead, "as-read");
            Log.Warning("Preferences", $"a copy of {filePath} as it was read is kept as {Path.GetFileName(copy)}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("Preferences", $"could not keep a copy of {filePath} as it was read: {ex.Message}");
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
            asRead = null;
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

/// <summary>The preferences file exists but cannot be read (a folder in its place, no permission): the game cannot start over it.</summary>
public sealed class PreferencesUnreadableException(string path, string reason, Exception? inner = null)
    : IOException($"the preferences file {path} cannot be read ({reason})", inner)
{
    /// <summary>The file that cannot be read.</summary>
    public string FilePath { get; } = path;

    /// <summary>Why it cannot be read.</summary>
    public string Reason { get; } = reason;
}
