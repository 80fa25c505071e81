using System.Numerics;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;
using Engine.Ui;

namespace Game;

/// <summary>
/// The screen every grant ends in: it lists what was just received, one entry per reward (a gift bag
/// unpacked), plays the reward sound and, when closed, can send the icons flying to their counter.
/// It books nothing: the caller has booked the reward before raising the show-reward event.
/// </summary>
public class RewardPanel : Behaviour
{
    const string Source = "RewardPanel";

    /// <summary>The visible list area, and the rectangle holding the entries inside it.</summary>
    public RectTransform? GroupItemsParent, GroupItems;

    /// <summary>Fits the entries' rectangle to its entries.</summary>
    public ContentSizeFitter? ItemsFitter;

    /// <summary>The inactive entry every listed reward is copied from.</summary>
    public GroupRewardItem? ItemTemplate;

    public SceneObject? RewardEffect, RoleToDiamondTip, BtnClose;

    Action? onClose;
    RewardInfo? rewardInfo;
    bool playSpawnAnim;

    /// <summary>True from <see cref="Init"/> until the screen is closed.</summary>
    public bool opening { get; private set; }

    /// <summary>What the screen shows now.</summary>
    public RewardPanelState? State { get; private set; }

    /// <summary>The entries listed now, in order.</summary>
    public readonly List<GroupRewardItem> Items = [];

    protected override void OnCreated()
    {
        if (BtnClose != null) GuideManager.GuideObjectDic[GuideObject.RewardPanelCloseBtn] = BtnClose;
    }

    protected override void OnDestroyed()
    {
        if (BtnClose != null && GuideManager.GuideObjectDic.TryGetValue(GuideObject.RewardPanelCloseBtn, out var o) && o == BtnClose)
            GuideManager.GuideObjectDic.Remove(GuideObject.RewardPanelCloseBtn);
    }

    /// <summary>
    /// Lists <paramref name="reward"/> and opens. A second reward while the screen is open replaces
    /// the list; the earlier close action is kept and runs, before the new one, when the screen closes,
    /// so that a screen waiting for its reward to be seen is never left waiting.
    /// </summary>
    public void Init(RewardInfo reward, bool playSpawnAnim, Action? onClose)
    {
        ArgumentNullException.ThrowIfNull(reward);
        if (opening && this.onClose != null && onClose != null) Log.Info(Source, "a second reward came while the screen was open; both close actions will run");
        this.onClose = opening ? this.onClose + onClose : onClose;
        rewardInfo = reward;
        this.playSpawnAnim = playSpawnAnim;
        RoleToDiamondTip?.SetActive(false);
        ClearItems();

        var state = RewardPanelState.Of(reward);
        State = state;
        foreach (var entry in state.Entries) AddRewardItem(entry);
        RoleToDiamondTip?.SetActive(state.ShowRoleToDiamondTip);
        RewardEffect?.SetActive(state.ShowEffect);
        if (ItemsFitter != null) ItemsFitter.VerticalFit = FitMode.PreferredSize;
        // The entries are fitted now, so that the height rule below compares the fitted list.
        UiSystem.LayoutNow();
        opening = true;
        FitListHeight();
        TimerDelay.Schedule(this, 0.5f, () => AudioController.Instance?.SoundPlay(Texts.SoundPath_Reward, 1, 1));
    }

    void AddRewardItem(RewardInfo entry)
    {
        if (ItemTemplate == null || GroupItems == null) return;
        var o = ItemTemplate.Object.Clone(GroupItems.Transform);
        o.Name = "Item" + (Items.Count + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        o.Transform.LocalPosition = Vector3.Zero;
        o.SetActive(true);
        var item = o.GetComponent<GroupRewardItem>()!;
        item.Init(entry);
        Items.Add(item);
    }

    void ClearItems()
    {
        foreach (var item in Items)
        {
            if (!Component.IsAlive(item)) continue;
            item.Transform.SetParent(null, false);
            SceneObject.DestroyImmediate(item.Object);
        }
        Items.Clear();
    }

    // A short list fills its area (its entries stay centred); a long one keeps its fitted height and scrolls.
    protected override void OnFrame() => FitListHeight();

    void FitListHeight()
    {
        if (!opening || GroupItems == null || GroupItemsParent == null) return;
        if (GroupItems.Rect.Height < GroupItemsParent.Rect.Height)
        {
            if (ItemsFitter != null) ItemsFitter.VerticalFit = FitMode.Unconstrained;
            GroupItems.SetSizeAlongAxis(1, GroupItemsParent.Rect.Height);
        }
    }

    /// <summary>The close button: once per opening, however often it is pressed.</summary>
    public void OnClickClose()
    {
        if (!opening) return;
        opening = false;
        GuideManager.OnGuideEvent(GuideEvent.OnRewardPanelClose);
        EventDispatcher.TriggerEvent(Texts.EventOnPanelClose, Object, true);
        AudioController.Instance?.SoundPlay(Texts.SoundPathBtnNormal, 1, 1);
        if (playSpawnAnim && rewardInfo != null)
        {
            var menu = GameMenu.Instance;
            var (icon, currency) = State!.FlightCurrency switch
            {
                CurrencyType.Diamond => (menu?.ImgDiamond, CurrencyType.Diamond),
                CurrencyType.Energy => (menu?.ImgEnergy, CurrencyType.Energy),
                _ => (menu?.ImgCoin, CurrencyType.Coin),
            };
            var target = icon != null && SceneObject.IsAlive(icon) ? icon.Transform.Position : Vector3.Zero;
            EventDispatcher.TriggerEvent(Texts.EventSpawnUICoins, new EasyDiamondParameter(Transform.Position, target, currency, 0, false));
        }
        var close = onClose;
        onClose = null;
        close?.Invoke();
    }

    /// <summary>Makes the (hidden) reward screen under <paramref name="parent"/>.</summary>
    public static RewardPanel Create(Component parent)
    {
        var back = ScreenKit.Backdrop("RewardPanel", parent);
        var panel = back.Object.AddComponent<RewardPanel>();
        var effect = ScreenKit.At(UiBuild.Image("RewardEffect", back, null, new Color(1f, 0.85f, 0.3f, 0.18f), 1060, 1160), 0.5f, 0.5f, 0, 40, 1060, 1160);
        effect.RaycastTarget = false;
        var window = ScreenKit.At(ScreenKit.Panel("Window", back, "UIAssets/PanelRounded", 900, 1040), 0.5f, 0.5f, 0, 40, 900, 1040);
        ScreenKit.At(ScreenKit.Label("TextTitle", window, GameDataManager.GetText("恭喜获得"), 80, Color.FromBytes(0xE0, 0x9A, 0x10), TextAnchor.MiddleCenter, 760, 120), 0.5f, 1, 0, -30, 760, 120);

        var area = UiBuild.Element("GroupItemsParent", window, 820, 600);
        ScreenKit.At(area, 0.5f, 1, 0, -170, 820, 600);
        area.Object.AddComponent<Mask>();
        var scroll = area.Object.AddComponent<ScrollView>();
        scroll.Horizontal = false;
        scroll.MovementType = ScrollMovement.Clamped;
        var items = UiBuild.Element("GroupItems", area, 820, 100);
        items.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 100));
        var grid = items.Object.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(240, 260);
        grid.Spacing = new Vector2(30, 30);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        grid.Padding = new UiPadding(10, 10, 20, 20);
        grid.ChildAlignment = TextAnchor.MiddleCenter;
        var fitter = items.Object.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        scroll.Content = items;
        scroll.Viewport = area;

        var tip = ScreenKit.At(ScreenKit.Label("RoleToDiamondTip", window, GameDataManager.GetText("已拥有的兵种已转换为钻石"), 36, ScreenKit.Ink, TextAnchor.MiddleCenter, 800, 60), 0.5f, 0, 0, 200, 800, 60);
        tip.Object.SetActive(false);
        var close = ScreenKit.At(ScreenKit.Button("BtnClose", window, GameDataManager.GetText("确定"), "UIAssets/ButtonGreen", 420, 130, panel.OnClickClose), 0.5f, 0, 0, 50, 420, 130);

        panel.GroupItemsParent = area;
        panel.GroupItems = items;
        panel.ItemsFitter = fitter;
        panel.ItemTemplate = GroupRewardItem.CreateTemplate(back);
        panel.RewardEffect = effect.Object;
        panel.RoleToDiamondTip = tip.Object;
        panel.BtnClose = close.Object;
        GuideManager.GuideObjectDic[GuideObject.RewardPanelCloseBtn] = close.Object;
        back.Object.SetActive(false);
        return panel;
    }
}
