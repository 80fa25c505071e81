using System.Numerics;
using Engine.Physics;
using Engine.Scene;

namespace Engine.Navigation;

/// <summary>
/// Bakes the walkable surface from the level's static colliders (those without a rigidbody): colliders
/// on walkable layers give floor, the others on the obstacle layers block. Triggers are left out.
/// </summary>
public static class NavColliderBake
{
    /// <summary>Adds the active static colliders of the scene to <paramref name="builder"/>.</summary>
    public static NavMeshBuilder AddStaticColliders(this NavMeshBuilder builder, int walkableMask, int obstacleMask = PhysicsLayers.AllLayers)
    {
        foreach (var c in SceneObject.FindAll<Collider>())
        {
            // A collider under a rigidbody moves (its body may not be in the world yet, so ask the objects).
            if (!c.IsActiveAndEnabled || c.IsTrigger || c.GetComponentInParent<Rigidbody>() != null) continue;
            int bit = 1 << c.Layer;
            bool walkable = (walkableMask & bit) != 0;
            if (!walkable && (obstacleMask & bit) == 0) continue;
            var t = c.Transform;
            var scale = Vector3.Abs(t.LossyScale);
            var centre = t.TransformPoint(c.Center);
            switch (c)
            {
                case BoxCollider box:
                    builder.AddBox(centre, box.Size * scale, t.Rotation, walkable);
                    break;
                case SphereCollider sphere:
                {
                    // A round top is not walked on: the sphere blocks as the cube around it.
                    float d = 2 * sphere.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
                    builder.AddBox(centre, new Vector3(d), Quaternion.Identity, walkable: false);
                    break;
                }
                case CapsuleCollider capsule:
                {
                    float d = 2 * capsule.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
                    var size = new Vector3(d);
                    float length = MathF.Max(capsule.Height * scale.Y, d);
                    if (capsule.Direction == 0) size.X = length; else if (capsule.Direction == 1) size.Y = length; else size.Z = length;
                    builder.AddBox(centre, size, t.Rotation, walkable: false);
                    break;
                }
                case MeshCollider mesh:
                {
                    var m = t.LocalToWorld;
                    var v = mesh.Vertices;
                    var idx = mesh.Indices;
                    for (int i = 0; i + 2 < idx.Count; i += 3)
                        builder.AddTriangle(Vector3.Transform(v[idx[i]], m), Vector3.Transform(v[idx[i + 1]], m), Vector3.Transform(v[idx[i + 2]], m), walkable);
                    break;
                }
            }
        }
        return builder;
    }

    /// <summary>Bakes the surface of the scene's static colliders (and sets it as the level's surface).</summary>
    public static NavMesh Bake(int walkableMask, int obstacleMask = PhysicsLayers.AllLayers, NavBuildSettings? settings = null)
    {
        var mesh = new NavMeshBuilder().AddStaticColliders(walkableMask, obstacleMask).Build(settings);
        NavMesh.Current = mesh;
        return mesh;
    }
}
