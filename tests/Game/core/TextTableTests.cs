/*
 * Checks the text and image tables shipped with the game against the keys the code asks for, then
 * the lookups in Texts and GameDataManager that read them. Table parses a content file directly,
 * so the file checks do not depend on the game's own loader. KeysNamedByTheCode gathers keys by
 * calling the lookups while no table is loaded, which is why the constructor resets
 * GameDataManager first. Tests that need translations call InitLanguages themselves and then
 * switch GameLanguage.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.RegularExpressions;
using Engine.Logging;
using Engine.Rendering;
using Engine.Resources;
using Game;
using Tests.Support;
using Xunit;

namespace Tests.Core;

[Collection("Engine")]
public sealed partial class TextTableTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the host exists by the time the
    /// statics are reset.
    /// </summary>
    readonly TestHost host = new();

    public TextTableTests() => GameDataManager.ResetStatics();

    public void Dispose()
    {
        GameDataManager.ResetStatics();
        host.Dispose();
    }

    static Dictionary<string, List<string>> Table(string path)
    {
        var text = ContentFiles.LoadText(path);
        Assert.NotNull(text);
        return JsonSerializer.Deserialize<Dictionary<string, List<string>>>(text!)!;
    }

    /// <summary>Every text key the code looks up: with no table loaded each lookup gives its key.</summary>
    static List<string> KeysNamedByTheCode()
    {
        // Reading a property performs its lookup. With a table loaded this would collect
        // translations instead of keys, and the search for missing rows would be meaningless.
        var keys = typeof(Texts).GetProperties(BindingFlags.Public | BindingFlags.Static)
            .Where(p => p.PropertyType == typeof(string) && p.Name.StartsWith("String_", StringComparison.Ordinal))
            .Select(p => (string)p.GetValue(null)!)
            .ToList();
        // A fixed count shows that the reflection filter still finds the properties; adding or
        // removing a String_ property means changing it.
        Assert.Equal(77, keys.Count);
        foreach (var type in Enum.GetValues<RewardType>())
        {
            // Types without a name, such as Troop, give an empty text and are not keys.
            var name = Texts.GetRewardName(type);
            if (name != "") keys.Add(name);
        }
        // The notification texts and the shop packs' names are shown to the player too.
        keys.AddRange(StaticDatas.PushTips.Values.SelectMany(v => v));
        keys.AddRange(StaticDatas.PushTipsDaily.Values.SelectMany(v => v));
        keys.AddRange(StaticDatas.RMBShopGifts.Concat(StaticDatas.BattlePassGradeProducts).Select(g => g.Desc!));
        return keys;
    }

    /// <summary>
    /// Matches {0} as well as {0:0.0}. The format is part of the match, so a translation that drops
    /// it counts as different.
    /// </summary>
    [GeneratedRegex(@"\{\d+(:[^}]*)?\}")]
    private static partial Regex Placeholder();

    [Fact]
    public void TheTextTableHoldsEveryKeyInThreeLanguagesWithTheSamePlaceholders()
    {
        var table = Table(GameDataManager.TextsPath);
        var missing = KeysNamedByTheCode().Where(k => !table.ContainsKey(k)).ToList();
        Assert.Empty(missing);
        foreach (var (key, columns) in table)
        {
            Assert.Equal(3, columns.Count);
            Assert.All(columns, c => Assert.False(string.IsNullOrWhiteSpace(c), key));
            // The key is itself the Chinese text, so a changed Chinese wording needs a changed key
            // too.
            Assert.Equal(key, columns[(int)GameLanguage.CN]);
            // Sorting lets a language put its placeholders in another order, while repeats still
            // count: two uses of {0} need two in each column.
            var holes = Placeholder().Matches(key).Select(m => m.Value).Order().ToList();
            foreach (var column in columns)
            {
                Assert.Equal(holes, Placeholder().Matches(column).Select(m => m.Value).Order().ToList());
                // Formatting is run only for its exceptions: a stray brace or an index above 2
                // throws a FormatException.
                _ = string.Format(System.Globalization.CultureInfo.InvariantCulture, column, 0.5, 2, 3);
            }
        }
    }

    [Fact]
    public void TheImageTableHoldsEveryImageKey()
    {
        var table = Table(GameDataManager.ImagesPath);
        foreach (var key in new[] { Texts.MoviePath, Texts.VideoTicketPath })
        {
            Assert.True(table.TryGetValue(key, out var columns), key);
            Assert.Equal(3, columns!.Count);
        }
    }

    [Fact]
    public void LookupsFollowTheLanguageAndFallBackToTheKey()
    {
        Assert.Equal("确定", Texts.String_OK); // no table yet
        GameDataManager.InitLanguages();
        GameDataManager.GameLanguage = GameLanguage.EN;
        // The property looks its text up on each read, so changing GameLanguage takes effect at
        // once, without loading again.
        Assert.Equal("OK", Texts.String_OK);
        Assert.Equal("Level 7", string.Format(System.Globalization.CultureInfo.InvariantCulture, Texts.String_CurrentLevel, 7));
        GameDataManager.GameLanguage = GameLanguage.CT;
        Assert.Equal("確定", Texts.String_OK);
        Assert.Equal("unknown key", GameDataManager.GetText("unknown key"));
        Assert.Equal("", GameDataManager.GetText(""));

        // A damaged row without the current column shows its key instead of failing.
        GameDataManager.texts!["short"] = ["only English"];
        Assert.Equal("short", GameDataManager.GetText("short"));
    }

    [Fact]
    public void EveryStringOfTheTableHasAGlyphInTheGamesFont()
    {
        Fonts.ResetSearch();
        var face = Fonts.Face;
        Assert.True(face != null, "no font file found: install fonts-wqy-microhei");
        Assert.True(face!.HasChinese, $"{face.Path} has no Chinese glyphs");
        // Gaps are collected first so that one failure lists them all. Walking runes keeps a
        // surrogate pair together as one code point, and control characters below 32, such as line
        // breaks, need no glyph.
        var missing = new SortedSet<string>();
        foreach (var (_, columns) in Table(GameDataManager.TextsPath))
            foreach (var column in columns)
                foreach (var rune in column.EnumerateRunes())
                    if (rune.Value >= 32 && !face.Font.HasGlyph(rune.Value)) missing.Add($"{rune} in \"{column}\"");
        Assert.Empty(missing);
    }

    /// <summary>
    /// A tier includes its upper bound: 750 still shows icon 2 and 751 moves on to icon 3. Zero
    /// shares the first icon.
    /// </summary>
    [Theory]
    [InlineData(0, "UIAssetsNew/ShopUI/Diamonds_Icon_1")]
    [InlineData(100, "UIAssetsNew/ShopUI/Diamonds_Icon_1")]
    [InlineData(750, "UIAssetsNew/ShopUI/Diamonds_Icon_2")]
    [InlineData(751, "UIAssetsNew/ShopUI/Diamonds_Icon_3")]
    [InlineData(50000, "UIAssetsNew/ShopUI/Diamonds_Icon_6")]
    public void DiamondIconsFollowTheirTiers(int amount, string path) => Assert.Equal(path, Texts.GetDiamondPath(amount));

    [Fact]
    public void DayNamesRewardNamesAndIcons()
    {
        Assert.Equal("UIAssetsNew/ShopUI/GoldCoin_Icon_1", Texts.GetCoinPath(0));
        Assert.Equal("UIAssetsNew/ShopUI/GoldCoin_Icon_6", Texts.GetCoinPath(226801));
        // Days count from zero, so 1 is the second day; the tested values outside the week, 7 and
        // -1, fall back to the first day's name.
        Assert.Equal("第二天", Texts.String_Days(1));
        foreach (var other in new[] { 0, 7, -1 }) Assert.Equal("第一天", Texts.String_Days(other));

        Assert.Equal("钻石", Texts.GetRewardName(RewardType.Diamond));
        Assert.Equal("", Texts.GetRewardName(RewardType.Troop));
        // A type without a name or icon yields an empty text and an error in the log, not an
        // exception.
        Assert.True(host.LogSink.Contains(LogLevel.Error, "no reward type name"));
        Assert.Equal("", Texts.GetRewardIconDic(RewardType.Energy, 1));
        Assert.True(host.LogSink.Contains(LogLevel.Error, "no reward type icon path"));
        Assert.Equal("UIAssetsNew/ShopUI/Diamonds_Icon_2", Texts.GetRewardIconDic(RewardType.Diamond, 700));
    }

    [Fact]
    public void SharedNamesKeepTheirOwnSpelling()
    {
        // The values are pinned, not the identifiers: several differ from their constant's name,
        // so tidying a spelling or switching to nameof would change the text that is used.
        Assert.Equal("EvnetBuyGift", Texts.EvnetBuyGift);
        Assert.Equal("DiamondScale", Texts.AnimationDiamondScale);
        Assert.Equal("PPKey_VIPRemainDay", Texts.PPKey_VIPExpireDay);
        Assert.Equal("TPT", Texts.PPKey_TotalPlayingTime);
        Assert.Equal("QuitGameNewUser", Texts.StatisticsEventQuitGameNewUer);
        Assert.Equal("ButtonRewardedVideo", Texts.StatisticsEventButtonRewardedVideo);
        Assert.Equal(21, Texts.VideoPositionTypes.Count);
        Assert.Equal(11, Texts.VideoAfEventTypes.Count);
        // IsLiteral keeps constants only, which GetRawConstantValue requires. Both prefixes are
        // searched because EvnetBuyGift belongs to the same group.
        var eventNames = typeof(Texts).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && (f.Name.StartsWith("Event", StringComparison.Ordinal) || f.Name.StartsWith("Evnet", StringComparison.Ordinal)))
            .ToList();
        Assert.Equal(58, eventNames.Count);
        Assert.All(eventNames, f => Assert.Equal(f.Name, (string)f.GetRawConstantValue()!));
    }
}
