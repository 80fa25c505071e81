using System.Numerics;
using Engine.Scene;

namespace Engine.Rendering;

/// <summary>
/// A scene's sun, ambient light, fog and sky (see <see cref="Lighting"/>): in use while its object is
/// active; when it goes the defaults come back, unless another scene light took over meanwhile.
/// </summary>
public sealed class SceneLight : Behaviour
{
    /// <summary>Direction towards the sun (world space; need not be unit length).</summary>
    public Vector3 SunDirection = new(-0.35f, 1f, -0.55f);

    public Color SunColor = new(0.6f, 0.6f, 0.6f);
    public Color SkyAmbient = new(0.45f, 0.45f, 0.45f);
    public Color GroundAmbient = new(0.25f, 0.25f, 0.25f);
    public Color FogColor = Color.Grey;

    /// <summary>Metres from the camera where fog begins and where it is whole; no fog unless the end is past the start.</summary>
    public float FogStart, FogEnd;

    /// <summary>Draw a sky behind the scene.</summary>
    public bool DrawSky = true;

    public Color SkyTop = Color.FromBytes(70, 130, 210);
    public Color SkyHorizon = Color.FromBytes(190, 215, 235);

    protected internal override void OnEnabled() => Lighting.Use(this);

    protected internal override void OnDisabled()
    {
        if (Lighting.Source == this) Lighting.Reset();
    }

    protected internal override void OnDestroyed()
    {
        if (Lighting.Source == this) Lighting.Reset();
    }
}
