using System.Numerics;
using System.Text;

namespace Engine.Rendering;

/// <summary>
/// Text size without a font: wide (CJK) characters one em, others about half an em, lines one em
/// apart plus the window's line gap. Used headless, where no font is loaded.
/// </summary>
public static class TextMetrics
{
    /// <summary>Pixels added between lines, as the window's text drawing does.</summary>
    public const float LineGap = 2f;

    /// <summary>Approximate width and height in pixels of <paramref name="text"/> at <paramref name="size"/> pixels.</summary>
    public static Vector2 Approximate(string text, float size, float spacing)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0, size);
        float widest = 0, line = 0;
        int lines = 1, glyphs = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n')
            {
                widest = MathF.Max(widest, line - (glyphs > 0 ? spacing : 0));
                line = 0; glyphs = 0; lines++;
                continue;
            }
            line += (IsWide(rune) ? size : size * 0.5f) + spacing;
            glyphs++;
        }
        widest = MathF.Max(widest, line - (glyphs > 0 ? spacing : 0));
        return new Vector2(widest, lines * size + (lines - 1) * LineGap);
    }

    /// <summary>True for characters drawn one em wide: CJK ideographs, kana, hangul, full-width forms.</summary>
    public static bool IsWide(Rune r)
    {
        int c = r.Value;
        return (c >= 0x1100 && c <= 0x115F) || (c >= 0x2E80 && c <= 0xA4CF) || (c >= 0xAC00 && c <= 0xD7A3)
            || (c >= 0xF900 && c <= 0xFAFF) || (c >= 0xFE30 && c <= 0xFE4F) || (c >= 0xFF00 && c <= 0xFF60)
            || (c >= 0xFFE0 && c <= 0xFFE6) || c >= 0x20000;
    }
}
