/*
 * Walks through the demo screen as a user would: switch tabs, flip a toggle, open and answer a
 * modal box, and return to the tabs. The steps depend on each other, since a tap acts on the state
 * left by the one before, and at the end the log must hold no warning and no error.
 */
using Engine.Demo;
using Engine.Rendering;
using Engine.Scene;
using Engine.Timing;
using Engine.Ui;
using Tests.Support;
using Xunit;

namespace Tests.Ui;

[Collection("Engine")]
public class UiDemoSceneTests
{
    [Fact]
    public void TheDemoScreenIsDrivenByPath()
    {
        using var t = new TestHost();
        Assert.NotNull(SceneWorld.Current.Scenes.Load(UiDemoScene.Name));
        t.RunFrames(2);
        Assert.True(UiPaths.Find("UiDemo/PageCards")!.ActiveSelf);

        UiKit.TapPath(t, "UiDemo/Tabs/Tab1");
        // The page should be hidden by now, so the lookup has to include inactive objects.
        Assert.False(UiPaths.Find("UiDemo/PageCards", includeInactive: true)!.ActiveSelf);
        Assert.True(UiPaths.Find("UiDemo/PageSwitches")!.ActiveSelf);
        var effects = UiPaths.Find<Toggle>("UiDemo/PageSwitches/Panel/Switch1/Box")!;
        Assert.False(effects.IsOn);
        UiKit.TapPath(t, "UiDemo/PageSwitches/Panel/Switch1/Box");
        Assert.True(effects.IsOn);

        // The message box is modal: while it is up the tabs do not answer.
        GameTime.Scale = 0;
        UiKit.TapPath(t, "UiDemo/Bottom/BtnMessage");
        Assert.True(UiPaths.Find("MessageBox")!.ActiveSelf);
        var tab0 = UiPaths.Find<Toggle>("UiDemo/Tabs/Tab0")!;
        // Tapped at its place on the screen; the same tap is repeated once the box is gone and
        // must then work, which shows that the box was what held it back.
        UiKit.Tap(t, tab0.Rect.ScreenCenter);
        Assert.False(tab0.IsOn);
        t.RunSeconds(0.5);
        UiKit.TapPath(t, "MessageBox/Panel/Box/BtnOK");
        t.RunSeconds(0.5);   // the closing clip plays on real time
        Assert.Null(UiPaths.Find("MessageBox"));
        Assert.Equal("Last answer: OK", UiPaths.Find<Text>("UiDemo/Answer")!.Value);
        Assert.Equal(0, UiModal.Count);
        UiKit.Tap(t, tab0.Rect.ScreenCenter);
        Assert.True(tab0.IsOn);

        Assert.Equal(0, t.LogSink.Count(Engine.Logging.LogLevel.Warning));
        Assert.Equal(0, t.LogSink.Count(Engine.Logging.LogLevel.Error));
    }
}
