using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;

namespace Game;

/// <summary>
/// The settings and conversions for turning a view with touch drags: a drag in screen pixels becomes a
/// pitch and a yaw change in degrees, the minor part of a nearly straight drag is dropped, and a pitch
/// is kept inside its range. The player's values are stored in the preference store as absolute values
/// under the setting keys; their built-in defaults come from the screen width when the table is first used.
/// </summary>
public sealed class SettingUtils
{
    /// <summary>The single instance.</summary>
    public static SettingUtils Instance => Singleton<SettingUtils>.getInstance();

    /// <summary>Selects the scoped rates in <see cref="Delta2Angle"/>.</summary>
    public bool IsScoping { get; set; }

    /// <summary>The field of view (degrees) a drag across the whole screen turns the view by, at a touch factor of 100.</summary>
    public static float defaultFov = 75;

    static Dictionary<string, float>? defaults;
    static readonly object gate = new();

    static SettingUtils() => EngineHost.ShuttingDown += ResetStatics;

    /// <summary>The built-in default of each setting key, built the first time it is asked for.</summary>
    public static IReadOnlyDictionary<string, float> DefaultPrefsValueDic
    {
        get
        {
            lock (gate) return defaults ??= BuildDefaults();
        }
    }

    static Dictionary<string, float> BuildDefaults()
    {
        // The engine's screen is never less than a pixel wide, even minimised or headless.
        float w = Screen.Width;
        float rate = defaultFov / w;
        return new Dictionary<string, float>(StringComparer.Ordinal)
        {
            [Texts.YawAngleRate] = rate,
            [Texts.PitchAngleRate] = rate,
            [Texts.YawAngleRateScoping] = rate * 0.5f,
            [Texts.PitchAngleRateScoping] = rate * 0.5f,
            [Texts.PitchAngleLimit] = 90,
            [Texts.IgnoreDeltaXOnDrag] = 0.1f,
            [Texts.IgnoreDeltaYOnDrag] = 0.1f,
            [Texts.FreePerspectiveX] = 50,
            [Texts.FreePerspectiveY] = 50,
        };
    }

    /// <summary>The built-in default of a key; 1 for a key without one.</summary>
    public static float GetDefaultPrefsValue(string key) => DefaultPrefsValueDic.TryGetValue(key, out float v) ? v : 1;

    /// <summary>The stored value of a key, else its default (which is not stored).</summary>
    public static float GetPlayerPrefsValue(string key) => UserPrefsX.HasKey(key) ? UserPrefsX.GetFloat(key) : GetDefaultPrefsValue(key);

    /// <summary>The stored value as a multiple of the default; 1 for a setting never changed.</summary>
    public static float GetPlayerPrefsScale(string key) => GetPlayerPrefsValue(key) / GetDefaultPrefsValue(key);

    /// <summary>Stores the default times <paramref name="scale"/> under the key (written to disk with the next save).</summary>
    public static void SetPlayerPrefsValue(string key, float scale) => UserPrefsX.SetFloat(key, GetDefaultPrefsValue(key) * scale);

    /// <summary>(pitch change, yaw change) in degrees of a drag in pixels, at given rates and no touch factor.</summary>
    public static Vector2 DoDelta2Angle(Vector2 drag, float yawRate, float pitchRate) => new(drag.Y * pitchRate, drag.X * yawRate);

    /// <summary>(pitch change, yaw change) in degrees of a drag in pixels, at the player's rates and touch factor.</summary>
    public static Vector2 Delta2Angle(Vector2 drag)
    {
        bool scoping = Instance.IsScoping;
        float yaw = GetPlayerPrefsValue(scoping ? Texts.YawAngleRateScoping : Texts.YawAngleRate);
        float pitch = GetPlayerPrefsValue(scoping ? Texts.PitchAngleRateScoping : Texts.PitchAngleRate);
        float f = StaticDatas.TouchMoveFactor * 0.01f;
        return new Vector2(drag.Y * pitch * f, drag.X * yaw * f);
    }

    /// <summary>
    /// Drops the horizontal part of a nearly vertical drag (|x|/|y| at most <paramref name="xThreshold"/>),
    /// else the vertical part of a nearly horizontal one; a drag along an axis, or none, is kept.
    /// </summary>
    public static Vector2 DoGetDragDelta(Vector2 drag, float xThreshold, float yThreshold)
    {
        if (drag.LengthSquared() <= 0 || MathUtils.ApproximatelyEqual(drag.X, 0) || MathUtils.ApproximatelyEqual(drag.Y, 0)) return drag;
        if (MathF.Abs(drag.X) / MathF.Abs(drag.Y) <= xThreshold) drag.X = 0;
        // With x dropped the ratio is endless and y stays: at most one part goes.
        if (drag.X != 0 && MathF.Abs(drag.Y) / MathF.Abs(drag.X) <= yThreshold) drag.Y = 0;
        return drag;
    }

    /// <summary><see cref="DoGetDragDelta"/> with the player's thresholds.</summary>
    public static Vector2 GetDragDelta(Vector2 drag) =>
        DoGetDragDelta(drag, GetPlayerPrefsValue(Texts.IgnoreDeltaXOnDrag), GetPlayerPrefsValue(Texts.IgnoreDeltaYOnDrag));

    /// <summary>A pitch kept within half the pitch range either way.</summary>
    public static float GetDragLimitAngle(float angle)
    {
        float half = GetPlayerPrefsValue(Texts.PitchAngleLimit) * 0.5f;
        return Math.Clamp(angle, -MathF.Abs(half), MathF.Abs(half));
    }

    internal static void ResetStatics()
    {
        lock (gate) defaults = null;
    }
}
