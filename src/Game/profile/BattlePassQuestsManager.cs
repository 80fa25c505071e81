using System.Numerics;
using Engine.Hosting;
using Engine.Logging;
using Game.Quorin;

namespace Game;

/// <summary>
/// The battle-pass quests: creates and repairs each player's entries at load, resets daily and
/// weekly quests, counts reported actions and pays finished quests. The entries live in the
/// battle-pass state and are saved with it.
/// </summary>
public sealed class BattlePassQuestsManager
{
    const string LogSource = "BattlePassQuests";

    static BattlePassQuestsManager? instance;

    /// <summary>The single instance, made on first use.</summary>
    public static BattlePassQuestsManager Instance => instance ??= new BattlePassQuestsManager();

    static BattlePassQuestsManager() => EngineHost.ShuttingDown += () => instance = null;

    readonly Action onNewDay;
    readonly Action onNewWeek;

    BattlePassQuestsManager()
    {
        onNewDay = UpdateDailyQuests;
        onNewWeek = UpdateWeeklyQuests;
    }

    static SortedDictionary<int, BattlePassQuestsDynamicInfo> Entries => BattlePassManager.Instance.NewbieBattlePassQuestsDynamicInfoDic;

    /// <summary>Attaches the table records to the stored entries, creates missing entries and listens for new days and weeks.</summary>
    public void Init()
    {
        var table = GameDataManager.NewbieBattlePassQuestsInfos;
        if (table != null)
        {
            foreach (var (id, quest) in table)
            {
                if (quest.CompleteParams is { Count: > 0 } targets) quest.CompleteCount = targets.Count;
                if (Entries.TryGetValue(id, out var entry) && entry != null)
                {
                    entry.StaticData = quest;
                    entry.ParamsCompletedList ??= [];
                    if (entry.QuestsState == QuestsState.Doing && entry.Progress >= quest.CompleteCount)
                    {
                        entry.QuestsState = QuestsState.Finished;
                        GameHelper.LogEvent("BattlePassQuestsFinished", "Id", id);
                    }
                }
                else
                {
                    Entries[id] = new BattlePassQuestsDynamicInfo
                    {
                        Id = id,
                        QuestsState = quest.AcceptType == AcceptType.Default ? QuestsState.Doing : QuestsState.Unaccept,
                        StaticData = quest,
                    };
                }
            }
        }
        // Registered once however often the profile loads.
        EventDispatcher.RemoveEventListener(Texts.EventNewDayCome, onNewDay);
        EventDispatcher.RemoveEventListener(Texts.EventNewUserWeekCome, onNewWeek);
        EventDispatcher.AddEventListener(Texts.EventNewDayCome, onNewDay);
        EventDispatcher.AddEventListener(Texts.EventNewUserWeekCome, onNewWeek);
    }

    public void UpdateDailyQuests() => Reset(AcceptType.Daily);

    public void UpdateWeeklyQuests() => Reset(AcceptType.Weekly);

    /// <summary>A new day or week starts the quests again from nothing, the values already reported included.</summary>
    static void Reset(AcceptType kind)
    {
        foreach (var entry in Entries.Values)
        {
            if (entry.StaticData?.AcceptType != kind) continue;
            entry.QuestsState = QuestsState.Doing;
            entry.Progress = 0;
            entry.ParamsCompletedList.Clear();
        }
    }

    /// <summary>Counts one reported action on every running quest of its kind whose parameters match.</summary>
    public void Check(CompleteType type, int p1, int p2, int add, int setValue, int param, bool forceSet)
    {
        bool addMode = setValue <= 0 && !forceSet;
        foreach (var entry in Entries.Values)
        {
            var quest = entry.StaticData;
            // An entry without its record has not been set up by Init; it cannot be counted.
            if (quest == null || entry.QuestsState is not (QuestsState.Doing or QuestsState.Finished) || quest.CompleteType != type) continue;
            bool matches = type is CompleteType.PassLevelTimes or CompleteType.PassSandboxTimes
                ? p1 >= quest.CompleteParam1 && p2 >= quest.CompleteParam2
                : p1 == quest.CompleteParam1 && p2 == quest.CompleteParam2;
            if (!matches) continue;

            if (quest.CompleteParams is { Count: > 0 } targets)
            {
                if (targets.Contains(param) && !entry.ParamsCompletedList.Contains(param)) entry.ParamsCompletedList.Add(param);
                entry.Progress = entry.ParamsCompletedList.Count;
            }
            else if (addMode) entry.Progress += add;
            else entry.Progress = setValue;

            if (entry.Progress < quest.CompleteCount && entry.QuestsState == QuestsState.Finished)
            {
                entry.QuestsState = QuestsState.Doing;
                UpdateHasFinished();
            }
            else if (entry.Progress >= quest.CompleteCount && entry.QuestsState == QuestsState.Doing)
            {
                entry.QuestsState = QuestsState.Finished;
                GameHelper.LogEvent("BattlePassQuestsFinished", "Id", entry.Id);
                UpdateHasFinished();
            }
            EventDispatcher.TriggerEvent(Texts.EventUpdateBattlePassQuestsItem, entry.Id);
        }
    }

    public void UpdateHasFinished()
    {
        EventDispatcher.TriggerEvent(Texts.EventUpdateBattlePassQuestsPanel);
        bool any = Entries.Values.Any(e => e.QuestsState == QuestsState.Finished);
        EventDispatcher.TriggerEvent(Texts.EventUpdateBattlePassQuestsHasFinished, any);
    }

    /// <summary>Pays a finished quest: marked rewarded first, then each reward booked (and saved).</summary>
    public void Reward(int id)
    {
        if (!Entries.TryGetValue(id, out var entry) || entry.StaticData == null)
        {
            Log.Warning(LogSource, $"Reward: there is no quest {id}");
            return;
        }
        entry.QuestsState = QuestsState.Rewarded;
        var rewards = entry.StaticData.Rewards;
        if (rewards is { Count: > 0 })
        {
            foreach (var reward in rewards) GameHelper.DoSendReward(reward, "战令任务奖励", Vector3.Zero, false);
        }
        else
        {
            UserData.SaveUserData(false);
        }
        GameHelper.LogEvent("BattlePassQuestsRewarded", "Id", id);
        UpdateHasFinished();
    }

    /// <summary>Finished, unclaimed quests of one accept type.</summary>
    public int GetNotGetRewardQuestsCount(AcceptType kind) =>
        Entries.Values.Count(e => e.QuestsState == QuestsState.Finished && e.StaticData?.AcceptType == kind);
}
