using System.Globalization;
using Engine.Rendering;
using Engine.Scene;
using Engine.Ui;
using Game.Quorin;

namespace Game;

/// <summary>
/// A special-strike card of the battle screen: the strike's icon, energy cost and unlock level. A
/// tap on an unlocked card the player can pay for arms the strike in the battle world (the next tap
/// on the battlefield fires it); a second strike or a troop choice disarms it. On a card the energy
/// does not pay for, an advert spins the energy wheel at once and arms the strike if it now can be paid.
/// </summary>
public class GroupSuperFireItem : Behaviour
{
    public SceneObject? Locked, Selected, ADVideo;
    public Image? ImgIcon, ImgSelected;
    public Text? TextPrice, TextUnlock;

    int cachedIndex;
    SuperFireData? cachedData;
    SuperFirePanel? parentPanel;
    bool awaitingEnergy;

    /// <summary>The strike of this card.</summary>
    public SuperFireData? Info => cachedData;

    /// <summary>Stores the card's position, strike and HUD and fills the card.</summary>
    public void Init(int index, SuperFireData data, SuperFirePanel panel)
    {
        cachedIndex = index;
        cachedData = data;
        parentPanel = panel;
        if (ImgIcon != null && !string.IsNullOrEmpty(data.IconPath) && Sprites.Exists(data.IconPath)) ImgIcon.OverrideSprite = Sprites.Load(data.IconPath);
        if (TextPrice != null) TextPrice.Value = data.CostCount.ToString(CultureInfo.InvariantCulture);
        if (TextUnlock != null) TextUnlock.Value = string.Format(CultureInfo.InvariantCulture, Texts.String_UnlockUserLevel, data.UnlockLevel);
        Selected?.SetActive(false);
        ImgSelected?.Object.SetActive(false);
        UpdateState();
    }

    bool IsLocked => cachedData == null || UserData.AdditionalLevel < cachedData.UnlockLevel;

    /// <summary>Shows the lock below the unlock level, and the advert badge when the energy is short.</summary>
    public void UpdateState()
    {
        bool locked = IsLocked;
        Locked?.SetActive(locked);
        TextUnlock?.Object.SetActive(locked);
        TextPrice?.Object.SetActive(!locked);
        ADVideo?.SetActive(!locked && UserData.Energy < (cachedData?.CostCount ?? 0));
    }

    /// <summary>The selection marks show exactly on the card at <paramref name="selectedIndex"/>.</summary>
    public void UpdateSelected(int selectedIndex)
    {
        bool on = selectedIndex == cachedIndex;
        Selected?.SetActive(on);
        ImgSelected?.Object.SetActive(on);
        GameEventManager.TriggerEvent(GameEvents.SuperFireChanged);
    }

    /// <summary>Disarms the strike and clears the marks.</summary>
    public void OnUnselect()
    {
        Selected?.SetActive(false);
        ImgSelected?.Object.SetActive(false);
        if (GameWorld.Instance is { } world)
        {
            world.IsUsingSuperFire = false;
            world.CurrentSuperFire = null;
        }
        UpdateState();
        GameEventManager.TriggerEvent(GameEvents.SuperFireChanged);
    }

    /// <summary>The tap: arms an unlocked strike the energy pays for.</summary>
    public void OnClickSelect()
    {
        if (GuideManager.IsGuiding) GuideManager.OnGuideEvent(GuideEvent.OnClickSuperFire);
        if (cachedData == null || IsLocked) return;
        if (UserData.Energy >= cachedData.CostCount)
        {
            Arm();
            return;
        }
        // One advert at a time: a second tap before its answer asks for no second spin.
        if (awaitingEnergy) return;
        awaitingEnergy = true;
        int map = GameMenu.Instance?.CurrentBigMapInfo?.Id ?? 0;
        GameHelper.PlayRewardVideo(_ => OnEnergyVideoSucceeded(), () => { awaitingEnergy = false; HideLoading(); }, _ =>
        {
            awaitingEnergy = false;
            HideLoading();
            EventDispatcher.TriggerEvent(Texts.EventShowMessageBox, true, new MessageBoxModel { Content = Texts.String_VideoFailedContent });
        }, Texts.VideoParameterTroopGetEnergy, map, (int)VideoType.Energy);
    }

    static void HideLoading() => EventDispatcher.TriggerEvent(Texts.EventShowLoading, false);

    void Arm()
    {
        if (cachedData == null) return;
        if (GameWorld.Instance is { } world)
        {
            world.IsUsingSuperFire = true;
            world.CurrentSuperFire = cachedData;
        }
        parentPanel?.OnSelected(cachedIndex, cachedData);
        AudioController.Instance?.SoundPlay(Texts.SoundPathBtnNormal, 1, 1);
    }

    /// <summary>The advert paid: the energy wheel spins at once (the advert was its spin).</summary>
    public void OnEnergyVideoSucceeded()
    {
        awaitingEnergy = false;
        HideLoading();
        SpinWheelManager.StartSpinWheel(SpinOrigin.SuperFire, null, AfterEnergySpin, true);
        GameHelper.LogEvent(Texts.StatisticsEventClickTroopGetEnergyVideoSucceed, "surperFire", cachedData?.Name);
    }

    /// <summary>The wheel booked its energy: the strike is armed when it can now be paid.</summary>
    public void AfterEnergySpin()
    {
        parentPanel?.OnUpdateState();
        if (cachedData != null && Component.IsAlive(this) && !IsLocked && UserData.Energy >= cachedData.CostCount) Arm();
        UserData.TryUnlockTroop(UserData.NewUnlockTroopIds);
        GameEventManager.TriggerEvent(GameEvents.UpdateTroopPanel);
    }

    /// <summary>Width and height of one card, canvas units.</summary>
    public const float Size = 150;

    /// <summary>Makes one card under the strike strip.</summary>
    public static GroupSuperFireItem Create(Component parent, string name)
    {
        var card = UiBuild.Image(name, parent, "UIAssets/Card", null, Size, Size);
        card.Type = ImageType.Sliced;
        var item = card.Object.AddComponent<GroupSuperFireItem>();
        var button = card.Object.AddComponent<Button>();
        button.TargetGraphic = card;
        button.OnClick.AddListener(item.OnClickSelect);
        var selected = UiBuild.Image("Selected", card, "UIAssets/PanelRounded", new Color(1f, 0.8f, 0.1f, 0.55f), Size, Size);
        selected.Type = ImageType.Sliced;
        selected.Rect.Stretch(-8, -8, -8, -8);
        selected.RaycastTarget = false;
        item.Selected = selected.Object;
        item.ImgSelected = UiBuild.Image("ImgSelected", card, "UIAssets/Checkmark", null, 40, 40);
        item.ImgSelected.Rect.AnchorAt(new System.Numerics.Vector2(1, 1), new System.Numerics.Vector2(-6, -6), new System.Numerics.Vector2(40, 40));
        item.ImgSelected.RaycastTarget = false;
        item.ImgIcon = UiBuild.Image("ImgIcon", card, "UIAssets/IconEnergy", null, 80, 80);
        item.ImgIcon.Rect.AnchorAt(new System.Numerics.Vector2(0.5f, 1), new System.Numerics.Vector2(0, -10), new System.Numerics.Vector2(80, 80));
        item.ImgIcon.RaycastTarget = false;
        item.TextPrice = ScreenKit.Label("TextPrice", card, "", 34, ScreenKit.Ink, TextAnchor.MiddleCenter, 140, 44, 18);
        item.TextPrice.Rect.AnchorAt(new System.Numerics.Vector2(0.5f, 0), new System.Numerics.Vector2(0, 8), new System.Numerics.Vector2(140, 44));
        var locked = UiBuild.Image("Locked", card, null, new Color(0, 0, 0, 0.55f), Size, Size);
        locked.Rect.Stretch();
        locked.RaycastTarget = false;
        var lockIcon = UiBuild.Image("Icon", locked, "UIAssets/IconLock", null, 56, 56);
        lockIcon.Rect.AnchorAt(new System.Numerics.Vector2(0.5f, 1), new System.Numerics.Vector2(0, -14), new System.Numerics.Vector2(56, 56));
        lockIcon.RaycastTarget = false;
        item.Locked = locked.Object;
        item.TextUnlock = ScreenKit.Label("TextUnlock", card, "", 28, Color.White, TextAnchor.MiddleCenter, 144, 68, 18);
        item.TextUnlock.Wrap = true;
        item.TextUnlock.Rect.AnchorAt(new System.Numerics.Vector2(0.5f, 0), new System.Numerics.Vector2(0, 4), new System.Numerics.Vector2(144, 68));
        var video = UiBuild.Image("ADVideo", card, "UIAssets/IconTicket", null, 44, 44);
        video.Rect.AnchorAt(new System.Numerics.Vector2(0, 1), new System.Numerics.Vector2(6, -6), new System.Numerics.Vector2(44, 44));
        video.RaycastTarget = false;
        item.ADVideo = video.Object;
        return item;
    }
}
