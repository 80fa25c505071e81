using System.Text.Json.Nodes;
using Engine.Resources;
using Tests.Support;
using Xunit;

namespace Tests.Ui;

/// <summary>In the window, the map strip shows the map's picture and the placement bar the troops' portraits.</summary>
[Collection("Engine")]
public sealed class PicturesWindowTests
{
    /// <summary>Pixels of the screenshot within <paramref name="tolerance"/> of a colour, in a band of rows.</summary>
    static int Count(PngImage shot, (byte R, byte G, byte B) colour, int fromRow, int toRow, int tolerance = 3)
    {
        int n = 0;
        for (int y = fromRow; y < toRow; y++)
            for (int x = 0; x < shot.Width; x++)
            {
                var (r, g, b, _) = shot.Pixel(x, y);
                if (Math.Abs(r - colour.R) <= tolerance && Math.Abs(g - colour.G) <= tolerance && Math.Abs(b - colour.B) <= tolerance) n++;
            }
        return n;
    }

    /// <summary>The colour most of a picture is near: the mean of its most common band of shades (a picture's ground is textured).</summary>
    static (byte R, byte G, byte B) Commonest(PngImage picture)
    {
        var counts = new Dictionary<int, (int N, long R, long G, long B)>();
        for (int y = 0; y < picture.Height; y++)
            for (int x = 0; x < picture.Width; x++)
            {
                var (r, g, b, _) = picture.Pixel(x, y);
                int key = (r >> 4) << 8 | (g >> 4) << 4 | (b >> 4);
                var c = counts.GetValueOrDefault(key);
                counts[key] = (c.N + 1, c.R + r, c.G + g, c.B + b);
            }
        var top = counts.Values.MaxBy(c => c.N);
        return ((byte)(top.R / top.N), (byte)(top.G / top.N), (byte)(top.B / top.N));
    }

    [WindowFact]
    public void TheStripShowsTheMapsPictureAndTheBarTheTroopsPortraits()
    {
        using var dir = new TempFolder();
        // A profile past the guide, its week of login rewards and the level of the discount offers: nothing opens over the menu by itself.
        const int level = 30;
        AppScript.SeedProfile(dir.File("data"), ("AdditionalLevel", level), ("PPKey_LoginRewardTimes", 7));
        var script = dir.File("pictures.script");
        File.WriteAllLines(script,
        [
            "wait-for GameMenu(Clone)/MainCanvas/MainUI/BtnStartGame 20",
            "wait 1",
            "screenshot " + dir.File("strip.png"),
            "click GameMenu(Clone)/MainCanvas/MainUI/BtnStartGame",
            "wait-for GameMenu(Clone)/BattleHUD/BottomGroup/TroopSR0/Content/Troop100 20",
            "wait 0.5",
            "screenshot " + dir.File("bar.png"),
            "quit",
        ]);
        var r = AppProcess.Run(["--seed", "5", "--script", script, "--data-dir", dir.File("data")], timeoutSeconds: 120);
        Assert.True(r.ExitCode == 0, r.All);

        // The map the profile has reached, in the middle of the strip: its picture's ground fills much of the card.
        var map = JsonNode.Parse(File.ReadAllText(Path.Combine(DataRoot.Path, "Datas", "BigMapData.json")))!.AsArray()
            .Last(m => m!["UnlockLevel"]!.GetValue<int>() <= level)!;
        var ground = Commonest(PngImage.Load(Path.Combine(DataRoot.Path, map["MapIconPath"]!.GetValue<string>() + ".png")));
        var strip = PngImage.Load(dir.File("strip.png"));
        int onStrip = Count(strip, ground, strip.Height / 4, strip.Height * 3 / 4, tolerance: 12);
        Assert.True(onStrip > strip.Width * strip.Height / 40, $"{onStrip} pixels of the map's ground {ground}");

        // The placement bar along the foot: the portraits' backdrop shows on its cards.
        var backdrop = Commonest(PngImage.Load(Path.Combine(DataRoot.Path, "UIAssets", "AvatarIcons", "100.png")));
        var bar = PngImage.Load(dir.File("bar.png"));
        int onBar = Count(bar, backdrop, bar.Height * 3 / 4, bar.Height);
        Assert.True(onBar > 1000, $"{onBar} pixels of the portraits' backdrop {backdrop}");
    }
}
