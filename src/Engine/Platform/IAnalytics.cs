namespace Engine.Platform;

/// <summary>The analytics service: one event at a time, on a named channel, with text parameters.</summary>
public interface IAnalytics
{
    /// <summary>Records an event; a parameter named twice keeps its later value.</summary>
    void LogEvent(string channel, string name, IReadOnlyList<KeyValuePair<string, string>>? parameters = null);

    /// <summary>Events recorded since the service was opened.</summary>
    int Count { get; }
}
