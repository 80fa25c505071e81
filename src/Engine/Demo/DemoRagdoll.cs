using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Demo;

/// <summary>
/// A standing 12-body active ragdoll for the physics demo and the physics benchmark: box torso
/// parts, a sphere head, capsule limbs, feet as second shapes of the lower legs. Each joint holds
/// its child to its parent with limits and a drive toward the standing pose; two drives from the
/// world keep the chest and pelvis upright. Feet stand at the root position, facing +Z.
/// The parts are root objects: a body's object keeps its world pose (written in one flat pass).
/// </summary>
public sealed class DemoRagdoll
{
    /// <summary>Spring and damper of the standing drives: stiff and well damped at the 0.02 s step.</summary>
    public const float DriveSpring = 5000f, DriveDamper = 900f;

    /// <summary>The parts, in build order: pelvis, abdomen, chest, head, arms (upper, lower) left then right, legs (upper, lower) left then right.</summary>
    public readonly List<Rigidbody> Bodies = [];

    /// <summary>The joints between parts, then the two upright drives.</summary>
    public readonly List<ConfigurableJoint> Joints = [];

    /// <summary>The root part.</summary>
    public Rigidbody Pelvis => Bodies[0];
    /// <summary>The part the shove hits.</summary>
    public Rigidbody Chest => Bodies[2];
    /// <summary>The part whose height says whether it stands.</summary>
    public Rigidbody Head => Bodies[3];

    /// <summary>One part's shape and place (feet at y = 0), shared with the benchmark's raw twin.</summary>
    public readonly record struct PartInfo(string Name, char Shape, Vector3 Center, Vector3 Size, float Mass, int Parent, Vector3 Joint,
        float TwistLow, float TwistHigh, float SwingY, float SwingZ, float MaxTorque);

    /// <summary>
    /// The parts: Shape 'b' box (Size = edges), 's' sphere (Size.X = radius), 'c' capsule along Y
    /// (Size.X = radius, Size.Y = full height). Joint = world point of the joint to the parent (feet at the origin).
    /// </summary>
    public static readonly PartInfo[] Parts =
    [
        new("Pelvis",   'b', new(0, 1.00f, 0), new(0.30f, 0.20f, 0.18f), 11f, -1, default, 0, 0, 0, 0, 0),
        new("Abdomen",  'b', new(0, 1.18f, 0), new(0.28f, 0.16f, 0.16f), 10f, 0, new(0, 1.10f, 0), -30, 30, 30, 30, 600),
        new("Chest",    'b', new(0, 1.41f, 0), new(0.34f, 0.30f, 0.20f), 14f, 1, new(0, 1.26f, 0), -30, 30, 30, 30, 600),
        new("Head",     's', new(0, 1.69f, 0), new(0.11f, 0, 0), 5f, 2, new(0, 1.57f, 0), -70, 70, 40, 40, 80),
        new("UpperArmL",'c', new(-0.23f, 1.37f, 0), new(0.05f, 0.30f, 0), 2.2f, 2, new(-0.22f, 1.52f, 0), -60, 60, 80, 80, 120),
        new("LowerArmL",'c', new(-0.23f, 1.08f, 0), new(0.045f, 0.28f, 0), 1.6f, 4, new(-0.23f, 1.22f, 0), -140, 5, 0, 0, 60),
        new("UpperArmR",'c', new(0.23f, 1.37f, 0), new(0.05f, 0.30f, 0), 2.2f, 2, new(0.22f, 1.52f, 0), -60, 60, 80, 80, 120),
        new("LowerArmR",'c', new(0.23f, 1.08f, 0), new(0.045f, 0.28f, 0), 1.6f, 6, new(0.23f, 1.22f, 0), -140, 5, 0, 0, 60),
        new("UpperLegL",'c', new(-0.09f, 0.71f, 0), new(0.07f, 0.42f, 0), 8.5f, 0, new(-0.09f, 0.92f, 0), -40, 40, 60, 60, 900),
        new("LowerLegL",'c', new(-0.09f, 0.29f, 0), new(0.055f, 0.42f, 0), 4.5f, 8, new(-0.09f, 0.50f, 0), -5, 140, 0, 0, 700),
        new("UpperLegR",'c', new(0.09f, 0.71f, 0), new(0.07f, 0.42f, 0), 8.5f, 0, new(0.09f, 0.92f, 0), -40, 40, 60, 60, 900),
        new("LowerLegR",'c', new(0.09f, 0.29f, 0), new(0.055f, 0.42f, 0), 4.5f, 10, new(0.09f, 0.50f, 0), -5, 140, 0, 0, 700),
    ];

    /// <summary>The foot box on each lower leg: edges and offset from the leg's centre.</summary>
    public static readonly Vector3 FootSize = new(0.10f, 0.06f, 0.24f), FootOffset = new(0, -0.26f, 0.05f);

    /// <summary>Maximum torques of the upright drives on the chest and the pelvis (N·m).</summary>
    public const float ChestUpright = 1500f, PelvisUpright = 800f;

    /// <summary>Friction of every part.</summary>
    public const float PartFriction = 0.8f;

    /// <summary>Builds a ragdoll whose feet stand at <paramref name="feet"/>; with renderers it can be watched (drawn between steps).</summary>
    public static DemoRagdoll Build(Vector3 feet, string name = "Ragdoll", bool withRenderers = false)
    {
        var r = new DemoRagdoll();
        int group = Engine.Physics.Physics.NewCollisionGroup();
        foreach (var p in Parts)
        {
            var o = new SceneObject($"{name}.{p.Name}");
            o.Transform.Position = feet + p.Center;
            var rb = o.AddComponent<Rigidbody>();
            rb.Mass = p.Mass;
            rb.CollisionGroup = group;
            rb.AngularDrag = 0.05f;
            switch (p.Shape)
            {
                case 'b': { var c = o.AddComponent<BoxCollider>(); c.Size = p.Size; c.Friction = PartFriction; break; }
                case 's': { var c = o.AddComponent<SphereCollider>(); c.Radius = p.Size.X; c.Friction = PartFriction; break; }
                default: { var c = o.AddComponent<CapsuleCollider>(); c.Radius = p.Size.X; c.Height = p.Size.Y; c.Friction = PartFriction; break; }
            }
            if (p.Name.StartsWith("LowerLeg", StringComparison.Ordinal))
            {
                var foot = o.AddComponent<BoxCollider>();
                foot.Size = FootSize;
                foot.Center = FootOffset;
                foot.Friction = PartFriction;
                // The foot is part of the leg's body; the pivot stays at the leg's centre.
                rb.CenterOfMass = Vector3.Zero;
                if (withRenderers)
                {
                    var footView = new SceneObject($"{name}.{p.Name}.Foot", o.Transform);
                    footView.Transform.LocalPosition = FootOffset;
                    var fr = footView.AddComponent<MeshRenderer>();
                    fr.Shape = PrimitiveShape.Box;
                    fr.Size = FootSize;
                    fr.Color = Color.FromBytes(60, 60, 70);
                }
            }
            if (withRenderers)
            {
                var view = o.AddComponent<MeshRenderer>();
                view.Shape = p.Shape switch { 'b' => PrimitiveShape.Box, 's' => PrimitiveShape.Sphere, _ => PrimitiveShape.Capsule };
                view.Size = p.Size;
                view.Radius = p.Size.X;
                view.Height = p.Size.Y;
                view.Color = p.Shape == 's' ? Color.FromBytes(235, 200, 160) : Color.FromBytes(40, 80, 210);
                rb.Interpolation = RigidbodyInterpolation.Interpolate;
            }
            r.Bodies.Add(rb);
        }
        for (int i = 0; i < Parts.Length; i++)
        {
            var p = Parts[i];
            if (p.Parent < 0) continue;
            var j = r.Bodies[i].Object.AddComponent<ConfigurableJoint>();
            j.ConnectedBody = r.Bodies[p.Parent];
            j.Anchor = p.Joint - p.Center;
            j.Axis = Vector3.UnitX;
            j.SecondaryAxis = Vector3.UnitY;
            j.AngularXMotion = JointMotion.Limited;
            j.LowAngularXLimit = p.TwistLow;
            j.HighAngularXLimit = p.TwistHigh;
            j.AngularYMotion = p.SwingY > 0 ? JointMotion.Limited : JointMotion.Locked;
            j.AngularZMotion = p.SwingZ > 0 ? JointMotion.Limited : JointMotion.Locked;
            j.AngularYLimit = p.SwingY;
            j.AngularZLimit = p.SwingZ;
            j.AngularXDrive = j.AngularYZDrive = new JointDrive(DriveSpring, DriveDamper, p.MaxTorque);
            r.Joints.Add(j);
        }
        r.Joints.Add(Upright(r.Chest, ChestUpright));
        r.Joints.Add(Upright(r.Pelvis, PelvisUpright));
        return r;
    }

    static ConfigurableJoint Upright(Rigidbody body, float maxTorque)
    {
        var j = body.Object.AddComponent<ConfigurableJoint>();
        j.ConfiguredInWorldSpace = true;
        j.XMotion = j.YMotion = j.ZMotion = JointMotion.Free;
        j.AngularXDrive = j.AngularYZDrive = new JointDrive(DriveSpring, DriveDamper, maxTorque);
        return j;
    }
}
