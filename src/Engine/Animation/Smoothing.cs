using System.Numerics;

namespace Engine.Animation;

/// <summary>Critically damped following of a moving goal, frame-rate independent.</summary>
public static class Smoothing
{
    /// <summary>
    /// Moves <paramref name="current"/> towards <paramref name="target"/> as a critically damped spring that
    /// takes about <paramref name="smoothTime"/> seconds to get there, without overshooting the goal;
    /// <paramref name="velocity"/> (units per second) is its state and must be kept between calls.
    /// <paramref name="maxSpeed"/> caps the speed (units per second); <paramref name="deltaTime"/> is in seconds.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime,
        float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        if (!(deltaTime > 0) || !float.IsFinite(deltaTime)) return current;
        smoothTime = MathF.Max(1e-4f, float.IsFinite(smoothTime) ? smoothTime : 1e-4f);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var goal = target;
        float maxChange = maxSpeed * smoothTime;
        float len = change.Length();
        if (float.IsFinite(maxChange) && len > maxChange && len > 0) change *= maxChange / len;
        target = current - change;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        var result = target + (change + temp) * exp;
        // Never pass the goal: when it was crossed, stop there.
        if (Vector3.Dot(goal - current, result - goal) > 0)
        {
            result = goal;
            velocity = Vector3.Zero;
        }
        if (!float.IsFinite(result.X) || !float.IsFinite(result.Y) || !float.IsFinite(result.Z)) { velocity = Vector3.Zero; return goal; }
        return result;
    }
}
