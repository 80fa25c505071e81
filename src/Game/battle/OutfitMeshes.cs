using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Game;

/// <summary>
/// The meshes of outfit pieces: each piece of a troop's template is its own mesh, its shape filled to its
/// box and placed on its body part (made once per piece and soldier size). The unit shapes fill the
/// box from -0.5 to 0.5 on every axis.
/// </summary>
public static class OutfitMeshes
{
    const int Slices = 12, Rings = 4;

    // The far copies (see Mesh.Far) of the shapes made here.
    const int FarSlices = 6, FarRings = 2;
    static readonly Dictionary<(OutfitItem Piece, float Scale), Mesh> Made = new(new PieceComparer());
    static Mesh? dome, cone, wedge;

    static OutfitMeshes() => Engine.Hosting.EngineHost.ShuttingDown += Made.Clear;

    /// <summary>
    /// The mesh of <paramref name="piece"/> in its body part's space for a soldier of scale <paramref name="k"/>;
    /// null with <paramref name="fault"/> set when the piece's numbers are not a shape.
    /// </summary>
    public static Mesh? For(OutfitItem piece, float k, out string? fault)
    {
        fault = Check(piece);
        if (fault != null) return null;
        if (Made.TryGetValue((piece, k), out var mesh)) return mesh;
        var unit = Unit(piece.shape);
        var place = Matrix4x4.CreateScale(new Vector3(piece.size[0], piece.size[1], piece.size[2]) * k)
            * Matrix4x4.CreateFromQuaternion(MathX.FromEulerDegrees(piece.rotation[0], piece.rotation[1], piece.rotation[2]))
            * Matrix4x4.CreateTranslation(new Vector3(piece.center[0], piece.center[1], piece.center[2]) * k);
        mesh = Placed(unit, place, $"{piece.part}.{piece.shape}");
        Made[(piece, k)] = mesh;
        return mesh;
    }

    /// <summary>What is wrong with a piece's numbers, or null.</summary>
    public static string? Check(OutfitItem piece)
    {
        if (piece.center is not { Length: 3 } c || !Finite(c)) return "center needs three numbers";
        if (piece.size is not { Length: 3 } s || !Finite(s) || s[0] <= 0 || s[1] <= 0 || s[2] <= 0) return "size needs three positive numbers";
        if (piece.rotation is not { Length: 3 } r || !Finite(r)) return "rotation needs three numbers";
        if (!piece.team && !Color.TryParseHex(piece.color, out _)) return $"'{piece.color}' is not a colour";
        return null;
    }

    static bool Finite(float[] v)
    {
        foreach (float x in v) if (!float.IsFinite(x)) return false;
        return true;
    }

    /// <summary>The colour a piece is drawn in for a side's colour.</summary>
    public static Color ColorOf(OutfitItem piece, Color side) =>
        piece.team ? side : Color.TryParseHex(piece.color, out var c) ? c : Color.FromBytes(128, 128, 128);

    static Mesh Unit(OutfitShape shape) => shape switch
    {
        OutfitShape.Sphere => PrimitiveMeshes.UnitSphere,
        OutfitShape.Cylinder => PrimitiveMeshes.UnitCylinder,
        OutfitShape.Dome => dome ??= BuildDome(Slices, Rings).WithFar(BuildDome(FarSlices, FarRings)),
        OutfitShape.Cone => cone ??= BuildCone(Slices).WithFar(BuildCone(FarSlices)),
        OutfitShape.Wedge => wedge ??= BuildWedge(),
        _ => PrimitiveMeshes.UnitBox,
    };

    /// <summary>A copy of <paramref name="unit"/> moved by <paramref name="place"/> (row vectors), normals turned with it.</summary>
    static Mesh Placed(Mesh unit, Matrix4x4 place, string name)
    {
        var v = unit.Vertices;
        var n = unit.Normals;
        var pv = new Vector3[v.Length];
        var pn = new Vector3[v.Length];
        Matrix4x4.Invert(place, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        for (int i = 0; i < v.Length; i++)
        {
            pv[i] = Vector3.Transform(v[i], place);
            pn[i] = MathX.SafeNormalize(Vector3.TransformNormal(i < n.Length ? n[i] : Vector3.UnitY, normalMatrix));
        }
        var mesh = new Mesh(name) { Vertices = pv, Normals = pn };
        for (int s = 0; s < unit.SubmeshCount; s++) mesh.SetTriangles((int[])unit.GetTriangles(s).Clone(), s);
        if (unit.Far != null) mesh.Far = Placed(unit.Far, place, name);
        return mesh;
    }

    // ---- the unit shapes that are not primitives ----

    static Mesh BuildDome(int slices, int rings)
    {
        var b = new Builder();
        // Rings from the top down to the equator, which sits at the bottom of the box.
        for (int r = 0; r < rings; r++)
        {
            float p0 = MathF.PI * 0.5f * r / rings, p1 = MathF.PI * 0.5f * (r + 1) / rings;
            for (int s = 0; s < slices; s++)
            {
                float t0 = 2 * MathF.PI * s / slices, t1 = 2 * MathF.PI * (s + 1) / slices;
                Vector3 P(float phi, float theta) => new(MathF.Sin(phi) * MathF.Cos(theta) * 0.5f, MathF.Cos(phi) - 0.5f, MathF.Sin(phi) * MathF.Sin(theta) * 0.5f);
                Vector3 N(float phi, float theta) => Vector3.Normalize(new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi) * 0.5f, MathF.Sin(phi) * MathF.Sin(theta)));
                b.Smooth(P(p0, t0), N(p0, t0), P(p1, t0), N(p1, t0), P(p1, t1), N(p1, t1));
                if (r > 0) b.Smooth(P(p0, t0), N(p0, t0), P(p1, t1), N(p1, t1), P(p0, t1), N(p0, t1));
            }
        }
        // The flat base, facing down.
        for (int s = 0; s < slices; s++)
        {
            float t0 = 2 * MathF.PI * s / slices, t1 = 2 * MathF.PI * (s + 1) / slices;
            b.Flat(new Vector3(0, -0.5f, 0), new Vector3(MathF.Cos(t0) * 0.5f, -0.5f, MathF.Sin(t0) * 0.5f), new Vector3(MathF.Cos(t1) * 0.5f, -0.5f, MathF.Sin(t1) * 0.5f), -Vector3.UnitY);
        }
        return b.Make("Dome");
    }

    static Mesh BuildCone(int slices)
    {
        var b = new Builder();
        var apex = new Vector3(0, 0.5f, 0);
        for (int s = 0; s < slices; s++)
        {
            float t0 = 2 * MathF.PI * s / slices, t1 = 2 * MathF.PI * (s + 1) / slices;
            var a = new Vector3(MathF.Cos(t0) * 0.5f, -0.5f, MathF.Sin(t0) * 0.5f);
            var c = new Vector3(MathF.Cos(t1) * 0.5f, -0.5f, MathF.Sin(t1) * 0.5f);
            float mid = (t0 + t1) * 0.5f;
            b.Flat(apex, a, c, new Vector3(MathF.Cos(mid), 0.5f, MathF.Sin(mid)));
            b.Flat(new Vector3(0, -0.5f, 0), a, c, -Vector3.UnitY);
        }
        return b.Make("Cone");
    }

    static Mesh BuildWedge()
    {
        var b = new Builder();
        Vector3 L(float z) => new(-0.5f, -0.5f, z);
        Vector3 R(float z) => new(0.5f, -0.5f, z);
        Vector3 T(float z) => new(0, 0.5f, z);
        b.Quad(L(-0.5f), L(0.5f), R(0.5f), R(-0.5f), -Vector3.UnitY);
        b.Quad(L(-0.5f), T(-0.5f), T(0.5f), L(0.5f), new Vector3(-1, 0.5f, 0));
        b.Quad(R(-0.5f), R(0.5f), T(0.5f), T(-0.5f), new Vector3(1, 0.5f, 0));
        b.Flat(L(0.5f), R(0.5f), T(0.5f), Vector3.UnitZ);
        b.Flat(L(-0.5f), R(-0.5f), T(-0.5f), -Vector3.UnitZ);
        return b.Make("Wedge");
    }

    /// <summary>Triangles with their own corners, wound to face outward.</summary>
    sealed class Builder
    {
        readonly List<Vector3> v = [], n = [];
        readonly List<int> t = [];

        public void Flat(Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
        {
            var face = MathX.SafeNormalize(Vector3.Cross(b - a, c - a));
            if (Vector3.Dot(face, outward) < 0) { (b, c) = (c, b); face = -face; }
            Add(a, face, b, face, c, face);
        }

        public void Smooth(Vector3 a, Vector3 na, Vector3 b, Vector3 nb, Vector3 c, Vector3 nc)
        {
            var face = Vector3.Cross(b - a, c - a);
            if (face.LengthSquared() < 1e-12f) return;
            if (Vector3.Dot(face, na + nb + nc) < 0) { (b, c) = (c, b); (nb, nc) = (nc, nb); }
            Add(a, na, b, nb, c, nc);
        }

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
        {
            Flat(a, b, c, outward);
            Flat(a, c, d, outward);
        }

        void Add(Vector3 a, Vector3 na, Vector3 b, Vector3 nb, Vector3 c, Vector3 nc)
        {
            int i = v.Count;
            v.Add(a); v.Add(b); v.Add(c);
            n.Add(na); n.Add(nb); n.Add(nc);
            t.Add(i); t.Add(i + 1); t.Add(i + 2);
        }

        public Mesh Make(string name)
        {
            var m = new Mesh(name) { Vertices = [.. v], Normals = [.. n] };
            m.SetTriangles([.. t]);
            return m;
        }
    }

    sealed class PieceComparer : IEqualityComparer<(OutfitItem Piece, float Scale)>
    {
        public bool Equals((OutfitItem Piece, float Scale) a, (OutfitItem Piece, float Scale) b) => ReferenceEquals(a.Piece, b.Piece) && a.Scale.Equals(b.Scale);
        public int GetHashCode((OutfitItem Piece, float Scale) k) => HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(k.Piece), k.Scale);
    }
}
