using System.Globalization;
using System.Text;
using Engine.Logging;
using Engine.Rendering;

namespace Engine.Ui;

/// <summary>
/// The UI's view of the game font: the metrics the text layout measures with, the strings whose glyphs
/// the game wants baked at start-up (its text table and constant texts, passed to
/// <see cref="RegisterText"/>), and one log line for each character the font cannot draw.
/// </summary>
public static class UiFonts
{
    static readonly HashSet<char> reported = [];
    static IGlyphMetrics metrics = new OverlayGlyphMetrics();

    /// <summary>The metrics in use: the overlay's text measuring (exact in the window, approximate headless).</summary>
    public static IGlyphMetrics Metrics { get => metrics; set => metrics = value ?? new OverlayGlyphMetrics(); }

    /// <summary>Characters found missing from the font so far (each logged once).</summary>
    public static int MissingCount => reported.Count;

    /// <summary>Asks for every character of a text to be baked into the window's font.</summary>
    public static void RegisterText(string? text) => Fonts.RegisterText(text);

    /// <summary>True for characters drawn a full em wide (CJK ideographs, kana, hangul, full-width forms).</summary>
    public static bool IsWide(char c) => !char.IsSurrogate(c) && TextMetrics.IsWide(new Rune(c));

    /// <summary>True when the font can draw the character; logs it once (naming where it was met) when it cannot.</summary>
    public static bool CheckGlyph(char c, string where)
    {
        if (c == ' ' || c == '\n' || char.IsControl(c) || metrics.HasGlyph(c)) return true;
        if (reported.Add(c))
            Log.Warning("Fonts", string.Create(CultureInfo.InvariantCulture, $"no glyph for '{c}' (U+{(int)c:X4}) in {where}; it draws as a blank"));
        return false;
    }

    internal static void Reset()
    {
        reported.Clear();
        metrics = new OverlayGlyphMetrics();
    }
}
