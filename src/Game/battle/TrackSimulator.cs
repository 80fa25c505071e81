using System.Numerics;
using Engine.Logging;
using Engine.Physics;
using Engine.Scene;
using Engine.Timing;

namespace Game;

/// <summary>
/// Drives a tracked war machine: throttle and steering (each −1..1) become motor, brake and
/// steering torques on the road wheels of both tracks and a yaw push on the body, and the wheel
/// models, belt bones and belt texture are kept in step with the physics wheels.
/// </summary>
public class TrackSimulator : Behaviour
{
    /// <summary>The wheel collider's own axis (right, up, forward) that wheel and bone offsets follow.</summary>
    public enum WheelAndBoneTransformOffsetDirection { X = 0, Y = 1, Z = 2 }

    /// <summary>The local axis wheel models spin about.</summary>
    public enum WheelRotateAxis { X = 0, Y = 1, Z = 2 }

    /// <summary>The belt texture coordinate that scrolls.</summary>
    public enum TrackTextureOffsetType { X = 0, Y = 1 }

    /// <summary>Above this yaw rate (rad/s) steering adds no more turn.</summary>
    const float MaxSteeringYawRate = 1f;

    /// <summary>The left track.</summary>
    public LeftTrackData? leftTrackData;

    /// <summary>The right track.</summary>
    public RightTrackData? rightTrackData;

    /// <summary>The wheel torques over wheel speed.</summary>
    public WheelFeaturesAnimationCurves wheelFeaturesAnimationCurves = new();

    /// <summary>How the models sit on the wheels.</summary>
    public AdjustParameters adjustParameters = new();

    /// <summary>Its local position becomes the body's centre of mass.</summary>
    public Transform? centerOfMass;

    /// <summary>The body's maximum angular velocity, rad/s.</summary>
    public float rigidbodyMaxAngularVelocity = 5f;

    /// <summary>Kept with the machine's template; it changes nothing.</summary>
    public bool showDebugInformation;

    Rigidbody? m_Rigidbody;

    /// <summary>True once the simulator has set up its body.</summary>
    public bool IsSetUpCorrectly { get; private set; }

    protected override void OnCreated()
    {
        m_Rigidbody = Object.GetComponent<Rigidbody>();
        if (m_Rigidbody == null)
        {
            Log.Warning(Name, "TrackSimulator needs a Rigidbody on its object; the machine is not driven");
            return;
        }
        m_Rigidbody.MaxAngularVelocity = rigidbodyMaxAngularVelocity;
        if (centerOfMass != null) m_Rigidbody.CenterOfMass = centerOfMass.LocalPosition;
        IsSetUpCorrectly = true;
        // A machine that nobody drives holds still on its brakes.
        UpdateMove(0, 0);
    }

    /// <summary>
    /// One drive step, once per physics step: <paramref name="vertical"/> is throttle (positive
    /// forward), <paramref name="horizontal"/> steering (positive to the right), each −1..1.
    /// </summary>
    public void UpdateMove(float vertical, float horizontal)
    {
        if (!IsSetUpCorrectly || m_Rigidbody == null) return;
        vertical = Clamp(vertical);
        horizontal = Clamp(horizontal);
        float steer = SimulateTrack(vertical, horizontal, leftTrackData, 1f) + SimulateTrack(vertical, horizontal, rightTrackData, -1f);
        float yaw = YawAcceleration(vertical, steer);
        if (yaw != 0) m_Rigidbody.AddRelativeTorque(new Vector3(0, yaw, 0), ForceMode.Acceleration);
    }

    static float Clamp(float input) => float.IsFinite(input) ? Math.Clamp(input, -1f, 1f) : 0f;

    /// <summary>The yaw acceleration (rad/s², about the body's up) the summed steering gives: none while the body already turns fast, turned round when backing up.</summary>
    internal float YawAcceleration(float vertical, float steeringSum)
    {
        if (m_Rigidbody == null) return 0;
        if (MathF.Abs(m_Rigidbody.AngularVelocity.Y) >= MaxSteeringYawRate) return 0;
        return IsReversing(vertical) ? -steeringSum : steeringSum;
    }

    bool IsReversing(float vertical)
    {
        if (vertical >= 0 || m_Rigidbody == null) return false;
        var forward = Vector3.Transform(Vector3.UnitZ, m_Rigidbody.Rotation);
        return Vector3.Dot(m_Rigidbody.Velocity, forward) < 1f;
    }

    /// <summary>One track's step; <paramref name="side"/> is +1 for the left track and −1 for the right. Returns its summed steering.</summary>
    internal float SimulateTrack(float v, float h, BaseTrackData? track, float side)
    {
        if (track == null || track.suspendedWheelDataArray.Length == 0) return 0;
        var adjust = adjustParameters;
        var curves = wheelFeaturesAnimationCurves;

        float angle = WheelAngle(GetTrackAverageRpm(track));
        var spinTurn = SpinUpperWheels(track.upperWheelDataArray, adjust, angle);

        bool noInput = v == 0 && h == 0;
        float steering = 0;
        foreach (var wheel in track.suspendedWheelDataArray)
        {
            var collider = wheel?.wheelCollider;
            if (collider == null) continue;
            // The wheel's spin is damped from 100 at no throttle down to 0 at full.
            collider.WheelDampingRate = 100f + (0f - 100f) * Math.Clamp(MathF.Abs(v), 0f, 1f);

            collider.GetWorldPose(out var pose, out _);
            var d = OffsetAxis(collider.Transform, adjust.wheelAndBoneTransformOffsetDirection);
            if (wheel!.wheelBoneTransform is { } bone)
                bone.Position = pose + d * ((adjust.inverseBoneTransformOffsetDirection ? -1f : 1f) * adjust.singleBoneTransfromVerticalOffset);
            if (wheel.wheelTransform is { } model)
            {
                model.Position = pose + d * ((adjust.inverseWheelTransformOffsetDirection ? -1f : 1f) * adjust.singleWheelTransfromVerticalOffset);
                model.LocalRotation = model.LocalRotation * spinTurn;
            }

            float rpm = collider.Rpm;
            float kmh = MathF.Abs(collider.Radius * 2f * MathF.PI * rpm * 60f / 1000f);
            bool opposes = v != 0 && ((v < 0 && rpm > 0) || (v > 0 && rpm < 0));

            float motor = curves.singleWheelMotorAnimationCurve.Evaluate(kmh);
            collider.MotorTorque = noInput ? 0f : v == 0 ? side * h * motor : v * motor;
            collider.BrakeTorque = noInput || opposes ? curves.singleWheelBrakeAnimationCurve.Evaluate(kmh) : 0f;
            if (h != 0 && collider.IsGrounded && !opposes)
                steering += curves.singleWheelSteerTorqueYValueAnimationCurve.Evaluate(kmh) * h;
        }

        if (track.trackMeshRenderer != null) track.TextureOffset = ScrollBelt(track.TextureOffset, adjust, angle);
        return steering;
    }

    /// <summary>Degrees a wheel turns in one physics step at a rate in turns per minute.</summary>
    internal static float WheelAngle(float rpm) => rpm * GameTime.FixedDelta * 360f / 60f;

    /// <summary>Turns the rollers' models by the step's wheel angle about their spin axis; returns that turn.</summary>
    internal static Quaternion SpinUpperWheels(UpperWheelData[] rollers, AdjustParameters adjust, float angle)
    {
        float spin = adjust.inverseWheelRotateDirection ? -angle : angle;
        var turn = Quaternion.CreateFromAxisAngle(SpinAxis(adjust.wheelRotateAxis), spin * MathX.Deg2Rad);
        foreach (var upper in rollers)
            if (upper?.wheelTransform is { } t) t.LocalRotation = t.LocalRotation * turn;
        return turn;
    }

    /// <summary>The belt's texture offsets after the wheels turned by an angle (degrees), wrapped into [0, 1).</summary>
    internal static Vector2 ScrollBelt(Vector2 offset, AdjustParameters adjust, float angle)
    {
        float scroll = adjust.singleTrackTextureOffsetSpeedMultiplier * (adjust.inverseTrackTextureOffsetDirection ? -angle : angle) / 360f;
        return adjust.trackTextureOffsetType == TrackTextureOffsetType.X
            ? new Vector2(Wrap(offset.X + scroll), offset.Y)
            : new Vector2(offset.X, Wrap(offset.Y + scroll));
    }

    /// <summary>The mean turn rate (turns per minute) of the track's grounded road wheels; of all of them when none touches the ground.</summary>
    static float GetTrackAverageRpm(BaseTrackData track)
    {
        float grounded = 0, all = 0;
        int groundedCount = 0, count = 0;
        foreach (var wheel in track.suspendedWheelDataArray)
        {
            var c = wheel?.wheelCollider;
            if (c == null) continue;
            all += c.Rpm;
            count++;
            if (c.IsGrounded) { grounded += c.Rpm; groundedCount++; }
        }
        if (groundedCount > 0) return grounded / groundedCount;
        return count > 0 ? all / count : 0f;
    }

    static Vector3 SpinAxis(WheelRotateAxis axis) => axis switch
    {
        WheelRotateAxis.Y => Vector3.UnitY,
        WheelRotateAxis.Z => Vector3.UnitZ,
        _ => Vector3.UnitX,
    };

    static Vector3 OffsetAxis(Transform t, WheelAndBoneTransformOffsetDirection axis) => axis switch
    {
        WheelAndBoneTransformOffsetDirection.X => t.Right,
        WheelAndBoneTransformOffsetDirection.Z => t.Forward,
        _ => t.Up,
    };

    static float Wrap(float x)
    {
        float w = x - MathF.Floor(x);
        return w >= 1f || !float.IsFinite(w) ? 0f : w;
    }
}
