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
    /// The part of the picture left free, as fractions of its height from the top (<paramref name="Top"/>
    /// above <paramref name="Bottom"/>) and of its width from the left (<paramref name="Left"/> left of
    /// <paramref name="Right"/>).
    /// </summary>
    public readonly record struct Band(float Top, float Bottom, float Left = 0.03f, float Right = 0.97f)
    {
        /// <summary>The whole picture with a thin margin.</summary>
        public static Band Whole => new(0.03f, 0.97f);

        /// <summary>
        /// The free part between screen rows and columns (pixels from the top left of a picture of
        /// <paramref name="width"/> by <paramref name="height"/>), with a margin of <paramref name="margin"/>
        /// of the height inside the rows and of the width inside the columns.
        /// </summary>
        public static Band Between(float topRow, float bottomRow, float leftColumn, float rightColumn, float width, float height, float margin = 0.02f)
        {
            float w = MathF.Max(1f, width), h = MathF.Max(1f, height);
            float top = Math.Clamp(topRow / h, 0f, 1f) + margin, bottom = Math.Clamp(bottomRow / h, 0f, 1f) - margin;
            float left = Math.Clamp(leftColumn / w, 0f, 1f) + margin, right = Math.Clamp(rightColumn / w, 0f, 1f) - margin;
            // Panels that leave no room: the whole picture rather than nothing.
            return bottom - top < 0.1f || right - left < 0.1f ? Whole : new Band(top, bottom, left, right);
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
        float tan = MathF.Tan(Math.Clamp(fieldOfView, 1f, 179f) * MathF.PI / 360f), wide = tan * MathF.Max(1e-3f, aspect);
        // The band's edges as slopes (offset over depth) in the camera's axes: X right, Y up, Z forward.
        var up = (High: (1f - 2f * Math.Clamp(band.Top, 0f, 1f)) * tan, Low: (1f - 2f * Math.Clamp(band.Bottom, 0f, 1f)) * tan);
        var across = (High: (2f * Math.Clamp(band.Right, 0f, 1f) - 1f) * wide, Low: (2f * Math.Clamp(band.Left, 0f, 1f) - 1f) * wide);
        if (up.High - up.Low < 1e-4f) up = (tan * 0.94f, -tan * 0.94f);
        if (across.High - across.Low < 1e-4f) across = (wide * 0.94f, -wide * 0.94f);

        var inverse = Quaternion.Conjugate(Quaternion.Normalize(rotation));
        var vertical = Limits(points, inverse, up.High, up.Low, vertical: true);
        var horizontal = Limits(points, inverse, across.High, across.Low, vertical: false);
        float z = MathF.Min(vertical.Nearest, horizontal.Nearest);
        // The direction that does not bind leaves room over; it is shared so that the picture's margins
        // above and below (left and right) are equal on the screen, not in metres: a near point moves
        // across the screen faster than a far one as the camera slides.
        float y = Balance(points, inverse, z, vertical.High + up.High * z, vertical.Low + up.Low * z, up.High, up.Low, vertical: true);
        float x = Balance(points, inverse, z, horizontal.High + across.High * z, horizontal.Low + across.Low * z, across.High, across.Low, vertical: false);
        var position = Vector3.Transform(new Vector3(x, y, z), Quaternion.Normalize(rotation));
        return float.IsFinite(position.X) && float.IsFinite(position.Y) && float.IsFinite(position.Z) ? position : current;
    }

    /// <summary>
    /// For one direction of the picture (up or across), the tightest points against its two edges: a
    /// camera at offset c and depth z (its own axes) sees point p inside the edges when
    /// c - slopeHigh z &gt;= High and c - slopeLow z &lt;= Low, where High is the most of p - slopeHigh p.z and Low the
    /// least of p - slopeLow p.z; so it can come no nearer than depth (Low - High) / (slopeHigh - slopeLow).
    /// </summary>
    static (float High, float Low, float Nearest) Limits(IReadOnlyList<Vector3> points, Quaternion inverse, float slopeHigh, float slopeLow, bool vertical)
    {
        float high = float.MinValue, low = float.MaxValue;
        for (int i = 0; i < points.Count; i++)
        {
            var p = Vector3.Transform(points[i], inverse);
            float along = vertical ? p.Y : p.X;
            high = MathF.Max(high, along - slopeHigh * p.Z);
            low = MathF.Min(low, along - slopeLow * p.Z);
        }
        return (high, low, (low - high) / (slopeHigh - slopeLow));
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
