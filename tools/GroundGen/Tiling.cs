using System.Numerics;

namespace GroundGen;

/// <summary>
/// Noise that wraps at the picture's edges, so that a ground texture repeats across a field without
/// seams: value noise on a lattice whose period divides the picture, summed over octaves, and cells
/// (the nearest of one scattered point per lattice square) for stones, cobbles and cracks.
/// Coordinates are fractions of the picture (0 to 1 wraps round).
/// </summary>
public sealed class Tiling(int seed)
{
    uint Hash(int x, int y, int salt)
    {
        unchecked
        {
            uint h = (uint)seed * 0x9E3779B1u ^ (uint)x * 0x85EBCA77u ^ (uint)y * 0xC2B2AE3Du ^ (uint)salt * 0x27D4EB2Fu;
            h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12; h *= 0x297A2D39u; h ^= h >> 15;
            return h;
        }
    }

    /// <summary>A number from 0 to 1 for a lattice point.</summary>
    public float Random(int x, int y, int salt = 0) => (Hash(x, y, salt) & 0xFFFFFF) / (float)0x1000000;

    static int Wrap(int i, int period) => ((i % period) + period) % period;

    static float Smooth(float t) => t * t * (3 - 2 * t);

    /// <summary>Value noise (0 to 1) with <paramref name="period"/> lattice squares across the picture.</summary>
    public float Value(float u, float v, int period, int salt = 0)
    {
        float x = u * period, y = v * period;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = Smooth(x - x0), fy = Smooth(y - y0);
        float a = Random(Wrap(x0, period), Wrap(y0, period), salt), b = Random(Wrap(x0 + 1, period), Wrap(y0, period), salt);
        float c = Random(Wrap(x0, period), Wrap(y0 + 1, period), salt), d = Random(Wrap(x0 + 1, period), Wrap(y0 + 1, period), salt);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Octaves of value noise from <paramref name="period"/> up, each twice as fine and half as strong (0 to 1).</summary>
    public float Fractal(float u, float v, int period, int octaves, int salt = 0)
    {
        float sum = 0, weight = 0, w = 1;
        for (int o = 0; o < octaves; o++)
        {
            sum += Value(u, v, period << o, salt + o * 17) * w;
            weight += w;
            w *= 0.5f;
        }
        return sum / weight;
    }

    /// <summary>
    /// The nearest and second-nearest distances (in lattice squares) to the scattered points of a
    /// <paramref name="period"/>-square lattice, and the lattice square of the nearest (for a colour per cell).
    /// </summary>
    public (float Near, float Second, int CellX, int CellY) Cells(float u, float v, int period, int salt = 0)
    {
        float x = u * period, y = v * period;
        int cx = (int)MathF.Floor(x), cy = (int)MathF.Floor(y);
        float near = float.MaxValue, second = float.MaxValue;
        int bx = 0, by = 0;
        for (int j = -1; j <= 1; j++)
            for (int i = -1; i <= 1; i++)
            {
                int gx = cx + i, gy = cy + j;
                int wx = Wrap(gx, period), wy = Wrap(gy, period);
                var p = new Vector2(gx + 0.15f + 0.7f * Random(wx, wy, salt), gy + 0.15f + 0.7f * Random(wx, wy, salt + 1));
                float d = Vector2.Distance(p, new Vector2(x, y));
                if (d < near) { second = near; near = d; bx = wx; by = wy; }
                else if (d < second) second = d;
            }
        return (near, second, bx, by);
    }
}

/// <summary>Colour helpers for the ground pictures (linear blends of straight RGB, 0 to 1).</summary>
public static class Tint
{
    public static Vector3 Hex(uint rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);

    public static Vector3 Mix(Vector3 a, Vector3 b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    /// <summary>0 below <paramref name="edge0"/>, 1 above <paramref name="edge1"/>, smooth between.</summary>
    public static float Step(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3 - 2 * t);
    }
}
