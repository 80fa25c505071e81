using System.Buffers.Binary;
using System.Text;

namespace Engine.Rendering;

/// <summary>
/// Reads what the engine needs of a TrueType/OpenType font file: its tables, glyph count and which
/// characters it has (the cmap), and pulls one face out of a TrueType Collection (.ttc), which the
/// window's font loader cannot open directly.
/// </summary>
public sealed class TrueTypeFont
{
    readonly byte[] data;
    readonly Dictionary<string, (int Offset, int Length)> tables = new(StringComparer.Ordinal);
    readonly int cmapOffset = -1, cmapFormat = -1;

    /// <summary>Parses the font at <paramref name="faceOffset"/> of <paramref name="data"/> (0 for a plain .ttf/.otf).</summary>
    TrueTypeFont(byte[] data, int faceOffset)
    {
        this.data = data;
        uint version = U32(faceOffset);
        if (version != 0x00010000 && version != 0x4F54544F /* OTTO */ && version != 0x74727565 /* true */)
            throw new FormatException($"not a TrueType face (version 0x{version:X8})");
        int numTables = U16(faceOffset + 4);
        for (int i = 0; i < numTables; i++)
        {
            int rec = faceOffset + 12 + 16 * i;
            string tag = Encoding.ASCII.GetString(Slice(rec, 4));
            int offset = checked((int)U32(rec + 8)), length = checked((int)U32(rec + 12));
            if (offset < 0 || length < 0 || (long)offset + length > data.Length) throw new FormatException($"table '{tag}' lies outside the file");
            tables[tag] = (offset, length);
        }
        if (tables.TryGetValue("maxp", out var maxp) && maxp.Length >= 6) GlyphCount = U16(maxp.Offset + 4);
        (cmapOffset, cmapFormat) = FindCmap();
    }

    /// <summary>Parses a .ttf/.otf file, or face <paramref name="faceIndex"/> of a .ttc; throws <see cref="FormatException"/> when it is not a font.</summary>
    public static TrueTypeFont Parse(byte[] file, int faceIndex = 0)
    {
        try
        {
            if (IsCollection(file))
            {
                var offsets = FaceOffsets(file);
                if ((uint)faceIndex >= (uint)offsets.Length) throw new FormatException($"the collection has {offsets.Length} faces, not {faceIndex + 1}");
                return new TrueTypeFont(file, offsets[faceIndex]);
            }
            return new TrueTypeFont(file, 0);
        }
        catch (Exception ex) when (ex is ArgumentOutOfRangeException or IndexOutOfRangeException or OverflowException)
        {
            throw new FormatException("the font file is cut short or damaged", ex);
        }
    }

    /// <summary>Number of glyphs (from the maxp table).</summary>
    public int GlyphCount { get; }

    /// <summary>The four-letter tags of the face's tables.</summary>
    public IReadOnlyCollection<string> TableTags => tables.Keys;

    /// <summary>True when the face maps <paramref name="codepoint"/> to a real glyph.</summary>
    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>The glyph index of a character, 0 (the missing glyph) when the face lacks it.</summary>
    public int GlyphIndex(int codepoint)
    {
        if (cmapOffset < 0 || codepoint < 0) return 0;
        try { return cmapFormat == 12 ? Format12(codepoint) : Format4(codepoint); }
        catch (ArgumentOutOfRangeException) { return 0; }
    }

    /// <summary>True when the bytes start like a TrueType Collection ('ttcf').</summary>
    public static bool IsCollection(byte[] file) => file.Length >= 12 && file[0] == 't' && file[1] == 't' && file[2] == 'c' && file[3] == 'f';

    /// <summary>Number of faces: the collection's count, or 1 for a single font.</summary>
    public static int FaceCount(byte[] file) => IsCollection(file) ? FaceOffsets(file).Length : 1;

    static int[] FaceOffsets(byte[] file)
    {
        uint n = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(8));
        if (n == 0 || n > 1024 || 12 + 4L * n > file.Length) throw new FormatException("damaged collection header");
        var offsets = new int[n];
        for (int i = 0; i < n; i++)
        {
            uint o = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(12 + 4 * i));
            if (o + 12L > file.Length) throw new FormatException($"face {i} lies outside the file");
            offsets[i] = (int)o;
        }
        return offsets;
    }

    /// <summary>
    /// A stand-alone .ttf of face <paramref name="faceIndex"/> of a collection: the face's tables copied
    /// one after another (4-byte aligned) behind a new table directory whose offsets point at the copies.
    /// A single-font file is returned as it is.
    /// </summary>
    public static byte[] ExtractFace(byte[] collection, int faceIndex = 0)
    {
        if (!IsCollection(collection)) return collection;
        _ = Parse(collection, faceIndex); // validates the table records
        int faceOffset = FaceOffsets(collection)[faceIndex];
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(collection.AsSpan(faceOffset + 4));
        int headerSize = 12 + 16 * numTables;
        long total = headerSize;
        var records = new (int Offset, int Length)[numTables];
        for (int i = 0; i < numTables; i++)
        {
            int rec = faceOffset + 12 + 16 * i;
            records[i] = ((int)BinaryPrimitives.ReadUInt32BigEndian(collection.AsSpan(rec + 8)), (int)BinaryPrimitives.ReadUInt32BigEndian(collection.AsSpan(rec + 12)));
            total += (records[i].Length + 3) & ~3;
        }
        var output = new byte[checked((int)total)];
        collection.AsSpan(faceOffset, headerSize).CopyTo(output);
        int at = headerSize;
        for (int i = 0; i < numTables; i++)
        {
            var (offset, length) = records[i];
            collection.AsSpan(offset, length).CopyTo(output.AsSpan(at));
            BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(12 + 16 * i + 8), (uint)at);
            at += (length + 3) & ~3;
        }
        return output;
    }

    (int, int) FindCmap()
    {
        if (!tables.TryGetValue("cmap", out var cmap) || cmap.Length < 4) return (-1, -1);
        int n = U16(cmap.Offset + 2);
        int best = -1, bestFormat = -1, bestRank = int.MaxValue;
        for (int i = 0; i < n; i++)
        {
            int rec = cmap.Offset + 4 + 8 * i;
            int platform = U16(rec), encoding = U16(rec + 2);
            int sub = cmap.Offset + (int)U32(rec + 4);
            if (sub + 2 > data.Length) continue;
            int format = U16(sub);
            // Full Unicode tables first, then the basic plane.
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) => 0,
                (0, _, 12) => 1,
                (3, 1, 4) => 2,
                (0, _, 4) => 3,
                _ => int.MaxValue,
            };
            if (rank < bestRank) { bestRank = rank; best = sub; bestFormat = format; }
        }
        return (best, bestFormat);
    }

    int Format4(int c)
    {
        if (c > 0xFFFF) return 0;
        int segX2 = U16(cmapOffset + 6);
        int ends = cmapOffset + 14, starts = ends + segX2 + 2, deltas = starts + segX2, rangeOffsets = deltas + segX2;
        int lo = 0, hi = segX2 / 2 - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            int end = U16(ends + 2 * mid);
            if (end < c) { lo = mid + 1; continue; }
            int start = U16(starts + 2 * mid);
            if (start > c) { hi = mid - 1; continue; }
            int delta = (short)U16(deltas + 2 * mid);
            int ro = U16(rangeOffsets + 2 * mid);
            if (ro == 0) return (c + delta) & 0xFFFF;
            int glyph = U16(rangeOffsets + 2 * mid + ro + 2 * (c - start));
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }

    int Format12(int c)
    {
        long groups = U32(cmapOffset + 12);
        long lo = 0, hi = groups - 1;
        while (lo <= hi)
        {
            long mid = (lo + hi) >> 1;
            int g = cmapOffset + 16 + (int)(12 * mid);
            uint start = U32(g), end = U32(g + 4);
            if (c < start) hi = mid - 1;
            else if (c > end) lo = mid + 1;
            else return (int)(U32(g + 8) + (uint)c - start);
        }
        return 0;
    }

    int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at, 2));
    uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at, 4));
    ReadOnlySpan<byte> Slice(int at, int n) => data.AsSpan(at, n);
}
