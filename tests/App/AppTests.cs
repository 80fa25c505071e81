/*
 * Starts the app as a process of its own and judges it by its exit code, its output and the files
 * it leaves behind. Every run gets a temporary data folder, so no profile carries over from one
 * test to the next, and a frame count to end it. Exit code 0 is a good run, 2 a refused command
 * line, and 1 a start or request that failed. The last test opens a window and checks the
 * screenshot against figures the app reports about the same scene.
 */
using System.Globalization;
using Tests.Support;
using Xunit;

namespace Tests.App;

[Collection("Engine")]
public class AppTests
{
    /// <summary>
    /// Null is there to leave a variable unset for the app. Both are listed because either one,
    /// X11's or Wayland's, could still offer a display.
    /// </summary>
    static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    [Fact]
    public void WithoutADisplayTheAppRunsHeadless()
    {
        using var dir = new TempFolder();
        // No --headless here: the app has to find out for itself that it cannot open a window.
        var r = AppProcess.Run(["--frames", "120", "--data-dir", dir.Path], NoDisplay);
        // Assert.True with the whole output as its message shows what the app printed when the
        // code is wrong; Assert.Equal would show only the two numbers.
        Assert.True(r.ExitCode == 0, r.All);
        Assert.Contains("running headless", r.All);
        Assert.DoesNotContain("ERROR", r.All);
    }

    // A screenshot that cannot be made must not look like success.
    [Fact]
    public void AskingForAScreenshotHeadlessFails()
    {
        using var dir = new TempFolder();
        var shot = dir.File("shot.png");
        var r = AppProcess.Run(["--headless", "--frames", "5", "--screenshot", shot, "--data-dir", dir.Path]);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("no screenshot can be made headless", r.All);
        Assert.False(File.Exists(shot));
    }

    [Fact]
    public void TheGameReachesTheMainScreenOverDamagedStandInFiles()
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.File("cloud"));
        // The first two are well-formed JSON holding values of the wrong kind, the third gives one
        // key twice, and the last breaks off in the middle. A check of syntax alone would not
        // catch them all.
        var damaged = new Dictionary<string, string>
        {
            ["adverts.json"] = "{\"rewardedShown\": \"many\"}",
            ["store.json"] = "{\"orders\": [5]}",
            ["notifications.json"] = "{\"scheduled\": {\"a\": 1}, \"scheduled\": 2}",
            ["cloud/account.json"] = "{\"signedIn\": ",
        };
        foreach (var (file, text) in damaged) File.WriteAllText(dir.File(file), text);
        // A sound file among the damaged ones: its value must come through the same start.
        File.WriteAllText(dir.File("preferences.json"), "{\"version\":1,\"values\":{\"AdditionalLevel\":{\"i\":7}}}");
        var r = AppProcess.Run(["--headless", "--frames", "60", "--data-dir", dir.Path]);
        Assert.True(r.ExitCode == 0, r.All);
        Assert.Contains("GameMenu: OnStart", r.All);
        Assert.DoesNotContain("ERROR", r.All);
        foreach (var (file, text) in damaged)
        {
            // The search is made in the file's own folder, since account.json lies under cloud.
            // Exactly one copy set aside may exist, and it must still hold the damaged text
            // unchanged.
            var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(dir.File(file))!, Path.GetFileName(file) + ".damaged-*"));
            Assert.Equal(text, File.ReadAllText(aside));
            Assert.Contains($"{dir.File(file)} is damaged", r.All);
        }
        // The file was written on one line and is expected back indented, so this also shows that
        // the app saved it again. Line endings are evened out for Windows.
        Assert.Contains("\"AdditionalLevel\": {\n      \"i\": 7", File.ReadAllText(dir.File("preferences.json")).ReplaceLineEndings("\n"));
    }

    [Fact]
    public void APreferencesFileThatCannotBeReadEndsTheStartWithOneErrorAndIsLeftAlone()
    {
        using var dir = new TempFolder();
        var prefs = dir.File("preferences.json");
        // A folder under the file's name makes reading fail whatever rights the user has. The file
        // inside shows afterwards that the folder was neither emptied nor replaced.
        Directory.CreateDirectory(prefs);
        File.WriteAllText(Path.Combine(prefs, "keep"), "x");
        var r = AppProcess.Run(["--headless", "--frames", "5", "--data-dir", dir.Path]);
        Assert.True(r.ExitCode == 1, r.All);
        var error = Assert.Single(r.StdErr.Split('\n'), l => l.Contains("ERROR"));
        Assert.Contains(prefs, error);
        Assert.Contains("a folder is in its place", error);
        Assert.DoesNotContain("   at ", r.All); // no stack trace
        Assert.Equal(["keep"], Directory.GetFileSystemEntries(prefs).Select(Path.GetFileName));
    }

    /// <summary>
    /// Code 2 is for options the app refuses; an unknown scene is a well-formed option whose name
    /// leads nowhere, and gives 1. A null value means the option stands alone.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0", 2)]
    [InlineData("--bogus", null, 2)]
    [InlineData("--scene", "no-such-scene", 1)]
    public void BadArgumentsExitNonZero(string option, string? value, int code)
    {
        using var dir = new TempFolder();
        // The tested option comes last, so in the first case --frames is given twice, 3 and then
        // 0, and the 0 must still be refused.
        var args = new List<string> { "--headless", "--frames", "3", "--data-dir", dir.Path, option };
        if (value != null) args.Add(value);
        var r = AppProcess.Run(args);
        Assert.True(r.ExitCode == code, r.All);
    }

    [WindowFact]
    public void TheWindowDrawsTheDemoWithItsChineseText()
    {
        using var dir = new TempFolder();
        var shot = dir.File("demo.png");
        var r = AppProcess.Run(["--scene", "engine-demo", "--frames", "20", "--screenshot", shot, "--report", "--data-dir", dir.File("data")]);
        Assert.True(r.ExitCode == 0, r.All);
        Assert.True(File.Exists(shot), r.All);
        var png = PngImage.Load(shot);
        // 720x1280 when the virtual screen has room (xvfb-run -s "-screen 0 1280x1400x24"), else the 9:16 size that fits.
        var screen = System.Text.RegularExpressions.Regex.Match(r.All, @"on a (\d+)x(\d+) screen");
        Assert.True(screen.Success, r.All);
        var expected = global::Engine.Rendering.RaylibWindow.FitPortrait(int.Parse(screen.Groups[1].Value), int.Parse(screen.Groups[2].Value));
        Assert.Equal(expected, (png.Width, png.Height));
        // A blank or single-coloured picture would pass the size check; this one rules it out.
        Assert.True(png.DistinctColours() >= 40, $"{png.DistinctColours()} colours");

        // "report " is seven characters long, so "report font-default=False" becomes
        // "font-default=False". Trim also drops the carriage return of Windows output.
        var report = r.StdOut.Split('\n').Where(l => l.StartsWith("report ")).Select(l => l[7..].Trim()).ToList();
        Assert.Contains("font-default=False", report);
        foreach (var c in "金币钻石能量") Assert.Contains($"glyph {c}=True", report);

        // The yellow post stands on the +X side: right of centre, where the math put it, and drawn there.
        var marker = report.Single(l => l.StartsWith("marker=", StringComparison.Ordinal))[7..].Split(',');
        float mx = float.Parse(marker[0], CultureInfo.InvariantCulture), my = float.Parse(marker[1], CultureInfo.InvariantCulture);
        Assert.True(mx > png.Width / 2f, $"marker at x={mx}");
        var (pr, pg, pb, _) = png.Pixel((int)mx, (int)my);
        // The limits are wide so that shading does not matter: plenty of red and green with little
        // blue still counts as yellow.
        Assert.True(pr > 120 && pg > 100 && pb < 80, $"pixel at the marker is {pr},{pg},{pb}");

        // The top bar's text is drawn in the gold colour.
        int gold = 0;
        for (int y = 10; y < 90; y++)
            for (int x = 0; x < png.Width; x++)
            {
                var (cr, cg, cb, _) = png.Pixel(x, y);
                if (cr > 200 && cg > 160 && cb < 120) gold++;
            }
        // The band is 80 rows high, 57,600 pixels at a width of 720, so under one percent has to
        // be gold.
        Assert.True(gold > 500, $"{gold} gold pixels in the top bar");
    }
}
