using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Logging;
using Engine.Storage;

namespace Engine.Platform;

/// <summary>
/// Reads and writes the JSON files the stand-ins keep in the data folder, the way the phone would
/// keep them. A damaged file is moved aside (never overwritten) and logged; the caller starts empty.
/// </summary>
internal static class StandInFile
{
    static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    /// <summary>
    /// The file's top-level object, or null when it is missing or damaged (then moved aside). Damaged
    /// means anything but a whole object of the right shape: cut short, not JSON, a key given twice,
    /// a field of the wrong kind (<paramref name="check"/> names it), empty, or a folder in its place.
    /// </summary>
    public static JsonObject? Load(string path, string source, Func<JsonObject, string?>? check = null)
    {
        if (Directory.Exists(path))
        {
            MoveAside(path, source, "a folder is in its place");
            return null;
        }
        if (!File.Exists(path)) return null;
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A file that cannot be read now may be readable later: it is left as it is.
            Log.Error(source, $"could not read {path} ({ex.Message}); it is used empty and the file is left as it is");
            return null;
        }
        try
        {
            var root = StoredJson.ParseObject(text);
            if (check?.Invoke(root) is string why) throw new JsonException(why);
            return root;
        }
        catch (Exception ex) when (StoredJson.IsDamage(ex))
        {
            MoveAside(path, source, ex.Message);
            return null;
        }
    }

    /// <summary>Moves a damaged file aside byte for byte with one warning; the stand-in then starts afresh.</summary>
    public static void MoveAside(string path, string source, string why)
    {
        string moved;
        try { moved = AtomicFile.MoveAside(path); }
        catch (Exception io) when (io is IOException or UnauthorizedAccessException)
        {
            Log.Error(source, $"{path} is damaged ({why}) and could not be moved aside: {io.Message}");
            return;
        }
        Log.Warning(source, $"{path} is damaged ({why}); it was kept as {Path.GetFileName(moved)} and a fresh one is used");
    }

    /// <summary>Writes the object atomically; a failure is logged and the old file is left as it was.</summary>
    public static bool Save(string path, JsonObject root, string source)
    {
        try
        {
            AtomicFile.WriteAllText(path, root.ToJsonString(Indented));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error(source, $"could not write {path}: {ex.Message}", ex);
            return false;
        }
    }

    public static string Str(JsonNode? node, string fallback = "") =>
        node is JsonValue v && v.TryGetValue<string>(out var s) ? s : fallback;

    public static long Long(JsonNode? node, long fallback = 0) =>
        node is JsonValue v && v.TryGetValue<long>(out var l) ? l : fallback;

    public static bool Bool(JsonNode? node, bool fallback = false) =>
        node is JsonValue v && v.TryGetValue<bool>(out var b) ? b : fallback;

    /// <summary>A date written in the round-trip form, read back as UTC; null when absent or unreadable.</summary>
    public static DateTime? Date(JsonNode? node)
    {
        var s = Str(node);
        return DateTime.TryParse(s, System.Globalization.CultureInfo.InvariantCulture,
            System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal, out var d)
            ? new DateTime(d.Ticks, DateTimeKind.Utc) : null;
    }

    public static string DateText(DateTime utc) =>
        new DateTime(utc.ToUniversalTime().Ticks, DateTimeKind.Utc).ToString("o", System.Globalization.CultureInfo.InvariantCulture);
}
