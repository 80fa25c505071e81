/*
 * Drives the message box through the same event the game raises, then lets simulated time pass or
 * calls the box's handlers and counts which callbacks ran. xUnit makes a new instance for each
 * test, so the host, the box and both counters start afresh, and Dispose ends the host.
 */
using Game;
using Tests.Support;
using Xunit;

namespace Tests.Ui;

/// <summary>The message box with policy links: its buttons, its own timer and the policy overlay.</summary>
[Collection("Engine")]
public sealed class VerifyMessageBoxTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time the box
    /// is created.
    /// </summary>
    readonly TestHost host = new();
    readonly VerifyMessageBox box;
    int oks, closes;

    public VerifyMessageBoxTests()
    {
        box = VerifyMessageBox.Create();
        host.RunFrames(1);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Replaces both callbacks of the model with the counters, so a caller's own callbacks would be
    /// lost.
    /// </summary>
    void Show(MessageBoxModel model)
    {
        model.OKCallback = () => oks++;
        model.CloseCallback = () => closes++;
        EventDispatcher.TriggerEvent(Texts.EventShowVerifyMessageBox, true, model);
    }

    [Theory]
    [InlineData(true, 1, 0)]
    [InlineData(false, 0, 1)]
    public void ABoxWithADurationPressesItsOwnButtonOnceWhenTheTimeIsUp(bool confirm, int expectedOks, int expectedCloses)
    {
        Show(new MessageBoxModel { Content = "wait", Duration = 3, IsConfirm = confirm });
        Assert.Equal(confirm, box.btnConfirm!.ActiveSelf);
        // 2.9 seconds is just short of the 3 and 3.1 just past it. The five seconds after that
        // would reveal a second press.
        host.RunSeconds(2.9);
        Assert.True(box.IsShown);
        host.RunSeconds(0.2);
        Assert.False(box.IsShown);
        host.RunSeconds(5);
        Assert.Equal((expectedOks, expectedCloses), (oks, closes));
    }

    [Fact]
    public void ABoxHiddenFromOutsideNeverPressesAButtonLater()
    {
        Show(new MessageBoxModel { Content = "wait", Duration = 1 });
        EventDispatcher.TriggerEvent(Texts.EventShowVerifyMessageBox, false, new MessageBoxModel());
        // Three seconds go well past the box's duration of 1, so a timer left running would have
        // pressed by then.
        host.RunSeconds(3);
        Assert.False(box.IsShown);
        Assert.Equal((0, 0), (oks, closes));
        // The cancel button of a box shown again runs its close callback, not the OK one.
        Show(new MessageBoxModel { Content = "again" });
        box.OnClickClose();
        Assert.Equal((0, 1), (oks, closes));
    }

    [Fact]
    public void APolicyLinkShowsItsTextOverTheBoxAndAMissingTextAnEmptyOverlay()
    {
        Show(new MessageBoxModel { MessageBoxType = MessageBoxType.LongContent, Content = "Read the <a href=private>privacy policy</a> and the <a href=service>terms</a>." });
        host.RunFrames(1);
        box.TextContentLong!.OnHrefClicked("private");
        host.RunFrames(2);
        Assert.True(box.IsPolicyShown);
        Assert.StartsWith("Privacy policy", box.TextAgree!.Value, StringComparison.Ordinal);
        box.OnCloseTextAgree();
        box.TextContentLong.OnHrefClicked("service");
        Assert.StartsWith("Terms of service", box.TextAgree.Value, StringComparison.Ordinal);
        box.OnCloseTextAgree();
        Assert.False(box.IsPolicyShown);
        // A path with no text still opens the overlay, and the box below stays shown.
        box.ShowPolicy("Datas/NoSuchPolicy");
        Assert.True(box.IsPolicyShown);
        Assert.True(box.IsShown);
    }
}
