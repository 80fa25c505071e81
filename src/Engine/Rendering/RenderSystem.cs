namespace Engine.Rendering;

/// <summary>
/// Draws the 3D scene at <see cref="Engine.Hosting.HostPhase.Draw3D"/>: every active camera in depth
/// order (cameras with a target texture first, so that the screen can show their pictures), each with the
/// visible renderers on its layers. Headless it returns at once.
/// </summary>
internal static class RenderSystem
{
    // One draw list per camera, so that cameras with different layers do not churn each other's groups.
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Camera, RenderBatches> Batches = new();
    static readonly List<Camera> Order = [];

    /// <summary>Instances drawn in the last frame (all cameras).</summary>
    public static int LastInstanceCount { get; private set; }

    public static void Draw()
    {
        var backend = RenderBackend.Current;
        if (!backend.Draws) return;
        Order.Clear();
        foreach (var c in Camera.All) if (c.IsActive) Order.Add(c);
        Order.Sort(static (a, b) =>
        {
            int ta = a.TargetTexture == null ? 1 : 0, tb = b.TargetTexture == null ? 1 : 0;
            return ta != tb ? ta.CompareTo(tb) : a.Depth.CompareTo(b.Depth);
        });
        int drawn = 0;
        DrawCalls.BeginFrame();
        foreach (var camera in Order)
        {
            var batches = Batches.GetOrCreateValue(camera);
            batches.Collect(camera);
            drawn += batches.InstanceCount;
            backend.DrawCamera(camera, batches);
        }
        LastInstanceCount = drawn;
        DrawCalls.EndFrame();
    }
}
