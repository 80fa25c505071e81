using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Engine.Logging;
using Engine.Resources;

namespace Game;

/// <summary>
/// Reads the game's table files. A damaged file must not take the game down with it: a record
/// whose field does not parse keeps that field's default, a record that cannot be read at all is
/// left out, and an enumeration value the game does not know falls back to the default. Every
/// such repair is logged with the file, the record and the field.
/// </summary>
internal static class TableReader
{
    const string LogSource = "Tables";

    /// <summary>Table JSON: the profile's member names and vector form, plus rotations, comments and trailing commas.</summary>
    public static readonly JsonSerializerOptions Options = CreateOptions();

    static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions(UserPrefsX.JsonOptions)
        {
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        };
        options.Converters.Add(new QuaternionJsonConverter());
        return options;
    }

    /// <summary>The parsed root of a table file, or null (logged) when it is missing or not JSON.</summary>
    public static JsonNode? ReadRoot(string path)
    {
        string? text = ContentFiles.LoadText(path);
        if (text == null)
        {
            Log.Error(LogSource, $"the table '{path}' is missing; it stays empty");
            return null;
        }
        try
        {
            return JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })
                ?? throw new JsonException("the file holds null");
        }
        catch (JsonException ex)
        {
            Log.Error(LogSource, $"the table '{path}' is not JSON ({ex.Message}); it stays empty");
            return null;
        }
    }

    /// <summary>A table file holding an array of records.</summary>
    public static List<T> ReadList<T>(string path) where T : class, new()
    {
        var list = new List<T>();
        if (ReadRoot(path) is not { } root) return list;
        if (root is not JsonArray array)
        {
            Log.Error(LogSource, $"'{path}': expected an array of records; the table stays empty");
            return list;
        }
        for (int i = 0; i < array.Count; i++)
        {
            var record = ReadRecord<T>(array[i], path, RecordName(array[i], i));
            if (record != null) list.Add(record);
        }
        return list;
    }

    /// <summary>A table file holding an object of records keyed by decimal ids, in file order.</summary>
    public static List<KeyValuePair<int, T>> ReadIdMap<T>(string path) where T : class, new()
    {
        var list = new List<KeyValuePair<int, T>>();
        if (ReadRoot(path) is not { } root) return list;
        if (root is not JsonObject obj)
        {
            Log.Error(LogSource, $"'{path}': expected an object keyed by id; the table stays empty");
            return list;
        }
        foreach (var (key, node) in obj)
        {
            if (!int.TryParse(key, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int id))
            {
                Log.Error(LogSource, $"'{path}', record '{key}': the key is not a whole number; the record is left out");
                continue;
            }
            var record = ReadRecord<T>(node, path, $"record '{key}'");
            if (record != null) list.Add(new KeyValuePair<int, T>(id, record));
        }
        return list;
    }

    /// <summary>A whole table file read as one value, or the default (logged) when it does not fit.</summary>
    public static T? ReadValue<T>(string path) where T : class
    {
        if (ReadRoot(path) is not { } root) return null;
        try
        {
            var value = root.Deserialize<T>(Options);
            if (value != null) Validate(value, path, "the table");
            return value;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Error(LogSource, $"'{path}': {ex.Message}; the table stays empty");
            return null;
        }
    }

    static string RecordName(JsonNode? node, int index)
    {
        if (node is JsonObject obj && obj.TryGetPropertyValue("Id", out var id) && id is JsonValue v && v.TryGetValue(out int n))
            return $"record {index} (Id {n})";
        return $"record {index}";
    }

    /// <summary>One record; a field that does not parse is dropped so that it keeps its default.</summary>
    public static T? ReadRecord<T>(JsonNode? node, string path, string where) where T : class, new()
    {
        if (node is not JsonObject obj)
        {
            Log.Error(LogSource, $"'{path}', {where}: not an object; the record is left out");
            return null;
        }
        Inspect(obj, typeof(T), path, where);
        T? record;
        try
        {
            record = obj.Deserialize<T>(Options);
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException)
        {
            // Find the fields at fault one at a time and read the record without them.
            var kept = new JsonObject();
            foreach (var (name, value) in obj)
            {
                var single = new JsonObject { [name] = value?.DeepClone() };
                try
                {
                    single.Deserialize<T>(Options);
                    kept[name] = value?.DeepClone();
                }
                catch (Exception fieldEx) when (fieldEx is JsonException or NotSupportedException or InvalidOperationException)
                {
                    Log.Error(LogSource, $"'{path}', {where}, field '{name}': {FirstLine(fieldEx.Message)}; the default is used");
                }
            }
            try
            {
                record = kept.Deserialize<T>(Options);
            }
            catch (Exception again) when (again is JsonException or NotSupportedException or InvalidOperationException)
            {
                Log.Error(LogSource, $"'{path}', {where}: {FirstLine(again.Message)}; the record is left out");
                return null;
            }
        }
        if (record == null)
        {
            Log.Error(LogSource, $"'{path}', {where}: null; the record is left out");
            return null;
        }
        Validate(record, path, where);
        return record;
    }

    static string FirstLine(string message)
    {
        int cut = message.IndexOfAny(['\r', '\n']);
        return cut < 0 ? message : message[..cut];
    }

    /// <summary>Warnings that the reader itself cannot see: a reward without a kind silently reads as diamonds.</summary>
    static void Inspect(JsonNode? node, Type type, string path, string where)
    {
        if (node == null) return;
        if (type == typeof(RewardInfo) && node is JsonObject reward && !reward.ContainsKey(nameof(RewardInfo.Type)))
            Log.Warning(LogSource, $"'{path}', {where}, field 'Type': missing; the reward reads as diamonds");
        if (node is JsonObject obj)
        {
            foreach (var (name, value) in obj)
            {
                var member = FindMember(type, name);
                if (member != null) Inspect(value, member, path, $"{where}.{name}");
            }
        }
        else if (node is JsonArray array && ElementType(type) is { } element)
        {
            for (int i = 0; i < array.Count; i++) Inspect(array[i], element, path, $"{where}[{i}]");
        }
    }

    static Type? FindMember(Type type, string name)
    {
        if (type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance) is { } p) return p.PropertyType;
        if (type.GetField(name, BindingFlags.Public | BindingFlags.Instance) is { } f) return f.FieldType;
        return null;
    }

    static Type? ElementType(Type type)
    {
        if (type.IsArray) return type.GetElementType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return type.GetGenericArguments()[0];
        return null;
    }

    /// <summary>Unknown enumeration values fall back to the record's default, in nested records and lists too.</summary>
    public static void Validate(object record, string path, string where)
    {
        var type = record.GetType();
        if (type.Namespace != typeof(TableReader).Namespace)
        {
            if (record is IList list)
            {
                for (int i = 0; i < list.Count; i++)
                {
                    if (list[i] is { } item) Validate(item, path, $"{where}[{i}]");
                }
            }
            else if (record is IDictionary map)
            {
                foreach (DictionaryEntry e in map)
                {
                    if (e.Value is { } item) Validate(item, path, $"{where}[{e.Key}]");
                }
            }
            return;
        }
        object? fresh = null;
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!p.CanRead || !p.CanWrite || p.GetIndexParameters().Length > 0 || p.IsDefined(typeof(JsonIgnoreAttribute))) continue;
            var value = p.GetValue(record);
            if (value == null) continue;
            if (p.PropertyType.IsEnum)
            {
                if (p.PropertyType.IsDefined(typeof(FlagsAttribute)) || Enum.IsDefined(p.PropertyType, value)) continue;
                fresh ??= Activator.CreateInstance(type);
                var fallback = p.GetValue(fresh);
                Log.Error(LogSource, $"'{path}', {where}, field '{p.Name}': {Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture)} is not a known {p.PropertyType.Name}; {fallback} is used");
                p.SetValue(record, fallback);
            }
            else if (!p.PropertyType.IsValueType && p.PropertyType != typeof(string))
            {
                Validate(value, path, $"{where}.{p.Name}");
            }
        }
    }

}
