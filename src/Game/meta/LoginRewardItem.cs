/*
 * Draws one login reward card and passes a tap on it to the handler supplied by the screen. Create
 * builds the objects once, in a small or a large layout, and leaves the parts the other layout
 * owns null, so Init checks each part before using it. Init must follow, and again whenever the
 * profile changes: it reads the profile afresh, stores the result in State and switches
 * backgrounds, texts and icon to match. OnClickItem relies on that stored State. Icon paths go
 * through GroupRewardItem, which replaces a missing picture.
 */
using System.Globalization;
using Engine.Animation;
using Engine.Rendering;
using Engine.Scene;
using Engine.Ui;

namespace Game;

/// <summary>One card of the login screen: one day's reward, drawn as taken, today's or waiting.</summary>
public class LoginRewardItem : Behaviour
{
    /// <summary>
    /// Format patterns as well as colour tags: the day label or troop name goes in at {0}, so the
    /// placeholder must stay.
    /// </summary>
    const string ClaimedColour = "<color=#c8885c>{0}</color>", TodayTroopColour = "<color=#f5c884>{0}</color>", WaitingColour = "<color=#dfbe8b>{0}</color>";

    public SceneObject? ImgBGNormal, ImgBGReward, ImgBGRewarded, ImgRewarded;
    public Text? TextDay;
    public Image? ImgIcon;
    public Text? TextCount;
    /// <summary>
    /// Made for the large card only, as are the clip player and the light below; they stay null on
    /// small cards.
    /// </summary>
    public SceneObject? ImgTitleTomorrow, ImgTitleToday;
    public ClipPlayer? animPlay;
    public SceneObject? ImgLight;

    /// <summary>The table index shown.</summary>
    public int cacheIndex;

    /// <summary>What a tap on today's card does.</summary>
    public Action? rewardHandler;

    public Button? button;

    /// <summary>The state the card was drawn in.</summary>
    public LoginCardState State { get; private set; }

    /// <summary>The clip the large card plays while its reward is still to come.</summary>
    public const string LightClip = "LoginRewardLight";

    /// <summary>Draws the card for table entry <paramref name="index"/>.</summary>
    public void Init(int index, Action? handler, bool isTomorrow, string? dayText, bool isLarge)
    {
        cacheIndex = index;
        rewardHandler = handler;
        var state = LoginRewardState.Current();
        // With 2 rewards taken and today's still due, indexes 0 and 1 are claimed, 2 is claimable
        // and 3 onwards wait. Once it is taken, Times is 3 and index 3 waits until a later date.
        // LoginRewardState.Of applies the same rule, and the two must agree.
        State = index < state.Times ? LoginCardState.Claimed : index == state.Times && state.CanClaimToday ? LoginCardState.Claimable : LoginCardState.Waiting;

        ImgBGRewarded?.SetActive(State == LoginCardState.Claimed);
        ImgRewarded?.SetActive(State == LoginCardState.Claimed);
        ImgBGReward?.SetActive(State == LoginCardState.Claimable);
        ImgBGNormal?.SetActive(State == LoginCardState.Waiting);
        // Today's card shares the claimed day colour; only the troop name below has a colour of
        // its own for today.
        string dayColour = State == LoginCardState.Waiting ? WaitingColour : ClaimedColour;
        // The bare {0} adds no tag, so a troop name on the large card keeps the label's own white.
        string troopColour = isLarge ? "{0}" : State switch
        {
            LoginCardState.Claimed => ClaimedColour,
            LoginCardState.Claimable => TodayTroopColour,
            _ => WaitingColour,
        };
        if (!isLarge && TextDay != null)
            TextDay.Value = string.Format(CultureInfo.InvariantCulture, dayColour, string.IsNullOrEmpty(dayText) ? Texts.String_Days(index) : dayText);
        if (isLarge)
        {
            ImgTitleToday?.SetActive(!isTomorrow);
            ImgTitleTomorrow?.SetActive(isTomorrow);
            bool claimed = State == LoginCardState.Claimed;
            // The large card is claimed only when all seven rewards are taken; until then it
            // previews a coming reward or holds today's, and the clip loops.
            if (claimed) animPlay?.Stop();
            else if (animPlay != null && animPlay.HasClip(LightClip)) animPlay.Play(LightClip);
            ImgLight?.SetActive(!claimed);
        }

        var table = StaticDatas.LoginRewards;
        // An index outside the table, or an empty entry, keeps the icon and count already there;
        // the state marks above have changed by then.
        if (index < 0 || index >= table.Count || table[index] is not { } reward) return;
        switch (reward.Type)
        {
            case RewardType.Diamond:
            case RewardType.Coin:
                SetIcon(reward.Type == RewardType.Diamond ? Texts.GetDiamondPath(reward.Count) : Texts.GetCoinPath(reward.Count), reward);
                if (TextCount != null) TextCount.Value = "x" + reward.Count.ToString(CultureInfo.InvariantCulture);
                break;
            case RewardType.Troop:
                if (GameDataManager.GetTroopInfo(reward.RewardId) is not { } troop) break;
                // Troop 12 gives "SignIn_12" on the card previewing tomorrow and "SignIn_12_S" on
                // any other, the large card included when it is not a preview.
                SetIcon(Texts.LoginRewardTroopIconDirPath + "SignIn_" + troop.Id.ToString(CultureInfo.InvariantCulture) + (isTomorrow ? "" : "_S"), reward);
                string name = troop.RealName;
                // Puts each character on its own line, so the name reads downwards. Runes keep a
                // surrogate pair together, where splitting by char would break it.
                if (isLarge) name = string.Join("\n", name.EnumerateRunes());
                if (TextCount != null) TextCount.Value = string.Format(CultureInfo.InvariantCulture, troopColour, name);
                break;
            default:
                // The table may hold other kinds the login rewards also pay: their own icon and count.
                var look = GroupRewardItem.LookOf(reward);
                // A kind with no icon path keeps the picture the card already has.
                if (look.Icon != null) SetIcon(look.Icon, reward);
                if (TextCount != null) TextCount.Value = "x" + reward.Count.ToString(CultureInfo.InvariantCulture);
                break;
        }
    }

    void SetIcon(string path, RewardInfo reward)
    {
        if (ImgIcon != null) ImgIcon.OverrideSprite = Sprites.Load(GroupRewardItem.ShownIcon(path, reward));
    }

    /// <summary>A tap on the card takes the reward only on today's card.</summary>
    public void OnClickItem()
    {
        // State dates from the last Init, so the handler has to check again that the reward is
        // still due; LoginRewardPanel.OnClickGet does.
        if (State == LoginCardState.Claimable) rewardHandler?.Invoke();
    }

    static readonly Color Waiting = Color.FromBytes(0x3A, 0x4A, 0x6A), Today = Color.FromBytes(0xF2, 0xB8, 0x2E), Taken = Color.FromBytes(0x5A, 0x5E, 0x66);

    /// <summary>Makes one card under <paramref name="parent"/>; the large card has its titles and light.</summary>
    public static LoginRewardItem Create(Component parent, string name, float width, float height, bool large)
    {
        var card = UiBuild.Button(name, parent, "", "UIAssets/Card", width, height);
        var item = card.Object.AddComponent<LoginRewardItem>();
        item.button = card;
        card.OnClick.AddListener(item.OnClickItem);
        if (large)
        {
            var light = UiBuild.Image("ImgLight", card, null, new Color(1f, 0.9f, 0.4f, 0.35f), width + 30, height + 30);
            light.RaycastTarget = false;
            item.ImgLight = light.Object;
            // The large card's glow breathes while today's or tomorrow's reward waits on it.
            var player = card.Object.AddComponent<ClipPlayer>();
            player.Unscaled = true;
            // The track target must equal the light's object name. Each curve ends on its starting
            // value, so the loop has no jump, and alpha starts at the 0.35 the light is created
            // with.
            player.AddClip(new AnimationClip(LightClip, 1.6f, loop: true)
                .Track("ImgLight", ClipProperty.ScaleX, AnimationCurve.Smooth([(0, 1f), (0.8f, 1.04f), (1.6f, 1f)]))
                .Track("ImgLight", ClipProperty.ScaleY, AnimationCurve.Smooth([(0, 1f), (0.8f, 1.06f), (1.6f, 1f)]))
                .Track("ImgLight", ClipProperty.Alpha, AnimationCurve.Smooth([(0, 0.35f), (0.8f, 0.7f), (1.6f, 0.35f)])));
            item.animPlay = player;
        }
        // All three backgrounds start hidden, and Init shows exactly one, by State.
        item.ImgBGNormal = Background(card, "ImgBGNormal", Waiting);
        item.ImgBGReward = Background(card, "ImgBGReward", Today);
        item.ImgBGRewarded = Background(card, "ImgBGRewarded", Taken);
        var icon = UiBuild.Image("ImgIcon", card, "UIAssets/IconChest", null, large ? 220 : 150, large ? 220 : 150);
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        item.ImgIcon = icon;
        if (large)
        {
            ScreenKit.At(icon, 0, 0.5f, 140, -20, 220, 220);
            item.TextCount = ScreenKit.At(ScreenKit.Label("TextCount", card, "", 64, Color.White, TextAnchor.MiddleCenter, 420, 220), 1, 0.5f, -60, -20, 420, 220);
            item.TextCount.Wrap = true;
            // Both titles occupy the same place, so Init shows one and hides the other.
            item.ImgTitleToday = ScreenKit.At(ScreenKit.Label("ImgTitleToday", card, GameDataManager.GetText("今日奖励"), 48, Color.White, TextAnchor.MiddleCenter, 700, 70), 0.5f, 1, 0, -14, 700, 70).Object;
            item.ImgTitleTomorrow = ScreenKit.At(ScreenKit.Label("ImgTitleTomorrow", card, Texts.String_DayTomorrow, 48, Color.White, TextAnchor.MiddleCenter, 700, 70), 0.5f, 1, 0, -14, 700, 70).Object;
        }
        else
        {
            item.TextDay = ScreenKit.At(ScreenKit.Label("TextDay", card, "", 44, Color.White, TextAnchor.MiddleCenter, width - 20, 64), 0.5f, 1, 0, -12, width - 20, 64);
            ScreenKit.At(icon, 0.5f, 0.5f, 0, 10, 150, 150);
            item.TextCount = ScreenKit.At(ScreenKit.Label("TextCount", card, "", 44, Color.White, TextAnchor.MiddleCenter, width - 20, 70), 0.5f, 0, 0, 14, width - 20, 70);
        }
        // Created after the icon and texts, as a cover over the whole card. Its label is a child,
        // so switching this one object shows or hides both.
        var taken = UiBuild.Image("ImgRewarded", card, "UIAssets/PanelRounded", new Color(0, 0, 0, 0.45f), width, height);
        taken.Type = ImageType.Sliced;
        taken.Rect.Stretch(6, 6, 6, 6);
        taken.RaycastTarget = false;
        ScreenKit.At(ScreenKit.Label("TextRewarded", taken, GameDataManager.GetText("已领取"), 48, Color.FromBytes(0x9C, 0xF0, 0x8C), TextAnchor.MiddleCenter, width - 20, 80), 0.5f, 0.5f, 0, 0, width - 20, 80);
        item.ImgRewarded = taken.Object;
        return item;
    }

    static SceneObject Background(Component card, string name, Color color)
    {
        var bg = UiBuild.Image(name, card, "UIAssets/PanelRounded", color, 100, 100);
        bg.Type = ImageType.Sliced;
        bg.Rect.Stretch(6, 6, 6, 6);
        // Takes no pointer hits, leaving taps to the card's button.
        bg.RaycastTarget = false;
        bg.Object.SetActive(false);
        return bg.Object;
    }
}
