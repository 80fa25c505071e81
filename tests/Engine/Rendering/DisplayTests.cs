/*
 * Checks the probe that decides whether a window can be opened, and the sizing that fits a
 * portrait window to a screen.
 */
using Engine.Rendering;
using Xunit;
using Tests.Support;

namespace Tests.Rendering;

[Collection("Engine")]
public class DisplayTests
{
    // Raylib crashes the process without a display, so these must answer false rather than let it try.
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData(":87")]
    public void NoDisplayMeansNoWindow(string? display)
    {
        // The variable belongs to the whole process, so it is put back even when the check fails.
        var saved = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Assert.False(DisplayProbe.CanOpenDisplay());
        }
        finally { Environment.SetEnvironmentVariable("DISPLAY", saved); }
    }

    [Theory]
    [InlineData(1280, 1400, 720, 1280)]
    [InlineData(1920, 1080, 558, 992)]
    [InlineData(2560, 1440, 720, 1280)]
    [InlineData(800, 600, 288, 512)]
    [InlineData(0, 0, 720, 1280)]
    public void TheWindowIsPortraitAndFitsTheScreen(int sw, int sh, int w, int h)
    {
        var (fw, fh) = RaylibWindow.FitPortrait(sw, sh);
        Assert.Equal((w, h), (fw, fh));
        // Exactly 9:16 without rounding: for 1920x1080 the window is 558x992, and 9*992 = 16*558 =
        // 8928.
        Assert.Equal(9 * fh, 16 * fw);
    }
}
