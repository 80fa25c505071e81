using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// What the drawing code needs of a graphics library. The window uses Raylib; headless the null back
/// end draws nothing and touches no native library.
/// </summary>
internal interface IRenderBackend
{
    /// <summary>True when drawing reaches a screen (false for the null back end).</summary>
    bool Draws { get; }

    void FillRect(Rect r, Color c, float rotationDegrees, Vector2 pivotPixels);
    void FillRoundedRect(Rect r, float radius, Color c);
    void FillGradient(Rect r, Color top, Color bottom);
    void OutlineRect(Rect r, float thickness, Color c);
    void OutlineRoundedRect(Rect r, float radius, float thickness, Color c);
    void Line(Vector2 a, Vector2 b, float thickness, Color c);
    void FillCircle(Vector2 center, float radius, Color c);
    /// <summary>Triangles, three points each, in either winding.</summary>
    void FillTriangles(ReadOnlySpan<Vector2> points, Color c);
    void Ring(Vector2 center, float innerRadius, float outerRadius, Color c);
    void DrawTexture(Texture t, Rect source, Rect dest, float rotationDegrees, Vector2 pivotPixels, Color tint);
    void DrawNineSlice(Texture t, Rect source, Rect dest, Borders borders, Color tint);
    void DrawText(string text, Vector2 position, float size, float spacing, Color c);
    Vector2 MeasureText(string text, float size, float spacing);
    void SetClip(Rect? clip);
    void BeginTarget(RenderTexture target, Color? clear);
    void EndTarget();

    /// <summary>Draws one camera's batches of the 3D scene into its picture.</summary>
    void DrawCamera(Camera camera, RenderBatches batches);

    /// <summary>Draws a mesh once per matrix (row vectors) inside the current camera's projection.</summary>
    void DrawInstances(Mesh mesh, int submesh, Color color, ReadOnlySpan<System.Numerics.Matrix4x4> localToWorld);

    /// <summary>Draws a line between world points inside the current camera's projection.</summary>
    void Line3D(Vector3 from, Vector3 to, Color color);

    /// <summary>The picture of a render texture as RGBA bytes, rows top to bottom; null when nothing was drawn into it.</summary>
    byte[]? ReadPixels(RenderTexture target);

    /// <summary>Frees the native picture of a render texture.</summary>
    void Release(RenderTexture target);
}

/// <summary>The back end in use: Raylib while a window is open, the null back end otherwise.</summary>
internal static class RenderBackend
{
    public static IRenderBackend Current { get; set; } = NullRenderBackend.Instance;
}

/// <summary>Draws nothing; measures text with approximate metrics.</summary>
internal sealed class NullRenderBackend : IRenderBackend
{
    public static readonly NullRenderBackend Instance = new();

    public bool Draws => false;
    public void FillRect(Rect r, Color c, float rotationDegrees, Vector2 pivotPixels) { }
    public void FillRoundedRect(Rect r, float radius, Color c) { }
    public void FillGradient(Rect r, Color top, Color bottom) { }
    public void OutlineRect(Rect r, float thickness, Color c) { }
    public void OutlineRoundedRect(Rect r, float radius, float thickness, Color c) { }
    public void Line(Vector2 a, Vector2 b, float thickness, Color c) { }
    public void FillCircle(Vector2 center, float radius, Color c) { }
    public void FillTriangles(ReadOnlySpan<Vector2> points, Color c) { }
    public void Ring(Vector2 center, float innerRadius, float outerRadius, Color c) { }
    public void DrawTexture(Texture t, Rect source, Rect dest, float rotationDegrees, Vector2 pivotPixels, Color tint) { }
    public void DrawNineSlice(Texture t, Rect source, Rect dest, Borders borders, Color tint) { }
    public void DrawText(string text, Vector2 position, float size, float spacing, Color c) { }
    public Vector2 MeasureText(string text, float size, float spacing) => TextMetrics.Approximate(text, size, spacing);
    public void SetClip(Rect? clip) { }
    public void BeginTarget(RenderTexture target, Color? clear) { }
    public void EndTarget() { }
    public void DrawCamera(Camera camera, RenderBatches batches) { }
    public void DrawInstances(Mesh mesh, int submesh, Color color, ReadOnlySpan<Matrix4x4> localToWorld) { }
    public void Line3D(Vector3 from, Vector3 to, Color color) { }
    public byte[]? ReadPixels(RenderTexture target) => null;
    public void Release(RenderTexture target) { }
}
