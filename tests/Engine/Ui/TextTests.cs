/*
 * Checks how Text lays out and draws strings: wrapping, colour tags, alignment, spacing, best fit
 * and missing glyphs. The layout tests use Label and read Text.Layout, whose runs carry text,
 * position and colour index; at size 40 a Latin character is 20 wide and a Chinese one 40, so the
 * expected numbers can be worked out by hand. The glyph tests look at the counts of missing glyphs
 * and at the log, and one of them needs a real font and draws through a RecordingPainter to see
 * which characters come out.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Rendering;
using Engine.Ui;
using Tests.Support;
using Xunit;

namespace Tests.Ui;

[Collection("Engine")]
public class TextTests
{
    // Headless, text is measured without a font: half an em for Latin characters, one em for Chinese.
    static Text Label(string value, float width, float height, float size = 40)
    {
        Screen.SetVirtualSize(1080, 1920);
        var canvas = UiBuild.Canvas("Canvas");
        var t = UiBuild.Text("Label", canvas, value, size, TextAnchor.UpperLeft, width, height);
        return t;
    }

    /// <summary>
    /// Runs that share a Y form one line and are joined in order, so a line cut into coloured
    /// pieces still compares as one string. GroupBy yields its groups in order of first appearance,
    /// which keeps the lines in layout order.
    /// </summary>
    static string[] Lines(Text t) => t.Layout.Runs.GroupBy(r => r.Y).Select(g => string.Concat(g.Select(r => r.Text))).ToArray();

    /// <summary>
    /// At size 40, "aaa bbb" takes 7 × 20 = 140 of 150, three Chinese characters take 120 of 130,
    /// and "abcde" takes exactly 100 of 100, so a line that just fits is not broken.
    /// </summary>
    [Theory]
    [InlineData("aaa bbb ccc", 150f, new[] { "aaa bbb", "ccc" })]       // breaks at a space
    [InlineData("一二三四五", 130f, new[] { "一二三", "四五" })]           // Chinese breaks between characters
    [InlineData("abcdefghij", 100f, new[] { "abcde", "fghij" })]          // a word longer than the line is cut
    [InlineData("ab\ncd", 1000f, new[] { "ab", "cd" })]                   // hard breaks
    [InlineData("胜率 <color=#FF0000>50%</color>", 1000f, new[] { "胜率 50%" })]
    public void WrapsAtSpacesAndBetweenChineseCharacters(string value, float width, string[] expected)
    {
        using var host = new TestHost();
        var t = Label(value, width, 500);
        Assert.Equal(expected, Lines(t));
    }

    [Fact]
    public void ColourTagsAlignmentSpacingAndBestFit()
    {
        using var host = new TestHost();
        // The tag whose colour cannot be read stays in the text as written, while the good one is
        // removed and becomes an index into Layout.Colors; -1 marks a run without a tag's colour.
        var t = Label("Win <color=#FF000080>50%</color> <color=oops>x", 1000, 200);
        var runs = t.Layout.Runs;
        Assert.Equal(["Win ", "50%", " <color=oops>x"], runs.Select(r => r.Text).ToArray());
        Assert.Equal(-1, runs[0].ColorIndex);
        Assert.Equal(Color.FromBytes(255, 0, 0, 128), t.Layout.Colors[runs[1].ColorIndex]);

        t.Value = "aaa";
        t.Alignment = TextAnchor.MiddleCenter;
        t.Rect.SetSize(200, 100);
        var run = Assert.Single(t.Layout.Runs);
        Assert.Equal(70, run.X, 2);                 // (200 - 3 × 20) / 2
        Assert.Equal(30, run.Y, 2);                 // (100 - 1.2 × 40) / 2, plus the line's (1.2 - 1) × 40 / 2

        t.Alignment = TextAnchor.UpperLeft;
        // A character now advances 20 + 5 = 25, and no spacing follows the last one, so the width
        // is 3 × 20 + 2 × 5 = 70.
        t.LetterSpacing = 5;
        Assert.Equal(3, t.Layout.Runs.Count);       // one piece per character
        Assert.Equal(25, t.Layout.Runs[1].X, 2);
        Assert.Equal(70, t.Layout.Width, 2);

        t.LetterSpacing = 0;
        t.Value = "aaaaaaaaaa";
        t.Wrap = false;
        t.BestFit = true;
        t.BestFitMin = 10;
        t.BestFitMax = 60;
        Assert.Equal(40, t.Layout.FontSize);        // 10 × 0.5 em ≤ 200 wide
        t.LineSpacing = 2;
        t.Wrap = true;
        // At 40 two words fit a line (9 × 20 = 180), but with the doubled line spacing the two
        // lines must prove too tall for 100, so a smaller size is chosen.
        t.Value = "aaaa aaaa aaaa aaaa";
        Assert.True(t.Layout.Height <= 100 && t.Layout.FontSize < 40, $"best fit shrinks wrapped text to fit ({t.Layout.FontSize})");
    }

    // A few entries of the game's text table in its three languages: keys are the Chinese source texts.
    static readonly string[][] TextTable =
    [
        ["胜率{0}%", "Win rate {0}%", "勝率{0}%"],
        ["通关时长 {0}", "Clear time {0}", "通關時長 {0}"],
        ["战斗时长 {0}", "Battle time {0}", "戰鬥時長 {0}"],
        ["会员奖励X{0}", "VIP reward x{0}", "會員獎勵X{0}"],
        ["{0}次视频解锁", "Unlock with {0} videos", "{0}次視頻解鎖"],
        ["立即解锁", "Unlock now", "立即解鎖"],
        ["锁", "LOCKED", "鎖"],
        ["简体中文", "ENGLISH", "繁體中文"],
        ["<color=#FFD700>双倍领取</color>", "<color=#FFD700>Double it</color>", "<color=#FFD700>雙倍領取</color>"],
    ];

    [Fact]
    public void EveryStringOfTheTextTableIsDrawnWithoutAMissingGlyph()
    {
        using var host = new TestHost();
        var face = Fonts.Face;
        Assert.True(face is { HasChinese: true, HasLatin: true }, "a font with Latin and Chinese glyphs is needed (Debian: fonts-wqy-microhei)");
        Screen.SetVirtualSize(1080, 1920);
        var canvas = UiBuild.Canvas("Canvas");
        var column = canvas.Object.AddComponent<VerticalLayoutGroup>();
        var texts = new List<Text>();
        foreach (var row in TextTable)
            foreach (var s in row)
            {
                UiFonts.RegisterText(s);
                texts.Add(UiBuild.Text($"T{texts.Count}", canvas, string.Format(System.Globalization.CultureInfo.InvariantCulture, s, 3), 30, TextAnchor.MiddleLeft, 1000, 40));
            }
        host.RunFrames(1);
        var painter = new RecordingPainter();
        UiRenderer.Draw(painter);

        Assert.All(texts, t => Assert.Equal(0, t.MissingGlyphs));
        Assert.Equal(0, UiFonts.MissingCount);
        Assert.DoesNotContain(host.LogSink.Entries, e => e.Message.Contains("no glyph"));
        var drawn = string.Concat(painter.Texts.Select(x => x.Text)).Replace(" ", "");
        foreach (var t in texts) Assert.Contains(RichTextPlain(t.Value).Replace(" ", ""), drawn);
        // Casting a char to a code point holds here because the table has no characters outside
        // the basic plane.
        foreach (var c in drawn) Assert.Contains((int)c, Fonts.RegisteredCodepoints());
    }

    /// <summary>
    /// Strips opening and closing colour tags to leave what should be drawn. It would also strip a
    /// tag with an unreadable colour, which the layout keeps as text; the table has only readable
    /// ones.
    /// </summary>
    static string RichTextPlain(string s) => System.Text.RegularExpressions.Regex.Replace(s, "</?color[^>]*>", "");

    [Fact]
    public void AMissingGlyphIsLoggedOnceWhereverItAppears()
    {
        using var host = new TestHost();
        Screen.SetVirtualSize(1080, 1920);
        var canvas = UiBuild.Canvas("Canvas");
        var a = UiBuild.Text("A", canvas, "x\uE000y", 30);
        var b = UiBuild.Text("B", canvas, "\uE000\uE000", 30);
        host.RunFrames(1);
        _ = a.Layout; _ = b.Layout;
        // Missing glyphs are counted per occurrence, so A has 1 and B has 2, while the log gets
        // one line for the character, naming the text that met it first.
        Assert.Equal(1, a.MissingGlyphs);
        Assert.Equal(2, b.MissingGlyphs);
        var lines = host.LogSink.Entries.Where(e => e.Message.Contains("U+E000")).ToList();
        var line = Assert.Single(lines);
        Assert.Contains("Canvas/A", line.Message);
    }
}
