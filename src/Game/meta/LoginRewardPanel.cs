using System.Globalization;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;
using Engine.Timing;
using Engine.Ui;
using Game.Quorin;

namespace Game;

/// <summary>
/// The seven-day login screen: one reward per calendar day for the first seven days the player takes
/// one, walked in table order with no reset and nothing lost for missed days. Six small cards and a
/// large one that previews the next reward; the claim button books today's and closes the screen.
/// </summary>
public class LoginRewardPanel : Behaviour
{
    const string Source = "LoginRewardPanel";
    const string Activity = "七日签到", Method = "登录奖励";

    public SceneObject? btnGet;

    /// <summary>The seven cards in layout order; the last is the large card.</summary>
    public LoginRewardItem[] LoginRewardItems = [];

    /// <summary>What the screen shows now.</summary>
    public LoginRewardState? State { get; private set; }

    /// <summary>Draws the seven cards and the claim button from the profile.</summary>
    public void Init()
    {
        var state = LoginRewardState.Current();
        State = state;
        int n = Math.Min(LoginRewardItems.Length, state.Cards.Count);
        for (int i = 0; i < n; i++)
        {
            var card = state.Cards[i];
            var item = LoginRewardItems[i];
            if (item == null) continue;
            // A short table leaves the cards past its end empty.
            item.Object.SetActive(card.Shown);
            if (card.Shown) item.Init(card.Index, OnClickGet, card.IsTomorrow, card.DayText, card.IsLarge);
        }
        btnGet?.SetActive(state.ShowGet);
    }

    /// <summary>The claim button (and today's card): books today's reward when it is due, then closes.</summary>
    public void OnClickGet()
    {
        if (LoginRewardState.Current().CanClaimToday && ClaimTodayReward()) btnGet?.SetActive(false);
        Close();
    }

    public void OnClickClose() => Close();

    void Close()
    {
        if (GameMenu.Instance is { } menu) menu.CloseLoginRewardPanel();
        else Object.SetActive(false);
    }

    /// <summary>
    /// Books today's reward and shows it on the reward screen. The day is marked taken before the
    /// reward is booked and both go into the same save, so a kill at any moment leaves the day either
    /// still to take with nothing paid, or taken and paid. A reward the game cannot book (a troop not in
    /// the troop table, a kind the login rewards do not pay) is not taken: it is logged and the day stays
    /// open. False when nothing was booked.
    /// </summary>
    public static bool ClaimTodayReward()
    {
        var table = StaticDatas.LoginRewards;
        int times = UserData.LoginRewardTimes;
        var today = WallClock.Now.Date;
        if (!LoginRewardState.CanClaim(times, UserData.LastLoginRewardData, today, table.Count)) return false;
        var entry = table[times];
        if (entry == null || !CanBook(entry, out var troop))
        {
            Log.Warning(Source, $"the login reward of day {times + 1} ({entry?.Type.ToString() ?? "none"}) cannot be booked; the day stays open");
            return false;
        }

        UserData.LastLoginRewardData = today;
        UserData.LoginRewardTimes = times + 1;
        int count = entry.Count;
        switch (entry.Type)
        {
            case RewardType.Coin:
                GameMenu.PayCoin(count, Method, Activity, false, true);
                Show(new RewardInfo { Type = RewardType.Coin, Count = count }, true);
                LogActivity("金币", "金币", count, times);
                break;
            case RewardType.Diamond:
                GameMenu.PayDiamond(count, Method);
                Show(new RewardInfo { Type = RewardType.Diamond, Count = count }, true);
                LogActivity("钻石", "钻石", count, times);
                break;
            case RewardType.Troop:
                count = 1;
                if (UserData.IsTroopUnlocked(troop!.Id))
                {
                    // A troop already owned is paid back in diamonds, as the game's other troop rewards are.
                    GameMenu.PayDiamond(troop.Diamond, "购买兵种礼包返还");
                    if (troop.Diamond > 0) Show(new RewardInfo { Type = RewardType.Diamond, Count = troop.Diamond }, true);
                }
                else
                {
                    UserData.UnlockTroop(troop.Id, true);
                    EventDispatcher.TriggerEvent(Texts.EventOnTroopUnlock, troop.Id);
                    Show(new RewardInfo { Type = RewardType.Troop, Count = 1, RewardId = troop.Id }, false);
                }
                LogActivity("武器", troop.Name ?? "", 1, times);
                break;
            case RewardType.Energy:
                GameMenu.CollectEnergy(count, Method, Activity, false);
                Show(new RewardInfo { Type = RewardType.Energy, Count = count }, true);
                break;
            default:
                GameHelper.DoSendReward(entry, Method, System.Numerics.Vector3.Zero, false);
                Show(entry, false);
                break;
        }
        UserData.SaveUserData(false);
        GameHelper.TTLogEvent("zv_sign_in", "days", UserData.LoginRewardTimes, "item_name", entry.Type.ToString(), "item_num", count);
        return true;
    }

    // The kinds the login rewards can book: coins, diamonds, energy, a troop of the troop table, and the kinds the shared booking pays.
    static bool CanBook(RewardInfo entry, out TroopInfo? troop)
    {
        troop = null;
        switch (entry.Type)
        {
            case RewardType.Coin:
            case RewardType.Diamond:
            case RewardType.Energy:
            case RewardType.BattlePassExp:
            case RewardType.BattlePassLevel:
            case RewardType.DoubleRewardVideoTicket:
            case RewardType.EnergyTicket:
            case RewardType.GeneralVideoTicket:
            case RewardType.NoADs:
                return true;
            case RewardType.Troop:
                troop = GameDataManager.GetTroopInfo(entry.RewardId);
                return troop != null;
            default:
                return false;
        }
    }

    static void Show(RewardInfo reward, bool fly) =>
        EventDispatcher.TriggerEvent<RewardInfo, bool, Action?>(Texts.EventShowRewardPanel, reward, fly, null);

    static void LogActivity(string type, string name, int count, int timesBefore) =>
        GameHelper.TTLogEvent("zv_activity", "activity_name", Activity, "reward_type", type, "reward_name", name, "reward_num", count, "reward_times", timesBefore);

    /// <summary>Card size, canvas units.</summary>
    const float SmallWidth = 290, SmallHeight = 380, LargeWidth = 920, LargeHeight = 330;

    /// <summary>Makes the (hidden) login screen under <paramref name="parent"/>.</summary>
    public static LoginRewardPanel Create(Component parent)
    {
        var back = ScreenKit.Backdrop("LoginRewardPanel", parent);
        var panel = back.Object.AddComponent<LoginRewardPanel>();
        var window = ScreenKit.At(ScreenKit.Panel("Window", back, "UIAssets/PanelRounded", 1000, 1580), 0.5f, 0.5f, 0, 0, 1000, 1580);
        ScreenKit.At(ScreenKit.Label("TextTitle", window, GameDataManager.GetText("七日签到"), 80, Color.FromBytes(0xE0, 0x9A, 0x10), TextAnchor.MiddleCenter, 600, 120), 0.5f, 1, 0, -30, 600, 120);
        ScreenKit.At(ScreenKit.Button("BtnClose", window, GameDataManager.GetText("关闭"), "UIAssets/ButtonRed", 170, 100, panel.OnClickClose), 1, 1, -30, -40, 170, 100);
        var cards = UiBuild.Element("Cards", window, 940, 1200);
        ScreenKit.At(cards, 0.5f, 1, 0, -170, 940, 1200);
        var items = new LoginRewardItem[LoginRewardState.CardCount];
        for (int i = 0; i < LoginRewardState.CardCount - 1; i++)
        {
            var item = LoginRewardItem.Create(cards, "LoginRewardItem" + (i + 1).ToString(CultureInfo.InvariantCulture), SmallWidth, SmallHeight, false);
            ScreenKit.At(item.GetComponent<RectTransform>()!, 0.5f, 1, (i % 3 - 1) * (SmallWidth + 35), -(i / 3) * (SmallHeight + 30), SmallWidth, SmallHeight);
            items[i] = item;
        }
        var large = LoginRewardItem.Create(cards, "LoginRewardItem7", LargeWidth, LargeHeight, true);
        ScreenKit.At(large.GetComponent<RectTransform>()!, 0.5f, 1, 0, -2 * (SmallHeight + 30) - 20, LargeWidth, LargeHeight);
        items[^1] = large;
        panel.LoginRewardItems = items;
        var get = ScreenKit.At(ScreenKit.Button("BtnGet", window, GameDataManager.GetText("领取"), "UIAssets/ButtonGreen", 420, 130, panel.OnClickGet), 0.5f, 0, 0, 40, 420, 130);
        panel.btnGet = get.Object;
        back.Object.SetActive(false);
        return panel;
    }
}
