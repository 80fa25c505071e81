using System.Globalization;
using Engine.Scene;
using Engine.Ui;

namespace Game;

/// <summary>The detail of a gift pack: one entry per thing it holds, with its icon and name.</summary>
public class DiamondShopGiftInfoPanel : Behaviour
{
    public RectTransform? GroupItemsParent, GroupItems;
    public ContentSizeFitter? ItemsFitter;

    /// <summary>The inactive entry every row is copied from.</summary>
    public RewardListItem? ItemTemplate;

    public bool opening;

    /// <summary>The entries shown, in order.</summary>
    public readonly List<RewardListItem> entries = [];

    public void Init(RMBShopGiftInfo gift)
    {
        if (GroupItems != null)
        {
            for (int i = GroupItems.Transform.ChildCount - 1; i >= 0; i--)
            {
                var child = GroupItems.Transform.GetChild(i).Object;
                child.Transform.SetParent(null, false);
                SceneObject.DestroyImmediate(child);
            }
        }
        entries.Clear();
        // The pack draws one of its random entries when it is bought; the detail says that a random
        // troop comes with it whenever one of them is a troop, the same every time it is opened.
        if (gift.RandomRewards is { Count: > 0 } random && random.Exists(r => r.Type == RewardType.Troop))
            Add(Texts.String_RandomTroop, Texts.TroopRandomIconPath, "UIAssets/IconChest");
        foreach (var r in gift.Rewards ?? [])
        {
            switch (r.Type)
            {
                case RewardType.Diamond:
                    Add("X" + Num(r.Count), Texts.GetDiamondPath(r.Count), "UIAssets/IconDiamond");
                    break;
                case RewardType.Coin:
                    Add("X" + Num(r.Count), Texts.MoneyCoinPath, "UIAssets/IconCoin");
                    break;
                case RewardType.Troop:
                    if (GameDataManager.GetTroopInfo(r.RewardId) is { } troop) AddTroop(troop);
                    break;
                case RewardType.AllDiamondTroop:
                    foreach (var t in GameDataManager.TroopInfos ?? [])
                        if (t.UnlockType is TroopUnlockType.LevelAndMoney or TroopUnlockType.ShopBuy) AddTroop(t);
                    break;
            }
        }
        if (ItemsFitter != null) ItemsFitter.HorizontalFit = FitMode.PreferredSize;
        opening = true;
    }

    void AddTroop(TroopInfo troop) => Add(troop.RealName, Texts.TroopIconDirPath + Num(troop.Id), "UIAssets/Card");

    // The desktop build has only some of the shop's pictures: a missing one is drawn with the plain icon of its kind.
    void Add(string name, string icon, string fallback)
    {
        if (ItemTemplate == null || GroupItems == null) return;
        var o = ItemTemplate.Object.Clone(GroupItems.Transform);
        o.Name = "Entry" + Num(entries.Count);
        o.SetActive(true);
        var entry = o.GetComponent<RewardListItem>()!;
        if (entry.TextName != null) entry.TextName.Value = name;
        if (entry.ImgIcon != null) entry.ImgIcon.Sprite = Sprites.Load(Sprites.Exists(icon) ? icon : fallback);
        entries.Add(entry);
    }

    protected override void OnFrame()
    {
        if (!opening || GroupItems == null || GroupItemsParent == null) return;
        // A short list is centred across the whole panel instead of hugging its left edge.
        if (GroupItems.Width < GroupItemsParent.Width)
        {
            if (ItemsFitter != null) ItemsFitter.HorizontalFit = FitMode.Unconstrained;
            GroupItems.SetSizeAlongAxis(0, GroupItemsParent.Width);
        }
    }

    public void OnClickBtnClose()
    {
        opening = false;
        Object.SetActive(false);
    }

    static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
}
