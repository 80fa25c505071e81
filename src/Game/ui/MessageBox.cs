using Engine.Rendering;
using Engine.Scene;
using Engine.Ui;

namespace Game;

/// <summary>
/// The general message box: on "EventShowMessageBox" with true and a <see cref="MessageBoxModel"/> it
/// shows the model's texts and keeps its two callbacks; its buttons close it first and then run the
/// OK or the close callback, so a callback may raise a new box. With false it only hides.
/// </summary>
public class MessageBox : Behaviour
{
    /// <summary>Name of the box's root canvas; controls are found under it by path.</summary>
    public const string RootName = "MessageBoxCanvas";

    public Canvas? MainCanvas;
    public SceneObject? MessageBoxPanel, GroupIcon, btnConfirm, scrollRect;
    public Text? TextTitle, TextContent, TextIconName, TextOK, TextCancel, TextContentLong, TextConfirm;
    public Image? ImgIcon;
    public SceneObject[] btnYesNo = [];

    Action? OKCallback, CloseCallback;
    bool listening;

    /// <summary>The box of the running scene, if one was made.</summary>
    public static MessageBox? Current { get; private set; }

    static MessageBox() => Engine.Hosting.EngineHost.ShuttingDown += () => Current = null;

    protected override void OnCreated()
    {
        Current = this;
        EventDispatcher.AddEventListener<bool, MessageBoxModel>(Texts.EventShowMessageBox, Show);
        listening = true;
    }

    protected override void OnDestroyed()
    {
        if (listening) EventDispatcher.RemoveEventListener<bool, MessageBoxModel>(Texts.EventShowMessageBox, Show);
        listening = false;
        if (Current == this) Current = null;
    }

    /// <summary>True while the box is on screen.</summary>
    public bool IsShown => MessageBoxPanel is { ActiveSelf: true };

    /// <summary>Shows the model (or, with <paramref name="show"/> false, hides the box).</summary>
    public void Show(bool show, MessageBoxModel? model)
    {
        MessageBoxPanel?.SetActive(show);
        if (!show) return;
        model ??= new MessageBoxModel();
        if (MainCanvas != null) MainCanvas.SortingOrder = model.SortingOrder;
        switch (model.MessageBoxType)
        {
            case MessageBoxType.Content:
                GroupIcon?.SetActive(false);
                if (TextContent != null) { TextContent.Value = model.Content; TextContent.Object.SetActive(true); }
                scrollRect?.SetActive(false);
                break;
            case MessageBoxType.Icon:
                if (ImgIcon != null) ImgIcon.OverrideSprite = string.IsNullOrEmpty(model.IconPath) ? null : Sprites.Load(model.IconPath);
                if (TextIconName != null) TextIconName.Value = model.IconName;
                GroupIcon?.SetActive(true);
                TextContent?.Object.SetActive(false);
                scrollRect?.SetActive(false);
                break;
            case MessageBoxType.LongContent:
                GroupIcon?.SetActive(false);
                scrollRect?.SetActive(true);
                if (TextContentLong != null) TextContentLong.Value = model.Content;
                TextContent?.Object.SetActive(false);
                break;
            case MessageBoxType.Input:
                // The input group is the verify box's; the general box leaves its middle as it was.
                break;
        }
        if (TextTitle != null) TextTitle.Value = model.Title;
        if (TextOK != null) TextOK.Value = model.BtnOKText;
        if (TextConfirm != null) TextConfirm.Value = model.BtnOKText;
        if (TextCancel != null) TextCancel.Value = model.BtnCancelText;
        OKCallback = model.OKCallback;
        CloseCallback = model.CloseCallback;
        btnConfirm?.SetActive(model.IsConfirm);
        foreach (var b in btnYesNo) b.SetActive(!model.IsConfirm);
    }

    /// <summary>The OK and confirm buttons: hide, then the OK callback.</summary>
    public void OnClickOK()
    {
        AudioController.Instance?.SoundPlay(Texts.SoundPathBtnMenuClose, 1, 1);
        MessageBoxPanel?.SetActive(false);
        var callback = OKCallback;
        OKCallback = CloseCallback = null;
        callback?.Invoke();
    }

    /// <summary>The cancel and close buttons: hide, then the close callback.</summary>
    public void OnClickClose()
    {
        AudioController.Instance?.SoundPlay(Texts.SoundPathBtnMenuClose, 1, 1);
        MessageBoxPanel?.SetActive(false);
        var callback = CloseCallback;
        OKCallback = CloseCallback = null;
        callback?.Invoke();
    }

    /// <summary>Makes the box's canvas (hidden) and the box listening for requests.</summary>
    public static MessageBox Create()
    {
        var canvas = UiBuild.Canvas(RootName, 40);
        var panel = ScreenKit.Backdrop("MessageBoxPanel", canvas);
        panel.Object.AddComponent<UiModal>();
        var window = ScreenKit.At(ScreenKit.Panel("Window", panel, "UIAssets/PanelRounded", 860, 720), 0.5f, 0.5f, 0, 0, 860, 720);
        var title = ScreenKit.At(ScreenKit.Label("TextTitle", window, "", 56, ScreenKit.Ink, TextAnchor.MiddleCenter, 760, 90), 0.5f, 1, 0, -80, 760, 90);
        var content = ScreenKit.At(ScreenKit.Label("TextContent", window, "", 44, ScreenKit.Ink, TextAnchor.MiddleCenter, 760, 300), 0.5f, 0.5f, 0, 40, 760, 300);
        content.Wrap = true;
        var group = UiBuild.Element("GroupIcon", window, 760, 300);
        ScreenKit.At(group, 0.5f, 0.5f, 0, 40, 760, 300);
        var icon = ScreenKit.At(UiBuild.Image("ImgIcon", group, null, Color.White, 180, 180), 0.5f, 1, 0, -100, 180, 180);
        var iconName = ScreenKit.At(ScreenKit.Label("TextIconName", group, "", 40, ScreenKit.Ink, TextAnchor.MiddleCenter, 700, 70), 0.5f, 0, 0, 40, 700, 70);
        var scroll = UiBuild.Element("ScrollRect", window, 760, 320);
        ScreenKit.At(scroll, 0.5f, 0.5f, 0, 40, 760, 320);
        scroll.Object.AddComponent<Mask>();
        var longText = ScreenKit.Label("TextContentLong", scroll, "", 36, ScreenKit.Ink, TextAnchor.UpperLeft, 760, 320);
        longText.Wrap = true;
        longText.Rect.Stretch();
        var box = canvas.Object.AddComponent<MessageBox>();
        var ok = ScreenKit.At(ScreenKit.Button("BtnOK", window, "", "UIAssets/ButtonGreen", 320, 120, box.OnClickOK), 0.5f, 0, 180, 110, 320, 120);
        var cancel = ScreenKit.At(ScreenKit.Button("BtnCancel", window, "", "UIAssets/ButtonGrey", 320, 120, box.OnClickClose), 0.5f, 0, -180, 110, 320, 120);
        var confirm = ScreenKit.At(ScreenKit.Button("BtnConfirm", window, "", "UIAssets/ButtonGreen", 360, 120, box.OnClickOK), 0.5f, 0, 0, 110, 360, 120);
        foreach (var b in new[] { ok, cancel, confirm }) AddLabel(b);
        box.MainCanvas = canvas;
        box.MessageBoxPanel = panel.Object;
        box.TextTitle = title;
        box.TextContent = content;
        box.GroupIcon = group.Object;
        box.ImgIcon = icon;
        box.TextIconName = iconName;
        box.scrollRect = scroll.Object;
        box.TextContentLong = longText;
        box.TextOK = ScreenKit.LabelOf(ok);
        box.TextCancel = ScreenKit.LabelOf(cancel);
        box.TextConfirm = ScreenKit.LabelOf(confirm);
        box.btnConfirm = confirm.Object;
        box.btnYesNo = [ok.Object, cancel.Object];
        panel.Object.SetActive(false);
        return box;
    }

    static void AddLabel(Button b)
    {
        if (ScreenKit.LabelOf(b) != null) return;
        var t = ScreenKit.Label("Text", b.TargetGraphic!, "", 44, Color.White, TextAnchor.MiddleCenter);
        t.Rect.Stretch(12, 6, 12, 6);
    }
}
