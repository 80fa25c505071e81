/*
 * Forwards static calls to one shared EventController keyed by string, so the rules for
 * signatures, call order and failing listeners are those of that class. Registrations last until
 * they are removed, cleaned up or dropped with the whole controller when the engine host shuts
 * down. Code that adds a listener therefore has to remove it with the same key and an equal
 * delegate when its owner goes away, as the static field otherwise keeps that owner reachable.
 */
using Engine.Hosting;

namespace Game;

/// <summary>
/// The string-keyed event bus: managers, screens and battle objects that hold no reference to each
/// other talk through the event names of <see cref="Texts"/>.
/// </summary>
public static class EventDispatcher
{
    /// <summary>
    /// Not readonly, because ResetStatics swaps in a new controller; go through this field on each
    /// call rather than keeping a reference to the controller.
    /// </summary>
    static EventController<string> m_eventController = new();

    /// <summary>
    /// Runs once, on the first use of the class, and after the field above has its controller.
    /// </summary>
    static EventDispatcher() => EngineHost.ShuttingDown += ResetStatics;

    /// <summary>Listeners held over all events (for the battle's clean-teardown check).</summary>
    internal static int ListenerCount => m_eventController.ListenerCount;

    public static void AddEventListener(string key, Action listener) => m_eventController.AddEventListener(key, listener);
    public static void AddEventListener<T1>(string key, Action<T1> listener) => m_eventController.AddEventListener(key, listener);
    public static void AddEventListener<T1, T2>(string key, Action<T1, T2> listener) => m_eventController.AddEventListener(key, listener);
    public static void AddEventListener<T1, T2, T3>(string key, Action<T1, T2, T3> listener) => m_eventController.AddEventListener(key, listener);

    /// <summary>
    /// Replaces whatever listeners the key has, where AddEventListener appends to them.
    /// </summary>
    public static void SetEventListener(string key, Action listener) => m_eventController.SetEventListener(key, listener);
    public static void SetEventListener<T1>(string key, Action<T1> listener) => m_eventController.SetEventListener(key, listener);
    public static void SetEventListener<T1, T2>(string key, Action<T1, T2> listener) => m_eventController.SetEventListener(key, listener);

    /// <summary>
    /// Also valid after a reset: the new controller holds no such listener, so nothing is removed
    /// and nothing is thrown.
    /// </summary>
    public static void RemoveEventListener(string key, Action listener) => m_eventController.RemoveEventListener(key, listener);
    public static void RemoveEventListener<T1>(string key, Action<T1> listener) => m_eventController.RemoveEventListener(key, listener);
    public static void RemoveEventListener<T1, T2>(string key, Action<T1, T2> listener) => m_eventController.RemoveEventListener(key, listener);
    public static void RemoveEventListener<T1, T2, T3>(string key, Action<T1, T2, T3> listener) => m_eventController.RemoveEventListener(key, listener);

    public static void TriggerEvent(string key) => m_eventController.TriggerEvent(key);
    public static void TriggerEvent<T1>(string key, T1 arg1) => m_eventController.TriggerEvent(key, arg1);
    public static void TriggerEvent<T1, T2>(string key, T1 arg1, T2 arg2) => m_eventController.TriggerEvent(key, arg1, arg2);
    public static void TriggerEvent<T1, T2, T3>(string key, T1 arg1, T2 arg2, T3 arg3) => m_eventController.TriggerEvent(key, arg1, arg2, arg3);

    /// <summary>
    /// Keys marked permanent keep their listeners here, in contrast to ResetStatics, which drops
    /// those too.
    /// </summary>
    public static void Cleanup() => m_eventController.Cleanup();

    public static bool ContainsEvent(string key) => m_eventController.ContainsEvent(key);

    public static void MarkAsPermanent(string key) => m_eventController.MarkAsPermanent(key);

    /// <summary>Forgets every listener and permanent mark (a new host starts with an empty bus).</summary>
    internal static void ResetStatics() => m_eventController = new EventController<string>();
}
