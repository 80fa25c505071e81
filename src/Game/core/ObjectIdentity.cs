using System.Runtime.CompilerServices;
using Engine.Hosting;
using Engine.Scene;

namespace Game;

/// <summary>
/// A number per scene object, unique within a run: the key of the per-object registries. Unlike a
/// hash code two live objects never share one.
/// </summary>
public static class ObjectIdentity
{
    sealed class Id(int value) { public readonly int Value = value; }

    static ConditionalWeakTable<SceneObject, Id> ids = new();
    static int last;

    static ObjectIdentity() => EngineHost.ShuttingDown += ResetStatics;

    /// <summary>The object's number (given on first request).</summary>
    public static int Of(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return ids.GetValue(obj, static _ => new Id(Interlocked.Increment(ref last))).Value;
    }

    internal static void ResetStatics()
    {
        ids = new ConditionalWeakTable<SceneObject, Id>();
        last = 0;
    }
}
