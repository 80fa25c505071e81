using Engine.Animation;
using Engine.Rendering;
using Engine.Scene;
using Engine.Timing;

namespace Game;

/// <summary>
/// Put on an effect so that it plays at real-time speed whatever the game's time scale: it keeps the
/// real time since the effect was last enabled, so a pooled effect plays from its start on every use,
/// and poses the effect's clip at that time, runs its animator on real time and its particles (with
/// those of its children) on the real frame time.
/// </summary>
public class IgnoreTimeScaleOnlyOne : Behaviour
{
    /// <summary>The clip player on this object, looked up on the first frame.</summary>
    public ClipPlayer? currentAnimation;

    /// <summary>The animator on this object, looked up on the first frame.</summary>
    public Animator? currentAnimator;

    /// <summary>The particle system on this object, looked up on the first frame.</summary>
    public ParticleSystem? currentParticleSystem;

    /// <summary>Real seconds since the behaviour was last enabled.</summary>
    public float progressTime;

    readonly List<ParticleSystem> particles = [];

    protected override void OnFirstFrame()
    {
        currentAnimation = GetComponent<ClipPlayer>();
        currentAnimator = GetComponent<Animator>();
        currentParticleSystem = GetComponent<ParticleSystem>();
        particles.Clear();
        if (currentParticleSystem != null) Object.GetComponentsInChildren(particles, includeInactive: true);
        if (currentAnimator != null) currentAnimator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        RealTimeParticles();
    }

    protected override void OnEnabled() => progressTime = 0;

    // After the clips and animators have stepped, so that the pose shown is the one of the real time.
    protected override void OnLateFrame()
    {
        progressTime += GameTime.UnscaledDelta;
        if (Component.IsAlive(currentAnimation)) currentAnimation!.SetTime(progressTime);
        if (Component.IsAlive(currentAnimator)) currentAnimator!.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        RealTimeParticles();
    }

    // The particle systems step themselves each frame; on real time they move on by the real frame time.
    void RealTimeParticles()
    {
        foreach (var p in particles)
            if (Component.IsAlive(p)) p.UseUnscaledTime = true;
    }
}
