using System.Numerics;

namespace Engine.Audio;

/// <summary>How loud and from which side a positioned sound is heard by the listener.</summary>
public static class Attenuation
{
    /// <summary>
    /// Gain of a sound at <paramref name="distance"/> metres: full up to the minimum distance, then falling
    /// as minimum / distance, and no lower than it is at the maximum distance.
    /// </summary>
    public static float Gain(float distance, float minDistance, float maxDistance)
    {
        minDistance = MathF.Max(minDistance, 1e-3f);
        maxDistance = MathF.Max(maxDistance, minDistance);
        if (!float.IsFinite(distance) || distance <= minDistance) return 1f;
        return minDistance / MathF.Min(distance, maxDistance);
    }

    /// <summary>Pan from -1 (left) to 1 (right) of a point as the listener hears it.</summary>
    public static float Pan(Vector3 point, Vector3 listener, Quaternion listenerRotation)
    {
        var local = Vector3.Transform(point - listener, Quaternion.Conjugate(listenerRotation));
        float len = MathF.Sqrt(local.X * local.X + local.Z * local.Z);
        return len < 1e-4f ? 0f : Math.Clamp(local.X / len, -1f, 1f);
    }
}
