using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Tweening;
using Engine.Ui;

namespace Game;

/// <summary>
/// Short floating notices: on "EventOnShowTipMessage" with a text it copies its notice template under
/// <see cref="TipRoot"/>, shows the text, lets it rise and fade, and removes it 5 seconds later. The
/// seconds are real time, so a notice raised while the game is paused still goes. Any number may show at once.
/// </summary>
public class TipMessageController : Behaviour
{
    /// <summary>Name of the notices' root canvas.</summary>
    public const string RootName = "TipMessageCanvas";

    /// <summary>Real seconds a notice stays.</summary>
    public const float Lifetime = 5f;

    public SceneObject? TipItemPrefab;
    public Transform? TipRoot;
    bool listening;

    protected override void OnCreated()
    {
        EventDispatcher.AddEventListener<string>(Texts.EventOnShowTipMessage, OnShowTip);
        listening = true;
    }

    protected override void OnDestroyed()
    {
        if (listening) EventDispatcher.RemoveEventListener<string>(Texts.EventOnShowTipMessage, OnShowTip);
        listening = false;
    }

    /// <summary>The notices now on screen.</summary>
    public int ShownCount
    {
        get
        {
            if (TipRoot == null) return 0;
            int n = 0;
            foreach (var c in TipRoot.Children) if (!c.Object.IsDestroyed && c.Object.ActiveSelf) n++;
            return n;
        }
    }

    void OnShowTip(string text)
    {
        if (TipItemPrefab == null || TipRoot == null || !SceneObject.IsAlive(TipItemPrefab)) return;
        var tip = TipItemPrefab.Clone(TipRoot);
        tip.Transform.LocalPosition = Vector3.Zero;
        tip.Transform.LocalRotation = Quaternion.Identity;
        tip.Transform.LocalScale = Vector3.One;
        tip.SetActive(true);
        tip.GetComponent<TipMessageItem>()?.Init(text);
        // The notice drifts up during its life; the tween goes with the object.
        tip.Transform.TweenLocalPosition(new Vector3(0, 160, 0), Lifetime).SetUnscaled().SetTarget(tip);
        TimerDelay.Schedule(this, Lifetime, () =>
        {
            if (SceneObject.IsAlive(tip)) SceneObject.Destroy(tip);
        });
    }

    /// <summary>Makes the notices' canvas, above the screens, with its template.</summary>
    public static TipMessageController Create()
    {
        var canvas = UiBuild.Canvas(RootName, 60);
        var root = UiBuild.Element("TipRoot", canvas, 900, 10);
        root.AnchorAt(new Vector2(0.5f, 0.5f), new Vector2(0, 200), new Vector2(900, 10));
        var item = ScreenKit.Panel("TipItem", root, "UIAssets/PanelDark", 900, 110);
        item.RaycastTarget = false;
        var text = ScreenKit.Label("TextContent", item, "", 42, Color.White, TextAnchor.MiddleCenter, 860, 100);
        text.Rect.Stretch(20, 5, 20, 5);
        var tip = item.Object.AddComponent<TipMessageItem>();
        tip.TextContent = text;
        // The template lives outside the root, so that only copies count as notices.
        item.Transform.SetParent(canvas.Transform, false);
        item.Object.SetActive(false);
        var controller = canvas.Object.AddComponent<TipMessageController>();
        controller.TipItemPrefab = item.Object;
        controller.TipRoot = root.Transform;
        return controller;
    }
}
