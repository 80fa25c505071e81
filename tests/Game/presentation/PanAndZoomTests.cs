/*
 * Drives PanAndZoom with scripted touches and checks how the camera moves and which events are
 * raised. A rig method builds a camera with the gestures on it, TouchInput.Install makes a
 * scripted pointer the engine's input source, and TestHost.RunFrames advances the frames in which
 * that input is polled. Input fields are therefore set first and take effect with the next frame.
 * The cases cover drags, taps, zooming, cancelled camera control and world bounds.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Game;
using Tests.Support;
using Xunit;

namespace Tests.Presentation;

/// <summary>
/// TouchInput.Install replaces a static input source, so these tests must not overlap with others
/// that use the engine; xUnit runs the classes of one collection one after another.
/// </summary>
[Collection("Engine")]
public class PanAndZoomTests
{
    /// <summary>A main camera 20 m up, looking down at 45°, with the gestures on it.</summary>
    static (Camera Camera, PanAndZoom Gestures) PerspectiveRig()
    {
        var o = new SceneObject("Camera") { Tag = "MainCamera" };
        o.Transform.SetPositionAndRotation(new Vector3(0, 20, -20), MathX.FromEulerDegrees(45, 0, 0));
        var camera = o.AddComponent<Camera>();
        camera.FieldOfView = 60;
        return (camera, o.AddComponent<PanAndZoom>());
    }

    static (Camera Camera, PanAndZoom Gestures) OrthographicRig()
    {
        var o = new SceneObject("Camera") { Tag = "MainCamera" };
        o.Transform.Position = new Vector3(0, 0, -10);
        var camera = o.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 10;
        return (camera, o.AddComponent<PanAndZoom>());
    }

    /// <summary>
    /// Finds where the ray through a screen pixel meets the plane Y = 0. From height 20 with a
    /// direction Y of -0.5 the ray runs 20 / 0.5 = 40 units. A level ray has no finite result,
    /// because the sum divides by the direction's Y.
    /// </summary>
    static Vector3 Ground(Camera c, Vector2 screen)
    {
        var r = c.ScreenPointToRay(screen);
        return r.Origin + r.Direction * (-r.Origin.Y / r.Direction.Y);
    }

    /// <summary>
    /// Moves the finger in equal steps, one frame each, and leaves it held on return; a caller that
    /// wants a release does it itself. The loop starts at 1 because the press already happened at
    /// the start point, and its last step lands on the end point.
    /// </summary>
    static void Drag(TestHost t, TouchInput input, Vector2 from, Vector2 to, int steps)
    {
        input.Position = from; input.Held = false; t.RunFrames(1);
        input.Held = true; t.RunFrames(1);
        for (int i = 1; i <= steps; i++) { input.Position = Vector2.Lerp(from, to, (float)i / steps); t.RunFrames(1); }
    }

    [Fact]
    public void Dragging_a_perspective_view_keeps_the_ground_under_the_finger()
    {
        using var t = new TestHost();
        var input = TouchInput.Install();
        var (camera, _) = PerspectiveRig();
        var from = new Vector2(360, 700);
        var grabbed = Ground(camera, from);
        float height = camera.Transform.Position.Y;
        var rotation = camera.Transform.Rotation;

        Drag(t, input, from, new Vector2(200, 500), 8);

        var to = new Vector2(200, 500);
        Assert.True(Vector3.Distance(grabbed, Ground(camera, to)) < 0.01f, $"{grabbed} is now at {Ground(camera, to)}");
        Assert.Equal(height, camera.Transform.Position.Y, 3);
        Assert.Equal(rotation, camera.Transform.Rotation);
    }

    [Fact]
    public void Dragging_an_orthographic_view_moves_it_by_the_world_size_of_the_drag()
    {
        using var t = new TestHost();
        var input = TouchInput.Install();
        var (camera, _) = OrthographicRig();
        // 1280 pixels high show 20 m: 64 pixels a metre.
        Drag(t, input, new Vector2(300, 300), new Vector2(364, 428), 4);
        // The drag of (64, 128) pixels is 1 m by 2 m. The camera goes left as the finger goes
        // right, and up as the finger goes down, since screen Y grows downwards.
        Assert.True(Vector3.Distance(new Vector3(-1, 2, -10), camera.Transform.Position) < 1e-3f, camera.Transform.Position.ToString());
    }

    [Theory]
    // The clock moves in frames of 1/60 s: 23 frames is the last whole frame within 0.4 s, 25 the first past 0.41 s.
    [InlineData(23, 40f, true)]    // within 0.4 s, 40 px
    [InlineData(25, 0f, false)]    // longer than 0.4 s
    [InlineData(6, 40.5f, false)]  // farther than 40 px
    public void A_short_still_touch_is_a_tap(int framesHeld, float travel, bool tap)
    {
        using var t = new TestHost();
        var input = TouchInput.Install();
        var (_, gestures) = PerspectiveRig();
        var taps = new List<Vector2>();
        int starts = 0, ends = 0;
        gestures.onTap += taps.Add;
        gestures.onStartTouch += _ => starts++;
        gestures.onEndTouch += _ => ends++;
        var at = new Vector2(400, 600);
        input.Position = at; t.RunFrames(1);
        input.Held = true; t.RunFrames(1);
        // The release comes framesHeld frames after the press, the last move just before it.
        for (int i = 2; i < framesHeld; i++) t.RunFrames(1);
        // With framesHeld = 6 the loop runs 4 frames, this move is the fifth and the release the
        // sixth, 0.1 s after the press, so distance alone rules out the tap in that case.
        input.Position = at + new Vector2(travel, 0);
        t.RunFrames(1);
        input.Held = false; t.RunFrames(1);
        Assert.Equal((1, 1), (starts, ends));
        Assert.Equal(tap ? 1 : 0, taps.Count);
        Assert.False(gestures.isTouching);
    }

    [Fact]
    public void The_wheel_zooms_a_perspective_view_by_its_factor_within_the_widest_angles()
    {
        using var t = new TestHost();
        var input = TouchInput.Install();
        var (camera, gestures) = PerspectiveRig();
        var pinches = new List<(float, float)>();
        gestures.onPinch += (a, b) => pinches.Add((a, b));
        // Poll clears the wheel after reading it, so each notch is set anew. The angle is divided
        // by the second pinch value over the first: 60 / 2 = 30, then 30 / 0.5 = 60 and 60 / 0.5 =
        // 120.
        input.Wheel = 1; t.RunFrames(1);
        Assert.Equal(30f, camera.FieldOfView, 3);
        input.Wheel = -1; t.RunFrames(1);
        input.Wheel = -1; t.RunFrames(1);
        Assert.Equal(120f, camera.FieldOfView, 3);
        Assert.Equal([(1f, 2f), (1f, 0.5f), (1f, 0.5f)], pinches);
        // Four more doublings from 120° would reach 1920°, so the limit has to hold the angle.
        for (int i = 0; i < 4; i++) { input.Wheel = -1; t.RunFrames(1); }
        Assert.True(camera.FieldOfView <= 179.9f);
    }

    [Fact]
    public void A_two_finger_pinch_zooms_by_the_change_of_distance_and_a_still_pair_does_nothing()
    {
        using var t = new TestHost();
        var input = TouchInput.Install();
        var (camera, gestures) = PerspectiveRig();
        gestures.useMouse = false;
        int pinches = 0;
        gestures.onPinch += (_, _) => pinches++;
        input.Position = new Vector2(300, 600); input.Held = true;
        input.Fingers[1] = new Vector2(400, 600);
        t.RunFrames(3);
        Assert.Equal(0, pinches);
        Assert.Equal(60f, camera.FieldOfView, 3);
        // Fingers from 100 px apart to 200 px apart: twice as close a view.
        input.Position = new Vector2(250, 600); input.Fingers[1] = new Vector2(450, 600);
        // Both fingers move before this one frame, so a single pinch is reported, with ratio 200 /
        // 100 = 2 and an angle of 60 / 2 = 30.
        t.RunFrames(1);
        Assert.Equal(1, pinches);
        Assert.Equal(30f, camera.FieldOfView, 3);
        Assert.True(gestures.isTouching);
        input.Held = false; input.Fingers.Clear();
        t.RunFrames(2);
        Assert.False(gestures.isTouching);
    }

    [Fact]
    public void After_cancel_camera_a_drag_is_reported_but_moves_nothing_until_the_finger_is_lifted()
    {
        using var t = new TestHost();
        var input = TouchInput.Install();
        var (camera, gestures) = PerspectiveRig();
        int swipes = 0;
        gestures.onSwipe += _ => swipes++;
        var start = camera.Transform.Position;
        input.Position = new Vector2(300, 600); t.RunFrames(1);
        input.Held = true; t.RunFrames(1);
        // Control is cancelled while the finger is down; each of the two moves below still raises
        // onSwipe.
        gestures.CancelCamera();
        input.Position = new Vector2(350, 650); t.RunFrames(1);
        input.Position = new Vector2(400, 700); t.RunFrames(1);
        Assert.Equal(2, swipes);
        Assert.Equal(start, camera.Transform.Position);
        input.Held = false; t.RunFrames(1);
        Assert.True(gestures.CameraControlEnabled);
        Drag(t, input, new Vector2(300, 600), new Vector2(350, 650), 1);
        Assert.NotEqual(start, camera.Transform.Position);
    }

    [Fact]
    public void Bounds_hold_an_orthographic_view_inside_the_world_rectangle()
    {
        using var t = new TestHost();
        var (camera, gestures) = OrthographicRig();
        gestures.useBounds = true;
        gestures.cam = camera;
        camera.OrthographicSize = 400;
        camera.Transform.Position = new Vector3(1000, -1000, -10);
        t.RunFrames(1);
        // ±150 high caps the half height just under 150; the portrait picture is then 168.75 m wide.
        Assert.Equal(149.999f, camera.OrthographicSize, 3);
        // Half the width is 149.999 * 720 / 1280, about 84.37, so X is pulled back from 1000 to
        // about 65.63 and the right edge rests on 150.
        Assert.Equal(150f - 149.999f * 720f / 1280f, camera.Transform.Position.X, 2);
        Assert.Equal(-150f + 149.999f, camera.Transform.Position.Y, 2);
        Assert.Equal(-10f, camera.Transform.Position.Z);

        camera.OrthographicSize = 20;
        camera.Transform.Position = new Vector3(10, 20, -10);
        // At half height 20 the view spans X -1.25 to 21.25 and Y 0 to 40, inside the bounds, so
        // neither size nor position may change.
        t.RunFrames(1);
        Assert.Equal((20f, new Vector3(10, 20, -10)), (camera.OrthographicSize, camera.Transform.Position));
    }
}
