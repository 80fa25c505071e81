using Engine.Animation;
using Engine.Scene;
using Engine.Timing;

namespace Game;

/// <summary>
/// The loading overlay the menu shows while it changes scenes. On "EventCloseChangeScenesLoading"
/// it plays its closing clip and hides itself <see cref="closeTimer"/> seconds of real time later,
/// so that a paused game (time scale 0) does not keep it up.
/// </summary>
public class ChangeScenesLoading : Behaviour
{
    /// <summary>The closing clip of the overlay's animation.</summary>
    public const string CloseClip = "ChangeScenesLoadingOut";

    /// <summary>The overlay's animation player (on real time, so that a paused game still closes it).</summary>
    public ClipPlayer? animation;

    /// <summary>Real seconds between the close request and hiding the overlay.</summary>
    public float closeTimer = 0.3f;

    /// <summary>Real time (seconds since start) of the close request.</summary>
    public float closeTime;

    /// <summary>A close request is pending.</summary>
    public bool isWatingClose;

    protected override void OnCreated() => EventDispatcher.AddEventListener(Texts.EventCloseChangeScenesLoading, OnCloseRequested);

    protected override void OnDestroyed() => EventDispatcher.RemoveEventListener(Texts.EventCloseChangeScenesLoading, OnCloseRequested);

    void OnCloseRequested()
    {
        closeTime = (float)GameTime.UnscaledSinceStart;
        if (IsAlive(animation)) animation!.Play(CloseClip);
        isWatingClose = true;
    }

    protected override void OnFrame()
    {
        if (!isWatingClose || GameTime.UnscaledSinceStart - closeTime < closeTimer) return;
        isWatingClose = false;
        Object.SetActive(false);
    }
}
