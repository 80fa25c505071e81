namespace Engine.Ui;

/// <summary>What the text layout needs to know of a font: advances, line height and which glyphs exist.</summary>
public interface IGlyphMetrics
{
    /// <summary>Horizontal advance of one character at a font size, both in canvas units.</summary>
    float Advance(char c, float size);

    /// <summary>Distance between baselines of single-spaced lines at a font size.</summary>
    float LineHeight(float size);

    /// <summary>True when the font can draw the character.</summary>
    bool HasGlyph(char c);
}
