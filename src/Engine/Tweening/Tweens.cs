using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Hosting;
using Engine.Timing;

namespace Engine.Tweening;

/// <summary>
/// Runs the tweens of the host after the behaviours' frame updates, each on its own clock (scaled or
/// real). New tweens start on the next frame; finished and killed ones drop out.
/// </summary>
public static class Tweens
{
    static readonly List<Tween> running = [];
    static readonly List<Tween> added = [];

#pragma warning disable CA2255 // the engine attaches its per-host systems as soon as its assembly loads
    [ModuleInitializer]
    internal static void Install()
    {
        EngineHost.Started += host => { Reset(); host.AddSystem(HostPhase.FrameUpdate, Update); };
        EngineHost.ShuttingDown += Reset;
    }
#pragma warning restore CA2255

    /// <summary>Number of tweens running or about to start.</summary>
    public static int Count => running.Count + added.Count;

    internal static void Reset() { running.Clear(); added.Clear(); }

    /// <summary>Starts a tween on the next frame.</summary>
    public static T Play<T>(T tween) where T : Tween
    {
        if (!tween.InSequence && !added.Contains(tween) && !running.Contains(tween)) added.Add(tween);
        return tween;
    }

    internal static void Detach(Tween t) { added.Remove(t); running.Remove(t); }

    internal static void Update()
    {
        if (added.Count > 0) { running.AddRange(added); added.Clear(); }
        float scaled = GameTime.FrameDelta, real = GameTime.UnscaledDelta;
        int w = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var t = running[i];
            if (t.Step(t.Unscaled ? real : scaled)) running[w++] = t;
        }
        running.RemoveRange(w, running.Count - w);
    }

    /// <summary>Kills every tween of a target (with <paramref name="complete"/>, they first finish); returns how many.</summary>
    public static int Kill(object target, bool complete = false)
    {
        int n = 0;
        foreach (var list in new[] { running, added })
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var t = list[i];
                if (!ReferenceEquals(t.Target, target) || !t.IsActive) continue;
                t.Kill(complete);
                n++;
            }
        return n;
    }

    /// <summary>Kills every tween.</summary>
    public static void KillAll()
    {
        foreach (var t in running.ToArray()) t.Kill();
        foreach (var t in added.ToArray()) t.Kill();
        running.Clear(); added.Clear();
    }

    /// <summary>True when a target has a live tween.</summary>
    public static bool IsTweening(object target)
    {
        foreach (var t in running) if (t.IsActive && ReferenceEquals(t.Target, target)) return true;
        foreach (var t in added) if (t.IsActive && ReferenceEquals(t.Target, target)) return true;
        return false;
    }

    /// <summary>A new, empty sequence, started on the next frame.</summary>
    public static Sequence Sequence() => Play(new Sequence());

    /// <summary>A plain float from one value to another, written through a setter.</summary>
    public static ValueTween<float> Value(float from, float to, float duration, Action<float> setter) =>
        Play(new ValueTween<float>(() => from, setter, to, duration, Lerp)).From(from);

    /// <summary>A plain vector from one value to another.</summary>
    public static ValueTween<Vector3> Value(Vector3 from, Vector3 to, float duration, Action<Vector3> setter) =>
        Play(new ValueTween<Vector3>(() => from, setter, to, duration, Vector3.Lerp)).From(from);

    /// <summary>Any value through a getter and a setter.</summary>
    public static ValueTween<T> To<T>(Func<T> getter, Action<T> setter, T to, float duration, Func<T, T, float, T> lerp) =>
        Play(new ValueTween<T>(getter, setter, to, duration, lerp));

    /// <summary>Calls an action after seconds (scaled unless made unscaled).</summary>
    public static Tween Delay(float seconds, Action action) => Play(new IntervalTween(seconds)).OnComplete(action);

    internal static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
