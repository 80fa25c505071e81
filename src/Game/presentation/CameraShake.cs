using System.Numerics;
using Engine.Animation;
using Engine.Logging;
using Engine.Scene;
using Engine.Timing;

namespace Game;

/// <summary>
/// One camera shake: a small noise generator under an envelope, read by the <see cref="CameraShakeManager"/>
/// every frame as an offset of the view. Its values come from its shake template. Runs on game time,
/// so a paused game holds the shake still.
/// </summary>
public class CameraShake : Behaviour
{
    /// <summary>Seconds of the fade-out that <see cref="Finish"/> installs.</summary>
    public const float kTransitionDuration = 1f;

    /// <summary>Random phases are drawn between 0 and this.</summary>
    public const float kSeedRange = 1000f;

    /// <summary>The envelope.</summary>
    public ShakeType Shake = ShakeType.EaseOut;

    /// <summary>The noise kind.</summary>
    public NoiseType Noise = NoiseType.Perlin;

    /// <summary>Largest translation per axis, world units; zero means none.</summary>
    public Vector3 MoveExtents;

    /// <summary>Largest rotation per axis, degrees; zero means none.</summary>
    public Vector3 RotateExtents;

    /// <summary>Time scale of the noise.</summary>
    public float Speed = 1f;

    /// <summary>Length of the envelope, seconds; −1 when made means endless.</summary>
    public float Duration = 1f;

    Vector3 m_seed;
    float m_startTime;
    bool m_loop;

    /// <summary>True for an endless shake.</summary>
    public bool IsLooping => m_loop;

    static float Now => (float)GameTime.SinceStart;

    protected override void OnCreated()
    {
        m_startTime = Now;
        m_seed = new Vector3(GameRandom.Range(0f, kSeedRange), GameRandom.Range(0f, kSeedRange), GameRandom.Range(0f, kSeedRange));
        m_loop = Duration == -1f;
        if (m_loop) Duration = 1f;
        else if (!(Duration > 0) || !float.IsFinite(Duration))
        {
            // A shake of no length would divide by zero; it is over as soon as it starts.
            Log.Warning(Object.Name, $"camera shake with a duration of {Duration.ToString(System.Globalization.CultureInfo.InvariantCulture)} s; it ends at once");
            Duration = 0f;
        }
    }

    /// <summary>Share of the envelope gone by, 0 to 1, eased out (it moves fastest at the start).</summary>
    public float Progress
    {
        get
        {
            float f = Duration > 0 ? Math.Clamp((Now - m_startTime) / Duration, 0f, 1f) : 1f;
            return f >= 1f ? 1f : MathF.Sin(f * MathF.PI * 0.5f);
        }
    }

    /// <summary>
    /// True once the shake has nothing more to give: a shake with an end that has reached it, or an
    /// endless one whose envelope has faded to nothing for good (an easing-out envelope past its end),
    /// which would otherwise hold on to the view for ever without moving it.
    /// </summary>
    public bool IsDone => Progress >= 1f && (!m_loop || Shake is ShakeType.EaseOut or ShakeType.EaseInOut);

    /// <summary>
    /// Ends an endless shake, or one longer than <see cref="kTransitionDuration"/>, with a one-second fade
    /// from now (already over when <paramref name="immediate"/>); shorter shakes are left to run out.
    /// </summary>
    public void Finish(bool immediate)
    {
        if (!m_loop && Duration <= kTransitionDuration) return;
        m_loop = false;
        Shake = ShakeType.EaseOut;
        Duration = kTransitionDuration;
        m_startTime = immediate ? Now - kTransitionDuration : Now;
    }

    /// <summary>The extents under the envelope at the current progress.</summary>
    public Vector3 Envelope(Vector3 extents)
    {
        float p = Progress;
        // Easing between zero and the extents scales them; a zero vector has no direction to turn through.
        return Shake switch
        {
            ShakeType.Constant => extents,
            ShakeType.EaseIn => extents * p,
            ShakeType.EaseOut => extents * (1f - p),
            _ => p < 0.5f ? extents * p : extents * (1f - p),
        };
    }

    Vector3 NoiseAt(Vector3 s, Vector3 a) => Noise == NoiseType.Perlin
        ? new Vector3(
            a.X * 2f * (Engine.Animation.Noise.Perlin(s.X, s.X) - 0.5f),
            a.Y * 2f * (Engine.Animation.Noise.Perlin(s.Y, s.Y) - 0.5f),
            a.Z * 2f * (Engine.Animation.Noise.Perlin(s.Z, s.Z) - 0.5f))
        : new Vector3(a.X * MathF.Sin(s.X), a.Y * MathF.Sin(s.Y), a.Z * MathF.Sin(s.Z));

    /// <summary>The shake's offset now, as a transform (row vectors) in the camera's own frame.</summary>
    public Matrix4x4 ComputeMatrix()
    {
        float t = Now;
        var s = Speed * (new Vector3(t) + m_seed);
        var translation = MoveExtents != Vector3.Zero ? NoiseAt(s, Envelope(MoveExtents)) : Vector3.Zero;
        var rotation = RotateExtents != Vector3.Zero ? MathX.FromEulerDegrees(NoiseAt(s, Envelope(RotateExtents))) : Quaternion.Identity;
        return Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(translation);
    }
}
