using System.Numerics;

namespace Game;

/// <summary>
/// Where the placement view's camera stands so that given points (the placement zones' corners) show
/// inside a band of the picture (the part the HUD's panels leave free), as large as they can: the
/// camera keeps its rotation and field of view and only moves. Worked out in the camera's own axes,
/// where every point must lie inside the band's wedge; the nearest spot inside all the wedges is found
/// separately for the picture's height and width, and the farther of the two is taken.
/// </summary>
public static class PlacementFraming
{
    /// <summary>
    /// The band of the picture left free, as fractions of its height from the top (<paramref name="top"/>
    /// above <paramref name="bottom"/>), and the share of its width kept clear at each side.
    /// </summary>
    public readonly record struct Band(float Top, float Bottom, float Side = 0.03f)
    {
        /// <summary>The whole picture with a thin margin.</summary>
        public static Band Whole => new(0.03f, 0.97f);

        /// <summary>The band between two screen rows (pixels from the top of a picture <paramref name="height"/> high), with a margin of <paramref name="margin"/> of the height inside each.</summary>
        public static Band BetweenRows(float topRow, float bottomRow, float height, float margin = 0.02f)
        {
            float h = MathF.Max(1f, height);
            float top = Math.Clamp(topRow / h, 0f, 1f) + margin, bottom = Math.Clamp(bottomRow / h, 0f, 1f) - margin;
            // Panels that leave no room: the whole picture rather than nothing.
            return bottom - top < 0.1f ? Whole : new Band(top, bottom);
        }
    }

    /// <summary>
    /// The camera position (world space) at which every point shows inside the band of a camera with the
    /// given rotation, vertical field of view (degrees) and aspect (width over height). With no points
    /// the camera stays at <paramref name="current"/>.
    /// </summary>
    public static Vector3 Frame(IReadOnlyList<Vector3> points, Quaternion rotation, float fieldOfView, float aspect, Band band, Vector3 current)
    {
        if (points.Count == 0) return current;
        float tan = MathF.Tan(Math.Clamp(fieldOfView, 1f, 179f) * MathF.PI / 360f);
        // The band's edges as slopes (height over depth) in the camera's axes: Y up, Z forward.
        float slopeHigh = (1f - 2f * Math.Clamp(band.Top, 0f, 1f)) * tan;
        float slopeLow = (1f - 2f * Math.Clamp(band.Bottom, 0f, 1f)) * tan;
        if (slopeHigh - slopeLow < 1e-4f) (slopeHigh, slopeLow) = (tan * 0.94f, -tan * 0.94f);
        float side = (1f - 2f * Math.Clamp(band.Side, 0f, 0.45f)) * tan * MathF.Max(1e-3f, aspect);

        var inverse = Quaternion.Conjugate(Quaternion.Normalize(rotation));
        // For each edge, the tightest point: a camera at (x, y, z) sees point p above the band's lower
        // edge when y - slopeLow z <= p.y - slopeLow p.z, below its upper edge when y - slopeHigh z >= p.y - slopeHigh p.z,
        // and likewise right and left of the sides.
        float low = float.MaxValue, high = float.MinValue, left = float.MinValue, right = float.MaxValue;
        for (int i = 0; i < points.Count; i++)
        {
            var p = Vector3.Transform(points[i], inverse);
            low = MathF.Min(low, p.Y - slopeLow * p.Z);
            high = MathF.Max(high, p.Y - slopeHigh * p.Z);
            right = MathF.Min(right, p.X + side * p.Z);
            left = MathF.Max(left, p.X - side * p.Z);
        }
        float zVertical = (low - high) / (slopeHigh - slopeLow);
        float zHorizontal = (right - left) / (2f * side);
        float z = MathF.Min(zVertical, zHorizontal);
        // The direction that does not bind leaves room over; it is shared so that the picture's margins
        // above and below (left and right) are equal on the screen, not in metres: a near point moves
        // across the screen faster than a far one as the camera slides.
        float y = Balance(points, inverse, z, high + slopeHigh * z, low + slopeLow * z, slopeHigh, slopeLow, vertical: true);
        float x = Balance(points, inverse, z, left + side * z, right - side * z, side, -side, vertical: false);
        var position = Vector3.Transform(new Vector3(x, y, z), Quaternion.Normalize(rotation));
        return float.IsFinite(position.X) && float.IsFinite(position.Y) && float.IsFinite(position.Z) ? position : current;
    }

    /// <summary>
    /// The camera's height (or sideways place) in its own axes, between <paramref name="min"/> and
    /// <paramref name="max"/> (where the points just fit), that leaves equal room on the screen at both
    /// edges of the band: the slopes are the edges' (upper or right first).
    /// </summary>
    static float Balance(IReadOnlyList<Vector3> points, Quaternion inverse, float z, float min, float max, float slopeFirst, float slopeSecond, bool vertical)
    {
        float c = 0.5f * (min + max);
        if (!(max - min > 1e-4f)) return c;
        for (int round = 0; round < 4; round++)
        {
            // The points nearest each edge on the screen, with the camera at c.
            float first = float.MinValue, second = float.MaxValue, a = 0, aAt = 0, b = 0, bAt = 0;
            for (int i = 0; i < points.Count; i++)
            {
                var p = Vector3.Transform(points[i], inverse);
                float depth = p.Z - z, along = vertical ? p.Y : p.X;
                if (depth <= 1e-3f) continue;
                float slope = (along - c) / depth;
                if (slope > first) { first = slope; a = 1f / depth; aAt = along; }
                if (slope < second) { second = slope; b = 1f / depth; bAt = along; }
            }
            if (a + b <= 0) break;
            // Equal room: slopeFirst - (aAt - c) a = (bAt - c) b - slopeSecond.
            c = Math.Clamp((a * aAt + b * bAt - slopeFirst - slopeSecond) / (a + b), min, max);
        }
        return c;
    }
}
