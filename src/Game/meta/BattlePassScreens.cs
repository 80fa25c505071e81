/*
 * Assembles the whole object tree of the pass window in code, attaches the behaviours that run it
 * and fills their public fields with the parts they drive. Build is the way in: it makes the root
 * and the tab strip, then calls one builder per page, and those call the builders for rows, cells
 * and the paid offer. The class holds only constants and colours, so everything built travels
 * through the returned components. List rows are made once as inactive templates to be copied
 * later. Levels, rewards, prices and quests are not filled in here, and the window is left hidden.
 */
using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Ui;

namespace Game;

/// <summary>
/// Builds the battle pass window on the menu's canvas: the tab strip, the pass tab with its preview,
/// exp bar, level list, next great reward and paid-grade offer, and the daily and weekly quest lists.
/// Sizes are canvas units of the 1080x1920 reference.
/// </summary>
public static class BattlePassScreens
{
    static readonly Color Sheet = new(0.3f, 0.16f, 0.12f);
    static readonly Color Gold = new(1f, 0.86f, 0.35f);
    static readonly Color Light = Color.White;
    /// <summary>
    /// Greys the number badge of a level not reached: LevelRow lays a badge of this colour over the
    /// gold one, at the same place and size.
    /// </summary>
    static readonly Color Dim = new(0.55f, 0.55f, 0.6f);

    /// <summary>Where the pass tab's preview lies in its page: left and top offsets, width and height.</summary>
    public const float ModelX = 40, ModelY = 20, ModelW = 460, ModelH = 520;

    /// <summary>The top of the tabs' pages below the window's top.</summary>
    public const float PageTop = 300;

    /// <summary>A level row of the list.</summary>
    const float RowW = 180, RowH = 720, RowGap = 20;

    /// <summary>A reward cell of a row, and the room of each grade's cells.</summary>
    const float CellW = 84, CellH = 100, GradeH = 230;

    /// <summary>Cells per grade in a row.</summary>
    public const int CellsPerGrade = 3;

    /// <summary>The grades a row has cells for: the free one and the paid one.</summary>
    public const int Grades = 2;

    /// <summary>
    /// Looks a caption up by its key, which is the Chinese text itself. The calls run while the
    /// window is being built, so the captions hold the text of that moment; nothing in this class
    /// refreshes them.
    /// </summary>
    static string T(string key) => GameDataManager.GetText(key);

    /// <summary>Adds the (hidden) window under <paramref name="canvas"/> and hands it to <paramref name="menu"/>.</summary>
    public static void Build(Canvas canvas, GameMenu menu)
    {
        // The root covers the whole canvas, and all of the window's parts hang below it, so
        // switching this one object shows or hides everything together.
        var root = UiBuild.Stretched("BattlePassMainPanel", canvas);
        root.Object.AddComponent<Image>().Color = Sheet;
        // Added before any child because the close button and the tab buttons below bind their
        // handlers to this component.
        var window = root.Object.AddComponent<BattlePassMainPanel>();
        ScreenKit.At(ScreenKit.Label("TextTitle", root, T("通行证"), 64, Light, TextAnchor.MiddleCenter, 600, 100), 0.5f, 1, 0, -40, 600, 100);
        ScreenKit.At(ScreenKit.Button("BtnClose", root, T("关闭"), "UIAssets/ButtonRed", 200, 110, window.OnClickBtnClose), 1, 1, -30, -40, 200, 110);

        var bar = ScreenKit.At(UiBuild.Element("Tab", root, 1000, 120), 0.5f, 1, 0, -165, 1000, 120);
        var tabs = bar.Object.AddComponent<TabBehaviour>();
        // The three arrays are read with one index, which is also the number passed to OnClickTab
        // and the order of tabContents below. A change of order here must be made there too.
        string[] names = ["BtnBattlePass", "BtnBattlePassDailyQuests", "BtnBattlePassWeeklyQuests"];
        string[] labels = [T("通行证"), T("每日任务"), T("每周任务")];
        string[] dots = ["ImgBattlePassRedDot", "ImgBattlePassDailyQuestsRedDot", "ImgBattlePassWeeklyQuestsRedDot"];
        var chosen = new SceneObject?[names.Length];
        var buttons = new SceneObject[names.Length];
        var redDots = new SceneObject[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            // A for loop has one variable for all its rounds, so a handler that captured i would
            // see 3 at click time whichever tab was pressed. The copy gives each button its own
            // number.
            int tab = i;
            // Three tabs around the strip's middle: (i - 1) * 330 gives -330, 0 and 330, and a
            // width of 310 leaves 20 between neighbours. A fourth tab would land at 660, outside
            // the 1000 wide strip.
            var b = ScreenKit.At(ScreenKit.Button(names[i], bar, labels[i], "UIAssets/TabOff", 310, 110, () => window.OnClickTab(tab)), 0.5f, 0.5f, (i - 1) * 330, 0, 310, 110);
            var mark = ScreenKit.At(UiBuild.Image("Selected", b, null, Gold, 290, 12), 0.5f, 0, 0, 8, 290, 12);
            mark.RaycastTarget = false;
            // Only the first tab starts marked, which agrees with the pages below: the pass page
            // stays active and the two quest pages are switched off.
            mark.Object.SetActive(i == 0);
            chosen[i] = mark.Object;
            // On the tab's corner, clear of its caption.
            var dot = ScreenKit.At(UiBuild.Image(dots[i], b, "UIAssets/RedDot", null, 44, 44), 1, 1, 14, 18, 44, 44);
            // The dot reaches over the button's corner; as a raycast target it could take the
            // press meant for the tab.
            dot.RaycastTarget = false;
            dot.Object.SetActive(false);
            buttons[i] = b.Object;
            redDots[i] = dot.Object;
        }
        // Despite the field's name these are the gold selection marks, not the buttons, so the tab
        // behaviour is given the marks as the objects that go with its pages.
        tabs.tabButtons = chosen;
        window.Tab = tabs;
        window.BtnBattlePass = buttons[0];
        window.BtnBattlePassDailyQuests = buttons[1];
        window.ImgBattlePassRedDot = redDots[0];
        window.ImgBattlePassDailyQuestsRedDot = redDots[1];
        window.ImgBattlePassWeeklyQuestsRedDot = redDots[2];

        window.BattlePassPanel = BuildPassTab(root);
        window.BattlePassDailyQuestsPanel = BuildQuests(root, "BattlePassDailyQuestsPanel", AcceptType.Daily);
        window.BattlePassWeeklyQuestsPanel = BuildQuests(root, "BattlePassWeeklyQuestsPanel", AcceptType.Weekly);
        // Same order as the names array: pass, daily, weekly. Mark and page of one tab meet only
        // through their index.
        tabs.tabContents = [window.BattlePassPanel.Object, window.BattlePassDailyQuestsPanel.Object, window.BattlePassWeeklyQuestsPanel.Object];
        window.BattlePassDailyQuestsPanel.Object.SetActive(false);
        window.BattlePassWeeklyQuestsPanel.Object.SetActive(false);

        // The root is hidden only as a whole, so the pages below keep their own active flags, and
        // the pass tab is the one seen when the root is switched on.
        root.Object.SetActive(false);
        menu.BattlePassMainPanel = window;
    }

    /// <summary>
    /// An empty page stretched over the window below PageTop, so the title, the close button and
    /// the tab strip stay free. All three tabs use it, which keeps their contents at the same
    /// height.
    /// </summary>
    static RectTransform Page(string name, Component parent)
    {
        var page = UiBuild.Element(name, parent);
        page.Stretch(0, 30, 0, PageTop);
        return page;
    }

    /// <summary>A rectangle placed by its top-left corner, offsets from the parent's top-left (y down).</summary>
    static T TopLeft<T>(T graphic, float x, float y, float w, float h) where T : UiGraphic
    {
        // Both anchors and the pivot sit on the top-left corner. The canvas counts y upwards while
        // callers count it downwards, hence the minus: a y of 580 is stored as -580.
        graphic.Rect.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(x, -y), new Vector2(w, h));
        return graphic;
    }

    /// <summary>
    /// The same placement for bare elements, which carry no graphic and so do not fit the generic
    /// version. The anchor values are repeated in all three versions and must stay equal.
    /// </summary>
    static RectTransform TopLeft(RectTransform rect, float x, float y, float w, float h)
    {
        rect.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(x, -y), new Vector2(w, h));
        return rect;
    }

    /// <summary>
    /// Places a button through its own rectangle and returns it as a Button, so that the caller can
    /// still reach its object or hang a badge on it.
    /// </summary>
    static Button TopLeft(Button b, float x, float y, float w, float h)
    {
        b.Rect.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(x, -y), new Vector2(w, h));
        return b;
    }

    // ---- the pass tab ----

    static BattlePassPanel BuildPassTab(Component root)
    {
        var page = Page("BattlePassPanel", root);
        var pass = page.Object.AddComponent<BattlePassPanel>();
        // The panel gets the same width and gap the rows are laid out with.
        // BattlePassPanelState.Visible divides by their sum: 700 / (180 + 20) is 3.5 rows in view.
        // Other values here would put such scroll sums out of step with the list.
        pass.itemWidth = RowW;
        pass.itemInterval = RowGap;

        // The preview: the troop's stage drawn into the picture, or another reward's icon and name.
        var model = TopLeft(UiBuild.Element("RTModel", page, ModelW, ModelH), ModelX, ModelY, ModelW, ModelH);
        var picture = UiBuild.Element("RIModel", model);
        picture.Stretch();
        var raw = picture.Object.AddComponent<RawImage>();
        raw.Color = Color.White;
        raw.RaycastTarget = false;
        pass.RTModel = model;
        pass.RIModel = raw;
        // Icon and info name start hidden, while the picture and the troop name start active. The
        // two names lie at nearly the same spot, so they are meant to be shown one at a time.
        var icon = ScreenKit.At(UiBuild.Image("ImgInfoIcon", model, "UIAssets/IconChest", null, 240, 240), 0.5f, 0.5f, 0, 30, 240, 240);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.Object.SetActive(false);
        pass.ImgInfoIcon = icon;
        pass.TextInfoName = ScreenKit.At(ScreenKit.Label("TextInfoName", model, "", 44, Light, TextAnchor.MiddleCenter, 440, 70), 0.5f, 0, 0, 40, 440, 70);
        pass.TextInfoName.Object.SetActive(false);
        pass.TextTroopName = ScreenKit.At(ScreenKit.Label("TextTroopName", model, "", 44, Gold, TextAnchor.MiddleCenter, 440, 70), 0.5f, 0, 0, 20, 440, 70);

        // The level and its exp bar, the offer and claim all.
        var level = TopLeft(UiBuild.Image("ImgLevel", page, "UIAssets/PanelDark", null, 150, 150), 540, 20, 150, 150);
        level.Type = ImageType.Sliced;
        level.RaycastTarget = false;
        pass.TextLevel = ScreenKit.At(ScreenKit.Label("TextLevel", level, "0", 72, Gold, TextAnchor.MiddleCenter, 140, 120), 0.5f, 0.5f, 0, 0, 140, 120);
        pass.TextExp = TopLeft(ScreenKit.Label("TextExp", page, "", 40, Light, TextAnchor.MiddleCenter, 330, 60), 710, 30, 330, 60);
        var barBack = TopLeft(UiBuild.Image("RTExpBarLightParent", page, "UIAssets/BarBackground", null, 330, 40), 710, 110, 330, 40);
        barBack.RaycastTarget = false;
        var fill = UiBuild.Image("ImgExpProgress", barBack, "UIAssets/BarFill", Gold);
        fill.Rect.Stretch();
        // The image spans the whole bar and is cut off by its fill instead of being resized, so a
        // fill between 0 and 1, as ExpBar returns, can be used directly.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        pass.ImgExpProgress = fill;
        var light = UiBuild.Image("RTExpBarLight", barBack, null, new Color(1, 1, 0.85f, 0.9f), 16, 56);
        // Anchored to the bar's left end with a centred pivot, so its x offset is the distance
        // along the bar: 0 is the left end, 165 the middle and 330 the right end.
        light.Rect.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(16, 56));
        light.RaycastTarget = false;
        pass.RTExpBarLightParent = barBack.Rect;
        pass.RTExpBarLight = light.Rect;

        // Buttons that exist once, like this one and claim all, get their handler right here; only
        // the buttons inside copied rows are given an empty one.
        var buy = TopLeft(ScreenKit.Button("BtnBuy", page, T("解锁进阶"), "UIAssets/ButtonGreen", 480, 120, pass.OnClickBtnBuyGrade), 550, 200, 480, 120);
        pass.BtnBuy = buy.Object;
        var all = TopLeft(ScreenKit.Button("BtnGetAllRewards", page, T("一键领取"), "UIAssets/ButtonYellow", 480, 120, pass.OnClickBtnGetAllRewards), 550, 350, 480, 120);
        pass.BtnGetAllRewards = all.Object;
        var allDot = ScreenKit.At(UiBuild.Image("BtnGetAllRewardsRedDot", all, "UIAssets/RedDot", null, 64, 64), 1, 1, 10, 10, 64, 64);
        allDot.RaycastTarget = false;
        pass.TextGetAllRewardsRedDotCount = ScreenKit.At(ScreenKit.Label("TextGetAllRewardsRedDotCount", allDot, "0", 34, Light, TextAnchor.MiddleCenter, 56, 50), 0.5f, 0.5f, 0, 0, 56, 50);
        allDot.Object.SetActive(false);
        pass.BtnGetAllRewardsRedDot = allDot.Object;

        // The grade column heads; the paid one locked while the grade is not owned.
        const float listTop = 580;
        // Centres the 80 high caption on the free grade's cells: 580 + 100 + (230 - 80) / 2 = 755
        // from the page's top. The 100 is the offset at which LevelRow starts its first grade.
        var free = TopLeft(ScreenKit.Label("TextGrade0", page, T("免费"), 40, Light, TextAnchor.MiddleCenter, 130, 80), 20, listTop + 100 + (GradeH - 80) / 2, 130, 80);
        free.RaycastTarget = false;
        // The same sum for the second grade, which begins GradeH + 20 lower: 580 + 120 + 230 + 75
        // = 1005. If the offsets in LevelRow change, both captions must follow.
        var paid = TopLeft(ScreenKit.Label("TextGrade1", page, T("进阶战令"), 40, Gold, TextAnchor.MiddleCenter, 130, 80), 20, listTop + 120 + GradeH + (GradeH - 80) / 2, 130, 80);
        paid.Wrap = true;
        var lockIcon = ScreenKit.At(UiBuild.Image("GradeLock1", paid, "UIAssets/IconLock", null, 56, 56), 0.5f, 1, 0, 56, 56, 56);
        lockIcon.RaycastTarget = false;
        // Indexed by grade: the free grade at 0 has no lock, so its entry is null and a reader has
        // to allow for that.
        pass.GradeLocks = [null, lockIcon.Object];

        // The list of levels, scrolled sideways.
        var sr = TopLeft(UiBuild.Element("SRItems", page, 700, RowH), 160, listTop, 700, RowH);
        sr.Object.AddComponent<Image>().Color = new Color(0, 0, 0, 0.25f);
        var view = sr.Object.AddComponent<ScrollView>();
        view.Vertical = false;
        view.MovementType = ScrollMovement.Clamped;
        var viewport = UiBuild.Element("RTItems", sr);
        viewport.Stretch();
        // The mask sits on the viewport and not on the scrolling content, so rows are clipped at
        // the edges of the 700 wide list while the content moves beneath it.
        viewport.Object.AddComponent<Mask>();
        var content = UiBuild.Element("RTLevelItems", viewport, 100, RowH);
        // Anchor and pivot are on the left edge, so the content grows to the right as rows are
        // added and its first row stays at the left end. The width of 100 is only a start,
        // replaced by the size fitter.
        content.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(100, RowH));
        var row = content.Object.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = RowGap;
        row.ChildAlignment = TextAnchor.MiddleLeft;
        content.Object.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        view.Content = content;
        view.Viewport = viewport;
        pass.SRItems = view;
        pass.RTItems = viewport;
        pass.RTLevelItems = content;
        // Parented to the page and not to RTLevelItems, so the template takes no room in the row
        // layout and does not count as a level.
        pass.LevelItemTemplate = LevelRow(page, "LevelItemTemplate");
        pass.LevelItemTemplate.Object.SetActive(false);

        // The next great reward ahead of the scroll, beside the list.
        var great = TopLeft(UiBuild.Image("GroupNextGreatParent", page, null, new Color(1f, 0.86f, 0.35f, 0.18f), 200, RowH + 60), 870, listTop - 60, 200, RowH + 60);
        great.RaycastTarget = false;
        pass.TextNextGreatRewardLevel = ScreenKit.At(ScreenKit.Label("TextNextGreatRewardLevel", great, "", 40, Gold, TextAnchor.MiddleCenter, 190, 56), 0.5f, 1, 0, -2, 190, 56);
        var preview = LevelRow(great, "GroupNextGreatLevelItem");
        // LevelRow leaves the placing to its caller. Tied to the bottom middle of the strip, the
        // preview row lines up with the rows of the list beside it.
        preview.GetComponent<RectTransform>()!.AnchorAt(new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(RowW, RowH));
        pass.GroupNextGreatLevelItem = preview;
        pass.GroupNextGreatParent = great.Object;
        great.Object.SetActive(false);

        // Built last, after everything it has to cover on this page.
        pass.BattlePassBuyUpgradePanel = BuildOffer(page);
        return pass;
    }

    /// <summary>A level row: its number, the cells of each grade, and its foot (not reached, claim, claimed).</summary>
    static GroupBattlePassItem LevelRow(Component parent, string name)
    {
        var card = ScreenKit.Panel(name, parent, "UIAssets/Card", RowW, RowH);
        card.RaycastTarget = false;
        var item = card.Object.AddComponent<GroupBattlePassItem>();
        var badge = TopLeft(UiBuild.Image("ImgLevel", card, null, Gold, RowW - 20, 80), 10, 10, RowW - 20, 80);
        badge.RaycastTarget = false;
        item.TextLevelArrived = ScreenKit.At(ScreenKit.Label("TextLevelArrived", badge, "", 44, ScreenKit.Ink, TextAnchor.MiddleCenter, RowW - 30, 70), 0.5f, 0.5f, 0, 0, RowW - 30, 70);

        // Filled grade by grade into one flat array: cell j of grade g is at g * CellsPerGrade +
        // j, so the second paid cell is 1 * 3 + 1 = 4. Code that reads Cells depends on this
        // order.
        var cells = new List<GroupBattlePassRewardItem>();
        for (int g = 0; g < Grades; g++)
        {
            // The grades start at 100 and 350 and the second ends at 580, which leaves 140 of the
            // 720 high row for the foot.
            var area = TopLeft(UiBuild.Element("Grade" + g.ToString(CultureInfo.InvariantCulture), card, RowW, GradeH), 0, 100 + g * (GradeH + 20), RowW, GradeH);
            var grid = area.Object.AddComponent<GridLayoutGroup>();
            // Two columns take 84 + 6 + 84 = 174 of the 180 width, and three cells make two lines
            // of 100 + 10 + 100 = 210 within GradeH. A higher CellsPerGrade of 5 would need a
            // third line and overflow.
            grid.CellSize = new Vector2(CellW, CellH);
            grid.Spacing = new Vector2(6, 10);
            grid.Constraint = GridConstraint.FixedColumnCount;
            grid.ConstraintCount = 2;
            grid.ChildAlignment = TextAnchor.MiddleCenter;
            for (int j = 0; j < CellsPerGrade; j++) cells.Add(Cell(area, "Cell" + j.ToString(CultureInfo.InvariantCulture), g));
        }
        item.Cells = [.. cells];

        // The foot: over everything when the level is not reached, else the claim button or the claimed mark.
        var notArrive = UiBuild.Element("GroupLevelNotArrive", card);
        // Covers the whole card, because an unreached level also replaces the number badge at the
        // top and not just the foot.
        notArrive.Stretch();
        var greyBadge = TopLeft(UiBuild.Image("ImgLevel", notArrive, null, Dim, RowW - 20, 80), 10, 10, RowW - 20, 80);
        greyBadge.RaycastTarget = false;
        item.TextLevelNotArrive = ScreenKit.At(ScreenKit.Label("TextLevelNotArrive", greyBadge, "", 44, Light, TextAnchor.MiddleCenter, RowW - 30, 70), 0.5f, 0.5f, 0, 0, RowW - 30, 70);
        ScreenKit.At(ScreenKit.Label("TextNotArrive", notArrive, T("未达成"), 34, ScreenKit.Ink, TextAnchor.MiddleCenter, RowW - 20, 80), 0.5f, 0, 0, 20, RowW - 20, 80);
        item.GroupLevelNotArrive = notArrive.Object;
        // The empty handler is deliberate: a copied button starts without listeners, so one added
        // here would be lost on the copies. The row's own behaviour has to wire it.
        var get = ScreenKit.At(ScreenKit.Button("GroupLevelGet", card, T("领取"), "UIAssets/ButtonGreen", RowW - 20, 90, () => { }), 0.5f, 0, 0, 15, RowW - 20, 90);
        item.GroupLevelGet = get.Object;
        var arrived = ScreenKit.At(ScreenKit.Label("GroupLevelArrived", card, T("已领取"), 36, new Color(0.2f, 0.55f, 0.25f), TextAnchor.MiddleCenter, RowW - 20, 80), 0.5f, 0, 0, 20, RowW - 20, 80);
        item.GroupLevelArrived = arrived.Object;
        // Button and claimed mark go off while GroupLevelNotArrive stays on, so a row that has not
        // been filled yet looks like a level not reached.
        get.Object.SetActive(false);
        arrived.Object.SetActive(false);
        return item;
    }

    /// <summary>
    /// One reward cell, drawn as a button whose empty handler leaves the wiring to the cell's
    /// behaviour, as with the row's claim button. The parts over it take no raycasts where set so,
    /// which lets a press reach the button.
    /// </summary>
    static GroupBattlePassRewardItem Cell(Component parent, string name, int grade)
    {
        var b = ScreenKit.Button(name, parent, "", "UIAssets/PanelRounded", CellW, CellH, () => { });
        var cell = b.Object.AddComponent<GroupBattlePassRewardItem>();
        // The grade is stored in the cell because its place in the flat Cells array is the only
        // other trace of it.
        cell.BattlePassGrade = grade;
        var outline = UiBuild.Image("ImgTicketOutline", b, null, new Color(0.35f, 0.6f, 0.95f, 0.45f));
        outline.Rect.Stretch(4, 4, 4, 4);
        outline.RaycastTarget = false;
        cell.ImgTicketOutline = outline;
        cell.ImgNormalIcon = ScreenKit.At(UiBuild.Image("ImgNormalIcon", b, "UIAssets/IconChest", null, 60, 60), 0.5f, 1, 0, -6, 60, 60);
        cell.ImgNormalIcon.PreserveAspect = true;
        cell.ImgNormalIcon.RaycastTarget = false;
        // A second, larger picture in the middle for troops. Both icons are left active here, so
        // whatever fills the cell has to choose between them.
        cell.ImgTroopIcon = ScreenKit.At(UiBuild.Image("ImgTroopIcon", b, "UIAssets/IconChest", null, 76, 76), 0.5f, 0.5f, 0, 0, 76, 76);
        cell.ImgTroopIcon.PreserveAspect = true;
        cell.ImgTroopIcon.RaycastTarget = false;
        cell.TextName = ScreenKit.At(ScreenKit.Label("TextName", b, "", 28, ScreenKit.Ink, TextAnchor.MiddleCenter, CellW - 4, 32, 18), 0.5f, 0, 0, 2, CellW - 4, 32);
        var owned = UiBuild.Image("GroupOwned", b, null, new Color(0.1f, 0.5f, 0.2f, 0.6f));
        owned.Rect.Stretch();
        owned.RaycastTarget = false;
        ScreenKit.At(UiBuild.Image("Checkmark", owned, "UIAssets/Checkmark", null, 48, 48), 0.5f, 0.5f, 0, 0, 48, 48).RaycastTarget = false;
        cell.GroupOwned = owned.Object;
        var locked = ScreenKit.At(UiBuild.Image("GroupLock", b, "UIAssets/IconLock", null, 34, 34), 1, 1, -2, -2, 34, 34);
        locked.RaycastTarget = false;
        cell.GroupLock = locked.Object;
        var selected = ScreenKit.At(UiBuild.Image("GroupSelected", b, null, Gold, CellW, 8), 0.5f, 0, 0, 0, CellW, 8);
        selected.RaycastTarget = false;
        cell.GroupSelected = selected.Object;
        // The owned tint and the selection bar start off, but the lock is left on until the cell
        // is filled.
        owned.Object.SetActive(false);
        selected.Object.SetActive(false);
        return cell;
    }

    /// <summary>The paid grade's offer, over the pass tab.</summary>
    static BattlePassBuyUpgradePanel BuildOffer(Component page)
    {
        var back = ScreenKit.Backdrop("BattlePassBuyUpgradePanel", page);
        var offer = back.Object.AddComponent<BattlePassBuyUpgradePanel>();
        var window = ScreenKit.At(ScreenKit.Panel("Window", back, "UIAssets/PanelRounded", 960, 1200), 0.5f, 0.5f, 0, 0, 960, 1200);
        ScreenKit.At(ScreenKit.Label("TextTitle", window, T("进阶战令"), 60, ScreenKit.Ink, TextAnchor.MiddleCenter, 700, 100), 0.5f, 1, 0, -60, 700, 100);
        offer.TextGetDiamond = ScreenKit.At(ScreenKit.Label("TextGetDiamond", window, "", 44, new Color(0.2f, 0.45f, 0.8f), TextAnchor.MiddleCenter, 800, 70), 0.5f, 1, 0, -180, 800, 70);
        offer.TextGetLevel = ScreenKit.At(ScreenKit.Label("TextGetLevel", window, "", 44, new Color(0.8f, 0.45f, 0.1f), TextAnchor.MiddleCenter, 800, 70), 0.5f, 1, 0, -260, 800, 70);

        // One object serves as background, scroll view and mask, unlike the level list with its
        // separate viewport.
        var holder = ScreenKit.At(UiBuild.Element("GroupRewardParentView", window, 900, 520), 0.5f, 1, 0, -350, 900, 520);
        holder.Object.AddComponent<Image>().Color = new Color(0, 0, 0, 0.06f);
        var scroll = holder.Object.AddComponent<ScrollView>();
        scroll.Horizontal = false;
        scroll.MovementType = ScrollMovement.Clamped;
        holder.Object.AddComponent<Mask>();
        var list = UiBuild.Element("GroupRewardParent", holder, 900, 100);
        // Stretched across the holder and hung from its top edge, so the list grows downwards. The
        // size of 0 by 100 means no extra width and a starting height that the size fitter
        // replaces.
        list.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 100));
        var grid = list.Object.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(150, 170);
        grid.Spacing = new Vector2(20, 20);
        grid.Constraint = GridConstraint.FixedColumnCount;
        // Five columns fill 5 * 150 + 4 * 20 + 2 * 20 = 870 of the holder's 900 units; a sixth
        // would need 1040 and be clipped.
        grid.ConstraintCount = 5;
        grid.Padding = new UiPadding(20, 20, 20, 20);
        grid.ChildAlignment = TextAnchor.UpperCenter;
        list.Object.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = list;
        offer.GroupRewardParent = list;

        // Kept in the window and outside GroupRewardParent, so the grid does not lay the template
        // out as a reward.
        var entry = ScreenKit.Panel("RewardListItem", window, "UIAssets/Card", 150, 170);
        var reward = entry.Object.AddComponent<RewardListItem>();
        reward.ImgIcon = ScreenKit.At(UiBuild.Image("ImgIcon", entry, "UIAssets/IconChest", null, 100, 100), 0.5f, 1, 0, -10, 100, 100);
        reward.ImgIcon.PreserveAspect = true;
        reward.ImgIcon.RaycastTarget = false;
        reward.ImgTroopIcon = ScreenKit.At(UiBuild.Image("ImgTroopIcon", entry, "UIAssets/IconChest", null, 130, 130), 0.5f, 0.5f, 0, 0, 130, 130);
        reward.ImgTroopIcon.PreserveAspect = true;
        reward.ImgTroopIcon.RaycastTarget = false;
        reward.TextName = ScreenKit.At(ScreenKit.Label("TextName", entry, "", 34, ScreenKit.Ink, TextAnchor.MiddleCenter, 140, 50), 0.5f, 0, 0, 6, 140, 50);
        entry.Object.SetActive(false);
        offer.ItemTemplate = reward;

        var buy = ScreenKit.At(ScreenKit.Button("BtnBuy", window, "$", "UIAssets/ButtonGreen", 440, 130, offer.OnClickBtnBuy), 0.5f, 0, 0, 120, 440, 130);
        // The price text is the buy button's own label, so writing to it replaces the "$" given
        // above.
        offer.TextPrice = ScreenKit.LabelOf(buy);
        ScreenKit.At(ScreenKit.Button("BtnClose", window, "X", "UIAssets/ButtonRed", 100, 100, offer.OnClickBtnClose), 1, 1, -60, -60, 100, 100);
        back.Object.SetActive(false);
        return offer;
    }

    // ---- the quest tabs ----

    static BattlePassQuestsPanel BuildQuests(Component root, string name, AcceptType kind)
    {
        var page = Page(name, root);
        var quests = page.Object.AddComponent<BattlePassQuestsPanel>();
        // Stored as a plain number and cast back by the panel's Kind, which decides the quests
        // that Init lists and ClaimAllQuests pays. This is the one setting in which the daily and
        // weekly pages differ.
        quests.QuestsAcceptType = (int)kind;
        var all = ScreenKit.At(ScreenKit.Button("BtnGetAllRewards", page, T("一键领取"), "UIAssets/ButtonYellow", 420, 120, quests.OnClickBtnGetAllRewards), 1, 1, -40, -20, 420, 120);
        quests.BtnGetAllRewards = all.Object;
        var dot = ScreenKit.At(UiBuild.Image("GetAllRewardsRedDot", all, "UIAssets/RedDot", null, 64, 64), 1, 1, 10, 10, 64, 64);
        dot.RaycastTarget = false;
        quests.TextGetAllRewardsRedDotCount = ScreenKit.At(ScreenKit.Label("TextGetAllRewardsRedDotCount", dot, "0", 34, Light, TextAnchor.MiddleCenter, 56, 50), 0.5f, 0.5f, 0, 0, 56, 50);
        dot.Object.SetActive(false);
        quests.GetAllRewardsRedDot = dot.Object;

        var sr = ScreenKit.At(UiBuild.Element("SR", page, 1000, 1380), 0.5f, 1, 0, -170, 1000, 1380);
        sr.Object.AddComponent<Image>().Color = new Color(0, 0, 0, 0.2f);
        sr.Object.AddComponent<Mask>();
        var view = sr.Object.AddComponent<ScrollView>();
        view.Horizontal = false;
        view.MovementType = ScrollMovement.Clamped;
        var content = UiBuild.Element("RTItemParent", sr, 1000, 100);
        content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 100));
        var column = content.Object.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 20;
        // With 20 on either side, the 1000 wide content leaves exactly 960, the width of a quest
        // row.
        column.Padding = new UiPadding(20, 20, 20, 20);
        column.ChildAlignment = TextAnchor.UpperCenter;
        content.Object.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        view.Content = content;
        quests.RTItemParent = content;
        // The template must stay outside RTItemParent: the panel's ClearRows destroys every child
        // of that content on each rebuild and would take the template with it.
        quests.ItemTemplate = QuestRow(page);
        return quests;
    }

    /// <summary>
    /// Builds the row with the parts of every state at once; BattlePassQuestsItem.Init then only
    /// switches them on and off, so nothing is created when a quest changes state.
    /// </summary>
    static BattlePassQuestsItem QuestRow(Component parent)
    {
        const float w = 960, h = 180;
        var row = UiBuild.Element("QuestItemTemplate", parent, w, h);
        var item = row.Object.AddComponent<BattlePassQuestsItem>();

        // Shared by both backgrounds so that their texts lie at the same offsets and do not jump
        // when the state changes. Init writes the same strings to both sets.
        Text Desc(string textName, Component bg) => TopLeft(ScreenKit.Label(textName, bg, "", 40, ScreenKit.Ink, TextAnchor.MiddleLeft, 540, 70), 56, 20, 540, 70);
        Text Exp(string textName, Component bg) => TopLeft(ScreenKit.Label(textName, bg, "", 36, new Color(0.55f, 0.3f, 0.75f), TextAnchor.MiddleLeft, 400, 60), 56, 100, 400, 60);

        // Shown only for a finished quest still waiting for its claim. Despite the name, a quest
        // already paid uses the plain background below, as one in progress does.
        var done = ScreenKit.Panel("BgCompleted", row, "UIAssets/Card", w, h);
        done.Rect.Stretch();
        done.Color = new Color(1f, 0.93f, 0.7f);
        done.RaycastTarget = false;
        item.TextDescCompleted = Desc("TextDescCompleted", done);
        item.TextExpCompleted = Exp("TextExpCompleted", done);
        item.BgCompleted = done.Object;
        var doing = ScreenKit.Panel("BgUncomplete", row, "UIAssets/Card", w, h);
        doing.Rect.Stretch();
        doing.RaycastTarget = false;
        item.TextDescUncomplete = Desc("TextDescUncomplete", doing);
        item.TextExpUncomplete = Exp("TextExpUncomplete", doing);
        item.BgUncomplete = doing.Object;

        // Icon and count hang on the row and not on a background, so they stay visible in all
        // states and need no second copy.
        item.ImgIcon = ScreenKit.At(UiBuild.Image("ImgIcon", row, "UIAssets/IconChest", null, 80, 80), 0, 0.5f, 640, 10, 80, 80);
        item.ImgIcon.PreserveAspect = true;
        item.ImgIcon.RaycastTarget = false;
        item.TextName = ScreenKit.At(ScreenKit.Label("TextName", row, "", 32, ScreenKit.Ink, TextAnchor.MiddleCenter, 120, 44), 0, 0.5f, 620, -50, 120, 44);

        // The button and the two captions below share one place, and Init shows the one that fits:
        // claim for Finished, claimed for Rewarded, in progress for Doing. The handler is empty
        // because OnCreated wires OnClickGet on each copy.
        item.BtnGet = ScreenKit.At(ScreenKit.Button("BtnGet", row, T("领取"), "UIAssets/ButtonGreen", 200, 100, () => { }), 1, 0.5f, -30, 0, 200, 100).Object;
        item.GroupCompleted = ScreenKit.At(ScreenKit.Label("GroupCompleted", row, T("已领取"), 38, new Color(0.2f, 0.55f, 0.25f), TextAnchor.MiddleCenter, 200, 80), 1, 0.5f, -30, 0, 200, 80).Object;
        item.GroupUncompleted = ScreenKit.At(ScreenKit.Label("GroupUncompleted", row, T("进行中"), 38, new Color(0.45f, 0.45f, 0.5f), TextAnchor.MiddleCenter, 200, 80), 1, 0.5f, -30, 0, 200, 80).Object;
        var tip = ScreenKit.At(UiBuild.Image("newTip", row, "UIAssets/RedDot", null, 40, 40), 0, 1, 6, -6, 40, 40);
        tip.RaycastTarget = false;
        item.newTip = tip.Object;
        // The template is switched off, so the panel has to activate each copy, which it does
        // right after cloning and before calling Init on it.
        row.Object.SetActive(false);
        return item;
    }
}
