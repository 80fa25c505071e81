using System.Globalization;
using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Timing;
using Engine.Ui;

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

    /// <summary>
    /// The box around the colliders' world bounds, centred relative to their objects: its centre moved
    /// by minus the mean of the colliders' object positions (callers pass at least one collider).
    /// </summary>
    public static Bounds ComputeLocalBounds(this Collider[] colliders)
    {
        var bounds = colliders.ComputeBounds();
        if (colliders.Length == 0) return bounds;
        var mean = Vector3.Zero;
        foreach (var c in colliders) mean += c.Transform.Position;
        mean /= colliders.Length;
        return bounds with { Center = bounds.Center - mean };
    }

    /// <summary>
    /// Screen pixels one metre spans where the camera looks at the ground: between the screen images of
    /// the point as far along the camera's forward as the camera is high, and that point a metre to its right.
    /// </summary>
    public static float PixelsPerUnit(this Camera camera)
    {
        var t = camera.Transform;
        var p = t.Position + t.Forward * t.Position.Y;
        var a = camera.WorldToScreenPoint(p);
        var b = camera.WorldToScreenPoint(p + t.Right);
        return new Vector2(b.X - a.X, b.Y - a.Y).Length();
    }

    /// <summary>Metres one screen pixel spans where the camera looks at the ground.</summary>
    public static float UnitsPerPixel(this Camera camera) => 1f / camera.PixelsPerUnit();

    /// <summary>Moves a marker onto the top of a filling bar: its local y becomes the bar's bottom plus its height times the fill (x and z kept).</summary>
    public static void ToProgressTop(this Transform marker, Image bar)
    {
        var rect = bar.Rect.Rect;
        float y = rect.Y + rect.Height * bar.FillAmount;
        if (marker.Object.GetComponent<RectTransform>() is { } rt) rt.LocalPosition = rt.LocalPosition with { Y = y };
        else marker.LocalPosition = marker.LocalPosition with { Y = y };
    }

    /// <summary>
    /// A screen element's area on the screen, origin top left: x and y of its top-left corner, width and
    /// height from its bottom-left to its top-right corner. The screens draw over the whole window, so
    /// their corners already are screen pixels and <paramref name="camera"/> is not needed to place them.
    /// </summary>
    public static Rect GetScreenPositionFromRect(this RectTransform rect, Camera? camera)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rect.GetWorldCorners(c);
        // Corners: lower left, upper left, upper right, lower right, in pixels with y up.
        return new Rect(c[1].X, Screen.Height - c[1].Y, c[2].X - c[0].X, c[2].Y - c[0].Y);
    }

    /// <summary>Removes every unit of the map that still exists (as a battle is torn down), then empties it.</summary>
    public static void DestroyActors(this Dictionary<int, Actor> actors)
    {
        foreach (var actor in actors.Values.ToList())
        {
            if (Component.IsAlive(actor)) actor.ForceDestroy();
        }
        actors.Clear();
    }

    /// <summary>What a side's buffs of a kind add to a value: the flat part plus the percentage of the value, rounded down.</summary>
    public static int ToBuffAdd(this float value, BuffType type, int groupId)
    {
        var world = GameWorld.Instance;
        if (world == null) return 0;
        double add = Math.Floor((double)world.GetBuffAdd(type, groupId) + (double)world.GetBuffPercent(type, groupId) * value);
        return double.IsFinite(add) ? (int)Math.Clamp(add, int.MinValue, int.MaxValue) : 0;
    }

    public static int ToBuffAdd(this int value, BuffType type, int groupId) => ((float)value).ToBuffAdd(type, groupId);

    /// <summary>A value with a side's buffs of a kind added (<see cref="ToBuffAdd(float, BuffType, int)"/>).</summary>
    public static float ToBuffResult(this float value, BuffType type, int groupId) => value + value.ToBuffAdd(type, groupId);

    public static int ToBuffResult(this int value, BuffType type, int groupId)
    {
        long sum = (long)value + value.ToBuffAdd(type, groupId);
        return (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
    }

    /// <summary>A weapon's axis in the world: Z forward, Y up, X (and anything else) right.</summary>
    public static Vector3 GetAxis(this Transform transform, WeaponAxis axis) => axis switch
    {
        WeaponAxis.Z => transform.Forward,
        WeaponAxis.Y => transform.Up,
        _ => transform.Right,
    };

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

    /// <summary>Shows a text element's words in the current language, when they have a translation.</summary>
    public static void ToLocale(this Text text)
    {
        string value = text.Value.ToLocale();
        if (value != text.Value) text.Value = value;
    }

    /// <summary>Every text element of the object and its descendants (inactive ones too) in the current language.</summary>
    public static void ToLocale(this SceneObject obj)
    {
        foreach (var text in obj.GetComponentsInChildren<Text>(includeInactive: true)) text.ToLocale();
    }

    /// <summary>Shows an image's picture in the current language when the image table has one for it.</summary>
    public static void ToLocale(this Image image)
    {
        if (image.Sprite is not { } sprite) return;
        string path = ImageLanguage.PathOf(sprite.Path);
        if (path != sprite.Path) image.Sprite = Sprites.Load(path);
    }

    /// <summary>Shows an image's picture in the current language (as <see cref="ToLocale(Image)"/>).</summary>
    public static void GetLocale(this Image image)
    {
        if (image.Sprite is { } sprite) image.Sprite = sprite.GetLocale();
    }

    /// <summary>The picture of a sprite in the current language, or the sprite itself when the image table has none.</summary>
    public static Sprite GetLocale(this Sprite sprite)
    {
        string path = ImageLanguage.PathOf(sprite.Path);
        return path == sprite.Path ? sprite : Sprites.Load(path);
    }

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
