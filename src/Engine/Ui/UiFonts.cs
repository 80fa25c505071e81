using System.Globalization;
using Engine.Logging;

namespace Engine.Ui;

/// <summary>
/// The UI's view of the game font: the metrics the text layout measures with, the strings whose
/// glyphs the game wants baked (its text table and constant texts, registered at start-up), and the
/// one-line-per-character report of glyphs the font cannot draw.
/// </summary>
public static class UiFonts
{
    static readonly HashSet<char> registered = [];
    static readonly HashSet<char> reported = [];
    static IGlyphMetrics metrics = new HeadlessGlyphMetrics();

    /// <summary>The metrics in use; the drawing side puts the loaded font's here.</summary>
    public static IGlyphMetrics Metrics { get => metrics; set => metrics = value ?? new HeadlessGlyphMetrics(); }

    /// <summary>Characters missing from the font that have been logged, in the order found.</summary>
    public static int MissingCount => reported.Count;

    /// <summary>Asks for every character of a text to be baked into the font.</summary>
    public static void RegisterText(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        foreach (var c in text) if (!char.IsControl(c)) registered.Add(c);
    }

    /// <summary>True when a character was registered for baking.</summary>
    public static bool IsRegistered(char c) => registered.Contains(c);

    /// <summary>Every registered character, sorted (what the font bakes).</summary>
    public static string RegisteredCharacters()
    {
        var a = new char[registered.Count];
        registered.CopyTo(a);
        Array.Sort(a);
        return new string(a);
    }

    /// <summary>True for characters drawn a full em wide (CJK ideographs, kana, hangul, full-width forms).</summary>
    public static bool IsWide(char c) =>
        (c >= 0x2E80 && c <= 0x9FFF) || (c >= 0xAC00 && c <= 0xD7AF) || (c >= 0xF900 && c <= 0xFAFF) || (c >= 0xFF00 && c <= 0xFF60) || (c >= 0x3000 && c <= 0x303F);

    /// <summary>True when the font can draw the character; logs it once (naming the element) when it cannot.</summary>
    public static bool CheckGlyph(char c, string where)
    {
        if (c == ' ' || c == '\n' || char.IsControl(c) || metrics.HasGlyph(c)) return true;
        if (reported.Add(c))
            Log.Warning("Fonts", string.Create(CultureInfo.InvariantCulture, $"no glyph for '{c}' (U+{(int)c:X4}) in {where}; register its text before the font is baked"));
        return false;
    }

    internal static void Reset()
    {
        registered.Clear();
        reported.Clear();
        metrics = new HeadlessGlyphMetrics();
    }
}
