using Engine.Hosting;

namespace Game.Core;

/// <summary>What a pending destruction takes away.</summary>
public enum DestroyType
{
    /// <summary>A pooled scene object, given back to the pool.</summary>
    PooledObject = 0,
    /// <summary>An actor, force-destroyed.</summary>
    Entity = 1,
}

/// <summary>One pending delayed destruction, counted down by the battle manager.</summary>
public sealed class DestroyItem
{
    static int _id = 1;

    static DestroyItem() => EngineHost.ShuttingDown += ResetStatics;

    public DestroyItem(DestroyType type, object instance, float seconds, Action? callback)
    {
        Id = _id++;
        Type = type;
        Instance = instance;
        Seconds = seconds;
        Callback = callback;
    }

    /// <summary>Ids start at 1 and are never reused in a run.</summary>
    public int Id;

    public object Instance;

    /// <summary>Seconds left before the destruction.</summary>
    public float Seconds;

    public DestroyType Type;

    /// <summary>Called when the item runs, before the destruction.</summary>
    public Action? Callback;

    /// <summary>Set to cancel the item; it is then dropped without running.</summary>
    public bool IsDestroyed;

    internal static void ResetStatics() => _id = 1;
}

/// <summary>An effect description carried by attack records.</summary>
public sealed class FxInfo
{
    public string? point;
    public string? effect;
    public string? sound;
    public float stay = 3f;
}
