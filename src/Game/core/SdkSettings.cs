using System.Text.Json;
using System.Text.RegularExpressions;
using Engine.Hosting;
using Engine.Logging;
using Engine.Resources;

namespace Game;

/// <summary>
/// The keys the analytics and attribution services are started with, read from the settings file
/// "Settings/sdk" rather than written into the code. The values are never logged.
/// </summary>
public static partial class SdkSettings
{
    /// <summary>The content path of the settings file.</summary>
    public const string FilePath = "Settings/sdk";

    static bool loaded;
    static string analyticsApiKey = "", attributionAppToken = "";
    static string? gameDataServer;

    static SdkSettings() => EngineHost.ShuttingDown += ResetStatics;

    /// <summary>The analytics API key: 20 capital letters and digits, or empty when the setting is missing or malformed.</summary>
    public static string AnalyticsApiKey { get { Load(); return analyticsApiKey; } }

    /// <summary>The attribution app token: 12 lowercase letters and digits, or empty when the setting is missing or malformed.</summary>
    public static string AttributionAppToken { get { Load(); return attributionAppToken; } }

    /// <summary>The game-data server's base address (an http or https address), or null when the setting is absent or not such an address.</summary>
    public static string? GameDataServer { get { Load(); return gameDataServer; } }

    [GeneratedRegex("^[A-Z0-9]{20}$")]
    private static partial Regex AnalyticsKeyForm();

    [GeneratedRegex("^[a-z0-9]{12}$")]
    private static partial Regex AttributionTokenForm();

    static void Load()
    {
        if (loaded) return;
        loaded = true;
        var text = ContentFiles.LoadText(FilePath);
        if (text == null)
        {
            Log.Warning("SdkSettings", $"no settings file '{FilePath}'; analytics and attribution start without their keys");
            return;
        }
        try
        {
            var values = JsonSerializer.Deserialize<Dictionary<string, string>>(text) ?? [];
            analyticsApiKey = Checked(values, "AnalyticsApiKey", AnalyticsKeyForm(), "20 capital letters and digits");
            attributionAppToken = Checked(values, "AttributionAppToken", AttributionTokenForm(), "12 lowercase letters and digits");
            if (values.TryGetValue("GameDataServer", out var server) && !string.IsNullOrWhiteSpace(server))
            {
                if (Uri.TryCreate(server, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)) gameDataServer = server;
                else Log.Warning("SdkSettings", $"the setting GameDataServer '{server}' is not an http address; the configuration is not downloaded");
            }
        }
        catch (JsonException ex)
        {
            Log.Warning("SdkSettings", $"the settings file '{FilePath}' does not parse ({ex.Message}); analytics and attribution start without their keys");
        }
    }

    static string Checked(Dictionary<string, string> values, string name, Regex form, string expected)
    {
        if (values.TryGetValue(name, out var v) && v != null && form.IsMatch(v)) return v;
        // The value itself stays out of the log: it is a key.
        Log.Warning("SdkSettings", $"the setting {name} is missing or is not {expected}; it is left empty");
        return "";
    }

    internal static void ResetStatics()
    {
        loaded = false;
        analyticsApiKey = attributionAppToken = "";
        gameDataServer = null;
    }
}
