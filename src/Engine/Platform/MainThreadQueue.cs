using Engine.Logging;
using Engine.Timing;

namespace Engine.Platform;

/// <summary>
/// Work handed to the main thread by the stand-ins (and by any thread): run by the host once per
/// frame, at <see cref="Hosting.HostPhase.FrameUpdate"/>. Safe to post from any thread.
/// </summary>
public static class MainThreadQueue
{
    readonly record struct Item(long NotBeforeFrame, Action Work);

    static readonly object Gate = new();
    static List<Item> pending = [];
    static List<Item> running = [];

    /// <summary>Work items waiting to run.</summary>
    public static int Count { get { lock (Gate) return pending.Count; } }

    /// <summary>Runs <paramref name="work"/> at the next pump (this frame's, when it has not run yet).</summary>
    public static void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        lock (Gate) pending.Add(new Item(0, work));
    }

    /// <summary>Runs <paramref name="work"/> on the main thread in the next frame, never in the current one.</summary>
    public static void PostNextFrame(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        long frame = GameTime.FrameCount + 1;
        lock (Gate) pending.Add(new Item(frame, work));
    }

    /// <summary>Runs every item that is due; items posted while it runs wait for a later pump.</summary>
    internal static void Pump()
    {
        long frame = GameTime.FrameCount;
        lock (Gate)
        {
            if (pending.Count == 0) return;
            (pending, running) = (running, pending);
            pending.Clear();
            for (int i = running.Count - 1; i >= 0; i--)
            {
                if (running[i].NotBeforeFrame <= frame) continue;
                pending.Add(running[i]);
                running.RemoveAt(i);
            }
            pending.Reverse();
        }
        for (int i = 0; i < running.Count; i++)
        {
            try { running[i].Work(); }
            catch (Exception ex) { Log.Error("Platform", $"main-thread work failed: {ex.Message}", ex); }
        }
        running.Clear();
    }

    /// <summary>Forgets all waiting work (a new host starts empty).</summary>
    internal static void Reset()
    {
        lock (Gate) { pending.Clear(); running.Clear(); }
    }
}
