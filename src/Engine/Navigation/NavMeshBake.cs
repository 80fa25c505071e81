/*
 * Turns a list of convex shapes into a walkable grid in passes that depend on each other's order.
 * Run sizes the grid from the floor shapes and writes the highest floor height into each cell,
 * with NaN meaning no floor. It then blocks cells near edges, followed by cells near obstacles,
 * both judged against those heights. ForCells drives the floor and obstacle passes by offering the
 * cells around a footprint, and the callbacks decide with Inside or Distance. The heights and
 * blocked flags finally go to NavMesh.FromCells, which builds the rectangles.
 */
using System.Numerics;
using Engine.Logging;

namespace Engine.Navigation;

/// <summary>
/// The bake itself. Each cell is free only when every point of it is at least the agent radius away
/// from anything that blocks (obstacles, edges, steps too high), so a path through free cells keeps
/// its distance and never squeezes through a gap narrower than two radii.
/// </summary>
internal static class NavMeshBake
{
    public static NavMesh Run(List<NavMeshBuilder.Shape> shapes, NavBuildSettings s)
    {
        // The lower bound keeps the divisions by cs finite when the setting is zero or negative.
        float cs = MathF.Max(0.02f, s.CellSize);
        float r = MathF.Max(0f, s.AgentRadius);
        float halfDiag = cs * 0.70710678f;
        // A unit normal's Y is the cosine of its slope, so 45 degrees gives about 0.707 and
        // flatter faces score higher. Capping at 89.9 keeps the threshold above zero, so a
        // vertical face can't pass as floor.
        float minSlopeY = MathF.Cos(Math.Clamp(s.MaxSlope, 0f, 89.9f) * MathF.PI / 180f);

        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var sh in shapes)
        {
            if (!IsFloor(sh, minSlopeY)) continue;
            foreach (var p in sh.Footprint)
            {
                minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
                minZ = MathF.Min(minZ, p.Y); maxZ = MathF.Max(maxZ, p.Y);
            }
        }
        // The bounds stay inverted only if no floor shape widened them.
        if (minX > maxX)
        {
            Log.Warning("Navigation", "nothing walkable was given; the surface is empty");
            return NavMesh.Empty(s);
        }

        // A border of empty cells around the area makes its outline an edge like any other.
        int pad = (int)MathF.Ceiling((r + cs * 1.5f) / cs) + 1;
        var origin = new Vector2(minX - pad * cs, minZ - pad * cs);
        int w = (int)MathF.Ceiling((maxX - minX) / cs) + 2 * pad;
        int h = (int)MathF.Ceiling((maxZ - minZ) / cs) + 2 * pad;
        // The product is taken as long because two int sides could overflow before the comparison.
        if ((long)w * h > 64_000_000) throw new InvalidOperationException($"the walkable area needs {w}x{h} cells; use a larger cell size");

        var floor = new float[w * h];
        Array.Fill(floor, float.NaN);
        foreach (var sh in shapes)
        {
            if (!IsFloor(sh, minSlopeY)) continue;
            ForCells(sh.Footprint, 0, origin, cs, w, h, (x, z, centre) =>
            {
                if (!Inside(sh.Footprint, centre)) return;
                float y = PlaneY(sh, centre);
                int i = z * w + x;
                // Each cell keeps one height, so where floors overlap the highest wins whatever
                // the order of the shapes.
                if (float.IsNaN(floor[i]) || y > floor[i]) floor[i] = y;
            });
        }

        var blocked = new bool[w * h];
        for (int i = 0; i < blocked.Length; i++) blocked[i] = float.IsNaN(floor[i]);

        // Edges: cells next to no floor or to a step too high, and everything within reach of them.
        float reach = r + cs * 1.41421356f;
        int k = (int)MathF.Ceiling(reach / cs);
        var kernel = new List<int>();
        var kernelXZ = new List<(int X, int Z)>();
        for (int dz = -k; dz <= k; dz++)
            for (int dx = -k; dx <= k; dx++)
                if (MathF.Sqrt(dx * dx + dz * dz) * cs < reach) kernelXZ.Add((dx, dz));
        var edge = new bool[w * h];
        // Skipping the outer ring keeps the four neighbour reads in range; the padding leaves no
        // floor there to miss.
        for (int z = 1; z < h - 1; z++)
            for (int x = 1; x < w - 1; x++)
            {
                int i = z * w + x;
                if (float.IsNaN(floor[i])) continue;
                if (Breaks(floor[i], floor[i - 1], s.StepHeight) || Breaks(floor[i], floor[i + 1], s.StepHeight)
                    || Breaks(floor[i], floor[i - w], s.StepHeight) || Breaks(floor[i], floor[i + w], s.StepHeight))
                    edge[i] = true;
            }
        for (int z = 0; z < h; z++)
            for (int x = 0; x < w; x++)
            {
                int i = z * w + x;
                if (!edge[i]) continue;
                foreach (var (dx, dz) in kernelXZ)
                {
                    int xx = x + dx, zz = z + dz;
                    if ((uint)xx < (uint)w && (uint)zz < (uint)h) blocked[zz * w + xx] = true;
                }
            }

        // Obstacles: anything between the step and the agent's head, nearer than the radius.
        float limit = r + halfDiag;
        foreach (var sh in shapes)
        {
            bool floorShape = IsFloor(sh, minSlopeY);
            ForCells(sh.Footprint, limit, origin, cs, w, h, (x, z, centre) =>
            {
                int i = z * w + x;
                // Cells without floor are already blocked, so the height read below is never NaN.
                if (blocked[i]) return;
                float d = Distance(sh.Footprint, centre, out var nearest);
                if (d >= limit) return;
                float f = floor[i];
                // A floor shape counts with its height at the nearest point, so the foot of a ramp
                // doesn't block the ground before it. The clamp is needed because a tilted box's
                // footprint reaches past its top face, where the plane leaves the box's height
                // range.
                float top = floorShape ? Math.Clamp(PlaneY(sh, nearest), sh.MinY, sh.MaxY) : sh.MaxY;
                // With floor at 0, step 0.4 and height 2, a box from 0 to 0.3 is stepped over, one
                // starting at 2 is passed under, and one from 1.5 to 3 blocks.
                if (top <= f + s.StepHeight) return;
                if (sh.MinY >= f + s.AgentHeight) return;
                blocked[i] = true;
            });
        }
        return NavMesh.FromCells(s, origin, cs, w, h, floor, blocked);
    }

    /// <summary>
    /// Only b is tested for NaN, so the caller must make sure a has floor.
    /// </summary>
    static bool Breaks(float a, float b, float step) => float.IsNaN(b) || MathF.Abs(a - b) > step;

    static bool IsFloor(in NavMeshBuilder.Shape sh, float minSlopeY) => sh.Walkable && sh.PlaneNormal.Y >= minSlopeY && sh.Footprint.Length >= 3;

    /// <summary>
    /// Solves the plane equation for height at a ground point: normal (-0.6, 0.8, 0) through the
    /// origin gives 1.5 at x = 2.
    /// </summary>
    static float PlaneY(in NavMeshBuilder.Shape sh, Vector2 p)
    {
        var n = sh.PlaneNormal;
        return sh.PlanePoint.Y - (n.X * (p.X - sh.PlanePoint.X) + n.Z * (p.Y - sh.PlanePoint.Z)) / MathF.Max(n.Y, 1e-4f);
    }

    /// <summary>
    /// Visits by bounding box, widened by grow and clipped to the grid, so visit must still test
    /// the centre against the shape itself.
    /// </summary>
    static void ForCells(Vector2[] poly, float grow, Vector2 origin, float cs, int w, int h, Action<int, int, Vector2> visit)
    {
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var p in poly) { minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X); minZ = MathF.Min(minZ, p.Y); maxZ = MathF.Max(maxZ, p.Y); }
        int x0 = Math.Max(0, (int)MathF.Floor((minX - grow - origin.X) / cs)), x1 = Math.Min(w - 1, (int)MathF.Floor((maxX + grow - origin.X) / cs));
        int z0 = Math.Max(0, (int)MathF.Floor((minZ - grow - origin.Y) / cs)), z1 = Math.Min(h - 1, (int)MathF.Floor((maxZ + grow - origin.Y) / cs));
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
                visit(x, z, new Vector2(origin.X + (x + 0.5f) * cs, origin.Y + (z + 0.5f) * cs));
    }

    static bool Inside(Vector2[] poly, Vector2 p)
    {
        if (poly.Length < 3) return false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[j]; var b = poly[i];
            // A negative cross product puts p to the right of an edge, which is outside for
            // counter-clockwise order; points on an edge count as inside.
            if ((b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X) < 0) return false;
        }
        return true;
    }

    /// <summary>Distance from a point to a convex polygon (0 inside), with the polygon's nearest point.</summary>
    static float Distance(Vector2[] poly, Vector2 p, out Vector2 nearest)
    {
        // Footprints of one or two points have no interior and are measured as a point or a
        // segment.
        if (poly.Length >= 3 && Inside(poly, p)) { nearest = p; return 0; }
        float best = float.MaxValue;
        nearest = poly[0];
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[j]; var b = poly[i];
            var ab = b - a;
            // The length check avoids dividing zero by zero when both ends coincide, as with a
            // single point.
            float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1) : 0;
            var q = a + ab * t;
            float d = Vector2.DistanceSquared(p, q);
            if (d < best) { best = d; nearest = q; }
        }
        return MathF.Sqrt(best);
    }
}
