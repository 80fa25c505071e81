/*
 * Builds one element holding a button, a toggle group, a label and a clip player, clones it, then
 * works the clone and checks that the source does not react. The parts are set up before the clone
 * is made, while the listener and text of the copy are set after it, so anything still shared
 * would show up on the wrong side.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Ui;
using Tests.Support;
using Xunit;

namespace Tests.Ui;

[Collection("Engine")]
public class CopyTests
{
    // Screens stamp rows and items out of a template element; each copy must be on its own.
    [Fact]
    public void ACopiedElementHasItsOwnHandlersLayoutGroupAndClips()
    {
        using var t = new TestHost();
        Screen.SetVirtualSize(1080, 1920);
        var canvas = UiBuild.Canvas("Canvas");
        var item = UiBuild.Element("Item", canvas, 400, 300);
        var button = UiBuild.Button("Buy", item, "Buy", null, 200, 100);
        button.Rect.AnchorAt(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(200, 100));
        var group = item.Object.AddComponent<ToggleGroup>();
        var a = UiBuild.Image("A", item, null, null, 50, 50).Object.AddComponent<Toggle>();
        var b = UiBuild.Image("B", item, null, null, 50, 50).Object.AddComponent<Toggle>();
        a.Group = group; b.Group = group;
        a.IsOn = true;
        var label = UiBuild.Text("Label", item, "Original", 30);
        var player = item.Object.AddComponent<ClipPlayer>();
        // The track names its target "Buy" instead of holding a reference, so a copied player has
        // to find the button under its own element.
        player.AddClip(new AnimationClip("Grow").Track("Buy", ClipProperty.ScaleX, AnimationCurve.Linear(0, 1, 0.2f, 2)));
        int originalClicks = 0;
        button.OnClick.AddListener(() => originalClicks++);

        var copy = item.Object.Clone(canvas.Transform);
        // Moved 600 down, the copy no longer overlaps the 300 high source, and the tap can hit
        // just one of the two buttons.
        copy.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, -600);
        var copyButton = copy.Transform.Find("Buy")!.Object.GetComponent<Button>()!;
        int copyClicks = 0;
        copyButton.OnClick.AddListener(() => copyClicks++);
        copy.Transform.Find("Label")!.Object.GetComponent<Text>()!.Value = "Copy";
        t.RunFrames(1);

        UiKit.Tap(t, copyButton.Rect.ScreenCenter);
        Assert.Equal((0, 1), (originalClicks, copyClicks));
        Assert.Equal("Original", string.Concat(label.Layout.Runs.Select(r => r.Text)));

        var copyGroup = copy.GetComponent<ToggleGroup>()!;
        Assert.Equal(2, copyGroup.Toggles.Count);
        Assert.Equal(2, group.Toggles.Count);
        // Switching on the second toggle must switch off the first in the copied group alone.
        copyGroup.Toggles[1].IsOn = true;
        Assert.False(copyGroup.Toggles[0].IsOn);
        Assert.True(a.IsOn);                        // the original group is untouched

        Assert.True(copy.GetComponent<ClipPlayer>()!.Play("Grow"));
        // The clip lasts 0.2 s, so after 0.3 s the scale has reached its last key, 2.
        t.RunSeconds(0.3);
        Assert.Equal(2f, copyButton.Transform.LocalScale.X, 3);
        Assert.Equal(1f, button.Transform.LocalScale.X, 3);
    }
}
