/*
 * Turns a PNG file into a flat RGBA byte array whose pixels tests can read. Load walks the chunks,
 * joins the IDAT bodies and inflates them, then undoes each row's filter, with Paeth as one
 * predictor, and widens RGB to RGBA. The constructor is private, so an instance exists only after
 * a full decode.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tests.Support;

/// <summary>Decodes 8-bit RGB and RGBA PNG files (what the window's screenshots are) into RGBA pixels.</summary>
public sealed class PngImage
{
    public int Width { get; }
    public int Height { get; }
    readonly byte[] rgba;

    PngImage(int w, int h, byte[] px) { Width = w; Height = h; rgba = px; }

    /// <summary>The pixels, RGBA rows from the top.</summary>
    public ReadOnlySpan<byte> Pixels => rgba;

    public (byte R, byte G, byte B, byte A) Pixel(int x, int y)
    {
        // Four bytes per pixel, row by row: with Width 3, pixel (1, 2) starts at (2 * 3 + 1) * 4 =
        // 28.
        int i = (y * Width + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    public int DistinctColours()
    {
        var set = new HashSet<int>();
        // Alpha is left out, so pixels differing only in it count as one.
        for (int i = 0; i < rgba.Length; i += 4) set.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
        return set.Count;
    }

    public static PngImage Load(string path)
    {
        var file = File.ReadAllBytes(path);
        ReadOnlySpan<byte> sig = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (!file.AsSpan(0, 8).SequenceEqual(sig)) throw new InvalidDataException("not a PNG");
        int at = 8, width = 0, height = 0, colourType = 0;
        using var idat = new MemoryStream();
        while (at + 8 <= file.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            var body = file.AsSpan(at + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (body[8] != 8 || body[12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced PNGs");
                colourType = body[9];
                if (colourType != 2 && colourType != 6) throw new InvalidDataException($"colour type {colourType} not handled");
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // Length, type and CRC take 4 bytes each around the body, so a 13-byte IHDR at 8 leads
            // to 33.
            at += 12 + len;
        }
        int bpp = colourType == 6 ? 4 : 3, stride = width * bpp;
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        // A filter byte precedes each row: 2 RGB pixels take 1 + 6 = 7 bytes.
        var raw = new byte[(stride + 1) * height];
        int read = 0;
        // Read may return fewer bytes than asked before the stream ends.
        while (read < raw.Length) { int n = z.Read(raw, read, raw.Length - read); if (n == 0) break; read += n; }
        if (read != raw.Length) throw new InvalidDataException("image data is cut short");

        var rgba = new byte[width * height * 4];
        // Stays zero for the first row; after that the swap makes it the row just decoded.
        var prev = new byte[stride];
        var cur = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // Bytes to the left, above and above-left; cur[i - bpp] is already decoded because
                // the row is rebuilt in place.
                int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                cur[i] = (byte)(cur[i] + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"filter {filter}"),
                });
            }
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                rgba[o] = cur[x * bpp]; rgba[o + 1] = cur[x * bpp + 1]; rgba[o + 2] = cur[x * bpp + 2];
                rgba[o + 3] = bpp == 4 ? cur[x * bpp + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return new PngImage(width, height, rgba);
    }

    /// <summary>
    /// Picks the neighbour nearest a + b - c, ties going to a, then b: 10, 20, 12 give distances 8,
    /// 2, 6, so b.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
