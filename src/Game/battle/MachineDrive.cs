using System.Numerics;
using Engine.Physics;
using Engine.Scene;

namespace Game;

/// <summary>
/// Moves a war machine that has no tracks (carts on wheels, the walker, the helicopter) with its
/// crew: each physics step the base rolls toward its place ahead of the walking crew and turns to
/// the crew's heading, and it is held upright so that blows and slopes never tip it over. A machine
/// whose crew has fallen is left where it stands.
/// </summary>
public class MachineDrive : Behaviour
{
    /// <summary>The crew's handler, whose walk the machine follows.</summary>
    public ActorHandler? crew;

    /// <summary>Top speed, metres per second.</summary>
    public float maxSpeed = 4f;

    /// <summary>Top turn rate, radians per second.</summary>
    public float maxTurnRate = 1.5f;

    /// <summary>Where the machine goes.</summary>
    public MachinePlace place;

    Rigidbody? body;

    protected override void OnCreated() => body = Object.GetComponent<Rigidbody>();

    protected override void OnPhysicsStep()
    {
        if (body == null || !IsAlive(body) || crew == null || !IsAlive(crew) || !crew.Alive) return;
        place.Follow(crew);
        var pos = body.Position;
        var v = body.Velocity;
        if (!float.IsFinite(pos.X + pos.Y + pos.Z) || !float.IsFinite(v.X + v.Y + v.Z)) return;

        var e = place.Goal - pos;
        e.Y = 0f;
        float dist = e.Length();
        // Rolls in at walking pace and eases in over the last metres rather than overshooting.
        var wanted = dist > 0.05f ? e / dist * MathF.Min(maxSpeed, dist * 1.5f) : Vector3.Zero;
        body.Velocity = new Vector3(wanted.X, v.Y, wanted.Z);

        var up = Vector3.Transform(Vector3.UnitY, body.Rotation);
        var forward = MachinePlace.Flat(Vector3.Transform(Vector3.UnitZ, body.Rotation));
        float yaw = forward == Vector3.Zero ? 0f : Math.Clamp(MachinePlace.TurnAngle(forward, place.Heading) * 3f, -maxTurnRate, maxTurnRate);
        // Righting spin: about the axis that brings the machine's up back to the world's.
        var righting = Vector3.Cross(up, Vector3.UnitY) * 6f;
        var spin = new Vector3(righting.X, yaw, righting.Z);
        if (float.IsFinite(spin.X + spin.Y + spin.Z)) body.AngularVelocity = spin;
    }
}
