/*
 * Keeps track of which behaviours are live, calls their moments and carries out destroys.
 * RefreshLive compares a behaviour's activity with its Live flag and, where they differ, moves it
 * into or out of the moment lists that the Run methods walk. RunFirstFrames has to come first for
 * a behaviour, because the lists skip one whose FirstFrameDone is still unset. Destroys wait in a
 * queue until FlushDestroys ends the behaviours, marks the objects and unlinks them. Callbacks can
 * re-enter this class and change its lists, so several loops walk a copy.
 */
using Engine.Logging;
using Engine.Routines;
using Engine.Timing;

namespace Engine.Scene;

/// <summary>
/// Everything a host's objects share: the roots of every scene, the moment lists of the behaviours,
/// the routines and the destroy queue. The host runs its moments in the order of the frame.
/// </summary>
public sealed class SceneWorld
{
    static SceneWorld? current;

    /// <summary>
    /// Transform.SetParent keeps this list in step with the hierarchy: an object is added when it
    /// loses its parent and removed when it gains one.
    /// </summary>
    readonly List<SceneObject> roots = [];
    readonly MomentList frameList = new(), physicsList = new(), lateList = new();
    readonly List<Behaviour> firstFramePending = [];
    readonly List<PendingDestroy> destroyQueue = [];
    readonly List<Behaviour> scratch = [];

    /// <summary>
    /// Object wins when both targets are set. Due is in scaled game time, the clock that
    /// FlushDestroys compares it with.
    /// </summary>
    record struct PendingDestroy(SceneObject? Object, Component? Component, double Due);

    internal SceneWorld()
    {
        Scenes = new SceneSet(this);
        Routines = new RoutineScheduler();
    }

    /// <summary>The world of the running host.</summary>
    public static SceneWorld Current
    {
        get => current ?? throw new InvalidOperationException("no engine host is running; create one first");
        internal set => current = value;
    }

    internal static bool HasCurrent => current != null;

    public SceneSet Scenes { get; }

    internal RoutineScheduler Routines { get; }

    /// <summary>Root objects of every loaded scene, in creation order.</summary>
    public IReadOnlyList<SceneObject> Roots => roots;

    internal void AddRoot(SceneObject o) => roots.Add(o);

    internal void RemoveRoot(SceneObject o) => roots.Remove(o);

    internal int IndexOfRoot(SceneObject o) => roots.IndexOf(o);

    /// <summary>
    /// The index is clamped after the removal, so it counts the other roots only: with four roots,
    /// int.MaxValue becomes 3, which is the end of the list.
    /// </summary>
    internal void SetRootIndex(SceneObject o, int index)
    {
        roots.Remove(o);
        roots.Insert(Math.Clamp(index, 0, roots.Count), o);
    }

    // ---- activation ----

    internal void BehaviourAdded(Behaviour b)
    {
        b.Moments = BehaviourMomentTable.Of(b.GetType());
        RefreshLive(b);
    }

    internal void HierarchyActiveChanged(SceneObject root)
    {
        scratch.Clear();
        Collect(root, scratch);
        // The copy is needed because RefreshLive runs callbacks, and one that changes another
        // object's activity would clear and refill scratch during the loop.
        var list = scratch.ToArray();
        bool active = root.ActiveInHierarchy;
        foreach (var b in list)
        {
            if (b.IsDestroyed) continue;
            // Routines stop only when the hierarchy goes inactive. RefreshLive does not stop them,
            // so a behaviour that is merely not Enabled keeps its routines here.
            if (!active) b.StopAllRoutines();
            RefreshLive(b);
        }
    }

    static void Collect(SceneObject o, List<Behaviour> into)
    {
        foreach (var c in o.Components) if (c is Behaviour b) into.Add(b);
        foreach (var t in o.Transform.Children) Collect(t.Object, into);
    }

    /// <summary>
    /// Brings a behaviour in line with its object's activity and its own Enabled flag. OnCreated
    /// runs once, on the first activation, even when the behaviour is not Enabled; OnEnabled and
    /// OnDisabled follow only when the live state really changes.
    /// </summary>
    internal void RefreshLive(Behaviour b)
    {
        if (b.IsDestroyed) return;
        bool active = b.Object.ActiveInHierarchy;
        if (active && !b.WasCreated)
        {
            b.WasCreated = true;
            Call(b, static x => x.OnCreated(), "OnCreated");
            // OnCreated may have destroyed the behaviour or switched its object off, so both are
            // read again before it is registered.
            if (b.IsDestroyed) return;
            active = b.Object.ActiveInHierarchy;
        }
        bool live = active && b.Enabled;
        if (live == b.Live) return;
        if (live)
        {
            // Set before OnEnabled runs, so that a refresh from inside that callback sees the
            // behaviour as live and can unregister it.
            b.Live = true;
            if ((b.Moments & BehaviourMoments.Frame) != 0) frameList.Add(b, ref b.FrameSlot);
            if ((b.Moments & BehaviourMoments.PhysicsStep) != 0) physicsList.Add(b, ref b.PhysicsSlot);
            if ((b.Moments & BehaviourMoments.LateFrame) != 0) lateList.Add(b, ref b.LateSlot);
            // The pending flag keeps a behaviour that is switched off and on again before its
            // first frame from being queued twice.
            if (!b.FirstFrameDone && !b.FirstFramePending)
            {
                b.FirstFramePending = true;
                firstFramePending.Add(b);
            }
            Call(b, static x => x.OnEnabled(), "OnEnabled");
        }
        else Unregister(b);
    }

    /// <summary>Takes a live behaviour out of its moment lists and tells it so.</summary>
    void Unregister(Behaviour b)
    {
        b.Live = false;
        // Remove ignores a negative slot, so lists that the behaviour never joined need no check.
        frameList.Remove(ref b.FrameSlot);
        physicsList.Remove(ref b.PhysicsSlot);
        lateList.Remove(ref b.LateSlot);
        Call(b, static x => x.OnDisabled(), "OnDisabled");
    }

    /// <summary>Ends a behaviour that is being destroyed: its routines stop and, when live, it is disabled.</summary>
    void Retire(Behaviour b)
    {
        b.StopAllRoutines();
        if (b.Live) Unregister(b);
    }

    /// <summary>
    /// An exception is logged and goes no further, so one failing behaviour does not keep the
    /// others from their moment.
    /// </summary>
    static void Call(Behaviour b, Action<Behaviour> moment, string name)
    {
        try { moment(b); }
        catch (Exception ex) { Log.Error(b.Name, $"{b.GetType().Name}.{name} failed: {ex.Message}", ex); }
    }

    // ---- moments, in the order the host calls them ----

    internal void RunFirstFrames()
    {
        if (firstFramePending.Count == 0) return;
        // Behaviours that become live during this pass land in the emptied list and wait for the
        // next call.
        var pending = firstFramePending.ToArray();
        firstFramePending.Clear();
        foreach (var b in pending)
        {
            // Cleared before the checks, so that a behaviour skipped below can be queued again by
            // RefreshLive.
            b.FirstFramePending = false;
            if (b.IsDestroyed || b.FirstFrameDone) continue;
            if (!b.Live)
            {
                // Deactivated again before its first frame: it waits for the next activation.
                continue;
            }
            // Set even when OnFirstFrame is not overridden, since MomentList.Run requires it, and
            // set before the call, so a first frame that throws is not tried again.
            b.FirstFrameDone = true;
            if ((b.Moments & BehaviourMoments.FirstFrame) != 0) Call(b, static x => x.OnFirstFrame(), "OnFirstFrame");
        }
    }

    internal void RunPhysicsSteps() => physicsList.Run(static b => b.OnPhysicsStep(), "OnPhysicsStep");

    internal void RunFrames() => frameList.Run(static b => b.OnFrame(), "OnFrame");

    internal void RunLateFrames() => lateList.Run(static b => b.OnLateFrame(), "OnLateFrame");

    /// <summary>Calls a rare moment (pause, focus, quit) on every live behaviour that overrides it.</summary>
    internal void Broadcast(BehaviourMoments moment, Action<Behaviour> call)
    {
        var all = new List<Behaviour>();
        foreach (var r in roots.ToArray()) Collect(r, all);
        // Live is tested just before each call, so a behaviour disabled by an earlier one in the
        // same broadcast is skipped.
        foreach (var b in all)
            if (b.Live && (b.Moments & moment) != 0) Call(b, call, moment.ToString());
    }

    // ---- destruction ----

    internal void QueueDestroy(SceneObject? obj, Component? comp, float delaySeconds)
    {
        double due = GameTime.ScaledTime + Math.Max(0, delaySeconds);
        // Without a delay the entry is due at any clock value. A delay of 2 requested at scaled
        // time 10 is due at 12.
        destroyQueue.Add(new PendingDestroy(obj, comp, delaySeconds > 0 ? due : double.NegativeInfinity));
    }

    /// <summary>Carries out the destroys that are due; called at the end of the frame.</summary>
    internal void FlushDestroys()
    {
        if (destroyQueue.Count == 0) return;
        double now = GameTime.ScaledTime;
        // Destroys requested while flushing (from OnDestroyed) are carried out in the same flush.
        for (int guard = 0; guard < 16; guard++)
        {
            var due = new List<PendingDestroy>();
            for (int i = destroyQueue.Count - 1; i >= 0; i--)
            {
                if (destroyQueue[i].Due <= now) { due.Add(destroyQueue[i]); destroyQueue.RemoveAt(i); }
            }
            if (due.Count == 0) return;
            // The queue was scanned backwards so that RemoveAt could not shift unread entries;
            // reversing restores the order of the requests.
            due.Reverse();
            foreach (var d in due)
            {
                if (d.Object != null) DestroyNow(d.Object);
                else if (d.Component != null) DestroyComponentNow(d.Component);
            }
        }
    }

    internal void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        var behaviours = new List<Behaviour>();
        Collect(obj, behaviours);
        // The whole subtree is disabled before the first OnDestroyed, and objects are marked only
        // after the last, so those callbacks still find IsDestroyed unset on the objects.
        foreach (var b in behaviours) Retire(b);
        foreach (var b in behaviours)
            if (b.WasCreated) Call(b, static x => x.OnDestroyed(), "OnDestroyed");
        MarkDestroyed(obj);
        // Only the top object is unlinked; its descendants stay attached to it.
        if (obj.Transform.Parent != null) obj.Transform.DetachForDestroy();
        else roots.Remove(obj);
    }

    void MarkDestroyed(SceneObject o)
    {
        o.IsDestroyed = true;
        foreach (var c in o.Components)
        {
            // Skips a component that was destroyed earlier, so OnRemoved is not called on it
            // again.
            if (c.IsDestroyed) continue;
            c.IsDestroyed = true;
            try { c.OnRemoved(); }
            catch (Exception ex) { Log.Error(o.Name, $"{c.GetType().Name} removal failed: {ex.Message}", ex); }
        }
        foreach (var t in o.Transform.Children) MarkDestroyed(t.Object);
    }

    void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        var obj = c.Object;
        if (c is Behaviour b)
        {
            Retire(b);
            if (b.WasCreated) Call(b, static x => x.OnDestroyed(), "OnDestroyed");
        }
        c.IsDestroyed = true;
        try { c.OnRemoved(); }
        catch (Exception ex) { Log.Error(obj.Name, $"{c.GetType().Name} removal failed: {ex.Message}", ex); }
        obj.RemoveComponentEntry(c);
    }

    /// <summary>Destroys every object of every scene, the persistent ones too (host shut-down).</summary>
    internal void DestroyAll()
    {
        // DestroyNow takes each object out of roots, so the loop needs a copy.
        foreach (var r in roots.ToArray()) DestroyNow(r);
        destroyQueue.Clear();
        firstFramePending.Clear();
    }

    // ---- look-ups ----

    internal SceneObject? Find(string nameOrPath)
    {
        int slash = nameOrPath.IndexOf('/');
        if (slash >= 0)
        {
            string first = nameOrPath[..slash].TrimStart('/');
            string rest = nameOrPath[(slash + 1)..];
            // A leading slash gives an empty first part, so the path is split again without it:
            // "/A/B" gives "A" and "B", and "/A" leaves an empty rest, for which Transform.Find
            // returns the root itself.
            if (nameOrPath.StartsWith('/')) { var parts = nameOrPath.TrimStart('/'); slash = parts.IndexOf('/'); first = slash < 0 ? parts : parts[..slash]; rest = slash < 0 ? "" : parts[(slash + 1)..]; }
            foreach (var r in roots)
            {
                if (r.Name != first || !r.ActiveSelf) continue;
                var t = r.Transform.Find(rest, includeInactive: false);
                if (t != null) return t.Object;
            }
            return null;
        }
        foreach (var r in roots)
        {
            if (!r.ActiveSelf) continue;
            var t = r.Transform.FindDeep(nameOrPath, includeInactive: false);
            if (t != null) return t.Object;
        }
        return null;
    }

    internal List<T> FindAll<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var r in roots) r.GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Number of live objects in every scene (roots and descendants).</summary>
    public int CountObjects()
    {
        int n = 0;
        foreach (var r in roots) n += Count(r);
        return n;
        // Inactive objects count too; a root with two childless children gives 3.
        static int Count(SceneObject o) { int k = 1; foreach (var c in o.Transform.Children) k += Count(c.Object); return k; }
    }

    /// <summary>
    /// A list of behaviours for one moment. Removal leaves a hole, filled when the list is compacted
    /// after a pass, so that a behaviour added during a pass waits for the next one.
    /// </summary>
    sealed class MomentList
    {
        Behaviour?[] items = new Behaviour?[64];
        int count;
        int holes;
        bool running;

        /// <summary>
        /// A slot is the behaviour's index in items, and a negative one means it is not listed.
        /// </summary>
        public void Add(Behaviour b, ref int slot)
        {
            if (slot >= 0) return;
            if (count == items.Length) Array.Resize(ref items, items.Length * 2);
            items[count] = b;
            slot = count++;
        }

        public void Remove(ref int slot)
        {
            if (slot < 0) return;
            items[slot] = null;
            slot = -1;
            holes++;
            // Compacting moves entries, so it waits while a pass runs. Otherwise it needs over 32
            // holes and more than a quarter of count, which includes holes: at 200 entries, 51
            // holes.
            if (!running && holes > 32 && holes > count / 4) Compact();
        }

        public void Run(Action<Behaviour> call, string name)
        {
            running = true;
            // Fixing the end here leaves out behaviours added during the pass. Items is read
            // afresh at each step, so a resize by Add does no harm.
            int n = count;
            try
            {
                for (int i = 0; i < n; i++)
                {
                    var b = items[i];
                    if (b == null || !b.FirstFrameDone) continue;
                    try { call(b); }
                    catch (Exception ex) { Log.Error(b.Name, $"{b.GetType().Name}.{name} failed: {ex.Message}", ex); }
                }
            }
            finally { running = false; }
            if (holes > 0) Compact();
        }

        void Compact()
        {
            int w = 0;
            for (int r = 0; r < count; r++)
            {
                var b = items[r];
                if (b == null) continue;
                items[w] = b;
                // Each survivor's slot must follow its move, or a later Remove would clear another
                // behaviour's entry. The list finds out which slot is its own by comparing itself
                // with the world's lists.
                if (ReferenceEquals(this, b.Object.World.frameList)) b.FrameSlot = w;
                else if (ReferenceEquals(this, b.Object.World.physicsList)) b.PhysicsSlot = w;
                else b.LateSlot = w;
                w++;
            }
            // Clears the stale references that the shift left behind the last survivor.
            Array.Clear(items, w, count - w);
            count = w;
            holes = 0;
        }
    }
}
