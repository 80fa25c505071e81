using System.Text.Json;
using Tests.Support;
using Xunit;

namespace Tests.Hud;

/// <summary>The app driven by the level-1 scripts (the battle scene alone, and from boot under the guide): placement, start, win, booking, back; then the saved profile is read.</summary>
[Collection("Engine")]
public class PlayThroughScriptTests
{
    static void Play(bool window, bool fromBoot = false)
    {
        using var dir = new TempFolder();
        var r = AppScript.Run(fromBoot ? "tests/Game/ui/PlayFromBoot.script" : "tests/Game/ui/PlayLevel1.script", dir, dir.File("data"), window,
            fromBoot ? null : ["--scene", "battle", "--level", "1"], headlessSeconds: 400, timeoutSeconds: 280);
        var shot = dir.File("win.png");
        Assert.Contains("GameMenu: Restart", r.All);
        if (window) Assert.True(File.Exists(shot), r.All);

        // Ten militia of 45 paid from the 2000 to start with, then the enemy army's value and the survivors' booked once.
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir.File("data"), "preferences.json")));
        var values = prefs.RootElement.GetProperty("values");
        int coins = values.GetProperty("CoinCount").GetProperty("i").GetInt32();
        int level = values.GetProperty("AdditionalLevel").GetProperty("i").GetInt32();
        Assert.Equal(2, level);
        // The win's coins were booked exactly once, and the saved balance is the start less the army plus them.
        var bookings = File.ReadAllLines(Path.Combine(dir.File("data"), global::Engine.Platform.LocalAnalytics.RelativePath))
            .Select(l => System.Text.Json.Nodes.JsonNode.Parse(l)!)
            .Where(n => n["name"]!.GetValue<string>() == "zv_get_coins" && n["parameters"]!["source"]?.GetValue<string>() == "关卡结算" && n["parameters"]!["coin_type"]?.GetValue<string>() == "金币")
            .Select(n => int.Parse(n["parameters"]!["coin_num"]!.GetValue<string>(), System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Single(bookings);
        Assert.True(bookings[0] > 0);
        // The scene's own run places ten militia; from boot the guide places four militia and four swordsmen.
        int army = fromBoot ? 4 * 45 + 4 * 105 : 10 * 45;
        Assert.Equal(2000 - army + bookings[0], coins);
        Assert.Equal(30, values.GetProperty("EnergyCount").GetProperty("i").GetInt32());
        if (!fromBoot) return;
        // The first battles' steps are saved as done for good; the next ones wait for their battles.
        var guide = JsonSerializer.Deserialize<Dictionary<int, JsonElement>>(values.GetProperty("PPKey_CacheGuideInfoDic").GetProperty("s").GetString()!)!;
        foreach (int id in new[] { 1001, 1002, 1003, 1004, 1005, 1006 }) Assert.Equal(3, guide[id].GetProperty("GuideState").GetInt32());
        Assert.Equal(1, guide[1101].GetProperty("GuideState").GetInt32());
        Assert.Equal(4, guide[1002].GetProperty("ExecuteCount").GetInt32());
    }

    [Fact]
    public void TheScriptPlaysLevelOneHeadless() => Play(window: false);

    [Fact]
    public void TheScriptPlaysLevelOneFromBootHeadless() => Play(window: false, fromBoot: true);

    [WindowFact]
    public void TheScriptPlaysLevelOneInTheWindow() => Play(window: true);

    [WindowFact]
    public void TheScriptPlaysLevelOneFromBootInTheWindow() => Play(window: true, fromBoot: true);
}
