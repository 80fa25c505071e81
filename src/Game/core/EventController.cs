/*
 * Maps each key to a ListenerList holder and dispatches calls through it. The typed public
 * overloads for adding, setting and removing convert their listener to a plain Delegate and meet
 * in Add and Remove, which check the signature before they touch the stored array. Each
 * TriggerEvent overload looks up the key, takes the array held at that moment and casts the
 * entries back to its own Action type. A listener that throws is logged and the next one still
 * runs, whereas a signature mismatch is thrown to the caller. Cleanup removes whole entries, apart
 * from the keys passed to MarkAsPermanent.
 */
using System.Globalization;
using Engine.Logging;

namespace Game;

/// <summary>
/// Listeners per key, all of one key sharing one parameter list, called in registration order on
/// the caller's thread. Each key's listeners are kept in an array that is replaced, never changed,
/// when a listener is added or removed; a trigger walks the array it found, so a listener that
/// removes itself (or another) during a dispatch does not make the bus skip its neighbour, and a
/// listener added during a dispatch first hears the next trigger. Walking allocates nothing.
/// </summary>
public sealed class EventController<TKey> where TKey : notnull
{
    /// <summary>
    /// Holder that stays in the dictionary while its array is swapped, so adding or removing a
    /// listener of a known key needs no second dictionary write.
    /// </summary>
    sealed class ListenerList
    {
        public Delegate[] Items = [];
    }

    readonly Dictionary<TKey, ListenerList> m_listeners = [];
    /// <summary>
    /// Keys can be marked before they have a listener, and their marks outlast Cleanup; marking a
    /// key twice only stores it twice.
    /// </summary>
    readonly List<TKey> m_permanentEvents = [];

    /// <summary>Listeners held over all keys (for the battle's clean-teardown check).</summary>
    internal int ListenerCount
    {
        // A listener registered twice counts twice, and a key whose listeners have all been
        // removed counts 0.
        get { int n = 0; foreach (var l in m_listeners.Values) n += l.Items.Length; return n; }
    }

    // ---- registration ----

    public void AddEventListener(TKey key, Action listener, bool replace = false) => Add(key, listener, replace);
    public void AddEventListener<T1>(TKey key, Action<T1> listener, bool replace = false) => Add(key, listener, replace);
    public void AddEventListener<T1, T2>(TKey key, Action<T1, T2> listener, bool replace = false) => Add(key, listener, replace);
    public void AddEventListener<T1, T2, T3>(TKey key, Action<T1, T2, T3> listener, bool replace = false) => Add(key, listener, replace);
    public void AddEventListener<T1, T2, T3, T4>(TKey key, Action<T1, T2, T3, T4> listener, bool replace = false) => Add(key, listener, replace);

    /// <summary>Makes the listener the key's only listener (a listener of another signature is refused).</summary>
    public void SetEventListener(TKey key, Action listener) => Add(key, listener, true);
    public void SetEventListener<T1>(TKey key, Action<T1> listener) => Add(key, listener, true);
    public void SetEventListener<T1, T2>(TKey key, Action<T1, T2> listener) => Add(key, listener, true);
    public void SetEventListener<T1, T2, T3>(TKey key, Action<T1, T2, T3> listener) => Add(key, listener, true);
    public void SetEventListener<T1, T2, T3, T4>(TKey key, Action<T1, T2, T3, T4> listener) => Add(key, listener, true);

    public void RemoveEventListener(TKey key, Action listener) => Remove(key, listener);
    public void RemoveEventListener<T1>(TKey key, Action<T1> listener) => Remove(key, listener);
    public void RemoveEventListener<T1, T2>(TKey key, Action<T1, T2> listener) => Remove(key, listener);
    public void RemoveEventListener<T1, T2, T3>(TKey key, Action<T1, T2, T3> listener) => Remove(key, listener);
    public void RemoveEventListener<T1, T2, T3, T4>(TKey key, Action<T1, T2, T3, T4> listener) => Remove(key, listener);

    /// <summary>
    /// Does not look for duplicates: a listener added twice is called twice per trigger and needs
    /// two removals.
    /// </summary>
    void Add(TKey key, Delegate listener, bool replace)
    {
        ArgumentNullException.ThrowIfNull(listener);
        // Must come before GetListenerList, which empties the list when replacing: a refused
        // listener then leaves the existing ones registered. It also means that replacing cannot
        // change a key's signature while a listener is still held.
        CheckAddSignature(key, listener);
        var list = GetListenerList(key, replace);
        var items = list.Items;
        // Builds a new array one longer instead of writing to the old one, because a running
        // dispatch may still be walking that one. With replace the old array is already empty, so
        // the new one holds just this listener.
        var grown = new Delegate[items.Length + 1];
        Array.Copy(items, grown, items.Length);
        grown[^1] = listener;
        list.Items = grown;
    }

    /// <summary>
    /// Takes out the first equal entry. Delegates are equal when they have the same method and
    /// target, so a method of the same object matches even through a new delegate instance. A
    /// listener that is not found changes no array, but a wrong signature throws while the key
    /// still has listeners.
    /// </summary>
    void Remove(TKey key, Delegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        CheckRemoveSignature(key, listener);
        // Creates an empty entry when the key is unknown, so ContainsEvent answers true for it
        // afterwards.
        var list = GetListenerList(key, false);
        var items = list.Items;
        int index = Array.IndexOf(items, listener);
        if (index < 0) return;
        var shrunk = new Delegate[items.Length - 1];
        // Copies the part before the index, then the part after it one place lower. Removing index
        // 1 of [A, B, C] copies one element from 0 and 3 - 1 - 1 = 1 element from 2, giving [A,
        // C].
        Array.Copy(items, 0, shrunk, 0, index);
        Array.Copy(items, index + 1, shrunk, index, items.Length - index - 1);
        list.Items = shrunk;
    }

    /// <summary>
    /// Finds or creates the key's holder. Clearing puts a new empty array in the same holder, so a
    /// dispatch already under way finishes with the listeners it started with.
    /// </summary>
    ListenerList GetListenerList(TKey key, bool clear)
    {
        if (!m_listeners.TryGetValue(key, out var list))
        {
            list = new ListenerList();
            m_listeners[key] = list;
        }
        else if (clear) list.Items = [];
        return list;
    }

    void CheckAddSignature(TKey key, Delegate listener)
    {
        // With no listeners held there is nothing to match, so a key whose last listener was
        // removed accepts a new signature.
        if (!m_listeners.TryGetValue(key, out var list) || list.Items.Length == 0) return;
        // Comparing with the first entry is enough, because each added listener had to pass this
        // same check. The runtime types must be identical: an Action<object> is refused beside an
        // Action<string>, even though C# could convert it.
        var first = list.Items[0];
        if (first.GetType() == listener.GetType()) return;
        throw new EventException(string.Format(CultureInfo.InvariantCulture,
            "Attempting to add listener with inconsistent signature for event type {0}. Current listeners have type {1} and listener being added has type {2}",
            KeyText(key), SignatureName(first.GetType()), SignatureName(listener.GetType())));
    }

    void CheckRemoveSignature(TKey key, Delegate listener)
    {
        if (!m_listeners.TryGetValue(key, out var list) || list.Items.Length == 0) return;
        var first = list.Items[0];
        if (first.GetType() == listener.GetType()) return;
        throw new EventException(string.Format(CultureInfo.InvariantCulture,
            "Attempting to remove listener with inconsistent signature for event type {0}. Current listeners have type {1} and listener being removed has type {2}",
            KeyText(key), SignatureName(first.GetType()), SignatureName(listener.GetType())));
    }

    // ---- dispatch ----

    public void TriggerEvent(TKey key)
    {
        // An unknown key, or one with an empty array, is no error: the trigger does nothing.
        if (!m_listeners.TryGetValue(key, out var list)) return;
        var items = list.Items;
        for (int i = 0; i < items.Length; i++)
        {
            // Stands outside the try so that the mismatch reaches the caller instead of the log.
            // As the entries of a key share one type, it is thrown at the first entry, before any
            // listener has run.
            if (items[i].GetType() != typeof(Action)) throw Mismatch(key);
            try { ((Action)items[i])(); }
            catch (Exception ex) { Log.Error("EventController", $"{ex.StackTrace}|{ex.Message}"); }
        }
    }

    public void TriggerEvent<T1>(TKey key, T1 arg1)
    {
        if (!m_listeners.TryGetValue(key, out var list)) return;
        var items = list.Items;
        for (int i = 0; i < items.Length; i++)
        {
            // T1 is the type the caller's argument is declared with, unless given explicitly: a
            // string held in an object variable triggers as Action<object> and does not match an
            // Action<string> listener.
            if (items[i].GetType() != typeof(Action<T1>)) throw Mismatch(key);
            try { ((Action<T1>)items[i])(arg1); }
            catch (Exception ex)
            {
                Log.Error("EventController", string.Format(CultureInfo.InvariantCulture, "Event:{0}, {1} ==> {2}", KeyText(key), Convert.ToString(arg1, CultureInfo.InvariantCulture), ex));
            }
        }
    }

    public void TriggerEvent<T1, T2>(TKey key, T1 arg1, T2 arg2)
    {
        if (!m_listeners.TryGetValue(key, out var list)) return;
        var items = list.Items;
        for (int i = 0; i < items.Length; i++)
        {
            if (items[i].GetType() != typeof(Action<T1, T2>)) throw Mismatch(key);
            try { ((Action<T1, T2>)items[i])(arg1, arg2); }
            catch (Exception ex) { LogManyArgumentFailure(ex); }
        }
    }

    public void TriggerEvent<T1, T2, T3>(TKey key, T1 arg1, T2 arg2, T3 arg3)
    {
        if (!m_listeners.TryGetValue(key, out var list)) return;
        var items = list.Items;
        for (int i = 0; i < items.Length; i++)
        {
            if (items[i].GetType() != typeof(Action<T1, T2, T3>)) throw Mismatch(key);
            try { ((Action<T1, T2, T3>)items[i])(arg1, arg2, arg3); }
            catch (Exception ex) { LogManyArgumentFailure(ex); }
        }
    }

    public void TriggerEvent<T1, T2, T3, T4>(TKey key, T1 arg1, T2 arg2, T3 arg3, T4 arg4)
    {
        if (!m_listeners.TryGetValue(key, out var list)) return;
        var items = list.Items;
        for (int i = 0; i < items.Length; i++)
        {
            if (items[i].GetType() != typeof(Action<T1, T2, T3, T4>)) throw Mismatch(key);
            try { ((Action<T1, T2, T3, T4>)items[i])(arg1, arg2, arg3, arg4); }
            catch (Exception ex) { LogManyArgumentFailure(ex); }
        }
    }

    /// <summary>
    /// Shared by the overloads with two to four arguments; unlike the one-argument log, the entry
    /// carries neither the key nor the arguments.
    /// </summary>
    static void LogManyArgumentFailure(Exception ex) => Log.Error("EventController", ex.Message + Environment.NewLine + ex.StackTrace);

    static EventException Mismatch(TKey key) =>
        new(string.Format(CultureInfo.InvariantCulture, "Triggering event '{0}' but listeners have a different signature.", KeyText(key)));

    // ---- keys ----

    /// <summary>Drops every key (with its listeners) that is not marked permanent.</summary>
    public void Cleanup()
    {
        // The keys are gathered first so that the dictionary is not changed while it is being
        // enumerated.
        var drop = new List<TKey>();
        foreach (var key in m_listeners.Keys)
            if (!m_permanentEvents.Contains(key)) drop.Add(key);
        foreach (var key in drop) m_listeners.Remove(key);
    }

    /// <summary>True when the key has an entry, with or without listeners.</summary>
    public bool ContainsEvent(TKey key) => m_listeners.ContainsKey(key);

    /// <summary>Spares the key from <see cref="Cleanup"/>.</summary>
    public void MarkAsPermanent(TKey key) => m_permanentEvents.Add(key);

    static string KeyText(TKey key) => key.ToString() ?? "";

    /// <summary>"Action&lt;Int32, String&gt;" for a listener taking an int and a string.</summary>
    static string SignatureName(Type delegateType)
    {
        // Ends the recursion: a plain type gives its bare name, while generic arguments are
        // expanded in turn, so Action<List<int>> reads "Action<List<Int32>>".
        if (!delegateType.IsGenericType) return delegateType.Name;
        string name = delegateType.Name;
        int tick = name.IndexOf('`');
        if (tick >= 0) name = name[..tick];
        return name + "<" + string.Join(", ", delegateType.GetGenericArguments().Select(SignatureName)) + ">";
    }
}
