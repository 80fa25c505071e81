using System.Numerics;
using Engine.Logging;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// A static triangle mesh (level ground, walls). It cannot move with a rigidbody: on a dynamic body
/// it is left out with a log line. Degenerate triangles are skipped.
/// </summary>
public sealed class MeshCollider : Collider
{
    Vector3[] vertices = [];
    int[] indices = [];

    /// <summary>Sets the mesh: vertices in the object's local space and three indices per triangle.</summary>
    public void SetMesh(Vector3[] meshVertices, int[] triangleIndices)
    {
        vertices = meshVertices ?? [];
        indices = triangleIndices ?? [];
        if (indices.Length % 3 != 0) Log.Warning(Name, $"mesh has {indices.Length} indices, not a multiple of 3; the last ones are ignored");
        ShapeChanged();
    }

    /// <summary>The vertices (object local space).</summary>
    public IReadOnlyList<Vector3> Vertices => vertices;

    /// <summary>Three indices per triangle.</summary>
    public IReadOnlyList<int> Indices => indices;

    internal override bool CanBeDynamic => false;

    internal override void BuildShapes(Vector3 pos, Quaternion rot, Vector3 scale)
    {
        int triCount = indices.Length / 3;
        if (triCount == 0 || vertices.Length == 0) return;
        var soup = new List<JTriangle>(triCount);
        for (int t = 0; t < triCount; t++)
        {
            int a = indices[3 * t], b = indices[3 * t + 1], c = indices[3 * t + 2];
            if ((uint)a >= vertices.Length || (uint)b >= vertices.Length || (uint)c >= vertices.Length)
            {
                Log.Warning(Name, $"triangle {t} of the mesh points past its {vertices.Length} vertices; skipped");
                continue;
            }
            var va = pos + Vector3.Transform(vertices[a] * scale, rot);
            var vb = pos + Vector3.Transform(vertices[b] * scale, rot);
            var vc = pos + Vector3.Transform(vertices[c] * scale, rot);
            if (Vector3.Cross(vb - va, vc - va).LengthSquared() < 1e-14f) continue;
            soup.Add(new JTriangle(va, vb, vc));
        }
        if (soup.Count == 0) return;
        var mesh = new TriangleMesh(soup, true);
        for (int i = 0; i < mesh.Indices.Length; i++) Shapes.Add(new ColliderTriangleShape(this, mesh, i));
    }

    internal override float Volume(Vector3 scale) => 0f;
}
