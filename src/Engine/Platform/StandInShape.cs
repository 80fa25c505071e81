using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine.Platform;

/// <summary>What a field of a stand-in's file must hold when it is there.</summary>
internal enum FieldKind { Text, Integer, Count, Flag, List, Map }

/// <summary>
/// Checks the shape of a stand-in's file before anything reads it: each answer names what is wrong
/// ("orders[2].acknowledged is not true or false"), or is null when the shape is right. A file of
/// the wrong shape is damaged like one that does not parse.
/// </summary>
internal static class StandInShape
{
    /// <summary>The fields of one object, each checked when present.</summary>
    public static string? Fields(JsonObject o, string where, params (string Key, FieldKind Kind)[] fields)
    {
        foreach (var (key, kind) in fields)
        {
            if (!o.TryGetPropertyValue(key, out var node)) continue;
            if (!Holds(node, kind)) return $"{where}{key} is not {Describe(kind)}";
        }
        return null;
    }

    /// <summary>Every item of a list, when the list is there: each must be an object of the given fields.</summary>
    public static string? Items(JsonObject o, string key, params (string Key, FieldKind Kind)[] fields)
    {
        if (o[key] is not JsonArray list) return null;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not JsonObject item) return $"{key}[{i}] is not an object";
            if (Fields(item, $"{key}[{i}].", fields) is string why) return why;
        }
        return null;
    }

    /// <summary>Every value of a map, when the map is there.</summary>
    public static string? Values(JsonObject o, string key, FieldKind kind)
    {
        if (o[key] is not JsonObject map) return null;
        foreach (var (name, node) in map)
            if (!Holds(node, kind)) return $"{key}.{name} is not {Describe(kind)}";
        return null;
    }

    static bool Holds(JsonNode? node, FieldKind kind) => kind switch
    {
        FieldKind.Text => node is JsonValue v && v.GetValueKind() == JsonValueKind.String,
        FieldKind.Integer => node is JsonValue v && v.TryGetValue<long>(out _),
        FieldKind.Count => node is JsonValue v && v.TryGetValue<long>(out long l) && l >= 0,
        FieldKind.Flag => node is JsonValue v && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False,
        FieldKind.List => node is JsonArray,
        FieldKind.Map => node is JsonObject,
        _ => false,
    };

    static string Describe(FieldKind kind) => kind switch
    {
        FieldKind.Text => "a text",
        FieldKind.Integer => "a whole number",
        FieldKind.Count => "a whole number of zero or more",
        FieldKind.Flag => "true or false",
        FieldKind.List => "a list",
        _ => "an object",
    };
}
