using System.Numerics;
using Engine.Scene;
using Engine.Timing;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// A joint with each axis locked, limited or free, and angular drives toward a target rotation.
///
/// Joint space: X = <see cref="Joint.Axis"/>, Y = <see cref="SecondaryAxis"/> (made perpendicular),
/// Z = X × Y, in this object's local space, or in world space when <see cref="ConfiguredInWorldSpace"/>.
/// Angles are the rotation of this body relative to the connected one (or the world) since the
/// joint connected, about those axes (right-hand rule on the numbers). <see cref="TargetRotation"/>
/// is in joint space relative to that start, and like the engine the game was designed for it names
/// the rotation that undoes the wanted one: the drive turns the body by its inverse.
///
/// Built from: a ball socket (linear motions all locked) or a point-on-plane per non-free linear
/// axis; a twist limit (angular X not free); an elliptical cone (angular Y or Z not free; a locked
/// swing axis is held within <see cref="LockedSwingDegrees"/>); one angular servo for the drives, plus
/// a twist servo only when the X drive differs from the YZ drive. Changing a drive, a target, a
/// limit or an angular motion touches only these (no new constraint, no allocation); unchanged values are skipped.
/// </summary>
public sealed class ConfigurableJoint : Joint
{
    /// <summary>How far a locked swing axis may move: Jitter2's cone needs a non-zero limit (degrees).</summary>
    public const float LockedSwingDegrees = 0.25f;

    Vector3 secondaryAxis = Vector3.UnitY;
    bool worldSpace;
    JointMotion xMotion, yMotion, zMotion;
    JointMotion angX = JointMotion.Free, angY = JointMotion.Free, angZ = JointMotion.Free;
    float lowX = -45f, highX = 45f, limitY = 45f, limitZ = 45f;
    JointDrive driveX, driveYZ;
    Quaternion target = Quaternion.Identity;

    BallSocket? socket;
    PointOnPlane? planeX, planeY, planeZ;
    TwistAngle? twist;
    EllipticalConeLimit? cone;
    AngularServo? servo;
    TwistServo? twistServo;
    AngularLimit twistLimit;
    Quaternion startRelative = Quaternion.Identity;   // conj(q1)·q2 at connection
    Quaternion frame = Quaternion.Identity;           // joint space → body 2 local (or → world when world space)
    Quaternion startBody1 = Quaternion.Identity;
    JVector worldX, worldY;                           // joint X and Y in world space at connection

    internal override void OnCloned() => OnDisconnected();

    internal override void OnDisconnected()
    {
        socket = null; planeX = planeY = planeZ = null; twist = null; cone = null; servo = null; twistServo = null;
    }

    /// <summary>The joint's Y axis (local space, or world space when configured so).</summary>
    public Vector3 SecondaryAxis { get => secondaryAxis; set { value = Collider.Finite(value); if (secondaryAxis == value) return; secondaryAxis = value; Reconnect(); } }

    /// <summary>The axes and the target are given in world space instead of this object's local space.</summary>
    public bool ConfiguredInWorldSpace { get => worldSpace; set { if (worldSpace == value) return; worldSpace = value; Reconnect(); } }

    /// <summary>Linear motion along joint X (set before connection; a change rebuilds the joint).</summary>
    public JointMotion XMotion { get => xMotion; set { if (xMotion == value) return; xMotion = value; Reconnect(); } }
    /// <summary>Linear motion along joint Y.</summary>
    public JointMotion YMotion { get => yMotion; set { if (yMotion == value) return; yMotion = value; Reconnect(); } }
    /// <summary>Linear motion along joint Z.</summary>
    public JointMotion ZMotion { get => zMotion; set { if (zMotion == value) return; zMotion = value; Reconnect(); } }

    /// <summary>Linear limit for limited linear axes (metres either side).</summary>
    public float LinearLimit { get => linearLimit; set { value = Collider.Sanitize(value, 0f, 1e6f, 0f); if (linearLimit == value) return; linearLimit = value; ApplyLinearLimits(); } }
    float linearLimit;

    /// <summary>Twist about joint X; changes act on the next step and create nothing once the limit exists.</summary>
    public JointMotion AngularXMotion { get => angX; set { if (angX == value) return; angX = value; ApplyAngularLimits(); } }
    /// <summary>Swing about joint Y.</summary>
    public JointMotion AngularYMotion { get => angY; set { if (angY == value) return; angY = value; ApplyAngularLimits(); } }
    /// <summary>Swing about joint Z.</summary>
    public JointMotion AngularZMotion { get => angZ; set { if (angZ == value) return; angZ = value; ApplyAngularLimits(); } }

    /// <summary>Lower X limit in degrees (−177 to 177).</summary>
    public float LowAngularXLimit { get => lowX; set { value = Collider.Sanitize(value, -177f, 177f, lowX); if (lowX == value) return; lowX = value; ApplyAngularLimits(); } }

    /// <summary>Upper X limit in degrees (−177 to 177).</summary>
    public float HighAngularXLimit { get => highX; set { value = Collider.Sanitize(value, -177f, 177f, highX); if (highX == value) return; highX = value; ApplyAngularLimits(); } }

    /// <summary>Swing limit about Y in degrees, either side (0 to 177).</summary>
    public float AngularYLimit { get => limitY; set { value = Collider.Sanitize(value, 0f, 177f, limitY); if (limitY == value) return; limitY = value; ApplyAngularLimits(); } }

    /// <summary>Swing limit about Z in degrees, either side (0 to 177).</summary>
    public float AngularZLimit { get => limitZ; set { value = Collider.Sanitize(value, 0f, 177f, limitZ); if (limitZ == value) return; limitZ = value; ApplyAngularLimits(); } }

    /// <summary>The drive about the joint's X axis.</summary>
    public JointDrive AngularXDrive { get => driveX; set { value = value.Sanitized(); if (driveX == value) return; driveX = value; ApplyDrives(); } }

    /// <summary>The drive about the joint's Y and Z axes (and about X too while it equals <see cref="AngularXDrive"/>).</summary>
    public JointDrive AngularYZDrive { get => driveYZ; set { value = value.Sanitized(); if (driveYZ == value) return; driveYZ = value; ApplyDrives(); } }

    /// <summary>Sets the X and the YZ drive together (one change, so no X-only servo is made on the way).</summary>
    public void SetAngularDrives(JointDrive drive)
    {
        drive = drive.Sanitized();
        if (driveX == drive && driveYZ == drive) return;
        driveX = driveYZ = drive;
        ApplyDrives();
    }

    /// <summary>The drives' target in joint space, relative to the pose at connection (normalised on the way in).</summary>
    public Quaternion TargetRotation
    {
        get => target;
        set
        {
            value = Rigidbody.SafeRotation(value);
            if (value == target || value == -target) return;
            target = value;
            ApplyTarget();
        }
    }

    // ---- building ----

    internal override void Build(Jitter2.World world)
    {
        Quaternion q2 = J2!.Orientation;
        Quaternion q1 = J1!.Orientation;
        startBody1 = q1;
        startRelative = Quaternion.Normalize(Quaternion.Conjugate(q1) * q2);
        frame = JointFrame(Dir(Axis, Vector3.UnitX), secondaryAxis);
        var worldFrame = worldSpace ? frame : Quaternion.Normalize(q2 * frame);
        worldX = Vector3.Transform(Vector3.UnitX, worldFrame);
        worldY = Vector3.Transform(Vector3.UnitY, worldFrame);
        JVector anchorWorld = WorldAnchor;

        if (xMotion == JointMotion.Locked && yMotion == JointMotion.Locked && zMotion == JointMotion.Locked)
        {
            socket = Create<BallSocket>(world);
            socket.Initialize(anchorWorld);
        }
        else
        {
            JVector wz = Vector3.Transform(Vector3.UnitZ, worldFrame);
            if (xMotion != JointMotion.Free) planeX = Plane(world, worldX, anchorWorld, xMotion);
            if (yMotion != JointMotion.Free) planeY = Plane(world, worldY, anchorWorld, yMotion);
            if (zMotion != JointMotion.Free) planeZ = Plane(world, wz, anchorWorld, zMotion);
        }
        ApplyAngularLimits();
        ApplyDrives();
    }

    PointOnPlane Plane(Jitter2.World world, JVector normal, JVector anchor, JointMotion m)
    {
        var p = Create<PointOnPlane>(world);
        float l = m == JointMotion.Limited ? linearLimit : 0f;
        p.Initialize(normal, anchor, anchor, Jitter2.Dynamics.Constraints.LinearLimit.FromMinMax(-l, l));
        return p;
    }

    void ApplyLinearLimits()
    {
        // Linear limits are set when the joint connects; a new value rebuilds it (the game does not change them in play).
        Reconnect();
    }

    /// <summary>Rotation taking joint space (X = axis, Y = secondary made perpendicular, Z = X × Y) to the axes' space.</summary>
    internal static Quaternion JointFrame(Vector3 x, Vector3 secondary)
    {
        var y = secondary - Vector3.Dot(secondary, x) * x;
        if (y.LengthSquared() < 1e-8f)
        {
            // Secondary parallel to the axis: any perpendicular will do.
            y = Vector3.Cross(MathF.Abs(x.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ, x);
            y = Vector3.Cross(x, y);
        }
        y = Vector3.Normalize(y);
        var z = Vector3.Cross(x, y);
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    void ApplyAngularLimits()
    {
        var world = PhysicsWorld.Current?.J;
        if (world == null || J2 == null) return;
        // Twist about X.
        if (angX != JointMotion.Free)
        {
            float lo = angX == JointMotion.Locked ? -0.01f : MathF.Min(lowX, highX);
            float hi = angX == JointMotion.Locked ? 0.01f : MathF.Max(lowX, highX);
            if (hi - lo < 0.02f) { float mid = (lo + hi) * 0.5f; lo = mid - 0.01f; hi = mid + 0.01f; }
            var limit = AngularLimit.FromDegree(lo, hi);
            if (twist == null)
            {
                twist = Create<TwistAngle>(world);
                twist.Initialize(worldX, worldX, limit);
            }
            else if (twistLimit.From.Radian != limit.From.Radian || twistLimit.To.Radian != limit.To.Radian) twist.Limit = limit;
            twistLimit = limit;
            if (!twist.IsEnabled) twist.IsEnabled = true;
        }
        else if (twist is { IsEnabled: true }) twist.IsEnabled = false;

        // Swing about Y and Z: the X axis stays in an elliptical cone.
        if (angY != JointMotion.Free || angZ != JointMotion.Free)
        {
            float ly = SwingLimit(angY, limitY), lz = SwingLimit(angZ, limitZ);
            // Turning about Z tilts X toward Y (the reference); turning about Y tilts it toward Z.
            // Jitter2 takes each as the largest tilt that way, from 0.
            var alongRef = AngularLimit.FromDegree(0f, lz);
            var alongPerp = AngularLimit.FromDegree(0f, ly);
            if (cone == null)
            {
                cone = Create<EllipticalConeLimit>(world);
                cone.Initialize(worldX, worldY, alongRef, alongPerp);
            }
            else if (cone.LimitAlongReference.To.Radian != alongRef.To.Radian || cone.LimitAlongPerpendicular.To.Radian != alongPerp.To.Radian)
                cone.SetLimits(alongRef, alongPerp);
            if (!cone.IsEnabled) cone.IsEnabled = true;
        }
        else if (cone is { IsEnabled: true }) cone.IsEnabled = false;
    }

    static float SwingLimit(JointMotion m, float limit) => m switch
    {
        JointMotion.Locked => LockedSwingDegrees,
        JointMotion.Limited => MathF.Max(limit, LockedSwingDegrees),
        _ => 177f,
    };

    void ApplyDrives()
    {
        var world = PhysicsWorld.Current?.J;
        if (world == null || J2 == null) return;
        float dt = GameTime.FixedDelta;
        bool split = driveX != driveYZ;
        var main = driveYZ.IsActive || split ? driveYZ : driveX;
        if (main.IsActive)
        {
            if (servo == null)
            {
                servo = Create<AngularServo>(world);
                servo.Initialize(ServoTarget());
            }
            var (soft, bias) = DriveMapping.Map(main.PositionSpring, main.PositionDamper, dt, EffectiveInertia());
            if (servo.Softness != soft) servo.Softness = soft;
            if (servo.Bias != bias) servo.Bias = bias;
            if (servo.MaximumTorque != main.MaximumForce) servo.MaximumTorque = main.MaximumForce;
            if (!servo.IsEnabled) servo.IsEnabled = true;
        }
        else if (servo is { IsEnabled: true }) servo.IsEnabled = false;

        if (split && driveX.IsActive)
        {
            if (twistServo == null)
            {
                twistServo = Create<TwistServo>(world);
                twistServo.Initialize(worldX, worldX, JAngle.FromRadian(TwistTarget()));
            }
            var (soft, bias) = DriveMapping.Map(driveX.PositionSpring, driveX.PositionDamper, dt, EffectiveInertia());
            if (twistServo.Softness != soft) twistServo.Softness = soft;
            if (twistServo.Bias != bias) twistServo.Bias = bias;
            if (twistServo.MaximumTorque != driveX.MaximumForce) twistServo.MaximumTorque = driveX.MaximumForce;
            if (!twistServo.IsEnabled) twistServo.IsEnabled = true;
        }
        else if (twistServo is { IsEnabled: true }) twistServo.IsEnabled = false;
    }

    internal override void StepLengthChanged() => ApplyDrives();

    void ApplyTarget()
    {
        if (servo != null)
        {
            JQuaternion t = ServoTarget();
            if (servo.TargetRelativeOrientation != t) servo.TargetRelativeOrientation = t;
        }
        if (twistServo != null)
        {
            var a = JAngle.FromRadian(TwistTarget());
            if (twistServo.TargetAngle.Radian != a.Radian) twistServo.TargetAngle = a;
        }
    }

    /// <summary>
    /// Body 2's wanted orientation relative to body 1: local joints turn the start pose by the target's
    /// inverse in joint space (start·W·T⁻¹·W⁻¹); world-space joints turn it in world space (J·T⁻¹·J⁻¹·start).
    /// </summary>
    Quaternion ServoTarget()
    {
        var inv = Quaternion.Conjugate(target);
        Quaternion wanted;
        if (!worldSpace) wanted = startRelative * frame * inv * Quaternion.Conjugate(frame);
        else
        {
            var m = frame * inv * Quaternion.Conjugate(frame);
            wanted = Quaternion.Conjugate(startBody1) * m * startBody1 * startRelative;
        }
        return Rigidbody.SafeRotation(wanted);
    }

    /// <summary>The twist of the target's inverse about joint X, in radians.</summary>
    float TwistTarget()
    {
        var inv = Quaternion.Conjugate(target);
        float angle = 2f * MathF.Atan2(inv.X, inv.W);
        if (angle > MathF.PI) angle -= 2f * MathF.PI;
        if (angle < -MathF.PI) angle += 2f * MathF.PI;
        return angle;
    }

    /// <summary>The two bodies' inertia about the joint's X axis (kg·m²), for the drive mapping.</summary>
    float EffectiveInertia()
    {
        if (J2 == null) return 0f;
        JVector x = worldX;
        float inv = JVector.Dot(x, JVector.Transform(x, J2.InverseInertia));
        if (J1 != null && J1.MotionType == Jitter2.Dynamics.MotionType.Dynamic) inv += JVector.Dot(x, JVector.Transform(x, J1.InverseInertia));
        return inv > 1e-12f ? 1f / inv : 0f;
    }

    internal override (float Linear, float Angular) LastImpulses()
    {
        float lin = 0f, ang = 0f;
        if (socket != null) lin += socket.Impulse.Length();
        if (planeX != null) lin += MathF.Abs(planeX.Impulse);
        if (planeY != null) lin += MathF.Abs(planeY.Impulse);
        if (planeZ != null) lin += MathF.Abs(planeZ.Impulse);
        if (twist is { IsEnabled: true }) ang += MathF.Abs(twist.Impulse);
        if (cone is { IsEnabled: true }) ang += MathF.Abs(cone.Impulse);
        if (servo is { IsEnabled: true }) ang += servo.Impulse.Length();
        if (twistServo is { IsEnabled: true }) ang += MathF.Abs(twistServo.Impulse);
        return (lin, ang);
    }

    /// <summary>The joint's current rotation relative to its start, in joint space (body 2 relative to body 1).</summary>
    public Quaternion CurrentJointRotation
    {
        get
        {
            if (J1 == null || J2 == null) return Quaternion.Identity;
            Quaternion rel = Quaternion.Conjugate((Quaternion)J1.Orientation) * J2.Orientation;
            var delta = Quaternion.Conjugate(startRelative) * rel;
            return Rigidbody.SafeRotation(Quaternion.Conjugate(frame) * delta * frame);
        }
    }
}
