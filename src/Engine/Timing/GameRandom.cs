using System.Numerics;

namespace Engine.Timing;

/// <summary>
/// The one random source of all game randomness; seed it for a repeatable run.
/// Integer ranges are half-open ([min, max), min when they are equal); float ranges include both ends.
/// </summary>
public static class GameRandom
{
    static Random random = new(Environment.TickCount);

    /// <summary>The seed last given to <see cref="Seed"/>, or null when unseeded.</summary>
    public static int? CurrentSeed { get; private set; }

    public static void Seed(int seed)
    {
        random = new Random(seed);
        CurrentSeed = seed;
    }

    /// <summary>A float in [0, 1].</summary>
    public static float Value => (float)(random.Next(0, 16777217) / 16777216.0);

    /// <summary>An integer in [min, max); min when max is not above it.</summary>
    public static int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A double in [0, 1).</summary>
    public static double NextDouble() => random.NextDouble();

    /// <summary>A point inside the unit circle.</summary>
    public static Vector2 InsideUnitCircle
    {
        get
        {
            float a = (float)(random.NextDouble() * Math.PI * 2);
            float r = MathF.Sqrt((float)random.NextDouble());
            return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }

    /// <summary>A point on the unit sphere.</summary>
    public static Vector3 OnUnitSphere
    {
        get
        {
            float z = (float)(random.NextDouble() * 2 - 1);
            float a = (float)(random.NextDouble() * Math.PI * 2);
            float r = MathF.Sqrt(MathF.Max(0, 1 - z * z));
            return new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
        }
    }

    /// <summary>A point inside the unit sphere.</summary>
    public static Vector3 InsideUnitSphere => OnUnitSphere * MathF.Cbrt((float)random.NextDouble());

    /// <summary>Back to an unseeded source.</summary>
    public static void Reset()
    {
        random = new Random(Environment.TickCount);
        CurrentSeed = null;
    }
}
