using System.Globalization;
using System.Text.Json.Nodes;
using Tests.Support;
using Xunit;

namespace Tests.App;

/// <summary>The app's headless battle: a level fought with the profile of a data folder, and its result printed.</summary>
[Collection("Engine")]
public class BattleCommandTests
{
    static Dictionary<string, string> Figures(string stdout) =>
        stdout.Split('\n')
            .Select(l => l.Trim())
            .Where(l => !l.StartsWith('[') && l.Contains(": ", StringComparison.Ordinal))
            .Select(l => l.Split(": ", 2))
            .ToDictionary(p => p[0], p => p[1]);

    [Fact]
    public void ALevelIsFoughtWithTheProfileOfTheDataFolderAndItsResultPrinted()
    {
        using var dir = new TempFolder();
        // A new profile owns the militia (45 coins) and the swordsman (105); 160 coins pay for one of each.
        File.WriteAllText(dir.File("preferences.json"), """{"version":1,"values":{"CoinCount":{"i":160}}}""");
        var r = AppProcess.Run(["--headless", "--battle", "1", "--data-dir", dir.Path]);
        Assert.True(r.ExitCode == 0, r.All);
        var figures = Figures(r.StdOut);
        Assert.Contains(figures["winner"], new[] { "player", "enemy" });
        int player = int.Parse(figures["survivors_player"], CultureInfo.InvariantCulture);
        int enemy = int.Parse(figures["survivors_enemy"], CultureInfo.InvariantCulture);
        Assert.True(figures["winner"] == "player" ? enemy == 0 && player > 0 : player == 0 && enemy > 0, r.StdOut);
        double seconds = double.Parse(figures["game_seconds"], CultureInfo.InvariantCulture);
        Assert.InRange(seconds, 1, 600);
        Assert.Contains("battle started: 2 of ours against 2", r.All);

        // The battle was paid from that profile and booked there: a win of the profile's level moves it on
        // and pays the win's coins on top of what the army left.
        var values = JsonNode.Parse(File.ReadAllText(dir.File("preferences.json")))!["values"]!;
        int coins = values["CoinCount"]!["i"]!.GetValue<int>();
        int level = values["AdditionalLevel"]!["i"]!.GetValue<int>();
        bool won = figures["winner"] == "player";
        Assert.Equal(won ? 2 : 1, level);
        if (won) Assert.True(coins > 160 - 45 - 105, $"{coins} coins after the win");
        else Assert.Equal(160 - 45 - 105, coins);
    }

    [Fact]
    public void TheFirstLevelIsWonWithAFreshProfile()
    {
        // No data folder: a new temporary profile with the fresh profile's coins, and the seeded battle.
        var r = AppProcess.Run(["--headless", "--battle", "1"]);
        Assert.True(r.ExitCode == 0, r.All);
        var figures = Figures(r.StdOut);
        Assert.Equal("player", figures["winner"]);
        Assert.Equal("0", figures["survivors_enemy"]);
        Assert.True(int.Parse(figures["survivors_player"], CultureInfo.InvariantCulture) > 0, r.StdOut);
    }

    [Theory]
    [InlineData("--battle", "0")]
    [InlineData("--battle", "x")]
    [InlineData("--battle", "1", "--frames", "5")]
    [InlineData("--battle", "1", "--scene", "battle")]
    [InlineData("--per-side", "0", "--scene", "battle")]
    [InlineData("--per-side", "5")]
    public void ABadBattleCommandLineIsRefused(params string[] args)
    {
        using var dir = new TempFolder();
        var r = AppProcess.Run([.. args, "--data-dir", dir.Path]);
        Assert.True(r.ExitCode == 2, r.All);
        Assert.DoesNotContain("winner:", r.StdOut);
    }

    // A battle of a given size fights itself out on the level's map and tells its frames (virtual ones, headless).
    [Fact]
    public void ABattleOfAGivenSizeIsFoughtAndItsFramesAreTold()
    {
        using var dir = new TempFolder();
        var r = AppProcess.Run(["--headless", "--scene", "battle", "--level", "1", "--per-side", "6", "--fps", "--seconds", "90", "--data-dir", dir.Path], timeoutSeconds: 240);
        Assert.True(r.ExitCode == 0, r.All);
        Assert.Contains("battle of 12 swordsmen started: 6 of ours against 6", r.All);
        Assert.Contains("battle decided", r.All);
        var frames = r.StdOut.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("fight_", StringComparison.Ordinal)).ToDictionary(l => l[..l.IndexOf(':')], l => l[(l.IndexOf(':') + 1)..].Trim());
        Assert.True(int.Parse(frames["fight_frames"], CultureInfo.InvariantCulture) > 0, r.StdOut);
        Assert.Equal(1000.0 / 60, double.Parse(frames["fight_ms_per_frame"], CultureInfo.InvariantCulture), 1);
    }
}
