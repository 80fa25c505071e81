using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Timing;

namespace Engine.Demo;

/// <summary>
/// The physics demonstration scene, "physics-demo": a stack of boxes, a chain of jointed links
/// hanging from the world, and a standing active ragdoll that takes a 60 N·s shove at the chest at 3 s.
/// </summary>
public static class PhysicsDemo
{
    /// <summary>The name to load it by (<c>--scene physics-demo</c>).</summary>
    public const string SceneName = "physics-demo";

    /// <summary>The shove at the chest (N·s, along +X) and when it comes (seconds of game time).</summary>
    public const float ShoveImpulse = 60f, ShoveTime = 3f;

    internal static void Register() => SceneSet.RegisterBuilder(SceneName, _ => Build());

    /// <summary>Builds the demo into the active scene; returns the ragdoll.</summary>
    public static DemoRagdoll Build()
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 3.0f, -9f);
        cam.Transform.LookAt(new Vector3(0, 1.3f, 1f));
        cam.AddComponent<Camera>().FieldOfView = 60f;

        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        var groundView = ground.AddComponent<MeshRenderer>();
        groundView.Size = new Vector3(40, 1, 40);
        groundView.Color = Color.FromBytes(90, 150, 70);

        for (int i = 0; i < 6; i++)
        {
            var box = new SceneObject($"Stack.Box{i}");
            box.Transform.Position = new Vector3(-1.6f, 0.25f + i * 0.5f, 2f);
            var rb = box.AddComponent<Rigidbody>();
            rb.Mass = 5f;
            rb.Interpolation = RigidbodyInterpolation.Interpolate;
            box.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
            var view = box.AddComponent<MeshRenderer>();
            view.Size = new Vector3(0.5f);
            view.Color = i % 2 == 0 ? Color.FromBytes(230, 140, 40) : Color.FromBytes(200, 100, 30);
        }

        Rigidbody? previous = null;
        for (int i = 0; i < 6; i++)
        {
            var link = new SceneObject($"Chain.Link{i}");
            link.Transform.Position = new Vector3(1.6f, 3.0f - 0.3f - i * 0.4f, 2f);
            var rb = link.AddComponent<Rigidbody>();
            rb.Mass = 1f;
            var c = link.AddComponent<CapsuleCollider>();
            c.Radius = 0.06f;
            c.Height = 0.4f;
            rb.Interpolation = RigidbodyInterpolation.Interpolate;
            var view = link.AddComponent<MeshRenderer>();
            view.Shape = PrimitiveShape.Capsule;
            view.Radius = 0.06f;
            view.Height = 0.4f;
            view.Color = Color.FromBytes(170, 170, 180);
            rb.CollisionGroup = previous?.CollisionGroup ?? Engine.Physics.Physics.NewCollisionGroup();
            var j = link.AddComponent<ConfigurableJoint>();
            j.ConnectedBody = previous;
            j.Anchor = new Vector3(0, 0.2f, 0);
            j.AngularYMotion = j.AngularZMotion = JointMotion.Limited;
            j.AngularYLimit = j.AngularZLimit = 60f;
            previous = rb;
        }
        // A nudge so the chain swings.
        previous!.AddForce(new Vector3(0, 0, 3f), ForceMode.Impulse);

        var ragdoll = DemoRagdoll.Build(Vector3.Zero, withRenderers: true);
        ragdoll.Chest.Object.AddComponent<DemoShove>();
        return ragdoll;
    }
}

/// <summary>Shoves its body once at <see cref="PhysicsDemo.ShoveTime"/>.</summary>
public sealed class DemoShove : Behaviour
{
    bool done;

    protected internal override void OnPhysicsStep()
    {
        if (done || GameTime.SinceStart < PhysicsDemo.ShoveTime) return;
        done = true;
        GetComponent<Rigidbody>()?.AddForce(new Vector3(PhysicsDemo.ShoveImpulse, 0, 0), ForceMode.Impulse);
    }
}
