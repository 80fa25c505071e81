/*
 * Rasterises simple shapes into an in-memory grid of float RGBA pixels and converts the result to
 * bytes. The shape methods each build an inside test and a bounding box one pixel wider than the
 * shape, then hand both to Fill, which does the sampling and blending. Call order matters: a later
 * fill covers earlier ones, and Erase cuts only what has been drawn so far. ToBytes reads the grid
 * without changing it.
 */
using System.Numerics;

namespace ArtGen;

/// <summary>A straight RGBA colour, 0 to 1 per channel.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1)
{
    /// <summary>
    /// Bits above the low 24 are ignored, so alpha comes only from the second argument.
    /// </summary>
    public static Rgba Hex(uint rgb, float a = 1) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, a);
}

/// <summary>
/// A picture drawn from shapes: each shape is a coverage test sampled 4x4 times per pixel (smooth
/// edges), blended over what is there. Coordinates are pixels from the top left.
/// </summary>
public sealed class Picture(int width, int height)
{
    const int Sub = 4;
    /// <summary>
    /// Row by row from the top, with alpha in W and colour not premultiplied by it. The zeroed
    /// array is a fully transparent picture.
    /// </summary>
    readonly Vector4[] px = new Vector4[width * height];

    public int Width { get; } = width;
    public int Height { get; } = height;

    /// <summary>Blends a colour wherever <paramref name="inside"/> holds, weighted by coverage.</summary>
    public void Fill(Func<float, float, bool> inside, Rgba c, float x0 = 0, float y0 = 0, float x1 = float.MaxValue, float y1 = float.MaxValue)
    {
        int ix0 = Math.Max(0, (int)MathF.Floor(x0)), iy0 = Math.Max(0, (int)MathF.Floor(y0));
        // Limits are exclusive, and capped as floats first because the default float.MaxValue does
        // not fit an int.
        int ix1 = Math.Min(Width, (int)MathF.Ceiling(MathF.Min(x1, Width))), iy1 = Math.Min(Height, (int)MathF.Ceiling(MathF.Min(y1, Height)));
        for (int y = iy0; y < iy1; y++)
            for (int x = ix0; x < ix1; x++)
            {
                int hits = 0;
                // Samples sit at the centres of a 4x4 subgrid, at offsets 0.125, 0.375, 0.625 and
                // 0.875.
                for (int sy = 0; sy < Sub; sy++)
                    for (int sx = 0; sx < Sub; sx++)
                        if (inside(x + (sx + 0.5f) / Sub, y + (sy + 0.5f) / Sub)) hits++;
                if (hits == 0) continue;
                // For example, 8 hits of 16 with alpha 0.5 give 0.25.
                float a = c.A * hits / (Sub * Sub);
                ref var d = ref px[y * Width + x];
                float outA = a + d.W * (1 - a);
                // A fully transparent colour on an empty pixel would otherwise divide by zero
                // below.
                if (outA <= 0) continue;
                // Colours are weighted by alpha, then divided by the new alpha to stay straight.
                // The ref local writes this into the array.
                d = new Vector4(
                    (c.R * a + d.X * d.W * (1 - a)) / outA,
                    (c.G * a + d.Y * d.W * (1 - a)) / outA,
                    (c.B * a + d.Z * d.W * (1 - a)) / outA,
                    outA);
            }
    }

    /// <summary>Makes pixels transparent wherever <paramref name="inside"/> holds, by coverage (cut-outs).</summary>
    public void Erase(Func<float, float, bool> inside)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                int hits = 0;
                for (int sy = 0; sy < Sub; sy++)
                    for (int sx = 0; sx < Sub; sx++)
                        if (inside(x + (sx + 0.5f) / Sub, y + (sy + 0.5f) / Sub)) hits++;
                // Only alpha shrinks: 4 hits of 16 keep three quarters of it.
                if (hits > 0) px[y * Width + x].W *= 1 - hits / (float)(Sub * Sub);
            }
    }

    /// <summary>A rounded rectangle.</summary>
    public void RoundRect(float x, float y, float w, float h, float r, Rgba c) =>
        Fill((px, py) => RoundRectSd(px, py, x, y, w, h, r) <= 0, c, x - 1, y - 1, x + w + 1, y + h + 1);

    /// <summary>
    /// Signed distance to the outline: negative inside, zero on the edge, positive outside.
    /// </summary>
    public static float RoundRectSd(float px, float py, float x, float y, float w, float h, float r)
    {
        float cx = x + w / 2, cy = y + h / 2;
        // Offsets from the box shrunk by r. For a 100x60 box at the origin with r 10, point (100,
        // 30) gives qx 10 and qy -20, so the result is 10 + 0 - 10 = 0, on the edge.
        float qx = MathF.Abs(px - cx) - (w / 2 - r), qy = MathF.Abs(py - cy) - (h / 2 - r);
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    /// <summary>A disc.</summary>
    public void Circle(float cx, float cy, float r, Rgba c) =>
        Fill((px, py) => (px - cx) * (px - cx) + (py - cy) * (py - cy) <= r * r, c, cx - r - 1, cy - r - 1, cx + r + 1, cy + r + 1);

    /// <summary>A ring between two radii.</summary>
    public void Ring(float cx, float cy, float r0, float r1, Rgba c) =>
        Fill((px, py) => { float d = (px - cx) * (px - cx) + (py - cy) * (py - cy); return d <= r1 * r1 && d >= r0 * r0; }, c, cx - r1 - 1, cy - r1 - 1, cx + r1 + 1, cy + r1 + 1);

    /// <summary>A polygon (even-odd rule).</summary>
    public void Polygon(ReadOnlySpan<Vector2> points, Rgba c)
    {
        // A lambda cannot capture a span, hence the array. An empty polygon throws at Min below.
        var pts = points.ToArray();
        float x0 = pts.Min(p => p.X), y0 = pts.Min(p => p.Y), x1 = pts.Max(p => p.X), y1 = pts.Max(p => p.Y);
        Fill((px, py) =>
        {
            bool inside = false;
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            {
                var a = pts[i]; var b = pts[j];
                // The first test passes only for edges that cross this row, so horizontal ones
                // never reach the division. Each crossing to the right of the sample flips the
                // result.
                if ((a.Y > py) != (b.Y > py) && px < (b.X - a.X) * (py - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
            }
            return inside;
        }, c, x0 - 1, y0 - 1, x1 + 1, y1 + 1);
    }

    /// <summary>The pixels as RGBA bytes, rows from the top.</summary>
    public byte[] ToBytes()
    {
        var b = new byte[px.Length * 4];
        for (int i = 0; i < px.Length; i++)
        {
            var p = px[i];
            b[i * 4] = ToByte(p.X); b[i * 4 + 1] = ToByte(p.Y); b[i * 4 + 2] = ToByte(p.Z); b[i * 4 + 3] = ToByte(p.W);
        }
        return b;
    }

    /// <summary>
    /// Clamping before the cast stops out-of-range values from wrapping round.
    /// </summary>
    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
