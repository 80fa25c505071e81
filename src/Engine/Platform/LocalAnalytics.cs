using System.Text;
using System.Text.Json;
using Engine.Logging;
using Engine.Timing;

namespace Engine.Platform;

/// <summary>
/// Analytics written to <c>analytics/events.jsonl</c> in the data folder: one JSON object per line with
/// the wall-clock time (UTC), the channel, the event name and its parameters. Safe from any thread.
/// </summary>
public sealed class LocalAnalytics : IAnalytics
{
    /// <summary>The file inside the data folder.</summary>
    public const string RelativePath = "analytics/events.jsonl";

    readonly object gate = new();
    int count;
    bool failed;

    public LocalAnalytics(string dataFolder)
    {
        FilePath = Path.Combine(dataFolder, RelativePath);
    }

    /// <summary>The file the events are appended to.</summary>
    public string FilePath { get; }

    public int Count { get { lock (gate) return count; } }

    public void LogEvent(string channel, string name, IReadOnlyList<KeyValuePair<string, string>>? parameters = null)
    {
        var line = Format(WallClock.UtcNow, channel ?? "", name ?? "", parameters);
        lock (gate)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                using var fs = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
                fs.Write(line);
                count++;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // One line for the first failure, not one per event.
                if (!failed) Log.Error("Analytics", $"could not append to {FilePath}: {ex.Message}", ex);
                failed = true;
            }
        }
    }

    static byte[] Format(DateTime utc, string channel, string name, IReadOnlyList<KeyValuePair<string, string>>? parameters)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        var order = new List<string>();
        if (parameters != null)
            foreach (var (k, v) in parameters)
            {
                if (k == null) continue;
                if (!values.ContainsKey(k)) order.Add(k);
                values[k] = v ?? "";
            }
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("time", StandInFile.DateText(utc));
            w.WriteString("channel", channel);
            w.WriteString("name", name);
            w.WriteStartObject("parameters");
            foreach (var k in order) w.WriteString(k, values[k]);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        ms.Write(Encoding.UTF8.GetBytes("\n"));
        return ms.ToArray();
    }
}
