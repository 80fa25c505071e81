using System.Globalization;
using System.Text.Json;
using Tests.Support;
using Xunit;

namespace Tests.Meta;

/// <summary>The app driven by a script over a data folder whose idle earnings have waited twenty minutes: collect, open the daily rewards, take one; then the saved profile is read.</summary>
[Collection("Engine")]
public class RewardScriptTests
{
    static void Play(bool window)
    {
        using var dir = new TempFolder();
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        // The earning cycle began twenty minutes (and a few seconds) ago on the local clock: 60 cycles, 300 coins, wait.
        double start = DateTime.Now.Ticks / (double)TimeSpan.TicksPerSecond - 1205;
        // A player back after the guide, which holds back the first day's screens while it runs.
        AppScript.SeedProfile(data, ("PPKey_LastEarningCycleTime", start.ToString("R", CultureInfo.InvariantCulture)));
        AppScript.Run("tests/Game/meta/CollectAndClaim.script", dir, data, window);
        if (window) Assert.True(File.Exists(dir.File("reward.png")));

        using var saved = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "preferences.json")));
        var values = saved.RootElement.GetProperty("values");
        int Int(string key) => values.GetProperty(key).GetProperty("i").GetInt32();
        // The earnings were paid at once (under 440 coins), once, and the first login day's 1000 coins on top.
        var collected = File.ReadAllLines(Path.Combine(data, global::Engine.Platform.LocalAnalytics.RelativePath))
            .Select(l => System.Text.Json.Nodes.JsonNode.Parse(l)!)
            .Where(n => n["name"]!.GetValue<string>() == "zv_get_coins" && n["parameters"]!["source"]?.GetValue<string>() == "自动收益")
            .Select(n => int.Parse(n["parameters"]!["coin_num"]!.GetValue<string>(), CultureInfo.InvariantCulture)).ToList();
        int earned = Assert.Single(collected);
        Assert.InRange(earned, 300, 435);
        Assert.Equal(0, earned % 5);
        Assert.Equal(2000 + earned + 1000, Int("CoinCount"));
        Assert.Equal(1, Int("PPKey_LoginRewardTimes"));
        Assert.StartsWith(DateTime.Now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), values.GetProperty("PPKey_LastLoginRewardData").GetProperty("s").GetString(), StringComparison.Ordinal);
        Assert.InRange(Int("PPKey_GrandTotalEarning"), 0, 10);
    }

    [Fact]
    public void TheScriptCollectsTheEarningsAndTakesADailyRewardHeadless() => Play(window: false);

    [WindowFact]
    public void TheScriptCollectsTheEarningsAndTakesADailyRewardInTheWindow() => Play(window: true);
}
