using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine.Storage;

/// <summary>
/// Reads the JSON of files and messages the game keeps or receives. A key given twice in one object
/// is damage, found while the text is read, so that no half-read object reaches the caller.
/// </summary>
public static class StoredJson
{
    /// <summary>Reading rules: a key may appear once in an object (comments and trailing commas are refused as always).</summary>
    public static readonly JsonDocumentOptions Strict = new() { AllowDuplicateProperties = false };

    /// <summary>The text's top-level object; throws <see cref="JsonException"/> when it is not one.</summary>
    public static JsonObject ParseObject(string text) =>
        JsonNode.Parse(text, null, Strict) as JsonObject ?? throw new JsonException("the top level is not an object");

    /// <summary>True for an exception that means the text was damaged, whichever reader found it.</summary>
    public static bool IsDamage(Exception ex) =>
        ex is JsonException or ArgumentException or InvalidOperationException or FormatException or NotSupportedException;
}
