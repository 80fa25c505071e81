/*
 * Finds by reflection which callbacks a behaviour type overrides: Of returns flags cached per
 * type, and on a miss Compute builds them by asking Overrides about each callback name.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Scene;

/// <summary>Which moments a behaviour type overrides.</summary>
[Flags]
internal enum BehaviourMoments
{
    None = 0,
    Frame = 1,
    PhysicsStep = 2,
    LateFrame = 4,
    FirstFrame = 8,
    Pause = 16,
    Focus = 32,
    Quit = 64,
    Contacts = 128,
    Triggers = 256,
}

internal static class BehaviourMomentTable
{
    static readonly ConcurrentDictionary<Type, BehaviourMoments> Cache = new();

    public static BehaviourMoments Of(Type type) => Cache.GetOrAdd(type, Compute);

    static BehaviourMoments Compute(Type type)
    {
        var m = BehaviourMoments.None;
        if (Overrides(type, "OnFrame")) m |= BehaviourMoments.Frame;
        if (Overrides(type, "OnPhysicsStep")) m |= BehaviourMoments.PhysicsStep;
        if (Overrides(type, "OnLateFrame")) m |= BehaviourMoments.LateFrame;
        if (Overrides(type, "OnFirstFrame")) m |= BehaviourMoments.FirstFrame;
        if (Overrides(type, "OnPause")) m |= BehaviourMoments.Pause;
        if (Overrides(type, "OnFocus")) m |= BehaviourMoments.Focus;
        if (Overrides(type, "OnQuit")) m |= BehaviourMoments.Quit;
        // One override of the three is enough, so the bit does not tell which: a type overriding
        // just OnFrame and OnContactExit gets 1 | 128 = 129.
        if (Overrides(type, "OnContactEnter") || Overrides(type, "OnContactStay") || Overrides(type, "OnContactExit")) m |= BehaviourMoments.Contacts;
        if (Overrides(type, "OnTriggerEnter") || Overrides(type, "OnTriggerStay") || Overrides(type, "OnTriggerExit")) m |= BehaviourMoments.Triggers;
        return m;
    }

    static bool Overrides(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // Climbing the base types also finds overrides inherited from an intermediate class.
        for (var t = type; t != null && t != typeof(Behaviour) && t != typeof(Component); t = t.BaseType)
        {
            // An override's base definition sits in another class; a method that merely shares the
            // name, or hides one with new, is its own base definition and does not count.
            foreach (var mi in t.GetMethods(flags | BindingFlags.DeclaredOnly))
                if (mi.Name == name && mi.GetBaseDefinition().DeclaringType != mi.DeclaringType) return true;
        }
        return false;
    }
}
