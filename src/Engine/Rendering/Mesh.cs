using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Triangles to draw: vertex positions and normals in the object's local space (+X right, +Y up,
/// +Z forward) and one triangle list per colour slot (submesh). A triangle's front is the side from
/// which its corners run clockwise, so its outward normal is Cross(b - a, c - a).
/// </summary>
public sealed class Mesh
{
    readonly List<int[]> submeshes = [[]];
    Vector3[] vertices = [];
    Vector3[] normals = [];
    Vector2[] uvs = [];

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; }

    /// <summary>Vertex positions in local space.</summary>
    public Vector3[] Vertices
    {
        get => vertices;
        set { vertices = value ?? []; Changed(); }
    }

    /// <summary>Vertex normals (unit length, one per vertex); see <see cref="RecalculateNormals"/>.</summary>
    public Vector3[] Normals
    {
        get => normals;
        set { normals = value ?? []; Changed(); }
    }

    /// <summary>
    /// Texture coordinates, one per vertex (0 to 1 across a face, repeated beyond), or empty for a
    /// mesh that is never textured.
    /// </summary>
    public Vector2[] Uvs
    {
        get => uvs;
        set { uvs = value ?? []; Changed(); }
    }

    /// <summary>Number of triangle lists, each drawn with its own colour slot.</summary>
    public int SubmeshCount
    {
        get => submeshes.Count;
        set
        {
            int n = Math.Max(1, value);
            while (submeshes.Count < n) submeshes.Add([]);
            if (submeshes.Count > n) submeshes.RemoveRange(n, submeshes.Count - n);
            Changed();
        }
    }

    /// <summary>A change to the mesh: the window uploads it again, and a far copy made of what it was no longer stands for it.</summary>
    void Changed()
    {
        Version++;
        Far = null;
    }

    /// <summary>Bumped on every change, so that the window re-uploads the mesh.</summary>
    public int Version { get; private set; }

    /// <summary>The triangles (three vertex indices each) of one submesh.</summary>
    public int[] GetTriangles(int submesh = 0) => submeshes[submesh];

    /// <summary>Sets one submesh's triangles; every index must name a vertex.</summary>
    public void SetTriangles(int[] triangles, int submesh = 0)
    {
        ArgumentNullException.ThrowIfNull(triangles);
        if (triangles.Length % 3 != 0) throw new ArgumentException("a triangle list needs three indices per triangle", nameof(triangles));
        foreach (int i in triangles)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentOutOfRangeException(nameof(triangles), $"index {i} names no vertex (there are {vertices.Length})");
        if (submesh >= submeshes.Count) SubmeshCount = submesh + 1;
        submeshes[submesh] = triangles;
        Changed();
    }

    /// <summary>Smooth normals from the triangles (area-weighted average of the faces around each vertex).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        foreach (var tris in submeshes)
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                var a = vertices[tris[i]]; var b = vertices[tris[i + 1]]; var c = vertices[tris[i + 2]];
                var face = Vector3.Cross(b - a, c - a);
                n[tris[i]] += face; n[tris[i + 1]] += face; n[tris[i + 2]] += face;
            }
        for (int i = 0; i < n.Length; i++) n[i] = Scene.MathX.SafeNormalize(n[i]);
        Normals = n;
    }

    /// <summary>
    /// A coarser copy of the same shape (the same submeshes, fewer triangles), drawn in this one's place
    /// where the shape covers so few pixels on the screen that the two would look alike; null when there is
    /// none. A change to this mesh drops it.
    /// </summary>
    public Mesh? Far { get; set; }

    /// <summary>Sets <see cref="Far"/> and returns this mesh.</summary>
    public Mesh WithFar(Mesh far)
    {
        Far = far;
        return this;
    }

    /// <summary>How far the farthest vertex lies from the local origin.</summary>
    public float Reach
    {
        get
        {
            if (reachVersion != Version)
            {
                float most = 0;
                foreach (var v in vertices) most = MathF.Max(most, v.LengthSquared());
                reach = MathF.Sqrt(most);
                reachVersion = Version;
            }
            return reach;
        }
    }

    float reach;
    int reachVersion = -1;

    /// <summary>The window's uploaded copies, one per submesh (owned by the back end).</summary>
    internal object?[] Native = [];

    internal int NativeVersion = -1;

    public override string ToString() => $"{Name} ({vertices.Length} vertices, {submeshes.Count} submesh(es))";
}
