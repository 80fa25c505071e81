using System.Numerics;
using Engine.Hosting;
using Engine.Logging;
using Game.Quorin;

namespace Game;

/// <summary>
/// The player's battle-pass state: the level reached, the exp towards the next level, today's
/// exp, the owned grade, the claimed rewards and the quest progress; the level-up rule and the
/// claim queries of the pass screens.
/// </summary>
public sealed class BattlePassManager
{
    const string LogSource = "BattlePassManager";

    static BattlePassManager? instance;

    /// <summary>The single instance, made on first use.</summary>
    public static BattlePassManager Instance => instance ??= new BattlePassManager();

    static BattlePassManager() => EngineHost.ShuttingDown += () => instance = null;

    /// <summary>Levels reached, 0 to the number of levels.</summary>
    public int NewbieBattlePassLevel { get; set; }
    /// <summary>Exp collected towards the next level.</summary>
    public int NewbieBattlePassSurplusExp { get; set; }
    /// <summary>Exp earned since the last daily refresh, whether or not the pass is open.</summary>
    public int NewbieBattlePassDailyActivation { get; set; }
    /// <summary>Highest grade owned; 0 is the free grade only.</summary>
    public int NewbieBattlePassGrade { get; set; }
    /// <summary>Grade → level indexes whose rewards of that grade were claimed.</summary>
    public Dictionary<int, List<int>> NewbieBattlePassGotRewardLevelByGrade { get; set; } = [];
    /// <summary>Quest id → the player's progress on it, in id order.</summary>
    public SortedDictionary<int, BattlePassQuestsDynamicInfo> NewbieBattlePassQuestsDynamicInfoDic { get; set; } = [];
    /// <summary>The grades whose one-time rewards were paid: each grade pays them once, however its purchase is reported.</summary>
    public List<int> NewbieBattlePassOnetimeRewardedGrades { get; set; } = [];

    /// <summary>The one list the two reward queries fill; callers copy it before the next query.</summary>
    readonly List<RewardInfo> rewardsCache = [];

    static List<BattlePassInfo> Levels => GameDataManager.NewbieBattlePassInfos ?? [];

    static int LevelCount => Levels.Count;

    public void LoadUserData()
    {
        NewbieBattlePassLevel = UserPrefsX.GetInt(Texts.PPKey_NewbieBattlePassLevel, 0);
        NewbieBattlePassSurplusExp = UserPrefsX.GetInt(Texts.PPKey_NewbieBattlePassSurplusExp, 0);
        NewbieBattlePassDailyActivation = UserPrefsX.GetInt(Texts.PPKey_NewbieBattlePassDailyActivation, 0);
        NewbieBattlePassGrade = UserPrefsX.GetInt(Texts.PPKey_NewbieBattlePassGrade, 0);
        NewbieBattlePassGotRewardLevelByGrade = UserPrefsX.GetObject<Dictionary<int, List<int>>?>(Texts.PPKey_NewbieBattlePassGotRewardLevelByGrade, null) ?? [];
        NewbieBattlePassQuestsDynamicInfoDic = UserPrefsX.GetObject<SortedDictionary<int, BattlePassQuestsDynamicInfo>?>(Texts.PPKey_NewbieBattlePassQuestsDynamicInfoDic, null) ?? [];
        NewbieBattlePassOnetimeRewardedGrades = UserPrefsX.GetObject<List<int>?>(Texts.PPKey_NewbieBattlePassOnetimeRewardedGrades, null) ?? [];
        var table = GameDataManager.NewbieBattlePassQuestsInfos;
        var gone = NewbieBattlePassQuestsDynamicInfoDic.Keys.Where(id => table == null || !table.ContainsKey(id)).ToList();
        foreach (int id in gone) NewbieBattlePassQuestsDynamicInfoDic.Remove(id);
    }

    /// <summary>Writes the pass's keys now (the profile's save flushes the store).</summary>
    public void SaveUserData()
    {
        var writes = new List<Action>();
        PrepareSave(writes);
        foreach (var write in writes) write();
    }

    /// <summary>The writes of the pass's keys, with their JSON made now (used by the whole-profile save).</summary>
    internal void PrepareSave(List<Action> writes)
    {
        int level = NewbieBattlePassLevel, surplus = NewbieBattlePassSurplusExp, daily = NewbieBattlePassDailyActivation, grade = NewbieBattlePassGrade;
        writes.Add(() => UserPrefsX.SetInt(Texts.PPKey_NewbieBattlePassLevel, level));
        writes.Add(() => UserPrefsX.SetInt(Texts.PPKey_NewbieBattlePassSurplusExp, surplus));
        writes.Add(() => UserPrefsX.SetInt(Texts.PPKey_NewbieBattlePassDailyActivation, daily));
        writes.Add(() => UserPrefsX.SetInt(Texts.PPKey_NewbieBattlePassGrade, grade));
        UserData.WriteObject(writes, Texts.PPKey_NewbieBattlePassGotRewardLevelByGrade, NewbieBattlePassGotRewardLevelByGrade);
        UserData.WriteObject(writes, Texts.PPKey_NewbieBattlePassQuestsDynamicInfoDic, NewbieBattlePassQuestsDynamicInfoDic);
        UserData.WriteObject(writes, Texts.PPKey_NewbieBattlePassOnetimeRewardedGrades, NewbieBattlePassOnetimeRewardedGrades);
    }

    public void RefreshDailyData() => NewbieBattlePassDailyActivation = 0;

    /// <summary>The day the pass opens, the exp earned earlier that day is credited.</summary>
    public void OnBattlePassModuleUnlock()
    {
        NewbieBattlePassSurplusExp += NewbieBattlePassDailyActivation;
        NewbieCheckCanLevelUp();
    }

    /// <summary>Counts exp towards today's total, and towards the ladder while the pass is open.</summary>
    public void NewbieAddExp(int exp)
    {
        NewbieBattlePassDailyActivation += exp;
        if (!GameHelper.CheckModuleOpen(ModuleType.BattlePass)) return;
        NewbieBattlePassSurplusExp += exp;
        NewbieCheckCanLevelUp();
    }

    /// <summary>Climbs as many levels as the exp pays for; at the top the exp keeps accumulating.</summary>
    public void NewbieCheckCanLevelUp()
    {
        while (true)
        {
            if (NewbieBattlePassLevel + 1 > LevelCount)
            {
                EventDispatcher.TriggerEvent(Texts.EventOnNewbieBattlePassExpUpdate);
                return;
            }
            int need = Levels[NewbieBattlePassLevel].Exp;
            if (NewbieBattlePassSurplusExp < need)
            {
                EventDispatcher.TriggerEvent(Texts.EventOnNewbieBattlePassExpUpdate);
                GameMenu.UpdateRedDot();
                return;
            }
            NewbieBattlePassSurplusExp -= need;
            NewbieBattlePassLevel++;
            GameHelper.LogEvent("BattlePassLevelUp", "Level", NewbieBattlePassLevel);
        }
    }

    /// <summary>The exp price of the next level; 0 at the top.</summary>
    public int GetNextLevelNeedExp() => NewbieBattlePassLevel >= 0 && NewbieBattlePassLevel < LevelCount ? Levels[NewbieBattlePassLevel].Exp : 0;

    /// <summary>Raises the level by a number of levels, up to the second-last level (an empty ladder stays at 0).</summary>
    public void NewbieAddLevel(int levels)
    {
        NewbieBattlePassLevel = Math.Clamp(NewbieBattlePassLevel + levels, 0, Math.Max(0, LevelCount - 1));
        GameHelper.LogEvent("BattlePassLevelUp", "Level", NewbieBattlePassLevel);
    }

    /// <summary>The grade-g list of a level, or null when the level carries no list for that grade.</summary>
    static List<RewardInfo>? GradeList(int levelIndex, int grade)
    {
        var grades = Levels[levelIndex].GradeRewards;
        return grades != null && grade < grades.Count ? grades[grade] : null;
    }

    bool IsClaimed(int grade, int levelIndex) => NewbieBattlePassGotRewardLevelByGrade.TryGetValue(grade, out var claimed) && claimed.Contains(levelIndex);

    /// <summary>The unclaimed rewards of one level over the owned grades (the shared result list).</summary>
    public List<RewardInfo> NewbieGetRewardByLevel(int levelIndex)
    {
        rewardsCache.Clear();
        if (levelIndex < 0 || levelIndex >= LevelCount) return rewardsCache;
        for (int g = 0; g <= NewbieBattlePassGrade; g++)
        {
            if (!IsClaimed(g, levelIndex) && GradeList(levelIndex, g) is { } list) rewardsCache.AddRange(list);
        }
        return rewardsCache;
    }

    /// <summary>Marks a level claimed for every owned grade.</summary>
    public void SetNewbieBattlePassGotReward(int levelIndex)
    {
        if (levelIndex < 0 || levelIndex >= LevelCount) return;
        for (int g = 0; g <= NewbieBattlePassGrade; g++)
        {
            if (!NewbieBattlePassGotRewardLevelByGrade.TryGetValue(g, out var claimed)) NewbieBattlePassGotRewardLevelByGrade[g] = claimed = [];
            if (!claimed.Contains(levelIndex)) claimed.Add(levelIndex);
        }
    }

    /// <summary>Every unclaimed reward of the reached levels, level by level and grade by grade (the shared result list).</summary>
    public List<RewardInfo> NewbieGetAllReward()
    {
        rewardsCache.Clear();
        int reached = Math.Min(NewbieBattlePassLevel, LevelCount);
        for (int i = 0; i < reached; i++)
        {
            for (int g = 0; g <= NewbieBattlePassGrade; g++)
            {
                if (!IsClaimed(g, i) && GradeList(i, g) is { } list) rewardsCache.AddRange(list);
            }
        }
        return rewardsCache;
    }

    public void SetNewbieBattlePassGotAllReward()
    {
        int reached = Math.Min(NewbieBattlePassLevel, LevelCount);
        for (int i = 0; i < reached; i++) SetNewbieBattlePassGotReward(i);
    }

    /// <summary>How many rewards <see cref="NewbieGetAllReward"/> would give, without touching its list.</summary>
    public int NewbieGetNotGetRewardCount()
    {
        if (NewbieBattlePassLevel <= 0) return 0;
        int count = 0;
        int reached = Math.Min(NewbieBattlePassLevel, LevelCount);
        for (int i = 0; i < reached; i++)
        {
            for (int g = 0; g <= NewbieBattlePassGrade; g++)
            {
                if (!IsClaimed(g, i) && GradeList(i, g) is { } list) count += list.Count;
            }
        }
        return count;
    }

    /// <summary>Books each reward into the profile (each booking saves).</summary>
    public void NewbieDoReward(List<RewardInfo> rewards)
    {
        foreach (var reward in rewards.ToList())
        {
            if (reward == null) continue;
            GameHelper.DoSendReward(reward, "战令奖励", Vector3.Zero, false);
        }
    }
}
