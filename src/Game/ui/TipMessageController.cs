using System.Numerics;
using Engine.Scene;

namespace Game;

/// <summary>Shows the short notices raised with "EventOnShowTipMessage", any number at once, each from a copy of the template.</summary>
public class TipMessageController : Behaviour
{
    /// <summary>The inactive notice every notice is copied from.</summary>
    public SceneObject? Template;

    /// <summary>Where the notices appear.</summary>
    public Transform? TipRoot;

    protected override void OnCreated() => EventDispatcher.AddEventListener<string>(Texts.EventOnShowTipMessage, OnShowTipMessage);

    protected override void OnDestroyed() => EventDispatcher.RemoveEventListener<string>(Texts.EventOnShowTipMessage, OnShowTipMessage);

    void OnShowTipMessage(string text)
    {
        if (Template == null || TipRoot == null) return;
        var o = Template.Clone(TipRoot);
        if (o.GetComponent<Engine.Ui.RectTransform>() is { } rt) rt.AnchoredPosition = Vector2.Zero;
        o.Transform.LocalRotation = Quaternion.Identity;
        o.Transform.LocalScale = Vector3.One;
        o.SetActive(true);
        (o.GetComponent<TipMessageItem>() ?? o.AddComponent<TipMessageItem>()).Init(text);
    }
}
