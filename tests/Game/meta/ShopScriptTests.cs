using System.Text.Json;
using Tests.Support;
using Xunit;

namespace Tests.Meta;

/// <summary>The app driven through the shop by a script: a diamond pack bought in the store's dialog, then coins for diamonds; the saved balances are read back.</summary>
[Collection("Engine")]
public sealed class ShopScriptTests
{
    static string ScriptText()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var file = Path.Combine(dir.FullName, "tests", "Game", "meta", "BuyInTheShop.script");
            if (File.Exists(file)) return File.ReadAllText(file);
        }
        throw new FileNotFoundException("tests/Game/meta/BuyInTheShop.script was not found above the test folder");
    }

    static void Buy(bool window)
    {
        using var dir = new TempFolder();
        var shot = dir.File("shop.png");
        var script = dir.File("shop.script");
        var text = ScriptText().Replace("screenshot shop.png", "screenshot " + shot, StringComparison.Ordinal);
        // Headless the store answers by itself, without a dialog to click.
        if (!window) text = string.Join('\n', text.Split('\n').Where(l => !l.Contains("Dialog/", StringComparison.Ordinal) && !l.StartsWith("screenshot", StringComparison.Ordinal)));
        File.WriteAllText(script, text);
        // A player past the first battles' guide: while it runs, its overlay holds every other button of the main screen.
        Directory.CreateDirectory(dir.File("data"));
        File.WriteAllText(Path.Combine(dir.File("data"), "preferences.json"), JsonSerializer.Serialize(new
        {
            version = 1,
            values = new Dictionary<string, object> { ["PPKey_CacheGuideInfoDic"] = new { s = StartupFixture.FirstBattlesGuideDone } },
        }));
        var args = new List<string> { "--seed", "7", "--script", script, "--data-dir", dir.File("data") };
        if (!window) args.AddRange(["--headless", "--seconds", "60"]);
        var r = AppProcess.Run(args, timeoutSeconds: 200);
        Assert.True(r.ExitCode == 0, r.All);
        if (window) Assert.True(File.Exists(shot), r.All);

        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir.File("data"), "preferences.json")));
        var values = prefs.RootElement.GetProperty("values");
        // 100 diamonds and as many again for the first purchase, less the 10 paid for 1500 coins on top of the 2000 to start with.
        Assert.Equal(190, values.GetProperty("DiamondCount").GetProperty("i").GetInt32());
        Assert.Equal(3500, values.GetProperty("CoinCount").GetProperty("i").GetInt32());
        // The order was booked once, and the store holds nothing open.
        Assert.Single(JsonSerializer.Deserialize<List<string>>(values.GetProperty("PPKey_BookedOrderReceipts").GetProperty("s").GetString()!)!);
    }

    [Fact]
    public void TheScriptBuysADiamondPackAndCoinsHeadless() => Buy(window: false);

    [WindowFact]
    public void TheScriptBuysADiamondPackAndCoinsThroughTheStoreDialogInTheWindow() => Buy(window: true);
}
