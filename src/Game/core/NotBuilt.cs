using Engine.Hosting;
using Engine.Logging;

namespace Game;

/// <summary>
/// One log line the first time a piece of the game that is not built yet is asked for, so that a
/// run shows what it skipped without repeating itself every frame.
/// </summary>
public static class NotBuilt
{
    static readonly HashSet<string> told = new(StringComparer.Ordinal);
    static readonly object gate = new();

    static NotBuilt() => EngineHost.ShuttingDown += ResetStatics;

    /// <summary>Logs once per process (per host) that <paramref name="what"/> is not built yet.</summary>
    public static void Once(string what)
    {
        lock (gate)
            if (!told.Add(what)) return;
        Log.Info("NotBuilt", $"{what} is not built yet");
    }

    /// <summary>True once <paramref name="what"/> was reported.</summary>
    public static bool WasTold(string what)
    {
        lock (gate) return told.Contains(what);
    }

    internal static void ResetStatics()
    {
        lock (gate) told.Clear();
    }
}
