using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Engine.Scene;
using Engine.Ui;
using Game.UI;

namespace Game;

/// <summary>
/// Turns one-finger drags, two-finger pinches, taps and the mouse with its wheel into pans and zooms
/// of a camera, and raises an event for each gesture. A drag moves the ground under the finger with
/// it; a pinch or a wheel step zooms about the point under the fingers.
/// </summary>
public class PanAndZoom : Behaviour
{
    /// <summary>A touch or click began outside the interface (screen pixels).</summary>
    public event Action<Vector2>? onStartTouch;

    /// <summary>The touch or click ended (screen pixels).</summary>
    public event Action<Vector2>? onEndTouch;

    /// <summary>A short, nearly still touch (screen pixels).</summary>
    public event Action<Vector2>? onTap;

    /// <summary>Every drag step (screen pixels moved).</summary>
    public event Action<Vector2>? onSwipe;

    /// <summary>Every zoom step: the old and the new finger distance (pixels, or 1 and a wheel factor).</summary>
    public event Action<float, float>? onPinch;

    /// <summary>Farthest a touch may travel and still be a tap, pixels.</summary>
    public float maxDistanceForTap = 40f;

    /// <summary>Longest a touch may last and still be a tap, seconds.</summary>
    public float maxDurationForTap = 0.4f;

    /// <summary>Use the mouse where one is present.</summary>
    public bool useMouse = true;

    /// <summary>Zoom factor of one wheel step.</summary>
    public float mouseScrollSpeed = 2f;

    /// <summary>Whether gestures move the camera at all.</summary>
    public bool controlCamera = true;

    /// <summary>The camera moved; when empty, the main camera is taken at the first gesture.</summary>
    public Camera? cam;

    /// <summary>When false, touches that begin over the interface are ignored and taps over it are not reported.</summary>
    public bool ignoreUI;

    /// <summary>Keep an orthographic camera inside the bounds.</summary>
    public bool useBounds;

    /// <summary>The world rectangle an orthographic camera is kept in (world units).</summary>
    public float boundMinX = -150f, boundMaxX = 150f, boundMinY = -150f, boundMaxY = 150f;

    /// <summary>Height of the ground plane a perspective camera is dragged over (world units).</summary>
    public float groundHeight;

    Vector2 touch0StartPosition, touch0LastPosition;
    double touch0StartTime;
    bool cameraControlEnabled = true;
    bool canUseMouse;
    bool touching;
    static readonly List<UiGraphic> uiHits = [];

    /// <summary>A touch or click is in progress.</summary>
    public bool isTouching => touching;

    /// <summary>The latest position of the current touch (screen pixels).</summary>
    public Vector2 touchPosition => touch0LastPosition;

    /// <summary>False once <see cref="CancelCamera"/> was called, until the touch ends.</summary>
    public bool CameraControlEnabled => cameraControlEnabled;

    /// <summary>Stops pans and zooms from moving the camera (their events are still raised) until the current touch ends.</summary>
    public void CancelCamera() => cameraControlEnabled = false;

    /// <summary>True when the pointer (the mouse) is over an element of the interface.</summary>
    public bool IsPointerOverUIObject() => IsPointerOverUIObject(Input.PointerPosition);

    /// <summary>
    /// True when the topmost element that catches the pointer at a screen point belongs to the
    /// interface. The battle view's own input surface, which lies under the HUD to catch taps on the
    /// battlefield, is the view, not interface; with no canvas there is no interface at all.
    /// </summary>
    public static bool IsPointerOverUIObject(Vector2 screen)
    {
        if (UiSystem.Canvases.Count == 0) return false;
        UiEvents.RaycastAll(screen, uiHits);
        return uiHits.Count > 0 && UiEvents.FindHandler<TouchAim>(uiHits[0].Object) == null;
    }

    protected override void OnFirstFrame() => canUseMouse = true; // a desktop always has a mouse

    protected override void OnFrame()
    {
        if (useMouse && canUseMouse) HandleMouse();
        else HandleTouches();
    }

    void HandleTouches()
    {
        int count = Input.TouchPointCount;
        if (count == 2)
        {
            var t0 = Input.GetTouch(0);
            var t1 = Input.GetTouch(1);
            if (t0.Phase == TouchPhase.Ended || t1.Phase == TouchPhase.Ended) return;
            touching = true;
            float oldDistance = Vector2.Distance(t0.Position - t0.DeltaPosition, t1.Position - t1.DeltaPosition);
            float newDistance = Vector2.Distance(t0.Position, t1.Position);
            if (oldDistance == newDistance) return;
            Zoom((t0.Position + t1.Position) * 0.5f, oldDistance, newDistance);
            return;
        }
        if (count == 1)
        {
            var t = Input.GetTouch(0);
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    if (!ignoreUI && IsPointerOverUIObject(t.Position)) return;
                    Begin(t.Position);
                    break;
                case TouchPhase.Moved:
                    touch0LastPosition = t.Position;
                    if (t.DeltaPosition != Vector2.Zero && touching) Pan(t.DeltaPosition);
                    break;
                case TouchPhase.Ended:
                    if (touching) TapIfShort(t.Position);
                    onEndTouch?.Invoke(t.Position);
                    touching = false;
                    cameraControlEnabled = true;
                    break;
            }
            return;
        }
        if (touching)
        {
            onEndTouch?.Invoke(touch0LastPosition);
            touching = false;
        }
        cameraControlEnabled = true;
    }

    void HandleMouse()
    {
        var position = Input.PointerPosition;
        if (Input.GetPointerDown(PointerButton.Left) && (ignoreUI || !IsPointerOverUIObject(position)))
            Begin(position);
        if (Input.GetPointer(PointerButton.Left) && touching)
        {
            var delta = position - touch0LastPosition;
            touch0LastPosition = position;
            if (delta != Vector2.Zero) Pan(delta);
        }
        if (Input.GetPointerUp(PointerButton.Left) && touching)
        {
            TapIfShort(position);
            onEndTouch?.Invoke(position);
            touching = false;
            cameraControlEnabled = true;
        }
        float wheel = Input.Wheel;
        if (wheel > 0) Zoom(position, 1f, mouseScrollSpeed);
        else if (wheel < 0) Zoom(position, 1f, 1f / mouseScrollSpeed);
    }

    void Begin(Vector2 position)
    {
        touch0StartPosition = touch0LastPosition = position;
        touch0StartTime = Engine.Timing.GameTime.SinceStart;
        touching = true;
        onStartTouch?.Invoke(position);
    }

    void TapIfShort(Vector2 position)
    {
        double held = Engine.Timing.GameTime.SinceStart - touch0StartTime;
        if (held <= maxDurationForTap && Vector2.Distance(position, touch0StartPosition) <= maxDistanceForTap) Tap(position);
    }

    void Tap(Vector2 position)
    {
        if (onTap == null) return;
        if (!ignoreUI && IsPointerOverUIObject(position)) return;
        onTap(position);
    }

    Camera? Cam()
    {
        if (cam == null || cam.IsDestroyed) cam = Camera.Main;
        return cam;
    }

    /// <summary>Pans by a drag step of the current touch (screen pixels); the touch's latest position is where it now is.</summary>
    void Pan(Vector2 delta)
    {
        onSwipe?.Invoke(delta);
        if (!controlCamera || !cameraControlEnabled || Cam() is not { } c) return;
        c.Transform.Position -= PanOffset(c, touch0LastPosition - delta, touch0LastPosition);
    }

    /// <summary>
    /// How far the world under the pointer moved when the pointer went from one screen point to another
    /// (world units); the camera moves by minus this so that what was under the finger stays under it.
    /// An orthographic camera measures it on its own picture plane. A perspective camera measures it on
    /// the ground plane, since every point at depth 0 of a perspective camera is the camera itself and a
    /// pan measured there would never move it.
    /// </summary>
    public Vector3 PanOffset(Camera c, Vector2 from, Vector2 to)
    {
        if (c.Orthographic)
            return c.ScreenToWorldPoint(new Vector3(to - from, 0)) - c.ScreenToWorldPoint(Vector3.Zero);
        if (GroundPoint(c, from, out var a) && GroundPoint(c, to, out var b)) return b - a;
        // Above the horizon the ground is out of reach; drag the view-facing plane as deep as the camera is high.
        float depth = MathF.Max(1f, MathF.Abs(c.Transform.Position.Y - groundHeight));
        return c.ScreenToWorldPoint(new Vector3(to, depth)) - c.ScreenToWorldPoint(new Vector3(from, depth));
    }

    bool GroundPoint(Camera c, Vector2 screen, out Vector3 point)
    {
        var ray = c.ScreenPointToRay(screen);
        point = default;
        float dy = ray.Direction.Y, rise = groundHeight - ray.Origin.Y;
        if (MathF.Abs(dy) < 1e-5f) return false;
        float t = rise / dy;
        if (!(t > 0) || t > c.FarClip) return false;
        point = ray.Origin + ray.Direction * t;
        return true;
    }

    /// <summary>Zooms about a screen point by the ratio of the old to the new finger distance.</summary>
    void Zoom(Vector2 at, float oldDistance, float newDistance)
    {
        onPinch?.Invoke(oldDistance, newDistance);
        if (!controlCamera || !cameraControlEnabled || Cam() is not { } c) return;
        if (!(oldDistance > 0) || !(newDistance > 0)) return;
        float ratio = oldDistance / newDistance;
        if (!c.Orthographic)
        {
            c.FieldOfView = Math.Clamp(c.FieldOfView * ratio, 0.1f, 179.9f);
            return;
        }
        var w0 = c.ScreenToWorldPoint(new Vector3(at, 0));
        c.OrthographicSize = MathF.Max(0.1f, c.OrthographicSize * ratio);
        var w1 = c.ScreenToWorldPoint(new Vector3(at, 0));
        c.Transform.Position -= w1 - w0;
    }

    protected override void OnLateFrame()
    {
        if (!controlCamera || !useBounds || cam == null || cam.IsDestroyed || !cam.Orthographic) return;
        float size = cam.OrthographicSize;
        size = MathF.Min(size, (boundMaxY - boundMinY) * 0.5f - 0.001f);
        size = MathF.Min(size, (boundMaxX - boundMinX) * cam.PixelHeight / (2f * Math.Max(1, cam.PixelWidth)) - 0.001f);
        cam.OrthographicSize = size;
        var e = cam.ScreenToWorldPoint(new Vector3(cam.PixelWidth * 0.5f, cam.PixelHeight * 0.5f, 0)) - cam.ScreenToWorldPoint(Vector3.Zero);
        e = new Vector3(MathF.Abs(e.X), MathF.Abs(e.Y), 0);
        var p = cam.Transform.Position;
        cam.Transform.Position = new Vector3(
            ClampAxis(p.X, boundMinX + e.X, boundMaxX - e.X),
            ClampAxis(p.Y, boundMinY + e.Y, boundMaxY - e.Y),
            p.Z);
    }

    // Bounds narrower than the view leave the camera at their middle.
    static float ClampAxis(float v, float min, float max) => min <= max ? Math.Clamp(v, min, max) : (min + max) * 0.5f;
}
