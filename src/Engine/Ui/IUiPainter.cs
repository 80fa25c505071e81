using System.Numerics;
using Engine.Rendering;

namespace Engine.Ui;

/// <summary>
/// What the UI needs from the drawing side, in screen pixels (origin top left, y down). The window's
/// painter calls the overlay drawing API; tests record the calls.
/// </summary>
public interface IUiPainter
{
    /// <summary>A filled rectangle, turned clockwise by <paramref name="rotationDegrees"/> about its centre.</summary>
    void FillRect(Rect screen, Color color, float rotationDegrees = 0);

    /// <summary>An upright rectangle filled from a top colour to a bottom colour; a painter without gradients fills it with the middle colour.</summary>
    void FillGradient(Rect screen, Color top, Color bottom) => FillRect(screen, Color.Lerp(bottom, top, 0.5f));

    /// <summary>
    /// A sprite over a rectangle: the part <paramref name="uv"/> of it (0..1, v from the bottom), nine-sliced
    /// when asked, turned clockwise by <paramref name="rotationDegrees"/> about the rectangle's centre.
    /// </summary>
    void DrawSprite(Sprite sprite, Rect screen, UiRect uv, Color tint, bool sliced, float rotationDegrees = 0);

    /// <summary>
    /// Filled triangles in one colour: every three points of <paramref name="screenPoints"/> make one
    /// triangle (screen pixels, either winding).
    /// </summary>
    void FillTriangles(ReadOnlySpan<Vector2> screenPoints, Color color);

    /// <summary>A run-time texture (a render texture) over a rectangle.</summary>
    void DrawTexture(Texture texture, Rect screen, UiRect uv, Color tint);

    /// <summary>One run of text with its top left corner at a point, at a size in pixels.</summary>
    void DrawText(string text, Vector2 topLeft, float sizePixels, Color color);

    /// <summary>Restricts drawing to a rectangle, inside the current restriction.</summary>
    void PushClip(Rect screen);

    /// <summary>Lifts the last restriction.</summary>
    void PopClip();
}
