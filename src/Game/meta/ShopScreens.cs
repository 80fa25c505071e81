/*
 * Builds the widgets of the shop, the discount offers and the VIP card in code, and connects them
 * to the panel components that run them. Build is the entry: it makes the main screen's buttons
 * when there is a main screen, then the three panels, and stores the results on the menu. Each
 * panel builder adds the panel component first, hands its methods to the buttons as click actions,
 * stores the parts in its fields and leaves the root inactive. Figures, prices and countdowns are
 * mostly left for the panels to write. Gift, pack and offer counts come from StaticDatas, and
 * array positions tie a button to its entry there.
 */
using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Ui;

namespace Game;

/// <summary>
/// Builds the offer screens on the menu's canvas: the diamond shop with its gift detail, the discount
/// offers, the VIP card, and on the main screen the discount gift buttons and the VIP button. Sizes
/// are canvas units of the 1080x1920 reference.
/// </summary>
public static class ShopScreens
{
    static readonly Color Sheet = new(0.09f, 0.12f, 0.2f, 0.97f);
    static readonly Color Gold = new(1f, 0.86f, 0.35f);
    static readonly Color Light = Color.White;

    /// <summary>Cards of the shop's sections: width, height, and the gap between them.</summary>
    const float GiftW = 440, GiftH = 600, PackW = 300, PackH = 600, Gap = 30, SectionPad = 20;

    /// <summary>
    /// The lookup happens while a screen is being built, and the label receives the resulting
    /// string; nothing here looks a caption up again afterwards.
    /// </summary>
    static string T(string key) => GameDataManager.GetText(key);

    /// <summary>
    /// Numbers the object names, such as BtnTab0; the invariant culture keeps those names the same
    /// under every system locale.
    /// </summary>
    static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Adds the screens under the menu's canvas (hidden) and the main screen's offer buttons, and hands them to the menu.</summary>
    public static void Build(Canvas canvas, GameMenu menu, MainUI? main)
    {
        // Without a main screen, BtnDiscountGifts and GiftTimers are not assigned here, while the
        // three panels are still built.
        if (main != null) BuildMainButtons(main, menu);
        // The order of these three matters for drawing: a screen added later to the canvas lies
        // over the earlier ones, so the offers and the VIP card can appear above the shop.
        menu.DiamondShopPanel = BuildShop(canvas);
        menu.DiscountManagerPanel = BuildDiscounts(canvas);
        menu.VIPPanel = BuildVip(canvas);
    }

    // ---- the main screen's buttons ----

    static void BuildMainButtons(MainUI main, GameMenu menu)
    {
        var screen = main.GetComponent<RectTransform>()!;
        int count = StaticDatas.DiscountGiftIndexs.Count;
        // Both arrays run parallel to DiscountGiftIndexs: slot i is the position in that list, not
        // the gift index stored there. They are sized once, so an entry added to the list later
        // gets no button.
        menu.BtnDiscountGifts = new SceneObject?[count];
        menu.GiftTimers = new Text?[count];
        for (int i = 0; i < count; i++)
        {
            // The click action needs its own copy: a for loop has one variable for all its passes,
            // so capturing i would make every button report count, the value left when the loop
            // ends.
            int position = i;
            // A row under the daily screens' buttons, from the right, clear of the map strip below it.
            var b = ScreenKit.At(ScreenKit.Button("BtnDiscountGift" + Num(i), screen, T("限时特惠"), "UIAssets/ButtonRed", 250, 120, () => main.OnClickBtnDiscount(position)),
                1, 1, -40 - i * 270, -482, 250, 120);
            // The caption gives up a 54-unit strip to the countdown placed at the button's foot,
            // which leaves it 234 by 58 of the 250 by 120 button; wrapping is off so that it stays
            // on one line there.
            if (ScreenKit.LabelOf(b) is { } label)
            {
                label.Rect.Stretch(8, 54, 8, 8);
                label.Wrap = false;
            }
            var timer = ScreenKit.At(ScreenKit.Label("TextTimer", b, "", 34, Light, TextAnchor.MiddleCenter, 234, 44, 30), 0.5f, 0, 0, 26, 234, 44);
            // The button starts hidden with an empty countdown; it appears once something
            // activates it through BtnDiscountGifts.
            b.Object.SetActive(false);
            menu.BtnDiscountGifts[i] = b.Object;
            menu.GiftTimers[i] = timer;
        }
        // Sits on the same line as the gift buttons but is anchored to the left edge, while their
        // row grows leftwards from the right in steps of 270 (x = -40, -310 and so on). The menu
        // is looked up at the click, so without a menu instance the tap just plays its sound.
        ScreenKit.At(ScreenKit.Button("BtnVIP", screen, T("会员"), "UIAssets/ButtonYellow", 200, 110, () =>
        {
            AudioController.Instance?.SoundPlay(Texts.SoundPathBtnNormal, 1, 1);
            GameMenu.Instance?.OpenVIPPanel();
        }), 0, 1, 40, -482, 200, 110);
    }

    // ---- the diamond shop ----

    static DiamondShopPanel BuildShop(Canvas canvas)
    {
        var root = UiBuild.Stretched("DiamondShopPanel", canvas);
        root.Object.AddComponent<Image>().Color = Sheet;
        // The panel component must exist before the buttons, since they are given its methods; its
        // fields fill up as the parts below are made.
        var shop = root.Object.AddComponent<DiamondShopPanel>();
        ScreenKit.At(ScreenKit.Label("TextTitle", root, T("商店"), 64, Light, TextAnchor.MiddleCenter, 600, 100), 0.5f, 1, 0, -90, 600, 100);
        ScreenKit.At(ScreenKit.Button("BtnClose", root, T("关闭"), "UIAssets/ButtonRed", 200, 110, shop.OnClickClose), 1, 1, -130, -90, 200, 110);

        // The tab bar: a tab jumps to its section and is drawn chosen while the page is there.
        var bar = ScreenKit.At(UiBuild.Element("Tab", root, 1000, 120), 0.5f, 1, 0, -220, 1000, 120);
        var tabs = bar.Object.AddComponent<TabBehaviour>();
        // The order is shared: the index goes to OnClickTab, picks the marker in tabButtons, and
        // follows the order in which the gift, diamond and coin sections are added to the page
        // below. Moving a name means moving its section too.
        string[] names = [T("礼包"), T("钻石"), T("金币")];
        var chosen = new SceneObject?[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            int tab = i;
            // The offset (i - 1) * 330 centres exactly three tabs, at -330, 0 and 330, with 20
            // between them; another number of tabs needs another offset and a wider bar.
            var b = ScreenKit.At(ScreenKit.Button("BtnTab" + Num(i), bar, names[i], "UIAssets/TabOff", 310, 110, () => shop.OnClickTab(tab)), 0.5f, 0.5f, (i - 1) * 330, 0, 310, 110);
            var mark = ScreenKit.At(UiBuild.Image("Selected", b, null, Gold, 290, 12), 0.5f, 0, 0, 8, 290, 12);
            mark.RaycastTarget = false;
            // The first tab starts out marked, matching a page that begins at its left end with
            // the gifts.
            mark.Object.SetActive(i == 0);
            chosen[i] = mark.Object;
        }
        tabs.tabButtons = chosen;
        shop.Tab = tabs;

        // The page: gifts, diamonds and coins side by side, scrolled sideways.
        var sr = ScreenKit.At(UiBuild.Element("SR", root, 1080, 1340), 0.5f, 0.5f, 0, -60, 1080, 1340);
        sr.Object.AddComponent<Image>().Color = new Color(1, 1, 1, 0.04f);
        sr.Object.AddComponent<Mask>();
        var view = sr.Object.AddComponent<ScrollView>();
        view.Vertical = false;
        view.MovementType = ScrollMovement.Clamped;
        var content = UiBuild.Element("Content", sr, 100, 1340);
        // Anchors and pivot are on the left edge, so when the fitter changes the width the page
        // grows to the right and its first section stays in place. The width of 100 lasts until
        // the first fit.
        content.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(100, 1340));
        var row = content.Object.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 60;
        row.Padding = new UiPadding(40, 40, 0, 0);
        row.ChildAlignment = TextAnchor.MiddleLeft;
        // The page's width is the sections' preferred widths plus the row's gaps and padding. The
        // sections report theirs through the LayoutElement that SetSectionWidth maintains, so a
        // section resized without that method would throw off the scroll range.
        content.Object.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        view.Content = content;
        shop.SR = view;
        shop.SRRect = sr;
        shop.Content = content;

        // No gift cards exist yet, so the section starts at width 0. After cards are put under
        // GroupGiftsParent, SetSectionWidth has to be called with their number, or the section
        // keeps no room for them.
        var gifts = Section("GroupGifts", content, GiftW, 0);
        shop.GroupGifts = gifts.Object;
        shop.GroupGiftsParent = gifts.Transform;
        // The designs hang under the shop's root and not under the gift section, so that the
        // section's grid does not treat them as cards.
        shop.GiftItemTemplates = [GiftCard(root, "GiftItemBlue", new Color(0.3f, 0.5f, 0.9f)), GiftCard(root, "GiftItemPurple", new Color(0.6f, 0.35f, 0.85f)), GiftCard(root, "GiftItemGold", new Color(0.9f, 0.65f, 0.2f))];

        var diamondPacks = StaticDatas.RMBShopDiamondInfos;
        var diamonds = Section("GroupDiamondItems", content, PackW, diamondPacks.Count);
        shop.GroupDiamondItems = diamonds.Object;
        // These three arrays share the index of RMBShopDiamondInfos, and the same index is what
        // the buy button passes on, so a card's texts, its badge and its purchase refer to one
        // pack.
        shop.TextDiamondItemDiamonds = new Text[diamondPacks.Count];
        shop.TextDiamondItemRMBs = new Text[diamondPacks.Count];
        shop.GroupDiamondItemFirstExtraDiamonds = new SceneObject[diamondPacks.Count];
        for (int i = 0; i < diamondPacks.Count; i++)
        {
            int pack = i;
            var card = PackCard("Diamond" + Num(i), diamonds, "UIAssets/IconDiamond");
            shop.TextDiamondItemDiamonds[i] = ScreenKit.At(ScreenKit.Label("TextDiamond", card, "", 44, ScreenKit.Ink, TextAnchor.MiddleCenter, 280, 70), 0.5f, 0.5f, 0, -30, 280, 70);
            var badge = ScreenKit.At(UiBuild.Image("GroupFirstExtraDiamond", card, null, Gold, 280, 64), 0.5f, 1, 0, -40, 280, 64);
            ScreenKit.At(ScreenKit.Label("Text", badge, T("首充双倍"), 34, ScreenKit.Ink, TextAnchor.MiddleCenter, 270, 60), 0.5f, 0.5f, 0, 0, 270, 60);
            shop.GroupDiamondItemFirstExtraDiamonds[i] = badge.Object;
            var buy = ScreenKit.At(ScreenKit.Button("BtnBuy", card, "$", "UIAssets/ButtonGreen", 260, 110, () => shop.OnClickBuyDiamond(pack)), 0.5f, 0, 0, 80, 260, 110);
            // The price is written on the buy button's own caption, so there is no separate price
            // label to keep in step. The code relies on the button having a label.
            shop.TextDiamondItemRMBs[i] = ScreenKit.LabelOf(buy)!;
        }

        var coinPacks = StaticDatas.DiamondBuyCoinInfos;
        var coins = Section("GroupCoinItems", content, PackW, coinPacks.Count);
        shop.GroupCoinItems = coins.Object;
        shop.TextCoinItemCoins = new Text[coinPacks.Count];
        shop.TextCoinItemDiamonds = new Text[coinPacks.Count];
        // As with the diamonds, one index of DiamondBuyCoinInfos links a card's texts, icon and
        // buy action.
        shop.ImgCoinItemIcon = new SceneObject[coinPacks.Count];
        for (int i = 0; i < coinPacks.Count; i++)
        {
            int pack = i;
            var card = PackCard("Coin" + Num(i), coins, "UIAssets/IconCoin", out var coinIcon);
            shop.ImgCoinItemIcon[i] = coinIcon;
            shop.TextCoinItemCoins[i] = ScreenKit.At(ScreenKit.Label("TextCoin", card, "", 44, ScreenKit.Ink, TextAnchor.MiddleCenter, 280, 70), 0.5f, 0.5f, 0, -30, 280, 70);
            var buy = ScreenKit.At(ScreenKit.Button("BtnBuy", card, "$", "UIAssets/ButtonBlue", 260, 110, () => shop.OnClickBuyCoin(pack)), 0.5f, 0, 0, 80, 260, 110);
            var cost = ScreenKit.LabelOf(buy)!;
            // The cost moves over to make room for the diamond icon at the button's left: insets
            // of 90 and 12 leave it 158 of the button's 260 units.
            cost.Rect.Stretch(90, 6, 12, 6);
            var icon = ScreenKit.At(UiBuild.Image("ImgDiamond", buy, "UIAssets/IconDiamond", null, 64, 64), 0, 0.5f, 50, 0, 64, 64);
            // The icon lies on top of the button and must not take the tap meant for it.
            icon.RaycastTarget = false;
            shop.TextCoinItemDiamonds[i] = cost;
        }

        // The arrows are added after the page, so they are drawn over its edges; their y of -60
        // equals the page's, which keeps them at its middle height.
        var left = ScreenKit.At(ScreenKit.Button("ImgLeftArrow", root, "<", "UIAssets/ButtonGrey", 90, 180, shop.OnClickBtnLeftArrow), 0, 0.5f, 55, -60, 90, 180);
        var right = ScreenKit.At(ScreenKit.Button("ImgRightArrow", root, ">", "UIAssets/ButtonGrey", 90, 180, shop.OnClickBtnRightArrow), 1, 0.5f, -55, -60, 90, 180);
        shop.ImgLeftArrow = left.Object;
        shop.ImgRightArrow = right.Object;
        ScreenKit.At(ScreenKit.Button("BtnSpinWheelCoin", root, T("看视频转金币转盘"), "UIAssets/ButtonYellow", 640, 130, shop.OnClickBtnSpinWheelCoin), 0.5f, 0, 0, 110, 640, 130);

        // Added last under the shop's root, so the detail covers the tabs, the page and the
        // arrows, and disappears together with the shop.
        shop.GiftInfoPanel = BuildGiftInfo(root);
        root.Object.SetActive(false);
        return shop;
    }

    /// <summary>A section of the page: its cards in two rows, its width following how many it holds.</summary>
    static RectTransform Section(string name, Component parent, float cellWidth, int cards)
    {
        // The height holds two rows: 2 * 600 + 30 + 2 * 20 = 1270, which fits the page's 1340. The
        // width of 100 is replaced by SetSectionWidth below.
        var rt = UiBuild.Element(name, parent, 100, 2 * PackH + Gap + 2 * SectionPad);
        var grid = rt.Object.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(cellWidth, PackH);
        grid.Spacing = new Vector2(Gap, Gap);
        grid.Constraint = GridConstraint.FixedRowCount;
        grid.ConstraintCount = 2;
        grid.Padding = new UiPadding((int)SectionPad, (int)SectionPad, (int)SectionPad, (int)SectionPad);
        grid.ChildAlignment = TextAnchor.MiddleLeft;
        // Comes after the grid's cell size and spacing are set, because the width is calculated
        // from them.
        SetSectionWidth(rt, cards);
        return rt;
    }

    /// <summary>Sizes a section for its number of cards (two rows; none takes no room).</summary>
    public static void SetSectionWidth(RectTransform section, int cards)
    {
        // A rectangle without a grid is left as it is.
        if (section.GetComponent<GridLayoutGroup>() is not { } grid) return;
        // Rounds up, so an odd card gets a column of its own: 5 packs make 3 columns and a width
        // of 40 + 3 * 300 + 2 * 30 = 1000. No cards make 0 columns, which needs its own case,
        // since the formula would give 40 + 0 - 30 = 10.
        int columns = (cards + 1) / 2;
        float width = columns == 0 ? 0 : 2 * SectionPad + columns * grid.CellSize.X + (columns - 1) * grid.Spacing.X;
        section.SetSizeAlongAxis(0, width);
        // The width is stored twice: on the rectangle itself and as the preferred width that the
        // page's row reads. The element is reused, so the method can be called again whenever the
        // number of cards changes.
        var layout = section.Object.GetOrAddComponent<LayoutElement>();
        layout.PreferredWidth = width;
    }

    static RectTransform PackCard(string name, Component parent, string icon) => PackCard(name, parent, icon, out _);

    static RectTransform PackCard(string name, Component parent, string icon, out SceneObject iconObject)
    {
        var card = ScreenKit.Panel(name, parent, "UIAssets/Card", PackW, PackH);
        var img = ScreenKit.At(UiBuild.Image("ImgIcon", card, icon, null, 170, 170), 0.5f, 1, 0, -170, 170, 170);
        img.RaycastTarget = false;
        iconObject = img.Object;
        // The card is built at the grid's cell size, PackW by PackH; the caller adds the amount
        // and the buy button to the returned rectangle.
        return card.Rect;
    }

    /// <summary>An inactive gift card design.</summary>
    static SceneObject GiftCard(Component parent, string name, Color tint)
    {
        var card = ScreenKit.Panel(name, parent, "UIAssets/Card", GiftW, GiftH);
        var item = card.Object.AddComponent<DiamondShopGiftItem>();
        var band = ScreenKit.At(UiBuild.Image("ImgBand", card, null, tint, GiftW - 40, 110), 0.5f, 1, 0, -75, GiftW - 40, 110);
        band.RaycastTarget = false;
        item.TextGiftName = ScreenKit.At(ScreenKit.Label("TextGiftName", band, "", 46, Light, TextAnchor.MiddleCenter, GiftW - 60, 100), 0.5f, 0.5f, 0, 0, GiftW - 60, 100);
        var chest = ScreenKit.At(UiBuild.Image("ImgIcon", card, "UIAssets/IconChest", null, 150, 150), 0.5f, 0.5f, -80, 40, 150, 150);
        chest.RaycastTarget = false;
        var timerBg = ScreenKit.At(UiBuild.Image("ImgTimerBg", card, null, new Color(0, 0, 0, 0.55f), GiftW - 40, 60), 0.5f, 0.5f, 0, -80, GiftW - 40, 60);
        item.ImgTimerBg = timerBg.Object;
        // The countdown is a child of its dark strip, so hiding ImgTimerBg hides both.
        item.TextTimer = ScreenKit.At(ScreenKit.Label("TextTimer", timerBg, "", 32, Light, TextAnchor.MiddleCenter, GiftW - 60, 56), 0.5f, 0.5f, 0, 0, GiftW - 60, 56);
        // A design stands for no particular gift, so its buttons get empty actions; they are kept
        // in BtnInfo and BtnBuy, where a copy's own actions can be attached.
        item.BtnInfo = ScreenKit.At(ScreenKit.Button("BtnInfo", card, T("详情"), "UIAssets/ButtonBlue", 150, 90, () => { }), 0.5f, 0.5f, 110, 40, 150, 90);
        var buy = ScreenKit.At(ScreenKit.Button("BtnBuy", card, "$", "UIAssets/ButtonGreen", 320, 110, () => { }), 0.5f, 0, 0, 80, 320, 110);
        item.BtnBuy = buy;
        item.TextRMB = ScreenKit.LabelOf(buy);
        card.Object.SetActive(false);
        return card.Object;
    }

    static DiamondShopGiftInfoPanel BuildGiftInfo(Component parent)
    {
        var back = ScreenKit.Backdrop("GiftInfoPanel", parent);
        var info = back.Object.AddComponent<DiamondShopGiftInfoPanel>();
        var window = ScreenKit.At(ScreenKit.Panel("Window", back, "UIAssets/PanelRounded", 1000, 760), 0.5f, 0.5f, 0, 0, 1000, 760);
        ScreenKit.At(ScreenKit.Label("TextTitle", window, T("礼包内容"), 52, ScreenKit.Ink, TextAnchor.MiddleCenter, 700, 90), 0.5f, 1, 0, -70, 700, 90);
        var holder = ScreenKit.At(UiBuild.Element("GroupItemsParent", window, 940, 380), 0.5f, 0.5f, 0, 20, 940, 380);
        holder.Object.AddComponent<Image>().Color = new Color(0, 0, 0, 0.06f);
        holder.Object.AddComponent<Mask>();
        var view = holder.Object.AddComponent<ScrollView>();
        view.Vertical = false;
        view.MovementType = ScrollMovement.Clamped;
        var items = UiBuild.Element("GroupItems", holder, 100, 380);
        // Pinned to the left like the shop's page, so the list grows to the right as entries are
        // added.
        items.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(100, 380));
        var row = items.Object.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 20;
        row.Padding = new UiPadding(20, 20, 0, 0);
        // Centring shows only when the row is wider than its entries; while the fitter holds it at
        // the preferred width there is no spare room to centre in.
        row.ChildAlignment = TextAnchor.MiddleCenter;
        var fitter = items.Object.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        view.Content = items;
        info.GroupItemsParent = holder;
        info.GroupItems = items;
        info.ItemsFitter = fitter;

        // The entry design hangs under the window, outside the row, so that it takes no place in
        // the list.
        var entry = UiBuild.Element("ItemTemplate", window, 200, 320);
        var reward = entry.Object.AddComponent<RewardListItem>();
        reward.ImgIcon = ScreenKit.At(UiBuild.Image("ImgIcon", entry, "UIAssets/IconChest", null, 150, 150), 0.5f, 0.5f, 0, 60, 150, 150);
        reward.ImgIcon.RaycastTarget = false;
        var name = ScreenKit.At(ScreenKit.Label("TextName", entry, "", 34, ScreenKit.Ink, TextAnchor.MiddleCenter, 200, 100), 0.5f, 0.5f, 0, -90, 200, 100);
        // Long reward names may break into a second line; the label is 100 high for text of size
        // 34.
        name.Wrap = true;
        reward.TextName = name;
        entry.Object.SetActive(false);
        info.ItemTemplate = reward;

        ScreenKit.At(ScreenKit.Button("BtnClose", window, T("关闭"), "UIAssets/ButtonRed", 300, 110, info.OnClickBtnClose), 0.5f, 0, 0, 90, 300, 110);
        back.Object.SetActive(false);
        return info;
    }

    // ---- the discount offers ----

    /// <summary>Content rows an offer lists.</summary>
    public const int OfferRows = 6;

    static DiscountManagerPanel BuildDiscounts(Canvas canvas)
    {
        var back = ScreenKit.Backdrop("DiscountManagerPanel", canvas);
        var frame = back.Object.AddComponent<DiscountManagerPanel>();
        // One offer per list entry, in the same order as the main screen's gift buttons, so button
        // i and DiscountPanels[i] belong together. The position names the panel, while the value
        // at that position is the gift it sells.
        var positions = StaticDatas.DiscountGiftIndexs;
        frame.DiscountPanels = new DiscountPanel[positions.Count];
        for (int i = 0; i < positions.Count; i++) frame.DiscountPanels[i] = Offer(back, "DiscountPanel" + Num(i), positions[i]);
        back.Object.SetActive(false);
        return frame;
    }

    /// <summary>
    /// Builds one offer window for a gift; the index is stored on the panel and used here just for
    /// the title.
    /// </summary>
    static DiscountPanel Offer(Component parent, string name, int giftIndex)
    {
        var window = ScreenKit.At(ScreenKit.Panel(name, parent, "UIAssets/PanelRounded", 960, 1360), 0.5f, 0.5f, 0, 0, 960, 1360);
        var offer = window.Object.AddComponent<DiscountPanel>();
        offer.GiftIndex = giftIndex;
        var gifts = StaticDatas.RMBShopGifts;
        // An index outside the gift list gives an empty title instead of an exception, and a gift
        // without a description is looked up under the empty key.
        string title = giftIndex >= 0 && giftIndex < gifts.Count ? T(gifts[giftIndex].Desc ?? "") : "";
        ScreenKit.At(ScreenKit.Label("TextTitle", window, title, 60, ScreenKit.Ink, TextAnchor.MiddleCenter, 660, 100), 0.5f, 1, 0, -90, 660, 100);
        var badge = ScreenKit.At(UiBuild.Image("ImgTipPrice", window, null, new Color(0.9f, 0.2f, 0.2f), 260, 90), 1, 1, -150, -200, 260, 90);
        offer.TextTipPrice = ScreenKit.At(ScreenKit.Label("TextTipPrice", badge, "", 40, Light, TextAnchor.MiddleCenter, 250, 84), 0.5f, 0.5f, 0, 0, 250, 84);
        offer.TextWeaponNames = new Text[OfferRows];
        // The number of rows is fixed, whatever the gift holds, and each starts empty. They are 76
        // high in steps of 86, from y = -300 for the first to -730 for the sixth, so raising
        // OfferRows eats into the space above the countdown and price.
        for (int r = 0; r < OfferRows; r++)
            offer.TextWeaponNames[r] = ScreenKit.At(ScreenKit.Label("TextWeaponName" + Num(r), window, "", 42, ScreenKit.Ink, TextAnchor.MiddleCenter, 760, 76), 0.5f, 1, 0, -300 - r * 86, 760, 76);
        offer.TextTimer = ScreenKit.At(ScreenKit.Label("TextTimer", window, "", 38, new Color(0.75f, 0.2f, 0.2f), TextAnchor.MiddleCenter, 700, 64), 0.5f, 0, 0, 440, 700, 64);
        offer.TextOffPrice = ScreenKit.At(ScreenKit.Label("TextOffPrice", window, "", 40, new Color(0.45f, 0.45f, 0.5f), TextAnchor.MiddleCenter, 400, 64), 0.5f, 0, 0, 370, 400, 64);
        var buy = ScreenKit.At(ScreenKit.Button("BtnBuy", window, "$", "UIAssets/ButtonGreen", 440, 130, offer.OnClickBtnBuy), 0.5f, 0, 0, 260, 440, 130);
        offer.BtnBuy = buy.Object;
        offer.TextRMB = ScreenKit.LabelOf(buy);
        var box = ScreenKit.At(UiBuild.Image("ToggleTip", window, "UIAssets/CheckboxOff", null, 80, 80), 0.5f, 0, -200, 140, 80, 80);
        var mark = UiBuild.Image("Checkmark", box, "UIAssets/Checkmark", null);
        mark.Rect.Stretch();
        var toggle = box.Object.AddComponent<Toggle>();
        // The checkmark fills the box and is the toggle's graphic, so the tick comes and goes
        // while the box stays visible.
        toggle.Graphic = mark;
        offer.ToggleTip = toggle;
        ScreenKit.At(ScreenKit.Label("TextTip", window, T("每日提醒"), 38, ScreenKit.Ink, TextAnchor.MiddleLeft, 360, 70), 0.5f, 0, 60, 140, 360, 70);
        ScreenKit.At(ScreenKit.Button("BtnClose", window, "X", "UIAssets/ButtonRed", 100, 100, offer.OnClickBtnClose), 1, 1, -70, -70, 100, 100);
        // Each offer is hidden separately from the shared backdrop, so both have to be activated
        // before an offer can be seen, and one offer can show without the others.
        window.Object.SetActive(false);
        return offer;
    }

    // ---- the VIP card ----

    static VIPPanel BuildVip(Canvas canvas)
    {
        var back = ScreenKit.Backdrop("VIPPanel", canvas);
        var vip = back.Object.AddComponent<VIPPanel>();
        var window = ScreenKit.At(ScreenKit.Panel("Window", back, "UIAssets/PanelRounded", 960, 1240), 0.5f, 0.5f, 0, 0, 960, 1240);
        ScreenKit.At(ScreenKit.Label("TextTitle", window, T("会员"), 64, ScreenKit.Ink, TextAnchor.MiddleCenter, 600, 100), 0.5f, 1, 0, -90, 600, 100);
        vip.TextStateDesc = ScreenKit.At(ScreenKit.Label("TextStateDesc", window, "", 42, new Color(0.2f, 0.55f, 0.25f), TextAnchor.MiddleCenter, 600, 70), 0.5f, 1, 0, -180, 600, 70);
        // Line n sits at -200 - n * 100, so the five lines run from -300 to -700, below the state
        // text at -180. They start empty, for the panel to fill through its fields.
        Text Tip(int n) => ScreenKit.At(ScreenKit.Label("TextVIPCardTips" + Num(n), window, "", 42, ScreenKit.Ink, TextAnchor.MiddleLeft, 800, 80), 0.5f, 1, 0, -200 - n * 100, 800, 80);
        vip.TextVIPCardTips1 = Tip(1);
        vip.TextVIPCardTips2 = Tip(2);
        vip.TextVIPCardTips3 = Tip(3);
        vip.TextVIPCardTips4 = Tip(4);
        vip.TextVIPCardTips5 = Tip(5);
        var subs = ScreenKit.At(ScreenKit.Button("BtnSubs", window, "$", "UIAssets/ButtonGreen", 460, 130, vip.OnClickBtnSubs), 0.5f, 0, 0, 260, 460, 130);
        vip.BtnSubs = subs.Object;
        // The button's own caption serves as the text of the offer to subscribe.
        vip.TextBuyVIPCard = ScreenKit.LabelOf(subs);
        var unsubs = ScreenKit.At(ScreenKit.Button("BtnUnsubs", window, T("取消订阅"), "UIAssets/ButtonGrey", 460, 130, vip.OnClickBtnUnsubs), 0.5f, 0, 0, 260, 460, 130);
        // Both subscription buttons have the same place and size, so one has to be hidden whenever
        // the other shows; the card starts with the subscribe button.
        unsubs.Object.SetActive(false);
        vip.BtnUnsubs = unsubs.Object;
        ScreenKit.At(ScreenKit.Button("BtnClose", window, T("关闭"), "UIAssets/ButtonRed", 300, 110, vip.OnClickBtnClose), 0.5f, 0, 0, 100, 300, 110);
        back.Object.SetActive(false);
        return vip;
    }
}
