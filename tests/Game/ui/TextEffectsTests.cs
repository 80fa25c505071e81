/*
 * Checks small text and layout helpers in two ways. Calculations such as TextSpacing.Offsets,
 * Gradient.ColorAt and CheckAspect.Choose are called directly with tables of numbers. Components
 * are added to objects under a TestHost and read only after a frame has run, since that is when
 * they pass their values on to the text, image or scaler. Screen size, time scale and language
 * tables are static, so a test sets those it relies on before it runs frames.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Timing;
using Engine.Ui;
using Game;
using Tests.Support;
using Xunit;

namespace Tests.Ui;

/// <summary>Letter spacing, the vertical gradient, the canvas match, the aspect placement and the frame-rate text.</summary>
[Collection("Engine")]
public sealed class TextEffectsTests
{
    /// <summary>
    /// Character n of a line moves by n times the spacing, less a share of the line's length:
    /// nothing at the left, half in the centre, all of it at the right. For "abcd" at spacing 1 the
    /// centre starts at -4/2 = -2 and the right at -4. The count starts again at 0 after a line
    /// feed.
    /// </summary>
    [Theory]
    [InlineData("abcd", TextAnchor.MiddleLeft, 2, new float[] { 0, 2, 4, 6 })]
    [InlineData("abcd", TextAnchor.UpperCenter, 1, new float[] { -2, -1, 0, 1 })]
    [InlineData("abcd", TextAnchor.LowerRight, 1, new float[] { -4, -3, -2, -1 })]
    // Two lines: the first counts its line feed, the last does not.
    [InlineData("ab\ncd", TextAnchor.MiddleLeft, 1, new float[] { 0, 1, 2, 0, 1 })]
    [InlineData("abc", TextAnchor.MiddleCenter, 1, new float[] { -1.5f, -0.5f, 0.5f })]
    public void LetterSpacingMovesEachCharacterAsTheStreamFormHasIt(string text, TextAnchor anchor, float spacing, float[] expected) =>
        Assert.Equal(expected, TextSpacing.Offsets(text, anchor, spacing).ToArray());

    [Fact]
    public void ALineRecordCountsSixStreamVerticesACharacter()
    {
        // Five characters make 30 vertices, numbered 0 to 29. A line of two starting at 30 has 12
        // and ends at 30 + 12 - 1 = 41.
        Assert.Equal(new TextSpacing.Line(0, 29, 30), TextSpacing.Line.Of(0, 5));
        Assert.Equal(new TextSpacing.Line(30, 41, 12), TextSpacing.Line.Of(30, 2));
    }

    [Fact]
    public void TheSpacingGoesToTheTextsLayoutAndWidensIt()
    {
        using var t = new TestHost();
        var canvas = UiBuild.Canvas("C");
        var text = UiBuild.Text("T", canvas, "SETTINGS", 40, TextAnchor.MiddleCenter, 800, 80);
        // Measured before the spacing is added, as the width to compare with.
        float plain = text.PreferredWidth;
        text.Object.AddComponent<TextSpacing>().Spacing = 6;
        t.RunFrames(1);
        Assert.Equal(6, text.LetterSpacing);
        // Eight letters at 6 each add over 40, so a margin of 30 holds whether or not the last
        // letter's gap is counted.
        Assert.True(text.PreferredWidth > plain + 30, $"{text.PreferredWidth} vs {plain}");
        // Without a text it says so once.
        UiBuild.Element("Bare", canvas).Object.AddComponent<TextSpacing>();
        // Two frames are run so that a message repeated on each frame would be found twice.
        t.RunFrames(2);
        Assert.Single(t.LogSink.Entries, e => e.Message.StartsWith("Missing Text component", StringComparison.Ordinal));
    }

    /// <summary>
    /// The position is the height's share of the range plus the scale, held at 1: 5 of 10 with 0.25
    /// gives 0.75, and with 0.8 it would be 1.3 and stays at 1. Equal heights would divide by zero,
    /// so there the share is left out.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, 0, 0f)]
    [InlineData(10, 0, 10, 0, 1f)]
    [InlineData(5, 0, 10, 0, 0.5f)]
    [InlineData(5, 0, 10, 0.25f, 0.75f)]
    [InlineData(5, 0, 10, 0.8f, 1f)]
    // One height for every vertex: the scale alone is the position.
    [InlineData(3, 3, 3, 0.3f, 0.3f)]
    public void TheGradientRunsFromTheFootToTheTop(float y, float lowest, float highest, float scale, float t)
    {
        var c = Game.UI.Gradient.ColorAt(Color.White, Color.Black, scale, y, lowest, highest);
        // From black at the foot to white at the top, the red channel is the position itself.
        Assert.Equal(t, c.R, 4);
    }

    [Fact]
    public void AGradientFillsAColourImageFromBottomToTop()
    {
        using var t = new TestHost();
        Screen.SetVirtualSize(720, 1280);
        var canvas = UiBuild.Canvas("C");
        var img = UiBuild.Image("I", canvas, null, Color.White, 200, 200);
        var g = img.Object.AddComponent<Game.UI.Gradient>();
        g.topColor = Color.Red;
        g.buttomColor = Color.Blue;
        t.RunFrames(1);
        Assert.Equal(new VerticalGradient(Color.Red, Color.Blue, 0), img.Gradient);
        // Switching the component off must also take the gradient off the image, not leave the
        // last one standing.
        img.Object.GetComponent<Game.UI.Gradient>()!.Enabled = false;
        t.RunFrames(1);
        Assert.Null(img.Gradient);
    }

    [Fact]
    public void TheCanvasKeepsTheHeightOnceTheWindowIsWiderThanTheDesignAndBackWhenItTurns()
    {
        using var t = new TestHost();
        Screen.SetVirtualSize(720, 1280);
        var canvas = UiBuild.Canvas("C");
        var scaler = canvas.Object.GetComponent<CanvasScaler>()!;
        var ui = canvas.Object.AddComponent<UIScaler>();
        t.RunFrames(1);
        // Match 0 scales by the width and 1 by the height. Both tall sizes have the shape 0.5625
        // and give 0; 1280x720 is wider than the design and gives 1.
        Assert.Equal(0, scaler.Match);
        Assert.Equal(1080, ui.standard_width);
        Screen.SetVirtualSize(1280, 720);
        t.RunFrames(1);
        Assert.Equal(1, scaler.Match);
        Assert.Equal(1280, ui.device_width);
        Screen.SetVirtualSize(1080, 1920);
        t.RunFrames(1);
        Assert.Equal(0, scaler.Match);
    }

    [Theory]
    [InlineData(1.333f, 1)]
    [InlineData(1.5f, 2)]
    [InlineData(1.6f, 2)]
    [InlineData(1.65f, 3)]
    [InlineData(1.667f, 3)]
    [InlineData(1.7f, 0)]
    [InlineData(1.778f, 0)]
    public void AspectPlacementPicksTheBandOfTheAspect(float aspect, int band)
    {
        // The X of each position is its band number, so the chosen vector tells which band was
        // picked.
        var check = new CheckAspect { StandardPos = new Vector3(0, 0, 10), otherPos = new Vector3(1, 0, 11), thirdPos = new Vector3(2, 0, 12), fourthPos = new Vector3(3, 0, 13) };
        Assert.Equal(band, check.Choose(aspect).X);
    }

    [Fact]
    public void TheFrameRateTextSettlesOnTheFrameTimeAndKeepsGoingWithTheGameStopped()
    {
        using var t = new TestHost();
        var canvas = UiBuild.Canvas("C");
        var text = UiBuild.Text("Fps", canvas, "", 30);
        var fps = text.Object.AddComponent<FPSDisplay>();
        fps.TextFPS = text;
        // With the game's time at a standstill the text can settle only if it measures unscaled
        // time.
        GameTime.Scale = 0;
        t.RunSeconds(5);
        Assert.Equal("16.7 ms (60 fps)", text.Value);
        // A frame time of zero has no rate, so the frames per second are left out instead of
        // dividing by zero.
        Assert.Equal("0.0 ms", FPSDisplay.Format(0));
    }

    [Fact]
    public void APictureWithWordsAndAFixedTextFollowTheLanguageOnTheirNextFrame()
    {
        using var t = new TestHost();
        // The entries stand in the order English, simplified, traditional, the same as in the
        // settings' drop-down.
        GameDataManager.images = new() { ["UIAssets/ButtonBlue"] = ["UIAssets/ButtonGreen", "UIAssets/ButtonBlue", "ButtonRed"] };
        GameDataManager.texts = new() { ["开始"] = ["Start", "开始", "開始"] };
        GameDataManager.GameLanguage = GameLanguage.CN;
        var canvas = UiBuild.Canvas("C");
        var img = UiBuild.Image("I", canvas, "UIAssets/ButtonBlue", null, 100, 100);
        img.Object.AddComponent<ImageLanguage>();
        var text = UiBuild.Text("T", canvas, "开始", 30);
        // This is handed the canvas, not the text, so it comes after the text has been built.
        TextLanguage.AddTo(canvas.Object);
        t.RunFrames(1);
        Assert.Equal("UIAssets/ButtonBlue", img.Sprite!.Path);
        GameDataManager.GameLanguage = GameLanguage.EN;
        t.RunFrames(1);
        Assert.Equal("UIAssets/ButtonGreen", img.Sprite!.Path);
        Assert.Equal("Start", text.Value);
        // An entry without a folder is a picture of the language folder.
        GameDataManager.GameLanguage = GameLanguage.CT;
        t.RunFrames(1);
        Assert.Equal(ImageLanguage.LangSpritesPath + "ButtonRed", img.Sprite!.Path);
        Assert.Equal("開始", text.Value);
        // A text the screen wrote itself is the screen's.
        text.Value = "Level 3";
        // English has the entry "Start" for this text's key, so a component that still followed
        // the language would write it over the level line.
        GameDataManager.GameLanguage = GameLanguage.EN;
        t.RunFrames(1);
        Assert.Equal("Level 3", text.Value);
    }
}
