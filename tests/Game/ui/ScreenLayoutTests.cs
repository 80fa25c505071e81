using Engine.Scene;
using Engine.Ui;
using Game;
using Xunit;
using Tests.Support;

namespace Tests.Hud;

[Collection("Engine")]
public class ScreenLayoutTests
{
    /// <summary>Every text shown now: its rectangle's path when it overflows or draws below 12 pixels.</summary>
    static List<string> Faults()
    {
        UiSystem.LayoutNow();
        var faults = new List<string>();
        foreach (var canvas in UiSystem.Canvases)
        {
            if (!canvas.Object.ActiveInHierarchy) continue;
            foreach (var text in canvas.Object.GetComponentsInChildren<Text>())
            {
                if (!text.Object.ActiveInHierarchy || text.Value.Length == 0) continue;
                var layout = text.Layout;
                var rect = text.Rect.Rect;
                if (layout.Width > rect.Width + 0.5f || layout.Height > rect.Height + 0.5f)
                    faults.Add($"{UiPaths.PathOf(text.Object)} overflows: '{text.Value}' {layout.Width:F0}x{layout.Height:F0} in {rect.Width:F0}x{rect.Height:F0}");
                // The text's own scale, as the layout audit reads it: a text in a scaled-down panel is drawn smaller.
                float pixels = Tests.Support.UiLayoutAudit.DrawnPixels(text);
                if (pixels < 12f)
                    faults.Add($"{UiPaths.PathOf(text.Object)} draws at {pixels:F1} px");
            }
        }
        return faults;
    }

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
