using System.Globalization;
using Engine.Hosting;
using Engine.Logging;
using Engine.Platform;

namespace Game.Quorin;

/// <summary>
/// Shared helpers of the game. For now the analytics calls: events go to the analytics service
/// with their parameters as text; "gt_" events carry the common header of level, scene and mode.
/// </summary>
public static class GameHelper
{
    /// <summary>The analytics service's channel for the game's events.</summary>
    public const string AnalyticsChannel = "analytics";

    /// <summary>The one parameter map reused by every event; cleared at the start of each send.</summary>
    static readonly Dictionary<string, string> parameters = new(StringComparer.Ordinal);
    static readonly List<string> order = [];

    static int _lev, _scene_id, _scene_lev;

    static GameHelper() => EngineHost.ShuttingDown += ResetStatics;

    /// <summary>Sends a "gt_" event with the common header, then the caller's key and value pairs.</summary>
    public static void TTLogEvent(string eventName, object?[]? pairs = null)
    {
        if (GameDataManager.SuperGame) return;
        Clear();
        if (_lev >= 0) Put("lev", Text(_lev));
        if (_scene_id >= 0) Put("scene_id", Text(_scene_id));
        if (_scene_lev >= 0) Put("scene_lev", Text(_scene_lev));
        Put("mode", !GameWorld.IsRunning ? "menu" : GameWorld.Instance is { IsSandBoxMode: true } ? "sandbox" : "story");
        AddPairs(pairs);
        Send(eventName, withParameters: true);
    }

    /// <summary>Sends a statistics event without header; with no pairs the name goes alone.</summary>
    public static void LogEvent(string eventName, object?[]? pairs = null)
    {
        if (GameDataManager.SuperGame) return;
        Clear();
        if (pairs is { Length: > 0 })
        {
            AddPairs(pairs);
            Send(eventName, withParameters: true);
        }
        else Send(eventName, withParameters: false);
    }

    /// <summary>Sets the header of the "gt_" events: level, scene id and scene level (a negative value is left out).</summary>
    public static void TTSetCustomHeader(int lev, int scene_id, int scene_lev)
    {
        _lev = lev;
        _scene_id = scene_id;
        _scene_lev = scene_lev;
    }

    /// <summary>The header of the "gt_" events.</summary>
    public static void GetCurrentLevel(out int lev, out int scene_id, out int scene_lev)
    {
        lev = _lev;
        scene_id = _scene_id;
        scene_lev = _scene_lev;
    }

    static void Clear()
    {
        parameters.Clear();
        order.Clear();
    }

    static void Put(string key, string value)
    {
        if (!parameters.ContainsKey(key)) order.Add(key);
        parameters[key] = value;
    }

    /// <summary>Keys and values alternate; a pair whose value is absent, and a trailing key, are skipped.</summary>
    static void AddPairs(object?[]? pairs)
    {
        if (pairs == null) return;
        for (int i = 0; i + 1 < pairs.Length; i += 2)
        {
            if (pairs[i] is not { } key || pairs[i + 1] is not { } value) continue;
            Put(Text(key), Text(value));
        }
    }

    /// <summary>The text form of a value: integers in decimal, booleans as "True" or "False", numbers with the invariant culture.</summary>
    static string Text(object value) => value switch
    {
        string s => s,
        bool b => b ? "True" : "False",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    static void Send(string eventName, bool withParameters)
    {
        string status;
        try
        {
            var list = new List<KeyValuePair<string, string>>(order.Count);
            foreach (var k in order) list.Add(new(k, parameters[k]));
            PlatformServices.Analytics.LogEvent(AnalyticsChannel, eventName, withParameters ? list : null);
            status = "recorded";
        }
        catch (InvalidOperationException ex)
        {
            // No host, no analytics service: the event is dropped, the game goes on.
            status = "dropped (" + ex.Message + ")";
        }
        Log.Debug("Analytics", withParameters ? $"eventName: {eventName},recordStatus: {status}" : $"recordStatus: {status}");
    }

    internal static void ResetStatics()
    {
        Clear();
        _lev = _scene_id = _scene_lev = 0;
    }
}
