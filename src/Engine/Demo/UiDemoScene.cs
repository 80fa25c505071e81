/*
 * Builds a complete UI screen in code and wires its behaviour through listeners and tweens, so
 * nothing here runs per frame. Register hands Build to the scene set under the scene's name. Build
 * then makes the top bar, the three pages, the tabs that switch them, the message box and the
 * bottom buttons. Pages must exist before the tabs, and the message box and answer line before the
 * button whose listener captures them. The message box is built once and kept hidden;
 * ShowMessageBox resets and shows it on each click, and its closing clip hides it again.
 */
using System.Globalization;
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Scene;
using Engine.Tweening;
using Engine.Ui;

namespace Engine.Demo;

/// <summary>
/// The <c>ui-demo</c> scene: a screen that puts the UI toolkit through its paces with the placeholder
/// art. A currency bar, a tab strip over three pages (a scrolling list of cards, switches with a filled
/// bar, tweened panels), and a button that opens a modal message box closed by a clip.
/// Controls are found by path from "UiDemo", for example "UiDemo/Bottom/BtnMessage".
/// </summary>
public static class UiDemoScene
{
    /// <summary>The scene's name for <c>--scene</c>.</summary>
    public const string Name = "ui-demo";

    /// <summary>
    /// Sprite names without the "UIAssets/" prefix, which callers add. The cards page cycles
    /// through them by remainder, but the panels page indexes the first three directly, so the
    /// array must keep at least three entries.
    /// </summary>
    static readonly string[] Icons = ["IconCoin", "IconDiamond", "IconEnergy", "IconTicket", "IconChest"];
    static readonly Color Background = Color.FromBytes(0x24, 0x2E, 0x45);

    /// <summary>
    /// The builder's argument is ignored and the returned canvas dropped; calling Build directly
    /// gives the same screen along with its canvas.
    /// </summary>
    internal static void Register() => SceneSet.RegisterBuilder(Name, _ => Build());

    /// <summary>Builds the screen in the active scene; returns its canvas.</summary>
    public static Canvas Build()
    {
        var canvas = UiBuild.Canvas("UiDemo");
        var bg = UiBuild.Image("Background", canvas, null, Background);
        bg.Rect.Stretch();
        // The backdrop covers the whole canvas, so it is taken out of pointer hit testing.
        bg.RaycastTarget = false;

        BuildTopBar(canvas);
        // The order here must match the labels passed to BuildTabs below, because tab i shows page
        // i.
        var pages = new[] { BuildCardsPage(canvas), BuildSwitchesPage(canvas), BuildPanelsPage(canvas) };
        BuildTabs(canvas, ["部队 Troops", "设置 Switches", "动画 Panels"], pages);
        var box = BuildMessageBox();
        // Stays empty until the message box is answered; Close in ShowMessageBox writes to it.
        var answer = UiBuild.Text("Answer", canvas, "", 36, TextAnchor.MiddleCenter, 900, 60);
        answer.Rect.AnchorAt(new Vector2(0.5f, 0), new Vector2(0, 230), new Vector2(900, 60));

        var bottom = UiBuild.Element("Bottom", canvas, 1080, 160);
        bottom.AnchorAt(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(1000, 160));
        var row = bottom.Object.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 40;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        var open = UiBuild.Button("BtnMessage", bottom, "消息 Message", "UIAssets/ButtonBlue", 440, 130);
        open.OnClick.AddListener(() => ShowMessageBox(box, answer));
        var pop = UiBuild.Button("BtnPop", bottom, "Pop!", "UIAssets/ButtonYellow", 300, 130);
        pop.OnClick.AddListener(() =>
        {
            // A click during a running pop would leave the button partly enlarged and the next pop
            // would start from there. Killing by target and resetting the scale makes each pop go
            // from 1 to 1.2 and back, 0.12 s each way. Kill finds the tween through the SetTarget
            // call below, so both must name the same object.
            Tweens.Kill(pop.Transform.Object);
            pop.Transform.LocalScale = Vector3.One;
            pop.Transform.TweenScale(1.2f, 0.12f).SetLoops(2, LoopType.Yoyo).SetTarget(pop.Transform.Object);
        });
        return canvas;
    }

    static void BuildTopBar(Canvas canvas)
    {
        var bar = UiBuild.Image("TopBar", canvas, "UIAssets/PanelDark", null);
        bar.Type = ImageType.Sliced;
        // The anchors span the top edge, so the width of -40 is relative to the canvas: a 1080
        // wide canvas gives a 1040 wide bar. The height is a plain 130.
        bar.Rect.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(-40, 130));
        var row = bar.Object.AddComponent<HorizontalLayoutGroup>();
        row.Padding = new UiPadding(30, 30, 0, 0);
        row.Spacing = 30;
        row.ChildAlignment = TextAnchor.MiddleLeft;
        (string icon, string value)[] items = [("IconCoin", "12,345"), ("IconDiamond", "678"), ("IconEnergy", "30/30")];
        foreach (var (icon, value) in items)
        {
            // "IconCoin" names its cell "ImgCoin", so the amount is found at
            // "UiDemo/TopBar/ImgCoin/Value".
            var cell = UiBuild.Element(icon.Replace("Icon", "Img"), bar, 300, 90);
            var img = UiBuild.Image("Icon", cell, "UIAssets/" + icon, null, 90, 90);
            img.Rect.AnchorAt(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(90, 90));
            var text = UiBuild.Text("Value", cell, value, 44, TextAnchor.MiddleLeft, 200, 90);
            text.Rect.AnchorAt(new Vector2(0, 0.5f), new Vector2(105, 0), new Vector2(200, 90));
        }
    }

    /// <summary>
    /// Builds one toggle per label and ties it to the page at the same index; pages must be at
    /// least as long as labels. The shared ToggleGroup links the tabs into one choice, and each
    /// toggle's listener shows or hides its own page.
    /// </summary>
    static void BuildTabs(Canvas canvas, string[] labels, RectTransform[] pages)
    {
        var strip = UiBuild.Element("Tabs", canvas, 1000, 110);
        strip.AnchorAt(new Vector2(0.5f, 1), new Vector2(0, -170), new Vector2(1000, 110));
        var row = strip.Object.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 16;
        // The row sets the tab widths rather than the 320 given below: three tabs share 1000 less
        // two gaps of 16, about 322 each.
        row.ControlChildWidth = row.ExpandChildWidth = true;
        var group = strip.Object.AddComponent<ToggleGroup>();
        for (int i = 0; i < labels.Length; i++)
        {
            var off = UiBuild.Image($"Tab{i}", strip, "UIAssets/TabOff", null, 320, 110);
            off.Type = ImageType.Sliced;
            // Lies over the unselected image and is the toggle's graphic, so the tab's look
            // follows its state. The label is created after it so that the text is drawn on top.
            var on = UiBuild.Image("Selected", off, "UIAssets/TabOn", null);
            on.Type = ImageType.Sliced;
            on.Rect.Stretch();
            var label = UiBuild.Text("Text", off, labels[i], 38);
            label.Rect.Stretch();
            var toggle = off.Object.AddComponent<Toggle>();
            toggle.Graphic = on;
            toggle.Group = group;
            // The listener needs a local of its own for each pass. A lambda using pages[i] would
            // read the shared loop variable after the loop ended, when i equals labels.Length, and
            // index past the last page.
            var page = pages[i];
            toggle.OnValueChanged.AddListener(v => page.Object.SetActive(v));
            // The first tab starts selected. Setting it without notice skips the listener, so the
            // page's visibility is set by hand on the next line, and the two conditions must
            // agree.
            toggle.SetIsOnWithoutNotify(i == 0);
            page.Object.SetActive(i == 0);
        }
    }

    static RectTransform Page(Canvas canvas, string name)
    {
        var page = UiBuild.Element(name, canvas);
        // The insets keep pages clear of the fixed bars: the tabs reach 170 + 110 = 280 from the
        // top, within 300, and the answer line reaches 230 + 60 = 290 from the bottom, within 420.
        page.Stretch(40, 420, 40, 300);
        return page;
    }

    static RectTransform BuildCardsPage(Canvas canvas)
    {
        var page = Page(canvas, "PageCards");
        var view = UiBuild.Image("List", page, "UIAssets/PanelDark", null);
        view.Type = ImageType.Sliced;
        view.Rect.Stretch();
        // Clips the cards to the list's frame, since the content is taller than the view.
        view.Object.AddComponent<Mask>();
        var scroll = view.Object.AddComponent<ScrollView>();
        scroll.Horizontal = false;
        var content = UiBuild.Element("Content", view);
        // Pinned to the top edge at full width with no height of its own. The size fitter below
        // supplies the height from the column, here 16 × 170 + 15 × 20 + 2 × 24 = 3068, and the
        // top pivot makes it grow downwards.
        content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 0));
        var column = content.Object.AddComponent<VerticalLayoutGroup>();
        column.Padding = UiPadding.All(24);
        column.Spacing = 20;
        column.ControlChildWidth = column.ExpandChildWidth = true;
        content.Object.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        for (int i = 0; i < 16; i++)
        {
            var card = UiBuild.Image($"Card{i}", content, "UIAssets/Card", null, 900, 170);
            card.Type = ImageType.Sliced;
            // With five icons, cards 0, 5, 10 and 15 show the coin.
            var icon = UiBuild.Image("Icon", card, "UIAssets/" + Icons[i % Icons.Length], null, 130, 130);
            icon.Rect.AnchorAt(new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(130, 130));
            // Object names count from 0 but titles from 1, so "Card0" reads "Card 1". The price
            // below uses the same i + 1 and runs from 150 to 2400.
            var title = UiBuild.Text("Name", card, string.Create(CultureInfo.InvariantCulture, $"卡片 Card {i + 1}"), 44, TextAnchor.MiddleLeft, 500, 70);
            title.Rect.AnchorAt(new Vector2(0, 1), new Vector2(170, -20), new Vector2(560, 70));
            title.Color = Color.FromBytes(0x2A, 0x2F, 0x3A);
            var price = UiBuild.Text("Price", card, string.Create(CultureInfo.InvariantCulture, $"价格 <color=#E07B00>{(i + 1) * 150}</color> coins"), 34, TextAnchor.MiddleLeft, 560, 60);
            price.Rect.AnchorAt(new Vector2(0, 0), new Vector2(170, 20), new Vector2(560, 60));
            price.Color = Color.FromBytes(0x50, 0x58, 0x68);
            var buy = UiBuild.Button("BtnBuy", card, "Buy", "UIAssets/ButtonGreen", 180, 90);
            buy.Rect.AnchorAt(new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(180, 90));
            // Cards 0, 3, 6, 9, 12 and 15 get a dot, pushed 8 units past the button's top right
            // corner.
            if (i % 3 == 0)
            {
                var dot = UiBuild.Image("RedDot", buy, "UIAssets/RedDot", null, 40, 40);
                dot.Rect.AnchorAt(new Vector2(1, 1), new Vector2(8, 8), new Vector2(40, 40));
            }
        }
        return page;
    }

    static RectTransform BuildSwitchesPage(Canvas canvas)
    {
        var page = Page(canvas, "PageSwitches");
        var panel = UiBuild.Image("Panel", page, "UIAssets/PanelRounded", null);
        panel.Type = ImageType.Sliced;
        panel.Rect.Stretch();
        var column = panel.Object.AddComponent<VerticalLayoutGroup>();
        column.Padding = UiPadding.All(50);
        column.Spacing = 30;
        string[] names = ["音乐 Music", "音效 Effects", "震动 Vibration"];
        for (int i = 0; i < names.Length; i++)
        {
            var row = UiBuild.Element($"Switch{i}", panel, 880, 100);
            var box = UiBuild.Image("Box", row, "UIAssets/CheckboxOff", null, 90, 90);
            box.Rect.AnchorAt(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(90, 90));
            var mark = UiBuild.Image("Check", box, "UIAssets/Checkmark", null);
            mark.Rect.Stretch();
            var label = UiBuild.Text("Text", row, names[i], 44, TextAnchor.MiddleLeft, 700, 90);
            label.Rect.AnchorAt(new Vector2(0, 0.5f), new Vector2(120, 0), new Vector2(700, 90));
            label.Color = Color.FromBytes(0x2A, 0x2F, 0x3A);
            // The toggle sits on the box, not the row, so a test or script must look for it at
            // "Switch0/Box". No group is set, so the switches change independently.
            var toggle = box.Object.AddComponent<Toggle>();
            toggle.Graphic = mark;
            // Effects starts off, the other two on.
            toggle.SetIsOnWithoutNotify(i != 1);
        }
        var barLabel = UiBuild.Text("BarLabel", panel, "能量 Energy", 40, TextAnchor.MiddleLeft, 880, 70);
        barLabel.Color = Color.FromBytes(0x2A, 0x2F, 0x3A);
        var bar = UiBuild.Image("Bar", panel, "UIAssets/BarBackground", null, 880, 60);
        bar.Type = ImageType.Sliced;
        var fill = UiBuild.Image("Fill", bar, "UIAssets/BarFill", Color.FromBytes(0x43, 0xC2, 0x4A));
        fill.Rect.Stretch(6, 6, 6, 6);
        fill.Type = ImageType.Filled;
        // Sets the low end before the tween starts: the bar then swings between 0.2 and 0.9, 1.5 s
        // each way, without end.
        fill.FillAmount = 0.2f;
        fill.TweenFill(0.9f, 1.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        return page;
    }

    static RectTransform BuildPanelsPage(Canvas canvas)
    {
        var page = Page(canvas, "PagePanels");
        string[] sprites = ["UIAssets/ButtonGreen", "UIAssets/ButtonRed", "UIAssets/ButtonYellow"];
        for (int i = 0; i < 3; i++)
        {
            var p = UiBuild.Image($"Slide{i}", page, "UIAssets/PanelRounded", null, 800, 220);
            p.Type = ImageType.Sliced;
            // Starts 1200 units right of centre for the slide to x = 0 below. Tops lie at -40,
            // -300 and -560, which leaves 40 between panels 220 high.
            p.Rect.AnchorAt(new Vector2(0.5f, 1), new Vector2(1200, -40 - i * 260), new Vector2(800, 220));
            var chip = UiBuild.Image("Chip", p, sprites[i], null, 160, 80);
            chip.Type = ImageType.Sliced;
            chip.Rect.AnchorAt(new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(160, 80));
            var t = UiBuild.Text("Text", p, $"面板 Panel {i + 1}", 48, TextAnchor.MiddleLeft, 500, 100);
            t.Rect.AnchorAt(new Vector2(0, 0.5f), new Vector2(240, 0), new Vector2(500, 100));
            t.Color = Color.FromBytes(0x2A, 0x2F, 0x3A);
            // The delays below are 0, 0.15 and 0.3 s against a slide of 0.5 s, so the slides
            // overlap. The endless turn is started from a callback as a tween of its own, because
            // a sequence could not reach the end of a step that loops forever.
            var icon = UiBuild.Image("Icon", p, "UIAssets/" + Icons[i], null, 120, 120);
            // Pivot at the centre: the icon turns on the spot.
            icon.Rect.Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f), new Vector2(-100, 0), new Vector2(120, 120));
            // Each panel slides in after the one above it; then its icon pops and keeps turning.
            Tweens.Sequence()
                .Append(p.Rect.TweenAnchoredX(0, 0.5f).SetEase(Ease.OutBack).SetDelay(0.15f * i))
                .Append(icon.Transform.TweenScale(1.3f, 0.15f).SetLoops(2, LoopType.Yoyo))
                .AppendCallback(() => icon.Transform.TweenRotateBy(new Vector3(0, 0, -360), 2.5f).SetEase(Ease.Linear).SetLoops(-1))
                .SetTarget(p.Transform.Object);
        }
        return page;
    }

    /// <summary>
    /// Builds the box hidden and returns its root object, which is what gets switched on and off.
    /// The buttons have no listeners yet; ShowMessageBox adds them at each opening.
    /// </summary>
    static SceneObject BuildMessageBox()
    {
        // A canvas of its own, so its controls are found from "MessageBox", for example
        // "MessageBox/Panel/Box/BtnOK", not from "UiDemo".
        var canvas = UiBuild.Canvas("MessageBox", 40);
        var root = canvas.Object;
        root.AddComponent<UiModal>();
        // The panel under the canvas is what the shared "PanelClose" clip (data/Animations) scales and fades.
        var panel = UiBuild.Stretched("Panel", canvas);
        // Carries the alpha for the closing fade; ShowMessageBox fetches it and sets it back to 1.
        panel.Object.AddComponent<CanvasGroup>();
        var dim = UiBuild.Image("Dim", panel, null, Color.Black.WithAlpha(0.6f));
        dim.Rect.Stretch();
        var box = UiBuild.Image("Box", panel, "UIAssets/PanelRounded", null, 860, 560);
        box.Type = ImageType.Sliced;
        var title = UiBuild.Text("Title", box, "提示 Notice", 56, TextAnchor.MiddleCenter, 760, 90);
        title.Rect.AnchorAt(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(760, 90));
        title.Color = Color.FromBytes(0x2A, 0x2F, 0x3A);
        var content = UiBuild.Text("Content", box, "确定要开始战斗吗？ Start the battle now? <color=#2F80ED>Costs 5 energy.</color>", 40, TextAnchor.MiddleCenter, 760, 220);
        content.Rect.AnchorAt(new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(760, 220));
        content.Color = Color.FromBytes(0x50, 0x58, 0x68);
        var ok = UiBuild.Button("BtnOK", box, "确定 OK", "UIAssets/ButtonGreen", 320, 110);
        ok.Rect.AnchorAt(new Vector2(0.5f, 0), new Vector2(180, 40), new Vector2(320, 110));
        var cancel = UiBuild.Button("BtnCancel", box, "取消 Cancel", "UIAssets/ButtonGrey", 320, 110);
        cancel.Rect.AnchorAt(new Vector2(0.5f, 0), new Vector2(-180, 40), new Vector2(320, 110));

        var player = panel.Object.AddComponent<ClipPlayer>();
        // Lets the closing clip run on real time, matching the opening tween, so the box can also
        // close while game time stands still.
        player.Unscaled = true;
        // The root is hidden when the clip ends rather than on the click, otherwise the closing
        // animation would not be seen. This fires for any clip the player finishes, so another
        // clip played here would hide the box too.
        player.Finished += _ => root.SetActive(false);
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// Opens the box for one question: finds the parts, rewires the buttons, undoes what the last
    /// closing left behind, then activates and animates.
    /// </summary>
    static void ShowMessageBox(SceneObject root, Text answer)
    {
        // The parts are looked up by the names given in BuildMessageBox; renaming one there makes
        // a lookup here fail with a null reference.
        var panel = root.Transform.Find("Panel")!;
        var box = panel.Find("Box")!;
        var group = panel.Object.GetComponent<CanvasGroup>()!;
        var player = panel.Object.GetComponent<ClipPlayer>()!;
        var ok = box.Find("BtnOK")!.Object.GetComponent<Button>()!;
        var cancel = box.Find("BtnCancel")!.Object.GetComponent<Button>()!;
        // Each opening adds new listeners. Without clearing, the second opening would leave two on
        // each button. This also drops listeners added by other code.
        ok.OnClick.RemoveAllListeners();
        cancel.OnClick.RemoveAllListeners();
        void Close(string what)
        {
            // Clicks during the closing clip are ignored, so OK followed quickly by Cancel keeps
            // "OK" as the answer and does not restart the clip.
            if (player.IsPlaying) return;
            answer.Value = "Last answer: " + what;
            player.Play("PanelClose");
        }
        ok.OnClick.AddListener(() => Close("OK"));
        cancel.OnClick.AddListener(() => Close("Cancel"));
        // The closing clip leaves the panel faded and scaled. Both are restored before the root is
        // activated, so the box does not reappear in its closed state.
        group.Alpha = 1;
        panel.LocalScale = Vector3.One;
        root.SetActive(true);
        // The box pops open on real time, so it also opens over a paused game.
        box.LocalScale = new Vector3(0.6f, 0.6f, 1);
        // Grows the box from 0.6, overshooting 1 slightly before it settles. It scales the box
        // while the closing clip scales the panel, so the two animations do not write to the same
        // transform.
        box.TweenScale(1f, 0.25f).SetEase(Ease.OutBack).SetUnscaled();
    }
}
