/*
 * Checks reading TrueType fonts, taking a single face out of a font collection, and the search for
 * a usable interface font. Two tests use installed fonts; others use a collection built by
 * MakeCollection, whose faces point to one shared copy of the tables. TableOffset reads the table
 * directory independently of TrueTypeFont, so the extracted bytes can be compared without trusting
 * the parser. The search keeps its result in static state, so a test that overrides the paths has
 * to reset it before and after.
 */
using System.Buffers.Binary;
using Engine.Logging;
using Engine.Rendering;
using Tests.Support;
using Xunit;

namespace Tests.Rendering;

[Collection("Engine")]
public class FontTests
{
    const string MicroHei = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";
    const string DejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    [FactWhenFile(MicroHei)]
    public void TheFirstFaceOfMicroHeiIsExtractedWhole()
    {
        var ttc = File.ReadAllBytes(MicroHei);
        Assert.True(TrueTypeFont.IsCollection(ttc));
        Assert.True(TrueTypeFont.FaceCount(ttc) >= 1);
        var inCollection = TrueTypeFont.Parse(ttc, 0);

        var ttf = TrueTypeFont.ExtractFace(ttc, 0);
        Assert.False(TrueTypeFont.IsCollection(ttf));
        Assert.True(ttf.Length < ttc.Length || TrueTypeFont.FaceCount(ttc) == 1);
        var extracted = TrueTypeFont.Parse(ttf);
        Assert.Equal(inCollection.GlyphCount, extracted.GlyphCount);
        Assert.True(extracted.GlyphCount > 20000, $"{extracted.GlyphCount} glyphs");
        // The first argument is the larger set: the listed tables must be present, and further
        // ones may be.
        Assert.Subset(extracted.TableTags.ToHashSet(), new HashSet<string> { "cmap", "head", "maxp", "hhea", "hmtx", "loca", "glyf" });
        foreach (var c in "金币钻石能量AZaz09")
            Assert.Equal(inCollection.GlyphIndex(c), extracted.GlyphIndex(c));
        Assert.All("金币钻石能量Coins", c => Assert.True(extracted.HasGlyph(c), $"no glyph for {c}"));
        // The head table's magic number sits at its offset 12: the rewritten offsets must point at the copy.
        Assert.Equal(0x5F0F3CF5u, BinaryPrimitives.ReadUInt32BigEndian(ttf.AsSpan(TableOffset(ttf, "head") + 12)));
    }

    // A collection made here from a plain font: face 1 extracted must have exactly the original tables.
    [FactWhenFile(DejaVu)]
    public void ExtractingRewritesOffsetsSoThatEveryTableIsCopiedIntact()
    {
        var ttf = File.ReadAllBytes(DejaVu);
        // Two faces, with the second one taken, so that the face index and its own directory are
        // really used.
        var ttc = MakeCollection(ttf, faces: 2);
        var back = TrueTypeFont.ExtractFace(ttc, 1);
        // The table count is a big-endian number at byte 4. Records of 16 bytes start at byte 12:
        // tag at +0, offset at +8, length at +12.
        int n = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(4));
        for (int i = 0; i < n; i++)
        {
            string tag = System.Text.Encoding.ASCII.GetString(ttf, 12 + 16 * i, 4);
            int len = (int)BinaryPrimitives.ReadUInt32BigEndian(ttf.AsSpan(12 + 16 * i + 12));
            // Tables are matched by tag and compared by content, since their offsets may differ in
            // the extracted font.
            Assert.True(ttf.AsSpan(TableOffset(ttf, tag), len).SequenceEqual(back.AsSpan(TableOffset(back, tag), len)), $"table {tag} differs");
        }
        var font = TrueTypeFont.Parse(back);
        Assert.True(font.HasGlyph('A'));
        Assert.False(font.HasGlyph('金'));
    }

    /// <summary>
    /// Lengths 0, 4 and 11 end inside the 12-byte header, and 40 ends inside the table records.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(11)]
    [InlineData(40)]
    public void ACutShortFontIsRefusedWithAFormatError(int keep)
    {
        // The substitute announces nine tables, which need 12 + 9*16 = 156 bytes, and is far
        // shorter, so the cases also hold on a machine without the font.
        var bytes = File.Exists(DejaVu) ? File.ReadAllBytes(DejaVu) : [0, 1, 0, 0, 0, 9, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0];
        Assert.Throws<FormatException>(() => TrueTypeFont.Parse(bytes[..Math.Min(keep, bytes.Length)]));
        // A collection with one face has a 16-byte header. Cutting at keep + 12 ends before the
        // face offset for 0, right after it for 4, and inside the face's directory for 11 and 40.
        Assert.Throws<FormatException>(() => TrueTypeFont.Parse(MakeCollection(bytes, 1)[..(keep + 12)]));
    }

    [Fact]
    public void WithoutAUsableFontTheSearchSaysSoInOneLine()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("broken.ttf"), "not a font");
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        Fonts.SearchOverride = [dir.File("broken.ttf"), dir.File("missing.ttc")];
        // Drops any result found earlier in the process; otherwise the override would not be
        // looked at.
        Fonts.ResetSearch();
        try
        {
            Assert.Null(Fonts.Face);
            // Asked for twice on purpose: a failed search is remembered too, so there is one
            // warning and not one per request.
            Assert.Null(Fonts.Face);
            Assert.Equal(1, sink.Count(LogLevel.Warning));
            Assert.True(sink.Contains(LogLevel.Warning, "built-in font"));
            Assert.Equal(0, sink.Count(LogLevel.Error));
        }
        finally
        {
            Fonts.SearchOverride = null;
            Fonts.ResetSearch();
            Log.RemoveSink(sink);
        }
    }

    [FactWhenFile(MicroHei)]
    public void TheSearchPrefersAFaceWithLatinAndChinese()
    {
        // The Latin-only font is listed first, so the choice depends on what a face covers and not
        // only on the order of the paths.
        var face = Fonts.Find([DejaVu, MicroHei]);
        Assert.NotNull(face);
        Assert.Equal(MicroHei, face.Path);
        Assert.True(face.HasChinese && face.HasLatin);
    }

    [Fact]
    public void RegisteringTextAddsItsCharactersOnce()
    {
        int before = Fonts.Version;
        Assert.True(Fonts.RegisterText("能量 ☃"));
        // The same two characters in another order add nothing new, so the answer is false.
        Assert.False(Fonts.RegisterText("量能"));
        Assert.Contains('☃', Fonts.RegisteredCodepoints());
        Assert.Contains('A', Fonts.RegisteredCodepoints());
        Assert.True(Fonts.Version > before);
    }

    /// <summary>
    /// Gives where a table starts, counted from the beginning of the font, and throws if the tag is
    /// missing, so a lost table fails the test.
    /// </summary>
    static int TableOffset(byte[] font, string tag)
    {
        int n = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int i = 0; i < n; i++)
            if (System.Text.Encoding.ASCII.GetString(font, 12 + 16 * i, 4) == tag)
                return (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(12 + 16 * i + 8));
        throw new KeyNotFoundException(tag);
    }

    /// <summary>A collection whose faces all share the tables of one font (as real collections share tables).</summary>
    static byte[] MakeCollection(byte[] ttf, int faces)
    {
        // Inputs too short to hold a table count are treated as having no tables, so cut fonts can
        // be wrapped as well.
        int n = ttf.Length >= 6 ? BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(4)) : 0;
        int dir = 12 + 16 * n;
        int header = 12 + 4 * faces;
        // Layout: header, one directory per face, then the whole font once. With 2 faces and 3
        // tables the header takes 20 bytes, each directory 60, and the font starts at 140.
        int tablesAt = header + dir * faces;
        var output = new byte[tablesAt + ttf.Length];
        "ttcf"u8.CopyTo(output);
        BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(8), (uint)faces);
        for (int f = 0; f < faces; f++)
        {
            int at = header + dir * f;
            BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(12 + 4 * f), (uint)at);
            ttf.AsSpan(0, Math.Min(dir, ttf.Length)).CopyTo(output.AsSpan(at));
            for (int i = 0; i < n && 12 + 16 * i + 16 <= ttf.Length; i++)
            {
                uint off = BinaryPrimitives.ReadUInt32BigEndian(ttf.AsSpan(12 + 16 * i + 8));
                // Offsets in a collection count from the start of the whole file, so each one
                // moves by the place of the copied font: with the font at 140, offset 100 becomes
                // 240.
                BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(at + 12 + 16 * i + 8), off + (uint)tablesAt);
            }
        }
        ttf.CopyTo(output.AsSpan(tablesAt));
        return output;
    }
}
