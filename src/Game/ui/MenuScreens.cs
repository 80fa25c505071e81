using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Ui;

namespace Game;

/// <summary>
/// Builds the menu's screens on the 1080x1920 portrait canvas: the main screen with its map strip,
/// currency counters and buttons, the sandbox map panel, the tip notices and the loading mask, and
/// hands them to the menu controller. Buttons of screens that do not exist yet are shown greyed out.
/// </summary>
public static class MenuScreens
{
    /// <summary>The name of the menu's canvas under the menu object.</summary>
    public const string CanvasName = "MainCanvas";

    static readonly Color Dark = new(0.08f, 0.1f, 0.16f, 0.92f);
    static readonly Color Gold = new(1f, 0.86f, 0.35f);

    static string T(string key) => GameDataManager.GetText(key);

    /// <summary>
    /// Adds the screens under <paramref name="root"/> (inactive, before the menu is created) and wires
    /// them to <paramref name="menu"/>; returns the menu's backdrop, which hides during battles.
    /// </summary>
    public static SceneObject Build(SceneObject root, GameMenu menu)
    {
        var canvas = UiBuild.Canvas(CanvasName, 10);
        canvas.Transform.SetParent(root.Transform, false);
        canvas.Object.AddComponent<UIScaler>();

        var backdrop = UiBuild.Stretched("Backdrop", canvas);
        backdrop.Object.AddComponent<Image>().Color = new Color(0.2f, 0.42f, 0.3f);

        menu.MainUI = BuildMainUI(canvas, menu);
        menu.MapPanel = BuildMapPanel(canvas);
        menu.TroopListPanel = TroopListPanel.Create(canvas);
        // Before the reward screens, so that what a claim grants shows over the pass.
        BattlePassScreens.Build(canvas, menu);
        // The shop comes before the reward screens, so what a purchase pays is shown over it.
        ShopScreens.Build(canvas, menu, menu.MainUI);
        RewardScreens.Build(canvas, menu);
        // The main screen's notices lie on the middle of the map strip, clear of its texts and buttons.
        BuildTips(canvas, 140);
        // The battle HUD and the message box go with the menu; the HUD shows once a level is entered.
        var hud = BattleHUDPanel.Create();
        hud.Transform.SetParent(root.Transform, false);
        menu.BattleHUDPanel = hud;
        MessageBox.Create().Transform.SetParent(root.Transform, false);
        VerifyMessageBox.Create().Transform.SetParent(root.Transform, false);
        var guide = GuidePanel.Create();
        guide.Transform.SetParent(root.Transform, false);
        menu.GuidePanel = guide;
        menu.SettingPanel = SettingMenu.Create(canvas).Object;
        menu.GroupTextFps = BuildFps(canvas);
        root.AddComponent<SpinWheelManager>();
        var wheel = SpinWheel.Create();
        wheel.Transform.Parent!.SetParent(root.Transform, false);
        menu.BonusSpinWheel = wheel;
        var mask = UiBuild.Stretched("LoadingMask", canvas);
        mask.Object.AddComponent<Image>().Color = new Color(0, 0, 0, 0.55f);
        mask.Object.SetActive(false);
        menu.LoadingMask = mask.Object;
        // Every fixed word of the menu's screens follows the language the player chooses.
        TextLanguage.AddTo(root);
        return backdrop.Object;
    }

    /// <summary>The frame-rate display in the top right corner, above the screens; the menu shows it with --fps.</summary>
    static SceneObject BuildFps(Canvas canvas)
    {
        var group = At(UiBuild.Element("GroupTextFps", canvas, 300, 50), 1, 1, -20, -20);
        var text = UiBuild.Text("TextFPS", group, "", 30, TextAnchor.MiddleRight, 300, 50);
        text.Color = Color.White;
        text.RaycastTarget = false;
        group.Object.AddComponent<FPSDisplay>().TextFPS = text;
        group.Object.SetActive(false);
        return group.Object;
    }

    static RectTransform At(RectTransform rt, float ax, float ay, float x, float y)
    {
        rt.AnchorAt(new Vector2(ax, ay), new Vector2(x, y), rt.SizeDelta);
        return rt;
    }

    static Button MenuButton(string name, Component parent, string label, string sprite, float w, float h, bool enabled, Action onClick)
    {
        var b = UiBuild.Button(name, parent, label, sprite, w, h);
        b.OnClick.AddListener(onClick);
        // Screens that come later: their buttons stay greyed out.
        b.Interactable = enabled;
        return b;
    }

    static MainUI BuildMainUI(Canvas canvas, GameMenu menu)
    {
        var screen = UiBuild.Stretched("MainUI", canvas);
        var ui = screen.Object.AddComponent<MainUI>();

        // ---- the currencies along the top ----
        var bar = At(UiBuild.Element("TopBar", screen, 1040, 110), 0.5f, 1, 0, -80);
        menu.ImgCoin = Currency(bar, "Coin", "UIAssets/IconCoin", CurrencyType.Coin, -350);
        menu.ImgDiamond = Currency(bar, "Diamond", "UIAssets/IconDiamond", CurrencyType.Diamond, 0);
        menu.ImgEnergy = Currency(bar, "Energy", "UIAssets/IconEnergy", CurrencyType.Energy, 350);

        var level = UiBuild.Text("TextLevel", screen, "", 64, TextAnchor.MiddleCenter, 700, 100);
        level.Color = Color.White;
        At(level.Rect, 0.5f, 1, 0, -230);
        ui.TextLevel = level;

        var vip = UiBuild.Image("ImgVIPIcon", screen, null, Gold, 110, 60);
        At(vip.Rect, 0, 1, 90, -230);
        var vipText = UiBuild.Text("Text", vip, "VIP", 40, TextAnchor.MiddleCenter, 110, 60);
        vipText.Color = Dark;
        vip.Object.SetActive(false);
        ui.ImgVIPIcon = vip.Object;

        // ---- the map strip ----
        // Below the row of offer buttons (see ShopScreens), above the start button.
        var strip = At(UiBuild.Element("MapScrollView", screen, 1080, 640), 0.5f, 1, 0, -600);
        strip.Object.AddComponent<Image>().Color = new Color(0, 0, 0, 0.18f);
        strip.Object.AddComponent<Mask>();
        var view = strip.Object.AddComponent<ScrollView>();
        view.Vertical = false;
        var content = UiBuild.Element("MapContent", strip, 100, 560);
        content.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(100, 560));
        var row = content.Object.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 60;
        row.ChildAlignment = TextAnchor.MiddleLeft;
        content.Object.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        view.Content = content;
        var carousel = strip.Object.AddComponent<CenterOnChild_UGUI>();
        carousel.Dir = 0;
        // The centred card at its largest still fits the strip's height.
        carousel.MaxScale = 1.3f;
        ui.MapScrollView = carousel;
        ui.MapContent = content.Transform;
        ui.MapItemTemplate = MapItemTemplate(screen, "MapItemTemplate", 400, 480);

        // ---- under the strip: the start button or the map's state ----
        var start = MenuButton("BtnStartGame", screen, T("开始游戏"), "UIAssets/ButtonGreen", 560, 170, true, ui.OnClickBtnPlay);
        At(start.Rect, 0.5f, 0.5f, 0, -380);
        ui.BtnStartGame = start.Object;
        var locked = UiBuild.Image("GroupLock", screen, "UIAssets/IconLock", null, 120, 120);
        At(locked.Rect, 0.5f, 0.5f, 0, -380);
        locked.Object.SetActive(false);
        ui.GroupLock = locked.Object;
        var passed = UiBuild.Text("GroupPassed", screen, T("已通关"), 56, TextAnchor.MiddleCenter, 400, 100);
        passed.Color = Gold;
        At(passed.Rect, 0.5f, 0.5f, 0, -380);
        passed.Object.SetActive(false);
        ui.GroupPassed = passed.Object;

        // ---- the mode and screen buttons along the bottom ----
        var bottom = At(UiBuild.Element("BottomBar", screen, 1040, 200), 0.5f, 0, 0, 190);
        var sandbox = MenuButton("BtnPlaySandBox", bottom, T("沙盒模式"), "UIAssets/ButtonBlue", 320, 150, true, ui.OnClickBtnPlaySandBox);
        At(sandbox.Rect, 0.5f, 0.5f, -350, 0);
        ui.TextSandBox = sandbox.Transform.Find("Text")?.Object.GetComponent<Text>();
        var sandLock = UiBuild.Image("GroupSandBoxLock", sandbox, null, new Color(0.1f, 0.1f, 0.12f, 0.88f), 320, 150);
        var sandText = UiBuild.Text("TextSandBoxLevel", sandLock, "", 36, TextAnchor.MiddleCenter, 300, 130);
        sandText.Color = Color.White;
        ui.GroupSandBoxLock = sandLock.Object;
        ui.TextSandBoxLevel = sandText;
        At(MenuButton("BtnTroop", bottom, T("兵种"), "UIAssets/ButtonYellow", 320, 150, true, ui.OnClickBtnTroop).Rect, 0.5f, 0.5f, 0, 0);
        At(MenuButton("BtnSpinWheel", bottom, T("转盘"), "UIAssets/ButtonYellow", 320, 150, true, ui.OnClickSpinWheel).Rect, 0.5f, 0.5f, 350, 0);

        // ---- the row of daily screens under the level ----
        var side = At(UiBuild.Element("SideBar", screen, 1040, 120), 0.5f, 1, 0, -350);
        At(MenuButton("BtnSignIn", side, T("签到"), "UIAssets/ButtonYellow", 240, 110, false, ui.OnClickBtnSignIn).Rect, 0.5f, 0.5f, -390, 0);
        At(MenuButton("BtnDiamondShop", side, T("商店"), "UIAssets/ButtonYellow", 240, 110, true, ui.OnClickBtnDiamondShop).Rect, 0.5f, 0.5f, -130, 0);
        var pass = MenuButton("BtnBattlePass", side, T("通行证"), "UIAssets/ButtonYellow", 240, 110, true, ui.OnClickBtnBattlePass);
        At(pass.Rect, 0.5f, 0.5f, 130, 0);
        ui.BtnBattlePass = pass.Object;
        var dot = UiBuild.Image("BattlePassRedDot", pass, "UIAssets/RedDot", null, 44, 44);
        At(dot.Rect, 1, 1, -10, -10);
        dot.Object.SetActive(false);
        ui.BattlePassRedDot = dot.Object;
        var passOff = MenuButton("BtnBattlePassDisable", side, "", "UIAssets/ButtonGrey", 240, 110, true, ui.OnClickBtnBattlePassDisable);
        At(passOff.Rect, 0.5f, 0.5f, 130, 0);
        var passOffText = UiBuild.Text("TextBattlePassUnlockLevel", passOff, "", 34, TextAnchor.MiddleCenter, 220, 100);
        passOffText.Color = Color.White;
        ui.BtnBattlePassDisable = passOff.Object;
        ui.TextBattlePassUnlockLevel = passOffText;
        At(MenuButton("BtnSetting", side, T("设置"), "UIAssets/ButtonGrey", 240, 110, true, ui.OnClickBtnSetting).Rect, 0.5f, 0.5f, 390, 0);
        return ui;
    }

    static SceneObject Currency(RectTransform bar, string kind, string icon, CurrencyType type, float x)
    {
        var group = UiBuild.Image("Group" + kind, bar, "UIAssets/PanelDark", null, 320, 96);
        At(group.Rect, 0.5f, 0.5f, x, 0);
        group.Type = ImageType.Sliced;
        // The icon, the count and the "+" side by side: a long count shrinks rather than run into either.
        var img = UiBuild.Image("Img" + kind, group, icon, null, 72, 72);
        At(img.Rect, 0, 0.5f, 14, 0);
        var count = UiBuild.Text("TextCount", group, "0", 44, TextAnchor.MiddleCenter, 150, 80);
        count.Color = Color.White;
        count.Wrap = false;
        count.BestFit = true;
        count.BestFitMin = 24;
        count.BestFitMax = 44;
        At(count.Rect, 0, 0.5f, 92, 0);
        var updater = group.Object.AddComponent<CoinUpdater>();
        updater.Type = type;
        updater.TextCount = count;
        // The shop sells coins and diamonds; the energy wheel gives energy.
        var add = MenuButton("BtnAdd", group, "", "UIAssets/IconPlus", 56, 56, true, updater.OnClickBtnAdd);
        At(add.Rect, 1, 0.5f, -14, 0);
        return img.Object;
    }

    /// <summary>An inactive map card: picture area, name, outline, lock with the level that opens it, and the cleared mark.</summary>
    static SceneObject MapItemTemplate(Component parent, string name, float w, float h)
    {
        var card = UiBuild.Button(name, parent, "", "UIAssets/Card", w, h);
        var item = card.Object.AddComponent<MapItem>();
        // The focus mark: a gold bar along the card's foot, inside it, where the strip does not cut it off.
        var outline = UiBuild.Image("GroupOutLine", card, null, Gold, w * 0.8f, 16);
        outline.RaycastTarget = false;
        At(outline.Rect, 0.5f, 0, 0, 14);
        item.GroupOutLine = outline.Object;
        var picture = UiBuild.Image("ImgPicture", card, null, new Color(0.32f, 0.55f, 0.36f), w - 40, h - 190);
        picture.RaycastTarget = false;
        At(picture.Rect, 0.5f, 1, 0, -20);
        item.ImgMap = picture;
        var nameGroup = At(UiBuild.Element("GroupMapName", card, w - 20, 90), 0.5f, 0, 0, 65);
        var mapName = UiBuild.Text("TextMapName", nameGroup, "", 44, TextAnchor.MiddleCenter, w - 20, 90);
        mapName.Color = Dark;
        // Long map names shrink onto one line rather than spill out of the card.
        mapName.Wrap = false;
        mapName.BestFit = true;
        mapName.BestFitMin = 24;
        mapName.BestFitMax = 44;
        item.GroupMapName = nameGroup.Object;
        item.TextMapName = mapName;
        // The lock and the level that opens it lie on the picture, the level under the lock.
        float pictureH = h - 190, lockSize = MathF.Min(110, pictureH * 0.45f), lineH = MathF.Min(60, pictureH * 0.3f);
        var lockImg = UiBuild.Image("ImgLock", picture, "UIAssets/IconLock", null, lockSize, lockSize);
        lockImg.RaycastTarget = false;
        At(lockImg.Rect, 0.5f, 0.5f, 0, lineH * 0.5f);
        var unlock = UiBuild.Text("TextMapUnlockLevel", lockImg, "", 34, TextAnchor.MiddleCenter, w - 60, lineH);
        unlock.Color = Color.White;
        unlock.Wrap = false;
        unlock.BestFit = true;
        unlock.BestFitMin = 22;
        unlock.BestFitMax = 34;
        At(unlock.Rect, 0.5f, 0, 0, -lineH);
        item.ImgLock = lockImg.Object;
        item.TextMapUnlockLevel = unlock;
        var clear = UiBuild.Text("ImgClear", card, T("已通关"), 44, TextAnchor.MiddleCenter, 260, 70);
        clear.Color = Gold;
        At(clear.Rect, 0.5f, 1, 0, -60);
        item.ImgClear = clear.Object;
        card.Object.SetActive(false);
        return card.Object;
    }

    static MapPanel BuildMapPanel(Canvas canvas)
    {
        var panelRt = UiBuild.Stretched("MapPanel", canvas);
        panelRt.Object.AddComponent<Image>().Color = Dark;
        var panel = panelRt.Object.AddComponent<MapPanel>();
        var title = UiBuild.Text("TextTitle", panelRt, T("选择地图"), 64, TextAnchor.MiddleCenter, 800, 110);
        title.Color = Color.White;
        At(title.Rect, 0.5f, 1, 0, -110);
        var scroll = UiBuild.Element("MapScroll", panelRt, 1000, 1420);
        At(scroll, 0.5f, 0.5f, 0, 0);
        scroll.Object.AddComponent<Image>().Color = new Color(1, 1, 1, 0.04f);
        scroll.Object.AddComponent<Mask>();
        var view = scroll.Object.AddComponent<ScrollView>();
        view.Horizontal = false;
        view.MovementType = ScrollMovement.Clamped;
        var content = UiBuild.Element("MapContent", scroll, 1000, 100);
        content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 100));
        var grid = content.Object.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(300, 360);
        grid.Spacing = new Vector2(30, 30);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        grid.Padding = new UiPadding(35, 35, 20, 20);
        content.Object.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        view.Content = content;
        panel.MapContent = content.Transform;
        panel.MapItemTemplate = MapItemTemplate(panelRt, "MapItemTemplate", 300, 360);
        var close = MenuButton("BtnClose", panelRt, T("关闭"), "UIAssets/ButtonRed", 360, 130, true, panel.OnClickClose);
        At(close.Rect, 0.5f, 0, 0, 110);
        panelRt.Object.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The tip notices under a canvas: their root, controller and template, <paramref name="y"/> above the
    /// screen's middle (by default just above a message box's window, which starts 360 above it).
    /// </summary>
    public static TipMessageController BuildTips(Canvas canvas, float y = 370)
    {
        var root = At(UiBuild.Element("TipRoot", canvas, 900, 120), 0.5f, 0.5f, 0, y);
        var controller = root.Object.AddComponent<TipMessageController>();
        controller.TipRoot = root.Transform;
        var template = UiBuild.Image("TipMessageItem", root, "UIAssets/PanelDark", null, 900, 120);
        template.Type = ImageType.Sliced;
        template.RaycastTarget = false;
        template.Object.AddComponent<CanvasGroup>();
        var text = UiBuild.Text("TextContent", template, "", 44, TextAnchor.MiddleCenter, 860, 110);
        text.Color = Color.White;
        template.Object.AddComponent<TipMessageItem>().TextContent = text;
        template.Object.SetActive(false);
        controller.Template = template.Object;
        return controller;
    }
}
