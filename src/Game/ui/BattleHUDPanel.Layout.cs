/*
 * Builds the battle HUD in code: one canvas, its controls and the clips that move them. Create
 * adds the HUD component first, then hands it to the Build methods, which make their controls,
 * bind buttons to its click handlers and store in its fields what must be reached later. Slide and
 * ScalePop make the clips, and both use Switch to turn a group on or off at a set moment. Button
 * and title texts are read from the text table once during the build, so the table must be usable
 * before Create is called, and a later change of language does not reach them by itself.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Scene;
using Engine.Ui;
using Game.UI;

namespace Game;

/// <summary>The HUD's screen: its controls laid out on the portrait reference, top bar, strike strip, placement bar and the panels over them.</summary>
public partial class BattleHUDPanel
{
    /// <summary>The tab labels, text-table keys: the usual troops, then the eras in tab order.</summary>
    public static readonly string[] TabLabels = ["常用", "中世纪", "奇幻", "现代", "希腊", "奥林匹斯", "圆桌"];

    /// <summary>Makes the HUD's canvas with every control and the result screens, hidden until a level is entered.</summary>
    public static BattleHUDPanel Create()
    {
        // The canvas object carries the HUD component itself, so switching that object off hides
        // the controls and the result screens together.
        var canvas = UiBuild.Canvas(RootName, 10);
        // A clear image stretched over the canvas gives TouchAim a surface to receive touches
        // without drawing anything. It is made before the other controls so that it lies behind
        // them; made later, it would cover the buttons and take their touches.
        var catcher = UiBuild.Image("TouchAim", canvas, null, Color.Clear);
        catcher.Rect.Stretch();
        var touch = catcher.Object.AddComponent<TouchAim>();
        // The component has to exist before the builders run, because they write to its fields and
        // pass its methods as click handlers.
        var hud = canvas.Object.AddComponent<BattleHUDPanel>();
        hud.TouchAim = touch;
        BuildTopGroup(hud, canvas);
        BuildSuperFireStrip(hud, canvas);
        BuildBottomGroup(hud, canvas);
        BuildSelectedSkillTip(hud, canvas);
        BuildPausePanel(hud, canvas);
        hud.WinPanel = WinPanel.Create(canvas, hud);
        hud.LosePanel = LosePanel.Create(canvas, hud);
        hud.SandBoxWinPanel = SandBoxWinPanel.Create(canvas, hud);
        // Built last, so that flying icons pass in front of the bars and of the result screens
        // made just above.
        BuildIconFlights(hud, canvas);
        return hud;
    }

    /// <summary>
    /// Fills the top bar: coin and energy counters, level name, pause button, troop counts,
    /// win-rate bar and prediction. The texts hold placeholders such as "0" or nothing until other
    /// code writes to the stored labels.
    /// </summary>
    static void BuildTopGroup(BattleHUDPanel hud, Canvas canvas)
    {
        var top = ScreenKit.Panel("TopGroup", canvas, "UIAssets/PanelDark", 1080, 300);
        // Anchored along the top edge with its pivot there, so Y is the height of the bar's upper
        // edge. The width of -20 is relative to the parent: on a canvas 1080 wide the bar is 1060.
        top.Rect.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, TopShownY), new Vector2(-20, 300));
        hud.TopAnim = top.Object.AddComponent<ClipPlayer>();
        // Unscaled playback keeps the slide at full speed when game time is slowed or stopped.
        hud.TopAnim.Unscaled = true;
        // The top bar gets only an entering clip; there is no exit clip to play on this player.
        hud.TopAnim.AddClip(Slide(TopEnter, TopHiddenY, TopShownY, hide: false));
        var coin = UiBuild.Element("Coin", top, 300, 90);
        ScreenKit.At(coin, 0, 1, 20, -20, 300, 90);
        hud.ImgCoin = ScreenKit.At(UiBuild.Image("ImgCoin", coin, "UIAssets/IconCoin", null, 80, 80), 0, 0.5f, 0, 0, 80, 80).Object;
        hud.textCoin = ScreenKit.At(ScreenKit.Label("TextCoin", coin, "0", 44, Color.White, TextAnchor.MiddleLeft, 200, 80), 0, 0.5f, 95, 0, 200, 80);
        var energy = UiBuild.Element("Energy", top, 260, 90);
        ScreenKit.At(energy, 0, 1, 330, -20, 260, 90);
        hud.ImgEnergy = ScreenKit.At(UiBuild.Image("ImgEnergy", energy, "UIAssets/IconEnergy", null, 80, 80), 0, 0.5f, 0, 0, 80, 80).Object;
        hud.textEnergy = ScreenKit.At(ScreenKit.Label("TextEnergy", energy, "0", 44, Color.White, TextAnchor.MiddleLeft, 160, 80), 0, 0.5f, 95, 0, 160, 80);
        hud.textLevel = ScreenKit.At(ScreenKit.Label("TextLevel", top, "", 48, Color.White, TextAnchor.MiddleCenter, 260, 90), 0.5f, 1, 100, -20, 260, 90);
        ScreenKit.At(ScreenKit.Button("BtnPause", top, GameDataManager.GetText("暂停"), "UIAssets/ButtonGrey", 200, 96, hud.OnClickPauseBattle), 1, 1, -20, -18, 200, 96);

        hud.textTroopBlue = ScreenKit.At(ScreenKit.Label("TextTroopBlue", top, "0", 48, Color.FromBytes(0x5A, 0xA8, 0xFF), TextAnchor.MiddleCenter, 120, 70), 0, 0, 20, 100, 120, 70);
        hud.textTroopRed = ScreenKit.At(ScreenKit.Label("TextTroopRed", top, "0", 48, Color.FromBytes(0xFF, 0x60, 0x60), TextAnchor.MiddleCenter, 120, 70), 1, 0, -20, 100, 120, 70);
        // The bar's own red is the background, and the blue fill laid over it shows the blue
        // side's share, matching the colours of the two counts. A width of -320 leaves 160 units
        // at each end, enough for a count that takes 20 + 120 = 140.
        var bar = UiBuild.Image("WinRateBar", top, "UIAssets/BarBackground", Color.FromBytes(0xE0, 0x50, 0x50), 760, 40);
        bar.Type = ImageType.Sliced;
        // Images that only decorate do not take touches, so these reach whatever lies behind.
        bar.RaycastTarget = false;
        bar.Rect.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 115), new Vector2(-320, 40));
        var fill = UiBuild.Image("ImgWinRateProgress", bar, "UIAssets/BarFill", Color.FromBytes(0x4A, 0x90, 0xE8));
        fill.Rect.Stretch();
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        // An even split to begin with. FillAmount runs from 0 to 1 and crops the picture only; the
        // fill's rectangle still spans the whole bar.
        fill.FillAmount = 0.5f;
        fill.RaycastTarget = false;
        // A child of the fill, so its horizontal anchor can be read as a share of the bar: 0.5
        // here matches the fill amount above. Whoever changes one must move the other, or the
        // cursor leaves the edge between the colours.
        var cursor = UiBuild.Image("ImgWinRateCursor", fill, null, Color.White, 12, 60);
        cursor.Rect.AnchorAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(12, 60));
        cursor.RaycastTarget = false;
        hud.imgWinRateProgress = fill;
        hud.imgWinRateCursor = cursor;

        var prediction = UiBuild.Element("BattlePrediction", top, 600, 70);
        prediction.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(600, 70));
        hud.textWinRate = ScreenKit.Label("TextWinRate", prediction, "", 44, Color.White, TextAnchor.MiddleCenter, 360, 70);
        // The text is centred at -90 and 360 wide, so it spans -270 to 90; the word beside it is
        // centred at 190 and 200 wide, so it spans 90 to 290. They touch without overlapping, and
        // widening either one breaks that.
        hud.textWinRate.Rect.AnchorAt(new Vector2(0.5f, 0.5f), new Vector2(-90, 0), new Vector2(360, 70));
        // It has no sprite and a clear colour, so it stays invisible until both are set; giving it
        // a sprite alone shows nothing.
        hud.imgBattleWord = ScreenKit.At(UiBuild.Image("ImgBattleWord", prediction, null, Color.Clear, 200, 70), 0.5f, 0.5f, 190, 0, 200, 70);
        hud.imgBattleWord.RaycastTarget = false;
        hud.BattlePrediction = prediction.Object;
        // The clips scale the parent element, so the text and the word pop as one.
        hud.InfoAnim = ScalePop(prediction.Object);
    }

    /// <summary>
    /// Makes the strike column and its SuperFirePanel component, which gets the strip as the parent
    /// for its content and a reference back to the HUD.
    /// </summary>
    static void BuildSuperFireStrip(BattleHUDPanel hud, Canvas canvas)
    {
        // A column at the left edge, clear of the middle of the field where the player's zone lies.
        var strip = UiBuild.Element("SuperFirePanel", canvas, 150, 820);
        // Anchored and pivoted at the lower left corner. The bottom bar reaches up to 10 + 540 =
        // 550, so starting at 560 leaves a gap of 10; a taller bottom bar means raising this too.
        strip.Set(new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(20, 560), new Vector2(150, 820));
        var column = strip.Object.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 12;
        column.ChildAlignment = TextAnchor.LowerLeft;
        hud.SuperFirePanel = strip.Object;
        hud.SuperFireContent = strip;
        // The type needs its namespace here, because the plain name means the HUD's own
        // SuperFirePanel member, which holds the strip object. The 20 repeats the strip's X set
        // above and must change with it; at -200 the strip, 150 wide, ends at -50, beyond the left
        // edge.
        Game.SuperFirePanel.AddClips(strip.Object, 20, -200);
        var panel = strip.Object.AddComponent<Game.SuperFirePanel>();
        panel.Content = strip;
        panel.Hud = hud;
        hud.superFirePanel = panel;
    }

    /// <summary>
    /// Fills the placement bar: the tabs, one scrolling troop row for each tab, and the recycle,
    /// last formation and fight buttons.
    /// </summary>
    static void BuildBottomGroup(BattleHUDPanel hud, Canvas canvas)
    {
        var bottom = ScreenKit.Panel("BottomGroup", canvas, "UIAssets/PanelDark", 1080, 540);
        bottom.Rect.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, BottomShownY), new Vector2(-20, 540));
        hud.BottomGroup = bottom.Object;
        hud.BottomAnim = bottom.Object.AddComponent<ClipPlayer>();
        hud.BottomAnim.Unscaled = true;
        hud.BottomAnim.AddClip(Slide(BottomEnter, BottomHiddenY, BottomShownY, hide: false));
        // The exit clip runs the same two heights backwards and switches the bar off only once it
        // is out of view; the enter clip sets it active from its first moment.
        hud.BottomAnim.AddClip(Slide(BottomExit, BottomShownY, BottomHiddenY, hide: true));

        var tabs = UiBuild.Element("Tabs", bottom, 1040, 86);
        tabs.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(-24, 86));
        hud.TabButtons = new Button[TabCount];
        for (int i = 0; i < TabCount; i++)
        {
            // Each handler needs its own copy of the index. The loop variable is shared by all the
            // lambdas, so capturing it would make every tab report TabCount once the loop has
            // ended.
            int tab = i;
            var b = ScreenKit.Button("Tab" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), tabs, "", "UIAssets/TabOff", 140, 86, () => hud.OnClickTroopPlaceTab(tab));
            // Seven equal shares of the strip, whatever the screen's width.
            b.Rect.Set(new Vector2(i / (float)TabCount, 0), new Vector2((i + 1) / (float)TabCount, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-8, 0));
            var on = UiBuild.Image("Selected", b.TargetGraphic!, "UIAssets/TabOn", null);
            on.Type = ImageType.Sliced;
            on.Rect.Stretch();
            on.RaycastTarget = false;
            // TabLabels is indexed by tab, so it needs at least TabCount entries, in the same
            // order as the tabs, or this lookup throws.
            var label = ScreenKit.Label("Text", b.TargetGraphic!, GameDataManager.GetText(TabLabels[i]), 34, Color.White, TextAnchor.MiddleCenter, 130, 80, 18);
            label.Rect.Stretch(6, 4, 6, 4);
            hud.TabButtons[i] = b;
        }

        hud.TroopSRs = new ScrollView[TabCount];
        hud.TroopContents = new RectTransform[TabCount];
        // TabButtons, TroopSRs and TroopContents share one index, so entry i of each belongs to
        // the same tab. The views all get the same rectangle and lie on top of each other, so only
        // the chosen tab's view should be active.
        for (int i = 0; i < TabCount; i++)
        {
            var view = UiBuild.Element("TroopSR" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), bottom, 1040, 270);
            // The tabs end 12 + 86 = 98 below the bar's top, so the row starts 10 lower and ends
            // at 378. That leaves 162 of the bar's 540 for the buttons, the tallest of which
            // reaches 20 + 130 = 150.
            view.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -108), new Vector2(-24, 270));
            view.Object.AddComponent<Mask>();
            var scroll = view.Object.AddComponent<ScrollView>();
            scroll.Vertical = false;
            var content = UiBuild.Element("Content", view, 0, 270);
            // Fixed to the view's left edge and as high as the view, with the pivot on the left so
            // that the row grows to the right as troops are added.
            content.Set(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(0, 0));
            var row = content.Object.AddComponent<HorizontalLayoutGroup>();
            row.Padding = new UiPadding(10, 10, 10, 10);
            row.Spacing = 14;
            row.ChildAlignment = TextAnchor.MiddleLeft;
            // The width starts at 0 and is taken from the children, which gives the scroll view
            // its range. Three cards 150 wide need 450 + 2 × 14 spacing + 20 padding = 498.
            content.Object.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
            scroll.Content = content;
            scroll.Viewport = view;
            hud.TroopSRs[i] = scroll;
            hud.TroopContents[i] = content;
        }

        var recycle = ScreenKit.At(ScreenKit.Button("BtnRecycle", bottom, GameDataManager.GetText("回收"), "UIAssets/ButtonRed", 240, 120, hud.OnClickRecycleTroops), 0, 0, 24, 24, 240, 120);
        hud.BtnRecycle = recycle.Object;
        // The button's own text is left empty because it carries two labels: a fixed title above
        // and a coin count below, which stays blank until it is set.
        var formation = ScreenKit.At(ScreenKit.Button("BtnFormation", bottom, "", "UIAssets/ButtonBlue", 300, 120, hud.OnClickPlaceLastTroopFormation), 0, 0, 284, 24, 300, 120);
        ScreenKit.At(ScreenKit.Label("TextTitle", formation.TargetGraphic!, GameDataManager.GetText("上次阵容"), 34, Color.White, TextAnchor.MiddleCenter, 280, 56), 0.5f, 1, 0, -4, 280, 56);
        hud.textFormationCoinCount = ScreenKit.At(ScreenKit.Label("TextFormationCoinCount", formation.TargetGraphic!, "", 34, Color.White, TextAnchor.MiddleCenter, 200, 52), 0.5f, 0, 20, 6, 200, 52);
        // The ticket icon covers 14 to 62 from the button's left edge and the coin count begins at
        // 70, so both can show at once.
        var video = ScreenKit.At(UiBuild.Image("FormationVideo", formation.TargetGraphic!, "UIAssets/IconTicket", null, 48, 48), 0, 0, 14, 8, 48, 48);
        video.RaycastTarget = false;
        hud.formationButton = formation.Object;
        hud.formationVideo = video.Object;
        var fight = ScreenKit.At(ScreenKit.Button("BtnFight", bottom, GameDataManager.GetText("开始"), "UIAssets/ButtonGreen", 380, 130, hud.OnClickStartBattle), 1, 0, -24, 20, 380, 130);
        hud.fightButton = fight;
        // The cast gives null when the button's target graphic is not an Image, so fightImage can
        // be null even though fightButton is set.
        hud.fightImage = fight.TargetGraphic as Image;
    }

    /// <summary>
    /// Makes the tip that shows the selected strike's icon. Panel and icon both ignore touches, so
    /// the tip does not block aiming at the field beneath it.
    /// </summary>
    static void BuildSelectedSkillTip(BattleHUDPanel hud, Canvas canvas)
    {
        var tip = ScreenKit.Panel("SelectedSkillTip", canvas, "UIAssets/PanelDark", 220, 220);
        tip.Rect.AnchorAt(new Vector2(0.5f, 0.5f), new Vector2(0, 200), new Vector2(220, 220));
        tip.RaycastTarget = false;
        var icon = ScreenKit.At(UiBuild.Image("SelectedSkillIcon", tip, "UIAssets/IconEnergy", null, 160, 160), 0.5f, 0.5f, 0, 0, 160, 160);
        icon.RaycastTarget = false;
        hud.selectedSkillTip = tip.Object;
        hud.selectedSkillIcon = icon;
        hud.selectedSkillAnim = ScalePop(tip.Object);
        // The closing clip switches the tip off only after it has been played, so the first hidden
        // state has to be set by hand.
        tip.Object.SetActive(false);
    }

    /// <summary>The clips of the HUD's groups: the bars slide in and out, the prediction and the strike tip pop open and shut.</summary>
    public const string TopEnter = "HUDGroupTopEnter", BottomEnter = "HUDGroupBottomEnter", BottomExit = "HUDGroupBottomExit",
        ScaleOpen = "BtnScaleOpen", ScaleClose = "BtnScaleClose";

    /// <summary>Seconds a bar takes to slide in or out.</summary>
    public const float SlideTime = 0.25f;

    /// <summary>Seconds a group takes to pop open or shut.</summary>
    public const float PopTime = 0.2f;

    // Where the bars stand shown, and where they wait hidden beyond the screen's edge (reference units).
    const float TopShownY = -10, TopHiddenY = 320, BottomShownY = 10, BottomHiddenY = -560;

    /// <summary>A bar sliding between two heights, shown from the start; with <paramref name="hide"/> it is switched off at the end.</summary>
    static AnimationClip Slide(string name, float fromY, float toY, bool hide) =>
        new AnimationClip(name, SlideTime)
            .Track("", ClipProperty.AnchoredY, AnimationCurve.EaseInOut(0, fromY, SlideTime, toY))
            .Track("", ClipProperty.Active, Switch(1, hide ? 0 : 1, SlideTime));

    /// <summary>The pop clips on a group: it grows open from nothing past its size and back, or shrinks shut and is switched off.</summary>
    static ClipPlayer ScalePop(SceneObject group)
    {
        // Used for both the prediction and the strike tip; callers keep the returned player and
        // start a clip by the names ScaleOpen and ScaleClose.
        var player = group.AddComponent<ClipPlayer>();
        player.Unscaled = true;
        // With PopTime at 0.2 the scale goes from 0 to 1.1 at 0.14 seconds, then settles at 1. The
        // middle key is a share of PopTime, so the shape holds if that time changes.
        var grow = new AnimationCurve(new Keyframe(0, 0), new Keyframe(PopTime * 0.7f, 1.1f), new Keyframe(PopTime, 1));
        var shrink = AnimationCurve.EaseInOut(0, 1, PopTime, 0);
        player.AddClip(new AnimationClip(ScaleOpen, PopTime)
            .Track("", ClipProperty.ScaleX, grow).Track("", ClipProperty.ScaleY, grow).Track("", ClipProperty.Active, Switch(1, 1, PopTime)));
        // The group stays active until the last moment, as switching it off earlier would cut the
        // shrinking short.
        player.AddClip(new AnimationClip(ScaleClose, PopTime)
            .Track("", ClipProperty.ScaleX, shrink).Track("", ClipProperty.ScaleY, shrink).Track("", ClipProperty.Active, Switch(1, 0, PopTime)));
        return player;
    }

    /// <summary>On (1) or off (0) from the start, then the end value at the end.</summary>
    static AnimationCurve Switch(float start, float end, float length) =>
        new(new Keyframe(0, start, 0, float.PositiveInfinity), new Keyframe(length, end, float.PositiveInfinity, 0));

    /// <summary>
    /// Makes the pause window as a child of a backdrop. BackPanel holds the backdrop, so switching
    /// that one object shows or hides everything, and it starts switched off.
    /// </summary>
    static void BuildPausePanel(BattleHUDPanel hud, Canvas canvas)
    {
        var back = ScreenKit.Backdrop("BackPanel", canvas);
        var window = ScreenKit.At(ScreenKit.Panel("Window", back, "UIAssets/PanelRounded", 800, 620), 0.5f, 0.5f, 0, 0, 800, 620);
        ScreenKit.At(ScreenKit.Label("TextTitle", window, GameDataManager.GetText("战斗暂停"), 64, ScreenKit.Ink, TextAnchor.MiddleCenter, 700, 100), 0.5f, 1, 0, -40, 700, 100);
        ScreenKit.At(ScreenKit.Button("BtnResume", window, GameDataManager.GetText("继续"), "UIAssets/ButtonGreen", 460, 130, hud.OnClickClosePausePanel), 0.5f, 0.5f, 0, 0, 460, 130);
        // Wrapped in a lambda because the handler takes an argument, which a button click does not
        // supply.
        ScreenKit.At(ScreenKit.Button("BtnQuit", window, GameDataManager.GetText("退出战斗"), "UIAssets/ButtonRed", 460, 130, () => hud.OnClickBackToMain(0)), 0.5f, 0, 0, 60, 460, 130);
        hud.BackPanel = back.Object;
        back.Object.SetActive(false);
    }

    /// <summary>
    /// Sets up the flying reward icons. The stretched parent has no image of its own, so it neither
    /// draws nor takes touches.
    /// </summary>
    static void BuildIconFlights(BattleHUDPanel hud, Canvas canvas)
    {
        var flights = UiBuild.Element("IconFlights", canvas, 10, 10);
        flights.Stretch();
        var icon = UiBuild.Image("FlyingIcon", flights, "UIAssets/IconCoin", null, 64, 64);
        icon.RaycastTarget = false;
        var spawner = icon.Object.AddComponent<DiamondSpawner>();
        spawner.ImgIcon = icon;
        spawner.SpriteCoin = Sprites.Load("UIAssets/IconCoin");
        spawner.SpriteDiamond = Sprites.Load("UIAssets/IconDiamond");
        spawner.SpriteEnergy = Sprites.Load("UIAssets/IconEnergy");
        // This icon is a pattern rather than a visible control, so it is switched off before
        // EasyDiamondMove receives it as its prefab; its spawner already holds the sprites for
        // coin, diamond and energy.
        icon.Object.SetActive(false);
        flights.Object.AddComponent<EasyDiamondMove>().DiamondPrefab = icon.Object;
    }
}
