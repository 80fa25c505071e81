using System.Globalization;
using Engine.Animation;
using Engine.Logging;
using Engine.Scene;
using Engine.Ui;

namespace Game;

/// <summary>
/// The strip of special-strike cards on the placement screen. It builds a card per strike each
/// battle, slides up when placement starts and down when the battle starts, keeps which strike is
/// armed, and hands the troop choice back to the HUD when a strike is released.
/// </summary>
public sealed class SuperFirePanel : Behaviour
{
    const string Source = "SuperFirePanel";

    /// <summary>The cards' container.</summary>
    public RectTransform? Content;

    /// <summary>The HUD the panel belongs to.</summary>
    public BattleHUDPanel? Hud;

    /// <summary>The cards in creation order.</summary>
    public readonly List<GroupSuperFireItem> items = [];

    public SuperFireData? cachedSelectedData;
    public int cachedSelectedIndex = -1;
    public ClipPlayer? animPlay;

    protected override void OnCreated()
    {
        animPlay = Object.GetComponent<ClipPlayer>();
        GameEventManager.AddEventListener(GameEvents.OnUpdateEnergy, OnUpdateState);
    }

    protected override void OnDestroyed() => GameEventManager.RemoveEventListener(GameEvents.OnUpdateEnergy, OnUpdateState);

    /// <summary>
    /// A new placement phase: the cards are built again from the strike table and the strip slides
    /// up. The last battle's choice is forgotten, so that no stale card is released later.
    /// </summary>
    public void Init()
    {
        foreach (var card in items) if (Component.IsAlive(card)) SceneObject.DestroyImmediate(card.Object);
        items.Clear();
        cachedSelectedData = null;
        cachedSelectedIndex = -1;
        if (Content != null && GameDataManager.SuperFireDataDic != null)
        {
            int c = 0;
            foreach (var data in GameDataManager.SuperFireDataDic.Values)
            {
                if (data.IsPassive) continue;
                var card = GroupSuperFireItem.Create(Content, "SuperFire" + data.Id.ToString(CultureInfo.InvariantCulture));
                card.Init(c++, data, this);
                items.Add(card);
            }
        }
        animPlay?.Play("FirePanelUp");
    }

    /// <summary>The battle starts: the strip slides down.</summary>
    public void OnStartBattle() => animPlay?.Play("FirePanelDown");

    /// <summary>A card was armed: the marks move to it and no troop shows as chosen.</summary>
    public void OnSelected(int index, SuperFireData data)
    {
        cachedSelectedIndex = index;
        cachedSelectedData = data;
        foreach (var card in items) card.UpdateSelected(index);
        Hud?.OnUnselectTroopPlaceItem();
    }

    /// <summary>A troop was chosen again: the armed card is released and the troop re-selected.</summary>
    public void OnReset()
    {
        if (cachedSelectedData != null && cachedSelectedIndex >= 0 && cachedSelectedIndex < items.Count)
            items[cachedSelectedIndex].OnUnselect();
        Hud?.OnSelectTroopPlaceItem();
    }

    /// <summary>A strike was fired: it stays armed while it can be paid again; otherwise the troop choice comes back.</summary>
    public void OnPlayed()
    {
        OnUpdateState();
        if (cachedSelectedData is { } s && UserData.AdditionalLevel >= s.UnlockLevel && UserData.Energy >= s.CostCount) return;
        OnReset();
    }

    /// <summary>Every card shows its lock and advert badge again.</summary>
    public void OnUpdateState()
    {
        foreach (var card in items) if (Component.IsAlive(card)) card.UpdateState();
    }

    /// <summary>The card of a strike, or none (logged).</summary>
    public GroupSuperFireItem? GetSuperFireItem(int id)
    {
        var card = items.FirstOrDefault(c => c.Info?.Id == id);
        if (card == null) Log.Info(Source, "Get fire error");
        return card;
    }

    public void OnClickUse() => AudioController.Instance?.SoundPlay(Texts.SoundPathBtnNormal, 1, 1);

    public void OnClickVideoGet() => AudioController.Instance?.SoundPlay(Texts.SoundPathBtnNormal, 1, 1);

    /// <summary>The strip's two slides, on real time so that they run in a paused game too.</summary>
    public static ClipPlayer AddClips(SceneObject strip, float shownX, float hiddenX)
    {
        var player = strip.AddComponent<ClipPlayer>();
        player.Unscaled = true;
        player.AddClip(new AnimationClip("FirePanelUp", 0.25f).Track("", ClipProperty.AnchoredX, AnimationCurve.EaseInOut(0, hiddenX, 0.25f, shownX)));
        player.AddClip(new AnimationClip("FirePanelDown", 0.25f).Track("", ClipProperty.AnchoredX, AnimationCurve.EaseInOut(0, shownX, 0.25f, hiddenX)));
        return player;
    }
}
