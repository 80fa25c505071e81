using System.Globalization;
using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Timing;

namespace Game;

/// <summary>Small extension operations shared by every part of the game.</summary>
public static class Extensions
{
    /// <summary>The largest force magnitude handed to a physics body.</summary>
    public const float MaxRigidbodyForce = 100f;

    /// <summary>The largest torque magnitude handed to a physics body.</summary>
    public const float MaxRigidbodyTorque = 100f;

    /// <summary>Equal to within the smallest positive float: in effect exact equality.</summary>
    public static bool Approximately(this float a, float b)
    {
        float d = b - a;
        return d >= -float.Epsilon && d < float.Epsilon;
    }

    public static bool Approximately(this Vector3 a, Vector3 b) => a.X.Approximately(b.X) && a.Y.Approximately(b.Y) && a.Z.Approximately(b.Z);

    public static bool Approximately(this Vector4 a, Vector4 b) =>
        a.X.Approximately(b.X) && a.Y.Approximately(b.Y) && a.Z.Approximately(b.Z) && a.W.Approximately(b.W);

    public static bool IsNaN(this Vector3 v) => float.IsNaN(v.X) || float.IsNaN(v.Y) || float.IsNaN(v.Z);

    public static bool IsInvaildVector(this Vector3 v) => !float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z);

    public static bool IsInvaildValue(this float v) => !float.IsFinite(v);

    public static Color Alpha(this Color color, float factor) => color with { A = color.A * factor };

    /// <summary>A force of at most the largest magnitude, in the same direction.</summary>
    public static Vector3 ClampForce(Vector3 force) => ClampLength(force, MaxRigidbodyForce);

    /// <summary>A torque of at most the largest magnitude, in the same direction.</summary>
    public static Vector3 ClampTorque(Vector3 torque) => ClampLength(torque, MaxRigidbodyTorque);

    static Vector3 ClampLength(Vector3 v, float limit)
    {
        float length = v.Length();
        return length > limit && length > 0 ? v * (limit / length) : v;
    }

    /// <summary>How far the body moves in this frame at its velocity.</summary>
    public static Vector3 MoveDelta(this Rigidbody body) => body.Velocity * Engine.Timing.GameTime.Delta;

    /// <summary>Pushes a body with the force clamped to the largest magnitude (direction kept).</summary>
    public static void AddClampForce(this Rigidbody body, Vector3 force, ForceMode mode = ForceMode.Force) => body.AddForce(ClampForce(force), mode);

    public static void AddClampForceAtPosition(this Rigidbody body, Vector3 position, Vector3 force, ForceMode mode = ForceMode.Force) =>
        body.AddForceAtPosition(ClampForce(force), position, mode);

    public static void AddClampTorque(this Rigidbody body, Vector3 torque, ForceMode mode = ForceMode.Force) => body.AddTorque(ClampTorque(torque), mode);

    /// <summary>Every active collider of the object and its descendants ignores the given collider (always; the flag is kept for callers).</summary>
    public static void IgnoreCollision(this SceneObject obj, Collider other, bool flag)
    {
        foreach (var collider in obj.GetComponentsInChildren<Collider>()) Physics.IgnoreCollision(collider, other, true);
    }

    /// <summary>The box around every collider's world bounds; an empty array gives the empty box at the origin.</summary>
    public static Bounds ComputeBounds(this Collider[] colliders)
    {
        if (colliders.Length == 0) return default;
        var min = colliders[0].Bounds.Min;
        var max = colliders[0].Bounds.Max;
        foreach (var c in colliders)
        {
            min = Vector3.Min(min, c.Bounds.Min);
            max = Vector3.Max(max, c.Bounds.Max);
        }
        return new Bounds((min + max) * 0.5f, max - min);
    }

    /// <summary>A uniformly drawn element (callers pass a non-empty array).</summary>
    public static string Random(this string[] values) => values[GameRandom.Range(0, values.Length)];

    /// <summary>"hh:mm:ss" with every day counted in the hours.</summary>
    public static string ToHMSString(this TimeSpan t)
    {
        long hours = (long)Math.Floor(Math.Abs(t.TotalHours)) * Math.Sign(t.Ticks);
        return hours.ToString("00", CultureInfo.InvariantCulture) + ":" + t.Minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + t.Seconds.ToString("00", CultureInfo.InvariantCulture);
    }

    public static string ToSucceed(this string text) => text + "Succeed";

    public static string ToFailed(this string text) => text + "Failed";

    public static string ToEvent(this string text) => "Event" + text;

    /// <summary>A decimal whole number; no text gives 0.</summary>
    public static int ToInt(this string? text) => string.IsNullOrEmpty(text) ? 0 : int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>The text in the current language.</summary>
    public static string ToLocale(this string text) => GameDataManager.GetText(text);

    /// <summary>Destroys every object of the map that still exists, then empties it.</summary>
    public static void DestroySceneObjects(this Dictionary<int, SceneObject> objects)
    {
        foreach (var obj in objects.Values.ToList())
        {
            if (SceneObject.IsAlive(obj)) SceneObject.Destroy(obj);
        }
        objects.Clear();
    }

    public static List<T> ToGameList<T>(this IEnumerable<T> items) => [.. items];

    /// <summary>The value as the target type, or the type's default when it cannot be converted.</summary>
    public static object? ConvertTo(this object? value, Type target)
    {
        if (value != null && target.IsInstanceOfType(value)) return value;
        try
        {
            var underlying = Nullable.GetUnderlyingType(target);
            if (underlying != null)
                return value == null ? null : System.ComponentModel.TypeDescriptor.GetConverter(target).ConvertFrom(null, CultureInfo.InvariantCulture, value);
            return Convert.ChangeType(value, target, CultureInfo.InvariantCulture);
        }
        catch (Exception ex) when (ex is InvalidCastException or FormatException or OverflowException or NotSupportedException or ArgumentException)
        {
            return target.IsValueType && Nullable.GetUnderlyingType(target) == null ? Activator.CreateInstance(target) : null;
        }
    }

    public static T? ConvertTo<T>(this object? value) => (T?)value.ConvertTo(typeof(T));

    /// <summary>Shuffles in place; a list of one or no element draws nothing.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        for (int n = list.Count; n > 1; n--)
        {
            int k = GameRandom.Range(0, n);
            (list[k], list[n - 1]) = (list[n - 1], list[k]);
        }
    }

    /// <summary>The object's behaviours that implement an interface, in component order.</summary>
    public static List<T> GetInterfaces<T>(this SceneObject obj) where T : class => [.. obj.Components.OfType<T>()];
}
