/*
 * Checks that a navigation mesh baked from live physics colliders has the walkable areas,
 * clearances and heights the scene implies. Each test opens a TestHost, fills the scene through
 * Place and only then bakes, so that the colliders exist when the bake gathers them. A collider's
 * layer decides its part, since the bake's masks pick floors and obstacles by layer. The mesh is
 * then probed with paths, line tests and surface tests.
 */
using System.Numerics;
using Engine.Navigation;
using Engine.Physics;
using Engine.Scene;
using Tests.Support;
using Xunit;

namespace Tests.Navigation;

/// <summary>
/// The bake publishes its mesh as NavMesh.Current, which is shared state; xUnit does not run tests
/// of one collection in parallel with each other.
/// </summary>
[Collection("Engine")]
public class NavColliderBakeTests
{
    const int GroundLayer = 8, WallLayer = 9, UnitLayer = 10;

    static T Place<T>(string name, Vector3 at, int layer, Action<T> setUp, Quaternion? rotation = null) where T : Collider, new()
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = at;
        if (rotation is Quaternion r) o.Transform.Rotation = r;
        var c = o.AddComponent<T>();
        setUp(c);
        return c;
    }

    [Fact]
    public void TheSurfaceIsBakedFromStaticCollidersOfTheWalkableLayers()
    {
        using var t = new TestHost();
        Place<BoxCollider>("Ground", new Vector3(0, -0.5f, 0), GroundLayer, c => c.Size = new Vector3(40, 1, 40));
        // A wall with a door 6 m wide, a round pillar, a trigger and a moving crate that must not count.
        Place<BoxCollider>("WallWest", new Vector3(-11.5f, 1, 0), WallLayer, c => c.Size = new Vector3(17, 2, 1));
        // Each wall is 17 m wide and centred 11.5 m out, so it spans 3 to 20 m. Its outer end
        // meets the ground's edge, which leaves the door as the one way across.
        Place<BoxCollider>("WallEast", new Vector3(11.5f, 1, 0), WallLayer, c => c.Size = new Vector3(17, 2, 1));
        Place<SphereCollider>("Pillar", new Vector3(0, 1, 8), WallLayer, c => c.Radius = 1);
        Place<BoxCollider>("Zone", new Vector3(0, 1, -8), WallLayer, c => { c.Size = new Vector3(6, 2, 6); c.IsTrigger = true; });
        var crate = Place<BoxCollider>("Crate", new Vector3(0, 0.5f, 0), WallLayer, c => c.Size = new Vector3(1, 1, 1));
        crate.Object.AddComponent<Rigidbody>();
        // A soldier's capsule on a layer that is neither floor nor obstacle.
        Place<CapsuleCollider>("Soldier", new Vector3(5, 1, 5), UnitLayer, c => { c.Radius = 0.4f; c.Height = 2; });

        var mesh = NavColliderBake.Bake(walkableMask: 1 << GroundLayer, obstacleMask: 1 << WallLayer);
        Assert.Same(mesh, NavMesh.Current);
        var path = new NavPath();
        Assert.Equal(NavPathStatus.Complete, mesh.FindPath(new Vector3(-10, 0, -10), new Vector3(-10, 0, 10), path));
        // Through the door, not across the wall.
        Assert.Contains(path.Corners.ToArray(), c => MathF.Abs(c.X) < 3f && MathF.Abs(c.Z) < 1.5f);
        Assert.True(mesh.IsBlocked(new Vector3(-10, 0, -5), new Vector3(-10, 0, 5)));
        Assert.True(mesh.IsOnSurface(new Vector3(0, 0, 0)));  // the crate moves: not baked in
        Assert.True(mesh.IsOnSurface(new Vector3(0, 0, -8))); // triggers do not block
        Assert.True(mesh.IsOnSurface(new Vector3(5, 0, 5)));  // nor do soldiers
        Assert.False(mesh.IsOnSurface(new Vector3(0, 0, 8)));
        // The pillar ends at z = 9, so this point is 0.2 m clear of it and is off the surface only
        // through the agent's clearance.
        Assert.False(mesh.IsOnSurface(new Vector3(0, 0, 9.2f)));
    }

    [Fact]
    public void AMeshGroundAndATiltedBoxRampAreWalked()
    {
        using var t = new TestHost();
        var ground = Place<MeshCollider>("Ground", Vector3.Zero, GroundLayer, c => c.SetMesh(
            [new Vector3(-20, 0, -20), new Vector3(20, 0, -20), new Vector3(20, 0, 20), new Vector3(-20, 0, 20)], [0, 2, 1, 0, 3, 2]));
        Place<BoxCollider>("Platform", new Vector3(10, 0.5f, 0), GroundLayer, c => c.Size = new Vector3(8, 1, 8));
        float angle = MathF.Atan2(1, 4);
        // Dividing by the cosine makes the tilted box cover 4.2 m on the ground, x = 1.9 to 6.1,
        // so its top end overlaps the platform's edge at x = 6.
        Place<BoxCollider>("Ramp", new Vector3(4, 0.45f, 0), GroundLayer, c => c.Size = new Vector3(4.2f / MathF.Cos(angle), 0.1f, 4),
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle));
        var mesh = NavColliderBake.Bake(1 << GroundLayer);
        var path = new NavPath();
        Assert.Equal(NavPathStatus.Complete, mesh.FindPath(new Vector3(-10, 0, 0), new Vector3(12, 1, 0), path));
        Assert.Equal(1f, path.Corners[^1].Y, 1);
        Assert.NotNull(ground);
    }
}
