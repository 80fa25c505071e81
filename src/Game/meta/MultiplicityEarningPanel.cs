using System.Globalization;
using System.Numerics;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;
using Engine.Ui;
using Game.Quorin;

namespace Game;

/// <summary>
/// The screen for a large pile of idle earnings: the pile as it is, or multiplied after a rewarded
/// video. Either way the coins are booked, the pile empties in the same save, and the reward screen
/// shows what was booked. One opening books once, whichever button or advert report comes first.
/// </summary>
public class MultiplicityEarningPanel : Behaviour
{
    const string Source = "MultiplicityEarningPanel";

    public Text? TextEarnings, TextMultiplicityEarnings;

    /// <summary>True once this opening's earnings were booked.</summary>
    public bool IsBooked { get; private set; }

    // Each opening has its own number, so that a late advert report of an earlier opening books nothing.
    int opening;

    static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    static string LevelText => Num(UserData.AdditionalLevel);

    /// <summary>Shows the pile and what the video would make of it.</summary>
    public void Init()
    {
        opening++;
        IsBooked = false;
        int pile = UserData.GrandTotalEarning;
        if (TextEarnings != null) TextEarnings.Value = Num(pile);
        if (TextMultiplicityEarnings != null) TextMultiplicityEarnings.Value = Num(EarningCycle.Multiplied(pile, StaticDatas.MultiplicityEarningPower));
        GameHelper.LogEvent(Texts.StatisticsEventShowMultiplicityEarningPanel, "level", LevelText, "currentLevel", LevelText);
        GameHelper.TTLogEvent("zv_ad_button_show", "ad_type", "激励视频", "ad_position_type", GameHelper.GetPositionType(Texts.VideoParameterGetMultiplicityEarning),
            "ad_position", Texts.VideoParameterGetMultiplicityEarning, "code_id", AdBridge.RewardCodeId);
    }

    /// <summary>The plain button: the pile as it is.</summary>
    public void OnClickNormalGet()
    {
        if (IsBooked) return;
        BattlePassQuestsManager.Instance.Check(CompleteType.GetEarningsNormal, 0, 0, 1, 0, 0, false);
        Book(1);
    }

    /// <summary>The video button: a rewarded video multiplies the pile; a video that cannot be shown pays the plain pile.</summary>
    public void OnClickVideoGet()
    {
        // A second tap while the video is on would be refused as a failure, and a failure pays the plain pile.
        if (IsBooked || GameHelper.IsRewardVideoPending) return;
        int current = opening;
        GameHelper.LogEvent(Texts.StatisticsEventGetMultiplicityEarningVideo);
        int map = GameMenu.Instance?.CurrentBigMapInfo?.Id ?? 0;
        GameHelper.PlayRewardVideo(_ => OnMultipliedVideoSucceeded(current), null, _ => OnMultipliedVideoFailed(current),
            Texts.VideoParameterGetMultiplicityEarning, map, (int)VideoType.DoubleReward);
    }

    void OnMultipliedVideoSucceeded(int forOpening)
    {
        if (!IsCurrent(forOpening, "a multiplying video paid")) return;
        BattlePassQuestsManager.Instance.Check(CompleteType.GetEarningsVideo, 0, 0, 1, 0, 0, false);
        GameHelper.LogEvent(Texts.StatisticsEventGetMultiplicityEarningVideoSucceed, "level", LevelText, "currentLevel", LevelText);
        Book(StaticDatas.MultiplicityEarningPower);
    }

    void OnMultipliedVideoFailed(int forOpening)
    {
        if (!IsCurrent(forOpening, "a multiplying video failed")) return;
        BattlePassQuestsManager.Instance.Check(CompleteType.GetEarningsNormal, 0, 0, 1, 0, 0, false);
        Book(1);
    }

    bool IsCurrent(int forOpening, string what)
    {
        if (!IsBooked && forOpening == opening && Component.IsAlive(this)) return true;
        Log.Warning(Source, what + " after the earnings were booked; nothing more is booked");
        return false;
    }

    // Books the pile times the factor, then the reward screen shows exactly what was booked, and this screen closes.
    void Book(int multiplier)
    {
        IsBooked = true;
        int booked = CollectEarnings(multiplier);
        EventDispatcher.TriggerEvent<RewardInfo, bool, Action?>(Texts.EventShowRewardPanel, new RewardInfo { Type = RewardType.Coin, Count = booked }, false, FlyCoinsToCounter);
        EventDispatcher.TriggerEvent(Texts.EventOnPanelClose, Object, true);
    }

    /// <summary>
    /// Books the pile times <paramref name="multiplier"/> and empties the pile, in one save (a kill at
    /// any moment leaves either the pile waiting or the coins paid); returns the coins booked.
    /// </summary>
    public static int CollectEarnings(int multiplier)
    {
        int amount = EarningCycle.Multiplied(UserData.GrandTotalEarning, multiplier);
        UserData.GrandTotalEarning = 0;
        if (amount > 0) GameMenu.CollectCoin(amount, multiplier == 1 ? "自动收益" : "自动收益激励视频多倍", "earning", true, true);
        else UserData.SaveUserData(false);
        return amount;
    }

    /// <summary>Sends coin icons from this screen to the coin counter.</summary>
    public void FlyCoinsToCounter()
    {
        var icon = GameMenu.Instance?.ImgCoin;
        var target = icon != null && SceneObject.IsAlive(icon) ? icon.Transform.Position : Vector3.Zero;
        EventDispatcher.TriggerEvent(Texts.EventSpawnUICoins, new EasyDiamondParameter(Transform.Position, target, CurrencyType.Coin, 0, false));
    }

    /// <summary>Makes the (hidden) screen under <paramref name="parent"/>.</summary>
    public static MultiplicityEarningPanel Create(Component parent)
    {
        var back = ScreenKit.Backdrop("MultiplicityEarningPanel", parent);
        var panel = back.Object.AddComponent<MultiplicityEarningPanel>();
        var window = ScreenKit.At(ScreenKit.Panel("Window", back, "UIAssets/PanelRounded", 900, 900), 0.5f, 0.5f, 0, 40, 900, 900);
        ScreenKit.At(ScreenKit.Label("TextTitle", window, GameDataManager.GetText("离线收益"), 80, Color.FromBytes(0xE0, 0x9A, 0x10), TextAnchor.MiddleCenter, 760, 120), 0.5f, 1, 0, -30, 760, 120);
        panel.TextEarnings = Row(window, "GroupEarnings", GameDataManager.GetText("自动收益"), -200, Color.White);
        panel.TextMultiplicityEarnings = Row(window, "GroupMultiplicityEarnings",
            string.Format(CultureInfo.InvariantCulture, GameDataManager.GetText("{0}倍领取"), StaticDatas.MultiplicityEarningPower), -340, Color.FromBytes(0xFF, 0xD7, 0x40));
        ScreenKit.At(ScreenKit.Button("BtnVideoGet", window, string.Format(CultureInfo.InvariantCulture, GameDataManager.GetText("{0}倍领取"), StaticDatas.MultiplicityEarningPower),
            "UIAssets/ButtonYellow", 460, 140, panel.OnClickVideoGet), 0.5f, 0, 0, 200, 460, 140);
        ScreenKit.At(ScreenKit.Button("BtnNormalGet", window, GameDataManager.GetText("直接领取"), "UIAssets/ButtonGrey", 340, 100, panel.OnClickNormalGet), 0.5f, 0, 0, 60, 340, 100);
        back.Object.SetActive(false);
        return panel;
    }

    // One line: what it is, the coin and the sum.
    static Text Row(Component parent, string name, string caption, float y, Color valueColor)
    {
        var row = ScreenKit.At(ScreenKit.Panel(name, parent, "UIAssets/PanelDark", 760, 110), 0.5f, 1, 0, y, 760, 110);
        ScreenKit.At(ScreenKit.Label("TextCaption", row, caption, 40, Color.White, TextAnchor.MiddleLeft, 300, 80), 0, 0.5f, 30, 0, 300, 80);
        ScreenKit.At(UiBuild.Image("ImgCoin", row, "UIAssets/IconCoin", null, 80, 80), 0.5f, 0.5f, 40, 0, 80, 80);
        var value = ScreenKit.Label("TextValue", row, "0", 52, valueColor, TextAnchor.MiddleRight, 260, 80);
        return ScreenKit.At(value, 1, 0.5f, -30, 0, 260, 80);
    }
}
