using System.Numerics;
using Engine.Scene;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// A wheel of a tracked or wheeled machine, on a child of the machine's rigidbody. It is not a
/// shape: each step a ray from the wheel's object straight down (the body's down) finds the ground;
/// a spring and damper carry the load, the motor and brake torques push along the wheel's
/// forward (turned by <see cref="SteerAngle"/>), and sideways sliding is resisted by friction.
/// </summary>
public sealed class WheelCollider : Behaviour
{
    float radius = 0.4f, suspensionDistance = 0.3f, spring = 35000f, damper = 4500f;
    float motorTorque, brakeTorque, dampingRate, steerAngle, forwardFriction = 1f, sidewaysFriction = 1f, wheelMass = 20f;
    int layerMask = PhysicsLayers.AllLayers;

    Rigidbody? body;
    bool grounded, registered;
    float compression, lastCompression, angularVelocity, spin;
    RaycastHit groundHit;

    /// <summary>Wheel radius in metres.</summary>
    public float Radius { get => radius; set => radius = Collider.Positive(value, radius); }

    /// <summary>Suspension travel in metres below the wheel's object.</summary>
    public float SuspensionDistance { get => suspensionDistance; set => suspensionDistance = Collider.Sanitize(value, 0f, 100f, suspensionDistance); }

    /// <summary>Suspension spring in N/m.</summary>
    public float SuspensionSpring { get => spring; set => spring = Collider.Sanitize(value, 0f, 1e9f, spring); }

    /// <summary>Suspension damper in N·s/m.</summary>
    public float SuspensionDamper { get => damper; set => damper = Collider.Sanitize(value, 0f, 1e9f, damper); }

    /// <summary>Drive torque in N·m (positive drives forward).</summary>
    public float MotorTorque { get => motorTorque; set => motorTorque = float.IsFinite(value) ? value : 0f; }

    /// <summary>Brake torque in N·m (never negative).</summary>
    public float BrakeTorque { get => brakeTorque; set => brakeTorque = Collider.Sanitize(value, 0f, 1e9f, 0f); }

    /// <summary>
    /// Damping of the wheel's spin, N·m per rad/s (never negative): a torque against its turning, as
    /// large as this times its spin. On the ground it holds the machine back like a brake that grows
    /// with speed; in the air it slows the free wheel. 0 (the default) for none.
    /// </summary>
    public float WheelDampingRate { get => dampingRate; set => dampingRate = Collider.Sanitize(value, 0f, 1e9f, 0f); }

    /// <summary>Steering angle in degrees about the body's up axis.</summary>
    public float SteerAngle { get => steerAngle; set => steerAngle = Collider.Sanitize(value, -180f, 180f, 0f); }

    /// <summary>Grip along the wheel, times the load.</summary>
    public float ForwardFriction { get => forwardFriction; set => forwardFriction = Collider.Sanitize(value, 0f, 10f, 1f); }

    /// <summary>Grip across the wheel, times the load.</summary>
    public float SidewaysFriction { get => sidewaysFriction; set => sidewaysFriction = Collider.Sanitize(value, 0f, 10f, 1f); }

    /// <summary>Mass of the wheel in kg (its spin inertia is m·r²/2).</summary>
    public float Mass { get => wheelMass; set => wheelMass = Collider.Positive(value, wheelMass); }

    /// <summary>Layers the wheel drives on.</summary>
    public int LayerMask { get => layerMask; set => layerMask = value; }

    /// <summary>True when the wheel touched ground in the last step.</summary>
    public bool IsGrounded => grounded;

    /// <summary>The ground under the wheel in the last step (empty when not grounded).</summary>
    public RaycastHit GroundHit => groundHit;

    /// <summary>Wheel speed in revolutions per minute.</summary>
    public float Rpm => angularVelocity * 60f / (2f * MathF.PI);

    /// <summary>The suspension force of the last step in newtons (the load carried).</summary>
    public float SuspensionForce { get; private set; }

    /// <summary>The wheel's pose for drawing: at the end of its suspension, steered and spun (world space).</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        var up = body != null ? Vector3.Transform(Vector3.UnitY, body.Rotation) : t.Up;
        float travel = grounded ? MathF.Max(0f, groundHit.Distance - radius) : suspensionDistance;
        position = t.Position - up * travel;
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerAngle * MathX.Deg2Rad);
        var roll = Quaternion.CreateFromAxisAngle(Vector3.UnitX, spin);
        rotation = Quaternion.Normalize(t.Rotation * steer * roll);
    }

    protected internal override void OnEnabled()
    {
        body = Object.GetComponentInParent<Rigidbody>();
        if (body == null) { Logging.Log.Warning(Name, "WheelCollider needs a Rigidbody on its object or a parent; it does nothing"); return; }
        var w = PhysicsWorld.Current;
        if (w != null && !registered) { w.Wheels.Add(this); registered = true; }
    }

    protected internal override void OnDisabled() => Unregister();

    internal override void OnRemoved() => Unregister();

    void Unregister()
    {
        if (!registered) return;
        PhysicsWorld.Current?.Wheels.Remove(this);
        registered = false;
        grounded = false;
    }

    internal override Component CloneForCopy()
    {
        var copy = (WheelCollider)base.CloneForCopy();
        copy.body = null;
        copy.registered = copy.grounded = false;
        return copy;
    }

    /// <summary>Before the Jitter2 step: suspension, drive, brake and side grip as velocity changes of the body.</summary>
    internal void Simulate(float dt)
    {
        if (body?.J == null || body.IsKinematic) { grounded = false; return; }
        var t = Transform;
        var bodyRot = body.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, bodyRot);
        var origin = t.Position;
        float reach = suspensionDistance + radius;
        grounded = PhysicsQueries.Raycast(origin, -up, out groundHit, reach, layerMask, QueryTriggerInteraction.Ignore, body.Body);
        if (!grounded)
        {
            groundHit = default;
            SuspensionForce = 0f;
            lastCompression = compression = 0f;
            // A free wheel keeps spinning under its motor and stops under its brake.
            float inertia = 0.5f * wheelMass * radius * radius;
            angularVelocity += (motorTorque / inertia) * dt;
            angularVelocity = MoveToZero(angularVelocity, (brakeTorque + dampingRate * MathF.Abs(angularVelocity)) / inertia * dt);
            spin += angularVelocity * dt;
            return;
        }

        // Compression from fully out: the spring carries the load where compression·spring equals it.
        float travel = groundHit.Distance - radius;               // 0 = fully in, suspensionDistance = fully out
        compression = suspensionDistance - travel;
        float compressionSpeed = (compression - lastCompression) / dt;
        lastCompression = compression;
        float load = MathF.Max(0f, spring * compression + damper * compressionSpeed);
        SuspensionForce = load;
        var contact = groundHit.Point;
        body.AddForceAtPosition(groundHit.Normal * load, contact, ForceMode.Force);

        // Drive and grip in the ground plane.
        var n = groundHit.Normal;
        var steer = Quaternion.CreateFromAxisAngle(up, steerAngle * MathX.Deg2Rad);
        var forward = MathX.SafeNormalize(Vector3.Transform(Vector3.Transform(Vector3.UnitZ, bodyRot), steer));
        forward = MathX.SafeNormalize(forward - Vector3.Dot(forward, n) * n);
        var side = MathX.SafeNormalize(Vector3.Cross(n, forward));
        var v = body.GetPointVelocity(contact);
        float vf = Vector3.Dot(v, forward), vs = Vector3.Dot(v, side);
        float maxGrip = load * dt;                               // N·s available this step per unit friction

        float drive = motorTorque / radius * dt;
        float brake = (brakeTorque + dampingRate * MathF.Abs(angularVelocity)) / radius * dt;
        float massShare = body.Mass * 0.25f;
        float stopImpulse = -vf * massShare;
        float longitudinal = drive + Math.Clamp(stopImpulse, -brake, brake);
        longitudinal = Math.Clamp(longitudinal, -forwardFriction * maxGrip, forwardFriction * maxGrip);
        float lateral = Math.Clamp(-vs * massShare, -sidewaysFriction * maxGrip, sidewaysFriction * maxGrip);
        // Grip acts at the height of the centre of mass: it steers and drives without tipping the machine over.
        var gripPoint = contact + up * Vector3.Dot(body.WorldCenterOfMass - contact, up);
        body.AddForceAtPosition(forward * longitudinal + side * lateral, gripPoint, ForceMode.Impulse);

        angularVelocity = vf / radius;
        spin += angularVelocity * dt;
    }

    static float MoveToZero(float v, float by) => v > 0 ? MathF.Max(0f, v - by) : MathF.Min(0f, v + by);
}
