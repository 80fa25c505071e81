using System.Globalization;
using System.Numerics;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;
using Engine.Ui;
using Game.Quorin;

namespace Game;

/// <summary>
/// The troop collection: every troop of the game as a card, the chosen troop's name and its model on a
/// stage of its own, the line that says how the troop is obtained, and the two unlocks there are
/// outside battles: diamonds, and rewarded adverts. An unlock is booked once and saved in one write,
/// and the placement bar hears of it.
/// </summary>
public class TroopListPanel : Behaviour
{
    const string Source = "TroopListPanel";

    public Text? TextSelectedTroopName, TextTroopUnlock, TextUnlockDiamond, TextUnlockVideo;
    public SceneObject? GroupTroopUnlock, BtnDiamondUnlock, BtnVideoUnlock;
    public Transform? TroopListItemParent;
    public TroopListItem? ItemTemplate;
    public RawImage? RIModel;

    /// <summary>The cards of this opening, in table order.</summary>
    public readonly List<TroopListItem> cachedItems = [];

    /// <summary>The model stage, made on the first opening and kept; closing only hides it.</summary>
    public TroopModelStage? currentScene;

    public TroopInfo? SelectedTroopInfo { get; set; }
    public TroopListItem? SelectedTroopItem { get; set; }

    /// <summary>What the unlock buttons show for the chosen troop, from the last refresh.</summary>
    public TroopListState UnlockState { get; private set; }

    /// <summary>Fills the screen: the cards, the stage, and the first troop chosen.</summary>
    public void Init()
    {
        ClearItems();
        var troops = GameDataManager.TroopInfos;
        int plain = 0;
        if (troops != null && ItemTemplate != null && TroopListItemParent != null)
        {
            foreach (var troop in troops)
            {
                if (troop.NoShowInLib) continue;
                var o = ItemTemplate.Object.Clone(TroopListItemParent);
                o.Name = "TroopListItem" + troop.Id.ToString(CultureInfo.InvariantCulture);
                o.SetActive(true);
                var item = o.GetComponent<TroopListItem>()!;
                o.GetComponent<Button>()?.OnClick.AddListener(item.OnClickSelect);
                item.Init(troop, this);
                item.UpdateUI();
                cachedItems.Add(item);
                if (!TroopListItem.HasPicture(troop)) plain++;
            }
        }
        if (plain > 0) Log.Info(Source, $"{plain} troops have no picture under {Texts.TroopIconDirPath}; their cards stay plain");
        if (currentScene == null || !Component.IsAlive(currentScene))
        {
            currentScene = TroopModelStage.Create();
        }
        currentScene.Object.SetActive(true);
        currentScene.Attach(RIModel);
        if (cachedItems.Count > 0 && cachedItems[0].Info is { } first) OnSelecteTroop(first.Id, cachedItems[0]);
        else
        {
            // Nothing to list: the screen opens with no troop chosen.
            SelectedTroopInfo = null;
            SelectedTroopItem = null;
            currentScene.ShowTroop(null);
            if (TextSelectedTroopName != null) TextSelectedTroopName.Value = "";
            UpdateUnlockButtons();
        }
        GameHelper.TTLogEvent("zv_page_show", "page_name", "图鉴", "source", "MainUI");
    }

    /// <summary>Shows troop <paramref name="id"/>: its name, its model, the cards' marks and the unlock buttons.</summary>
    public void OnSelecteTroop(int id, TroopListItem? item)
    {
        SelectedTroopInfo = GameDataManager.GetTroopInfo(id);
        SelectedTroopItem = item;
        if (TextSelectedTroopName != null) TextSelectedTroopName.Value = SelectedTroopInfo?.RealName ?? "";
        currentScene?.ShowTroop(SelectedTroopInfo);
        foreach (var card in cachedItems) card.OnSelectedTroop(id);
        // One red-dot refresh for the whole list, rather than one per card.
        GameMenu.UpdateRedDot();
        UpdateUnlockButtons();
    }

    /// <summary>The unlock buttons and the line for the chosen troop.</summary>
    public void UpdateUnlockButtons()
    {
        var troop = SelectedTroopInfo;
        UnlockState = troop == null ? default : TroopListState.Evaluate(troop);
        var s = UnlockState;
        BtnDiamondUnlock?.SetActive(s.DiamondButton);
        BtnVideoUnlock?.SetActive(s.VideoButton);
        GroupTroopUnlock?.SetActive(s.UnlockLine);
        if (TextUnlockDiamond != null) TextUnlockDiamond.Value = s.DiamondText;
        if (TextUnlockVideo != null) TextUnlockVideo.Value = s.VideoText;
        if (TextTroopUnlock != null) TextTroopUnlock.Value = s.UnlockText;
    }

    /// <summary>Either unlock button: diamonds for a troop sold for diamonds, an advert for the others.</summary>
    public void OnClickUnlock()
    {
        var troop = SelectedTroopInfo;
        if (SelectedTroopItem == null || troop == null) return;
        // Decide on the present state (a reward or a purchase may have changed it since the last refresh),
        // and act only on what the screen offers for this troop.
        UpdateUnlockButtons();
        if (troop.UnlockType == TroopUnlockType.LevelAndMoney)
        {
            if (!UnlockState.DiamondButton) return;
            if (UserData.Diamond < troop.Diamond)
            {
                GameMenu.Instance?.OpenDiamondShopPanel(1);
                return;
            }
            UserData.DiamondUnlockTroop(troop.Id);
            AfterUnlock(troop);
            return;
        }
        if (!UnlockState.VideoButton) return;
        int map = GameMenu.Instance?.CurrentBigMapInfo?.Id ?? 0;
        // The reward is for the troop chosen when the advert began, and is booked once for this advert.
        bool booked = false;
        GameHelper.PlayRewardVideo(_ =>
        {
            if (booked) return;
            booked = true;
            OnUnlockAdvertRewarded(troop);
        }, HideLoading, _ =>
        {
            HideLoading();
            EventDispatcher.TriggerEvent(Texts.EventShowMessageBox, true, new MessageBoxModel { Content = Texts.String_VideoFailedContent });
        }, Texts.VideoParameterADUnlockTroopPanel, map, (int)VideoType.Normal);
    }

    /// <summary>The advert paid: one more advert counts for the troop, which unlocks when it has enough.</summary>
    public void OnUnlockAdvertRewarded(TroopInfo troop)
    {
        HideLoading();
        GameHelper.LogEvent(Texts.StatisticsEventClickADUnlockTroopPanelSucceed, "troop", troop.Id);
        UserData.AddTroopVideoSeenCount(troop.Id, 1);
        UserData.TryUnlockTroop(UserData.NewUnlockTroopIds);
        // The count and any unlock are kept in one write.
        UserData.SaveUserData(false);
        AfterUnlock(troop);
    }

    void AfterUnlock(TroopInfo troop)
    {
        EventDispatcher.TriggerEvent(Texts.EventOnTroopUnlock, troop.Id);
        GameEventManager.TriggerEvent(GameEvents.UpdateTroopPanel);
        if (!Component.IsAlive(this)) return;
        if (SelectedTroopInfo?.Id == troop.Id) UpdateUnlockButtons();
        if (UserData.IsTroopUnlocked(troop.Id))
            EventDispatcher.TriggerEvent(Texts.EventOnShowTipMessage, string.Format(CultureInfo.InvariantCulture, Texts.String_NewTroopUnlock, troop.RealName));
    }

    static void HideLoading() => EventDispatcher.TriggerEvent(Texts.EventShowLoading, false);

    /// <summary>Closes the screen: the stage hides and the main screen redraws.</summary>
    public void OnClickClose()
    {
        AudioController.Instance?.SoundPlay(Texts.SoundPathBtnNormal, 1, 1);
        Object.SetActive(false);
        EventDispatcher.TriggerEvent(Texts.EventUpdateRedDot);
        currentScene?.Object.SetActive(false);
        GameMenu.Instance?.OnRefreshMainMenu(false);
    }

    void ClearItems()
    {
        if (TroopListItemParent != null)
        {
            for (int i = TroopListItemParent.ChildCount - 1; i >= 0; i--)
            {
                var child = TroopListItemParent.GetChild(i).Object;
                child.Transform.SetParent(null, false);
                SceneObject.DestroyImmediate(child);
            }
        }
        cachedItems.Clear();
    }

    protected override void OnDestroyed()
    {
        if (currentScene != null && Component.IsAlive(currentScene)) SceneObject.Destroy(currentScene.Object);
    }

    // ---- the screen ----

    static readonly Color Dark = new(0.08f, 0.1f, 0.16f, 0.55f);

    /// <summary>Builds the (hidden) screen under <paramref name="canvas"/>.</summary>
    public static TroopListPanel Create(Component canvas)
    {
        var screen = UiBuild.Stretched("TroopListPanel", canvas);
        // The stage's picture fills the screen behind everything; it also takes the pointer, so nothing under the screen is pressed.
        var model = screen.Object.AddComponent<RawImage>();
        model.Color = Color.White;
        var panel = screen.Object.AddComponent<TroopListPanel>();
        panel.RIModel = model;

        var title = ScreenKit.Label("TextTitle", screen, GameDataManager.GetText("兵种"), 64, Color.White, TextAnchor.MiddleCenter, 700, 100);
        ScreenKit.At(title, 0.5f, 1, 0, -90, 700, 100);
        var name = ScreenKit.Label("TextSelectedTroopName", screen, "", 56, Color.FromBytes(0xFF, 0xDB, 0x59), TextAnchor.MiddleCenter, 800, 90);
        ScreenKit.At(name, 0.5f, 1, 0, -200, 800, 90);
        panel.TextSelectedTroopName = name;

        // Under the stage: how the troop is obtained, or the two unlock buttons.
        var line = ScreenKit.At(UiBuild.Image("GroupTroopUnlock", screen, "UIAssets/PanelDark", null, 760, 90), 0.5f, 0, 0, 875, 760, 90);
        line.Type = ImageType.Sliced;
        line.RaycastTarget = false;
        var lineText = ScreenKit.Label("TextTroopUnlock", line, "", 40, Color.White, TextAnchor.MiddleCenter, 720, 80);
        lineText.Rect.Stretch(20, 5, 20, 5);
        panel.GroupTroopUnlock = line.Object;
        panel.TextTroopUnlock = lineText;
        line.Object.SetActive(false);

        var diamond = ScreenKit.At(ScreenKit.Button("BtnDiamondUnlock", screen, "0", "UIAssets/ButtonBlue", 420, 120, panel.OnClickUnlock), 0.5f, 0, 0, 860, 420, 120);
        ScreenKit.At(UiBuild.Image("Icon", diamond, "UIAssets/IconDiamond", null, 64, 64), 0, 0.5f, 60, 0, 64, 64).RaycastTarget = false;
        var diamondText = ScreenKit.LabelOf(diamond)!;
        diamondText.Rect.Stretch(110, 6, 20, 6);
        diamondText.Object.Name = "TextUnlockDiamond";
        panel.BtnDiamondUnlock = diamond.Object;
        panel.TextUnlockDiamond = diamondText;
        diamond.Object.SetActive(false);

        var video = ScreenKit.At(ScreenKit.Button("BtnVideoUnlock", screen, "0", "UIAssets/ButtonGreen", 420, 120, panel.OnClickUnlock), 0.5f, 0, 0, 860, 420, 120);
        ScreenKit.At(UiBuild.Image("Icon", video, "UIAssets/IconTicket", null, 64, 64), 0, 0.5f, 60, 0, 64, 64).RaycastTarget = false;
        var videoText = ScreenKit.LabelOf(video)!;
        videoText.Rect.Stretch(110, 6, 20, 6);
        videoText.Object.Name = "TextUnlockVideo";
        panel.BtnVideoUnlock = video.Object;
        panel.TextUnlockVideo = videoText;
        video.Object.SetActive(false);

        // The cards: a grid that scrolls up and down.
        var scroll = ScreenKit.At(UiBuild.Element("TroopScroll", screen, 1040, 560), 0.5f, 0, 0, 270, 1040, 560);
        scroll.Object.AddComponent<Image>().Color = Dark;
        scroll.Object.AddComponent<Mask>();
        var view = scroll.Object.AddComponent<ScrollView>();
        view.Horizontal = false;
        view.MovementType = ScrollMovement.Clamped;
        var content = UiBuild.Element("TroopListItemParent", scroll, 1040, 100);
        content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 100));
        var grid = content.Object.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(TroopListItem.Width, TroopListItem.Height);
        grid.Spacing = new Vector2(24, 24);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 5;
        grid.Padding = new UiPadding(26, 26, 20, 20);
        content.Object.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        view.Content = content;
        panel.TroopListItemParent = content.Transform;
        panel.ItemTemplate = TroopListItem.CreateTemplate(screen);

        ScreenKit.At(ScreenKit.Button("BtnClose", screen, GameDataManager.GetText("关闭"), "UIAssets/ButtonRed", 360, 130, panel.OnClickClose), 0.5f, 0, 0, 110, 360, 130);
        screen.Object.SetActive(false);
        return panel;
    }
}
