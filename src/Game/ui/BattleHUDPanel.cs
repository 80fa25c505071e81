using System.Globalization;
using System.Numerics;
using Engine.Animation;
using Engine.Logging;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Ui;
using Game.Quorin;
using Game.UI;
using Game.Utils;

namespace Game;

/// <summary>
/// The screen over the battlefield from entering a level until leaving it. Before the battle it is
/// the placement screen: the troop tabs with their buttons, the level, both sides' unit counts, the
/// predicted chance of winning, the last-formation and recycle buttons and the start button. During
/// the battle it shows the balance of the two armies, the strike cards and the pause panel, and at
/// the end one of the result screens. Taps on the battlefield become placements or fired strikes.
/// The HUD owns no battle state: it reads the battle world and the profile and talks through events.
/// </summary>
public partial class BattleHUDPanel : Behaviour
{
    const string Source = "BattleHUDPanel";

    /// <summary>Name of the HUD's root canvas; its controls are found under it by path.</summary>
    public const string RootName = "BattleHUD";

    /// <summary>Number of troop tabs: the usual troops, then one per era.</summary>
    public const int TabCount = 7;

    /// <summary>The era of each tab from 1 on (tab 4 is Greece, tab 5 the Olympians).</summary>
    public static readonly TroopType[] TabTypes = [TroopType.Medieval, TroopType.Fantasy, TroopType.Modern, TroopType.Greece, TroopType.Olympians, TroopType.RoundTable];

    public SceneObject? BottomGroup, BtnRecycle, BackPanel, BattlePrediction, formationButton, formationVideo, selectedSkillTip, SuperFirePanel;
    public WinPanel? WinPanel;
    public LosePanel? LosePanel;
    public SandBoxWinPanel? SandBoxWinPanel;
    public TouchAim? TouchAim;
    public ScrollView[] TroopSRs = [];
    public RectTransform[] TroopContents = [];
    public Button[] TabButtons = [];
    public Text? textTroopBlue, textTroopRed, textLevel, textWinRate, textFormationCoinCount, textCoin, textEnergy;
    public Image? imgBattleWord, imgWinRateProgress, imgWinRateCursor, selectedSkillIcon, fightImage;
    public Button? fightButton;
    public RectTransform? SuperFireContent;
    public SceneObject? ImgCoin, ImgEnergy;

    /// <summary>The clips of the top bar, the placement bar, the prediction and the chosen strike's tip.</summary>
    public ClipPlayer? TopAnim, BottomAnim, InfoAnim, selectedSkillAnim;

    /// <summary>Coin price of the last formation: the sum of its placements' troop prices.</summary>
    public int formationCoinCount;

    public readonly List<TroopPlaceItem> troopAllItems = [], troopMedievalItems = [], troopFantasyItems = [], troopModernItems = [],
        troopGreeceItems = [], troopOlympiansItems = [], troopTableItems = [];
    public readonly List<List<TroopPlaceItem>> allTroopItems = [];
    public List<TroopPlaceItem> currentTroopItems = [];
    public int currentTroopIndex;

    /// <summary>The current tab and the remembered focus of each tab.</summary>
    public int currentTab;
    public int[] tabFocusIndexs = new int[TabCount];

    /// <summary>The picture words by the lowest rate (a percentage) they stand for.</summary>
    public readonly SortedDictionary<int, List<Sprite>> resultWords = [];

    /// <summary>The strip of special-strike cards.</summary>
    public SuperFirePanel? superFirePanel;

    /// <summary>The HUD of the running battle, if any.</summary>
    public static BattleHUDPanel? Current { get; private set; }

    bool listening;
    int shownCoin = int.MinValue, shownEnergy = int.MinValue;

    static BattleHUDPanel() => Engine.Hosting.EngineHost.ShuttingDown += ResetStatics;

    static GameWorld? World => GameWorld.Instance;
    static bool Sandbox => World?.IsSandBoxMode ?? false;

    // ---- creation ----

    protected override void OnCreated()
    {
        Current = this;
        EventDispatcher.AddEventListener(Texts.EventOnExitBattle, ClearTroopItems);
        GameEventManager.AddEventListener(GameEvents.UpdateTroopPanel, OnUpdateTroopPanel);
        GameEventManager.AddEventListener(GameEvents.UpdateBattleInfo, RefreshBattleInfo);
        GameEventManager.AddEventListener<Vector2>(GameEvents.PressRelease, OnPressRelease);
        GameEventManager.AddEventListener(GameEvents.SuperFireChanged, OnSuperFireChanged);
        listening = true;
        LoadResultWords();
    }

    protected override void OnDestroyed()
    {
        if (listening)
        {
            EventDispatcher.RemoveEventListener(Texts.EventOnExitBattle, ClearTroopItems);
            GameEventManager.RemoveEventListener(GameEvents.UpdateTroopPanel, OnUpdateTroopPanel);
            GameEventManager.RemoveEventListener(GameEvents.UpdateBattleInfo, RefreshBattleInfo);
            GameEventManager.RemoveEventListener<Vector2>(GameEvents.PressRelease, OnPressRelease);
            GameEventManager.RemoveEventListener(GameEvents.SuperFireChanged, OnSuperFireChanged);
        }
        listening = false;
        if (Current == this) Current = null;
    }

    void LoadResultWords()
    {
        resultWords.Clear();
        foreach (var sprite in Sprites.LoadAll(Texts.BattleWordsDirPath.TrimEnd('/'))) AddResultWord(System.IO.Path.GetFileName(sprite.Path), sprite);
    }

    /// <summary>
    /// Files a picture word under its rate: the name without "GameUI_Idiom" must split at '_' into
    /// three pieces, the middle one the rate as a fraction (0.6 files under 60; no number files under 0).
    /// </summary>
    public void AddResultWord(string name, Sprite sprite)
    {
        var pieces = name.Replace("GameUI_Idiom", "", StringComparison.Ordinal).Split('_');
        if (pieces.Length != 3)
        {
            Log.Info(Source, "rate:" + name);
            return;
        }
        // Read as a decimal fraction: in binary floating point 0.3 × 100 rounds up past 30.
        decimal rate = decimal.TryParse(pieces[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var r) && r >= -1000 && r <= 1000 ? r : 0;
        int key = (int)Math.Ceiling(rate * 100);
        if (!resultWords.TryGetValue(key, out var list)) resultWords[key] = list = [];
        list.Add(sprite);
    }

    // ---- entering a level ----

    /// <summary>Prepares a new placement phase: the usual-troops order, the images and the troop buttons.</summary>
    public void OnPlay()
    {
        Object.SetActive(true);
        UserData.SortTroopUsedList();
        UserData.NewUnlockTroopIds.Clear();
        InitImage();
        TouchAim?.Init();
        BuildTroopItems();
    }

    /// <summary>Resets the panels, the buttons and the formation price (also after a revival).</summary>
    public void InitImage()
    {
        BackPanel?.SetActive(false);
        WinPanel?.Object.SetActive(false);
        LosePanel?.Object.SetActive(false);
        SandBoxWinPanel?.Object.SetActive(false);
        TopAnim?.Play(TopEnter);
        BottomAnim?.Play(BottomEnter);
        BattlePrediction?.SetActive(!Sandbox);
        if (!Sandbox) InfoAnim?.Play(ScaleOpen);
        BtnRecycle?.SetActive(true);
        SetFightInteractable(false);
        bool formation = FormationOffered;
        formationButton?.SetActive(formation);
        selectedSkillTip?.SetActive(false);
        SuperFirePanel?.SetActive(true);
        superFirePanel?.Init();
        formationCoinCount = 0;
        if (formation)
        {
            foreach (var p in UserData.LastTroopFormation!.PlaceInfos ?? [])
                formationCoinCount += GameDataManager.GetTroopInfo(p.TroopId)?.Price ?? 0;
            UpdateFormationPrice();
        }
        if (fightButton != null) GuideManager.GuideObjectDic[GuideObject.GamePanelStartBattleBtn] = fightButton.Object;
        if (formationButton != null) GuideManager.GuideObjectDic[GuideObject.GamePanelFormationBtn] = formationButton;
    }

    static bool FormationOffered => !Sandbox && UserData.AdditionalLevel >= StaticDatas.ForamtionOpenLevel && UserData.LastTroopFormation != null;

    void SetFightInteractable(bool on)
    {
        if (fightButton != null) fightButton.Interactable = on;
        if (fightImage != null) fightImage.Greyed = !on;
    }

    /// <summary>Does nothing: the menu calls it when the player leaves.</summary>
    public void OnStop() { }

    void BuildTroopItems()
    {
        foreach (var list in AllLists()) list.Clear();
        allTroopItems.Clear();
        ClearContainer(0);
        var troops = GameDataManager.TroopInfoDic;
        int index = 0;
        foreach (int id in UserData.TroopUsuallyUsedIds)
        {
            if (troops == null || !troops.TryGetValue(id, out var troop) || troop.NoShowInLib) continue;
            troopAllItems.Add(MakeItem(0, troop, index++));
        }
        if (TroopSRs.Length > 0) TroopSRs[0].HorizontalNormalizedPosition = 0;
        var lists = AllLists();
        for (int tab = 1; tab < TabCount; tab++) BuildTroopTypeTab(tab, lists[tab]);
        allTroopItems.AddRange(lists);
        tabFocusIndexs = new int[TabCount];
        if (textLevel != null) textLevel.Value = string.Format(CultureInfo.InvariantCulture, Texts.String_CurrentLevel, GameWorld.Instance is { IsPractice: true } w ? w.BattleLevel : UserData.AdditionalLevel);
        OnClickTroopPlaceTab(0);
        RefreshBattleInfo();
    }

    List<TroopPlaceItem>[] AllLists() => [troopAllItems, troopMedievalItems, troopFantasyItems, troopModernItems, troopGreeceItems, troopOlympiansItems, troopTableItems];

    void BuildTroopTypeTab(int tab, List<TroopPlaceItem> items)
    {
        ClearContainer(tab);
        var type = TabTypes[tab - 1];
        var list = new List<TroopInfo>();
        foreach (var t in GameDataManager.TroopInfos ?? [])
            if (t.TroopType == type && !t.NoShowInLib) list.Add(t);
        // A stable order: troops of one unlock level keep the table's order from run to run.
        var sorted = list.OrderBy(static t => t.UnlockLevel).ToList();
        for (int i = 0; i < sorted.Count; i++) items.Add(MakeItem(tab, sorted[i], i));
        if (tab < TroopSRs.Length) TroopSRs[tab].HorizontalNormalizedPosition = 0;
    }

    TroopPlaceItem MakeItem(int tab, TroopInfo troop, int index)
    {
        var parent = tab < TroopContents.Length ? (Component)TroopContents[tab] : this;
        var item = TroopPlaceItem.Create(parent, "Troop" + troop.Id.ToString(CultureInfo.InvariantCulture));
        item.Init(troop, index, this);
        return item;
    }

    void ClearContainer(int tab)
    {
        if (tab >= TroopContents.Length) return;
        foreach (var child in TroopContents[tab].Transform.Children.ToArray()) SceneObject.DestroyImmediate(child.Object);
    }

    // ---- tabs and selection ----

    /// <summary>Switches the troop tab and focuses its remembered item.</summary>
    public void OnClickTroopPlaceTab(int tab)
    {
        if (tab < 0 || tab >= TabCount || tab >= allTroopItems.Count) return;
        currentTab = tab;
        currentTroopItems = allTroopItems[tab];
        RefreshCurrentTroopItems();
        if (Sandbox) RefreshCurrentTroopItems();
        for (int i = 0; i < TroopSRs.Length; i++) TroopSRs[i].Object.SetActive(i == tab);
        for (int i = 0; i < TabButtons.Length; i++)
            if (TabButtons[i].Transform.Find("Selected")?.Object is { } on) on.SetActive(i == tab);
        currentTroopIndex = tabFocusIndexs[tab];
        if (currentTroopIndex >= 0 && currentTroopIndex < currentTroopItems.Count) currentTroopItems[currentTroopIndex].OnFocus();
    }

    void RefreshCurrentTroopItems()
    {
        foreach (var item in currentTroopItems) item.OnUpdate();
    }

    /// <summary>Makes a troop the one the next placement uses.</summary>
    public void OnSelectedTroopPlaceItem(int index, TroopInfo info)
    {
        currentTroopIndex = index;
        tabFocusIndexs[currentTab] = index;
        GameEventManager.TriggerEvent(GameEvents.UpdateCurrentTroop, info);
        for (int i = 0; i < currentTroopItems.Count; i++) currentTroopItems[i].UpdateSelected(i == index);
        if (!TroopPlaceState.IsTrialTroop(info.Id, Sandbox))
        {
            UserData.BattleSelectedTroopIds.Remove(info.Id);
            UserData.BattleSelectedTroopIds.Insert(0, info.Id);
        }
        ResetSuperFire();
    }

    /// <summary>Selects the focused troop again (after a strike was released).</summary>
    public void OnSelectTroopPlaceItem()
    {
        if (currentTroopIndex < 0 || currentTroopIndex >= currentTroopItems.Count) return;
        if (currentTroopItems[currentTroopIndex].Info is { } info) GameEventManager.TriggerEvent(GameEvents.UpdateCurrentTroop, info);
        for (int i = 0; i < currentTroopItems.Count; i++) currentTroopItems[i].UpdateSelected(i == currentTroopIndex);
    }

    /// <summary>Removes the focus mark while a strike is chosen.</summary>
    public void OnUnselectTroopPlaceItem()
    {
        if (currentTroopIndex >= 0 && currentTroopIndex < currentTroopItems.Count) currentTroopItems[currentTroopIndex].UpdateSelected(false);
    }

    /// <summary>The button of tab 0 for a troop, or none.</summary>
    public TroopPlaceItem? GetTroopPlaceItem(int troopId) => troopAllItems.FirstOrDefault(i => i.Info?.Id == troopId);

    /// <summary>The card of a strike, or none.</summary>
    public GroupSuperFireItem? GetSuperFireItem(int id) => superFirePanel?.GetSuperFireItem(id);

    void OnUpdateTroopPanel()
    {
        if (!Object.ActiveInHierarchy) return;
        RefreshCurrentTroopItems();
        RefreshBattleInfo();
    }

    // ---- battle information ----

    /// <summary>The unit counts, the prediction, the start button and the formation price.</summary>
    public void RefreshBattleInfo()
    {
        var world = World;
        int own = world?.currentFriends.Count ?? 0, enemy = world?.currentEnemies.Count ?? 0;
        if (textTroopBlue != null) textTroopBlue.Value = own.ToString(CultureInfo.InvariantCulture);
        if (textTroopRed != null) textTroopRed.Value = enemy.ToString(CultureInfo.InvariantCulture);
        UpdateBattlePredict();
        bool started = world?.IsBattleStarted ?? false;
        if (!started && !Sandbox) SetFightInteractable(own > 0);
        // In a sandbox both sides are the player's to fill; a side emptied again before the start
        // makes the start button wait again, so that no battle starts against nobody.
        else if (!started && Sandbox) SetFightInteractable(own > 0 && enemy > 0);
        UpdateFormationPrice();
    }

    void UpdateFormationPrice()
    {
        bool short_ = UserData.Coin < formationCoinCount;
        if (textFormationCoinCount != null)
            textFormationCoinCount.Value = string.Format(CultureInfo.InvariantCulture, short_ ? Texts.String_CoinNotEnoughText : Texts.String_CoinEnoughText, formationCoinCount);
        formationVideo?.SetActive(short_);
    }

    /// <summary>The win rate: our share of all placed units, as a whole percentage.</summary>
    public static int PredictRate(int own, int enemy) => own + enemy == 0 ? 0 : own * 100 / (own + enemy);

    /// <summary>The predicted chance and its picture word, before the start outside the sandbox.</summary>
    public void UpdateBattlePredict()
    {
        var world = World;
        if (world == null || Sandbox || world.IsBattleStarted) return;
        int own = world.currentFriends.Count, enemy = world.currentEnemies.Count;
        if (own + enemy == 0) return;
        int rate = PredictRate(own, enemy);
        if (textWinRate != null) textWinRate.Value = string.Format(CultureInfo.InvariantCulture, Texts.String_BattlePredictText, rate);
        foreach (var (key, words) in resultWords)
        {
            if (key < rate) continue;
            if (imgBattleWord != null && words.Count > 0 && (imgBattleWord.OverrideSprite == null || !words.Contains(imgBattleWord.OverrideSprite)))
                imgBattleWord.OverrideSprite = words[Engine.Timing.GameRandom.Range(0, words.Count)];
            break;
        }
    }

    /// <summary>The key of the picture words a rate falls under: the first key at or above it, or none.</summary>
    public int? ResultWordKey(int rate)
    {
        foreach (var key in resultWords.Keys) if (key >= rate) return key;
        return null;
    }

    protected override void OnFrame()
    {
        var world = World;
        int own = world?.currentFriends.Count ?? 0, enemy = world?.currentEnemies.Count ?? 0;
        float target = PredictRate(own, enemy) / 100f;
        if (imgWinRateProgress != null)
        {
            float fill = imgWinRateProgress.FillAmount;
            fill += (target - fill) * Math.Clamp(Engine.Timing.GameTime.UnscaledDelta, 0f, 1f);
            imgWinRateProgress.FillAmount = fill;
            if (imgWinRateCursor != null)
            {
                // The cursor rides along the bar itself, so it spans the whole balance.
                float width = imgWinRateProgress.Rect.Width;
                var p = imgWinRateCursor.Rect.AnchoredPosition;
                imgWinRateCursor.Rect.AnchoredPosition = new Vector2((fill - 0.5f) * width, p.Y);
            }
        }
        if (textCoin != null && shownCoin != UserData.Coin) textCoin.Value = (shownCoin = UserData.Coin).ToString(CultureInfo.InvariantCulture);
        if (textEnergy != null && shownEnergy != UserData.Energy) textEnergy.Value = (shownEnergy = UserData.Energy).ToString(CultureInfo.InvariantCulture);
    }

    // ---- taps on the battlefield ----

    /// <summary>A tap on the battlefield: fires the armed strike, or before the start asks the battle zone to place or remove.</summary>
    public void OnPressRelease(Vector2 screenPoint)
    {
        var world = World;
        if (world == null) return;
        if (world.IsUsingSuperFire)
        {
            var camera = world.MainCamera ?? Camera.Main;
            if (camera == null) return;
            var ray = camera.ScreenPointToRay(screenPoint);
            int mask = Layers.GroundLayerMask | Layers.BodyPartLayerMask | Layers.DeadCharacterLayerMask;
            if (!Physics.Raycast(ray.Origin, ray.Direction, out var hit, 200f, mask, QueryTriggerInteraction.Ignore)) return;
            var point = hit.Point;
            int layer = hit.Collider?.Object.Layer ?? -1;
            if ((layer == Layers.BodyPartLayer || layer == Layers.DeadCharacterLayer)
                && Physics.Raycast(point, -Vector3.UnitY, out var ground, 10f, Layers.GroundLayerMask, QueryTriggerInteraction.Ignore))
                point = ground.Point;
            GuideManager.OnGuideEvent(GuideEvent.OnPlaySuperFire);
            world.PlaySuperFire(point);
            superFirePanel?.OnPlayed();
            return;
        }
        if (!world.IsBattleStarted) GameEventManager.TriggerEvent(GameEvents.PlaceTroop, screenPoint);
    }

    // ---- start, pause, leave ----

    /// <summary>The start button: the battle begins.</summary>
    public void OnClickStartBattle()
    {
        var world = World;
        if (world == null || world.IsBattleStarted) return;
        GuideManager.OnGuideEvent(GuideEvent.OnStartBattle);
        world.StartBattle();
        // The placement bar slides away and the prediction shuts; each switches itself off at the end.
        BottomAnim?.Play(BottomExit);
        if (BattlePrediction is { ActiveSelf: true }) InfoAnim?.Play(ScaleClose);
        foreach (var unit in world.currentFriends.Values)
            if (unit.Info is { } info) UserData.AddTroopUsedTimes(info.Id, 1);
        UserData.SortTroopUsedList();
        BtnRecycle?.SetActive(false);
        formationButton?.SetActive(false);
        UserData.TroopBattleNewUnlockIds.Clear();
        superFirePanel?.OnStartBattle();
        AudioController.Instance?.BGMPlay(Texts.SoundPathBGMs.Random(), UserData.EnableSound ? 1f : 0f);
    }

    /// <summary>Shows the pause panel and pauses the game.</summary>
    public void OnClickPauseBattle()
    {
        AudioController.Instance?.SoundPlay(Texts.SoundPathBtnMenuClose, 1, 1);
        BackPanel?.SetActive(true);
        GameLauncher.Instance.GamePause();
    }

    /// <summary>Hides the pause panel and resumes the game.</summary>
    public void OnClickClosePausePanel()
    {
        AudioController.Instance?.SoundPlay(Texts.SoundPathBtnMenuClose, 1, 1);
        BackPanel?.SetActive(false);
        GameLauncher.Instance.GameResume();
    }

    /// <summary>Leaves the battle with a result (0 quit, 1 won, 2 lost); any other result does nothing.</summary>
    public void OnClickBackToMain(int result, bool gotoNextBattle = false)
    {
        AudioController.Instance?.SoundPlay(Texts.SoundPathBtnNormal, 1, 1);
        string word;
        string level = UserData.AdditionalLevel.ToString(CultureInfo.InvariantCulture);
        string map = (GameMenu.Instance?.CurrentBigMapInfo?.Id ?? World?.BigMapInfo?.Id ?? 0).ToString(CultureInfo.InvariantCulture);
        switch (result)
        {
            case 2:
                GameHelper.LogEvent(Texts.StatisticsEventOnFailed, "level", level, "map", map);
                GameDataManager.IsFromBattleResult = true;
                word = "fail";
                break;
            case 1:
                GameHelper.LogEvent(Texts.StatisticsEventOnSucceed, "level", level, "map", map);
                GameDataManager.IsFromBattleResult = true;
                UserData.AccumulativeBattleTimeOver = true;
                word = "success";
                break;
            case 0:
                GameHelper.LogEvent(Texts.StatisticsEventOnQuitBattle, "level", level, "map", map);
                word = "uncompleted";
                break;
            default:
                return;
        }
        // A battle left from the pause panel must not leave the game paused.
        if (BackPanel is { ActiveSelf: true }) { BackPanel.SetActive(false); GameLauncher.Instance.GameResume(); }
        if (GameMenu.Instance is { } menu) menu.DoBackToMain(word, gotoNextBattle);
        else Log.Warning(Source, "no menu to go back to");
    }

    // ---- result screens ----

    void ClosePauseForResult()
    {
        if (BackPanel is { ActiveSelf: true }) OnClickClosePausePanel();
    }

    /// <summary>Shows the win screen.</summary>
    public void ShowWinPanel()
    {
        ClosePauseForResult();
        if (WinPanel == null) return;
        WinPanel.Object.SetActive(true);
        WinPanel.Init();
    }

    /// <summary>Shows the lose screen.</summary>
    public void ShowLosePanel()
    {
        ClosePauseForResult();
        if (LosePanel == null) return;
        LosePanel.Object.SetActive(true);
        LosePanel.Init();
    }

    /// <summary>Shows the sandbox result for the winning side.</summary>
    public void ShowSandBoxWinPanel(int winGroupId)
    {
        ClosePauseForResult();
        if (SandBoxWinPanel == null) return;
        SandBoxWinPanel.Object.SetActive(true);
        SandBoxWinPanel.Init(winGroupId);
    }

    // ---- recycle, last formation, culling ----

    /// <summary>Takes every placed unit back.</summary>
    public void OnClickRecycleTroops() => GameEventManager.TriggerEvent(GameEvents.RemoveAllTroop);

    /// <summary>Places the last formation again, or opens the coin shop when the coins are short.</summary>
    public void OnClickPlaceLastTroopFormation()
    {
        if (GuideManager.IsGuiding) GuideManager.OnGuideEvent(GuideEvent.OnClickLastFormation);
        if (UserData.Coin < formationCoinCount) GameMenu.Instance?.OpenDiamondShopPanel(2);
        else GameEventManager.TriggerEvent(GameEvents.PlaceLastFormation);
    }

    /// <summary>Switches the renderer culling; switching it off shows every hidden renderer again.</summary>
    public void OnClickBtnCameraCull()
    {
        StaticDatas.IsCameraCull = !StaticDatas.IsCameraCull;
        if (StaticDatas.IsCameraCull || World == null) return;
        foreach (var r in World.Renderers.Values)
            if (Component.IsAlive(r) && !r.Enabled) r.Enabled = true;
    }

    // ---- special strikes ----

    /// <summary>A troop was chosen: an armed strike is released (the troop choice is the one just made).</summary>
    void ResetSuperFire()
    {
        if (superFirePanel is not { } panel) return;
        int i = panel.cachedSelectedIndex;
        if (panel.cachedSelectedData != null && i >= 0 && i < panel.items.Count && World is { IsUsingSuperFire: true }) panel.items[i].OnUnselect();
    }

    void OnSuperFireChanged()
    {
        var world = World;
        if (world is not { IsUsingSuperFire: true, CurrentSuperFire: { } strike } || selectedSkillTip == null) return;
        selectedSkillTip.SetActive(true);
        if (selectedSkillIcon != null && !string.IsNullOrEmpty(strike.IconPath) && Sprites.Exists(strike.IconPath)) selectedSkillIcon.OverrideSprite = Sprites.Load(strike.IconPath);
        var tip = selectedSkillTip;
        var pop = selectedSkillAnim;
        pop?.Play(ScaleOpen);
        TimerDelay.Schedule(this, 1f, () =>
        {
            if (Component.IsAlive(pop)) pop!.Play(ScaleClose);
            TimerDelay.Schedule(this, 0.5f, () => { if (SceneObject.IsAlive(tip)) tip.SetActive(false); });
        });
    }

    // ---- leaving ----

    /// <summary>The battle's exit: tab 0's buttons go and every list is emptied.</summary>
    public void ClearTroopItems()
    {
        ClearContainer(0);
        foreach (var list in AllLists()) list.Clear();
        allTroopItems.Clear();
        currentTroopItems = [];
    }

    internal static void ResetStatics() => Current = null;
}
