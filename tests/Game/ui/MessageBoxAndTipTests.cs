/*
 * Drives the message box and the tip notices through EventDispatcher, the way game code raises
 * them, and reads the outcome from the widgets of a ScreenRig. The box event carries a flag, true
 * to show and false to hide, and a model with the content and callbacks. Each test makes its own
 * rig, and time passes only when the rig's host is run.
 */
using Engine.Timing;
using Game;
using Tests.Ui;
using Xunit;
using Tests.Support;

namespace Tests.Hud;

[Collection("Engine")]
public class MessageBoxAndTipTests
{
    const string Window = MessageBox.RootName + "/MessageBoxPanel/Window";

    /// <summary>
    /// IsConfirm picks the layout: true shows the single BtnConfirm, false the pair BtnOK and
    /// BtnCancel. BtnConfirm and BtnOK both end in OKCallback.
    /// </summary>
    [Theory]
    [InlineData(true, "BtnConfirm", 1, 0)]
    [InlineData(false, "BtnOK", 1, 0)]
    [InlineData(false, "BtnCancel", 0, 1)]
    public void TheBoxShowsItsButtonsAndRunsOneCallbackAfterClosing(bool confirm, string button, int oks, int closes)
    {
        using var rig = new ScreenRig();
        int ok = 0, close = 0;
        // Starts as true, so the last check passes only if a callback ran and found the box
        // already closed.
        bool shownDuringCallback = true;
        EventDispatcher.TriggerEvent(Texts.EventShowMessageBox, true, new MessageBoxModel
        {
            Content = "Hello",
            IsConfirm = confirm,
            OKCallback = () => { ok++; shownDuringCallback = rig.Box.IsShown; },
            CloseCallback = () => { close++; shownDuringCallback = rig.Box.IsShown; },
        });
        Assert.True(rig.Box.IsShown);
        Assert.Equal("Hello", rig.Box.TextContent!.Value);
        Assert.Equal(confirm, rig.Box.btnConfirm!.ActiveSelf);
        Assert.All(rig.Box.btnYesNo, b => Assert.Equal(!confirm, b.ActiveSelf));
        // The box is modal: the HUD under it takes no press.
        Assert.Equal(Engine.Ui.UiModal.Top?.Object, rig.Box.MessageBoxPanel);

        UiKit.TapPath(rig.Host, Window + "/" + button);
        Assert.Equal((oks, closes), (ok, close));
        Assert.False(rig.Box.IsShown);
        Assert.False(shownDuringCallback);
    }

    [Fact]
    public void AFailedAdvertOnTheWinScreenShowsTheFailureMessage()
    {
        using var rig = new ScreenRig();
        EventDispatcher.TriggerEvent(Texts.EventShowMessageBox, true, new MessageBoxModel { Content = Texts.String_VideoFailedContent });
        Assert.Equal(GameDataManager.GetText("视频播放失败,奖励未发放"), rig.Box.TextContent!.Value);
        // The model sets only Content, so String_Tips is the title used by default.
        Assert.Equal(Texts.String_Tips, rig.Box.TextTitle!.Value);
        EventDispatcher.TriggerEvent(Texts.EventShowMessageBox, false, new MessageBoxModel());
        Assert.False(rig.Box.IsShown);
    }

    /// <summary>
    /// A notice that has ended may still be among the children, so inactive and destroyed ones are
    /// left out.
    /// </summary>
    static int Shown(ScreenRig rig) => rig.Tips.TipRoot!.Children.Count(c => c.Object.ActiveSelf && !c.Object.IsDestroyed);

    // Two notices show together and each goes 5 real seconds after its own start, also while the game is paused.
    [Fact]
    public void TipsStayFiveRealSecondsEach()
    {
        using var rig = new ScreenRig();
        EventDispatcher.TriggerEvent(Texts.EventOnShowTipMessage, "first");
        rig.Host.RunSeconds(2);
        EventDispatcher.TriggerEvent(Texts.EventOnShowTipMessage, "");
        GameTime.Scale = 0;
        rig.Host.RunFrames(1);
        Assert.Equal(2, Shown(rig));
        // The first notice is now about 5.2 seconds old and gone, the second about 3.2; two more
        // seconds end that one too.
        rig.Host.RunSeconds(3.2);
        Assert.Equal(1, Shown(rig));
        rig.Host.RunSeconds(2);
        Assert.Equal(0, Shown(rig));
    }
}
