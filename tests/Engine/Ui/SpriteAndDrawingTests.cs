/*
 * Checks the picture side of the UI: loading sprites with their borders, falling back to
 * placeholders, and the order, place and tint in which UiRenderer draws. The loading tests read
 * the log through the host's LogSink, and one of them points DataRoot at a temporary folder and
 * has to reset it. The drawing tests build a canvas, run a frame, then let UiRenderer draw into a
 * RecordingPainter and compare the recorded calls instead of pixels. The last test places a marker
 * through a camera and compares it with the camera's own projection.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Rendering;
using Engine.Resources;
using Engine.Ui;
using Tests.Support;
using Xunit;

namespace Tests.Ui;

[Collection("Engine")]
public class SpriteAndDrawingTests
{
    [Fact]
    public void TheGeneratedArtLoadsWithItsSizesAndBorders()
    {
        using var host = new TestHost();
        var coin = Sprites.Load("UIAssets/IconCoin");
        Assert.False(coin.IsPlaceholder);
        Assert.Equal((128, 128), (coin.Width, coin.Height));
        Assert.True(coin.Border.IsZero);
        var button = Sprites.Load("UIAssets/ButtonGreen");
        Assert.Equal((192, 96), (button.Width, button.Height));
        Assert.Equal(new SpriteBorder(36, 40, 36, 36), button.Border);
        foreach (var name in new[] { "IconDiamond", "IconEnergy", "IconTicket", "IconChest", "PanelRounded", "TabOn", "BarFill", "RedDot" })
            Assert.False(Sprites.Load("UIAssets/" + name).IsPlaceholder, name);
        Assert.Contains(Sprites.LoadAll("UIAssets"), s => s.Path == "UIAssets/IconChest");
        // A refused border is logged as a warning, so zero warnings also says that the borders
        // were accepted.
        Assert.Equal(0, host.LogSink.Count(LogLevel.Warning));
    }

    [Fact]
    public void MissingOrBrokenPicturesBecomePlaceholdersWithOneLogLine()
    {
        using var host = new TestHost();
        using var data = new TempFolder();
        File.WriteAllText(data.File("dataroot.json"), "{}");
        File.WriteAllText(data.File("Broken.png"), "not a picture");
        // Copied before DataRoot.Set, while DataRoot.Path still leads to the real pictures. The
        // copy is 128 wide and its borders ask for 100 + 100 = 200, which cannot fit.
        File.WriteAllBytes(data.File("Sliced.png"), File.ReadAllBytes(Path.Combine(DataRoot.Path, "UIAssets", "PanelRounded.png")));
        File.WriteAllText(data.File("Sliced.sprite.json"), "{\"border\": [100, 100, 100, 100]}");
        DataRoot.Set(data.Path);
        // DataRoot is static, so it is reset in the finally block even when an assertion throws;
        // otherwise later tests would look for their pictures in this temporary folder.
        try
        {
            var missing = Sprites.Load("UIAssets/NoSuchIcon");
            // The second load of the same name must add no second log line.
            Sprites.Load("UIAssets/NoSuchIcon");
            Assert.True(missing.IsPlaceholder);
            Assert.Equal(Sprites.PlaceholderSize, missing.Width);
            Assert.Equal(1, host.LogSink.Entries.Count(e => e.Message.Contains("UIAssets/NoSuchIcon")));

            Assert.True(Sprites.Load("Broken").IsPlaceholder);
            Assert.Equal(1, host.LogSink.Entries.Count(e => e.Message.Contains("Broken")));

            var sliced = Sprites.Load("Sliced");
            Assert.False(sliced.IsPlaceholder);
            Assert.True(sliced.Border.IsZero);        // a border wider than the picture is refused
            Assert.True(host.LogSink.Contains(LogLevel.Warning, "does not fit a 128x128 picture"));

            Assert.True(Sprites.Load("../outside").IsPlaceholder);
            // Failing to decode a picture must leave the file on disk as it was.
            Assert.Equal("not a picture", File.ReadAllText(data.File("Broken.png")));
        }
        finally { DataRoot.Set(null); }
    }

    [Fact]
    public void DrawingGoesParentFirstWithGroupAlphaMasksAndPlaceholders()
    {
        using var host = new TestHost();
        Screen.SetVirtualSize(1080, 1920);
        // Made first but with order 10, so its red square must still be drawn after the other
        // canvas.
        var top = UiBuild.Canvas("Top", 10);
        UiBuild.Image("Over", top, null, Color.Red, 100, 100);
        var canvas = UiBuild.Canvas("Canvas");
        var panel = UiBuild.Image("Panel", canvas, "UIAssets/PanelRounded", null, 400, 400);
        panel.Type = ImageType.Sliced;
        panel.Object.AddComponent<Mask>();
        panel.Object.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var icon = UiBuild.Image("Icon", panel, "UIAssets/Nothing", null, 50, 50);
        var bar = UiBuild.Image("Bar", panel, "UIAssets/BarFill", null, 200, 20);
        bar.Type = ImageType.Filled;
        bar.FillAmount = 0.25f;
        var hidden = UiBuild.Image("Hidden", panel, null, Color.Green, 10, 10);
        // Inactive, so it must leave no call in the list below.
        hidden.Object.SetActive(false);
        host.RunFrames(1);

        var p = new RecordingPainter();
        UiRenderer.Draw(p);
        // The 400 square panel centred on 540,960 starts at 340,760. It is drawn before its own
        // clip opens, and the clip closes after its children. The bar is 200 wide from 440, and
        // its fill of 0.25 leaves 50.
        Assert.Equal(
        [
            "sprite UIAssets/PanelRounded 340,760 400x400",
            "clip 340,760 400x400",
            "fill 515,935 50x50",       // the placeholder: magenta ...
            "fill 525,945 30x30",       // ... with a dark centre
            "sprite UIAssets/BarFill 440,950 50x20",
            "unclip",
            "fill 490,910 100x100",     // the higher canvas last
        ], p.Calls);
        Assert.True(p.Sprites[0].Sliced);
        // The group's alpha of 0.5 reaches both the panel's own tint and the placeholder of its
        // child.
        Assert.Equal(0.5f, p.Sprites[0].Tint.A, 3);
        Assert.Equal(Color.Magenta.WithAlpha(0.5f), p.Fills[0].Color);
    }

    [Fact]
    public void ATurnedImageIsDrawnUprightSizedAndTurnedAboutItsCentre()
    {
        using var host = new TestHost();
        Screen.SetVirtualSize(1080, 1920);
        var canvas = UiBuild.Canvas("Canvas");
        var wheel = UiBuild.Image("Wheel", canvas, "UIAssets/IconCoin", null, 400, 200);
        wheel.Transform.LocalRotation = Engine.Scene.MathX.FromEulerDegrees(0, 0, 30);   // 30° counter-clockwise
        host.RunFrames(1);
        var p = new RecordingPainter();
        UiRenderer.Draw(p);
        var (_, rect, _, _, turn) = Assert.Single(p.Sprites);
        Assert.Equal(-30, turn, 2);                      // the overlay turns clockwise
        // The size stays the upright 400x200 and the turn is handed over separately; a bounding
        // box of the turned image would be about 446x373.
        Assert.Equal(400, rect.Width, 2);
        Assert.Equal(200, rect.Height, 2);
        Assert.Equal(540, rect.Center.X, 2);
        Assert.Equal(960, rect.Center.Y, 2);
    }

    [Fact]
    public void AWorldMarkerFollowsItsTargetOnTheScreen()
    {
        using var host = new TestHost();
        Screen.SetVirtualSize(720, 1280);
        var camObj = new Engine.Scene.SceneObject("Camera");
        var cam = camObj.AddComponent<Camera>();
        camObj.Transform.Position = new Vector3(0, 0, -10);
        var canvas = UiBuild.Canvas("Canvas");
        var marker = UiBuild.Image("Marker", canvas, "UIAssets/RedDot", null, 40, 40);
        var m = marker.Object.AddComponent<UiWorldMarker>();
        m.Camera = cam;
        m.WorldPoint = Vector3.Zero;
        host.RunFrames(2);
        Assert.True(m.Visible);
        // The camera's own projection gives the expected place, so the test holds without a fixed
        // pixel position.
        var expected = cam.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(expected.X, marker.Rect.ScreenPosition.X, 1);
        Assert.Equal(expected.Y, marker.Rect.ScreenPosition.Y, 1);
        m.WorldPoint = new Vector3(0, 0, -20);   // behind the camera
        host.RunFrames(1);
        Assert.False(m.Visible);
    }
}
