using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The primitive shapes, built once: a unit box, sphere, cylinder and plane (scaled per renderer) and
/// capsules by radius and height (cached, since a capsule does not scale without stretching its caps).
/// </summary>
public static class PrimitiveMeshes
{
    // Low counts on purpose: a battle draws thousands of small body parts, often on a software renderer.
    const int Slices = 12, SphereRings = 8, CapRings = 3;

    // The far copies (see Mesh.Far): a shape a few pixels across looks the same with half the slices.
    const int FarSlices = 6, FarSphereRings = 4, FarCapRings = 1, FarDiscRim = 8;
    static Mesh? box, sphere, cylinder, plane, cone, disc;
    static readonly Dictionary<(int, int), Mesh> Capsules = [];

    /// <summary>A 1 m cube centred on the origin.</summary>
    public static Mesh UnitBox => box ??= BuildBox();

    /// <summary>A sphere of 0.5 m radius.</summary>
    public static Mesh UnitSphere => sphere ??= BuildSphere(Slices, SphereRings).WithFar(BuildSphere(FarSlices, FarSphereRings));

    /// <summary>A cylinder of 0.5 m radius and 1 m height along Y, centred on the origin.</summary>
    public static Mesh UnitCylinder => cylinder ??= BuildCylinder(Slices).WithFar(BuildCylinder(FarSlices));

    /// <summary>A 1 m square in the XZ plane facing +Y.</summary>
    public static Mesh UnitPlane => plane ??= BuildPlane();

    /// <summary>A cone of 0.5 m base radius and 1 m height along Y, centred on the origin (apex up).</summary>
    public static Mesh UnitCone => cone ??= BuildCone(Slices).WithFar(BuildCone(FarSlices));

    /// <summary>A flat disc of 0.5 m radius in the XZ plane facing +Y, its texture square laid over it.</summary>
    public static Mesh UnitDisc => disc ??= BuildDisc(16).WithFar(BuildDisc(FarDiscRim));

    /// <summary>A capsule along Y centred on the origin: <paramref name="height"/> is the whole length, caps included (at least twice the radius).</summary>
    public static Mesh Capsule(float radius, float height)
    {
        radius = MathF.Max(0.001f, radius);
        height = MathF.Max(height, 2 * radius);
        var key = ((int)MathF.Round(radius * 1000), (int)MathF.Round(height * 1000));
        if (!Capsules.TryGetValue(key, out var mesh))
        {
            float r = key.Item1 / 1000f, h = key.Item2 / 1000f;
            mesh = BuildCapsule(r, h, Slices, CapRings).WithFar(BuildCapsule(r, h, FarSlices, FarCapRings));
            Capsules[key] = mesh;
        }
        return mesh;
    }

    static Mesh BuildBox()
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var t = new List<int>(); var uv = new List<Vector2>();
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var normal in normals)
        {
            // Two axes in the face, chosen so that (u, w) runs clockwise seen from outside.
            var u = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var w = Vector3.Cross(normal, u);
            int b = v.Count;
            var c = normal * 0.5f;
            v.Add(c - u * 0.5f - w * 0.5f); v.Add(c + u * 0.5f - w * 0.5f); v.Add(c + u * 0.5f + w * 0.5f); v.Add(c - u * 0.5f + w * 0.5f);
            uv.Add(new Vector2(0, 0)); uv.Add(new Vector2(1, 0)); uv.Add(new Vector2(1, 1)); uv.Add(new Vector2(0, 1));
            for (int i = 0; i < 4; i++) n.Add(normal);
            AddQuad(t, v, b, b + 1, b + 2, b + 3, normal);
        }
        return Make("Box", v, n, t, uv);
    }

    static Mesh BuildSphere(int slices, int sphereRings)
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var t = new List<int>();
        for (int r = 0; r <= sphereRings; r++)
        {
            float phi = MathF.PI * r / sphereRings;
            for (int s = 0; s <= slices; s++)
            {
                float theta = 2 * MathF.PI * s / slices;
                var dir = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                v.Add(dir * 0.5f); n.Add(dir);
            }
        }
        Grid(t, v, sphereRings, slices);
        return Make("Sphere", v, n, t);
    }

    static Mesh BuildCapsule(float radius, float height, int slices, int capRings)
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var t = new List<int>();
        float half = height * 0.5f - radius;
        int rings = capRings * 2 + 1; // top cap rings, one straight band, bottom cap rings
        for (int r = 0; r <= rings; r++)
        {
            float phi; float centre;
            if (r <= capRings) { phi = MathF.PI * 0.5f * r / capRings; centre = half; }
            else { phi = MathF.PI * 0.5f + MathF.PI * 0.5f * (r - capRings - 1) / capRings; centre = -half; }
            for (int s = 0; s <= slices; s++)
            {
                float theta = 2 * MathF.PI * s / slices;
                var dir = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                v.Add(dir * radius + new Vector3(0, centre, 0)); n.Add(dir);
            }
        }
        Grid(t, v, rings, slices);
        return Make("Capsule", v, n, t);
    }

    static Mesh BuildCylinder(int slices)
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var t = new List<int>();
        for (int y = 0; y <= 1; y++)
            for (int s = 0; s <= slices; s++)
            {
                float theta = 2 * MathF.PI * s / slices;
                var dir = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
                v.Add(dir * 0.5f + new Vector3(0, 0.5f - y, 0)); n.Add(dir);
            }
        Grid(t, v, 1, slices);
        foreach (float side in (ReadOnlySpan<float>)[1f, -1f])
        {
            int centre = v.Count;
            var normal = new Vector3(0, side, 0);
            v.Add(new Vector3(0, 0.5f * side, 0)); n.Add(normal);
            for (int s = 0; s <= slices; s++)
            {
                float theta = 2 * MathF.PI * s / slices;
                v.Add(new Vector3(MathF.Cos(theta) * 0.5f, 0.5f * side, MathF.Sin(theta) * 0.5f)); n.Add(normal);
            }
            for (int s = 0; s < slices; s++) AddTriangle(t, v, centre, centre + 1 + s, centre + 2 + s, normal);
        }
        return Make("Cylinder", v, n, t);
    }

    static Mesh BuildPlane()
    {
        var v = new List<Vector3> { new(-0.5f, 0, -0.5f), new(0.5f, 0, -0.5f), new(0.5f, 0, 0.5f), new(-0.5f, 0, 0.5f) };
        var n = new List<Vector3> { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY };
        var uv = new List<Vector2> { new(0, 0), new(1, 0), new(1, 1), new(0, 1) };
        var t = new List<int>();
        AddQuad(t, v, 0, 1, 2, 3, Vector3.UnitY);
        return Make("Plane", v, n, t, uv);
    }

    static Mesh BuildCone(int slices)
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var t = new List<int>();
        // The side: one apex vertex per slice, so that each face keeps its own slanted normal.
        for (int s = 0; s < slices; s++)
        {
            float a0 = 2 * MathF.PI * s / slices, a1 = 2 * MathF.PI * (s + 1) / slices, mid = (a0 + a1) * 0.5f;
            var slant = Vector3.Normalize(new Vector3(MathF.Cos(mid), 0.5f, MathF.Sin(mid)));
            int b = v.Count;
            v.Add(new Vector3(MathF.Cos(a0) * 0.5f, -0.5f, MathF.Sin(a0) * 0.5f)); n.Add(Vector3.Normalize(new Vector3(MathF.Cos(a0), 0.5f, MathF.Sin(a0))));
            v.Add(new Vector3(MathF.Cos(a1) * 0.5f, -0.5f, MathF.Sin(a1) * 0.5f)); n.Add(Vector3.Normalize(new Vector3(MathF.Cos(a1), 0.5f, MathF.Sin(a1))));
            v.Add(new Vector3(0, 0.5f, 0)); n.Add(slant);
            AddTriangle(t, v, b, b + 1, b + 2, slant);
        }
        int centre = v.Count;
        v.Add(new Vector3(0, -0.5f, 0)); n.Add(-Vector3.UnitY);
        for (int s = 0; s <= slices; s++)
        {
            float a = 2 * MathF.PI * s / slices;
            v.Add(new Vector3(MathF.Cos(a) * 0.5f, -0.5f, MathF.Sin(a) * 0.5f)); n.Add(-Vector3.UnitY);
        }
        for (int s = 0; s < slices; s++) AddTriangle(t, v, centre, centre + 1 + s, centre + 2 + s, -Vector3.UnitY);
        return Make("Cone", v, n, t);
    }

    static Mesh BuildDisc(int rim)
    {
        var v = new List<Vector3> { Vector3.Zero }; var n = new List<Vector3> { Vector3.UnitY }; var uv = new List<Vector2> { new(0.5f, 0.5f) };
        var t = new List<int>();
        for (int s = 0; s <= rim; s++)
        {
            float a = 2 * MathF.PI * s / rim;
            v.Add(new Vector3(MathF.Cos(a) * 0.5f, 0, MathF.Sin(a) * 0.5f)); n.Add(Vector3.UnitY);
            uv.Add(new Vector2(0.5f + MathF.Cos(a) * 0.5f, 0.5f + MathF.Sin(a) * 0.5f));
        }
        for (int s = 0; s < rim; s++) AddTriangle(t, v, 0, 1 + s, 2 + s, Vector3.UnitY);
        return Make("Disc", v, n, t, uv);
    }

    /// <summary>Triangles of a (rows x cols) grid of vertices laid out row by row, facing outwards from the Y axis.</summary>
    static void Grid(List<int> t, List<Vector3> v, int rows, int cols)
    {
        for (int r = 0; r < rows; r++)
            for (int s = 0; s < cols; s++)
            {
                int a = r * (cols + 1) + s, b = a + 1, c = a + cols + 1, d = c + 1;
                var mid = (v[a] + v[b] + v[c] + v[d]) * 0.25f;
                var outward = new Vector3(mid.X, 0, mid.Z);
                if (outward.LengthSquared() < 1e-10f) outward = new Vector3(0, mid.Y, 0);
                AddQuad(t, v, a, b, d, c, outward);
            }
    }

    /// <summary>Adds a quad as two triangles wound so that they face <paramref name="outward"/>.</summary>
    static void AddQuad(List<int> t, List<Vector3> v, int a, int b, int c, int d, Vector3 outward)
    {
        AddTriangle(t, v, a, b, c, outward);
        AddTriangle(t, v, a, c, d, outward);
    }

    static void AddTriangle(List<int> t, List<Vector3> v, int a, int b, int c, Vector3 outward)
    {
        var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        if (face.LengthSquared() < 1e-14f) return; // collapsed at a pole
        if (Vector3.Dot(face, outward) >= 0) { t.Add(a); t.Add(b); t.Add(c); }
        else { t.Add(a); t.Add(c); t.Add(b); }
    }

    static Mesh Make(string name, List<Vector3> v, List<Vector3> n, List<int> t, List<Vector2>? uv = null)
    {
        var m = new Mesh(name) { Vertices = [.. v], Normals = [.. n], Uvs = uv != null ? [.. uv] : [] };
        m.SetTriangles([.. t]);
        return m;
    }
}
