using System.Collections;
using Engine.Routines;
using Engine.Scene;
using Engine.Tweening;
using Engine.Ui;

namespace Game;

/// <summary>One floating notice: its text rises, fades and the notice goes 5 seconds of real time after it came.</summary>
public class TipMessageItem : Behaviour
{
    /// <summary>Seconds of real time a notice stays (it also stays while the game is paused).</summary>
    public const float LifeSeconds = 5f;

    public Text? TextContent;

    /// <summary>Shows the text.</summary>
    public void Init(string text)
    {
        if (TextContent != null) TextContent.Value = text ?? "";
    }

    protected override void OnFirstFrame()
    {
        if (Object.GetComponent<RectTransform>() is { } rt)
            rt.TweenAnchoredY(rt.AnchoredPosition.Y + 160, LifeSeconds).SetEase(Ease.OutSine).SetUnscaled();
        if (Object.GetComponent<CanvasGroup>() is { } group)
            group.TweenAlpha(0, 1f).SetDelay(LifeSeconds - 1f).SetUnscaled();
        StartRoutine(Expire());
    }

    IEnumerator Expire()
    {
        yield return new WaitForUnscaledSeconds(LifeSeconds);
        SceneObject.Destroy(Object);
    }
}
