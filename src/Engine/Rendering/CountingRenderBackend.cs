namespace Engine.Rendering;

/// <summary>A back end that draws nothing and counts the draw calls the window's back end would make for the 3D scene.</summary>
internal sealed class CountingRenderBackend : IRenderBackend
{
    public static readonly CountingRenderBackend Instance = new();

    readonly NullRenderBackend none = NullRenderBackend.Instance;

    public bool Draws => true;
    public void FillRect(Rect r, Color c, float rotationDegrees, System.Numerics.Vector2 pivotPixels) { }
    public void FillRoundedRect(Rect r, float radius, Color c) { }
    public void FillGradient(Rect r, Color top, Color bottom) { }
    public void OutlineRect(Rect r, float thickness, Color c) { }
    public void OutlineRoundedRect(Rect r, float radius, float thickness, Color c) { }
    public void Line(System.Numerics.Vector2 a, System.Numerics.Vector2 b, float thickness, Color c) { }
    public void FillCircle(System.Numerics.Vector2 center, float radius, Color c) { }
    public void FillTriangles(ReadOnlySpan<System.Numerics.Vector2> points, Color c) { }
    public void Ring(System.Numerics.Vector2 center, float innerRadius, float outerRadius, Color c) { }
    public void DrawTexture(Texture t, Rect source, Rect dest, float rotationDegrees, System.Numerics.Vector2 pivotPixels, Color tint) { }
    public void DrawNineSlice(Texture t, Rect source, Rect dest, Borders borders, Color tint) { }
    public void DrawText(string text, System.Numerics.Vector2 position, float size, float spacing, Color c) { }
    public System.Numerics.Vector2 MeasureText(string text, float size, float spacing) => none.MeasureText(text, size, spacing);
    public void SetClip(Rect? clip) { }
    public void BeginTarget(RenderTexture target, Color? clear) { }
    public void EndTarget() { }

    // The window's back end makes one instanced call per group with instances this frame, then runs the 3D drawers.
    public void DrawCamera(Camera camera, RenderBatches batches)
    {
        foreach (var _ in batches.NonEmpty) DrawCalls.Count();
        Draw3D.RunFor(camera);
    }

    public void DrawInstances(Mesh mesh, int submesh, Color color, ReadOnlySpan<System.Numerics.Matrix4x4> localToWorld) => DrawCalls.Count();
    public void Line3D(System.Numerics.Vector3 from, System.Numerics.Vector3 to, Color color) { }
    public byte[]? ReadPixels(RenderTexture target) => null;
    public void Release(RenderTexture target) { }
}
