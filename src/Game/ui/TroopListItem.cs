using System.Globalization;
using Engine.Rendering;
using Engine.Scene;
using Engine.Ui;

namespace Game;

/// <summary>
/// One troop card of the collection, in two presentations of the same troop: the portrait and the
/// small "arm" badge, each with its selected and unselected marks, its picture and its lock. The card
/// also shows when the troop can be unlocked now. A tap chooses the troop on the collection screen.
/// </summary>
public class TroopListItem : Behaviour
{
    public SceneObject? ImgSelected, ImgArmSelected, ImgUnselected, ImgArmUnselected, GroupLocked, GroupArmLocked, GroupUnlock;
    public Image? ImgIcon, ImgArmIcon;
    public Text? TextName;

    TroopInfo? cacheTroopInfo;
    TroopListPanel? parentPanel;

    /// <summary>The troop of this card.</summary>
    public TroopInfo? Info => cacheTroopInfo;

    /// <summary>The lock shown by the last refresh.</summary>
    public TroopListLock Lock { get; private set; }

    /// <summary>True when the card shows its troop as the chosen one.</summary>
    public bool IsSelected => ImgSelected is { ActiveSelf: true };

    protected override void OnCreated()
    {
        EventDispatcher.AddEventListener(Texts.EventUpdateRedDot, RefreshLockState);
        EventDispatcher.AddEventListener<int>(Texts.EventOnTroopUnlock, OnTroopUnlocked);
    }

    protected override void OnDestroyed()
    {
        EventDispatcher.RemoveEventListener(Texts.EventUpdateRedDot, RefreshLockState);
        EventDispatcher.RemoveEventListener<int>(Texts.EventOnTroopUnlock, OnTroopUnlocked);
    }

    /// <summary>Gives the card its troop and its screen.</summary>
    public void Init(TroopInfo troop, TroopListPanel panel)
    {
        cacheTroopInfo = troop;
        parentPanel = panel;
    }

    /// <summary>The pictures and the name, then the lock.</summary>
    public void UpdateUI()
    {
        var troop = cacheTroopInfo;
        if (troop == null) return;
        string id = troop.Id.ToString(CultureInfo.InvariantCulture);
        SetPicture(ImgIcon, Texts.TroopIconDirPath + id);
        SetPicture(ImgArmIcon, Texts.AvatarIconDirPath + id);
        if (TextName != null) TextName.Value = troop.RealName;
        RefreshLockState();
    }

    /// <summary>True when the card's troop has a picture of its own (a card without one stays plain).</summary>
    public static bool HasPicture(TroopInfo troop) => Sprites.Exists(Texts.TroopIconDirPath + troop.Id.ToString(CultureInfo.InvariantCulture));

    static void SetPicture(Image? image, string path)
    {
        if (image == null || !Sprites.Exists(path)) return;
        image.OverrideSprite = Sprites.Load(path);
        // The plain square's colour would tint the picture.
        image.Color = Color.White;
    }

    /// <summary>Shows the lock marks for the troop's state now.</summary>
    public void RefreshLockState()
    {
        if (cacheTroopInfo == null) return;
        Lock = TroopListState.LockOf(cacheTroopInfo);
        GroupLocked?.SetActive(Lock == TroopListLock.Locked);
        GroupArmLocked?.SetActive(Lock == TroopListLock.Locked);
        GroupUnlock?.SetActive(Lock == TroopListLock.Unlockable);
    }

    /// <summary>A troop was unlocked: this card redraws when it is that troop's.</summary>
    public void OnTroopUnlocked(int id)
    {
        if (cacheTroopInfo != null && cacheTroopInfo.Id == id) RefreshLockState();
    }

    /// <summary>The tap: the troop becomes the chosen one.</summary>
    public void OnClickSelect()
    {
        if (cacheTroopInfo == null || parentPanel == null) return;
        AudioController.Instance?.SoundPlay(Texts.SoundPathTroopLevelUp, 1, 1);
        parentPanel.OnSelecteTroop(cacheTroopInfo.Id, this);
    }

    /// <summary>Shows the selected marks when <paramref name="id"/> is this card's troop, the unselected ones otherwise.</summary>
    public void OnSelectedTroop(int id)
    {
        bool mine = cacheTroopInfo != null && cacheTroopInfo.Id == id;
        ImgSelected?.SetActive(mine);
        ImgArmSelected?.SetActive(mine);
        ImgUnselected?.SetActive(!mine);
        ImgArmUnselected?.SetActive(!mine);
    }

    /// <summary>Width and height of a card, canvas units.</summary>
    public const float Width = 180, Height = 236;

    static readonly Color Gold = new(1f, 0.8f, 0.1f, 0.9f), Frame = new(1, 1, 1, 0.18f), Shade = new(0.05f, 0.06f, 0.1f, 0.62f);

    /// <summary>Makes an (inactive) card template under <paramref name="parent"/>.</summary>
    public static TroopListItem CreateTemplate(Component parent, string name = "TroopListItem")
    {
        var card = ScreenKit.Panel(name, parent, "UIAssets/Card", Width, Height);
        var item = card.Object.AddComponent<TroopListItem>();
        // The tap is wired on each copy (a template's listener would call the template).
        card.Object.AddComponent<Button>().TargetGraphic = card;

        var unselected = ScreenKit.Panel("ImgUnselected", card, "UIAssets/PanelRounded", Width, Height);
        unselected.Color = Frame;
        unselected.Rect.Stretch(-4, -4, -4, -4);
        unselected.RaycastTarget = false;
        item.ImgUnselected = unselected.Object;
        var selected = ScreenKit.Panel("ImgSelected", card, "UIAssets/PanelRounded", Width, Height);
        selected.Color = Gold;
        selected.Rect.Stretch(-8, -8, -8, -8);
        selected.RaycastTarget = false;
        item.ImgSelected = selected.Object;

        item.ImgIcon = ScreenKit.At(UiBuild.Image("ImgIcon", card, null, Color.FromBytes(0x7A, 0x90, 0xB0), 128, 128), 0.5f, 1, 0, -12, 128, 128);
        item.ImgIcon.RaycastTarget = false;
        var locked = ScreenKit.At(UiBuild.Image("GroupLocked", item.ImgIcon, null, Shade, 128, 128), 0.5f, 0.5f, 0, 0, 128, 128);
        locked.RaycastTarget = false;
        ScreenKit.At(UiBuild.Image("Icon", locked, "UIAssets/IconLock", null, 64, 64), 0.5f, 0.5f, 0, 0, 64, 64).RaycastTarget = false;
        item.GroupLocked = locked.Object;

        // The small badge of the same troop, over the portrait's corner.
        var armSelected = ScreenKit.At(UiBuild.Image("ImgArmSelected", card, null, Gold, 64, 64), 0, 1, 34, -34, 64, 64);
        armSelected.RaycastTarget = false;
        item.ImgArmSelected = armSelected.Object;
        var armUnselected = ScreenKit.At(UiBuild.Image("ImgArmUnselected", card, null, Frame, 64, 64), 0, 1, 34, -34, 64, 64);
        armUnselected.RaycastTarget = false;
        item.ImgArmUnselected = armUnselected.Object;
        item.ImgArmIcon = ScreenKit.At(UiBuild.Image("ImgArmIcon", card, null, Color.FromBytes(0x96, 0xA8, 0xC4), 54, 54), 0, 1, 34, -34, 54, 54);
        item.ImgArmIcon.RaycastTarget = false;
        var armLocked = ScreenKit.At(UiBuild.Image("GroupArmLocked", item.ImgArmIcon, null, Shade, 54, 54), 0.5f, 0.5f, 0, 0, 54, 54);
        armLocked.RaycastTarget = false;
        item.GroupArmLocked = armLocked.Object;

        var unlock = ScreenKit.At(UiBuild.Image("GroupUnlock", card, "UIAssets/IconPlus", null, 48, 48), 1, 1, -22, -22, 48, 48);
        unlock.RaycastTarget = false;
        item.GroupUnlock = unlock.Object;

        // The name along the card's foot; long names shrink, but stay readable on the smallest window.
        item.TextName = ScreenKit.At(ScreenKit.Label("TextName", card, "", 30, ScreenKit.Ink, TextAnchor.MiddleCenter, Width - 12, 64, 18), 0.5f, 0, 0, 44, Width - 12, 64);
        item.TextName.Wrap = true;
        card.Object.SetActive(false);
        return item;
    }
}
