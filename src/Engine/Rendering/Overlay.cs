using System.Numerics;
using Engine.Logging;

namespace Engine.Rendering;

/// <summary>
/// Immediate 2D drawing over the 3D scene, for the UI and debug text. Call it from systems at
/// <see cref="Engine.Hosting.HostPhase.DrawOverlay"/> (the window draws it after the 3D scene; headless
/// every call is a no-op, so UI code runs unchanged in tests).
/// <para>Coordinates are screen pixels, origin at the top left, Y downwards. Rotations are degrees,
/// clockwise on screen. Later calls draw over earlier ones.</para>
/// </summary>
public static class Overlay
{
    static readonly List<Rect> ClipStack = [];
    static int targetDepth;

    static IRenderBackend B => RenderBackend.Current;

    /// <summary>Fills a rectangle.</summary>
    public static void FillRect(Rect r, Color color) => B.FillRect(r, color, 0, Vector2.Zero);

    /// <summary>
    /// Fills a rectangle turned by <paramref name="rotationDegrees"/> around its pivot, given in
    /// fractions of its size (0,0 top left; 0.5,0.5 centre).
    /// </summary>
    public static void FillRect(Rect r, Color color, float rotationDegrees, Vector2 pivot) =>
        B.FillRect(r, color, rotationDegrees, new Vector2(pivot.X * r.Width, pivot.Y * r.Height));

    /// <summary>Fills a rectangle with rounded corners of <paramref name="radius"/> pixels.</summary>
    public static void FillRoundedRect(Rect r, float radius, Color color)
    {
        if (radius <= 0) B.FillRect(r, color, 0, Vector2.Zero);
        else B.FillRoundedRect(r, radius, color);
    }

    /// <summary>Fills a rectangle with a vertical gradient from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public static void FillGradient(Rect r, Color top, Color bottom) => B.FillGradient(r, top, bottom);

    /// <summary>Draws a rectangle's outline of <paramref name="thickness"/> pixels, inside its edges.</summary>
    public static void OutlineRect(Rect r, float thickness, Color color) => B.OutlineRect(r, thickness, color);

    /// <summary>Draws a rounded rectangle's outline.</summary>
    public static void OutlineRoundedRect(Rect r, float radius, float thickness, Color color)
    {
        if (radius <= 0) B.OutlineRect(r, thickness, color);
        else B.OutlineRoundedRect(r, radius, thickness, color);
    }

    /// <summary>Draws a line of <paramref name="thickness"/> pixels.</summary>
    public static void Line(Vector2 from, Vector2 to, float thickness, Color color) => B.Line(from, to, thickness, color);

    /// <summary>
    /// Fills triangles in one colour: every three points make one triangle, in either winding; a
    /// trailing one or two points are ignored.
    /// </summary>
    public static void FillTriangles(ReadOnlySpan<Vector2> points, Color color)
    {
        int whole = points.Length - points.Length % 3;
        if (whole > 0) B.FillTriangles(points[..whole], color);
    }

    /// <summary>Fills a circle.</summary>
    public static void FillCircle(Vector2 center, float radius, Color color) => B.FillCircle(center, radius, color);

    /// <summary>Draws a circle's outline of <paramref name="thickness"/> pixels, inside the radius.</summary>
    public static void OutlineCircle(Vector2 center, float radius, float thickness, Color color) =>
        B.Ring(center, MathF.Max(0, radius - thickness), radius, color);

    /// <summary>Fills the ring between two radii (a dim overlay with a round hole is a wide ring).</summary>
    public static void Ring(Vector2 center, float innerRadius, float outerRadius, Color color) =>
        B.Ring(center, innerRadius, outerRadius, color);

    /// <summary>Draws a whole texture stretched over <paramref name="dest"/>, multiplied by <paramref name="tint"/>.</summary>
    public static void DrawTexture(Texture texture, Rect dest, Color tint) =>
        B.DrawTexture(texture, new Rect(0, 0, texture.Width, texture.Height), dest, 0, Vector2.Zero, tint);

    /// <summary>
    /// Draws part of a texture (<paramref name="source"/>, texture pixels from its top left) over
    /// <paramref name="dest"/>, turned around a pivot given in fractions of <paramref name="dest"/>.
    /// </summary>
    public static void DrawTexture(Texture texture, Rect source, Rect dest, Color tint, float rotationDegrees = 0, Vector2 pivot = default) =>
        B.DrawTexture(texture, source, dest, rotationDegrees, new Vector2(pivot.X * dest.Width, pivot.Y * dest.Height), tint);

    /// <summary>Draws the texture at a content path (see <see cref="Textures.Load"/>); nothing when it is missing.</summary>
    public static void DrawTexture(string contentPath, Rect dest, Color tint)
    {
        var t = Textures.Load(contentPath);
        if (t != null) DrawTexture(t, dest, tint);
    }

    /// <summary>
    /// Draws a nine-slice image: the corners keep their size, the edges stretch along one axis and the
    /// middle in both. <paramref name="borders"/> are in texture pixels; <paramref name="source"/>
    /// defaults to the whole texture.
    /// </summary>
    public static void DrawNineSlice(Texture texture, Rect dest, Borders borders, Color tint, Rect? source = null) =>
        B.DrawNineSlice(texture, source ?? new Rect(0, 0, texture.Width, texture.Height), dest, borders, tint);

    /// <summary>
    /// Draws text with its first line's top left at <paramref name="position"/>, <paramref name="size"/>
    /// pixels high, with <paramref name="spacing"/> extra pixels between characters; '\n' starts a line.
    /// Characters the font has not baked yet are added to it (see <see cref="Fonts.RegisterText"/>).
    /// </summary>
    public static void DrawText(string text, Vector2 position, float size, Color color, float spacing = 0)
    {
        if (string.IsNullOrEmpty(text)) return;
        B.DrawText(text, position, size, spacing, color);
    }

    /// <summary>
    /// Width and height in pixels of text drawn by <see cref="DrawText"/>: exact with the window's font,
    /// approximate headless (see <see cref="TextMetrics"/>).
    /// </summary>
    public static Vector2 MeasureText(string text, float size, float spacing = 0) =>
        string.IsNullOrEmpty(text) ? new Vector2(0, size) : B.MeasureText(text, size, spacing);

    /// <summary>
    /// Limits drawing to a rectangle until the matching <see cref="PopClip"/>. Clips nest: the effective
    /// clip is the overlap with the enclosing one.
    /// </summary>
    public static void PushClip(Rect r)
    {
        var clip = ClipStack.Count > 0 ? ClipStack[^1].Intersect(r) : r;
        ClipStack.Add(clip);
        B.SetClip(clip);
    }

    /// <summary>Ends the innermost clip.</summary>
    public static void PopClip()
    {
        if (ClipStack.Count == 0)
        {
            Log.Warning("Overlay", "PopClip without PushClip");
            return;
        }
        ClipStack.RemoveAt(ClipStack.Count - 1);
        B.SetClip(ClipStack.Count > 0 ? ClipStack[^1] : null);
    }

    /// <summary>The clip in force, or null when drawing is not clipped.</summary>
    public static Rect? CurrentClip => ClipStack.Count > 0 ? ClipStack[^1] : null;

    /// <summary>
    /// Sends the following 2D drawing into <paramref name="target"/> (its own pixels, top left origin),
    /// cleared first when <paramref name="clear"/> is given, until <see cref="EndTarget"/>.
    /// </summary>
    public static void BeginTarget(RenderTexture target, Color? clear = null)
    {
        ObjectDisposedException.ThrowIf(target.IsDisposed, target);
        if (targetDepth > 0) throw new InvalidOperationException("render targets do not nest; call EndTarget first");
        targetDepth++;
        B.BeginTarget(target, clear);
    }

    /// <summary>Returns drawing to the screen.</summary>
    public static void EndTarget()
    {
        if (targetDepth == 0) return;
        targetDepth--;
        B.EndTarget();
    }

    /// <summary>Called by the window at the start of each frame: clips and targets left open are closed.</summary>
    internal static void BeginFrame()
    {
        if (ClipStack.Count > 0 || targetDepth > 0)
        {
            Log.Warning("Overlay", $"{ClipStack.Count} clip(s) and {targetDepth} target(s) were left open last frame");
            ClipStack.Clear();
            if (targetDepth > 0) { targetDepth = 0; B.EndTarget(); }
            B.SetClip(null);
        }
    }

    internal static void Reset()
    {
        ClipStack.Clear();
        targetDepth = 0;
    }
}
