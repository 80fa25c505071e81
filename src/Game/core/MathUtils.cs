using System.Globalization;
using System.Numerics;
using Engine.Scene;
using Engine.Timing;

namespace Game;

/// <summary>Durations and large numbers for the screens, the wall-clock seconds of the profile's timers, comparisons, random picks and point conversions.</summary>
public static class MathUtils
{
    /// <summary>Unit suffix by power of one thousand.</summary>
    public static readonly string[] UnitString = BuildUnits();

    static readonly List<int> getRandomIndexsResult = [];
    static readonly List<int> getRandomIndexsTemp = [];

    static string[] BuildUnits()
    {
        var units = new List<string> { "", "K", "M", "B", "T" };
        for (char c = 'a'; c <= 'z'; c++) units.Add(new string(c, 2));
        for (char c = 'a'; c <= 'z'; c++) units.Add(c == 'e' ? "Ed" : char.ToUpperInvariant(c) + c.ToString());
        for (char c = 'A'; c <= 'Z'; c++) units.Add(new string(c, 2));
        return [.. units];
    }

    // ---- time ----

    /// <summary>The local wall-clock time in seconds since 1 January of year 1.</summary>
    public static double GetCurrentTimeSecond() => WallClock.Now.Ticks / (double)TimeSpan.TicksPerSecond;

    static TimeSpan Duration(float seconds) => TimeSpan.FromMilliseconds(Math.Round(seconds * 1000.0));

    /// <summary>Whole hours of a duration, days included, so a long duration is never shown as a short one.</summary>
    static long TotalHours(TimeSpan t) => (long)Math.Floor(Math.Abs(t.TotalHours)) * Math.Sign(t.Ticks);

    static string D2(long value) => value.ToString("D2", CultureInfo.InvariantCulture);

    /// <summary>Minutes of the duration (hours and days included).</summary>
    public static string GetTotalMinuteByTotalSecond(float seconds) => D2(TotalHours(Duration(seconds)) * 60 + Duration(seconds).Minutes);

    /// <summary>Whole hours of the duration, days included.</summary>
    public static string GetHourByTotalSecond(float seconds) => D2(TotalHours(Duration(seconds)));

    public static string GetMinuteByTotalSecond(float seconds) => D2(Duration(seconds).Minutes);

    public static string GetSecondByTotalSecond(float seconds) => D2(Duration(seconds).Seconds);

    /// <summary>"mm:ss" with every hour and day counted in the minutes.</summary>
    public static string GetMinuteSecoundByTotalSecond(float seconds)
    {
        var t = Duration(seconds);
        return D2(TotalHours(t) * 60 + t.Minutes) + ":" + D2(t.Seconds);
    }

    /// <summary>"hh:mm:ss" with every day counted in the hours.</summary>
    public static string GetHourMinuteSecoundByTotalSecond(float seconds)
    {
        var t = Duration(seconds);
        return D2(TotalHours(t)) + ":" + D2(t.Minutes) + ":" + D2(t.Seconds);
    }

    // ---- numbers ----

    /// <summary>
    /// The number abbreviated with a unit suffix: 999, 1K, 1.6K, 123.5M, 1aa. The size is taken
    /// from the number without its sign, and a value that rounds up to a thousand of its unit moves
    /// to the next unit (999950 is 1M, not 1000K).
    /// </summary>
    public static string GetSpecialUnitNumber(double number)
    {
        if (!double.IsFinite(number)) return number.ToString(CultureInfo.InvariantCulture);
        int i = GetDecimalExponent(Math.Abs(number)) / 3;
        if (i >= UnitString.Length) i = UnitString.Length - 1;
        string text;
        if (i < 1)
        {
            text = Math.Round(number, MidpointRounding.AwayFromZero).ToString("0", CultureInfo.InvariantCulture);
        }
        else
        {
            double scaled = Math.Round(number / Math.Pow(10, 3 * i), 1, MidpointRounding.AwayFromZero);
            if (Math.Abs(scaled) >= 1000 && i + 1 < UnitString.Length)
            {
                i++;
                scaled = Math.Round(number / Math.Pow(10, 3 * i), 1, MidpointRounding.AwayFromZero);
            }
            text = scaled.ToString("0.0", CultureInfo.InvariantCulture) + UnitString[i];
        }
        return text.Replace(".0", "", StringComparison.Ordinal);
    }

    /// <summary>The power of ten of a non-negative number: from its exponent form from 1e15 on, else from its digit count.</summary>
    static int GetDecimalExponent(double value)
    {
        string general = value.ToString("G15", CultureInfo.InvariantCulture);
        int plus = general.IndexOf("E+", StringComparison.Ordinal);
        if (plus >= 0) return int.Parse(general.AsSpan(plus + 2), NumberStyles.Integer, CultureInfo.InvariantCulture);
        return Math.Floor(value).ToString("0", CultureInfo.InvariantCulture).Length - 1;
    }

    /// <summary>The fraction as a percentage rounded up: 0.123 is "13%".</summary>
    public static string ToPercentString(float fraction)
    {
        // The product is rounded to a millionth first so that 0.5f, 0.29f and the like do not round up a float residue.
        double percent = Math.Round(fraction * 100.0, 4);
        return Math.Ceiling(percent).ToString("0", CultureInfo.InvariantCulture) + "%";
    }

    // ---- comparisons ----

    /// <summary>The second value tested against the first.</summary>
    public static bool CheckCompareInt(int first, int second, CompareType type) => type switch
    {
        CompareType.Equal => second == first,
        CompareType.NotEqual => second != first,
        CompareType.Greater => second > first,
        CompareType.EGreater => second >= first,
        CompareType.Lesser => second < first,
        CompareType.ELesser => second <= first,
        _ => false,
    };

    /// <summary>The second value tested against the first; equality within a relative tolerance.</summary>
    public static bool CheckCompareFloat(float first, float second, CompareType type) => type switch
    {
        CompareType.Equal => ApproximatelyEqual(first, second),
        CompareType.NotEqual => !ApproximatelyEqual(first, second),
        CompareType.Greater => second > first,
        CompareType.EGreater => second >= first,
        CompareType.Lesser => second < first,
        CompareType.ELesser => second <= first,
        _ => false,
    };

    internal static bool ApproximatelyEqual(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 8f * 1.17549435E-38f);

    // ---- random picks ----

    /// <summary>Up to <paramref name="picks"/> distinct indexes below <paramref name="count"/>, in the order drawn (a shared list).</summary>
    public static List<int> GetRandomIndexs(int count, int picks)
    {
        getRandomIndexsResult.Clear();
        getRandomIndexsTemp.Clear();
        for (int i = 0; i < count; i++) getRandomIndexsTemp.Add(i);
        for (int n = 0; n < picks && getRandomIndexsTemp.Count > 0; n++)
        {
            int at = GameRandom.Range(0, getRandomIndexsTemp.Count);
            getRandomIndexsResult.Add(getRandomIndexsTemp[at]);
            getRandomIndexsTemp.RemoveAt(at);
        }
        return getRandomIndexsResult;
    }

    // ---- geometry ----

    public static Vector3 TransformPointUnscaled(Transform transform, Vector3 point) => transform.Position + Vector3.Transform(point, transform.Rotation);

    public static Vector3 InverseTransformPointUnscaled(Transform transform, Vector3 point) =>
        Vector3.Transform(point - transform.Position, Quaternion.Inverse(transform.Rotation));

    public static float[] ToArray(Vector3 v) => [v.X, v.Y, v.Z];

    public static Vector3 ToVector3(float[] values) => new(values[0], values[1], values[2]);
}
