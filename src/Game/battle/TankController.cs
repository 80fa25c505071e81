using System.Numerics;
using Engine.Physics;
using Engine.Scene;

namespace Game;

/// <summary>
/// Sits on a tank and finds the track simulator that drives it, so the tank's weapons and sounds can
/// reach it. It is the tank's driver too: each physics step the walk its crew's mind asks for (where
/// and how fast) becomes throttle and steering on the tracks. A tank whose crew has fallen stands on
/// its brakes.
/// </summary>
public class TankController : Behaviour
{
    /// <summary>Within this many metres of its place the tank only turns to its heading.</summary>
    const float Arrived = 0.75f;

    /// <summary>Degrees of heading error at which steering is full.</summary>
    const float FullSteerDegrees = 25f;

    /// <summary>The tank's own track simulator, or none when the tank was built without one.</summary>
    public TrackSimulator? m_TrackSimulator;

    /// <summary>The crew's handler, whose walk the tank drives.</summary>
    public ActorHandler? crew;

    /// <summary>Top speed, metres per second.</summary>
    public float maxSpeed = 4f;

    /// <summary>Where the tank goes.</summary>
    public MachinePlace place;

    /// <summary>The throttle and steering (each −1..1) of the last drive step.</summary>
    public Vector2 LastInput { get; private set; }

    Rigidbody? body;

    protected override void OnCreated()
    {
        m_TrackSimulator = GetComponent<TrackSimulator>();
        body = GetComponent<Rigidbody>();
    }

    protected override void OnPhysicsStep()
    {
        var sim = m_TrackSimulator;
        if (sim == null || !IsAlive(sim)) return;
        if (body == null || !IsAlive(body) || crew == null || !IsAlive(crew) || !crew.Alive)
        {
            Drive(sim, 0f, 0f);
            return;
        }
        place.Follow(crew);
        var (throttle, steering) = Input(body.Position, body.Rotation, body.Velocity);
        Drive(sim, throttle, steering);
    }

    void Drive(TrackSimulator sim, float throttle, float steering)
    {
        LastInput = new Vector2(throttle, steering);
        sim.UpdateMove(throttle, steering);
    }

    /// <summary>
    /// Throttle and steering that take the tank from its pose to its place: turn toward the place
    /// (in place when it lies well off the nose), run at a speed that eases in over the last metres,
    /// back up to a place just behind, and once there turn to the heading.
    /// </summary>
    internal (float Throttle, float Steering) Input(Vector3 position, Quaternion rotation, Vector3 velocity)
    {
        var forward = MachinePlace.Flat(Vector3.Transform(Vector3.UnitZ, rotation));
        if (forward == Vector3.Zero || !float.IsFinite(position.X + position.Y + position.Z)) return (0f, 0f);
        var e = place.Goal - position;
        e.Y = 0f;
        float dist = e.Length();
        float deg = 180f / MathF.PI;
        if (!(dist > Arrived))
        {
            float turn = MachinePlace.TurnAngle(forward, place.Heading) * deg;
            return (0f, MathF.Abs(turn) > 6f ? Math.Clamp(turn / FullSteerDegrees, -1f, 1f) : 0f);
        }
        var want = e / dist;
        bool reverse = Vector3.Dot(want, forward) < -0.5f && dist < 4f;
        float angle = MachinePlace.TurnAngle(forward, reverse ? -want : want) * deg;
        float steering = Math.Clamp(angle / FullSteerDegrees, -1f, 1f);
        if (MathF.Abs(angle) > 45f) return (0f, steering);
        // Backing up, the tracks turn the nose the other way, as the simulator does.
        if (reverse) steering = -steering;
        float speed = MathF.Min(maxSpeed, dist * 0.8f) * MathF.Cos(angle / deg);
        float along = Vector3.Dot(velocity, forward) * (reverse ? -1f : 1f);
        float throttle = Math.Clamp((speed - along) * 0.5f, -1f, 1f);
        if (!float.IsFinite(throttle)) throttle = 0f;
        return (reverse ? -throttle : throttle, steering);
    }
}
