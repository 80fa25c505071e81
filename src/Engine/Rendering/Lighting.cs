using System.Numerics;
using Engine.Scene;

namespace Engine.Rendering;

/// <summary>
/// How the 3D scene is lit and what lies behind it: one sun, a sky and a ground ambient blended by
/// how much a face looks up, distance fog that fades far shapes into the horizon, and the sky drawn
/// behind everything. Until a <see cref="SceneLight"/> sets them, the defaults light every scene
/// alike with the sky left to the camera's clear colour.
/// </summary>
public static class Lighting
{
    static readonly Vector3 DefaultSun = Vector3.Normalize(new Vector3(-0.35f, 1f, -0.55f));

    /// <summary>Unit direction towards the sun (world space).</summary>
    public static Vector3 SunDirection { get; private set; } = DefaultSun;

    /// <summary>What the sun adds on a face turned straight at it.</summary>
    public static Color SunColor { get; private set; }

    /// <summary>Light on a face looking straight up, on top of the sun.</summary>
    public static Color SkyAmbient { get; private set; }

    /// <summary>Light on a face looking straight down.</summary>
    public static Color GroundAmbient { get; private set; }

    /// <summary>The colour far shapes fade into.</summary>
    public static Color FogColor { get; private set; }

    /// <summary>Distance from the camera (metres) where the fog starts, and where it hides everything; no fog while the end is not past the start.</summary>
    public static float FogStart { get; private set; }

    /// <summary>See <see cref="FogStart"/>.</summary>
    public static float FogEnd { get; private set; }

    /// <summary>True when a sky is drawn behind the scene (from <see cref="SkyTop"/> overhead to <see cref="SkyHorizon"/> at the horizon).</summary>
    public static bool HasSky { get; private set; }

    /// <summary>The sky overhead.</summary>
    public static Color SkyTop { get; private set; }

    /// <summary>The sky at the horizon.</summary>
    public static Color SkyHorizon { get; private set; }

    /// <summary>The scene light in use, or null for the defaults.</summary>
    public static SceneLight? Source { get; private set; }

    static Lighting()
    {
        Reset();
        Hosting.EngineHost.ShuttingDown += Reset;
    }

    /// <summary>Back to the defaults: the look every scene had before it named a light of its own.</summary>
    public static void Reset()
    {
        Source = null;
        SunDirection = DefaultSun;
        SunColor = new Color(0.6f, 0.6f, 0.6f);
        // The old fixed light: 0.25 from below, 0.45 from above.
        SkyAmbient = new Color(0.45f, 0.45f, 0.45f);
        GroundAmbient = new Color(0.25f, 0.25f, 0.25f);
        FogColor = Color.Grey;
        FogStart = FogEnd = 0;
        HasSky = false;
        SkyTop = SkyHorizon = Color.Black;
    }

    /// <summary>Lights the scene as <paramref name="light"/> says, until it goes or another takes over.</summary>
    internal static void Use(SceneLight light)
    {
        Source = light;
        var sun = MathX.SafeNormalize(light.SunDirection);
        SunDirection = sun == Vector3.Zero ? DefaultSun : sun;
        SunColor = light.SunColor;
        SkyAmbient = light.SkyAmbient;
        GroundAmbient = light.GroundAmbient;
        FogColor = light.FogColor;
        FogStart = float.IsFinite(light.FogStart) ? MathF.Max(0, light.FogStart) : 0;
        FogEnd = float.IsFinite(light.FogEnd) ? light.FogEnd : 0;
        HasSky = light.DrawSky;
        SkyTop = light.SkyTop;
        SkyHorizon = light.SkyHorizon;
    }

    /// <summary>Where the horizon crosses a camera's picture, as a fraction from its top (below 0: above the picture; above 1: below it).</summary>
    public static float HorizonRow(Camera camera)
    {
        var f = camera.Transform.Forward;
        var flat = new Vector3(f.X, 0, f.Z);
        if (camera.Orthographic || flat.LengthSquared() < 1e-8f) return f.Y < 0 ? -1f : 2f;
        // A point straight ahead at eye height, far away: where the ground's edge would meet the sky.
        var far = camera.Transform.Position + Vector3.Normalize(flat) * camera.FarClip * 0.5f;
        var v = camera.WorldToViewportPoint(far);
        return v.Z > 0 ? v.Y : (f.Y < 0 ? -1f : 2f);
    }
}
