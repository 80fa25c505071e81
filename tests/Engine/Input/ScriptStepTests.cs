/*
 * Covers script steps that run one after another instead of at fixed frames: waiting for a
 * control, clicking it, dragging, and pressing or holding keys. A small screen is built whose
 * panel stays hidden for a second, so steps that come too early fail and steps that wait succeed.
 * A step that fails while playing logs an error naming its line and ends the run, whereas a
 * malformed step is already refused by Parse.
 */
using System.Numerics;
using Engine.Input;
using Engine.Logging;
using Engine.Rendering;
using Engine.Ui;
using Tests.Support;
using Xunit;
using In = Engine.Input.Input;

namespace Tests.Input;

[Collection("Engine")]
public class ScriptStepTests
{
    // A panel that shows itself after a second, with a button, and a drag surface.
    static (Button Button, List<Vector2> Drags) Screen(TestHost t)
    {
        Engine.Rendering.Screen.SetVirtualSize(720, 1280);
        var canvas = UiBuild.Canvas("Canvas");
        var panel = UiBuild.Element("Panel", canvas, 600, 600);
        var button = UiBuild.Button("Button", panel, "OK", null, 300, 120);
        // The button exists from the start but is not shown until Show activates its panel; the
        // missing-control cases depend on this gap.
        panel.Object.SetActive(false);
        t.Host.StartRoutine(Show(panel.Object));
        var view = UiBuild.Image("Drag", canvas, null, Color.Grey, 700, 200);
        view.Rect.AnchorAt(new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(700, 200));
        var drags = new List<Vector2>();
        var scroll = view.Object.AddComponent<ScrollView>();
        // The content is 1400 wide in a 700 wide view, so there is something to scroll sideways.
        scroll.Content = UiBuild.Element("Content", view, 1400, 200);
        scroll.OnDragEvent.AddListener(e => drags.Add(e.Position));
        return (button, drags);
    }

    static System.Collections.IEnumerator Show(Engine.Scene.SceneObject o)
    {
        // Waits on unscaled time, so the game's time scale does not alter when the panel appears.
        yield return new Engine.Routines.WaitForUnscaledSeconds(1f);
        o.SetActive(true);
    }

    [Fact]
    public void StepsWaitForAControlClickItAndDrag()
    {
        using var t = new TestHost();
        var (button, drags) = Screen(t);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Each step begins when the one before has finished. The panel appears after 1 s, inside
        // the 3 s allowed by wait-for, and both clicks must then reach the button. The drag stays
        // at y 1150, on the strip built by Screen.
        In.UseScript(InputScript.Parse("""
            wait-for Canvas/Panel/Button 3
            click Canvas/Panel/Button
            wait 0.2
            click Canvas/Panel/Button
            drag 150,1150 550,1150
            quit
            """));
        t.RunSeconds(3);
        Assert.Equal(2, clicks);
        Assert.NotEmpty(drags);
        Assert.True(t.Host.QuitRequested);
        Assert.DoesNotContain(t.LogSink.Entries, e => e.Level >= LogLevel.Error);
    }

    /// <summary>
    /// The button's path is valid, yet a click on the first frame finds it hidden, and a 0.5 s wait
    /// gives up before the panel appears at 1 s.
    /// </summary>
    [Theory]
    [InlineData("click Canvas/Nothing", "no control shown at 'Canvas/Nothing'")]
    [InlineData("click Canvas/Panel/Button", "no control shown")]
    [InlineData("wait-for Canvas/Panel/Button 0.5", "was not shown within 0.5 s")]
    [InlineData("click-world 0 0 0", "is not on the screen")]
    public void AMissingControlOrATimeOutEndsTheRunWithAnError(string line, string message)
    {
        using var t = new TestHost();
        Screen(t);
        // The trailing wait lasts longer than the 2 s run, so a quit request can only come from
        // the failed step and not from the script running out.
        In.UseScript(InputScript.Parse(line + "\nwait 5\n"));
        t.RunSeconds(2);
        Assert.True(t.Host.QuitRequested);
        Assert.Contains(t.LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(message, StringComparison.Ordinal) && e.Message.Contains("line 1", StringComparison.Ordinal));
    }

    /// <summary>Records, frame by frame, which of a few keys are held and which went down.</summary>
    sealed class KeyLog : Engine.Scene.Behaviour
    {
        public readonly List<string> Frames = [];

        protected internal override void OnFrame()
        {
            // Keys are always written in the order A, D, W, so "AW/AW" means that both are held
            // and both went down on this frame.
            var held = string.Concat(new[] { Key.A, Key.D, Key.W }.Where(In.GetKey).Select(k => k.ToString()));
            var down = string.Concat(new[] { Key.A, Key.D, Key.W }.Where(In.GetKeyDown).Select(k => k.ToString()));
            Frames.Add($"{held}/{down}");
        }
    }

    [Fact]
    public void KeyStepsPressHoldAndCombineKeys()
    {
        using var t = new TestHost();
        var log = new Engine.Scene.SceneObject("Keys").AddComponent<KeyLog>();
        // The keydown step takes no frame of its own, so W joins A on the same frame. A stays held
        // across steps until its keyup.
        In.UseScript(InputScript.Parse("""
            keydown A
            press W
            keyup A
            hold D 0.1
            quit
            """));
        t.RunSeconds(1);
        // A goes down with W in the same frame; a frame later W is let go, A with it, and D goes down for 0.1 s (6 frames).
        Assert.Equal(["AW/AW", "D/D", "D/", "D/", "D/", "D/", "D/", "/"], log.Frames.Take(8).ToArray());
        Assert.True(t.Host.QuitRequested);
        Assert.DoesNotContain(t.LogSink.Entries, e => e.Level >= LogLevel.Error);
    }

    /// <summary>
    /// Covers missing, surplus, negative and unknown arguments. Parse must refuse them before
    /// anything is played.
    /// </summary>
    [Theory]
    [InlineData("click")]
    [InlineData("click-world 1 2")]
    [InlineData("wait soon")]
    [InlineData("wait-for Canvas/Panel -1")]
    [InlineData("drag Canvas/Panel")]
    [InlineData("quit now")]
    [InlineData("press")]
    [InlineData("press Nothing")]
    [InlineData("hold D")]
    [InlineData("hold D -1")]
    [InlineData("keydown A B")]
    public void ABadStepNamesItsLine(string line)
    {
        // A valid first line comes before the bad one, so the reported number has to be that of
        // the faulty step.
        var ex = Assert.Throws<FormatException>(() => InputScript.Parse("wait 1\n" + line));
        Assert.Contains("line 2", ex.Message);
    }
}
