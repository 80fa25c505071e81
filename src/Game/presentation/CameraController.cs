using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Engine.Scene;

namespace Game;

/// <summary>A simple camera that orbits one object under the pointer's motion, or follows it at a fixed offset.</summary>
public class CameraController : Behaviour
{
    // The pointer's axis moves this much per pixel of pointer motion, as a desktop mouse axis does.
    const float AxisPerPixel = 0.1f;

    /// <summary>The object watched.</summary>
    public Transform? Root;

    /// <summary>Orbit distance, world units.</summary>
    public float distance = 10f;

    /// <summary>Share of the way to the goal taken each physics step (0 to 1).</summary>
    public float smoothness = 0.15f;

    /// <summary>True to orbit under the pointer; false to follow at the offset it began with.</summary>
    public bool rotateCamera = true;

    /// <summary>Degrees turned per unit of pointer axis.</summary>
    public float rotateSpeed = 5f;

    /// <summary>Limits of the orbit's vertical angle, degrees.</summary>
    public float minAngle = -45f, maxAngle = -10f;

    Camera? cam;
    float currentX, currentY;
    Quaternion rotation = Quaternion.Identity;
    Vector3 dir, offset;

    protected override void OnFirstFrame()
    {
        cam = Camera.Main;
        offset = cam != null ? cam.Transform.Position : Vector3.Zero;
    }

    protected override void OnFrame()
    {
        var delta = Input.PointerDelta;
        currentX += delta.X * AxisPerPixel * rotateSpeed;
        // Screen Y grows downwards; the axis grows upwards.
        currentY += -delta.Y * AxisPerPixel * rotateSpeed;
        currentY = Math.Clamp(currentY, MathF.Min(minAngle, maxAngle), MathF.Max(minAngle, maxAngle));
    }

    protected override void OnPhysicsStep()
    {
        if (cam == null || cam.IsDestroyed || Root == null || Root.Object.IsDestroyed) return;
        var t = cam.Transform;
        float k = Math.Clamp(smoothness, 0f, 1f);
        if (rotateCamera)
        {
            dir = new Vector3(0, 0, -distance);
            rotation = MathX.FromEulerDegrees(-currentY, currentX, 0);
            t.Position = Vector3.Lerp(t.Position, Root.Position + Vector3.Transform(dir, rotation), k);
            t.Rotation = MathX.LookRotation(Root.Position - t.Position);
        }
        else
        {
            t.Position = Vector3.Lerp(t.Position, Root.Position + offset, k);
            var look = MathX.LookRotation(Root.Position - t.Position);
            t.Rotation = Quaternion.Normalize(Quaternion.Slerp(t.Rotation, look, k));
        }
    }
}
