using Engine.Rendering;
namespace Engine.Ui;

/// <summary>
/// The markup texts may carry: <c>&lt;color=#RRGGBB&gt;</c> (or #RRGGBBAA) up to <c>&lt;/color&gt;</c>,
/// nested; <c>&lt;b&gt;</c> and <c>&lt;/b&gt;</c> are accepted and drawn plain. Anything else that looks
/// like a tag is ordinary text, so a stray '&lt;' never swallows words.
/// </summary>
internal static class RichText
{
    /// <summary>Writes the visible characters and their colour (index into <paramref name="colors"/>, -1 for the text's own).</summary>
    public static void Parse(string source, bool rich, List<char> chars, List<int> colorOf, List<Color> colors)
    {
        chars.Clear(); colorOf.Clear(); colors.Clear();
        Span<int> stack = stackalloc int[16];
        int depth = 0;
        int current = -1;
        for (int i = 0; i < source.Length; i++)
        {
            char c = source[i];
            if (rich && c == '<')
            {
                int close = source.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = source.AsSpan(i + 1, close - i - 1);
                    if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase) && Color.TryParseHex(Unquote(tag[6..]).ToString(), out var col))
                    {
                        if (depth < stack.Length) stack[depth++] = current;
                        colors.Add(col);
                        current = colors.Count - 1;
                        i = close;
                        continue;
                    }
                    if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
                    {
                        current = depth > 0 ? stack[--depth] : -1;
                        i = close;
                        continue;
                    }
                    if (tag.Equals("b", StringComparison.OrdinalIgnoreCase) || tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
                    {
                        i = close;
                        continue;
                    }
                }
            }
            if (c == '\r') continue;
            chars.Add(c);
            colorOf.Add(current);
        }
    }

    static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> s) => s.Length >= 2 && (s[0] == '"' || s[0] == '\'') && s[^1] == s[0] ? s[1..^1] : s;

    /// <summary>The text without its markup.</summary>
    public static string Strip(string source)
    {
        var chars = new List<char>(); var of = new List<int>(); var cols = new List<Color>();
        Parse(source, true, chars, of, cols);
        return new string(chars.ToArray());
    }
}
