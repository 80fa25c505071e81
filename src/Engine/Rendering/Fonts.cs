using System.Text;
using Engine.Logging;
using Engine.Resources;

namespace Engine.Rendering;

/// <summary>A font file the engine found, with the face it uses.</summary>
public sealed record FontFace(string Path, int FaceIndex, TrueTypeFont Font)
{
    /// <summary>True when the face has the Chinese test character 金 (so it can draw the game's Chinese text).</summary>
    public bool HasChinese => Font.HasGlyph('金');

    /// <summary>True when the face has Latin capitals.</summary>
    public bool HasLatin => Font.HasGlyph('A') && Font.HasGlyph('z');
}

/// <summary>
/// The game's text font: found on the system (or in data/Fonts), preferring one face with both Latin
/// and Chinese glyphs (WenQuanYi Micro Hei on Debian), then a Latin one (DejaVu Sans). Only the glyphs of
/// registered text are baked into the window's font atlas: ASCII always, plus every character of the
/// strings given to <see cref="RegisterText"/> (drawing text registers it too); registering new
/// characters re-bakes the atlas before the next text is drawn. Without a usable font the window uses
/// Raylib's built-in font, and says so in one log line.
/// </summary>
public static class Fonts
{
    static readonly HashSet<int> Registered = [];
    static readonly object Gate = new();
    static bool searched;
    static FontFace? face;

    static Fonts() => ResetRegistered();

    /// <summary>The well-known places of fonts with Chinese glyphs, then Latin ones, on Debian-like systems.</summary>
    public static readonly string[] SystemCandidates =
    [
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc",
        "/usr/share/fonts/truetype/wqy/wqy-zenhei.ttc",
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/truetype/arphic/uming.ttc",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
    ];

    /// <summary>Where to look instead of data/Fonts and the system (tests); null for the normal search.</summary>
    public static IReadOnlyList<string>? SearchOverride { get; set; }

    /// <summary>Bumped whenever a new character is registered; the window re-bakes when it changes.</summary>
    public static int Version { get; private set; }

    /// <summary>Adds the characters of <paramref name="text"/> to the glyphs to bake; true when any was new.</summary>
    public static bool RegisterText(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        bool added = false;
        lock (Gate)
        {
            foreach (var rune in text.EnumerateRunes())
            {
                if (rune.Value < 32 && rune.Value != '\t') continue;
                if (Registered.Add(rune.Value)) added = true;
            }
            if (added) Version++;
        }
        return added;
    }

    /// <summary>True when every character of <paramref name="text"/> is already registered (no lock-free fast path needed at draw time).</summary>
    internal static bool AllRegistered(string text)
    {
        lock (Gate)
        {
            foreach (var rune in text.EnumerateRunes())
                if (rune.Value >= 32 && !Registered.Contains(rune.Value)) return false;
        }
        return true;
    }

    /// <summary>The registered characters, sorted.</summary>
    public static int[] RegisteredCodepoints()
    {
        lock (Gate)
        {
            var list = new int[Registered.Count];
            Registered.CopyTo(list);
            Array.Sort(list);
            return list;
        }
    }

    /// <summary>The face found (searched once, on first use), or null when there is no usable font file.</summary>
    public static FontFace? Face
    {
        get
        {
            lock (Gate)
            {
                if (!searched)
                {
                    searched = true;
                    face = Find(SearchOverride ?? DefaultSearch());
                    if (face == null) Log.Warning("Fonts", "no usable font file found (install fonts-wqy-microhei or fonts-dejavu-core); using Raylib's built-in font, Latin only");
                    else Log.Info("Fonts", $"text font: {face.Path} face {face.FaceIndex} ({face.Font.GlyphCount} glyphs, Chinese: {(face.HasChinese ? "yes" : "no")})");
                }
                return face;
            }
        }
    }

    /// <summary>What the window's font holds, set by the window's back end when it bakes.</summary>
    public static BakedFont? Baked { get; internal set; }

    /// <summary>True when the window draws with Raylib's built-in font (no font baked, or none usable).</summary>
    public static bool IsDefaultFont => Baked is not { IsDefault: false };

    /// <summary>True when the baked font draws <paramref name="codepoint"/> with a real glyph.</summary>
    public static bool HasGlyph(int codepoint) => Baked is { IsDefault: false } b && b.Codepoints.Contains(codepoint);

    /// <summary>
    /// The best face among <paramref name="files"/>: the first with Latin and Chinese glyphs, else the
    /// first with Latin, else the first readable one; null when none is a readable font. Unreadable
    /// files are skipped.
    /// </summary>
    public static FontFace? Find(IEnumerable<string> files)
    {
        FontFace? latin = null, any = null;
        foreach (var path in files)
        {
            FontFace? f;
            try
            {
                if (!File.Exists(path)) continue;
                var bytes = File.ReadAllBytes(path);
                f = new FontFace(path, 0, TrueTypeFont.Parse(bytes, 0));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
            {
                Log.Debug("Fonts", $"skipped {path}: {ex.Message}");
                continue;
            }
            if (f.HasLatin && f.HasChinese) return f;
            if (f.HasLatin) latin ??= f;
            any ??= f;
        }
        return latin ?? any;
    }

    static IEnumerable<string> DefaultSearch()
    {
        string? own = DataRoot.Resolve("Fonts");
        if (own != null && Directory.Exists(own))
        {
            var files = Directory.GetFiles(own);
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var f in files)
                if (f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase))
                    yield return f;
        }
        foreach (var f in SystemCandidates) yield return f;
    }

    /// <summary>Forgets the search result, so that the next use searches again (tests).</summary>
    public static void ResetSearch()
    {
        lock (Gate) { searched = false; face = null; }
    }

    /// <summary>Back to only the always-baked characters: printable ASCII.</summary>
    public static void ResetRegistered()
    {
        lock (Gate)
        {
            Registered.Clear();
            for (int c = 32; c < 127; c++) Registered.Add(c);
            Version++;
        }
    }

    /// <summary>A one-line description of the baked font, for logs and the app's report.</summary>
    public static string Describe()
    {
        var b = Baked;
        if (b == null) return "font: none baked (headless)";
        var sb = new StringBuilder();
        sb.Append(b.IsDefault ? "font: raylib default" : $"font: {b.Path} face {b.FaceIndex}");
        sb.Append($", {b.Codepoints.Count} glyphs baked at {b.Size}px");
        return sb.ToString();
    }
}

/// <summary>What the window's font atlas holds: the file it came from and the characters with real glyphs.</summary>
public sealed record BakedFont(bool IsDefault, string? Path, int FaceIndex, int Size, IReadOnlySet<int> Codepoints);
