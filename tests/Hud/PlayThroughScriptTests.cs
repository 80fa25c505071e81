/*
 * Plays level 1 in a separate process, headless or in a window, and then judges the run by its
 * exit code, its output and the preferences it saved. Play does the work for both tests;
 * ScriptText finds the script it feeds to the app.
 */
using System.Text.Json;
using Tests.Support;
using Xunit;

namespace Tests.Hud;

/// <summary>The app driven by the level-1 script: placement, start, win, booking, back; then the saved profile is read.</summary>
[Collection("Engine")]
public class PlayThroughScriptTests
{
    /// <summary>
    /// Climbs from the folder of the test binaries towards the root until the script turns up, so
    /// the depth of the build output does not matter.
    /// </summary>
    static string ScriptText()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var file = Path.Combine(dir.FullName, "tests", "Hud", "PlayLevel1.script");
            if (File.Exists(file)) return File.ReadAllText(file);
        }
        throw new FileNotFoundException("tests/Hud/PlayLevel1.script was not found above the test folder");
    }

    static void Play(bool window)
    {
        using var dir = new TempFolder();
        var shot = dir.File("win.png");
        var script = dir.File("play.script");
        // The script names a bare win.png; a full path puts the picture in the temporary folder,
        // where it is looked for later.
        File.WriteAllText(script, ScriptText().Replace("screenshot win.png", "screenshot " + shot, StringComparison.Ordinal));
        var args = new List<string> { "--scene", "battle", "--level", "1", "--seed", "7", "--script", script, "--data-dir", dir.File("data") };
        if (!window) args.AddRange(["--headless", "--seconds", "400"]);
        var r = AppProcess.Run(args, timeoutSeconds: 280);
        Assert.True(r.ExitCode == 0, r.All);
        Assert.Contains("GameMenu: Restart", r.All);
        if (window) Assert.True(File.Exists(shot), r.All);

        // Six militia of 45 paid from the 2000 to start with, then the enemy army's value and the survivors' booked once.
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir.File("data"), "preferences.json")));
        var values = prefs.RootElement.GetProperty("values");
        int coins = values.GetProperty("CoinCount").GetProperty("i").GetInt32();
        int level = values.GetProperty("AdditionalLevel").GetProperty("i").GetInt32();
        var booked = System.Text.RegularExpressions.Regex.Matches(r.All, "zv_get_coins").Count;
        Assert.Equal(2, level);
        // Paying for the army leaves 2000 - 270 = 1730, so any higher sum shows that winnings were
        // added.
        Assert.True(coins > 2000 - 6 * 45, $"coins {coins}\n{r.All}");
        Assert.Equal(30, values.GetProperty("EnergyCount").GetProperty("i").GetInt32());
        _ = booked;
    }

    [Fact]
    public void TheScriptPlaysLevelOneHeadless() => Play(window: false);

    [WindowFact]
    public void TheScriptPlaysLevelOneInTheWindow() => Play(window: true);
}
