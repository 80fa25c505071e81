using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// Collects the level's geometry (boxes and triangles, walkable or blocking) and bakes the walkable
/// surface: the floor under every cell, blocked where an obstacle or an edge is nearer than the agent
/// radius, then split into rectangles joined by portals for path finding.
/// </summary>
public sealed class NavMeshBuilder
{
    internal readonly struct Shape
    {
        public readonly Vector2[] Footprint; // convex, counter-clockwise, in (x, z)
        public readonly float MinY, MaxY;
        public readonly bool Walkable;
        public readonly Vector3 PlanePoint, PlaneNormal; // the walkable top, when walkable

        public Shape(Vector2[] footprint, float minY, float maxY, bool walkable, Vector3 planePoint, Vector3 planeNormal)
        {
            Footprint = footprint; MinY = minY; MaxY = maxY; Walkable = walkable; PlanePoint = planePoint; PlaneNormal = planeNormal;
        }
    }

    readonly List<Shape> shapes = [];

    /// <summary>Shapes added so far.</summary>
    public int Count => shapes.Count;

    /// <summary>
    /// Adds a box (centre, full size, rotation; world space). A walkable box's top is floor and its
    /// body blocks around it; another box only blocks.
    /// </summary>
    public NavMeshBuilder AddBox(Vector3 center, Vector3 size, Quaternion rotation, bool walkable)
    {
        var h = Vector3.Abs(size) / 2;
        Span<Vector3> c = stackalloc Vector3[8];
        int k = 0;
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sy = -1; sy <= 1; sy += 2)
                for (int sz = -1; sz <= 1; sz += 2)
                    c[k++] = center + Vector3.Transform(new Vector3(sx * h.X, sy * h.Y, sz * h.Z), rotation);
        float minY = float.MaxValue, maxY = float.MinValue;
        var pts = new Vector2[8];
        for (int i = 0; i < 8; i++) { minY = MathF.Min(minY, c[i].Y); maxY = MathF.Max(maxY, c[i].Y); pts[i] = new Vector2(c[i].X, c[i].Z); }
        var up = Vector3.Normalize(Vector3.Transform(Vector3.UnitY, rotation));
        // The top face is the one facing up the most.
        Vector3 n = up;
        float best = MathF.Abs(up.Y);
        foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitZ })
        {
            var a = Vector3.Normalize(Vector3.Transform(axis, rotation));
            if (MathF.Abs(a.Y) > best) { best = MathF.Abs(a.Y); n = a; }
        }
        if (n.Y < 0) n = -n;
        float extent = MathF.Abs(Vector3.Dot(n, Vector3.Transform(new Vector3(h.X, 0, 0), rotation)))
            + MathF.Abs(Vector3.Dot(n, Vector3.Transform(new Vector3(0, h.Y, 0), rotation)))
            + MathF.Abs(Vector3.Dot(n, Vector3.Transform(new Vector3(0, 0, h.Z), rotation)));
        shapes.Add(new Shape(Hull(pts), minY, maxY, walkable, center + n * extent, n));
        return this;
    }

    /// <summary>Adds a triangle (world space): floor when walkable and not too steep, otherwise it blocks.</summary>
    public NavMeshBuilder AddTriangle(Vector3 a, Vector3 b, Vector3 c, bool walkable)
    {
        var n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        if (len < 1e-9f) return this;
        n /= len;
        if (n.Y < 0) n = -n;
        var pts = new[] { new Vector2(a.X, a.Z), new Vector2(b.X, b.Z), new Vector2(c.X, c.Z) };
        shapes.Add(new Shape(Hull(pts), MathF.Min(a.Y, MathF.Min(b.Y, c.Y)), MathF.Max(a.Y, MathF.Max(b.Y, c.Y)), walkable, a, n));
        return this;
    }

    /// <summary>Bakes the surface. The area is the walkable shapes' footprints.</summary>
    public NavMesh Build(NavBuildSettings? settings = null) => NavMeshBake.Run(shapes, settings ?? new NavBuildSettings());

    /// <summary>The convex hull of points, counter-clockwise (monotone chain).</summary>
    internal static Vector2[] Hull(Vector2[] pts)
    {
        var p = pts.OrderBy(v => v.X).ThenBy(v => v.Y).ToArray();
        if (p.Length < 3) return p;
        var h = new Vector2[p.Length * 2];
        int k = 0;
        static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
        for (int i = 0; i < p.Length; i++) { while (k >= 2 && Cross(h[k - 2], h[k - 1], p[i]) <= 1e-9f) k--; h[k++] = p[i]; }
        for (int i = p.Length - 2, t = k + 1; i >= 0; i--) { while (k >= t && Cross(h[k - 2], h[k - 1], p[i]) <= 1e-9f) k--; h[k++] = p[i]; }
        return h[..Math.Max(1, k - 1)];
    }
}
