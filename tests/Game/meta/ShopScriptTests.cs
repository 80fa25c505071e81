using System.Text.Json;
using Tests.Support;
using Xunit;

namespace Tests.Meta;

/// <summary>The app driven through the shop by a script: a diamond pack bought in the store's dialog, then coins for diamonds; the saved balances are read back.</summary>
[Collection("Engine")]
public sealed class ShopScriptTests
{
    static void Buy(bool window)
    {
        using var dir = new TempFolder();
        // A player past the guide: while it runs, its overlay holds every other button of the main screen.
        AppScript.SeedProfile(dir.File("data"));
        AppScript.Run("tests/Game/meta/BuyInTheShop.script", dir, dir.File("data"), window);
        if (window) Assert.True(File.Exists(dir.File("shop.png")));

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
