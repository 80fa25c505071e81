using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;

namespace Game;

/// <summary>
/// The job test bed's figure: a chest hung in the world by its upright drive, hips, two arms, two
/// three-part legs, a centre-of-mass marker, a marker looking at it and a follower trailing the right
/// arm. Built facing +Z with the feet at the given point; joint X is the figure's right (+X), so a
/// target with a larger x swings a limb forward.
/// </summary>
public static class ExampleFigure
{
    public readonly record struct Part(string Name, char Shape, Vector3 Center, Vector3 Size, float Mass, int Parent, Vector3 Joint);

    /// <summary>The ten jointed parts, in <see cref="Example"/>'s order (b box: edges; c capsule along Y: radius, whole height).</summary>
    public static readonly Part[] Parts =
    [
        new("Chest",           'b', new(0, 1.30f, 0), new(0.36f, 0.42f, 0.22f), 10f, -1, new(0, 1.30f, 0)),
        new("Hips",            'b', new(0, 0.98f, 0), new(0.32f, 0.20f, 0.20f), 6f, Example.Root, new(0, 1.09f, 0)),
        new("Right_Arm",       'c', new(0.25f, 1.19f, 0), new(0.05f, 0.56f, 0), 2f, Example.Root, new(0.25f, 1.46f, 0)),
        new("Left_Arm",        'c', new(-0.25f, 1.19f, 0), new(0.05f, 0.56f, 0), 2f, Example.Root, new(-0.25f, 1.46f, 0)),
        new("Right_Upper_Leg", 'c', new(0.10f, 0.68f, 0), new(0.07f, 0.44f, 0), 3f, Example.Trunk, new(0.10f, 0.88f, 0)),
        new("Right_Lower_Leg", 'c', new(0.10f, 0.27f, 0), new(0.055f, 0.40f, 0), 2f, Example.RightUpperLeg, new(0.10f, 0.46f, 0)),
        new("Right_Foot",      'b', new(0.10f, 0.03f, 0.04f), new(0.11f, 0.06f, 0.24f), 1f, Example.RightLowerLeg, new(0.10f, 0.07f, 0)),
        new("Left_Upper_Leg",  'c', new(-0.10f, 0.68f, 0), new(0.07f, 0.44f, 0), 3f, Example.Trunk, new(-0.10f, 0.88f, 0)),
        new("Left_Lower_Leg",  'c', new(-0.10f, 0.27f, 0), new(0.055f, 0.40f, 0), 2f, Example.LeftUpperLeg, new(-0.10f, 0.46f, 0)),
        new("Left_Foot",       'b', new(-0.10f, 0.03f, 0.04f), new(0.11f, 0.06f, 0.24f), 1f, Example.LeftLowerLeg, new(-0.10f, 0.07f, 0)),
    ];

    /// <summary>Drives the figure keeps: the chest's upright drive, the legs' and the feet's.</summary>
    public static readonly JointDrive RootDrive = new(800f, 80f), LegDrive = new(600f, 30f), FootDrive = new(300f, 20f);

    public const float TouchForce = 10f, TimeStep = 0.25f, FallFactor = 0.3f, Friction = 0.8f;

    /// <summary>Builds a figure with its feet at <paramref name="feet"/>; it joins the manager when it starts.</summary>
    public static Example Build(Vector3 feet, string name, Color color)
    {
        var figure = new SceneObject(name);
        figure.Transform.Position = feet;
        int group = Physics.NewCollisionGroup();
        var parts = new SceneObject[Example.PartCount];
        var joints = new ConfigurableJoint[Example.JointCount];
        var bodies = new Rigidbody[Parts.Length];
        for (int i = 0; i < Parts.Length; i++)
        {
            var p = Parts[i];
            // The bodies live at the root of the scene, where their poses are written fastest.
            var o = new SceneObject($"{name}.{p.Name}");
            o.Transform.Position = feet + p.Center;
            var rb = o.AddComponent<Rigidbody>();
            rb.Mass = p.Mass;
            rb.CollisionGroup = group;
            rb.AngularDrag = 0.05f;
            Collider c;
            var r = o.AddComponent<MeshRenderer>();
            r.Color = color;
            if (p.Shape == 'b')
            {
                var b = o.AddComponent<BoxCollider>();
                b.Size = p.Size;
                c = b;
                r.Shape = PrimitiveShape.Box;
                r.Size = p.Size;
            }
            else
            {
                var cc = o.AddComponent<CapsuleCollider>();
                cc.Radius = p.Size.X;
                cc.Height = p.Size.Y;
                c = cc;
                r.Shape = PrimitiveShape.Capsule;
                r.Radius = p.Size.X;
                r.Height = p.Size.Y;
            }
            c.Friction = Friction;
            parts[i] = o;
            bodies[i] = rb;
        }

        for (int i = 0; i < Parts.Length; i++)
        {
            var p = Parts[i];
            var j = bodies[i].Object.AddComponent<ConfigurableJoint>();
            joints[i] = j;
            j.Axis = Vector3.UnitX;
            j.SecondaryAxis = Vector3.UnitY;
            if (p.Parent < 0)
            {
                // The chest hangs in the world: free to move, kept upright by its drive (world space).
                j.ConfiguredInWorldSpace = true;
                j.ConnectedBody = null;
                j.XMotion = j.YMotion = j.ZMotion = JointMotion.Free;
                j.SetAngularDrives(RootDrive);
                continue;
            }
            j.ConnectedBody = bodies[p.Parent];
            j.Anchor = p.Joint - p.Center;
            switch (i)
            {
                case Example.Trunk: Limits(j, -30f, 30f, 15f, 15f); break;
                case Example.RightArm or Example.LeftArm: Limits(j, -150f, 60f, 40f, 40f); break;
                case Example.RightUpperLeg or Example.LeftUpperLeg: Limits(j, -90f, 45f, 20f, 20f); j.SetAngularDrives(LegDrive); break;
                case Example.RightLowerLeg or Example.LeftLowerLeg: Limits(j, -5f, 130f, 0f, 0f); j.SetAngularDrives(LegDrive); break;
                default: Limits(j, -35f, 35f, 0f, 0f); j.SetAngularDrives(FootDrive); break;
            }
        }

        parts[Example.ComMarker] = Marker($"{name}.COM", feet + new Vector3(0, 1, 0), PrimitiveShape.Sphere, Color.FromBytes(230, 60, 60), null);
        // The looker sits in front of the chest and turns toward the centre of mass.
        parts[Example.ComLooker] = Marker($"{name}.Looker", Vector3.Zero, PrimitiveShape.Box, Color.FromBytes(240, 240, 240), parts[Example.Root].Transform);
        parts[Example.ComLooker].Transform.LocalPosition = new Vector3(0, 0.1f, 0.16f);
        parts[Example.Follower] = Marker($"{name}.Follower", feet + Parts[Example.RightArm].Center, PrimitiveShape.Sphere, Color.FromBytes(250, 210, 70), null);

        figure.AddComponent<RagdollParts>().parts = parts;
        var example = figure.AddComponent<Example>();
        example.PlayerParts = parts;
        example.JointParts = joints;
        example.TouchForce = TouchForce;
        example.TimeStep = TimeStep;
        example.FallFactor = FallFactor;
        example.EnsureCreated();
        return example;
    }

    static SceneObject Marker(string name, Vector3 at, PrimitiveShape shape, Color color, Transform? parent)
    {
        var o = parent != null ? new SceneObject(name, parent) : new SceneObject(name);
        if (parent == null) o.Transform.Position = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Radius = 0.05f;
        r.Size = new Vector3(0.06f, 0.06f, 0.1f);
        r.Color = color;
        return o;
    }

    static void Limits(ConfigurableJoint j, float lowX, float highX, float y, float z)
    {
        j.AngularXMotion = JointMotion.Limited;
        j.LowAngularXLimit = lowX;
        j.HighAngularXLimit = highX;
        j.AngularYMotion = y > 0 ? JointMotion.Limited : JointMotion.Locked;
        j.AngularZMotion = z > 0 ? JointMotion.Limited : JointMotion.Locked;
        j.AngularYLimit = y;
        j.AngularZLimit = z;
    }
}
