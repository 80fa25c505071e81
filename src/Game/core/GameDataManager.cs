using System.Text.Json;
using Engine.Hosting;
using Engine.Logging;
using Engine.Resources;
using Engine.Timing;

namespace Game;

/// <summary>The language column of the text and image tables.</summary>
public enum GameLanguage
{
    EN = 0,
    CN = 1,
    CT = 2,
}

/// <summary>
/// The static tables of the game, loaded once at start-up, and their lookups: troops, strikes and
/// skills, maps, enemy armies, the battle pass and its quests, poses, texts and images, and the
/// store's products. It also holds a few build switches and process-wide counters.
/// </summary>
public static class GameDataManager
{
    const string LogSource = "GameDataManager";

    /// <summary>The content path of the text table.</summary>
    public const string TextsPath = "Datas/texts";

    /// <summary>The content path of the image table.</summary>
    public const string ImagesPath = "Datas/images";

    public const string BigMapDataPath = "Datas/BigMapData";
    public const string TroopsPath = "Datas/Troops";
    public const string SpawnInfosPath = "Datas/SpawnInfos";
    public const string SuperFireDatasPath = "Datas/SuperFireDatas";
    public const string SkillDatasPath = "Datas/SkillDatas";
    public const string NewbieBattlePassPath = "Datas/NewbieBattlePass";
    public const string NewbieBattlePassOnetimeRewardsPath = "Datas/NewbieBattlePassOnetimeRewards";
    public const string NewbieBattlePassQuestsPath = "Datas/NewbieBattlePassQuests";
    public const string PosesPath = "Datas/Poses";

    // ---- build switches and process-wide counters ----

    /// <summary>Distribution channel tag.</summary>
    public static string channel = "GP";

    /// <summary>
    /// Build switch of the showcase build (every troop, rich balances). Set only by the SUPER_GAME
    /// build symbol; a profile is never saved while it is on, so a real profile is never rewritten.
    /// </summary>
    public static bool SuperGame { get; internal set; } = BuiltInSuperGame;

#if SUPER_GAME
    const bool BuiltInSuperGame = true;
#else
    const bool BuiltInSuperGame = false;
#endif

    /// <summary>Build switch: adverts are on.</summary>
    public static bool SupportAD = true;

    /// <summary>Build switch: the guide is off.</summary>
    public static bool CloseGuide;

    /// <summary>The language column used by every text and image lookup.</summary>
    public static GameLanguage GameLanguage = GameLanguage.CN;

    /// <summary>The player's language as the platform numbers device languages.</summary>
    public static int CurrentLanguage;

    /// <summary>Real seconds in battle since the last advert.</summary>
    public static float TotalPlayDuration;

    /// <summary>Battles won since the last advert.</summary>
    public static int LevelSucceedTimes;

    /// <summary>Battles ended in this process.</summary>
    public static int BattleCount;

    /// <summary>The menu is being entered again from a result screen.</summary>
    public static bool IsFromBattleResult;

    // ---- tables ----

    /// <summary>Text key (the simplified Chinese wording) → the text in English, simplified and traditional Chinese.</summary>
    public static Dictionary<string, List<string>>? texts;

    /// <summary>Image key (a sprite name) → the sprite name or path per language.</summary>
    public static Dictionary<string, List<string>>? images;

    /// <summary>Troop ids in table order (duplicates kept).</summary>
    public static List<int> TroopIds = [];

    /// <summary>Indexes into <see cref="BigMapInfos"/> of the maps that are not endless, ascending.</summary>
    public static List<int> InfinityRandomBigMapIndexs = [];

    /// <summary>One map per enemy army (anchor number → troop id), in file order.</summary>
    public static List<Dictionary<int, int>> SpawnInfos = [];

    public static List<TroopInfo>? TroopInfos { get; private set; }
    public static SortedDictionary<int, TroopInfo>? TroopInfoDic { get; private set; }
    public static List<SuperFireData>? SuperFireDatas { get; private set; }
    public static Dictionary<SuperFireType, SuperFireData>? SuperFireDataDic { get; private set; }
    public static List<SuperFireData>? SkillDatas { get; private set; }
    public static Dictionary<int, SuperFireData>? SkillDataDict { get; private set; }
    public static List<BigMapInfo>? BigMapInfos { get; private set; }
    public static Dictionary<int, BigMapInfo>? BigMapInfoDic { get; private set; }
    public static Dictionary<string, ProductInfo>? Products { get; set; }
    public static Dictionary<string, ProductInfo>? Subscribes { get; set; }
    public static List<BattlePassInfo>? NewbieBattlePassInfos { get; private set; }
    public static List<int>? NewbieBattlePassGreatLevel { get; private set; }
    public static List<List<RewardInfo>>? NewbieBattlePassOnetimeRewards { get; private set; }
    public static Dictionary<int, BattlePassQuestsInfo>? NewbieBattlePassQuestsInfos { get; private set; }
    public static Dictionary<int, BattlePassQuestsInfo>? NewbieBattlePassDailyQuestsInfos { get; private set; }
    public static Dictionary<int, BattlePassQuestsInfo>? NewbieBattlePassWeeklyQuestsInfos { get; private set; }
    public static Dictionary<string, Dictionary<string, PosAndRot>>? PrefabPoses { get; private set; }
    /// <summary>The last troop reward of the battle pass.</summary>
    public static RewardInfo? LastTroopReward { get; private set; }

    static bool staticDatasLoaded;

    static GameDataManager() => EngineHost.ShuttingDown += ResetStatics;

    // ---- loading ----

    /// <summary>Loads the text and image tables when they are not loaded yet.</summary>
    public static void InitLanguages()
    {
        texts ??= LoadTable(TextsPath);
        images ??= LoadTable(ImagesPath);
    }

    /// <summary>A table file as key → language columns; a missing or damaged file leaves the table absent, so lookups give their keys.</summary>
    static Dictionary<string, List<string>>? LoadTable(string path)
    {
        var text = ContentFiles.LoadText(path);
        if (text == null) return null;
        try
        {
            return JsonSerializer.Deserialize<Dictionary<string, List<string>>>(text)
                ?? throw new JsonException("the table is null");
        }
        catch (JsonException ex)
        {
            Log.Warning(LogSource, $"the table '{path}' does not parse ({ex.Message}); texts show their keys");
            return null;
        }
    }

    /// <summary>The static tables, then the player's profile.</summary>
    public static void InitDatas()
    {
        LoadStaticDatas();
        UserData.LoadUserData();
    }

    /// <summary>Every table but the texts and images; runs once per process.</summary>
    public static void LoadStaticDatas()
    {
        if (staticDatasLoaded)
        {
            // Armies would be appended a second time; the tables are the same for the whole run.
            Log.Warning(LogSource, "the static tables are already loaded");
            return;
        }
        staticDatasLoaded = true;

        if (BigMapInfos == null)
        {
            BigMapInfos = TableReader.ReadList<BigMapInfo>(BigMapDataPath);
            BigMapInfoDic = [];
            if (BigMapInfos.Count > 0)
            {
                InfinityRandomBigMapIndexs.Clear();
                for (int i = 0; i < BigMapInfos.Count; i++)
                {
                    var map = BigMapInfos[i];
                    if (!map.Infinity) InfinityRandomBigMapIndexs.Add(i);
                    BigMapInfoDic[map.Id] = map;
                }
            }
        }
        SyncBigMapTexts(BigMapInfos);
        LoadTroopInfos();
        LoadSpawnInfos();
        LoadSuperFireDatas();
        LoadSkillDatas();
        LoadNewbieBattlePassInfos();
        PrefabPoses = TableReader.ReadValue<Dictionary<string, Dictionary<string, PosAndRot>>>(PosesPath) ?? [];
    }

    static void LoadTroopInfos()
    {
        if (TroopInfos == null)
        {
            TroopInfos = TableReader.ReadList<TroopInfo>(TroopsPath);
            TroopIds = [];
            TroopInfoDic = [];
            foreach (var troop in TroopInfos)
            {
                TroopInfoDic[troop.Id] = troop;
                TroopIds.Add(troop.Id);
            }
        }
        SyncTroopTexts(TroopInfos);
    }

    static void LoadSpawnInfos()
    {
        var armies = TableReader.ReadValue<Dictionary<string, Dictionary<int, int>>>(SpawnInfosPath);
        if (armies == null) return;
        // The outer keys only order the file: an army is its position in the list.
        foreach (var (_, army) in armies) SpawnInfos.Add(army ?? []);
    }

    static void LoadSuperFireDatas()
    {
        SuperFireDatas = TableReader.ReadList<SuperFireData>(SuperFireDatasPath);
        SuperFireDataDic = [];
        foreach (var strike in SuperFireDatas) SuperFireDataDic[strike.Type] = strike;
        SyncSuperFireTexts(SuperFireDatas);
    }

    static void LoadSkillDatas()
    {
        SkillDatas = TableReader.ReadList<SuperFireData>(SkillDatasPath);
        SkillDataDict = [];
        foreach (var skill in SkillDatas) SkillDataDict[skill.Id] = skill;
    }

    static void LoadNewbieBattlePassInfos()
    {
        NewbieBattlePassInfos = TableReader.ReadList<BattlePassInfo>(NewbieBattlePassPath);
        int n = NewbieBattlePassInfos.Count;
        NewbieBattlePassGreatLevel = [];
        int interval = StaticDatas.BattlePassGreatRewardInterval;
        for (int level = 1; level <= n; level++)
        {
            if ((interval > 0 && level % interval == 0) || level == n) NewbieBattlePassGreatLevel.Add(level - 1);
        }

        LastTroopReward = null;
        for (int i = n - 1; i >= 0 && LastTroopReward == null; i--)
        {
            var grades = NewbieBattlePassInfos[i].GradeRewards;
            if (grades == null) continue;
            for (int g = grades.Count - 1; g >= 0 && LastTroopReward == null; g--)
            {
                LastTroopReward = grades[g]?.FirstOrDefault(r => r != null && r.Type == RewardType.Troop);
            }
        }

        NewbieBattlePassOnetimeRewards = TableReader.ReadValue<List<List<RewardInfo>>>(NewbieBattlePassOnetimeRewardsPath) ?? [];

        NewbieBattlePassQuestsInfos = [];
        NewbieBattlePassDailyQuestsInfos = [];
        NewbieBattlePassWeeklyQuestsInfos = [];
        foreach (var (id, quest) in TableReader.ReadIdMap<BattlePassQuestsInfo>(NewbieBattlePassQuestsPath))
        {
            quest.Id = id;
            NewbieBattlePassQuestsInfos[id] = quest;
            if (quest.AcceptType == AcceptType.Daily) NewbieBattlePassDailyQuestsInfos[id] = quest;
            else if (quest.AcceptType == AcceptType.Weekly) NewbieBattlePassWeeklyQuestsInfos[id] = quest;
        }
        SyncBattlePassQuestsTexts();
    }

    // ---- text sync: names carried by the tables become text keys ----

    static void SyncBigMapTexts(List<BigMapInfo>? maps)
    {
        if (maps == null) return;
        foreach (var map in maps) AddNameText(map.CNName, map.Name);
    }

    static void SyncTroopTexts(List<TroopInfo>? troops)
    {
        if (troops == null) return;
        foreach (var troop in troops) AddNameText(troop.CNName, troop.Name);
    }

    static void SyncSuperFireTexts(List<SuperFireData>? strikes)
    {
        if (strikes == null) return;
        foreach (var strike in strikes) AddNameText(strike.CNName, strike.Name);
    }

    /// <summary>A name not yet in the text table is added as [English, simplified, simplified]; the table's own entry wins.</summary>
    static void AddNameText(string? key, string? english)
    {
        if (string.IsNullOrEmpty(key) || texts == null || texts.ContainsKey(key)) return;
        texts[key] = [english ?? key, key, key];
    }

    static void SyncBattlePassQuestsTexts()
    {
        if (texts == null || NewbieBattlePassQuestsInfos == null) return;
        foreach (var quest in NewbieBattlePassQuestsInfos.Values)
        {
            // A quest's own wording replaces a text entry of the same key.
            if (!string.IsNullOrEmpty(quest.CNDesc)) texts[quest.CNDesc] = [quest.Desc ?? quest.CNDesc, quest.CNDesc, quest.CNDesc];
        }
    }

    // ---- lookups ----

    /// <summary>The troop of an id, or null when the table has none.</summary>
    public static TroopInfo? GetTroopInfo(int id) => TroopInfoDic != null && TroopInfoDic.TryGetValue(id, out var troop) ? troop : null;

    /// <summary>The troop skill of an id, or null.</summary>
    public static SuperFireData? GetSkillData(int id) => SkillDataDict != null && SkillDataDict.TryGetValue(id, out var skill) ? skill : null;

    /// <summary>The text of a key in the current language, or the key itself when it has no entry.</summary>
    public static string GetText(string key) => Lookup(texts, key);

    /// <summary>The image of a key in the current language, or the key itself when it has no entry.</summary>
    public static string GetImage(string key) => Lookup(images, key);

    /// <summary>
    /// The key whose text in the current language is <paramref name="text"/> (the text itself when it is
    /// a key that shows as itself), or null: how a screen built in one language finds its words' keys.
    /// </summary>
    public static string? KeyOfText(string text)
    {
        if (texts == null || string.IsNullOrEmpty(text)) return null;
        if (texts.ContainsKey(text) && GetText(text) == text) return text;
        foreach (var key in texts.Keys)
            if (GetText(key) == text) return key;
        return null;
    }

    /// <summary>Whether the text table holds a key.</summary>
    public static bool IsTextExist(string key) => texts != null && !string.IsNullOrEmpty(key) && texts.ContainsKey(key);

    static string Lookup(Dictionary<string, List<string>>? table, string key)
    {
        if (string.IsNullOrEmpty(key) || table == null || !table.TryGetValue(key, out var columns)) return key;
        // A row without the current language's column shows its key rather than failing the screen.
        int column = (int)GameLanguage;
        if (columns == null || column < 0 || column >= columns.Count || columns[column] == null) return key;
        return columns[column];
    }

    /// <summary>The map a player level is played on: the last map that begins at or below it, else the first map; null without maps.</summary>
    public static BigMapInfo? GetCurrentMapInfo(int level)
    {
        if (BigMapInfos == null || BigMapInfos.Count == 0) return null;
        for (int i = BigMapInfos.Count - 1; i >= 0; i--)
        {
            if (BigMapInfos[i].UnlockLevel <= level) return BigMapInfos[i];
        }
        return BigMapInfos[0];
    }

    /// <summary>
    /// Turns a running level number into a map number (from 1) and the level within that map. The
    /// last map takes every total beyond the others. With <paramref name="containsEqual"/>, a total
    /// equal to a map's wave count already belongs to the next map.
    /// </summary>
    public static int ExchangeTotalLevelToBigSub(int total, bool containsEqual, out int bigMapNumber)
    {
        bigMapNumber = 1;
        if (BigMapInfos == null) return total;
        for (int i = 0; i < BigMapInfos.Count - 1; i++)
        {
            int waves = BigMapInfos[i].WaveCount;
            if (containsEqual ? total < waves : total <= waves) break;
            bigMapNumber++;
            total -= waves;
        }
        return total;
    }

    /// <summary>A random index of a map that is not endless, never the last such map; without such maps, the second-last map.</summary>
    public static int GetInfinityRandomBigMapIndex()
    {
        int count = InfinityRandomBigMapIndexs.Count;
        if (count == 0) return Math.Max(0, (BigMapInfos?.Count ?? 0) - 2);
        return InfinityRandomBigMapIndexs[GameRandom.Range(0, count - 1)];
    }

    public static int GetEarningCoinPerCycle() => StaticDatas.EarningCoinPerCycle;

    public static int GetEarningMaxCoin() => StaticDatas.EarningMaxCycle * StaticDatas.EarningCoinPerCycle;

    /// <summary>Whether a troop meets its unlock rule now (money is required, not charged).</summary>
    public static bool CheckTroopCanUnlock(int id)
    {
        var troop = GetTroopInfo(id);
        if (troop == null) return false;
        return troop.UnlockType switch
        {
            TroopUnlockType.TotalADTimes => UserData.TotalADVideoCount >= troop.UnlockADTimes,
            TroopUnlockType.LevelAndADTimes => UserData.AdditionalLevel >= troop.UnlockLevel && UserData.GetTroopVideoSeenCount(id) >= troop.UnlockADTimes,
            TroopUnlockType.LevelAndMoney => UserData.AdditionalLevel >= troop.UnlockLevel && UserData.Diamond >= troop.Diamond && UserData.Coin >= troop.Coins,
            _ => false,
        };
    }

    /// <summary>A deep copy of a record through JSON, or null for null.</summary>
    public static T? Clone<T>(T? record) where T : class
    {
        if (record == null) return null;
        string json = JsonSerializer.Serialize(record, record.GetType(), TableReader.Options);
        return (T?)JsonSerializer.Deserialize(json, record.GetType(), TableReader.Options);
    }

    /// <summary>Asks the store for the product data.</summary>
    public static void FetchIAPProducts() => AdBridge.GetIAPProducts([.. StaticDatas.ProductIds], [.. StaticDatas.Subscribes]);

    /// <summary>Back to the state of a fresh process: no tables, Chinese texts, counters at zero.</summary>
    internal static void ResetStatics()
    {
        channel = "GP";
        SuperGame = BuiltInSuperGame;
        SupportAD = true;
        CloseGuide = false;
        GameLanguage = GameLanguage.CN;
        CurrentLanguage = 0;
        TotalPlayDuration = 0;
        LevelSucceedTimes = 0;
        BattleCount = 0;
        IsFromBattleResult = false;
        texts = null;
        images = null;
        TroopIds = [];
        InfinityRandomBigMapIndexs = [];
        SpawnInfos = [];
        TroopInfos = null;
        TroopInfoDic = null;
        SuperFireDatas = null;
        SuperFireDataDic = null;
        SkillDatas = null;
        SkillDataDict = null;
        BigMapInfos = null;
        BigMapInfoDic = null;
        Products = null;
        Subscribes = null;
        NewbieBattlePassInfos = null;
        NewbieBattlePassGreatLevel = null;
        NewbieBattlePassOnetimeRewards = null;
        NewbieBattlePassQuestsInfos = null;
        NewbieBattlePassDailyQuestsInfos = null;
        NewbieBattlePassWeeklyQuestsInfos = null;
        PrefabPoses = null;
        LastTroopReward = null;
        staticDatasLoaded = false;
    }
}
