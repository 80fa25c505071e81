using Engine.Logging;

namespace Engine.Ui;

/// <summary>
/// A list of handlers a control calls in the order they were added (the same handler may be added
/// twice and then runs twice). A failing handler is logged and the others still run.
/// </summary>
public sealed class UiAction
{
    readonly List<Action> handlers = [];

    /// <summary>Adds a handler at the end.</summary>
    public void AddListener(Action a) => handlers.Add(a);

    /// <summary>Removes the first copy of a handler.</summary>
    public void RemoveListener(Action a) => handlers.Remove(a);

    /// <summary>Removes every handler.</summary>
    public void RemoveAllListeners() => handlers.Clear();

    /// <summary>Number of handlers.</summary>
    public int Count => handlers.Count;

    /// <summary>Calls every handler in order.</summary>
    public void Invoke()
    {
        if (handlers.Count == 0) return;
        foreach (var h in handlers.ToArray())
        {
            try { h(); }
            catch (Exception ex) { Log.Error("Ui", $"a handler failed: {ex.Message}", ex); }
        }
    }
}

/// <summary>A list of handlers that receive a value, called in the order they were added.</summary>
public sealed class UiAction<T>
{
    readonly List<Action<T>> handlers = [];

    /// <summary>Adds a handler at the end.</summary>
    public void AddListener(Action<T> a) => handlers.Add(a);

    /// <summary>Removes the first copy of a handler.</summary>
    public void RemoveListener(Action<T> a) => handlers.Remove(a);

    /// <summary>Removes every handler.</summary>
    public void RemoveAllListeners() => handlers.Clear();

    /// <summary>Number of handlers.</summary>
    public int Count => handlers.Count;

    /// <summary>Calls every handler in order.</summary>
    public void Invoke(T value)
    {
        if (handlers.Count == 0) return;
        foreach (var h in handlers.ToArray())
        {
            try { h(value); }
            catch (Exception ex) { Log.Error("Ui", $"a handler failed: {ex.Message}", ex); }
        }
    }
}
