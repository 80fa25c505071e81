using Engine.Hosting;
using Engine.Scene;
using Game.Quorin;

namespace Game;

/// <summary>
/// The main menu. Its screens are not built yet; what exists are the balance changes that every
/// booking goes through, which act on the profile whether or not the menu is on screen.
/// </summary>
public class GameMenu : Behaviour
{
    /// <summary>The menu of the running game, or null before one exists.</summary>
    public static GameMenu? Instance { get; private set; }

    /// <summary>Seconds played in the current level.</summary>
    public int LevelPlaySeconds { get; set; }

    /// <summary>Ids of finished older achievements, gathered for the red dots.</summary>
    public static readonly List<int> FinishedAchievementIds = [];

    static GameMenu() => EngineHost.ShuttingDown += ResetStatics;

    protected override void OnCreated() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Adds a signed amount of diamonds (a spend counts towards the quests), announces it and saves.</summary>
    public static void PayDiamond(int amount, string method)
    {
        if (amount == 0) return;
        if (amount < 0) BattlePassQuestsManager.Instance.Check(CompleteType.PayDiamond, 0, 0, 1, 0, 0, false);
        UserData.Diamond += amount;
        GameEventManager.TriggerEvent(GameEvents.UpdateCurrency, CurrencyType.Diamond);
        UpdateRedDot();
        UserData.SaveUserData(false);
        LogCurrency("钻石", amount, method, UserData.Diamond, null);
    }

    /// <summary>Adds a signed amount of coins (no floor), announces it, and saves and logs when asked.</summary>
    public static void PayCoin(int amount, string method, string source, bool save, bool log)
    {
        if (amount == 0) return;
        UserData.Coin += amount;
        GameEventManager.TriggerEvent(GameEvents.UpdateCurrency, CurrencyType.Coin);
        UpdateRedDot();
        if (log) LogCurrency("金币", amount, method, UserData.Coin, source);
        if (save) UserData.SaveUserData(false);
    }

    /// <summary>The same as <see cref="PayCoin"/>; used for refunds and rewards.</summary>
    public static void CollectCoin(int amount, string method, string source, bool save, bool log) => PayCoin(amount, method, source, save, log);

    /// <summary>Gathers the finished older achievements and asks the screens to redraw their red dots.</summary>
    public static void UpdateRedDot()
    {
        FinishedAchievementIds.Clear();
        if (UserData.QuestsDynamicInfoDic != null)
        {
            foreach (var (id, info) in UserData.QuestsDynamicInfoDic)
            {
                if (info.StaticData?.AcceptType == AcceptType.Default && info.QuestsState == QuestsState.Finished) FinishedAchievementIds.Add(id);
            }
        }
        EventDispatcher.TriggerEvent(Texts.EventUpdateRedDot);
    }

    static void LogCurrency(string kind, int amount, string method, int left, string? source)
    {
        string name = amount > 0 ? "gt_get_coins" : "gt_cost_coins";
        if (source == null) GameHelper.TTLogEvent(name, "coin_type", kind, "method", method, "coin_num", Math.Abs(amount), "coin_left", left);
        else GameHelper.TTLogEvent(name, "coin_type", kind, "method", method, "coin_num", Math.Abs(amount), "coin_left", left, "source", source);
    }

    internal static void ResetStatics()
    {
        Instance = null;
        FinishedAchievementIds.Clear();
    }
}
