using System.Numerics;

namespace Game;

/// <summary>
/// Where a war machine belongs: just ahead of its crew, on the way the crew walks. While the crew
/// walks the place moves with it; while it stands (turning to a target, firing) the place stays, so
/// the machine does not swing round its crew at every turn.
/// </summary>
public struct MachinePlace
{
    /// <summary>Where the machine should stand (world space, on the ground plane of its start).</summary>
    public Vector3 Goal;

    /// <summary>The way the machine should face (flat, unit length).</summary>
    public Vector3 Heading;

    /// <summary>Metres from the crew's feet to the machine's centre.</summary>
    public float Ahead;

    /// <summary>A place starting where the machine stands, facing the way it faces.</summary>
    public MachinePlace(Vector3 at, Vector3 facing, float ahead)
    {
        Goal = at;
        var flat = Flat(facing);
        Heading = flat == Vector3.Zero ? Vector3.UnitZ : flat;
        Ahead = float.IsFinite(ahead) && ahead > 0 ? ahead : 1f;
    }

    /// <summary>Follows the crew: while it walks, the place is ahead of its feet along its walk.</summary>
    public void Follow(ActorHandler? crew)
    {
        if (crew == null || crew.anim is not { walking: true } anim) return;
        var dir = Flat(anim.orientation);
        var feet = crew.FeetPosition;
        if (dir == Vector3.Zero || !float.IsFinite(feet.X + feet.Y + feet.Z)) return;
        Heading = dir;
        Goal = feet + dir * Ahead;
    }

    /// <summary>The flat unit direction of a vector; zero for a vertical, zero or broken one.</summary>
    public static Vector3 Flat(Vector3 v)
    {
        var f = new Vector3(v.X, 0f, v.Z);
        float len = f.Length();
        return len > 1e-4f && float.IsFinite(len) ? f / len : Vector3.Zero;
    }

    /// <summary>Radians to turn from <paramref name="from"/> to <paramref name="to"/> about the vertical, positive the way steering to the right turns.</summary>
    public static float TurnAngle(Vector3 from, Vector3 to)
    {
        float cross = from.Z * to.X - from.X * to.Z;
        float dot = from.X * to.X + from.Z * to.Z;
        return cross == 0f && dot == 0f ? 0f : MathF.Atan2(cross, dot);
    }
}
