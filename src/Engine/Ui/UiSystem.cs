using System.Runtime.CompilerServices;
using Engine.Demo;
using Engine.Hosting;

namespace Engine.Ui;

/// <summary>
/// The UI's place in the frame: pointer dispatch after input is read, the layout pass after the late
/// frames, and drawing in the overlay pass. Keeps the enabled canvases in drawing order.
/// </summary>
public static class UiSystem
{
    /// <summary>Order of pointer dispatch in <see cref="HostPhase.Input"/> (input itself is read at 0).</summary>
    public const int DispatchOrder = 100;

    /// <summary>Order of UI drawing in <see cref="HostPhase.DrawOverlay"/>.</summary>
    public const int DrawOrder = 100;

    static readonly List<Canvas> canvases = [];
    static int sequence;
    static bool orderDirty;

#pragma warning disable CA2255 // the engine attaches its per-host systems as soon as its assembly loads
    [ModuleInitializer]
    internal static void Install()
    {
        EngineHost.Started += OnStarted;
        EngineHost.ShuttingDown += Reset;
        UiDemoScene.Register();
    }
#pragma warning restore CA2255

    static void OnStarted(EngineHost host)
    {
        Reset();
        host.AddSystem(HostPhase.Input, UiEvents.Dispatch, DispatchOrder);
        host.AddSystem(HostPhase.Layout, UiLayout.Run);
        host.AddSystem(HostPhase.DrawOverlay, UiRenderer.DrawAll, DrawOrder);
    }

    /// <summary>Forgets every canvas, modal, pointer and font state (between hosts).</summary>
    internal static void Reset()
    {
        canvases.Clear();
        sequence = 0;
        orderDirty = false;
        UiEvents.Reset();
        UiModal.ResetStack();
        UiFonts.Reset();
        Sprites.Reset();
        UiWorldMarker.Reset();
    }

    /// <summary>Enabled canvases, lowest sorting order first.</summary>
    public static IReadOnlyList<Canvas> Canvases
    {
        get
        {
            if (orderDirty) SortCanvases();
            return canvases;
        }
    }

    internal static void AddCanvas(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.EnableSequence = ++sequence;
        canvases.Add(c);
        orderDirty = true;
    }

    internal static void RemoveCanvas(Canvas c) => canvases.Remove(c);

    internal static void CanvasOrderChanged() => orderDirty = true;

    static void SortCanvases()
    {
        // Insertion sort: stable, no allocation, and the list is short and nearly sorted.
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && Compare(canvases[j], c) > 0) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = c;
        }
        orderDirty = false;
    }

    static int Compare(Canvas a, Canvas b) =>
        a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.EnableSequence.CompareTo(b.EnableSequence);

    /// <summary>Lays every canvas out now (the layout pass runs by itself once a frame; call this to read sizes sooner).</summary>
    public static void LayoutNow() => UiLayout.Run();
}
