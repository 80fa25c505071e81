/*
 * Gives game code one static bus on which listeners are held under a GameEvents key and called
 * through it. The public methods forward to a single controller, so adding, setting, removing,
 * triggering and cleaning up act on the same state. The overloads carry zero to four arguments,
 * and the compiler does not tie their types to the key, so listener and trigger must agree on the
 * arguments listed in GameEvents. When the host shuts down, the controller is replaced as a whole.
 */
using Engine.Hosting;

namespace Game;

/// <summary>The event bus keyed by <see cref="GameEvents"/>.</summary>
public static class GameEventManager
{
    /// <summary>
    /// Not readonly, because ResetStatics swaps the instance; members read the field at call time,
    /// so the next call already uses the new controller.
    /// </summary>
    static EventController<GameEvents> m_eventController = new();

    /// <summary>
    /// Runs once, before the first use of the class and after the field above is set, so the
    /// handler is added once and not per host.
    /// </summary>
    static GameEventManager() => EngineHost.ShuttingDown += ResetStatics;

    /// <summary>Listeners held over all events (for the battle's clean-teardown check).</summary>
    internal static int ListenerCount => m_eventController.ListenerCount;

    public static void AddEventListener(GameEvents key, Action listener) => m_eventController.AddEventListener(key, listener);
    public static void AddEventListener<T1>(GameEvents key, Action<T1> listener) => m_eventController.AddEventListener(key, listener);
    public static void AddEventListener<T1, T2>(GameEvents key, Action<T1, T2> listener) => m_eventController.AddEventListener(key, listener);
    public static void AddEventListener<T1, T2, T3>(GameEvents key, Action<T1, T2, T3> listener) => m_eventController.AddEventListener(key, listener);
    public static void AddEventListener<T1, T2, T3, T4>(GameEvents key, Action<T1, T2, T3, T4> listener) => m_eventController.AddEventListener(key, listener);

    public static void SetEventListener(GameEvents key, Action listener) => m_eventController.SetEventListener(key, listener);
    public static void SetEventListener<T1>(GameEvents key, Action<T1> listener) => m_eventController.SetEventListener(key, listener);
    public static void SetEventListener<T1, T2>(GameEvents key, Action<T1, T2> listener) => m_eventController.SetEventListener(key, listener);
    public static void SetEventListener<T1, T2, T3>(GameEvents key, Action<T1, T2, T3> listener) => m_eventController.SetEventListener(key, listener);
    public static void SetEventListener<T1, T2, T3, T4>(GameEvents key, Action<T1, T2, T3, T4> listener) => m_eventController.SetEventListener(key, listener);

    public static void RemoveEventListener(GameEvents key, Action listener) => m_eventController.RemoveEventListener(key, listener);
    public static void RemoveEventListener<T1>(GameEvents key, Action<T1> listener) => m_eventController.RemoveEventListener(key, listener);
    public static void RemoveEventListener<T1, T2>(GameEvents key, Action<T1, T2> listener) => m_eventController.RemoveEventListener(key, listener);
    public static void RemoveEventListener<T1, T2, T3>(GameEvents key, Action<T1, T2, T3> listener) => m_eventController.RemoveEventListener(key, listener);
    public static void RemoveEventListener<T1, T2, T3, T4>(GameEvents key, Action<T1, T2, T3, T4> listener) => m_eventController.RemoveEventListener(key, listener);

    public static void TriggerEvent(GameEvents key) => m_eventController.TriggerEvent(key);
    /// <summary>
    /// T1 comes from the argument's compile-time type: for UpdateCurrency, passing an int instead
    /// of a CurrencyType compiles but picks TriggerEvent&lt;int&gt;, which does not match an
    /// Action&lt;CurrencyType&gt; listener.
    /// </summary>
    public static void TriggerEvent<T1>(GameEvents key, T1 arg1) => m_eventController.TriggerEvent(key, arg1);
    public static void TriggerEvent<T1, T2>(GameEvents key, T1 arg1, T2 arg2) => m_eventController.TriggerEvent(key, arg1, arg2);
    public static void TriggerEvent<T1, T2, T3>(GameEvents key, T1 arg1, T2 arg2, T3 arg3) => m_eventController.TriggerEvent(key, arg1, arg2, arg3);
    public static void TriggerEvent<T1, T2, T3, T4>(GameEvents key, T1 arg1, T2 arg2, T3 arg3, T4 arg4) => m_eventController.TriggerEvent(key, arg1, arg2, arg3, arg4);

    /// <summary>
    /// Works on the current controller and keeps it in place, unlike ResetStatics.
    /// </summary>
    public static void Cleanup() => m_eventController.Cleanup();

    public static bool ContainsEvent(GameEvents key) => m_eventController.ContainsEvent(key);

    /// <summary>
    /// The mark lives in the controller, so it must be set again after ResetStatics.
    /// </summary>
    public static void MarkAsPermanent(GameEvents key) => m_eventController.MarkAsPermanent(key);

    /// <summary>Forgets every listener and permanent mark (a new host starts with an empty bus).</summary>
    internal static void ResetStatics() => m_eventController = new EventController<GameEvents>();
}
