using System.Numerics;
using Engine.Scene;

namespace Engine.Rendering;

/// <summary>What a camera does to its picture before drawing.</summary>
public enum CameraClear
{
    /// <summary>Fills the picture with <see cref="Camera.ClearColor"/> (and clears depth).</summary>
    SolidColor,
    /// <summary>Draws over what is already there.</summary>
    Nothing,
}

/// <summary>
/// Looks along its object's forward axis (+Z) with +X to the right of the picture and +Y up. Perspective
/// (vertical field of view) or orthographic (half height). The projection math here is what the window
/// draws with, and it works headless against the virtual screen.
/// <para>Screen points are pixels from the top left, Y downwards, with Z the distance in metres in front
/// of the camera. Viewport points are the same divided by the picture's size (0,0 top left, 1,1 bottom right).</para>
/// </summary>
public sealed class Camera : Component
{
    internal static readonly List<Camera> All = [];
    float fieldOfView = 60f, orthographicSize = 5f, near = 0.3f, far = 1000f;

    /// <summary>Draws only while true (and its object is active).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>True for an orthographic camera.</summary>
    public bool Orthographic { get; set; }

    /// <summary>Vertical field of view in degrees (perspective), 1 to 179.</summary>
    public float FieldOfView { get => fieldOfView; set => fieldOfView = float.IsFinite(value) ? Math.Clamp(value, 1f, 179f) : 60f; }

    /// <summary>Half the picture's height in metres (orthographic).</summary>
    public float OrthographicSize { get => orthographicSize; set => orthographicSize = float.IsFinite(value) && value > 1e-4f ? value : 1e-4f; }

    /// <summary>Nearest distance drawn, in metres.</summary>
    public float NearClip { get => near; set => near = float.IsFinite(value) && value > 1e-4f ? value : 1e-4f; }

    /// <summary>Farthest distance drawn, in metres.</summary>
    public float FarClip { get => far; set => far = float.IsFinite(value) ? MathF.Max(value, near + 1e-3f) : 1000f; }

    /// <summary>How the picture is cleared before this camera draws.</summary>
    public CameraClear Clear { get; set; } = CameraClear.SolidColor;

    /// <summary>The colour the picture is cleared to.</summary>
    public Color ClearColor { get; set; } = Color.FromBytes(135, 190, 235);

    /// <summary>Cameras draw in increasing depth; a later camera draws over an earlier one.</summary>
    public float Depth { get; set; }

    /// <summary>Bit mask of the object layers this camera draws (all by default).</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>When set, the camera draws into this texture instead of the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Width of the picture in pixels: the target texture's, or the screen's.</summary>
    public int PixelWidth => TargetTexture?.Width ?? Screen.Width;

    /// <summary>Height of the picture in pixels.</summary>
    public int PixelHeight => TargetTexture?.Height ?? Screen.Height;

    /// <summary>Width divided by height of the picture.</summary>
    public float Aspect => (float)PixelWidth / Math.Max(1, PixelHeight);

    /// <summary>True when the camera draws this frame.</summary>
    public bool IsActive => Enabled && !IsDestroyed && Object.ActiveInHierarchy && TargetTexture is not { IsDisposed: true };

    /// <summary>
    /// The main camera: the first active one tagged "MainCamera", else the active screen camera of lowest
    /// depth; null when there is none.
    /// </summary>
    public static Camera? Main
    {
        get
        {
            Camera? best = null;
            foreach (var c in All)
            {
                if (!c.IsActive) continue;
                if (c.Object.CompareTag("MainCamera")) return c;
                if (c.TargetTexture == null && (best == null || c.Depth < best.Depth)) best = c;
            }
            return best;
        }
    }

    /// <summary>Every camera attached to an object (active or not).</summary>
    public static IReadOnlyList<Camera> AllCameras => All;

    internal override void OnAttached() => All.Add(this);

    internal override void OnRemoved() => All.Remove(this);

    // Camera space: X right, Y up, Z forward (metres), from the object's world position and rotation (scale ignored).
    Vector3 ToCameraSpace(Vector3 world) => Vector3.Transform(world - Transform.Position, Quaternion.Conjugate(Transform.Rotation));

    Vector3 FromCameraSpace(Vector3 local) => Transform.Position + Vector3.Transform(local, Transform.Rotation);

    float TanHalfFov => MathF.Tan(fieldOfView * 0.5f * MathX.Deg2Rad);

    /// <summary>A world point in viewport space; Z is its distance in front of the camera (negative behind).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = ToCameraSpace(world);
        float aspect = Aspect, nx, ny;
        if (Orthographic)
        {
            nx = c.X / (orthographicSize * aspect);
            ny = c.Y / orthographicSize;
        }
        else
        {
            float z = MathF.Abs(c.Z) < 1e-6f ? (c.Z < 0 ? -1e-6f : 1e-6f) : c.Z;
            float t = TanHalfFov;
            nx = c.X / (z * t * aspect);
            ny = c.Y / (z * t);
        }
        return new Vector3((nx + 1) * 0.5f, (1 - ny) * 0.5f, c.Z);
    }

    /// <summary>A world point in screen pixels; Z is its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>The world point at a viewport point, <c>Z</c> metres in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float nx = viewport.X * 2 - 1, ny = 1 - viewport.Y * 2, d = viewport.Z, aspect = Aspect;
        Vector3 c = Orthographic
            ? new Vector3(nx * orthographicSize * aspect, ny * orthographicSize, d)
            : new Vector3(nx * TanHalfFov * aspect * d, ny * TanHalfFov * d, d);
        return FromCameraSpace(c);
    }

    /// <summary>The world point at a screen point, <c>Z</c> metres in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>Screen pixels to viewport fractions (Z unchanged).</summary>
    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / Math.Max(1, PixelWidth), screen.Y / Math.Max(1, PixelHeight), screen.Z);

    /// <summary>Viewport fractions to screen pixels (Z unchanged).</summary>
    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z);

    /// <summary>The ray from the near plane through a viewport point, into the scene.</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var nearPoint = ViewportToWorldPoint(new Vector3(viewport, near));
        var direction = Orthographic ? Transform.Forward : MathX.SafeNormalize(nearPoint - Transform.Position);
        return new Ray(nearPoint, direction);
    }

    /// <summary>The ray from the near plane through a screen point (for picking under the pointer).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var v = ScreenToViewportPoint(new Vector3(screen, 0));
        return ViewportPointToRay(new Vector2(v.X, v.Y));
    }

    /// <summary>World to camera space (row vectors: camera = world * M), X right, Y up, Z forward.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var rot = Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Transform.Rotation));
            return Matrix4x4.CreateTranslation(-Transform.Position) * rot;
        }
    }

    /// <summary>
    /// The view matrix the window draws with (row vectors): camera space with Z negated, since the
    /// graphics library looks down its own -Z. This mirror is what keeps +X on the right of the picture;
    /// it also turns triangle winding round, which the back end answers by culling the other face.
    /// </summary>
    internal Matrix4x4 DrawViewMatrix => ViewMatrixOverride ?? EngineViewMatrix;

    /// <summary>The view matrix that follows from the camera's own pose (row vectors, camera space with Z negated).</summary>
    public Matrix4x4 EngineViewMatrix => WorldToCameraMatrix * Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>
    /// A view matrix (row vectors, in the form of <see cref="EngineViewMatrix"/>) the window draws with in
    /// place of the one from the camera's pose, for effects such as a shake that must leave the transform
    /// alone; null draws with the camera's own. Picking and world-to-screen keep using the pose.
    /// </summary>
    public Matrix4x4? ViewMatrixOverride { get; set; }

    /// <summary>Drops any <see cref="ViewMatrixOverride"/>, so that the camera draws from its own pose again.</summary>
    public void ResetViewMatrix() => ViewMatrixOverride = null;

    /// <summary>The projection the window draws with (row vectors, clip depth -1..1).</summary>
    internal Matrix4x4 DrawProjectionMatrix
    {
        get
        {
            float n = near, f = far, aspect = Aspect;
            var m = new Matrix4x4();
            if (Orthographic)
            {
                m.M11 = 1f / (orthographicSize * aspect);
                m.M22 = 1f / orthographicSize;
                m.M33 = -2f / (f - n);
                m.M43 = -(f + n) / (f - n);
                m.M44 = 1;
            }
            else
            {
                float y = 1f / TanHalfFov;
                m.M11 = y / aspect;
                m.M22 = y;
                m.M33 = (f + n) / (n - f);
                m.M34 = -1;
                m.M43 = 2 * f * n / (n - f);
            }
            return m;
        }
    }
}
