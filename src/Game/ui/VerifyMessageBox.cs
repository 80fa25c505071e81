/*
 * Builds and runs a modal message box that other code reaches through an event rather than a
 * reference. Create lays out the canvas, adds the box component to it, fills in the component's
 * fields and leaves the panel hidden. A request then arrives in Show, which picks one of four
 * layouts and stores the callbacks, the button mode and the time limit. The box ends through
 * OnClickOK or OnClickClose, pressed by the player or called by OnFrame when time runs out, or
 * through Show with false, which runs no callback. Policy links in the long text lead to
 * ShowPolicy, whose overlay lives inside the same panel.
 */
using Engine.Rendering;
using Engine.Scene;
using Engine.Timing;
using Engine.Ui;

namespace Game;

/// <summary>
/// The message box with policy links: on "EventShowVerifyMessageBox" with true and a
/// <see cref="MessageBoxModel"/> it shows the model's texts and keeps its callbacks, as the general box
/// does; a positive <see cref="MessageBoxModel.Duration"/> closes it by itself after that many seconds.
/// The links "private…" and "service…" of its long text open the privacy policy and the terms of service
/// in an overlay over the box.
/// </summary>
public class VerifyMessageBox : Behaviour
{
    /// <summary>Name of the box's root canvas.</summary>
    public const string RootName = "VerifyMessageBoxCanvas";

    /// <summary>
    /// Create fills these fields after the component is added, so code that runs earlier may find
    /// them null; hence the null checks at each use.
    /// </summary>
    public SceneObject? MessageBoxPanel, GroupIcon, btnConfirm, scrollRect, GroupInput, TextAgreePanel;
    public Text? TextTitle, TextContent, TextIconName, TextOK, TextCancel, TextConfirm;
    public HyperlinkText? TextContentLong, TextAgree;
    public ScrollView? TextAgreeRect;
    public Image? ImgIcon;
    /// <summary>
    /// The OK and cancel buttons, switched together and always opposite to btnConfirm.
    /// </summary>
    public SceneObject[] btnYesNo = [];

    /// <summary>
    /// Set by Show and cleared by every way of closing, so one showing runs at most one of the two,
    /// and only once.
    /// </summary>
    Action? OKCallback, CloseCallback;
    /// <summary>
    /// Seconds until the box closes itself, counted in showElapse. Only a positive duration counts;
    /// -1 means no limit is running.
    /// </summary>
    float duration = -1, showElapse;
    bool isConfirm, listening;

    protected override void OnCreated()
    {
        // The type arguments must match Show's parameters, and the removal in OnDestroyed must
        // name the same pair and method.
        EventDispatcher.AddEventListener<bool, MessageBoxModel>(Texts.EventShowVerifyMessageBox, Show);
        listening = true;
    }

    protected override void OnDestroyed()
    {
        // The flag ties removal to an earlier registration, so a box that never registered removes
        // nothing.
        if (listening) EventDispatcher.RemoveEventListener<bool, MessageBoxModel>(Texts.EventShowVerifyMessageBox, Show);
        listening = false;
    }

    protected override void OnFirstFrame()
    {
        // The links are wired here and not in OnCreated because Create assigns TextContentLong
        // only after adding this component.
        if (TextContentLong == null) return;
        TextContentLong.UrlEvents.Clear();
        TextContentLong.UrlEvents["private"] = _ => ShowPolicy("Datas/private");
        TextContentLong.UrlEvents["service"] = _ => ShowPolicy("Datas/service");
    }

    /// <summary>True while the box is on screen.</summary>
    public bool IsShown => MessageBoxPanel is { ActiveSelf: true };

    /// <summary>True while a policy text is shown over the box.</summary>
    public bool IsPolicyShown => TextAgreePanel is { ActiveSelf: true };

    /// <summary>Shows the model (or, with <paramref name="show"/> false, hides the box).</summary>
    public void Show(bool show, MessageBoxModel? model)
    {
        // Restarts the count, so a request that arrives while the box is already open gets its
        // full time. The earlier showing's callbacks are replaced without being run.
        showElapse = 0;
        // The overlay is a child of the panel and would come back with it if left active from the
        // last showing.
        TextAgreePanel?.SetActive(false);
        MessageBoxPanel?.SetActive(show);
        if (!show)
        {
            // A box hidden from outside must not press a button later, unseen.
            duration = -1;
            OKCallback = CloseCallback = null;
            return;
        }
        // A missing model shows the box with the model's default values.
        model ??= new MessageBoxModel();
        // Each case sets all four content areas (icon group, input group, short text, scrolling
        // text), because the previous showing may have left another one active. A new type must do
        // the same.
        switch (model.MessageBoxType)
        {
            case MessageBoxType.Content:
                GroupIcon?.SetActive(false);
                GroupInput?.SetActive(false);
                if (TextContent != null) { TextContent.Value = model.Content; TextContent.Object.SetActive(true); }
                scrollRect?.SetActive(false);
                break;
            case MessageBoxType.Icon:
                // An empty path clears the override, so the icon of an earlier showing does not
                // remain.
                if (ImgIcon != null) ImgIcon.OverrideSprite = string.IsNullOrEmpty(model.IconPath) ? null : Sprites.Load(model.IconPath);
                if (TextIconName != null) TextIconName.Value = model.IconName;
                GroupIcon?.SetActive(true);
                GroupInput?.SetActive(false);
                TextContent?.Object.SetActive(false);
                scrollRect?.SetActive(false);
                break;
            case MessageBoxType.LongContent:
                GroupIcon?.SetActive(false);
                GroupInput?.SetActive(false);
                scrollRect?.SetActive(true);
                if (TextContentLong != null) TextContentLong.Value = model.Content;
                TextContent?.Object.SetActive(false);
                break;
            case MessageBoxType.Input:
                GroupIcon?.SetActive(false);
                scrollRect?.SetActive(false);
                TextContent?.Object.SetActive(false);
                GroupInput?.SetActive(true);
                break;
        }
        if (TextTitle != null) TextTitle.Value = model.Title;
        if (TextOK != null) TextOK.Value = model.BtnOKText;
        // Both labels take the same text, since only one of the two buttons is visible in a
        // showing.
        if (TextConfirm != null) TextConfirm.Value = model.BtnOKText;
        if (TextCancel != null) TextCancel.Value = model.BtnCancelText;
        OKCallback = model.OKCallback;
        CloseCallback = model.CloseCallback;
        // Zero or a negative value keeps the box open until a button is pressed or it is hidden by
        // a request.
        duration = model.Duration;
        isConfirm = model.IsConfirm;
        btnConfirm?.SetActive(model.IsConfirm);
        foreach (var b in btnYesNo) b.SetActive(!model.IsConfirm);
    }

    protected override void OnFrame()
    {
        // The count runs only while the panel is active. With a duration of 3 and frames of 0.5
        // seconds, the sum is 2.5 after the fifth frame and the box closes on the sixth, at 3.0.
        if (duration <= 0 || !IsShown) return;
        showElapse += GameTime.FrameDelta;
        if (showElapse < duration) return;
        // Once for this showing.
        duration = -1;
        // Running out of time acts as a press: OK for a box with the single confirm button, close
        // for one with two buttons. It therefore plays the sound and runs the callback too.
        if (isConfirm) OnClickOK();
        else OnClickClose();
    }

    /// <summary>The OK and confirm buttons: hide, then the OK callback.</summary>
    public void OnClickOK()
    {
        AudioController.Instance?.SoundPlay(Texts.SoundPathBtnMenuClose, 1, 1);
        MessageBoxPanel?.SetActive(false);
        duration = -1;
        // The callback is copied and the state cleared before the call, because the callback may
        // show this box again. Clearing afterwards would wipe the new showing's callbacks and time
        // limit.
        var callback = OKCallback;
        OKCallback = CloseCallback = null;
        callback?.Invoke();
    }

    /// <summary>The cancel and close buttons: hide, then the close callback.</summary>
    public void OnClickClose()
    {
        AudioController.Instance?.SoundPlay(Texts.SoundPathBtnMenuClose, 1, 1);
        MessageBoxPanel?.SetActive(false);
        duration = -1;
        // The same order as in OnClickOK, for the same reason: a close callback may open the next
        // message.
        var callback = CloseCallback;
        OKCallback = CloseCallback = null;
        callback?.Invoke();
    }

    /// <summary>Hides the policy overlay.</summary>
    public void OnCloseTextAgree() => TextAgreePanel?.SetActive(false);

    /// <summary>Shows a policy text (empty when the resource is missing) from its top.</summary>
    public void ShowPolicy(string resource)
    {
        TextAgreePanel?.SetActive(true);
        string? text = Engine.Resources.ContentFiles.LoadText(resource);
        if (text == null) return;
        if (TextAgree != null) TextAgree.Value = text;
        // The text's height is known after the layout pass: the scroll goes to the top then.
        MainThreadDispatcher.AddTask(() => { if (TextAgreeRect != null && Component.IsAlive(TextAgreeRect)) TextAgreeRect.VerticalNormalizedPosition = 1; });
    }

    /// <summary>Makes the box's canvas (hidden) and the box listening for requests.</summary>
    public static VerifyMessageBox Create()
    {
        var canvas = UiBuild.Canvas(RootName, 45);
        // UIScaler looks for a CanvasScaler on its own object, so it belongs on the canvas and not
        // on the panel.
        canvas.Object.AddComponent<UIScaler>();
        var panel = ScreenKit.Backdrop("MessageBoxPanel", canvas);
        panel.Object.AddComponent<UiModal>();
        var window = ScreenKit.At(ScreenKit.Panel("Window", panel, "UIAssets/PanelRounded", 900, 1000), 0.5f, 0.5f, 0, 0, 900, 1000);
        var title = ScreenKit.At(ScreenKit.Label("TextTitle", window, "", 56, ScreenKit.Ink, TextAnchor.MiddleCenter, 800, 90), 0.5f, 1, 0, -80, 800, 90);
        var content = ScreenKit.At(ScreenKit.Label("TextContent", window, "", 44, ScreenKit.Ink, TextAnchor.MiddleCenter, 800, 560), 0.5f, 0.5f, 0, 60, 800, 560);
        content.Wrap = true;
        var group = UiBuild.Element("GroupIcon", window, 800, 560);
        ScreenKit.At(group, 0.5f, 0.5f, 0, 60, 800, 560);
        var icon = ScreenKit.At(UiBuild.Image("ImgIcon", group, null, Color.White, 200, 200), 0.5f, 1, 0, -140, 200, 200);
        var iconName = ScreenKit.At(ScreenKit.Label("TextIconName", group, "", 40, ScreenKit.Ink, TextAnchor.MiddleCenter, 740, 70), 0.5f, 0, 0, 80, 740, 70);
        var input = UiBuild.Element("GroupInput", window, 800, 560);
        ScreenKit.At(input, 0.5f, 0.5f, 0, 60, 800, 560);
        var (scroll, longText) = ScrollText("ScrollRect", window, 800, 600, 60, 36);
        // The component sits on the canvas object, which stays active while the panel is hidden.
        // It is added before the buttons because they take its methods as handlers.
        var box = canvas.Object.AddComponent<VerifyMessageBox>();
        // OK and cancel stand at 190 and -190, 380 apart; at 340 wide that leaves a gap of 40. The
        // confirm button is centred between them and overlaps both, so the two sets must not be
        // shown together.
        var ok = ScreenKit.At(ScreenKit.Button("BtnOK", window, "", "UIAssets/ButtonGreen", 340, 120, box.OnClickOK), 0.5f, 0, 190, 110, 340, 120);
        var cancel = ScreenKit.At(ScreenKit.Button("BtnCancel", window, "", "UIAssets/ButtonGrey", 340, 120, box.OnClickClose), 0.5f, 0, -190, 110, 340, 120);
        var confirm = ScreenKit.At(ScreenKit.Button("BtnConfirm", window, "", "UIAssets/ButtonGreen", 380, 120, box.OnClickOK), 0.5f, 0, 0, 110, 380, 120);
        // Must run before the labels are read into TextOK, TextCancel and TextConfirm below, as a
        // button made with empty text may have no label yet.
        foreach (var b in new[] { ok, cancel, confirm }) AddLabel(b);

        // The policy overlay: a scrolling text and its close button.
        var agree = ScreenKit.Backdrop("TextAgreePanel", panel);
        var agreeWindow = ScreenKit.At(ScreenKit.Panel("Window", agree, "UIAssets/PanelRounded", 960, 1600), 0.5f, 0.5f, 0, 0, 960, 1600);
        var (agreeScroll, agreeText) = ScrollText("TextAgreeRect", agreeWindow, 880, 1320, 70, 34);
        var agreeClose = ScreenKit.At(ScreenKit.Button("BtnCloseAgree", agreeWindow, "关闭", "UIAssets/ButtonRed", 340, 110, box.OnCloseTextAgree), 0.5f, 0, 0, 90, 340, 110);
        TextLanguage.AddTo(agreeClose.Object);
        // The overlay starts inactive by itself, so showing the panel does not bring it up.
        agree.Object.SetActive(false);

        box.MessageBoxPanel = panel.Object;
        box.TextTitle = title;
        box.TextContent = content;
        box.GroupIcon = group.Object;
        box.ImgIcon = icon;
        box.TextIconName = iconName;
        box.GroupInput = input.Object;
        box.scrollRect = scroll.Object;
        box.TextContentLong = longText;
        box.TextAgreePanel = agree.Object;
        box.TextAgree = agreeText;
        box.TextAgreeRect = agreeScroll;
        box.TextOK = ScreenKit.LabelOf(ok);
        box.TextCancel = ScreenKit.LabelOf(cancel);
        box.TextConfirm = ScreenKit.LabelOf(confirm);
        box.btnConfirm = confirm.Object;
        box.btnYesNo = [ok.Object, cancel.Object];
        // Only the panel is hidden, so the component on the canvas can still answer a request.
        panel.Object.SetActive(false);
        return box;
    }

    /// <summary>A masked vertical scroll view holding one wrapping link-aware text that grows with its content.</summary>
    static (ScrollView View, HyperlinkText Text) ScrollText(string name, Component parent, float w, float h, float y, float fontSize)
    {
        var area = UiBuild.Element(name, parent, w, h);
        ScreenKit.At(area, 0.5f, 0.5f, 0, y, w, h);
        // White at 1% opacity gives the masked area an image while leaving the window behind it
        // visible.
        area.Object.AddComponent<Image>().Color = new Color(1, 1, 1, 0.01f);
        area.Object.AddComponent<Mask>();
        var view = area.Object.AddComponent<ScrollView>();
        view.Horizontal = false;
        view.MovementType = ScrollMovement.Clamped;
        var contentRt = UiBuild.Element("Content", area, w, h);
        // Anchored across the parent's top edge with the pivot at the top, so the content follows
        // the area's width and grows downwards from a starting height of h.
        contentRt.Set(new System.Numerics.Vector2(0, 1), new System.Numerics.Vector2(1, 1), new System.Numerics.Vector2(0.5f, 1), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(0, h));
        // The height comes from below: the text's preferred height passes through the column to
        // this fitter, so a longer text makes a taller scroll range without any size being set by
        // hand.
        contentRt.Object.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var column = contentRt.Object.AddComponent<VerticalLayoutGroup>();
        column.ControlChildWidth = true;
        column.ExpandChildWidth = true;
        column.ControlChildHeight = true;
        view.Content = contentRt;
        var text = UiBuild.Text("Text", contentRt, "", fontSize, TextAnchor.UpperLeft, w, h);
        text.Color = ScreenKit.Ink;
        text.Wrap = true;
        text.RichText = true;
        // Callers get this component rather than the plain text, since both the value and the link
        // handlers are set through it.
        var link = text.Object.AddComponent<HyperlinkText>();
        return (view, link);
    }

    /// <summary>
    /// Gives a button an empty white label unless it already has one, so calling it again adds
    /// nothing. The button must have a target graphic, which becomes the label's parent.
    /// </summary>
    static void AddLabel(Button b)
    {
        if (ScreenKit.LabelOf(b) != null) return;
        var t = ScreenKit.Label("Text", b.TargetGraphic!, "", 44, Color.White, TextAnchor.MiddleCenter);
        t.Rect.Stretch(12, 6, 12, 6);
    }
}
