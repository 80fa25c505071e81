namespace Engine.Rendering;

/// <summary>
/// How many draw calls the 3D scene costs: each instanced draw of one (mesh, submesh, colour) group is
/// one call. A count, not a timing, so it is the same on a loaded machine, and it can be measured
/// headless, where nothing is drawn.
/// </summary>
public static class DrawCalls
{
    static int counting;

    /// <summary>Draw calls of the 3D scene in the last frame the window drew (all cameras).</summary>
    public static int LastFrame { get; private set; }

    /// <summary>Counts the scene as it stands now through a back end that only counts, and returns its draw calls (all active cameras).</summary>
    public static int Measure()
    {
        var previous = RenderBackend.Current;
        RenderBackend.Current = CountingRenderBackend.Instance;
        try
        {
            RenderSystem.Draw();
            return LastFrame;
        }
        finally { RenderBackend.Current = previous; }
    }

    internal static void BeginFrame() => counting = 0;

    internal static void Count(int calls = 1) => counting += calls;

    internal static void EndFrame() => LastFrame = counting;
}
