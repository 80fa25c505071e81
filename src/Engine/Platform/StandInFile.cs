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

    /// <summary>The file's top-level object, or null when it is missing or damaged (then moved aside).</summary>
    public static JsonObject? Load(string path, string source)
    {
        if (!File.Exists(path)) return null;
        try
        {
            return JsonNode.Parse(File.ReadAllText(path)) as JsonObject
                ?? throw new JsonException("the top level is not an object");
        }
        catch (Exception ex) when (ex is JsonException or IOException or InvalidOperationException)
        {
            MoveAside(path, source, ex.Message);
            return null;
        }
    }

    /// <summary>Moves a damaged file aside with one error line; the stand-in then starts empty.</summary>
    public static void MoveAside(string path, string source, string why)
    {
        string moved;
        try { moved = AtomicFile.MoveAside(path); }
        catch (IOException io) { moved = $"(could not move it: {io.Message})"; }
        Log.Error(source, $"{Path.GetFileName(path)} is damaged ({why}); it was kept as {moved} and the {source.ToLowerInvariant()} starts empty");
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
