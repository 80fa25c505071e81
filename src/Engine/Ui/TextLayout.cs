using Engine.Rendering;
namespace Engine.Ui;

/// <summary>One piece of laid-out text in one colour on one line.</summary>
/// <param name="Text">The characters to draw.</param>
/// <param name="X">Left edge, canvas units from the left of the box.</param>
/// <param name="Y">Top of the piece's em box, canvas units down from the top of the box.</param>
/// <param name="Width">Advance of the piece, canvas units.</param>
/// <param name="ColorIndex">Index into <see cref="TextLayout.Colors"/>, or -1 for the text's own colour.</param>
public readonly record struct TextRun(string Text, float X, float Y, float Width, int ColorIndex);

/// <summary>
/// Lays a text out in a box: markup, line breaks, wrapping at spaces and between CJK characters (a
/// word longer than the line is cut), letter and line spacing, alignment and best fit. The result is
/// kept until the text or the box changes.
/// </summary>
public sealed class TextLayout
{
    readonly List<char> chars = [];
    readonly List<int> colorOf = [];
    readonly List<(int Start, int End, float Width)> lines = [];

    /// <summary>The pieces to draw, line by line.</summary>
    public List<TextRun> Runs { get; } = [];

    /// <summary>Colours named by the markup.</summary>
    public List<Color> Colors { get; } = [];

    /// <summary>Font size used (best fit may shrink it), canvas units.</summary>
    public float FontSize { get; private set; }

    /// <summary>Widest line, canvas units.</summary>
    public float Width { get; private set; }

    /// <summary>Height of all lines, canvas units.</summary>
    public float Height { get; private set; }

    /// <summary>Number of lines.</summary>
    public int LineCount => lines.Count;

    /// <summary>How to lay a text out.</summary>
    public readonly record struct Settings(float FontSize, bool Wrap, bool Rich, float LineSpacing, float LetterSpacing, TextAnchor Alignment, bool BestFit, float BestFitMin, float BestFitMax);

    /// <summary>Lays out <paramref name="text"/> in a box of the given size (canvas units).</summary>
    public void Build(string text, in Settings s, float boxWidth, float boxHeight)
    {
        RichText.Parse(text ?? "", s.Rich, chars, colorOf, Colors);
        var m = UiFonts.Metrics;
        float size = s.FontSize;
        if (s.BestFit)
        {
            int lo = (int)MathF.Max(1, s.BestFitMin), hi = (int)MathF.Max(lo, s.BestFitMax);
            int best = lo;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                Wrap(m, mid, s, boxWidth);
                if (Height <= boxHeight + 0.01f && (s.Wrap || Width <= boxWidth + 0.01f)) { best = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
            size = best;
        }
        Wrap(m, size, s, boxWidth);
        FontSize = size;
        MakeRuns(m, s, boxWidth, boxHeight);
    }

    void Wrap(IGlyphMetrics m, float size, in Settings s, float maxWidth)
    {
        lines.Clear();
        int n = chars.Count;
        int lineStart = 0, breakAt = -1, i = 0;
        float x = 0;
        while (i < n)
        {
            char c = chars[i];
            if (c == '\n') { AddLine(m, size, s, lineStart, i); i++; lineStart = i; x = 0; breakAt = -1; continue; }
            bool wide = UiFonts.IsWide(c);
            if (wide && i > lineStart) breakAt = i;
            float adv = m.Advance(c, size) + (i > lineStart ? s.LetterSpacing : 0);
            if (s.Wrap && i > lineStart && c != ' ' && x + adv > maxWidth + 0.01f)
            {
                int cut = breakAt > lineStart ? breakAt : i;
                AddLine(m, size, s, lineStart, cut);
                lineStart = cut;
                while (lineStart < n && chars[lineStart] == ' ') lineStart++;
                i = lineStart; x = 0; breakAt = -1;
                continue;
            }
            x += adv;
            if (c == ' ' || wide) breakAt = i + 1;
            i++;
        }
        AddLine(m, size, s, lineStart, n);
        float lh = m.LineHeight(size);
        Height = lines.Count == 0 ? 0 : lh + (lines.Count - 1) * lh * s.LineSpacing;
        float w = 0;
        foreach (var l in lines) w = MathF.Max(w, l.Width);
        Width = w;
    }

    void AddLine(IGlyphMetrics m, float size, in Settings s, int start, int end)
    {
        int e = end;
        while (e > start && chars[e - 1] == ' ') e--;
        float w = 0;
        for (int k = start; k < e; k++) w += m.Advance(chars[k], size) + (k > start ? s.LetterSpacing : 0);
        lines.Add((start, e, w));
    }

    void MakeRuns(IGlyphMetrics m, in Settings s, float boxWidth, float boxHeight)
    {
        Runs.Clear();
        float lh = m.LineHeight(FontSize);
        float top = (boxHeight - Height) * s.Alignment.VerticalFromTop();
        bool perChar = s.LetterSpacing != 0;
        for (int li = 0; li < lines.Count; li++)
        {
            var (start, end, width) = lines[li];
            float x = (boxWidth - width) * s.Alignment.HorizontalFraction();
            // The glyphs are drawn from the top of their em box; centre that box in the line.
            float y = top + li * lh * s.LineSpacing + (lh - FontSize) * 0.5f;
            int k = start;
            while (k < end)
            {
                int runStart = k;
                int col = colorOf[k];
                float w = 0;
                do
                {
                    w += m.Advance(chars[k], FontSize);
                    k++;
                } while (k < end && !perChar && colorOf[k] == col);
                var piece = new string(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(chars).Slice(runStart, k - runStart));
                if (piece.Trim().Length > 0) Runs.Add(new TextRun(piece, x, y, w, col));
                x += w + (perChar ? s.LetterSpacing : 0);
            }
        }
    }

    /// <summary>The visible characters (markup removed), for glyph checks.</summary>
    public IReadOnlyList<char> Characters => chars;
}
