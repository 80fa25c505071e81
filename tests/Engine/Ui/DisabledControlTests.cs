using System.Numerics;
using Engine.Rendering;
using Engine.Ui;
using Tests.Support;
using Xunit;

namespace Tests.Ui;

/// <summary>A control that does not respond looks it: greyed, label and all, and no press shows on it.</summary>
[Collection("Engine")]
public sealed class DisabledControlTests
{
    static bool IsGrey(Color c) => MathF.Abs(c.R - c.G) < 1e-4f && MathF.Abs(c.G - c.B) < 1e-4f;

    [Fact]
    public void ADisabledButtonShowsNoPressAndIsDrawnGreyedWithItsLabel()
    {
        using var host = new TestHost();
        Screen.SetVirtualSize(1080, 1920);
        var canvas = UiBuild.Canvas("Canvas");
        var button = UiBuild.Button("Btn", canvas, "Troops", "UIAssets/ButtonYellow", 300, 110, Color.Yellow);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        button.Interactable = false;
        host.RunFrames(1);
        var centre = new Vector2(540, 960);

        // Disabled: a press neither holds it nor changes its look, and the tap does nothing.
        UiKit.Press(host, centre);
        Assert.False(button.IsPressed);
        Assert.True(button.LooksDisabled);
        var p = new RecordingPainter();
        UiRenderer.Draw(p);
        var (sprite, _, _, tint, _) = Assert.Single(p.Sprites);
        Assert.NotSame(sprite, Sprites.Load("UIAssets/ButtonYellow"));
        Assert.True(IsGrey(tint), $"the picture's tint {tint}");
        Assert.True(IsGrey(Assert.Single(p.Texts).Color), "the label is greyed too");
        UiKit.Release(host, centre);
        Assert.Equal(0, clicks);

        // Enabled: the same press holds it and tints it, the picture in its own colours.
        button.Interactable = true;
        host.RunFrames(1);
        Assert.False(button.LooksDisabled);
        UiKit.Press(host, centre);
        Assert.True(button.IsPressed);
        p = new RecordingPainter();
        UiRenderer.Draw(p);
        Assert.Same(Sprites.Load("UIAssets/ButtonYellow"), p.Sprites[0].Sprite);
        Assert.False(IsGrey(p.Sprites[0].Tint));

        // Disabled while held: let go, and no press shows when it responds again.
        button.Interactable = false;
        host.RunFrames(1);
        Assert.False(button.IsPressed);
        button.Interactable = true;
        host.RunFrames(1);
        Assert.False(button.IsPressed);
        UiKit.Release(host, centre);
    }
}
