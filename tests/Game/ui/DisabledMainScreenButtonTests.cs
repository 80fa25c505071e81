using Engine.Rendering;
using Engine.Scene;
using Engine.Ui;
using Game;
using Tests.Support;
using Xunit;

namespace Tests.Ui;

/// <summary>In the real window: a disabled button of the main screen is drawn greyed, unlike the same button enabled.</summary>
[Collection("Engine")]
public sealed class DisabledMainScreenButtonTests
{
    /// <summary>The mean colour and the mean saturation (max channel less min channel, 0..255) over a screen rectangle.</summary>
    static (double R, double G, double B, double Saturation) Measure(PngImage png, Rect r)
    {
        double sr = 0, sg = 0, sb = 0, sat = 0;
        int n = 0;
        // The inner part only: clear of the rounded corners and the label's strokes are averaged in alike.
        for (int y = (int)(r.Y + r.Height * 0.15f); y < (int)(r.Y + r.Height * 0.85f); y++)
            for (int x = (int)(r.X + r.Width * 0.1f); x < (int)(r.X + r.Width * 0.9f); x++)
            {
                var (cr, cg, cb, _) = png.Pixel(x, y);
                sr += cr; sg += cg; sb += cb;
                sat += Math.Max(cr, Math.Max(cg, cb)) - Math.Min(cr, Math.Min(cg, cb));
                n++;
            }
        return (sr / n, sg / n, sb / n, sat / n);
    }

    [WindowFact]
    public void ADisabledButtonIsDrawnGreyedAndTheSameButtonEnabledInItsColours()
    {
        using var dir = new TempFolder();
        using var t = new TestHost(configure: o => o.Window = new RaylibWindow("Ragdoll Battle"));
        StartupScene.Register();
        t.Host.World.Scenes.Load(StartupScene.SceneName);
        Button? troops = null;
        for (int i = 0; i < 600 && troops is not { IsActiveAndEnabled: true }; i++)
        {
            t.Host.RunFrame();
            troops = SceneObject.FindAll<Button>().FirstOrDefault(b => b.Object.Name == "BtnTroop");
        }
        Assert.NotNull(troops);
        // Whatever a new profile's first day opens over the main screen by itself is put away.
        foreach (var popup in new[] { "LoginRewardPanel", "DiscountManagerPanel" })
            if (Engine.Ui.UiPaths.Find("GameMenu(Clone)/MainCanvas/" + popup) is { } shown) shown.SetActive(false);
        // The same button both ways: greyed out as a screen that is not open yet shows it, then enabled.
        troops!.Interactable = false;
        t.RunFrames(5);

        string disabledShot = dir.File("disabled.png"), enabledShot = dir.File("enabled.png");
        t.Host.ScreenshotPath = disabledShot;
        t.Host.RunFrame();
        troops.Interactable = true;
        t.Host.ScreenshotPath = enabledShot;
        t.Host.RunFrame();
        var rect = troops.Rect.ScreenRect;

        var disabled = Measure(PngImage.Load(disabledShot), rect);
        var enabled = Measure(PngImage.Load(enabledShot), rect);
        // Enabled, the yellow button is strongly coloured; disabled, it is grey and darker.
        Assert.True(enabled.Saturation > 80, $"enabled {enabled}");
        Assert.True(disabled.Saturation < 20, $"disabled {disabled}");
        Assert.True(disabled.R + disabled.G + disabled.B < enabled.R + enabled.G + enabled.B, $"disabled {disabled}, enabled {enabled}");
    }
}
