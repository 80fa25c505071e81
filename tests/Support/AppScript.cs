using System.Text.RegularExpressions;
using Xunit;

namespace Tests.Support;

/// <summary>
/// Runs the app on a script kept beside the tests, over a data folder of the test's own: screenshots
/// land in the test's temporary folder, and headless (where the store's and the adverts' stand-ins
/// answer by themselves) the lines clicking their dialogs and the screenshots are left out.
/// </summary>
public static partial class AppScript
{
    /// <summary>The text of <paramref name="relativePath"/> (from the repository's root), found above the test's build folder.</summary>
    public static string Text(string relativePath)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var file = Path.Combine(dir.FullName, relativePath);
            if (File.Exists(file)) return File.ReadAllText(file);
        }
        throw new FileNotFoundException($"{relativePath} was not found above the test folder");
    }

    /// <summary>
    /// Starts <paramref name="data"/> as the profile of a player past the built-in guide (whose overlay
    /// would hold every other button), with <paramref name="values"/> (whole numbers or texts) on top.
    /// </summary>
    public static void SeedProfile(string data, params (string Key, object Value)[] values)
    {
        Directory.CreateDirectory(data);
        var stored = new Dictionary<string, object> { [Game.Texts.PPKey_CacheGuideInfoDic] = new { s = StartupFixture.GuidesDone } };
        foreach (var (key, value) in values)
            stored[key] = value switch { int i => new { i }, string text => (object)new { s = text }, _ => throw new ArgumentException($"{key}: a whole number or a text") };
        File.WriteAllText(Path.Combine(data, "preferences.json"), System.Text.Json.JsonSerializer.Serialize(new { version = 1, values = stored }));
    }

    [GeneratedRegex(@"^screenshot (\S+)\s*$", RegexOptions.Multiline)]
    private static partial Regex ScreenshotLine();

    /// <summary>
    /// Runs <paramref name="scriptPath"/> with seed 7 on <paramref name="data"/>; headless for
    /// <paramref name="headlessSeconds"/> simulated seconds. A screenshot named N in the script is
    /// written to <c>folder.File(N)</c>. Asserts a clean exit and returns the run.
    /// </summary>
    public static AppProcess.Result Run(string scriptPath, TempFolder folder, string data, bool window,
        IEnumerable<string>? extraArgs = null, int headlessSeconds = 60, int timeoutSeconds = 200)
    {
        var text = ScreenshotLine().Replace(Text(scriptPath), m => "screenshot " + folder.File(m.Groups[1].Value));
        if (!window)
            text = string.Join('\n', text.Split('\n').Where(l => !l.Contains("Dialog/", StringComparison.Ordinal) && !l.StartsWith("screenshot", StringComparison.Ordinal)));
        var script = folder.File(Path.GetFileName(scriptPath));
        File.WriteAllText(script, text);
        var args = new List<string> { "--seed", "7", "--script", script, "--data-dir", data };
        if (extraArgs != null) args.AddRange(extraArgs);
        if (!window) args.AddRange(["--headless", "--seconds", headlessSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        var r = AppProcess.Run(args, timeoutSeconds: timeoutSeconds);
        Assert.True(r.ExitCode == 0, r.All);
        return r;
    }
}
