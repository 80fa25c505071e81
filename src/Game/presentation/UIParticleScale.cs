using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Game;

/// <summary>
/// Shrinks the particle effects of a screen on a window narrower than the design size, so that they
/// keep to the screen's elements, and leaves them as made otherwise.
/// </summary>
public class UIParticleScale : Behaviour
{
    /// <summary>The design width, in reference pixels.</summary>
    public float designWidth = 1080;

    /// <summary>The design height, in reference pixels.</summary>
    public float designHeight = 1920;

    /// <summary>Every particle system's transform and its scale as made.</summary>
    public List<ScaleData> scaleDatas = [];

    protected override void OnCreated()
    {
        foreach (var particles in Object.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
            scaleDatas.Add(new ScaleData { transform = particles.Transform, beginScale = particles.Transform.LocalScale });
    }

    protected override void OnFirstFrame() => Apply(Screen.Width, Screen.Height);

    /// <summary>Scales the recorded transforms for a screen of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void Apply(float width, float height)
    {
        if (designHeight <= 0 || height <= 0) return;
        float designAspect = designWidth / designHeight;
        float screenAspect = width / height;
        float factor = designAspect > screenAspect ? screenAspect / designAspect : 1f;
        foreach (var data in scaleDatas)
            if (data.transform != null && !data.transform.Object.IsDestroyed) data.transform.LocalScale = data.beginScale * factor;
    }
}

/// <summary>A transform and the scale it was made with.</summary>
public sealed class ScaleData
{
    /// <summary>The particle system's transform.</summary>
    public Transform? transform;

    /// <summary>Its local scale as made.</summary>
    public Vector3 beginScale = Vector3.One;
}
