using System.Numerics;
using Engine.Timing;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>Limits of a hinge in degrees.</summary>
public readonly record struct JointLimits(float Min, float Max);

/// <summary>A hinge spring: N·m/rad, N·m·s/rad, toward a target angle in degrees.</summary>
public readonly record struct JointSpring(float Spring, float Damper, float TargetPosition);

/// <summary>A hinge motor: a target speed in degrees per second with at most <see cref="Force"/> N·m.</summary>
public readonly record struct JointMotor(float TargetVelocity, float Force);

/// <summary>
/// Turns about one axis (<see cref="Joint.Axis"/>, local space) through the anchor. The angle is this
/// body's rotation about the axis relative to the connected one since connection (degrees, right-hand rule).
/// Limits, a spring toward a target angle and a motor can each be switched on; switching never
/// creates constraints after the first use.
/// </summary>
public sealed class HingeJoint : Joint
{
    bool useLimits, useSpring, useMotor;
    JointLimits limits = new(-90f, 90f);
    JointSpring spring;
    JointMotor motor;

    BallSocket? socket;
    HingeAngle? hinge;
    AngularMotor? motorC;
    TwistServo? springC;
    JVector worldAxis;
    AngularLimit hingeLimit = AngularLimit.Full;

    internal override void OnCloned() => OnDisconnected();

    internal override void OnDisconnected() { socket = null; hinge = null; motorC = null; springC = null; }

    /// <summary>Whether the angle is held within <see cref="Limits"/>.</summary>
    public bool UseLimits { get => useLimits; set { if (useLimits == value) return; useLimits = value; Apply(); } }
    /// <summary>Whether the spring pulls toward its target angle.</summary>
    public bool UseSpring { get => useSpring; set { if (useSpring == value) return; useSpring = value; Apply(); } }
    /// <summary>Whether the motor turns the hinge.</summary>
    public bool UseMotor { get => useMotor; set { if (useMotor == value) return; useMotor = value; Apply(); } }

    /// <summary>Angle limits in degrees.</summary>
    public JointLimits Limits
    {
        get => limits;
        set
        {
            float lo = Collider.Sanitize(value.Min, -177f, 177f, -90f), hi = Collider.Sanitize(value.Max, -177f, 177f, 90f);
            var v = new JointLimits(MathF.Min(lo, hi), MathF.Max(lo, hi));
            if (limits == v) return;
            limits = v;
            Apply();
        }
    }

    /// <summary>Spring (N·m/rad), damper (N·m·s/rad) and target angle (degrees).</summary>
    public JointSpring Spring { get => spring; set { if (spring == value) return; spring = value; Apply(); } }

    /// <summary>Motor target speed (degrees per second) and maximum torque (N·m).</summary>
    public JointMotor Motor { get => motor; set { if (motor == value) return; motor = value; Apply(); } }

    /// <summary>The current hinge angle in degrees.</summary>
    public float Angle => hinge?.Angle.Degree ?? 0f;

    internal override void Build(Jitter2.World world)
    {
        var axis = Dir(Axis, Vector3.UnitX);
        worldAxis = Vector3.Transform(axis, OwnBody!.Rotation);
        JVector anchor = WorldAnchor;
        socket = Create<BallSocket>(world);
        socket.Initialize(anchor);
        hinge = Create<HingeAngle>(world);
        hinge.Initialize(worldAxis, AngularLimit.Full);
        hingeLimit = AngularLimit.Full;
        Apply();
    }

    void Apply()
    {
        var world = PhysicsWorld.Current?.J;
        if (world == null || hinge == null) return;
        var limit = useLimits ? AngularLimit.FromDegree(limits.Min, limits.Max) : AngularLimit.Full;
        if (hingeLimit.From.Radian != limit.From.Radian || hingeLimit.To.Radian != limit.To.Radian) { hinge.Limit = limit; hingeLimit = limit; }

        if (useMotor)
        {
            if (motorC == null) { motorC = Create<AngularMotor>(world); motorC.Initialize(worldAxis); }
            float v = motor.TargetVelocity * Scene.MathX.Deg2Rad;
            if (!float.IsFinite(v)) v = 0f;
            if (motorC.TargetVelocity != v) motorC.TargetVelocity = v;
            float f = float.IsNaN(motor.Force) || motor.Force < 0 ? 0f : motor.Force;
            if (motorC.MaximumTorque != f) motorC.MaximumTorque = f;
            if (!motorC.IsEnabled) motorC.IsEnabled = true;
        }
        else if (motorC is { IsEnabled: true }) motorC.IsEnabled = false;

        if (useSpring && (spring.Spring > 0 || spring.Damper > 0))
        {
            if (springC == null) { springC = Create<TwistServo>(world); springC.Initialize(worldAxis, worldAxis, JAngle.FromDegree(0)); }
            float inertiaInv = JVector.Dot(worldAxis, JVector.Transform(worldAxis, J2!.InverseInertia));
            var (soft, bias) = DriveMapping.Map(spring.Spring, spring.Damper, GameTime.FixedDelta, inertiaInv > 0 ? 1f / inertiaInv : 0f);
            if (springC.Softness != soft) springC.Softness = soft;
            if (springC.Bias != bias) springC.Bias = bias;
            if (!float.IsPositiveInfinity(springC.MaximumTorque)) springC.MaximumTorque = float.PositiveInfinity;
            var a = JAngle.FromDegree(float.IsFinite(spring.TargetPosition) ? spring.TargetPosition : 0f);
            if (springC.TargetAngle.Radian != a.Radian) springC.TargetAngle = a;
            if (!springC.IsEnabled) springC.IsEnabled = true;
        }
        else if (springC is { IsEnabled: true }) springC.IsEnabled = false;
    }

    internal override void StepLengthChanged() => Apply();

    internal override (float Linear, float Angular) LastImpulses() =>
        (socket?.Impulse.Length() ?? 0f, (hinge?.Impulse.Length() ?? 0f) + MathF.Abs(springC?.Impulse ?? 0f));
}
