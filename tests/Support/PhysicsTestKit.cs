/*
 * Builds the hosts, colliders and bodies that physics tests are assembled from. Each shape builder
 * places a new scene object, adds its components and returns the one a test works with: the
 * collider for fixed shapes, the rigidbody for moving ones.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scene;
using Tests.Support;

namespace Tests.Support;

/// <summary>Small builders for the physics tests: a host stepping single-threaded (repeatable), grounds, boxes, balls.</summary>
internal static class PhysicsTestKit
{
    public static TestHost Host()
    {
        var t = new TestHost();
        // This setting is static, not part of the returned host.
        global::Engine.Physics.Physics.MultiThreaded = false;
        return t;
    }

    public static BoxCollider Ground(float y = 0f, float size = 40f)
    {
        var o = new SceneObject("Ground");
        // The box is 1 high and centred on its position, so y = 0 puts its centre at -0.5 and its
        // top at 0.
        o.Transform.Position = new Vector3(0, y - 0.5f, 0);
        var c = o.AddComponent<BoxCollider>();
        c.Size = new Vector3(size, 1, size);
        return c;
    }

    public static BoxCollider StaticBox(Vector3 at, Vector3 size, int layer = 0, string name = "Box")
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = at;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        return c;
    }

    public static Rigidbody Body(Vector3 at, float mass = 1f, float size = 0.5f, bool gravity = true, string name = "Body")
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.UseGravity = gravity;
        // Without angular drag, a test's spin changes only through forces and contacts.
        rb.AngularDrag = 0f;
        o.AddComponent<BoxCollider>().Size = new Vector3(size);
        return rb;
    }

    /// <summary>
    /// Unlike Body, this keeps the rigidbody's default gravity and angular drag.
    /// </summary>
    public static Rigidbody Ball(Vector3 at, float radius = 0.25f, float mass = 1f, string name = "Ball")
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        o.AddComponent<SphereCollider>().Radius = radius;
        return rb;
    }
}
