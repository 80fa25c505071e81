using Engine.Rendering;

namespace Engine.Ui;

/// <summary>
/// Glyph metrics from the overlay's text measuring: each character's advance measured once at a
/// reference size and scaled (the font scales linearly), measured again after the font is re-baked.
/// A glyph exists when the game's font face has it (the built-in font: printable ASCII only).
/// </summary>
public sealed class OverlayGlyphMetrics : IGlyphMetrics
{
    const float ReferenceSize = 48f;
    readonly Dictionary<char, float> advances = [];
    readonly string[] one = new string[1];
    int fontVersion = -1;
    bool? baked;

    public float Advance(char c, float size)
    {
        bool nowBaked = Fonts.Baked != null;
        if (fontVersion != Fonts.Version || baked != nowBaked) { advances.Clear(); fontVersion = Fonts.Version; baked = nowBaked; }
        if (!advances.TryGetValue(c, out float a))
        {
            a = c == '\n' ? 0 : Overlay.MeasureText(char.ToString(c), ReferenceSize).X;
            advances[c] = a;
        }
        return a * size / ReferenceSize;
    }

    public float LineHeight(float size) => size * 1.2f;

    public bool HasGlyph(char c)
    {
        var face = Fonts.Face;
        if (face != null) return face.Font.HasGlyph(c);
        return c >= 0x20 && c < 0x7F;
    }
}
