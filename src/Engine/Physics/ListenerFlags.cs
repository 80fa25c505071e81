/*
 * Finds by reflection which contact and trigger methods a behaviour type overrides, and keeps the
 * answer per type as bit flags. OfObject joins the flags of an object's behaviours through Of,
 * which runs Compute only for a type not yet cached.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Engine.Scene;

namespace Engine.Physics;

/// <summary>Which contact and trigger moments the behaviours on a collider's objects override.</summary>
[Flags]
internal enum ListenerFlags
{
    None = 0,
    ContactEnter = 1, ContactStay = 2, ContactExit = 4,
    TriggerEnter = 8, TriggerStay = 16, TriggerExit = 32,
    /// <summary>
    /// Masks for testing a whole family at once: 1|2|4 = 7 here, 8|16|32 = 56 below.
    /// </summary>
    Contacts = ContactEnter | ContactStay | ContactExit,
    Triggers = TriggerEnter | TriggerStay | TriggerExit,
}

internal static class ListenerTable
{
    static readonly ConcurrentDictionary<Type, ListenerFlags> Cache = new();

    /// <summary>
    /// Racing threads may both run Compute for a type; the result depends on the type alone, so
    /// either fits.
    /// </summary>
    public static ListenerFlags Of(Type type) => Cache.GetOrAdd(type, Compute);

    /// <summary>The moments the live behaviours of one object listen to.</summary>
    public static ListenerFlags OfObject(SceneObject o)
    {
        var f = ListenerFlags.None;
        var list = o.Components;
        // Only destroyed behaviours are passed over; being disabled is not checked.
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Behaviour b && !b.IsDestroyed) f |= Of(b.GetType());
        return f;
    }

    static ListenerFlags Compute(Type type)
    {
        var f = ListenerFlags.None;
        // Matched by string: a renamed method would silently lose its flag.
        if (Overrides(type, "OnContactEnter")) f |= ListenerFlags.ContactEnter;
        if (Overrides(type, "OnContactStay")) f |= ListenerFlags.ContactStay;
        if (Overrides(type, "OnContactExit")) f |= ListenerFlags.ContactExit;
        if (Overrides(type, "OnTriggerEnter")) f |= ListenerFlags.TriggerEnter;
        if (Overrides(type, "OnTriggerStay")) f |= ListenerFlags.TriggerStay;
        if (Overrides(type, "OnTriggerExit")) f |= ListenerFlags.TriggerExit;
        return f;
    }

    static bool Overrides(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Climbs towards Behaviour, so an override inherited from an intermediate class counts. A
        // same-named method that overrides nothing is its own base definition and does not.
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
            foreach (var mi in t.GetMethods(flags))
                if (mi.Name == name && mi.GetBaseDefinition().DeclaringType != mi.DeclaringType) return true;
        return false;
    }
}
