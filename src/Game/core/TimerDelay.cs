using System.Collections;
using Engine.Hosting;
using Engine.Logging;
using Engine.Routines;
using Engine.Scene;

namespace Game;

/// <summary>
/// One-shot work after a delay in real time, so that a slowed or stopped game (time scale below 1
/// or 0, an advert pause) does not stretch it. Nothing cancels a task except the end of its host.
/// </summary>
public static class TimerDelay
{
    /// <summary>The delayed work.</summary>
    public delegate void Task();

    /// <summary>Runs the task once after <paramref name="delay"/> real seconds, hosted by the loader.</summary>
    public static Routine? Schedule(float delay, Task task)
    {
        var loader = GameLoader.Instance;
        if (Component.IsAlive(loader) && loader!.Object.ActiveInHierarchy) return Schedule(loader, delay, task);
        // Without a loader (a bare scene, a test) the task still runs, on the host itself.
        Log.Warning("TimerDelay", "no loader to host a delayed task; the host runs it");
        return EngineHost.Current.StartRoutine(DoTask(delay, task));
    }

    /// <summary>Runs the task once after <paramref name="delay"/> real seconds, hosted by <paramref name="host"/>.</summary>
    public static Routine Schedule(Behaviour host, float delay, Task task)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(task);
        return host.StartRoutine(DoTask(delay, task));
    }

    static IEnumerator DoTask(float delay, Task task)
    {
        yield return new WaitForUnscaledSeconds(delay);
        task();
    }
}
