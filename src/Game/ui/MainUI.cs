/*
 * Runs the main menu screen: button handlers sound the tap and pass the request to GameMenu, while
 * the refresh code redraws labels, locks and the map strip from UserData, StaticDatas and
 * GameDataManager. RefreshMainUI calls OnUpdateMapMenu, which picks GameMenu.CurrentBigMapInfo and
 * rebuilds mapItems in the order of BigMapInfos, so one index serves both lists. The strip then
 * calls back: OnMapBeginDrag hides the marks, and OnMapCentered shows them for the map that
 * settled and decides whether it can be started. Badges are redrawn by event listeners held from
 * OnCreated to OnDestroyed. Object references may be null, and the parts that need them are then
 * skipped.
 */
using System.Globalization;
using System.Numerics;
using Engine.Scene;
using Engine.Ui;
using Game.Quorin;

namespace Game;

/// <summary>
/// The main screen: a strip of big maps that snaps to one map, the level label, the start button, the
/// sandbox button, the buttons of the other screens, the VIP badge and the battle-pass red dot. It owns
/// no game state: it reads the profile and the tables and asks the menu to start battles and open screens.
/// </summary>
public class MainUI : Behaviour
{
    public CenterOnChild_UGUI? MapScrollView;
    /// <summary>
    /// Parent of the strip's items. Each rebuild destroys everything under it, so nothing permanent
    /// may be placed here.
    /// </summary>
    public Transform? MapContent;

    /// <summary>The inactive map item every entry of the strip is copied from.</summary>
    public SceneObject? MapItemTemplate;

    /// <summary>The sandbox button's caption, hidden while the lock covers the button.</summary>
    public Text? TextSandBox;

    public Text? TextLevel, TextSandBoxLevel, TextBattlePassUnlockLevel, TextBattlePassQuestsUnlockLevel;
    /// <summary>
    /// The menu builder puts the start button, GroupLock and GroupPassed on the same spot below the
    /// strip, so code that shows one must also settle the other two.
    /// </summary>
    public SceneObject? BtnStartGame, GroupPassed, GroupLock, GroupSandBoxLock, ImgVIPIcon;
    /// <summary>
    /// Each button has a "Disable" twin that only explains the unlock level; RefreshMainUI decides
    /// which of them is visible.
    /// </summary>
    public SceneObject? BtnBattlePass, BtnBattlePassDisable, BtnBattlePassQuests, BtnBattlePassQuestsDisable;
    public SceneObject? BattlePassRedDot, BattlePassQuestsTip;

    /// <summary>The map items of the strip, in map order.</summary>
    public readonly List<MapItem> mapItems = [];

    /// <summary>The one gift position of a discount button.</summary>
    public readonly List<int> discountIndexsTemp = [];

    /// <summary>
    /// References must be assigned before this runs: a null strip or button is skipped here and is
    /// not hooked up later.
    /// </summary>
    protected override void OnCreated()
    {
        EventDispatcher.AddEventListener(Texts.EventUpdateVIPState, UpdateVIPIcon);
        EventDispatcher.AddEventListener(Texts.EventUpdateRedDot, UpdateBattlePassRedDot);
        EventDispatcher.AddEventListener<bool>(Texts.EventUpdateBattlePassQuestsHasFinished, ShowBattlePassQuestsTip);
        GameEventManager.AddEventListener<SpinOrigin, Action?, Action?, bool>(GameEvents.StartSpinWheel, OnStartSpinWheel);
        if (MapScrollView != null)
        {
            // These are plain assignments, so they replace a handler set earlier, and a later
            // assignment elsewhere would cut this screen off from the strip.
            MapScrollView.ActionOnBeginDrag = OnMapBeginDrag;
            MapScrollView.ActionOnEndDrag = OnMapCentered;
        }
        // The guide finds its targets through this dictionary. Writing by key lets a newly created
        // screen replace an older entry instead of failing on a duplicate.
        if (BtnStartGame != null) GuideManager.GuideObjectDic[GuideObject.MainPanelStartGameBtn] = BtnStartGame;
        if (BtnBattlePass != null) GuideManager.GuideObjectDic[GuideObject.MainPanelBattlePassBtn] = BtnBattlePass;
    }

    /// <summary>
    /// Mirrors the registrations in OnCreated with the same event, type arguments and method. A
    /// listener added there needs its removal here, or the event would go on calling a destroyed
    /// screen.
    /// </summary>
    protected override void OnDestroyed()
    {
        EventDispatcher.RemoveEventListener(Texts.EventUpdateVIPState, UpdateVIPIcon);
        EventDispatcher.RemoveEventListener(Texts.EventUpdateRedDot, UpdateBattlePassRedDot);
        EventDispatcher.RemoveEventListener<bool>(Texts.EventUpdateBattlePassQuestsHasFinished, ShowBattlePassQuestsTip);
        GameEventManager.RemoveEventListener<SpinOrigin, Action?, Action?, bool>(GameEvents.StartSpinWheel, OnStartSpinWheel);
    }

    /// <summary>
    /// Draws the badge once from the profile, since the listener only reacts to later changes.
    /// </summary>
    protected override void OnFirstFrame() => UpdateVIPIcon();

    static void Tap() => AudioController.Instance?.SoundPlay(Texts.SoundPathBtnNormal, 1, 1);

    static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    // ---- buttons ----

    public void OnClickBtnSetting()
    {
        Tap();
        // Logged before the panel is looked up, so the tap counts even when there is no panel to
        // open.
        GameHelper.LogEvent(Texts.StatisticsEventOnSettingMenuShow);
        var panel = GameMenu.Instance?.SettingPanel;
        if (panel == null) return;
        panel.SetActive(true);
        panel.GetComponent<SettingMenu>()?.Init();
    }

    public void OnClickBtnPlay()
    {
        Tap();
        GameMenu.Instance?.Play();
    }

    public void OnClickBtnPlaySandBox()
    {
        // Uses the same threshold as the lock in RefreshMainUI; the two must change together. With
        // an open level of 10, level 9 gets the closing sound and no battle, and level 10 goes
        // through.
        if (UserData.AdditionalLevel < StaticDatas.SandBoxOpenLevel)
        {
            AudioController.Instance?.SoundPlay(Texts.SoundPathBtnMenuClose, 1, 1);
            return;
        }
        Tap();
        GameMenu.Instance?.PlaySandBox(false);
    }

    public void OnClickBtnTroop()
    {
        Tap();
        if (GameMenu.Instance?.TroopListPanel is not { } panel) return;
        panel.Object.SetActive(true);
        panel.Init();
    }

    /// <summary>The wheel button: the coin wheel, each spin paid by an advert.</summary>
    public void OnClickSpinWheel() { Tap(); GameMenu.Instance?.BonusSpinWheel?.Init(0, null, null, SpinOrigin.CoinAdd, false); }

    /// <summary>The energy counter's "+": the energy wheel.</summary>
    public void OnClickBtnEnergyAdd() { Tap(); GameMenu.Instance?.BonusSpinWheel?.Init(0, null, null, SpinOrigin.EnergyAdd, false); }

    public void OnClickBtnSignIn() { Tap(); GameMenu.Instance?.OpenLoginRewardPanel(); }

    public void OnClickBtnDiamondShop() { Tap(); GameMenu.Instance?.OpenDiamondShopPanel(0); }

    public void OnClickBtnDiscount(int position)
    {
        Tap();
        // The one list is reused and handed over by reference, so the next tap changes the
        // contents for a receiver that still holds it.
        discountIndexsTemp.Clear();
        discountIndexsTemp.Add(position);
        GameMenu.Instance?.OpenDiscountPanel(discountIndexsTemp);
    }

    public void OnClickBtnBattlePass()
    {
        Tap();
        // The guide is told of the tap before the panel opens, so a guide step waiting for this
        // button is handled first.
        GuideManager.OnGuideEvent(GuideEvent.ClickMainPanelBattlePassBtn);
        GameMenu.Instance?.OpenBattlePassPanel(0);
    }

    public void OnClickBtnBattlePassDisable()
    {
        Tap();
        EventDispatcher.TriggerEvent(Texts.EventOnShowTipMessage, string.Format(CultureInfo.InvariantCulture, Texts.String_LevelUnlock, StaticDatas.BattlePassOpenLevel));
    }

    public void OnClickBtnBattlePassQuests() { Tap(); GameMenu.Instance?.OpenBattlePassPanel(1); }

    public void OnClickBtnBattlePassQuestsDisable()
    {
        Tap();
        EventDispatcher.TriggerEvent(Texts.EventOnShowTipMessage, string.Format(CultureInfo.InvariantCulture, Texts.String_LevelUnlock, StaticDatas.BattlePassQuestsOpenLevel));
    }

    /// <summary>The age-rating notice, shown in a message box when the text exists.</summary>
    public void OnClickAgeShow()
    {
        Tap();
        var text = Engine.Resources.ContentFiles.LoadText("Datas/age");
        if (text == null) return;
        EventDispatcher.TriggerEvent(Texts.EventShowVerifyMessageBox, true, new MessageBoxModel { Content = text });
    }

    public void OnClickLogin() { }

    /// <summary>The handler of the game event that opens the spin wheel.</summary>
    public void OnStartSpinWheel(SpinOrigin origin, Action? closeAction, Action? rewardAction, bool flag)
    {
        // The wheel takes the origin after the two actions, unlike the event. Without a wheel only
        // a warning is logged and neither action is called here, so a caller waiting on one of
        // them gets no answer.
        if (GameMenu.Instance?.BonusSpinWheel is { } wheel) wheel.Init(0, closeAction, rewardAction, origin, flag);
        else Engine.Logging.Log.Warning("MainUI", $"no spin wheel to open for {origin}");
    }

    // ---- refresh ----

    /// <summary>Redraws the level label, the sandbox lock, the map strip and the battle-pass buttons.</summary>
    public void RefreshMainUI()
    {
        int level = UserData.AdditionalLevel;
        if (TextLevel != null) TextLevel.Value = string.Format(CultureInfo.InvariantCulture, Texts.String_LevelNumber, level);
        if (TextBattlePassUnlockLevel != null) TextBattlePassUnlockLevel.Value = string.Format(CultureInfo.InvariantCulture, Texts.String_BattlePassUnlockLevelTips, StaticDatas.BattlePassOpenLevel);
        if (TextBattlePassQuestsUnlockLevel != null) TextBattlePassQuestsUnlockLevel.Value = string.Format(CultureInfo.InvariantCulture, Texts.String_BattlePassUnlockLevelTips, StaticDatas.BattlePassQuestsOpenLevel);
        if (level < StaticDatas.SandBoxOpenLevel)
        {
            if (TextSandBoxLevel != null) TextSandBoxLevel.Value = string.Format(CultureInfo.InvariantCulture, Texts.String_UnlockSandBoxLevel, StaticDatas.SandBoxOpenLevel);
            GroupSandBoxLock?.SetActive(true);
        }
        else GroupSandBoxLock?.SetActive(false);
        // The caption is the exact opposite of the lock: below the open level the lock shows and
        // the caption hides, from that level on the reverse.
        TextSandBox?.Object.SetActive(level >= StaticDatas.SandBoxOpenLevel);
        OnUpdateMapMenu();
        // The pass needs both the level and an open module; failing either one shows the disabled
        // twin in its place.
        bool passOpen = level >= StaticDatas.BattlePassOpenLevel && GameHelper.CheckModuleOpen(ModuleType.BattlePass);
        BtnBattlePass?.SetActive(passOpen);
        BtnBattlePassDisable?.SetActive(!passOpen);
        BtnBattlePassQuests?.SetActive(false);
        BtnBattlePassQuestsDisable?.SetActive(false);
    }

    /// <summary>Chooses the current map and rebuilds the strip from scratch.</summary>
    public void OnUpdateMapMenu()
    {
        var menu = GameMenu.Instance;
        var maps = GameDataManager.BigMapInfos;
        if (menu == null || maps == null || maps.Count == 0) return;
        // In SuperGame a map already chosen is kept, because OnMapCentered sets it from the strip
        // and a refresh would otherwise undo that choice.
        if (!(GameDataManager.SuperGame && menu.CurrentBigMapInfo != null))
        {
            // Walks down from the last map and stops at the first one unlocked. With unlock levels
            // 1, 10 and 20 and the player at 12, it passes the third map and stops at the second.
            // If none is unlocked, the first map remains chosen. This relies on the maps being
            // sorted by rising unlock level.
            for (int i = maps.Count - 1; i >= 0; i--)
            {
                menu.CurrentBigMapInfo = maps[i];
                if (maps[i].UnlockLevel <= UserData.AdditionalLevel) break;
            }
        }
        if (menu.CurrentBigMapInfo is { Infinity: true } endless)
        {
            // The endless map is filled from the map at the saved index; an index outside the list
            // leaves it as it is.
            int index = UserData.InfinityBigMapIndex;
            if (index >= 0 && index < maps.Count) endless.CloneBigMap(maps[index]);
        }
        if (MapContent != null)
        {
            // Goes backwards because detaching a child shifts the indexes of those after it.
            // Detaching first also takes the old card out of the content before the new ones are
            // laid out.
            for (int i = MapContent.ChildCount - 1; i >= 0; i--)
            {
                var child = MapContent.GetChild(i).Object;
                child.Transform.SetParent(null, false);
                SceneObject.DestroyImmediate(child);
            }
        }
        // The old items are destroyed by now, so the list must be emptied even if no new ones can
        // be made; OnMapCentered returns early on an empty list.
        mapItems.Clear();
        if (MapContent != null && MapItemTemplate != null)
        {
            for (int i = 0; i < maps.Count; i++)
            {
                var o = MapItemTemplate.Clone(MapContent);
                o.Name = "MapItem" + Num(i + 1);
                o.SetActive(true);
                // A template that already carries a MapItem passes it on to the copy; the
                // component is added only when it is missing.
                var item = o.GetComponent<MapItem>() ?? o.AddComponent<MapItem>();
                item.Init(i, true);
                mapItems.Add(item);
            }
        }
        if (MapScrollView != null && MapScrollView.IsStarted)
        {
            // The items are laid out in the next layout pass; measuring needs their places now.
            UiSystem.LayoutNow();
            MapScrollView.UpdateChildren();
            MapScrollView.Object.SetActive(false);
            MapScrollView.Object.SetActive(true);
        }
        if (menu.isStarted) MapScrollView?.Object.SetActive(true);
    }

    /// <summary>A drag of the strip begins: the marks and the start button hide until it settles.</summary>
    public void OnMapBeginDrag()
    {
        // Hides the marks on every item, since the one centred before the drag need not be the one
        // it ends on. OnMapCentered brings them back for a single item.
        foreach (var item in mapItems)
        {
            item.GroupOutLine?.SetActive(false);
            item.GroupMapName?.SetActive(false);
            item.TextMapUnlockLevel?.Object.SetActive(false);
        }
        BtnStartGame?.SetActive(false);
        GroupLock?.SetActive(false);
        GroupPassed?.SetActive(false);
    }

    /// <summary>A map is centred: its marks show; only the map the player has reached can be started.</summary>
    public void OnMapCentered(int index)
    {
        var menu = GameMenu.Instance;
        var maps = GameDataManager.BigMapInfos;
        if (menu == null || maps == null || maps.Count == 0 || mapItems.Count == 0) return;
        // Clamped to the shorter of the two lists, as both are indexed below. The check above
        // rules out empty lists, so the upper bound is at least 0.
        index = Math.Clamp(index, 0, Math.Min(maps.Count, mapItems.Count) - 1);
        mapItems[index].GroupOutLine?.SetActive(true);
        mapItems[index].GroupMapName?.SetActive(true);
        mapItems[index].TextMapUnlockLevel?.Object.SetActive(true);
        // Without a current map this is -1, which no clamped index equals, so outside SuperGame
        // neither the start button nor the passed mark shows.
        int current = menu.CurrentBigMapInfo == null ? -1 : maps.IndexOf(menu.CurrentBigMapInfo);
        BtnStartGame?.SetActive(index == current);
        if (!GameDataManager.SuperGame)
        {
            // With the third map current (index 2), centring index 1 shows the passed mark, and
            // centring a later map shows the lock while the player's level is below its unlock
            // level.
            GroupLock?.SetActive(UserData.AdditionalLevel < maps[index].UnlockLevel);
            GroupPassed?.SetActive(index < current);
        }
        else
        {
            GroupLock?.SetActive(false);
            GroupPassed?.SetActive(false);
            BtnStartGame?.SetActive(true);
            // In SuperGame centring a map selects it and also overwrites the player's level in
            // UserData: an unlock level of 10 gives 30, one of 45 gives 45.
            menu.CurrentBigMapInfo = maps[index];
            UserData.AdditionalLevel = Math.Max(30, maps[index].UnlockLevel);
        }
    }

    // ---- badges ----

    public void UpdateVIPIcon() => ImgVIPIcon?.SetActive(UserData.IsVIP());

    /// <summary>
    /// One unclaimed reward in any of the three groups lights the dot, and counting stops at the
    /// first group that has one. If the dot is null, the managers are not asked at all.
    /// </summary>
    public void UpdateBattlePassRedDot() => BattlePassRedDot?.SetActive(
        BattlePassManager.Instance.NewbieGetNotGetRewardCount() > 0
        || BattlePassQuestsManager.Instance.GetNotGetRewardQuestsCount(AcceptType.Daily) > 0
        || BattlePassQuestsManager.Instance.GetNotGetRewardQuestsCount(AcceptType.Weekly) > 0);

    public void ShowBattlePassQuestsTip(bool flag) => BattlePassQuestsTip?.SetActive(flag);
}
