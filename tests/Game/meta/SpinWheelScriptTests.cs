using System.Text.Json;
using Tests.Support;
using Xunit;

namespace Tests.Meta;

/// <summary>The app driven to the coin wheel by a script: the spin is paid by an advert, and the saved profile holds the one prize it drew.</summary>
[Collection("Engine")]
public sealed class SpinWheelScriptTests
{
    static string ScriptText()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var file = Path.Combine(dir.FullName, "tests", "Game", "meta", "SpinTheWheel.script");
            if (File.Exists(file)) return File.ReadAllText(file);
        }
        throw new FileNotFoundException("tests/Game/meta/SpinTheWheel.script was not found above the test folder");
    }

    // The coin wheel's slices, as the wheel table has them.
    static readonly int[] CoinPrizes = [100, 150, 200, 300, 500, 800, 1000, 2000];

    static void Spin(bool window)
    {
        using var dir = new TempFolder();
        var shot = dir.File("wheel.png");
        var script = dir.File("wheel.script");
        var text = ScriptText().Replace("screenshot wheel.png", "screenshot " + shot, StringComparison.Ordinal);
        // Headless the advert rewards by itself, without a dialog to click.
        if (!window) text = string.Join('\n', text.Split('\n').Where(l => !l.Contains("Dialog/", StringComparison.Ordinal) && !l.StartsWith("screenshot", StringComparison.Ordinal)));
        File.WriteAllText(script, text);
        var args = new List<string> { "--seed", "7", "--script", script, "--data-dir", dir.File("data") };
        if (!window) args.AddRange(["--headless", "--seconds", "60"]);
        var r = AppProcess.Run(args, timeoutSeconds: 200);
        Assert.True(r.ExitCode == 0, r.All);
        if (window) Assert.True(File.Exists(shot), r.All);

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
