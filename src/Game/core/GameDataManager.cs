using System.Text.Json;
using Engine.Hosting;
using Engine.Logging;
using Engine.Resources;

namespace Game;

/// <summary>The language column of the text and image tables.</summary>
public enum GameLanguage
{
    EN = 0,
    CN = 1,
    CT = 2,
}

/// <summary>
/// The static tables of the game and their lookups. For now it holds the text and image tables,
/// which every shown text and language-dependent image goes through; the other tables come with
/// the profile and battle work.
/// </summary>
public static class GameDataManager
{
    /// <summary>The content path of the text table.</summary>
    public const string TextsPath = "Datas/texts";

    /// <summary>The content path of the image table.</summary>
    public const string ImagesPath = "Datas/images";

    /// <summary>The language column used by every text and image lookup.</summary>
    public static GameLanguage GameLanguage = GameLanguage.CN;

    /// <summary>Text key (the simplified Chinese wording) → the text in English, simplified and traditional Chinese.</summary>
    public static Dictionary<string, List<string>>? texts;

    /// <summary>Image key (a sprite name) → the sprite name or path per language.</summary>
    public static Dictionary<string, List<string>>? images;

    /// <summary>The test build: analytics off, rewarded adverts granted at once.</summary>
    public static bool SuperGame = false;

    /// <summary>Battles won since the last advert (the win screens add 1).</summary>
    public static int LevelSucceedTimes;

    static GameDataManager() => EngineHost.ShuttingDown += ResetStatics;

    /// <summary>Loads the static tables and then the player's profile (once, at start-up).</summary>
    public static void InitDatas()
    {
        LoadStaticDatas();
        UserData.LoadUserData();
    }

    /// <summary>Loads the static tables other than the texts and images.</summary>
    public static void LoadStaticDatas() => NotBuilt.Once("GameDataManager.LoadStaticDatas (the troop, map and quest tables)");

    /// <summary>Asks the store for the product data of the shop's products and subscriptions; the answer comes later as a native message.</summary>
    public static void FetchIAPProducts() => AdBridge.self.GetIAPProducts([.. StaticDatas.ProductIds], [.. StaticDatas.Subscribes]);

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
            Log.Warning("GameDataManager", $"the table '{path}' does not parse ({ex.Message}); texts show their keys");
            return null;
        }
    }

    /// <summary>The text of a key in the current language, or the key itself when it has no entry.</summary>
    public static string GetText(string key) => Lookup(texts, key);

    /// <summary>The image of a key in the current language, or the key itself when it has no entry.</summary>
    public static string GetImage(string key) => Lookup(images, key);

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

    /// <summary>Back to the state of a fresh process: no tables, Chinese texts.</summary>
    internal static void ResetStatics()
    {
        GameLanguage = GameLanguage.CN;
        SuperGame = false;
        LevelSucceedTimes = 0;
        texts = null;
        images = null;
    }
}
