using System.Numerics;
using Engine.Physics;
using Engine.Scene;

namespace Game;

/// <summary>
/// Flight of a shot under gravity alone (no drag): the pitch that reaches a point at a speed, flight
/// time, range and the path. Gravity is the world's (its y, negative) unless given. Angles of
/// <see cref="CalculateTrajectory(Vector3, Vector3, float, out float)"/> are pitches in degrees,
/// negative upward; <see cref="GetTimeOfFlight(float, float)"/> takes an elevation in radians, positive upward.
/// </summary>
public static class Ballistics
{
    /// <summary>Most points a path is given, whatever its length.</summary>
    public const int MaxPathPoints = 4096;

    /// <summary>
    /// The low-arc pitch (degrees, negative upward) that sends a shot at <paramref name="speed"/> from
    /// one point through another; false, with −45, when the point is out of reach at that speed.
    /// </summary>
    public static bool CalculateTrajectory(Vector3 from, Vector3 to, float speed, out float angle) =>
        CalculateTrajectory(from, to, speed, Physics.Gravity.Y, out angle);

    /// <summary>The same under a gravity of <paramref name="gravityY"/> m/s² (negative: down).</summary>
    public static bool CalculateTrajectory(Vector3 from, Vector3 to, float speed, float gravityY, out float angle)
    {
        float x = new Vector2(to.X - from.X, to.Z - from.Z).Length();
        float y = to.Y - from.Y;
        float v2 = speed * speed;
        float g = gravityY;
        if (g == 0)
        {
            // Without gravity the shot flies straight at the point.
            angle = -MathF.Atan2(y, x) * MathX.Rad2Deg;
            return float.IsFinite(angle) && speed > 0;
        }
        // x and y lie on the parabola y = x·tanθ + g·x²·(1 + tan²θ) / (2v²): a quadratic in tanθ.
        float d = v2 * v2 + (2 * y * v2 - x * x * g) * g;
        if (!(d >= 0) || !float.IsFinite(d))
        {
            angle = -45f;
            return false;
        }
        // The low of its two roots: tanθ = (v² − √D) / (−g·x).
        angle = -MathF.Atan2(v2 - MathF.Sqrt(d), -g * x) * MathX.Rad2Deg;
        return float.IsFinite(angle);
    }

    /// <summary>Seconds a shot at <paramref name="speed"/> and an elevation (radians, positive upward) takes to come back to its height.</summary>
    public static float GetTimeOfFlight(float speed, float angle) => GetTimeOfFlight(speed, angle, Physics.Gravity.Y);

    public static float GetTimeOfFlight(float speed, float angle, float gravityY) => -2f * speed * MathF.Sin(angle) / gravityY;

    /// <summary>The farthest a shot at <paramref name="speed"/> carries on level ground, metres.</summary>
    public static float CalculateMaxRange(float speed) => CalculateMaxRange(speed, Physics.Gravity.Y);

    public static float CalculateMaxRange(float speed, float gravityY) => speed * speed / -gravityY;

    /// <summary>
    /// Points of a shot's flight every <paramref name="step"/> seconds, from the start, for the shorter of
    /// <paramref name="timeLimit"/> and its time back to its own height. A shot aimed level or downward
    /// never comes back up, so it is drawn for the time limit only (none without one); at most
    /// <see cref="MaxPathPoints"/> points.
    /// </summary>
    public static Vector3[] GetBallisticPath(Vector3 start, Vector3 direction, float speed, float step, float timeLimit) =>
        GetBallisticPath(start, direction, speed, step, timeLimit, Physics.Gravity);

    public static Vector3[] GetBallisticPath(Vector3 start, Vector3 direction, float speed, float step, float timeLimit, Vector3 gravity)
    {
        var dir = MathX.SafeNormalize(direction);
        if (dir == Vector3.Zero || !(step > 0) || !float.IsFinite(speed)) return [];
        float elevation = MathF.Asin(Math.Clamp(dir.Y, -1f, 1f));
        float flight = GetTimeOfFlight(speed, elevation, gravity.Y);
        float time = flight > 0 && float.IsFinite(flight) ? MathF.Min(timeLimit, flight) : timeLimit;
        if (!(time > 0) || !float.IsFinite(time)) return [];
        int count = (int)Math.Min(MaxPathPoints, Math.Ceiling(time / step));
        var points = new Vector3[count];
        var position = start;
        var velocity = dir * speed;
        for (int i = 0; i < count; i++)
        {
            points[i] = position;
            position += velocity * step;
            velocity += gravity * step;
        }
        return points;
    }

    /// <summary>Where a shot first meets anything along its flight (the path in steps of 0.35 s), or null when it meets nothing.</summary>
    public static Vector3? GetHitPosition(Vector3 start, Vector3 direction, float speed)
    {
        var path = GetBallisticPath(start, direction, speed, 0.35f, float.PositiveInfinity);
        for (int i = 1; i < path.Length; i++)
            if (Physics.Linecast(path[i - 1], path[i], out var hit, PhysicsLayers.AllLayers, QueryTriggerInteraction.Ignore)) return hit.Point;
        return null;
    }
}
