using System.Numerics;
using Engine.Scene;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// A sphere swept along a segment against spheres, capsules and boxes, worked out in closed form:
/// the moving sphere first touches a shape where its centre enters the shape grown by the sphere's
/// radius, and a grown sphere, capsule or box is a union of spheres, capsules and boxes whose first
/// entries are easy. Far cheaper than the general sweep, which answers every other shape.
/// </summary>
internal static class SphereSweeps
{
    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> from <paramref name="start"/> by
    /// <paramref name="sweep"/> against <paramref name="shape"/> where it stands. Returns false when
    /// the shape is not one worked out here (the general sweep then answers). Otherwise
    /// <paramref name="hit"/> says whether it is met, at <paramref name="fraction"/> of the sweep
    /// (0 when the sphere starts overlapping it), with the point on the shape and the shape's normal there.
    /// </summary>
    public static bool TrySweep(RigidBodyShape shape, float radius, Vector3 start, Vector3 sweep,
        out bool hit, out float fraction, out Vector3 point, out Vector3 normal)
    {
        hit = false;
        fraction = 0f;
        point = normal = Vector3.Zero;
        var body = shape.RigidBody;
        if (body == null) return false;
        Vector3 position = body.Position;
        JMatrix rotation = JMatrix.CreateFromQuaternion(body.Orientation);
        var inner = shape;
        if (shape is TransformedShape t)
        {
            position += (Vector3)JVector.Transform(t.Translation, rotation);
            rotation = rotation * t.Transformation;
            inner = t.OriginalShape;
            if (!Orthonormal(rotation)) return false;
        }
        switch (inner)
        {
            case SphereShape s:
                hit = Sphere(start, sweep, position, s.Radius + radius, out fraction);
                if (hit) Contact(start + sweep * fraction, position, s.Radius, out point, out normal);
                return true;
            case CapsuleShape c:
            {
                var axis = (Vector3)JVector.Transform(JVector.UnitY, rotation) * (c.Length * 0.5f);
                hit = Capsule(start, sweep, position - axis, position + axis, c.Radius + radius, out fraction);
                if (hit) Contact(start + sweep * fraction, ClosestOnSegment(start + sweep * fraction, position - axis, position + axis), c.Radius, out point, out normal);
                return true;
            }
            case BoxShape b:
            {
                var u0 = (Vector3)JVector.Transform(JVector.UnitX, rotation);
                var u1 = (Vector3)JVector.Transform(JVector.UnitY, rotation);
                var u2 = (Vector3)JVector.Transform(JVector.UnitZ, rotation);
                var d = start - position;
                var o = new Vector3(Vector3.Dot(d, u0), Vector3.Dot(d, u1), Vector3.Dot(d, u2));
                var v = new Vector3(Vector3.Dot(sweep, u0), Vector3.Dot(sweep, u1), Vector3.Dot(sweep, u2));
                var half = (Vector3)b.Size * 0.5f;
                hit = Box(o, v, half, radius, out fraction);
                if (hit)
                {
                    var at = o + v * fraction;
                    var q = Vector3.Clamp(at, -half, half);
                    var n = MathX.SafeNormalize(at - q);
                    point = position + u0 * q.X + u1 * q.Y + u2 * q.Z;
                    normal = u0 * n.X + u1 * n.Y + u2 * n.Z;
                }
                return true;
            }
            default:
                return false;
        }
    }

    static bool Orthonormal(in JMatrix m)
    {
        var c0 = new Vector3(m.M11, m.M21, m.M31);
        var c1 = new Vector3(m.M12, m.M22, m.M32);
        var c2 = new Vector3(m.M13, m.M23, m.M33);
        const float e = 1e-3f;
        return MathF.Abs(c0.LengthSquared() - 1f) < e && MathF.Abs(c1.LengthSquared() - 1f) < e && MathF.Abs(c2.LengthSquared() - 1f) < e
            && MathF.Abs(Vector3.Dot(c0, c1)) < e && MathF.Abs(Vector3.Dot(c0, c2)) < e && MathF.Abs(Vector3.Dot(c1, c2)) < e;
    }

    static void Contact(Vector3 centre, Vector3 core, float coreRadius, out Vector3 point, out Vector3 normal)
    {
        normal = MathX.SafeNormalize(centre - core);
        point = core + normal * coreRadius;
    }

    static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var d = b - a;
        float dd = Vector3.Dot(d, d);
        float k = dd > 0f ? Math.Clamp(Vector3.Dot(p - a, d) / dd, 0f, 1f) : 0f;
        return a + d * k;
    }

    /// <summary>The first fraction of the segment inside a sphere (0 when it starts inside).</summary>
    internal static bool Sphere(Vector3 start, Vector3 sweep, Vector3 centre, float radius, out float fraction)
    {
        fraction = 0f;
        var m = start - centre;
        float c = Vector3.Dot(m, m) - radius * radius;
        if (c <= 0f) return true;
        float a = Vector3.Dot(sweep, sweep);
        float b = Vector3.Dot(m, sweep);
        if (b >= 0f || a <= 0f) return false;
        float disc = b * b - a * c;
        if (disc < 0f) return false;
        float t = (-b - MathF.Sqrt(disc)) / a;
        if (t > 1f) return false;
        fraction = MathF.Max(0f, t);
        return true;
    }

    /// <summary>The first fraction of the segment inside a capsule around p0-p1 (0 when it starts inside).</summary>
    internal static bool Capsule(Vector3 start, Vector3 sweep, Vector3 p0, Vector3 p1, float radius, out float fraction)
    {
        fraction = 0f;
        if (Vector3.DistanceSquared(start, ClosestOnSegment(start, p0, p1)) <= radius * radius) return true;
        // A capsule is its cylinder and its two end spheres: the first entry is the first of theirs.
        float best = float.PositiveInfinity;
        if (Sphere(start, sweep, p0, radius, out float t0)) best = t0;
        if (Sphere(start, sweep, p1, radius, out float t1)) best = MathF.Min(best, t1);
        var d = p1 - p0;
        var m = start - p0;
        float dd = Vector3.Dot(d, d), nd = Vector3.Dot(sweep, d), md = Vector3.Dot(m, d);
        float nn = Vector3.Dot(sweep, sweep), mn = Vector3.Dot(m, sweep), k = Vector3.Dot(m, m) - radius * radius;
        float a = dd * nn - nd * nd;
        if (a > 1e-12f * dd * nn)
        {
            float b = dd * mn - nd * md, c = dd * k - md * md;
            float disc = b * b - a * c;
            if (disc >= 0f)
            {
                float t = (-b - MathF.Sqrt(disc)) / a;
                float along = md + t * nd;
                if (t >= 0f && t <= 1f && along >= 0f && along <= dd) best = MathF.Min(best, t);
            }
        }
        if (best > 1f) return false;
        fraction = best;
        return true;
    }

    /// <summary>
    /// The first fraction of the segment (in the box's frame) inside the box grown by
    /// <paramref name="radius"/> with rounded edges (0 when it starts inside): the box grown along
    /// each axis in turn, and a capsule round each edge.
    /// </summary>
    internal static bool Box(Vector3 start, Vector3 sweep, Vector3 half, float radius, out float fraction)
    {
        fraction = 0f;
        var outside = start - Vector3.Clamp(start, -half, half);
        if (outside.LengthSquared() <= radius * radius) return true;
        // Nothing can be met when the box grown on every side is missed.
        if (!Slabs(-half - new Vector3(radius), half + new Vector3(radius), start, sweep, out float enter)) return false;
        var at = start + sweep * enter;
        int beyond = (MathF.Abs(at.X) > half.X ? 1 : 0) + (MathF.Abs(at.Y) > half.Y ? 1 : 0) + (MathF.Abs(at.Z) > half.Z ? 1 : 0);
        if (beyond <= 1) { fraction = enter; return true; }
        float best = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            var grown = half;
            grown[axis] += radius;
            if (Slabs(-grown, grown, start, sweep, out float t)) best = MathF.Min(best, t);
        }
        for (int axis = 0; axis < 3; axis++)
        {
            int j = (axis + 1) % 3, k = (axis + 2) % 3;
            for (int corner = 0; corner < 4; corner++)
            {
                var p0 = Vector3.Zero;
                p0[j] = (corner & 1) == 0 ? -half[j] : half[j];
                p0[k] = (corner & 2) == 0 ? -half[k] : half[k];
                var p1 = p0;
                p0[axis] = -half[axis];
                p1[axis] = half[axis];
                if (Capsule(start, sweep, p0, p1, radius, out float t)) best = MathF.Min(best, t);
            }
        }
        if (best > 1f) return false;
        fraction = best;
        return true;
    }

    /// <summary>
    /// Whether the segment from <paramref name="start"/> along <paramref name="sweep"/> meets the box
    /// from <paramref name="min"/> to <paramref name="max"/>, and the first fraction of it inside
    /// (0 when it starts inside): the slab test every box refusal and box sweep here is made of.
    /// </summary>
    internal static bool Slabs(Vector3 min, Vector3 max, Vector3 start, Vector3 sweep, out float enter)
    {
        float t0 = 0f, t1 = 1f;
        enter = 0f;
        for (int i = 0; i < 3; i++)
        {
            float s = start[i], d = sweep[i];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (s < min[i] || s > max[i]) return false;
                continue;
            }
            float a = (min[i] - s) / d, b = (max[i] - s) / d;
            if (a > b) (a, b) = (b, a);
            t0 = MathF.Max(t0, a);
            t1 = MathF.Min(t1, b);
            if (t0 > t1) return false;
        }
        enter = t0;
        return true;
    }
}
