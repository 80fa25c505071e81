using Engine.Hosting;

namespace Game;

/// <summary>A single instance of a plain class, made on first request; safe when several threads ask at once.</summary>
public static class Singleton<T> where T : class, new()
{
    static volatile T? _instance;
    static readonly object syslock = new();

    static Singleton() => EngineHost.ShuttingDown += ResetStatics;

    public static T getInstance()
    {
        var existing = _instance;
        if (existing != null) return existing;
        lock (syslock)
        {
            _instance ??= new T();
            return _instance;
        }
    }

    /// <summary>Forgets the instance, so that a new host gets a fresh one.</summary>
    internal static void ResetStatics()
    {
        lock (syslock) _instance = null;
    }
}
