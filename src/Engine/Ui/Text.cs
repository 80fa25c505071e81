using Engine.Rendering;
using Engine.Scene;

namespace Engine.Ui;

/// <summary>
/// A text in its rectangle: font size, colour, nine alignments, wrapping, best fit, <c>&lt;color&gt;</c>
/// markup, and line and letter spacing. Characters the font lacks are logged once each.
/// </summary>
public sealed class Text : UiGraphic
{
    string value = "";
    float fontSize = 32, lineSpacing = 1, letterSpacing, bestFitMin = 10, bestFitMax = 60;
    TextAnchor alignment = TextAnchor.UpperLeft;
    bool wrap = true, bestFit, rich = true;
    TextLayout layout = new();
    bool dirty = true;
    float laidWidth = -1, laidHeight = -1;
    IGlyphMetrics? laidMetrics;
    int laidFontVersion = -1;
    float prefWidth = -1;
    TextLayout measure = new();

    // A copy lays itself out anew: the layouts are working buffers, not shared state.
    internal override Component CloneForCopy()
    {
        var copy = (Text)base.CloneForCopy();
        copy.layout = new TextLayout();
        copy.measure = new TextLayout();
        copy.dirty = true;
        copy.prefWidth = -1;
        return copy;
    }

    /// <summary>A text that lets the pointer through (texts rarely catch taps).</summary>
    public Text() => RaycastTarget = false;

    /// <summary>The text, markup included.</summary>
    public string Value
    {
        get => value;
        set
        {
            if (this.value == (value ?? "")) return;
            this.value = value ?? "";
            // New characters go to the font now, so that it is re-baked before the text is drawn.
            UiFonts.RegisterText(this.value);
            Changed();
        }
    }

    /// <summary>Font size in canvas units (the height of a line at single spacing is about 1.2 of it).</summary>
    public float FontSize { get => fontSize; set { fontSize = MathF.Max(1, value); Changed(); } }

    /// <summary>Where the lines sit in the rectangle.</summary>
    public TextAnchor Alignment { get => alignment; set { alignment = value; Changed(); } }

    /// <summary>Breaks lines that would leave the rectangle.</summary>
    public bool Wrap { get => wrap; set { wrap = value; Changed(); } }

    /// <summary>Picks the largest size from <see cref="BestFitMin"/> to <see cref="BestFitMax"/> at which the text fits.</summary>
    public bool BestFit { get => bestFit; set { bestFit = value; Changed(); } }

    /// <summary>Smallest size best fit may use, canvas units.</summary>
    public float BestFitMin { get => bestFitMin; set { bestFitMin = value; Changed(); } }

    /// <summary>Largest size best fit may use, canvas units.</summary>
    public float BestFitMax { get => bestFitMax; set { bestFitMax = value; Changed(); } }

    /// <summary>Reads <c>&lt;color&gt;</c> markup (on by default).</summary>
    public bool RichText { get => rich; set { rich = value; Changed(); } }

    /// <summary>Multiplier of the distance between lines.</summary>
    public float LineSpacing { get => lineSpacing; set { lineSpacing = value; Changed(); } }

    /// <summary>Extra space between characters, canvas units.</summary>
    public float LetterSpacing { get => letterSpacing; set { letterSpacing = value; Changed(); } }

    void Changed()
    {
        dirty = true;
        prefWidth = -1;
    }

    TextLayout.Settings SettingsFor(bool wrapLines, bool fit) =>
        new(fontSize, wrapLines, rich, lineSpacing, letterSpacing, alignment, fit, bestFitMin, bestFitMax);

    /// <summary>The layout for the current rectangle, rebuilt when the text or the rectangle changed.</summary>
    public TextLayout Layout
    {
        get
        {
            var r = Rect.Rect;
            if (dirty || r.Width != laidWidth || r.Height != laidHeight || !ReferenceEquals(laidMetrics, UiFonts.Metrics) || laidFontVersion != Fonts.Version)
            {
                layout.Build(value, SettingsFor(wrap, bestFit), r.Width, r.Height);
                laidWidth = r.Width; laidHeight = r.Height;
                if (dirty || !ReferenceEquals(laidMetrics, UiFonts.Metrics)) CheckGlyphs();
                laidMetrics = UiFonts.Metrics;
                laidFontVersion = Fonts.Version;
                dirty = false;
            }
            return layout;
        }
    }

    /// <summary>Number of characters of the current text the font cannot draw.</summary>
    public int MissingGlyphs { get; private set; }

    void CheckGlyphs()
    {
        int missing = 0;
        var cs = layout.Characters;
        string? where = null;
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            if (c == ' ' || c == '\n') continue;
            if (UiFonts.Metrics.HasGlyph(c)) continue;
            where ??= $"'{UiPaths.PathOf(Object)}'";
            UiFonts.CheckGlyph(c, where);
            missing++;
        }
        MissingGlyphs = missing;
    }

    /// <summary>Width of the text on one line per hard break, at the set font size, canvas units.</summary>
    public float PreferredWidth
    {
        get
        {
            if (prefWidth < 0)
            {
                measure.Build(value, SettingsFor(false, false), float.MaxValue, float.MaxValue);
                prefWidth = measure.Width;
            }
            return prefWidth;
        }
    }

    /// <summary>Height of the text wrapped (when wrapping is on) at a width, canvas units.</summary>
    public float PreferredHeightFor(float width)
    {
        measure.Build(value, SettingsFor(wrap, false), width, float.MaxValue);
        return measure.Height;
    }
}
