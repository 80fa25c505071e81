/*
 * Turns UI drawing into data that a test can check. Calls keeps the order across all kinds of
 * call, while the typed lists keep the unrounded values, such as tints, that its short lines leave
 * out. The lists only grow, so a test that wants a single draw on its own passes in a new painter.
 */
using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.Ui;
using Tests.Support;

namespace Tests.Ui;

/// <summary>Writes down what the UI asks to draw, one line per call, so that tests can read the draw order.</summary>
internal sealed class RecordingPainter : IUiPainter
{
    public readonly List<string> Calls = [];
    public readonly List<(string Text, Vector2 At, float Size, Color Color)> Texts = [];
    public readonly List<(Rect Rect, Color Color)> Fills = [];
    public readonly List<(Sprite Sprite, Rect Rect, bool Sliced, Color Tint, float Turn)> Sprites = [];

    /// <summary>
    /// Rounds to at most one decimal, so 293.333 is written 293.3 and 20 stays 20, with a point in
    /// any culture.
    /// </summary>
    static string F(float v) => v.ToString("0.#", CultureInfo.InvariantCulture);
    static string R(Rect r) => $"{F(r.X)},{F(r.Y)} {F(r.Width)}x{F(r.Height)}";

    public void FillRect(Rect screen, Color color, float rotationDegrees = 0) { Fills.Add((screen, color)); Calls.Add($"fill {R(screen)}"); }
    public readonly List<(Vector2[] Points, Color Color)> Triangles = [];
    /// <summary>
    /// A span cannot be kept in a list, so the points are copied; three points make one triangle.
    /// </summary>
    public void FillTriangles(ReadOnlySpan<Vector2> screenPoints, Color color) { Triangles.Add((screenPoints.ToArray(), color)); Calls.Add($"triangles {screenPoints.Length / 3}"); }
    /// <summary>
    /// The turn is added to the line only when it is not zero.
    /// </summary>
    public void DrawSprite(Sprite sprite, Rect screen, UiRect uv, Color tint, bool sliced, float rotationDegrees = 0) { Sprites.Add((sprite, screen, sliced, tint, rotationDegrees)); Calls.Add($"sprite {sprite.Path} {R(screen)}" + (rotationDegrees != 0 ? $" turned {F(rotationDegrees)}" : "")); }
    public void DrawTexture(Texture texture, Rect screen, UiRect uv, Color tint) => Calls.Add($"texture {texture.Name} {R(screen)}");
    public void DrawText(string text, Vector2 topLeft, float sizePixels, Color color) { Texts.Add((text, topLeft, sizePixels, color)); Calls.Add($"text {text}"); }
    public void PushClip(Rect screen) => Calls.Add($"clip {R(screen)}");
    public void PopClip() => Calls.Add("unclip");
}
