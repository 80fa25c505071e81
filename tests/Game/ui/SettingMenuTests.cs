/*
 * Checks the settings screen at three depths. Static functions of SettingMenu are checked against
 * tables; a screen on a bare canvas has its handlers called directly inside a ProfileSession,
 * where a second Start plays the restart; and the booted app is driven by taps. The tapping tests
 * go through Boot, then OpenSettings, then UiKit.TapPath, and run a few frames after a tap before
 * they read the result. Settings, language and screen size are static state, so the class sits in
 * the "Engine" collection, whose tests do not run beside one another.
 */
using System.Globalization;
using Engine.Platform;
using Engine.Storage;
using Engine.Ui;
using Game;
using Tests.Profile;
using Tests.Startup;
using Tests.Support;
using Xunit;

namespace Tests.Ui;

/// <summary>The settings screen: its pure decisions, every setting through a restart, the language switch on the live screens, the restore button and the erase question.</summary>
[Collection("Engine")]
public sealed class SettingMenuTests
{
    /// <summary>
    /// Taps and lookups go by these object paths, so renaming an object on the way breaks them. The
    /// message box hangs under a canvas of its own, which is why Box does not build on Menu.
    /// </summary>
    const string Menu = "GameMenu(Clone)/MainCanvas";
    const string Panel = Menu + "/SettingPanel";
    const string Window = Panel + "/Window";
    const string Box = "GameMenu(Clone)/MessageBoxCanvas/MessageBoxPanel";

    /// <summary>
    /// The factor is kept as whole hundredths and shown divided by 100 without trailing zeros: 105
    /// gives "1.05", 110 gives "1.1" and 100 gives "1".
    /// </summary>
    [Theory]
    [InlineData(80, "0.8")]
    [InlineData(100, "1")]
    [InlineData(150, "1.5")]
    [InlineData(105, "1.05")]
    [InlineData(125, "1.25")]
    [InlineData(110, "1.1")]
    [InlineData(10, "0.1")]
    [InlineData(200, "2")]
    public void TheMoveFactorShowsAsADecimal(int hundredths, string shown) => Assert.Equal(shown, SettingMenu.FormatMoveFactor(hundredths));

    /// <summary>
    /// Indexes 0, 1 and 2 lead to codes 10, 40 and 41. Indexes 3 and -1 lie outside the list and
    /// give null, as does the entry already in use.
    /// </summary>
    [Theory]
    // (drop-down index chosen, language in use) → language switched to, or -1 for no change
    [InlineData(0, 14, 10)] // French shows as ENGLISH, and choosing it switches to English
    [InlineData(0, 10, -1)]
    [InlineData(1, 6, -1)] // plain Chinese already is the simplified entry
    [InlineData(1, 40, -1)]
    [InlineData(1, 10, 40)]
    [InlineData(2, 40, 41)]
    [InlineData(2, 41, -1)]
    [InlineData(3, 10, -1)]
    [InlineData(-1, 10, -1)]
    public void ALanguageIndexSwitchesOnlyToAnotherLanguage(int index, int current, int target) =>
        Assert.Equal(target < 0 ? null : target, SettingMenu.TargetLanguage(index, current));

    /// <summary>
    /// The way back from code to index is not one to one: 14 and 10 share index 0, and 6 and 40
    /// share index 1.
    /// </summary>
    [Theory]
    [InlineData(14, 0)]
    [InlineData(10, 0)]
    [InlineData(6, 1)]
    [InlineData(40, 1)]
    [InlineData(41, 2)]
    public void ALanguageShowsAtItsIndex(int code, int index)
    {
        Assert.Equal(index, SettingMenu.LanguageIndex(code));
        var labels = SettingMenu.OptionLabels(index);
        Assert.Equal("<color=#FFA22B>" + SettingMenu.languages[index] + "</color>", labels[index]);
        // The colour tag begins with '<', so counting labels without it shows that the other two
        // stay plain. With index 1, those are labels 0 and 2.
        Assert.Equal(2, labels.Count(l => !l.StartsWith('<')));
    }

    /// <summary>
    /// A case changes one setting, but all the values are read back, so a setting stored over
    /// another one's value fails too.
    /// </summary>
    [Theory]
    [InlineData("music")]
    [InlineData("effects")]
    [InlineData("vibration")]
    [InlineData("drag speed")]
    [InlineData("language")]
    [InlineData("backup")]
    public void EverySettingSurvivesARestart(string setting)
    {
        using var session = new ProfileSession(new DateTime(2026, 3, 10, 12, 0, 0));
        session.Start();
        var screen = SettingMenu.Create(UiBuild.Canvas("C"));
        switch (setting)
        {
            case "music": screen.OnClickBtnSound(); break;
            case "effects": screen.OnClickBtnVoice(); break;
            case "vibration": screen.OnClickBtnShake(); break;
            // The slider hands over a float and the fraction is dropped, not rounded: 150.7 must
            // come back as 150.
            case "drag speed": screen.OnChangeMoveFactor(150.7f); break;
            case "language": screen.OnChangeLanguage(2); break;
            // The backup switch is stored at once: no close.
            case "backup": screen.OnClickBtnChangeAutoSaveGameValue(); break;
        }
        // Leaving out the close for the backup switch is part of the check: the case fails if that
        // switch comes to depend on closing the screen.
        if (setting != "backup") screen.OnClickClose();
        // The second start is the restart; the assertions below read what it loaded.
        session.Start();
        Assert.Equal(setting != "music", UserData.EnableSound);
        Assert.Equal(setting != "effects", UserData.EnableVoice);
        Assert.Equal(setting != "vibration", UserData.EnableShake);
        Assert.Equal(setting == "drag speed" ? 150 : StaticDatas.DefaultTouchMoveFactorInt, StaticDatas.TouchMoveFactor);
        Assert.Equal(setting == "drag speed", UserData.ChangedTouchFactor);
        // Index 2 is traditional Chinese. In the other cases the expected language is worked out
        // from the platform's code, so the test is not tied to one system language.
        Assert.Equal(setting == "language" ? GameLanguage.CT : UserData.ConvertLanguage(PlatformServices.LanguageCode), GameDataManager.GameLanguage);
        Assert.Equal(setting == "backup", UserData.AutoSaveGame);
    }

    [Fact]
    public void TheDefaultFactorLeavesTheFactorUnchangedAndAStoredFactorOutsideTheSliderIsBroughtInside()
    {
        using var session = new ProfileSession(new DateTime(2026, 3, 10, 12, 0, 0));
        session.Start();
        var screen = SettingMenu.Create(UiBuild.Canvas("C"));
        // Setting the slider to the default value must not mark the factor as changed by the
        // player.
        screen.OnChangeMoveFactor(StaticDatas.DefaultTouchMoveFactorInt);
        Assert.False(UserData.ChangedTouchFactor);
        UserData.ChangedTouchFactor = true;
        // 950 is written straight to the profile, past the slider and its limits. The next start
        // has to bring it down to the maximum and name the refused number in the log.
        UserData.TouchMoveFactor = 950;
        UserData.SaveUserData();
        session.Start();
        Assert.Equal(UserData.TouchMoveFactorMax, UserData.TouchMoveFactor);
        Assert.Contains(session.Host!.LogSink.Entries, e => e.Message.Contains("touch move factor 950 is outside", StringComparison.Ordinal));
    }

    /// <summary>
    /// Starts the app and leaves the main menu free to tap. The size is set between building the
    /// fixture and starting it, so the screens come up at that size, and the start popups are
    /// closed because they would lie over the menu. The caller disposes the fixture.
    /// </summary>
    static StartupFixture Boot(int width = 720, int height = 1280)
    {
        var f = new StartupFixture(start: false);
        Engine.Rendering.Screen.SetVirtualSize(width, height);
        f.Start();
        f.RunFrames(20);
        f.CloseStartPopups();
        return f;
    }

    /// <summary>
    /// Needs a menu without popups, as Boot leaves it. The check at the end also fails when the
    /// panel is missing, so a tap that missed shows here and not in a later step.
    /// </summary>
    static void OpenSettings(StartupFixture f)
    {
        UiKit.TapPath(f.Test, Menu + "/MainUI/SideBar/BtnSetting");
        f.RunFrames(3);
        Assert.True(UiPaths.Find(Panel) is { ActiveInHierarchy: true });
    }

    /// <summary>
    /// Throws with the path when the object or its text is missing, so a renamed object is told
    /// apart from a wrong word.
    /// </summary>
    static string TextAt(string path) => UiPaths.Find<Text>(path)?.Value ?? throw new InvalidOperationException($"no text at '{path}'");

    [Fact]
    public void ChoosingALanguageChangesEveryTextOnTheScreensAtOnceAndEachFits()
    {
        using var f = Boot();
        OpenSettings(f);
        // The three arrays are read by round: round 0 taps Item1 and expects simplified Chinese,
        // round 2 taps Item0 and expects English. Every round must be a real change, because
        // choosing the language in use brings no notice to confirm.
        string[] order = ["简体中文", "繁體中文", "ENGLISH"];
        GameLanguage[] languages = [GameLanguage.CN, GameLanguage.CT, GameLanguage.EN];
        int[] indexes = [1, 2, 0];
        for (int round = 0; round < 3; round++)
        {
            UiKit.TapPath(f.Test, Window + "/DDLanguage");
            f.RunFrames(2);
            // The audit runs with the list open, again with the notice open, and then at three
            // window sizes.
            Assert.Empty(UiLayoutAudit.Check());
            UiKit.TapPath(f.Test, Window + "/DDLanguage/List/Item" + indexes[round]);
            f.RunFrames(2);
            Assert.Equal(languages[round], GameDataManager.GameLanguage);
            Assert.Contains(order[round], TextAt(Window + "/DDLanguage/Label"));
            // The notice of the switch is already in the new language.
            Assert.Equal(Texts.String_ChangeLanguageTip, TextAt(Box + "/Window/TextContent"));
            Assert.Empty(UiLayoutAudit.Check());
            UiKit.TapPath(f.Test, Box + "/Window/BtnConfirm");
            f.RunFrames(2);
            // Every fixed word of every screen of the menu shows the new language; the main screen's own lines follow.
            var fixedTexts = UiPaths.Find("GameMenu(Clone)")!.GetComponentsInChildren<TextLanguage>(includeInactive: true);
            // The loop below would pass on an empty array, so a minimum count comes first. Hidden
            // texts count towards it but are not compared.
            Assert.True(fixedTexts.Length > 40, fixedTexts.Length.ToString(CultureInfo.InvariantCulture));
            foreach (var t in fixedTexts.Where(t => t.Object.ActiveInHierarchy))
                Assert.Equal(t.Key.ToLocale(), t.text!.Value);
            Assert.Equal(GameDataManager.GetText("设置"), TextAt(Window + "/TextTitle"));
            Assert.Equal(GameDataManager.GetText("开始游戏"), TextAt(Menu + "/MainUI/BtnStartGame/Text"));
            Assert.Equal(string.Format(CultureInfo.InvariantCulture, Texts.String_LevelNumber, UserData.AdditionalLevel), TextAt(Menu + "/MainUI/TextLevel"));
            foreach (var (w, h) in new[] { (720, 1280), (1080, 1920), (1280, 720) })
            {
                // The sizes are the boot size, the same shape enlarged, and a wide window.
                Engine.Rendering.Screen.SetVirtualSize(w, h);
                f.RunFrames(2);
                Assert.True(UiLayoutAudit.Check() is { Count: 0 } p, $"{languages[round]} at {w}x{h}: " + string.Join("\n", UiLayoutAudit.Check()));
            }
            // The next round taps at the size the app was booted with.
            Engine.Rendering.Screen.SetVirtualSize(720, 1280);
            f.RunFrames(1);
        }
        // Missing glyphs are logged, not thrown, so one look at the log after the rounds covers
        // all three languages.
        Assert.DoesNotContain(f.Log.Entries, e => e.Message.StartsWith("no glyph for", StringComparison.Ordinal));
        // Choosing the language in use again changes nothing and shows no notice.
        UiKit.TapPath(f.Test, Window + "/DDLanguage");
        f.RunFrames(1);
        // Item0 is English, the language the last round ended on.
        UiKit.TapPath(f.Test, Window + "/DDLanguage/List/Item0");
        f.RunFrames(2);
        Assert.False(UiPaths.Find(Box) is { ActiveInHierarchy: true });
    }

    [Fact]
    public void TheRestoreButtonOpensOnlyForABackupOfMoreThanAMinute()
    {
        using var f = Boot();
        OpenSettings(f);
        var restore = UiPaths.Find<Button>(Window + "/BtnRestore")!;
        Assert.False(restore.Interactable);
        // The grey look is checked along with Interactable, so that the button cannot look usable
        // while it is closed, or the reverse.
        Assert.True(restore.TargetGraphic!.Greyed);
        // A backup of two minutes in the cloud, then the backup switch goes on: the screen opens it and the button responds.
        f.Cloud.SignIn(_ => f.Cloud.Open(GameMenu.mSavedGameFilename, slot => f.Cloud.Write(slot!, [1, 2, 3], TimeSpan.FromSeconds(120), "test", _ => { })));
        // Sign-in, open and write are nested, each started from the callback before it; the frames
        // give the chain time to end before the switch is tapped.
        f.RunFrames(10);
        UiKit.TapPath(f.Test, Window + "/BtnBackup");
        f.RunFrames(10);
        Assert.True(UserData.AutoSaveGame);
        Assert.True(UiPaths.Find(Window + "/BtnBackup/ImgBackupOpen") is { ActiveInHierarchy: true });
        Assert.True(restore.Interactable);
        Assert.False(restore.TargetGraphic.Greyed);
        UiKit.TapPath(f.Test, Window + "/BtnRestore");
        f.RunFrames(2);
        // The tap only asks; the restore is tried after BtnOK.
        Assert.Equal(Texts.String_LoadDataTip, TextAt(Box + "/Window/TextContent"));
        UiKit.TapPath(f.Test, Box + "/Window/BtnOK");
        f.RunFrames(10);
        // These three bytes are no backup of this game: the restore is refused and says so.
        Assert.Equal(Texts.String_BackupUnreadable, TextAt(Box + "/Window/TextContent"));
        // A refused restore must not leave the profile marked as restored.
        Assert.False(UserPrefsX.IsRestoreFromStore);
    }

    /// <summary>
    /// Takes the place of the launcher that starts the app again after an erase, and only counts
    /// the calls, so the test opens no second process.
    /// </summary>
    sealed class CountingLauncher : IProcessLauncher
    {
        public int Starts;
        public void StartAgain() => Starts++;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EraseAsksFirstAndOnlyAYesDeletesEveryStoredValue(bool confirm)
    {
        using var f = Boot();
        var launcher = new CountingLauncher();
        GameLoader.ProcessLauncher = launcher;
        // The 55 diamonds and 777 coins must survive a no; a yes leaves 0 diamonds and the default
        // coins.
        GameMenu.PayDiamond(55, "test");
        UserData.Coin = 777;
        UserData.SaveUserData();
        string device = Path.Combine(f.Test.DataFolder, "device.json");
        // The file need not exist at this point, so its presence is noted and compared afterwards.
        bool hadDevice = File.Exists(device);
        OpenSettings(f);
        UiKit.TapPath(f.Test, Window + "/BtnEmptyAllData");
        f.RunFrames(2);
        Assert.Equal(SettingMenu.EraseQuestionKey.ToLocale(), TextAt(Box + "/Window/TextContent"));
        Assert.True(Preferences.HasKey(Texts.DiamondCount)); // nothing is gone while the question is open
        UiKit.TapPath(f.Test, Box + "/Window/" + (confirm ? "BtnOK" : "BtnCancel"));
        f.RunFrames(2);
        Assert.Equal(confirm ? 0 : 55, UserData.Diamond);
        Assert.Equal(confirm ? StaticDatas.DefaultCoinCount : 777, UserData.Coin);
        Assert.Equal(!confirm, Preferences.HasKey(Texts.DiamondCount));
        // A yes starts the app again exactly once, a no not at all.
        Assert.Equal(confirm ? 1 : 0, launcher.Starts);
        // The stand-ins' files stand for the phone and stay.
        Assert.Equal(hadDevice, File.Exists(device));
        if (!confirm) Assert.True(UiPaths.Find(Panel) is { ActiveInHierarchy: true });
    }
}
