using Engine.Animation;
using Engine.Input;
using Engine.Scene;

namespace Game;

/// <summary>Lets any key press skip the menu's intro animation: it jumps to the resting state once, then this stays off.</summary>
public sealed class SkipAnimation : Behaviour
{
    public const string StayState = "MainMenuAnimStay";

    public ClipPlayer? anim;

    protected override void OnFrame()
    {
        if (!Input.AnyDown || anim == null || !anim.Enabled) return;
        anim.Play(StayState);
        Enabled = false;
    }
}
