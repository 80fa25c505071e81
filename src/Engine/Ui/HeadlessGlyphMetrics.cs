namespace Engine.Ui;

/// <summary>
/// Stable stand-in metrics when no font is loaded (headless runs and tests): advances are fixed
/// fractions of the size by kind of character, so that text sizes are plausible and repeatable.
/// Latin letters, digits and punctuation exist; other characters exist once registered.
/// </summary>
public sealed class HeadlessGlyphMetrics : IGlyphMetrics
{
    public float Advance(char c, float size)
    {
        if (c == ' ') return size * 0.3f;
        if (UiFonts.IsWide(c)) return size;
        if ("il.,:;'|!Ij".Contains(c)) return size * 0.3f;
        if (c >= 'A' && c <= 'Z') return size * 0.65f;
        if (c >= '0' && c <= '9') return size * 0.55f;
        if ("mwMW".Contains(c)) return size * 0.8f;
        return size * 0.52f;
    }

    public float LineHeight(float size) => size * 1.2f;

    public bool HasGlyph(char c) => (c >= 0x20 && c < 0x7F) || UiFonts.IsRegistered(c);
}
