using System.Text.Json;
using Tests.Support;
using Xunit;

namespace Tests.Meta;

/// <summary>The app driven to the coin wheel by a script: the spin is paid by an advert, and the saved profile holds the one prize it drew.</summary>
[Collection("Engine")]
public sealed class SpinWheelScriptTests
{
    // The coin wheel's slices, as the wheel table has them.
    static readonly int[] CoinPrizes = [100, 150, 200, 300, 500, 800, 1000, 2000];

    static void Spin(bool window)
    {
        using var dir = new TempFolder();
        // A player past the guide: while it runs, its overlay holds every other button of the main screen.
        AppScript.SeedProfile(dir.File("data"));
        AppScript.Run("tests/Game/meta/SpinTheWheel.script", dir, dir.File("data"), window);
        if (window) Assert.True(File.Exists(dir.File("wheel.png")));

        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir.File("data"), "preferences.json")));
        var values = prefs.RootElement.GetProperty("values");
        // A new player starts with 2000 coins; the one spin adds exactly one slice's coins.
        int gained = values.GetProperty("CoinCount").GetProperty("i").GetInt32() - 2000;
        Assert.Contains(gained, CoinPrizes);
    }

    [Fact]
    public void TheScriptSpinsTheCoinWheelAndBooksOnePrizeHeadless() => Spin(window: false);

    [WindowFact]
    public void TheScriptSpinsTheCoinWheelThroughTheAdvertDialogInTheWindow() => Spin(window: true);
}
