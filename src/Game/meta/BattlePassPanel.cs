using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Logging;
using Engine.Rendering;
using Engine.Routines;
using Engine.Scene;
using Engine.Ui;

namespace Game;

/// <summary>
/// The pass tab: the pass level and its exp bar, the list of levels with a cell per reward of each
/// grade (built a few rows a frame), the preview of the chosen reward (a troop turning on its own
/// stage, drawn into the panel), claim all with its count, the next great reward that follows the
/// scroll, and while the paid grade is not owned the button to its offer. The rules are the pass
/// manager's; every claim is booked by <see cref="BattlePassClaims"/> and ends with the view redrawn.
/// </summary>
public class BattlePassPanel : Behaviour
{
    const string Source = "BattlePassPanel";

    /// <summary>Rows built between two frames while the list fills.</summary>
    public const int RowsPerFrame = 10;

    /// <summary>How fast the previewed troop turns, degrees a second.</summary>
    public const float ModelTurnSpeed = 30f;

    /// <summary>Where the pass's troop stage stands: apart from the troop collection's.</summary>
    public static readonly Vector3 ModelStagePosition = TroopModelStage.StagePosition + new Vector3(200, 0, 0);

    public Text? TextLevel, TextExp;
    public Image? ImgExpProgress;
    public RectTransform? RTExpBarLightParent, RTExpBarLight;

    /// <summary>Per grade, the lock over its column while the grade is not owned.</summary>
    public SceneObject?[] GradeLocks = [];

    public RectTransform? RTItems;
    public ScrollView? SRItems;
    public RectTransform? RTLevelItems;

    /// <summary>The inactive level row every row of the list is copied from.</summary>
    public GroupBattlePassItem? LevelItemTemplate;

    public SceneObject? GroupNextGreatParent;
    public Text? TextNextGreatRewardLevel;
    public GroupBattlePassItem? GroupNextGreatLevelItem;
    public SceneObject? BtnGetAllRewards, BtnGetAllRewardsRedDot;
    public Text? TextGetAllRewardsRedDotCount;
    public SceneObject? BtnBuy;
    public BattlePassBuyUpgradePanel? BattlePassBuyUpgradePanel;

    /// <summary>A row's width and the gap between rows in the list (canvas units).</summary>
    public float itemWidth = 200, itemInterval = 20;

    public Image? ImgInfoIcon;
    public Text? TextTroopName, TextInfoName;
    public RectTransform? RTModel;
    public RawImage? RIModel;

    public Transform? AvatarParent;
    public Camera? ModelCamera;
    public int showingGreatLevelIndex = -1;
    public readonly List<float> greatLevelPosList = [];
    public RenderTexture? modelTexture;

    /// <summary>The troop stage, made on the first opening and kept; closing the window hides it.</summary>
    public TroopModelStage? currentScene;

    /// <summary>The rows of the list built so far, in level order.</summary>
    public readonly List<GroupBattlePassItem> rows = [];

    /// <summary>True once the list of the last <see cref="Init"/> is built and placed.</summary>
    public bool RowsReady { get; private set; }

    /// <summary>The reward the preview shows.</summary>
    public RewardInfo? SelectedReward { get; private set; }

    Routine? building;
    bool listening;

    static BattlePassManager Pass => BattlePassManager.Instance;

    static List<BattlePassInfo> Levels => GameDataManager.NewbieBattlePassInfos ?? [];

    protected override void OnCreated()
    {
        EventDispatcher.AddEventListener(Texts.EventOnNewbieBattlePassExpUpdate, UpdateExpBar);
        EventDispatcher.AddEventListener<RewardInfo>(Texts.EventOnSelectReward, OnSelectReward);
        EventDispatcher.AddEventListener<int>(Texts.EvnetBuyBattlePassGrade, OnGradeGranted);
        listening = true;
        SRItems?.OnValueChanged.AddListener(_ => OnSRValueChanged());
    }

    protected override void OnDestroyed()
    {
        if (listening)
        {
            EventDispatcher.RemoveEventListener(Texts.EventOnNewbieBattlePassExpUpdate, UpdateExpBar);
            EventDispatcher.RemoveEventListener<RewardInfo>(Texts.EventOnSelectReward, OnSelectReward);
            EventDispatcher.RemoveEventListener<int>(Texts.EvnetBuyBattlePassGrade, OnGradeGranted);
            listening = false;
        }
        if (currentScene != null && Component.IsAlive(currentScene)) SceneObject.Destroy(currentScene.Object);
    }

    /// <summary>Redraws the tab from the pass's state: bar, locks, rows (rebuilt), badge, offer button and preview.</summary>
    public void Init()
    {
        GroupNextGreatParent?.SetActive(false);
        UpdateExpBar();
        int grade = Pass.NewbieBattlePassGrade;
        for (int g = 0; g < GradeLocks.Length; g++) GradeLocks[g]?.SetActive(grade < g);

        // A second opening while the list is still being built starts it again, once.
        StopRoutine(building);
        building = null;
        ClearRows();
        RowsReady = false;
        building = StartRoutine(InitItems());

        BtnBuy?.SetActive(grade <= 0);
        UpdateBtnGetAllRewardsRedDot();

        if (currentScene == null || !Component.IsAlive(currentScene))
        {
            currentScene = TroopModelStage.Create("BattlePassTroopScene", ModelStagePosition);
            // The preview is a small view: the troop is framed to fill it.
            currentScene.Frame(new Vector3(0, 1.2f, 4.6f), new Vector3(0, 0.8f, 0));
            currentScene.TurnSpeed = ModelTurnSpeed;
            currentScene.Object.SetActive(true);
            int w = RTModel != null ? Math.Max(1, (int)RTModel.Width) : 0, h = RTModel != null ? Math.Max(1, (int)RTModel.Height) : 0;
            currentScene.Attach(RIModel, w, h);
            ModelCamera = currentScene.ModelCamera;
            modelTexture = currentScene.modelTexture;
            AvatarParent = currentScene.AvatarParent;
        }
        else
        {
            currentScene.Object.SetActive(true);
            currentScene.Attach(RIModel);
        }
        OnSelectReward(GameDataManager.LastTroopReward);
        BattlePassQuestsManager.Instance.UpdateHasFinished();
        if (BtnGetAllRewards != null) GuideManager.GuideObjectDic[GuideObject.BattlePassOneKeyGetBtn] = BtnGetAllRewards;
    }

    /// <summary>Hides the troop stage (the window closes).</summary>
    public void HideModel()
    {
        if (currentScene != null && Component.IsAlive(currentScene)) currentScene.Object.SetActive(false);
    }

    void ClearRows()
    {
        rows.Clear();
        if (RTLevelItems == null) return;
        for (int i = RTLevelItems.Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = RTLevelItems.Transform.GetChild(i).Object;
            // Taken out of the list at once, destroyed at the end of the frame: a row may be the one
            // whose button is being handled.
            child.Transform.SetParent(null, false);
            SceneObject.Destroy(child);
        }
    }

    public void UpdateExpBar()
    {
        var pass = Pass;
        if (TextLevel != null) TextLevel.Value = pass.NewbieBattlePassLevel.ToString(CultureInfo.InvariantCulture);
        var (text, fill) = BattlePassPanelState.ExpBar(pass.NewbieBattlePassSurplusExp, pass.GetNextLevelNeedExp());
        if (TextExp != null) TextExp.Value = text;
        if (ImgExpProgress != null) ImgExpProgress.FillAmount = fill;
        if (RTExpBarLightParent != null && RTExpBarLight != null) RTExpBarLight.AnchoredPosition = new Vector2(fill * RTExpBarLightParent.Width, 0);
    }

    // One row per level but the last, a few a frame, then the list is placed.
    IEnumerator InitItems()
    {
        yield return null;
        var levels = Levels;
        for (int i = 0; i < levels.Count - 1; i++)
        {
            if (LevelItemTemplate == null || RTLevelItems == null) break;
            var o = LevelItemTemplate.Object.Clone(RTLevelItems.Transform);
            o.Name = "GroupBattlePassItem" + i.ToString(CultureInfo.InvariantCulture);
            o.SetActive(true);
            var row = o.GetComponent<GroupBattlePassItem>()!;
            row.Init(levels[i], i, this);
            rows.Add(row);
            if ((i + 1) % RowsPerFrame == 0) yield return null;
        }
        yield return CalculateLine();
    }

    IEnumerator CalculateLine()
    {
        yield return WaitForEndOfFrame.Instance;
        UiSystem.LayoutNow();
        float visible = BattlePassPanelState.Visible(RTItems?.Width ?? 0, itemWidth, itemInterval);
        int n = Levels.Count;
        greatLevelPosList.Clear();
        greatLevelPosList.AddRange(BattlePassPanelState.GreatLevelPositions(GameDataManager.NewbieBattlePassGreatLevel ?? [], n, visible));
        if (SRItems != null) SRItems.HorizontalNormalizedPosition = BattlePassPanelState.OpenScroll(Pass.NewbieBattlePassLevel, n, visible);
        UpdateNextGreatReward(redraw: true);
        RowsReady = true;
        building = null;
    }

    public void OnSRValueChanged() => UpdateNextGreatReward(redraw: false);

    /// <summary>
    /// The next great reward ahead of the scroll in the preview row; drawn again when it changes, and
    /// on every opening so that its state follows the claims.
    /// </summary>
    public void UpdateNextGreatReward(bool redraw)
    {
        var greats = GameDataManager.NewbieBattlePassGreatLevel;
        int k = BattlePassPanelState.NextGreatIndex(greatLevelPosList, SRItems?.HorizontalNormalizedPosition ?? 0);
        if (k < 0 || greats == null || k >= greats.Count || greats[k] < 0 || greats[k] >= Levels.Count)
        {
            // Before the list is placed, or a table without great levels: no preview.
            GroupNextGreatParent?.SetActive(false);
            return;
        }
        if (k != showingGreatLevelIndex || redraw)
        {
            showingGreatLevelIndex = k;
            int level = greats[k];
            if (TextNextGreatRewardLevel != null) TextNextGreatRewardLevel.Value = string.Format(CultureInfo.InvariantCulture, Texts.String_LevelShot, level + 1);
            GroupNextGreatLevelItem?.Init(Levels[level], level, this);
        }
        GroupNextGreatParent?.SetActive(true);
    }

    public void UpdateBtnGetAllRewardsRedDot()
    {
        int count = Pass.NewbieGetNotGetRewardCount();
        BtnGetAllRewardsRedDot?.SetActive(count > 0);
        if (TextGetAllRewardsRedDotCount != null) TextGetAllRewardsRedDotCount.Value = count.ToString(CultureInfo.InvariantCulture);
        GameEventManager.TriggerEvent(GameEvents.UpdateBattlePassPanelRedDot);
    }

    // The kinds the text table names; any other shows its count alone.
    static bool HasName(RewardType type) => type is RewardType.Diamond or RewardType.Coin or RewardType.BattlePassExp
        or RewardType.DoubleRewardVideoTicket or RewardType.EnergyTicket or RewardType.GeneralVideoTicket or RewardType.NoADs;

    /// <summary>The preview: a troop on the stage with its name, any other reward as its icon and name.</summary>
    public void OnSelectReward(RewardInfo? reward)
    {
        SelectedReward = reward;
        currentScene?.Clear();
        if (reward == null)
        {
            // A pass without a troop reward previews nothing until a cell is chosen.
            RIModel?.Object.SetActive(false);
            TextTroopName?.Object.SetActive(false);
            ImgInfoIcon?.Object.SetActive(false);
            TextInfoName?.Object.SetActive(false);
            return;
        }
        if (reward.Type == RewardType.Troop)
        {
            RIModel?.Object.SetActive(true);
            TextTroopName?.Object.SetActive(true);
            ImgInfoIcon?.Object.SetActive(false);
            TextInfoName?.Object.SetActive(false);
            if (GameDataManager.GetTroopInfo(reward.RewardId) is not { } troop)
            {
                Log.Warning(Source, $"the previewed troop {reward.RewardId} is not in the troop table; the stage stays empty");
                if (TextTroopName != null) TextTroopName.Value = "";
                return;
            }
            currentScene?.ShowTroop(troop);
            if (TextTroopName != null) TextTroopName.Value = troop.RealName;
            return;
        }
        RIModel?.Object.SetActive(false);
        TextTroopName?.Object.SetActive(false);
        ImgInfoIcon?.Object.SetActive(true);
        TextInfoName?.Object.SetActive(true);
        if (ImgInfoIcon != null && GroupRewardItem.LookOf(reward).Icon is { } icon) ImgInfoIcon.OverrideSprite = Sprites.Load(GroupRewardItem.ShownIcon(icon, reward));
        if (TextInfoName != null)
        {
            string count = reward.Count.ToString(CultureInfo.InvariantCulture);
            TextInfoName.Value = reward.Type == RewardType.NoADs ? Texts.GetRewardName(RewardType.NoADs)
                : HasName(reward.Type) ? Texts.GetRewardName(reward.Type) + " x " + count
                : count;
        }
    }

    /// <summary>Claim all: every unclaimed reward of the reached levels in one reward screen, or the notice that there is none.</summary>
    public void OnClickBtnGetAllRewards()
    {
        GuideManager.OnGuideEvent(GuideEvent.ClickBattlePassOneKeyGetBtn);
        AudioController.Instance?.SoundPlay(Texts.SoundPathBtnNormal, 1, 1);
        var rewards = BattlePassClaims.ClaimAll();
        if (rewards.Count == 0)
        {
            EventDispatcher.TriggerEvent(Texts.EventOnShowTipMessage, Texts.String_NoUnrecivedRewards);
            return;
        }
        ShopRewards.Show(BattlePassClaims.GiftBag(rewards), null);
        Init();
    }

    public void OnClickBtnBuyGrade()
    {
        AudioController.Instance?.SoundPlay(Texts.SoundPathBtnNormal, 1, 1);
        if (BattlePassBuyUpgradePanel == null) return;
        BattlePassBuyUpgradePanel.Object.SetActive(true);
        BattlePassBuyUpgradePanel.Init(1, this);
    }

    /// <summary>
    /// A grade granted while its offer was closed (a late report, a restore): the tab follows the new
    /// grade; what the grade paid at once is shown by itself. With the offer open, the offer hands the
    /// grant over (<see cref="OnBoughtGrade"/>).
    /// </summary>
    public void OnGradeGranted(int index)
    {
        if (Object.ActiveInHierarchy && BattlePassBuyUpgradePanel is not { IsListening: true }) Init();
    }

    /// <summary>
    /// The paid grade was granted while its offer was open: the grade's one-time rewards (paid with the
    /// purchase) and every reward the grade opens on the reached levels, in one reward screen.
    /// </summary>
    public void OnBoughtGrade()
    {
        var rewards = BattlePassClaims.TakeGradeRewards();
        rewards.AddRange(BattlePassClaims.ClaimAll());
        if (rewards.Count > 0) ShopRewards.Show(BattlePassClaims.GiftBag(rewards), null);
        // The locks, the offer button and the rows follow the new grade in any case.
        Init();
    }
}
