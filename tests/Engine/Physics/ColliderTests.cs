/*
 * Tests collider shapes and queries through their effect in a stepped world: a ball resting on a
 * mesh, child colliders joining a parent's body, a kinematic body pushing another, and batched
 * casts against single ones. Each test builds its scene with PhysicsTestKit, lets the host run so
 * that bodies settle or move, and then reads positions, hits or the host's log.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scene;
using Xunit;
using P = Engine.Physics.Physics;
using Tests.Support;

namespace Tests.Physics;

[Collection("Engine")]
public class ColliderTests
{
    [Fact]
    public void ABallRestsOnAStaticMeshAndRaysFindIt()
    {
        using var t = PhysicsTestKit.Host();
        // A 10 m square of two triangles at y = 0.5, wound to face up; one index points past the vertices.
        var o = new SceneObject("Floor");
        o.Transform.Position = new Vector3(0, 0.5f, 0);
        var mesh = o.AddComponent<MeshCollider>();
        // There are four vertices, so index 9 makes the third triangle unusable. It must be
        // reported while the two good triangles still carry the ball.
        mesh.SetMesh([new(-5, 0, -5), new(-5, 0, 5), new(5, 0, 5), new(5, 0, -5)], [0, 1, 2, 0, 2, 3, 0, 2, 9]);
        var ball = PhysicsTestKit.Ball(new Vector3(1, 2, 1), radius: 0.25f);
        t.RunSeconds(2);
        // The floor at 0.5 plus the radius of 0.25 puts the resting centre at 0.75.
        Assert.InRange(ball.Transform.Position.Y, 0.7f, 0.8f);
        Assert.True(P.Raycast(new Vector3(-2, 3, 1.5f), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(mesh, hit.Collider);
        // From y = 3 down to the floor at 0.5.
        Assert.Equal(2.5f, hit.Distance, 3);
        Assert.True(t.LogSink.Contains(Engine.Logging.LogLevel.Warning, "points past"));
    }

    [Fact]
    public void ChildCollidersJoinTheParentBodyAndAKinematicBodyFollowsItsObject()
    {
        using var t = PhysicsTestKit.Host();
        PhysicsTestKit.Ground();
        var root = new SceneObject("Cart");
        root.Transform.Position = new Vector3(0, 1, 0);
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 4f;
        root.AddComponent<BoxCollider>().Size = new Vector3(1, 0.2f, 1);
        var leg = new SceneObject("Leg", root.Transform);
        // The leg's centre is 0.5 below the root and its half height is 0.4, so the foot is 0.9
        // below and the cart should rest at about 0.9.
        leg.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        var legCollider = leg.AddComponent<BoxCollider>();
        legCollider.Size = new Vector3(0.2f, 0.8f, 0.2f);
        t.RunSeconds(1.5);
        // The leg has no Rigidbody of its own, so its collider belongs to the one on the parent.
        Assert.Same(rb, legCollider.AttachedRigidbody);
        // It stands on the leg: the leg's foot reaches down to the ground.
        Assert.InRange(root.Transform.Position.Y, 0.85f, 0.95f);

        var pusher = PhysicsTestKit.Body(new Vector3(-3, 0.5f, 3), mass: 1f, size: 0.6f);
        pusher.IsKinematic = true;
        var box = PhysicsTestKit.Body(new Vector3(0, 0.25f, 3), mass: 1f);
        t.RunFrames(2);
        // Sixty moves of 0.05 carry the pusher 3 m, from x = -3 to 0. One frame runs after each
        // move, so it sweeps into the box instead of jumping there.
        for (int i = 0; i < 60; i++)
        {
            pusher.Transform.Position += new Vector3(0.05f, 0, 0);
            t.RunFrames(1);
        }
        Assert.InRange(pusher.Transform.Position.X, -0.05f, 0.05f);
        Assert.True(box.Transform.Position.X > 0.3f, $"the kinematic body did not push: {box.Transform.Position}");
    }

    [Fact]
    public void SphereBatchesMatchSingleSphereCasts()
    {
        using var t = PhysicsTestKit.Host();
        for (int i = 0; i < 10; i++) PhysicsTestKit.StaticBox(new Vector3(i * 1.5f, 0, 5), new Vector3(0.5f, 3, 0.5f));
        var commands = new SpherecastCommand[200];
        // Starts are 0.08 m apart from x = 0 to 15.92. A 0.2 m sphere fits through the 1 m gaps
        // between boxes, so the casts include both hits and misses.
        for (int i = 0; i < commands.Length; i++) commands[i] = new SpherecastCommand(new Vector3(i * 0.08f, 0, 0), 0.2f, Vector3.UnitZ, 10f);
        // Two slots for each command: command i owns 2i and 2i + 1, with its first hit at 2i.
        var hits = new RaycastHit[commands.Length * 2];
        P.SpherecastBatch(commands, hits, maxHits: 2, minCommandsPerJob: 8);
        var one = new RaycastHit[2];
        int any = 0;
        for (int i = 0; i < commands.Length; i++)
        {
            int n = P.SphereCastAll(commands[i].Origin, 0.2f, Vector3.UnitZ, one, 10f);
            // A miss must leave a collider id of 0 in the command's first slot.
            Assert.Equal(n > 0 ? one[0].ColliderId : 0, hits[2 * i].ColliderId);
            if (n > 0) any++;
        }
        Assert.True(any > 50);
        // Too small a buffer: logged, and only what fits is cast.
        P.RaycastBatch([new RaycastCommand(Vector3.Zero, Vector3.UnitZ, 10f), new RaycastCommand(Vector3.Zero, Vector3.UnitZ, 10f)], new RaycastHit[3], maxHits: 2);
        // Two commands with two hits each need four slots, and only three were given.
        Assert.True(t.LogSink.Contains(Engine.Logging.LogLevel.Error, "result slots"));
        // The error was provoked, so it is taken out of the log before the host is disposed.
        t.LogSink.Clear();
    }
}
