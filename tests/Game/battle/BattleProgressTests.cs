using System.Text.Json;
using Engine.Logging;
using Engine.Storage;
using Game;
using Tests.Support;
using Xunit;

namespace Tests.Battle;

/// <summary>
/// The app's battle entry points against a player at level 7: the army is paid for, only a won battle
/// of the current level moves the player on (and pays its rewards), and any other battle, or opening
/// the battle scene without fighting, leaves the stored level as it was.
/// </summary>
[Collection("Engine")]
public sealed class BattleProgressTests
{
    const int ProfileLevel = 7;

    /// <summary>The stored value of a whole-number entry in a data folder's preference file.</summary>
    static int Stored(string folder, string key)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "preferences.json")));
        return doc.RootElement.GetProperty("values").TryGetProperty(key, out var v) ? v.GetProperty("i").GetInt32() : 0;
    }

    /// <summary>How often the stored profile has passed a map.</summary>
    static int StoredPasses(string folder, int mapId)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "preferences.json")));
        if (!doc.RootElement.GetProperty("values").TryGetProperty("PPKey_LevelPassCount", out var v)) return 0;
        var passes = JsonSerializer.Deserialize<Dictionary<int, int>>(v.GetProperty("s").GetString()!)!;
        return passes.GetValueOrDefault(mapId);
    }

    // Coins 2000 buy an army that beats levels 3, 7 and 8; 150 buy two troops that lose level 7.
    [Theory]
    [InlineData(7, 2000, true, 8)]
    [InlineData(7, 150, false, 7)]
    [InlineData(3, 2000, true, 7)]
    [InlineData(8, 2000, true, 7)]
    public void AHeadlessBattleBooksOnlyAWinOfTheCurrentLevel(int level, int coins, bool won, int storedLevelAfter)
    {
        using var host = new TestHost(seed: 1);
        Preferences.SetInt("AdditionalLevel", ProfileLevel);
        Preferences.SetInt("CoinCount", coins);
        Preferences.Save();
        var outcome = HeadlessBattle.Run(host.Host, level);
        Assert.True(outcome.IsDecided, $"{outcome}");
        Assert.Equal(won ? "player" : "enemy", outcome.WinnerName);
        Assert.Equal(0, host.LogSink.Count(LogLevel.Error));

        var world = GameWorld.Instance!;
        bool credited = level == ProfileLevel && won;
        Assert.Equal(level, world.BattleLevel);
        Assert.Equal(level != ProfileLevel, world.IsPractice);
        Assert.True(world.CoinCost > 0, "the army was paid for");
        int reward = credited ? world.EnemyCoinCost + world.PlayerTroopValue : 0;
        Assert.True(!credited || reward > 0, "a won battle pays coins");
        Assert.Equal(storedLevelAfter, Stored(host.DataFolder, "AdditionalLevel"));
        Assert.Equal(coins - world.CoinCost + reward, Stored(host.DataFolder, "CoinCount"));
        Assert.Equal(credited ? StaticDatas.WinRewardEnergyCount : 0, Stored(host.DataFolder, "EnergyCount"));
        Assert.Equal(credited ? 1 : 0, StoredPasses(host.DataFolder, world.BigMapInfo!.Id));
    }

    // The command lines that open the battle scene or fight a battle, each against a fresh level-7 profile.
    [Theory]
    [InlineData(ProfileLevel, "--headless", "--scene", "battle", "--frames", "60")]
    [InlineData(3, "--headless", "--scene", "battle", "--level", "3", "--frames", "60")]
    [InlineData(20, "--headless", "--scene", "battle", "--level", "20", "--frames", "60")]
    [InlineData(ProfileLevel, "--headless", "--scene", "battle", "--level", "7", "--frames", "60")]
    [InlineData(3, "--battle", "3", "--seed", "1")]
    public void TheAppsBattleEntryPointsLeaveTheStoredLevelUnlessTheCurrentLevelIsWon(int fought, params string[] args)
    {
        using var dir = new TempFolder();
        File.WriteAllText(Path.Combine(dir.Path, "preferences.json"),
            """{"version":1,"values":{"AdditionalLevel":{"i":7},"CoinCount":{"i":2000}}}""");
        var r = AppProcess.Run([.. args, "--data-dir", dir.Path]);
        Assert.True(r.ExitCode == 0, r.All);
        Assert.DoesNotContain("ERROR", r.All);
        Assert.Contains($"level {fought} on map", r.All);
        Assert.Equal(ProfileLevel, Stored(dir.Path, "AdditionalLevel"));
    }
}
