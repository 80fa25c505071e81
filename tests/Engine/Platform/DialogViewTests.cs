/*
 * Stacks two dialogs and taps at positions taken from the view's own layout, to check that input
 * goes to the top dialog only and reaches the lower one once the top has closed. Scripted taps
 * fall on frames 2, 4 and 6, and the frame runs stop just after each.
 */
using Engine.Input;
using Engine.Platform;
using Engine.Rendering;
using Tests.Support;
using Xunit;

namespace Tests.Platform;

[Collection("Engine")]
public class DialogViewTests
{
    [Fact]
    public void AClickOnAButtonOfTheTopDialogChoosesIt()
    {
        using var t = new TestHost();
        var chosen = new List<int>();
        var under = new PlatformDialog("Purchase", "100 diamonds", ["Buy", "Cancel", "Fail"], chosen.Add);
        // Adding 10 tells the dialogs apart: 11 is Close on this one, 0 is Buy on the one below.
        var top = new PlatformDialog("Rewarded advert", "spin", ["Watch", "Close", "Fail"], i => chosen.Add(10 + i), countdownSeconds: 5, choiceWhenCountdownEnds: 0);
        PlatformDialogs.Show(under);
        PlatformDialogs.Show(top);
        var (panel, buttons) = PlatformDialogView.Layout(top, Screen.Width, Screen.Height);
        Assert.All(buttons, b => Assert.True(panel.Contains(b.Center)));
        global::Engine.Input.Input.UseScript(new InputScript(
        [
            new(2, null, InputEventKind.Tap, panel.Center with { Y = panel.Y + 5 }),
            new(4, null, InputEventKind.Tap, buttons[1].Center),
            new(6, null, InputEventKind.Tap, buttons[0].Center),
        ]));
        t.RunFrames(3);
        Assert.Empty(chosen); // a click on the panel, not on a button
        Assert.True(PlatformDialogs.BlocksPointer);
        t.RunFrames(2);
        Assert.Equal([11], chosen);
        Assert.Same(under, PlatformDialogs.Top);
        // This tap uses a position from the top dialog's layout, so it relies on the lower dialog
        // placing its first button there too.
        t.RunFrames(2);
        Assert.Equal([11, 0], chosen);
        Assert.Null(PlatformDialogs.Top);
        // The pointer block is checked one frame after the last dialog has gone.
        t.RunFrames(1);
        Assert.False(PlatformDialogs.BlocksPointer);
    }
}
