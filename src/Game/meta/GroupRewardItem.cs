using System.Globalization;
using Engine.Rendering;
using Engine.Scene;
using Engine.Ui;

namespace Game;

/// <summary>One entry of the reward screen: the reward's icon and its count or name.</summary>
public class GroupRewardItem : Behaviour
{
    public Image? ImgIcon;
    public Text? TextCount;

    /// <summary>What one entry shows: the icon's sprite path and the text; null leaves that part as the template has it.</summary>
    public readonly record struct Look(string? Icon, string? Text);

    /// <summary>The icon and text of a reward, by its kind.</summary>
    public static Look LookOf(RewardInfo reward)
    {
        string count = reward.Count.ToString(CultureInfo.InvariantCulture);
        switch (reward.Type)
        {
            case RewardType.Diamond: return new(Texts.GetDiamondPath(reward.Count), count);
            case RewardType.Coin: return new(Texts.GetCoinPath(reward.Count), count);
            case RewardType.Energy: return new(Texts.EnergySpritePath, count);
            case RewardType.Troop:
                if (GameDataManager.TroopInfoDic == null || !GameDataManager.TroopInfoDic.TryGetValue(reward.RewardId, out var troop)) return new(null, null);
                return new(Texts.TroopIconDirPath + troop.Id.ToString(CultureInfo.InvariantCulture), troop.RealName);
            case RewardType.VIPCard: return new(Texts.VIPCardSpritePath, Texts.String_VIP);
            case RewardType.NoADs: return new(RewardIcon(reward.Type, reward.Count), "");
            default: return new(RewardIcon(reward.Type, reward.Count), count);
        }
    }

    // The icon table names only the kinds with icons of their own; the others get the entry's own icon.
    static string? RewardIcon(RewardType type, int count) => type switch
    {
        RewardType.Diamond or RewardType.Coin or RewardType.BattlePassExp or RewardType.DoubleRewardVideoTicket
            or RewardType.EnergyTicket or RewardType.GeneralVideoTicket or RewardType.NoADs => Texts.GetRewardIconDic(type, count),
        _ => null,
    };

    /// <summary>Sets the icon and the text of this entry.</summary>
    public void Init(RewardInfo reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        var look = LookOf(reward);
        if (look.Icon != null && ImgIcon != null) ImgIcon.OverrideSprite = Sprites.Load(ShownIcon(look.Icon, reward));
        if (look.Text != null && TextCount != null) TextCount.Value = look.Text;
    }

    /// <summary>
    /// The sprite drawn for an icon path: the path itself when the game has that picture, else the
    /// plain icon of the reward's kind, so that a missing picture never shows as a blank square.
    /// </summary>
    public static string ShownIcon(string path, RewardInfo reward)
    {
        if (Sprites.Exists(path)) return path;
        return reward.Type switch
        {
            RewardType.Coin => "UIAssets/IconCoin",
            RewardType.Diamond => "UIAssets/IconDiamond",
            RewardType.Energy => "UIAssets/IconEnergy",
            RewardType.DoubleRewardVideoTicket or RewardType.EnergyTicket or RewardType.GeneralVideoTicket => "UIAssets/IconTicket",
            RewardType.Troop when Sprites.Exists(Texts.AvatarIconDirPath + reward.RewardId.ToString(CultureInfo.InvariantCulture)) => Texts.AvatarIconDirPath + reward.RewardId.ToString(CultureInfo.InvariantCulture),
            _ => "UIAssets/IconChest",
        };
    }

    /// <summary>The inactive entry template: a card with the icon over the count.</summary>
    public static GroupRewardItem CreateTemplate(Component parent)
    {
        var card = ScreenKit.Panel("GroupRewardItem", parent, "UIAssets/Card", 240, 260);
        var item = card.Object.AddComponent<GroupRewardItem>();
        item.ImgIcon = ScreenKit.At(UiBuild.Image("ImgIcon", card, "UIAssets/IconChest", null, 150, 150), 0.5f, 1, 0, -20, 150, 150);
        item.ImgIcon.PreserveAspect = true;
        item.TextCount = ScreenKit.At(ScreenKit.Label("TextCount", card, "", 44, ScreenKit.Ink, TextAnchor.MiddleCenter, 220, 70), 0.5f, 0, 0, 14, 220, 70);
        card.Object.SetActive(false);
        return item;
    }
}
