using Engine.Scene;
using Engine.Ui;
using Game;
using Xunit;
using Tests.Support;

namespace Tests.Hud;

[Collection("Engine")]
public class ScreenLayoutTests
{
    /// <summary>Every text shown now that breaks a rule of the layout audit.</summary>
    static List<string> Faults() => [.. UiLayoutAudit.Check().Select(p => p.ToString())];

    // Every battle screen at the default window's 720x1280: the placement bar with the real troops,
    // the pause panel, each result screen, the message box and a notice.
    [Theory]
    [InlineData(GameLanguage.CN)]
    [InlineData(GameLanguage.EN)]
    [InlineData(GameLanguage.CT)]
    public void NoTextOverflowsOrShrinksBelowTwelvePixels(GameLanguage language)
    {
        using var rig = new HudRig();
        // The screens' fixed words follow the language, as the menu's do after a choice in the settings.
        foreach (var root in UiSystem.Canvases.Select(c => c.Object).ToList()) TextLanguage.AddTo(root);
        GameDataManager.GameLanguage = language;
        rig.Host.RunFrames(1);
        var faults = new List<string>();
        void Check(string screen) => faults.AddRange(Faults().Select(f => screen + ": " + f));
        foreach (var tab in Enumerable.Range(0, BattleHUDPanel.TabCount))
        {
            rig.Hud.OnClickTroopPlaceTab(tab);
            Check("placement tab " + tab);
        }
        rig.Hud.OnClickPauseBattle();
        Check("pause");
        rig.Hud.OnClickClosePausePanel();

        UserData.IsSubsVIP = true;
        rig.World.EnemyCoinCost = 123456;
        rig.World.BattleUnlockTroopIds.AddRange([202, 104, 999999]);
        rig.World.BattleDuration = 3725;
        rig.Hud.ShowWinPanel();
        Check("win report");
        rig.Host.RunSeconds(3.2);
        Check("win rewards");
        // Five rewards, the most a level pays, stay inside the reward panel (more would scroll).
        Assert.Equal(5, rig.Hud.WinPanel!.RewardObjects.Count);
        var panel = rig.Hud.WinPanel!.RewardPanel!.GetComponent<RectTransform>()!.ScreenRect;
        foreach (var row in rig.Hud.WinPanel.RewardObjects)
        {
            var r = row.GetComponent<RectTransform>()!.ScreenRect;
            if (r.X < panel.X - 0.5f || r.Right > panel.Right + 0.5f) faults.Add($"win rewards: {row.Name} lies outside the reward panel");
        }
        rig.Hud.WinPanel!.OnClickCoinNotDouble();
        Check("win booked");
        // The booked coins fly to the counter; the next screen is read once they have landed.
        rig.Host.RunSeconds(2);
        rig.Hud.WinPanel.Object.SetActive(false);
        rig.Hud.ShowLosePanel();
        Check("lose");
        rig.Hud.LosePanel!.Object.SetActive(false);
        rig.Hud.ShowSandBoxWinPanel(ActorUtils.GroupPlayerId);
        rig.Host.RunSeconds(0.6);
        Check("sandbox");
        EventDispatcher.TriggerEvent(Texts.EventShowMessageBox, true, new MessageBoxModel { Content = Texts.String_VideoFailedContent });
        EventDispatcher.TriggerEvent(Texts.EventOnShowTipMessage, string.Format(System.Globalization.CultureInfo.InvariantCulture, Texts.String_NewTroopUnlock, "Dragon Whelp"));
        rig.Host.RunFrames(1);
        Check("message and tip");
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
    }
}
