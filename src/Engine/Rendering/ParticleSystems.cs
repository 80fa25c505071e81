/*
 * Keeps the enabled particle systems, trails and lines in three static lists, advances the first
 * two once a frame and adds all three to each camera's batches. Install hooks this up when the
 * assembly loads: drawing through RenderBatches.ExtraSources, stepping through a host system that
 * lasts until shutdown. Each item stores its own list index in its slot field, -1 meaning
 * unlisted, so adding and removing need no search.
 */
using System.Runtime.CompilerServices;
using Engine.Hosting;
using Engine.Timing;

namespace Engine.Rendering;

/// <summary>
/// Steps every enabled particle system and trail once a frame (after the behaviours moved their
/// objects) and hands their particles and segments to each camera's instanced draw list.
/// </summary>
public static class ParticleSystems
{
    static readonly List<ParticleSystem> Systems = [];
    static readonly List<TrailRenderer> Trails = [];
    static readonly List<LineRenderer> Lines = [];
    static IDisposable? registration;

    /// <summary>Enabled particle systems.</summary>
    public static int Count => Systems.Count;

    /// <summary>Steps every system and trail by one frame of scaled (or, where asked, real) time.</summary>
    public static void Step()
    {
        float scaled = GameTime.FrameDelta, real = GameTime.UnscaledDelta;
        // Indexing with a fresh Count each pass lets a Collided handler enable or disable systems
        // during the step; a foreach would throw once the list changed.
        for (int i = 0; i < Systems.Count; i++)
        {
            var s = Systems[i];
            s.Advance(s.UseUnscaledTime ? real : scaled);
        }
        for (int i = 0; i < Trails.Count; i++) Trails[i].Advance(scaled);
    }

    static void AddInstances(Camera camera, RenderBatches batches)
    {
        int mask = camera.CullingMask;
        var eye = camera.Transform.Position;
        // Layer 3 tests bit 1 << 3 = 8 of the camera's mask. Sorting is set first because the
        // batches added next take no sorting argument of their own.
        foreach (var s in Systems)
            if ((mask & (1 << s.Object.Layer)) != 0) { batches.Sorting = (s.SortingLayerID, s.SortingOrder); s.AddInstances(batches); }
        foreach (var t in Trails)
            if ((mask & (1 << t.Object.Layer)) != 0) { batches.Sorting = (t.SortingLayerID, t.SortingOrder); t.AddInstances(batches, eye); }
        foreach (var l in Lines)
            if ((mask & (1 << l.Object.Layer)) != 0) { batches.Sorting = (l.SortingLayerID, l.SortingOrder); l.AddInstances(batches, eye); }
        batches.Sorting = default;
    }

    internal static void Add(ParticleSystem s) => Add(Systems, s, ref s.slot);
    internal static void Remove(ParticleSystem s) => Remove(Systems, s, ref s.slot, static (x, i) => x.slot = i);
    internal static void Add(TrailRenderer t) => Add(Trails, t, ref t.slot);
    internal static void Remove(TrailRenderer t) => Remove(Trails, t, ref t.slot, static (x, i) => x.slot = i);
    internal static void Add(LineRenderer l) => Add(Lines, l, ref l.slot);
    internal static void Remove(LineRenderer l) => Remove(Lines, l, ref l.slot, static (x, i) => x.slot = i);

    static void Add<T>(List<T> list, T item, ref int slot)
    {
        // A slot of 0 or more means already listed, so a repeated Add changes nothing.
        if (slot >= 0) return;
        slot = list.Count;
        list.Add(item);
    }

    static void Remove<T>(List<T> list, T item, ref int slot, Action<T, int> setSlot) where T : class
    {
        int i = slot;
        if (i < 0 || i >= list.Count || !ReferenceEquals(list[i], item)) return;
        var last = list[^1];
        // The last item fills the gap: removing A from [A, B, C] gives [C, B], with C's slot set
        // to 0. List order is therefore not kept.
        list[i] = last;
        setSlot(last, i);
        list.RemoveAt(list.Count - 1);
        // Must follow setSlot, which writes i back into this same slot when the removed item is
        // itself the last.
        slot = -1;
    }

#pragma warning disable CA2255 // the engine library wires its own services into every host it creates
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install()
    {
        RenderBatches.ExtraSources.Add(AddInstances);
        // After the behaviours' frames and the platform work, before the late frames and drawing.
        EngineHost.Started += host => registration = host.AddSystem(HostPhase.FrameUpdate, Step, 60);
        EngineHost.ShuttingDown += () =>
        {
            registration?.Dispose();
            registration = null;
            // Slots are reset while the lists can still reach their items; a stale index would
            // make Add ignore that item under the next host.
            foreach (var s in Systems) s.slot = -1;
            foreach (var t in Trails) t.slot = -1;
            foreach (var l in Lines) l.slot = -1;
            Systems.Clear(); Trails.Clear(); Lines.Clear();
        };
    }
}
