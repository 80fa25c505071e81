using System.Numerics;

namespace Engine.Ui;

/// <summary>
/// What the UI needs from the drawing side, in screen pixels with y down. The window's painter calls the
/// overlay drawing API; tests record the calls.
/// </summary>
public interface IUiPainter
{
    /// <summary>A filled rectangle.</summary>
    void FillRect(UiRect screen, UiColor color);

    /// <summary>A sprite over a rectangle: the part <paramref name="uv"/> (0..1, v from the bottom), nine-sliced when asked, its border scaled by <paramref name="borderScale"/>.</summary>
    void DrawSprite(Sprite sprite, UiRect screen, UiRect uv, UiColor tint, bool sliced, float borderScale);

    /// <summary>A run-time texture (a render texture) over a rectangle.</summary>
    void DrawTexture(object texture, UiRect screen, UiRect uv, UiColor tint);

    /// <summary>One run of text with its top left corner at a point, at a size in pixels.</summary>
    void DrawText(string text, Vector2 topLeft, float sizePixels, UiColor color);

    /// <summary>Restricts drawing to a rectangle, inside the current restriction.</summary>
    void PushClip(UiRect screen);

    /// <summary>Lifts the last restriction.</summary>
    void PopClip();
}
