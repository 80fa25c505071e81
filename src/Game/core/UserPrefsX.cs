using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.IO.Compression;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Hosting;
using Engine.Logging;
using Engine.Storage;

namespace Game;

/// <summary>
/// The player's key-value store over the device preferences. Every key read or written here is
/// mirrored in the user store, so that all of the player's keys can leave as one gzip snapshot for
/// the cloud save and come back again. After a cloud restore the store is in restore mode: the
/// imported snapshot is the source of truth and every write copies the snapshot's value to the
/// device instead of the caller's.
/// </summary>
public static class UserPrefsX
{
    const string LogSource = "UserPrefsX";

    static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>How objects become JSON: members as declared (fields too), lists as arrays, maps as objects.</summary>
    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        Converters = { new Vector3JsonConverter() },
    };

    /// <summary>Every key seen since the store was (re)loaded, with the last value: an int, a float or a string (long and double after an import).</summary>
    static Dictionary<string, object>? currentUserStore;

    /// <summary>The imported snapshot is the source of truth; writes copy its values to the device.</summary>
    public static bool IsRestoreFromStore { get; set; }

    static UserPrefsX() => EngineHost.ShuttingDown += ResetStatics;

    /// <summary>The user store (created empty on first use when nothing loaded it).</summary>
    public static IReadOnlyDictionary<string, object> UserStore => Store;

    static Dictionary<string, object> Store => currentUserStore ??= new Dictionary<string, object>(StringComparer.Ordinal);

    // ---- lifecycle and snapshot ----

    /// <summary>Makes the user store the given JSON object, or empty for no text. A text that does not parse leaves an empty store.</summary>
    public static void Load(string? json)
    {
        if (string.IsNullOrEmpty(json))
        {
            Reset();
            return;
        }
        if (TryParseStore(json, out var store, out var error)) currentUserStore = store;
        else
        {
            Log.Warning(LogSource, $"the stored user data does not parse ({error}); starting with an empty store");
            Reset();
        }
    }

    /// <summary>Empties the user store.</summary>
    public static void Reset() => currentUserStore = new Dictionary<string, object>(StringComparer.Ordinal);

    /// <summary>Writes the device preferences to disk now.</summary>
    public static void Save() => Preferences.Save();

    public static string ToJson(object? value) => JsonSerializer.Serialize(value, value?.GetType() ?? typeof(object), JsonOptions);

    public static Dictionary<string, T>? ToDict<T>(string json) => JsonSerializer.Deserialize<Dictionary<string, T>>(json, JsonOptions);

    /// <summary>UTF-8 (no byte-order mark), then one gzip stream.</summary>
    public static byte[] Compress(string text)
    {
        using var output = new MemoryStream();
        using (var gzip = new GZipStream(output, CompressionLevel.Optimal, leaveOpen: true))
        {
            var bytes = Utf8.GetBytes(text);
            gzip.Write(bytes, 0, bytes.Length);
        }
        return output.ToArray();
    }

    /// <summary>
    /// The most a snapshot may inflate to, in bytes. A real profile is about 35 KB; a few bytes that
    /// inflate to hundreds of megabytes would otherwise end the game for want of memory.
    /// </summary>
    public const int MaxSnapshotBytes = 16 * 1024 * 1024;

    /// <summary>Gunzip, then UTF-8; throws on bytes that are not gzip, not UTF-8 or inflate past <see cref="MaxSnapshotBytes"/>.</summary>
    public static string Decompress(byte[] bytes)
    {
        using var input = new MemoryStream(bytes, writable: false);
        using var gzip = new GZipStream(input, CompressionMode.Decompress);
        using var plain = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = gzip.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (plain.Length + read > MaxSnapshotBytes)
                throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture, $"it inflates to more than {MaxSnapshotBytes / (1024 * 1024)} MB"));
            plain.Write(chunk, 0, read);
        }
        return Utf8.GetString(plain.GetBuffer(), 0, (int)plain.Length);
    }

    /// <summary>The snapshot of a store (the current one when none is given): its JSON object, gzip-compressed.</summary>
    public static byte[] GetUserDatas(IReadOnlyDictionary<string, object>? store = null)
    {
        string json = StoreToJson(store ?? Store);
        var bytes = Compress(json);
        Log.Debug(LogSource, string.Create(CultureInfo.InvariantCulture, $"Compress:{json.Length} => {bytes.Length}"));
        return bytes;
    }

    /// <summary>
    /// Replaces the user store with a snapshot's contents. A snapshot that is not gzip, not UTF-8 or
    /// not a JSON object of numbers and texts leaves the store as it was and gives false.
    /// </summary>
    public static bool SetUserDatas(byte[]? bytes)
    {
        if (bytes == null || bytes.Length == 0)
        {
            Log.Warning(LogSource, "the snapshot is empty; the user store is unchanged");
            return false;
        }
        string json;
        try { json = Decompress(bytes); }
        catch (Exception ex) when (ex is InvalidDataException or DecoderFallbackException or IOException or NotSupportedException)
        {
            Log.Warning(LogSource, $"the snapshot is refused ({ex.Message}); the user store is unchanged");
            return false;
        }
        if (!TryParseStore(json, out var store, out var error))
        {
            Log.Warning(LogSource, $"the snapshot holds no valid user data ({error}); the user store is unchanged");
            return false;
        }
        currentUserStore = store;
        Log.Debug(LogSource, string.Create(CultureInfo.InvariantCulture, $"Decompress:{bytes.Length} => {json.Length}"));
        Log.Debug(LogSource, StoreToJson(store));
        return true;
    }

    static string StoreToJson(IReadOnlyDictionary<string, object> store)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            foreach (var (key, value) in store)
            {
                w.WritePropertyName(key);
                switch (value)
                {
                    case int i: w.WriteNumberValue(i); break;
                    case long l: w.WriteNumberValue(l); break;
                    // A float keeps a fraction or exponent so that it reads back as a float, not an int.
                    case float f: w.WriteRawValue(FloatText(float.IsFinite(f) ? f : 0f)); break;
                    case double d: w.WriteRawValue(DoubleText(double.IsFinite(d) ? d : 0d)); break;
                    case string s: w.WriteStringValue(s); break;
                    default: w.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture)); break;
                }
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    static string FloatText(float f) => WithFraction(f.ToString("R", CultureInfo.InvariantCulture));

    static string DoubleText(double d) => WithFraction(d.ToString("R", CultureInfo.InvariantCulture));

    static string WithFraction(string text) => text.AsSpan().IndexOfAny('.', 'E', 'e') >= 0 ? text : text + ".0";

    static bool TryParseStore(string json, [NotNullWhen(true)] out Dictionary<string, object>? store, out string error)
    {
        store = null;
        error = "";
        try
        {
            using var doc = JsonDocument.Parse(json, StoredJson.Strict);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = "the top level is not an object";
                return false;
            }
            var result = new Dictionary<string, object>(StringComparer.Ordinal);
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                var v = member.Value;
                switch (v.ValueKind)
                {
                    case JsonValueKind.String:
                        result[member.Name] = v.GetString()!;
                        break;
                    case JsonValueKind.Number:
                        if (v.TryGetInt64(out long l) && IsIntegerText(v.GetRawText())) result[member.Name] = l;
                        else result[member.Name] = v.GetDouble();
                        break;
                    default:
                        error = $"the value of '{member.Name}' is {v.ValueKind}, not a number or a text";
                        return false;
                }
            }
            store = result;
            return true;
        }
        catch (JsonException ex)
        {
            error = ex.Message;
            return false;
        }
    }

    static bool IsIntegerText(string raw) => raw.AsSpan().IndexOfAny('.', 'E', 'e') < 0;

    // ---- typed access ----

    public static bool HasKey(string key) => IsRestoreFromStore ? Store.ContainsKey(key) : Preferences.HasKey(key);

    public static int GetInt(string key) => GetInt(key, 0);

    public static int GetInt(string key, int defaultValue)
    {
        if (IsRestoreFromStore) return FromStore(key, defaultValue, TryToInt, "an int");
        int value = Preferences.HasKey(key) ? Preferences.GetInt(key, defaultValue) : defaultValue;
        Store[key] = value;
        return value;
    }

    public static void SetInt(string key, int value)
    {
        if (IsRestoreFromStore)
        {
            RestoreWrite<int>(key, TryToInt, Preferences.SetInt, "an int");
            return;
        }
        Store[key] = value;
        Preferences.SetInt(key, value);
    }

    public static float GetFloat(string key) => GetFloat(key, 0f);

    public static float GetFloat(string key, float defaultValue)
    {
        if (IsRestoreFromStore) return FromStore(key, defaultValue, TryToFloat, "a float");
        float value = Preferences.HasKey(key) ? Preferences.GetFloat(key, defaultValue) : defaultValue;
        Store[key] = value;
        return value;
    }

    public static void SetFloat(string key, float value)
    {
        if (IsRestoreFromStore)
        {
            RestoreWrite<float>(key, TryToFloat, Preferences.SetFloat, "a float");
            return;
        }
        Store[key] = value;
        Preferences.SetFloat(key, value);
    }

    /// <summary>The text under a key: the empty text when missing, but none in restore mode.</summary>
    public static string? GetString(string key) => GetString(key, IsRestoreFromStore ? null : "");

    [return: NotNullIfNotNull(nameof(defaultValue))]
    public static string? GetString(string key, string? defaultValue)
    {
        if (IsRestoreFromStore) return FromStore(key, defaultValue, TryToText, "a text");
        string? value = Preferences.HasKey(key) ? Preferences.GetString(key, defaultValue ?? "") : defaultValue;
        if (value != null) Store[key] = value;
        return value;
    }

    public static void SetString(string key, string value)
    {
        if (IsRestoreFromStore)
        {
            RestoreWrite<string>(key, TryToText, Preferences.SetString, "a text");
            return;
        }
        Store[key] = value ?? "";
        Preferences.SetString(key, value ?? "");
    }

    public static void DeleteKey(string key)
    {
        Store.Remove(key);
        Preferences.DeleteKey(key);
    }

    public static void DeleteAll()
    {
        Store.Clear();
        Preferences.DeleteAll();
    }

    delegate bool Converter<T>(object stored, out T value);

    static T FromStore<T>(string key, T defaultValue, Converter<T> convert, string kind)
    {
        if (!Store.TryGetValue(key, out var stored)) return defaultValue;
        if (convert(stored, out var value)) return value;
        Log.Warning(LogSource, $"the restored value of '{key}' is not {kind}; using the default");
        return defaultValue;
    }

    /// <summary>
    /// A write in restore mode copies the snapshot's value to the device, or deletes the device key
    /// when the snapshot lacks it. A snapshot value of the wrong kind is logged and the device key
    /// is left as it is, so the restore goes on and nothing stored is lost.
    /// </summary>
    static void RestoreWrite<T>(string key, Converter<T> convert, Action<string, T> write, string kind)
    {
        if (!Store.TryGetValue(key, out var stored))
        {
            Preferences.DeleteKey(key);
            return;
        }
        if (convert(stored, out var value)) write(key, value);
        else Log.Warning(LogSource, $"the restored value of '{key}' is not {kind}; the device keeps its own");
    }

    static bool TryToInt(object stored, out int value)
    {
        value = 0;
        switch (stored)
        {
            case int i: value = i; return true;
            case long l when l is >= int.MinValue and <= int.MaxValue: value = (int)l; return true;
            case float f: return TryRound(f, out value);
            case double d: return TryRound(d, out value);
            case string s:
                if (int.TryParse(s.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value)) return true;
                return TryParseNumber(s, out double parsed) && TryRound(parsed, out value);
            default: return false;
        }
    }

    static bool TryRound(double d, out int value)
    {
        value = 0;
        if (!double.IsFinite(d)) return false;
        double r = Math.Round(d, MidpointRounding.ToEven);
        if (r < int.MinValue || r > int.MaxValue) return false;
        value = (int)r;
        return true;
    }

    static bool TryToFloat(object stored, out float value)
    {
        value = 0;
        switch (stored)
        {
            case int i: value = i; return true;
            case long l: value = l; return true;
            case float f: value = f; return true;
            case double d: value = (float)d; return true;
            case string s when TryParseNumber(s, out double parsed): value = (float)parsed; return true;
            default: return false;
        }
    }

    static bool TryToText(object stored, out string value)
    {
        value = stored switch
        {
            string s => s,
            float f => f.ToString(CultureInfo.InvariantCulture),
            double d => d.ToString(CultureInfo.InvariantCulture),
            IFormattable n => n.ToString(null, CultureInfo.InvariantCulture),
            _ => stored.ToString() ?? "",
        };
        return true;
    }

    /// <summary>
    /// Reads a number written with the invariant culture; older saves may hold a decimal comma
    /// ("1,5"), which reads as the same number.
    /// </summary>
    internal static bool TryParseNumber(string text, out double value)
    {
        text = text.Trim();
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value)) return true;
        if (text.Contains(',') && !text.Contains('.'))
            return double.TryParse(text.Replace(',', '.'), NumberStyles.Float, CultureInfo.InvariantCulture, out value);
        return false;
    }

    // ---- objects ----

    /// <summary>Stores an object as JSON text; false when the store step fails (the JSON writer's own failures reach the caller).</summary>
    public static bool SetObject<T>(string key, T value)
    {
        string json = JsonSerializer.Serialize(value, JsonOptions);
        try
        {
            SetString(key, json);
            return true;
        }
        catch (Exception ex)
        {
            Log.Warning(LogSource, $"could not store the object under '{key}': {ex.Message}", ex);
            return false;
        }
    }

    /// <summary>The object stored under a key, or the default when it is missing, empty or does not parse.</summary>
    public static T GetObject<T>(string key, T defaultValue)
    {
        if (!HasKey(key)) return defaultValue;
        string? text = GetString(key);
        if (string.IsNullOrEmpty(text)) return defaultValue;
        try
        {
            return JsonSerializer.Deserialize<T>(text, JsonOptions) ?? defaultValue;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Debug(LogSource, $"GetObject:{key} {ex}");
            return defaultValue;
        }
    }

    // ---- arrays and vectors ----

    public static bool SetIntArray(string key, int[] values) =>
        SetJoined(key, values, "|", static v => v.ToString(CultureInfo.InvariantCulture));

    public static bool SetFloatArray(string key, float[] values) =>
        SetJoined(key, values, "|", static v => v.ToString(CultureInfo.InvariantCulture));

    public static bool SetBoolArray(string key, bool[] values) =>
        SetJoined(key, values, "|", static v => v ? "True" : "False");

    public static bool SetStringArray(string key, string[] values) => SetStringArray(key, '\n', values);

    public static bool SetStringArray(string key, char separator, string[] values) =>
        SetJoined(key, values, separator.ToString(), static v => v ?? "");

    static bool SetJoined<T>(string key, T[]? values, string separator, Func<T, string> text)
    {
        if (values == null || values.Length == 0) return false;
        try
        {
            SetString(key, string.Join(separator, values.Select(text)));
            return true;
        }
        catch (Exception ex)
        {
            Log.Warning(LogSource, $"could not store the array under '{key}': {ex.Message}", ex);
            return false;
        }
    }

    public static int[] GetIntArray(string key) => GetSplit(key, "|", ParseInt);

    public static int[] GetIntArray(string key, int defaultValue, int defaultSize) =>
        HasKey(key) ? GetIntArray(key) : Filled(defaultValue, defaultSize);

    public static float[] GetFloatArray(string key) => GetSplit(key, "|", ParseFloat);

    public static float[] GetFloatArray(string key, float defaultValue, int defaultSize) =>
        HasKey(key) ? GetFloatArray(key) : Filled(defaultValue, defaultSize);

    public static bool[] GetBoolArray(string key) => GetSplit(key, "|", static s => bool.Parse(s));

    public static bool[] GetBoolArray(string key, bool defaultValue, int defaultSize) =>
        HasKey(key) ? GetBoolArray(key) : Filled(defaultValue, defaultSize);

    public static string[] GetStringArray(string key) => GetStringArray(key, '\n');

    public static string[] GetStringArray(string key, char separator) =>
        GetSplit(key, separator.ToString(), static s => s);

    public static string[] GetStringArray(string key, char separator, string defaultValue, int defaultSize) =>
        HasKey(key) ? GetStringArray(key, separator) : Filled(defaultValue, defaultSize);

    public static string[] GetStringArray(string key, string defaultValue, int defaultSize) =>
        GetStringArray(key, '\n', defaultValue, defaultSize);

    /// <summary>Stores x, y and z as a float array.</summary>
    public static bool SetVector3(string key, Vector3 value) => SetFloatArray(key, [value.X, value.Y, value.Z]);

    /// <summary>The stored vector, or zero when fewer than three numbers are stored.</summary>
    public static Vector3 GetVector3(string key)
    {
        var f = GetFloatArray(key);
        return f.Length < 3 ? Vector3.Zero : new Vector3(f[0], f[1], f[2]);
    }

    static T[] GetSplit<T>(string key, string separator, Func<string, T> parse)
    {
        if (!HasKey(key)) return [];
        string? text = GetString(key);
        if (string.IsNullOrEmpty(text)) return [];
        var pieces = text.Split(separator);
        var result = new T[pieces.Length];
        for (int i = 0; i < pieces.Length; i++) result[i] = parse(pieces[i]);
        return result;
    }

    static int ParseInt(string s) => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);

    static float ParseFloat(string s) =>
        TryParseNumber(s, out double d) ? (float)d : throw new FormatException($"'{s}' is not a number");

    static T[] Filled<T>(T value, int size)
    {
        var a = new T[Math.Max(0, size)];
        Array.Fill(a, value);
        return a;
    }

    /// <summary>Back to a fresh process: no user store, normal mode.</summary>
    internal static void ResetStatics()
    {
        currentUserStore = null;
        IsRestoreFromStore = false;
    }

}
