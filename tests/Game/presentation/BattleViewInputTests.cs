/*
 * Scripts a finger and a mouse wheel against a small battle scene and checks who receives them: a
 * HUD button, the PressRelease event, or the pan and zoom of the camera. The battle tests build a
 * View, which lays out camera, tap surface and button, then play a gesture through Press, MoveTo
 * and Release. Each of these steps runs at least one frame, so its effect can be asserted right
 * after the call. The thumb stick test builds its own host and canvas instead.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Ui;
using Game;
using Game.UI;
using Tests.Support;
using Xunit;

namespace Tests.Presentation;

/// <summary>Where a touch goes in a battle: to the HUD's controls, to a tap on the battlefield, or to the camera.</summary>
[Collection("Engine")]
public class BattleViewInputTests
{
    sealed class View : IDisposable
    {
        /// <summary>
        /// Field initialisers run in declaration order, so the host exists before the touch input
        /// is installed and before the constructor touches the screen or the scene.
        /// </summary>
        public readonly TestHost Host = new();
        public readonly TouchInput Input = TouchInput.Install();
        public readonly Camera Camera;
        public readonly PanAndZoom Gestures;
        public readonly TouchCamera Touch;
        public readonly Button Pause;
        public readonly List<Vector2> Releases = [];
        public int Clicks;
        readonly Action<Vector2> onRelease;

        public View()
        {
            Screen.SetVirtualSize(1080, 1920);
            var o = new SceneObject("Camera") { Tag = "MainCamera" };
            o.Transform.SetPositionAndRotation(new Vector3(0, 20, -20), MathX.FromEulerDegrees(45, 0, 0));
            Camera = o.AddComponent<Camera>();
            Gestures = o.AddComponent<PanAndZoom>();
            Touch = o.AddComponent<TouchCamera>();
            // These are full extents around the point the camera first looks at: 40 in Z lets the
            // looked-at ground point travel 20 either way.
            Touch.MoveBounds = new Vector3(40, 10, 40);
            // The battle view's tap surface fills the screen under the HUD; one button lies on top of it.
            var canvas = UiBuild.Canvas("HUD");
            var surface = UiBuild.Image("TouchAim", canvas, null, Color.White.WithAlpha(0));
            surface.Rect.Stretch();
            surface.Object.AddComponent<TouchAim>();
            // Centre must hit this button and Field must miss it. Centred on the screen, 300 px
            // cover x 390 to 690 and y 810 to 1110.
            Pause = UiBuild.Button("Pause", canvas, "II", null, 300, 300);
            Pause.OnClick.AddListener(() => Clicks++);
            // The delegate is kept in a field so that Dispose can unregister the same one.
            onRelease = Releases.Add;
            GameEventManager.AddEventListener(GameEvents.PressRelease, onRelease);
            Host.RunFrames(1);
        }

        /// <summary>
        /// The pointer first arrives with the finger up and goes down a frame later, so the jump
        /// from its previous position is not taken for a drag.
        /// </summary>
        public void Press(Vector2 at) { Input.Position = at; Input.Held = false; Host.RunFrames(1); Input.Held = true; Host.RunFrames(1); }

        public void MoveTo(Vector2 at) { Input.Position = at; Host.RunFrames(1); }

        public void Release() { Input.Held = false; Host.RunFrames(1); }

        public void Dispose()
        {
            // The event manager is reached statically and is not owned by this view, so the
            // listener has to be taken off by hand or later tests would still call it.
            GameEventManager.RemoveEventListener(GameEvents.PressRelease, onRelease);
            Host.Dispose();
        }
    }

    /// <summary>
    /// Virtual pixels on the 1080 by 1920 screen, y growing downwards: Field lies 240 px left of
    /// Centre and 440 px below it.
    /// </summary>
    static readonly Vector2 Centre = new(540, 960), Field = new(300, 1400);

    [Fact]
    public void A_tap_on_the_battlefield_is_a_press_release_at_its_point_and_leaves_the_camera()
    {
        using var v = new View();
        var pose = v.Camera.Transform.Position;
        v.Press(Field);
        Assert.Equal(1, v.Touch.TouchCount);
        v.Release();
        Assert.Equal([Field], v.Releases);
        // Compared exactly, without a tolerance: a tap may not nudge the camera at all.
        Assert.Equal(pose, v.Camera.Transform.Position);
        Assert.Equal(0, v.Touch.TouchCount);
    }

    [Fact]
    public void A_drag_on_the_battlefield_pans_and_raises_no_press_release()
    {
        using var v = new View();
        var pose = v.Camera.Transform.Position;
        v.Press(Field);
        // Five steps of 20 px lead 100 px up, and one move leads back. Press and release then
        // share a point, so only the path between them can tell this drag from a tap.
        for (int i = 1; i <= 5; i++) v.MoveTo(Field + new Vector2(0, -20 * i));
        v.MoveTo(Field);
        v.Release();
        Assert.Empty(v.Releases);
        // Dragged away and back: the camera went and came back to within rounding.
        Assert.True(Vector3.Distance(pose, v.Camera.Transform.Position) < 1e-3f);

        // The same drag without the way back must leave the camera displaced, which shows that the
        // pose check above did not pass merely because nothing moved.
        v.Press(Field);
        v.MoveTo(Field + new Vector2(0, -100));
        v.Release();
        Assert.Empty(v.Releases);
        Assert.NotEqual(pose, v.Camera.Transform.Position);
    }

    [Fact]
    public void A_touch_on_a_control_is_the_control_s_and_not_the_view_s()
    {
        using var v = new View();
        var pose = v.Camera.Transform.Position;
        v.Press(Centre);
        Assert.Equal(0, v.Touch.TouchCount);
        Assert.False(v.Gestures.isTouching);
        // 20 px keeps the finger on the 300 px button, so the release still counts as a click.
        v.MoveTo(Centre + new Vector2(20, 20));
        v.Release();
        Assert.Equal(pose, v.Camera.Transform.Position);
        Assert.Empty(v.Releases);
        Assert.Equal(1, v.Clicks);

        // A wheel turn over a control does not count as a pinch on the view either.
        v.Input.Wheel = 1;
        // The pointer still rests where the release left it, on the button.
        v.Host.RunFrames(1);
        Assert.Equal(0, v.Touch.TouchCount);
    }

    [Fact]
    public void The_player_s_pans_and_zooms_stay_in_the_battlefield_box_and_the_zoom_limits()
    {
        using var v = new View();
        var centre = v.Touch.BoundsCenter;
        // 20 m up at 45° the camera looks at the ground 20 m ahead of it.
        Assert.True(Vector3.Distance(new Vector3(0, 0, 0), centre) < 1e-3f, centre.ToString());
        // Pulling the ground down the screen by 1200 px carries the view well over 20 m forward: it stops at the edge.
        var from = new Vector2(300, 700);
        v.Press(from);
        // Thirty steps of 40 px take y from 700 to 1900, just inside the 1920 px screen.
        for (int i = 1; i <= 30; i++) v.MoveTo(from + new Vector2(0, 40 * i));
        v.Release();
        Assert.Equal(centre.Z + 20f, v.Touch.LookPoint().Z, 2);
        // The ground in the middle of the picture stays on the battlefield; the camera's height is left alone.
        var look = v.Touch.LookPoint();
        Assert.InRange(look.Z, centre.Z - 20.001f, centre.Z + 20.001f);
        Assert.InRange(look.X, centre.X - 20.001f, centre.X + 20.001f);
        Assert.Equal(20f, v.Camera.Transform.Position.Y, 3);

        v.Input.Position = Field;
        // A positive wheel narrows the field of view. Five turns in and eight turns out are enough
        // to reach each limit, and the exact match shows that the value stops there.
        for (int i = 0; i < 5; i++) { v.Input.Wheel = 1; v.Host.RunFrames(1); }
        Assert.Equal(v.Touch.MinFieldOfView, v.Camera.FieldOfView, 3);
        for (int i = 0; i < 8; i++) { v.Input.Wheel = -1; v.Host.RunFrames(1); }
        Assert.Equal(v.Touch.MaxFieldOfView, v.Camera.FieldOfView, 3);
    }
    [Fact]
    public void The_thumb_stick_keeps_its_knob_on_a_circle_of_six_tenths_of_its_width_and_fades_when_let_go()
    {
        using var t = new TestHost();
        TouchInput.Install();
        Screen.SetVirtualSize(1080, 1920);
        var canvas = UiBuild.Canvas("HUD");
        var stick = UiBuild.Image("Stick", canvas, null, Color.White, 400, 400);
        var group = stick.Object.AddComponent<CanvasGroup>();
        var knob = UiBuild.Element("Knob", stick, 100, 100);
        var joy = stick.Object.AddComponent<TouchJoyLookAround>();
        joy.CanvasGroup = group;
        joy.TouchJoystick = stick.Rect;
        joy.thumb = knob;
        t.RunFrames(1);
        joy.Init();
        // The width meant is the thumb's: 0.6 × 100 = 60, whereas the 400 px stick would give 240.
        Assert.Equal(60f, joy.Radius, 3);

        var centre = stick.Rect.ScreenCenter;
        // The finger goes 300 px out, five times the radius, and stays down so that the pressed
        // state can be read before the release.
        Tests.Support.UiKit.Drag(t, centre, centre + new Vector2(300, 0), 5, release: false);
        Assert.True(joy.IsPressed);
        Assert.Equal(0.5f, group.Alpha);
        var at = new Vector2(knob.LocalPosition.X, knob.LocalPosition.Y);
        Assert.Equal(60f, at.Length(), 2);
        Tests.Support.UiKit.Release(t, centre + new Vector2(300, 0));
        Assert.Equal(Vector3.Zero, knob.LocalPosition);
        Assert.Equal(0.3f, group.Alpha);
    }
}
