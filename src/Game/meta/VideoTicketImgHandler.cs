using Engine.Scene;
using Engine.Ui;

namespace Game;

/// <summary>
/// On an advert button: shows the ticket the player would spend instead of watching (the button's
/// own kind first, then a general ticket), and the video icon when there is none.
/// </summary>
public class VideoTicketImgHandler : Behaviour
{
    /// <summary>What the button is for.</summary>
    public VideoType VideoType;

    /// <summary>The button's image.</summary>
    public Image? VideoIcon;

    /// <summary>The image's own picture (the video icon), taken at creation.</summary>
    public Sprite? iconSprite;

    protected override void OnCreated()
    {
        VideoIcon ??= GetComponent<Image>();
        iconSprite = VideoIcon?.Sprite;
        EventDispatcher.AddEventListener(Texts.EventUpdateVideoTicketk, Refresh);
    }

    protected override void OnFirstFrame() => Refresh();

    protected override void OnDestroyed() => EventDispatcher.RemoveEventListener(Texts.EventUpdateVideoTicketk, Refresh);

    /// <summary>Picks the picture for the tickets the player holds now.</summary>
    public void Refresh()
    {
        if (!IsAlive(VideoIcon)) return;
        string? path;
        if (VideoType == VideoType.Energy && UserData.EnergyVideoTicketRemain > 0) path = Texts.GetRewardIconDic(RewardType.EnergyTicket, 0);
        else if (VideoType == VideoType.DoubleReward && UserData.DoubleRewardVideoTicketRemain > 0) path = Texts.GetRewardIconDic(RewardType.DoubleRewardVideoTicket, 0);
        else if (UserData.VideoTicketRemain > 0) path = Texts.VideoTicketPath;
        else path = iconSprite?.Path;
        // A picture with a replacement for the player's language is shown in that form.
        VideoIcon!.Sprite = path == null ? iconSprite : Sprites.Load(GameDataManager.GetImage(path));
    }
}
