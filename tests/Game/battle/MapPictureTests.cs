using Engine.Rendering;
using Tests.Support;
using Xunit;

namespace Tests.Battle;

/// <summary>In the real window: maps are told apart at a glance, their pictures differing over much of the screen.</summary>
[Collection("Engine")]
public sealed class MapPictureTests
{
    /// <summary>The share of pixels where some channel differs by more than a little.</summary>
    static double Differing(PngImage a, PngImage b)
    {
        int n = 0, w = Math.Min(a.Width, b.Width), h = Math.Min(a.Height, b.Height);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var (ar, ag, ab, _) = a.Pixel(x, y);
                var (br, bg, bb, _) = b.Pixel(x, y);
                if (Math.Max(Math.Abs(ar - br), Math.Max(Math.Abs(ag - bg), Math.Abs(ab - bb))) > 24) n++;
            }
        return n / (double)(w * h);
    }

    [WindowFact]
    public void ThreeMapsPicturesDifferInMoreThanAThirdOfTheirPixels()
    {
        using var dir = new TempFolder();
        using var rig = new BattleRig(o => o.Window = new RaylibWindow("Ragdoll Battle"));
        var shots = new List<PngImage>();
        // Green Plains, Dark Forest and Greek Ruins, each in its placement view.
        foreach (int map in new[] { 0, 3, 7 })
        {
            rig.Load(map);
            rig.Host.RunFrames(10);
            var file = dir.File($"map{map}.png");
            rig.Host.Host.ScreenshotPath = file;
            rig.Host.Host.RunFrame();
            shots.Add(PngImage.Load(file));
            rig.Leave();
        }
        for (int i = 0; i < shots.Count; i++)
            for (int j = i + 1; j < shots.Count; j++)
            {
                double share = Differing(shots[i], shots[j]);
                Assert.True(share > 1 / 3.0, $"pictures {i} and {j} differ in {share:P0} of their pixels");
            }
    }
}
