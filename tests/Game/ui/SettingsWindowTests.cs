using System.Text.Json;
using Tests.Support;
using Xunit;

namespace Tests.Ui;

/// <summary>The settings in the real window: one run changes the language and the vibration, a second run on the same data folder finds both.</summary>
[Collection("Engine")]
public sealed class SettingsWindowTests
{
    const string Window = "GameMenu(Clone)/MainCanvas/SettingPanel/Window";

    static AppProcess.Result Run(TempFolder dir, string name, params string[] steps)
    {
        var script = dir.File(name);
        File.WriteAllLines(script, steps);
        var r = AppProcess.Run(["--seed", "3", "--script", script, "--data-dir", dir.File("data"), "--fps"], timeoutSeconds: 120);
        Assert.True(r.ExitCode == 0, r.All);
        // The traditional-Chinese words are drawn from the font, never as blanks.
        Assert.DoesNotContain("no glyph for", r.All, StringComparison.Ordinal);
        return r;
    }

    [WindowFact]
    public void TheLanguageAndASwitchChosenInTheSettingsHoldAtTheNextStart()
    {
        using var dir = new TempFolder();
        // A profile past the guide, its week of login rewards and the level of the discount offers: nothing opens over the menu by itself.
        AppScript.SeedProfile(dir.File("data"), ("AdditionalLevel", 30), ("PPKey_LoginRewardTimes", 7));
        Run(dir, "first.script",
            "wait-for GameMenu(Clone)/MainCanvas/MainUI/SideBar/BtnSetting 20",
            "click GameMenu(Clone)/MainCanvas/MainUI/SideBar/BtnSetting",
            $"wait-for {Window}/DDLanguage 5",
            $"click {Window}/DDLanguage",
            $"wait-for {Window}/DDLanguage/List/Item2 5",
            $"click {Window}/DDLanguage/List/Item2",
            "wait-for GameMenu(Clone)/MessageBoxCanvas/MessageBoxPanel/Window/BtnConfirm 5",
            "click GameMenu(Clone)/MessageBoxCanvas/MessageBoxPanel/Window/BtnConfirm",
            $"click {Window}/BtnShake",
            $"wait-for {Window}/BtnShake/ImgShakeClose 5",
            $"click {Window}/BtnClose",
            "wait 0.5",
            "quit");
        using (var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir.File("data"), "preferences.json"))))
        {
            var values = prefs.RootElement.GetProperty("values");
            Assert.Equal(41, values.GetProperty("PPKey_CurrentLanguage").GetProperty("i").GetInt32());
            Assert.Equal(0, values.GetProperty("IsEnableShake").GetProperty("i").GetInt32());
        }
        // The second start opens the settings in traditional Chinese with the vibration off.
        var second = Run(dir, "second.script",
            "wait-for GameMenu(Clone)/MainCanvas/MainUI/SideBar/BtnSetting 20",
            "click GameMenu(Clone)/MainCanvas/MainUI/SideBar/BtnSetting",
            $"wait-for {Window}/BtnShake/ImgShakeClose 5",
            "wait-for GameMenu(Clone)/MainCanvas/GroupTextFps 5",
            "quit");
        Assert.Contains("SettingMenu: language 41", second.All, StringComparison.Ordinal);
    }
}
