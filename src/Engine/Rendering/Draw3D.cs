using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Immediate 3D drawing for engine systems that are not mesh renderers (trails, particles, debug
/// lines). A drawer registered here is called once per camera, inside that camera's projection, after
/// the mesh renderers; only there do <see cref="Mesh"/> and <see cref="Line"/> draw. World coordinates
/// as everywhere (+X right, +Y up, +Z forward); triangles face where they wind clockwise, as in
/// <see cref="Rendering.Mesh"/>. Headless no drawer is called.
/// </summary>
public static class Draw3D
{
    static readonly List<(int Order, int Seq, Action<Camera> Draw)> Drawers = [];
    static int sequence;
    static Camera? current;

    /// <summary>Adds a drawer; lower orders draw first. Dispose the result to remove it.</summary>
    public static IDisposable Register(Action<Camera> draw, int order = 0)
    {
        var entry = (order, sequence++, draw);
        Drawers.Add(entry);
        Drawers.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Seq.CompareTo(b.Seq));
        return new Removal(entry);
    }

    sealed class Removal((int, int, Action<Camera>) entry) : IDisposable
    {
        public void Dispose() => Drawers.Remove(entry);
    }

    /// <summary>The camera being drawn for, or null outside a drawer.</summary>
    public static Camera? CurrentCamera => current;

    /// <summary>Draws a mesh's submesh once per world matrix (row vectors: world = local * M), in one colour.</summary>
    public static void Mesh(Mesh mesh, Color color, ReadOnlySpan<Matrix4x4> localToWorld, int submesh = 0)
    {
        if (current == null || localToWorld.IsEmpty) return;
        RenderBackend.Current.DrawInstances(mesh, submesh, color, localToWorld);
    }

    /// <summary>Draws a one-pixel line between two world points.</summary>
    public static void Line(Vector3 from, Vector3 to, Color color)
    {
        if (current == null) return;
        RenderBackend.Current.Line3D(from, to, color);
    }

    /// <summary>Runs the drawers for one camera (the back end calls this inside the camera's projection).</summary>
    internal static void RunFor(Camera camera)
    {
        if (Drawers.Count == 0) return;
        current = camera;
        try
        {
            for (int i = 0; i < Drawers.Count; i++)
            {
                try { Drawers[i].Draw(camera); }
                catch (Exception ex) { Logging.Log.Error("Draw3D", $"a 3D drawer failed: {ex.Message}", ex); }
            }
        }
        finally { current = null; }
    }

    internal static void Reset() => Drawers.Clear();
}
