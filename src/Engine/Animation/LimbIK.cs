using System.Numerics;
using Engine.Scene;

namespace Engine.Animation;

/// <summary>
/// Two-bone inverse kinematics (a leg: thigh, shin, foot; an arm: upper arm, forearm, hand): bends the
/// chain so that its end reaches a goal, keeping both bone lengths, and turns the end toward a goal
/// rotation. Weights blend from the pose the chain has (0) to the goal (1).
/// </summary>
public static class LimbIK
{
    /// <summary>
    /// Solves the chain <paramref name="upper"/> → <paramref name="lower"/> → <paramref name="end"/> toward a
    /// world position and rotation. <paramref name="bendHint"/> (world) is the side the middle joint
    /// bends to when the chain is straight.
    /// </summary>
    public static void Solve(Transform upper, Transform lower, Transform end,
        Vector3 goalPosition, float positionWeight, Quaternion goalRotation, float rotationWeight, Vector3 bendHint)
    {
        positionWeight = Weight(positionWeight);
        rotationWeight = Weight(rotationWeight);
        if (positionWeight > 0f && IsFinite(goalPosition)) Reach(upper, lower, end, Vector3.Lerp(end.Position, goalPosition, positionWeight), bendHint);
        if (rotationWeight > 0f)
        {
            var goal = Normal(goalRotation);
            end.Rotation = Quaternion.Normalize(Quaternion.Slerp(end.Rotation, goal, rotationWeight));
        }
    }

    static void Reach(Transform upper, Transform lower, Transform end, Vector3 target, Vector3 bendHint)
    {
        Vector3 pu = upper.Position, pl = lower.Position, pe = end.Position;
        float a = Vector3.Distance(pu, pl), b = Vector3.Distance(pl, pe);
        if (a < 1e-5f || b < 1e-5f) return;
        var toTarget = target - pu;
        float d = toTarget.Length();
        if (d < 1e-5f) return;
        var dir = toTarget / d;
        // A goal beyond reach straightens the chain toward it; one too close folds it as far as it goes.
        d = Math.Clamp(d, MathF.Abs(a - b) + 1e-4f, a + b - 1e-4f);

        // The middle joint stays on the side it bends to now (or the hint's side when straight).
        var knee = pl - pu;
        var side = knee - dir * Vector3.Dot(knee, dir);
        if (side.LengthSquared() < 1e-8f) side = bendHint - dir * Vector3.Dot(bendHint, dir);
        side = MathX.SafeNormalize(side);
        float along = (a * a - b * b + d * d) / (2f * d);
        float height = MathF.Sqrt(MathF.Max(a * a - along * along, 0f));
        var kneeGoal = pu + dir * along + side * height;

        upper.Rotation = Quaternion.Normalize(MathX.FromToRotation(pl - pu, kneeGoal - pu) * upper.Rotation);
        Vector3 midNow = lower.Position, endNow = end.Position;
        var endGoal = pu + dir * d;
        lower.Rotation = Quaternion.Normalize(MathX.FromToRotation(endNow - midNow, endGoal - midNow) * lower.Rotation);
    }

    static float Weight(float w) => float.IsFinite(w) ? Math.Clamp(w, 0f, 1f) : 0f;

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    static Quaternion Normal(Quaternion q)
    {
        float l = q.LengthSquared();
        return !float.IsFinite(l) || l < 1e-12f ? Quaternion.Identity : Quaternion.Normalize(q);
    }
}
