/*
 * Calls a method by name on an object's enabled behaviours: Send walks the components, gets
 * candidates from Methods and invokes the first that fits the argument.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Engine.Logging;

namespace Engine.Scene;

/// <summary>Finds and calls methods by name for <see cref="SceneObject.SendMessage"/>; look-ups are cached per type.</summary>
internal static class MessageTable
{
    static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> Cache = new();

    public static int Send(SceneObject obj, string method, object? argument)
    {
        if (obj.IsDestroyed || string.IsNullOrEmpty(method)) return 0;
        int called = 0;
        // The copy keeps the loop valid if an invoked method adds or removes components.
        foreach (var c in obj.Components.ToArray())
        {
            if (c is not Behaviour b || !b.IsActiveAndEnabled) continue;
            foreach (var m in Methods(c.GetType(), method))
            {
                var ps = m.GetParameters();
                object?[]? args;
                // A parameterless method fits any argument. Otherwise nothing is converted: a
                // boxed int 5 fits int or object but not float, and null fits no value type.
                if (ps.Length == 0) args = null;
                else if (argument == null ? !ps[0].ParameterType.IsValueType : ps[0].ParameterType.IsInstanceOfType(argument)) args = [argument];
                else continue;
                try { m.Invoke(c, args); }
                catch (TargetInvocationException ex)
                {
                    Log.Error(obj.Name, $"{c.GetType().Name}.{method} failed: {ex.InnerException?.Message}", ex.InnerException);
                }
                // A method that threw still counts. Stopping here keeps an override and its base
                // declaration, both candidates, from running twice.
                called++;
                break;
            }
        }
        return called;
    }

    static MethodInfo[] Methods(Type type, string name) => Cache.GetOrAdd((type, name), static key =>
    {
        var found = new List<MethodInfo>();
        // Derived types come first, so their methods win; going level by level also reaches
        // private methods of base classes.
        for (var t = key.Item1; t != null && t != typeof(Behaviour); t = t.BaseType)
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (m.Name == key.Item2 && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition) found.Add(m);
        return [.. found];
    });
}
