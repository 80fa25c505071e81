using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Game.Utils;

namespace Game;

/// <summary>Size classes of the soldiers' bodies.</summary>
public enum SoldierSize
{
    Small,
    Normal,
    Giant,
}

/// <summary>
/// The soldier template: twelve jointed bodies and a head, sized for a 1.8 m soldier and scaled for
/// small and giant troops. Masses go with the cube of the scale; drives and the up force follow the
/// weight times the lever (scale⁴ for the joints, scale³ for the lift), so every variant stands and
/// walks alike.
/// </summary>
public static class SoldierTemplate
{
    public readonly record struct Part(string Name, char Shape, Vector3 Center, Vector3 Size, float Mass, int Parent, Vector3 Joint);

    // Indices into Parts.
    public const int Root = 0, Torso = 1, Head = 2, LeftArm = 3, LeftElbow = 4, RightArm = 5, RightElbow = 6,
        LeftLeg = 7, LeftKnee = 8, LeftFeet = 9, RightLeg = 10, RightKnee = 11, RightFeet = 12;

    /// <summary>Shapes (b box: edges; s sphere: X radius; c capsule along Y: X radius, Y height), places with the feet at the origin facing +Z.</summary>
    public static readonly Part[] Parts =
    [
        new("Hips",        'b', new(0, 1.00f, 0), new(0.30f, 0.22f, 0.18f), 8f, -1, new(0, 1.00f, 0)),
        new("Chest",       'b', new(0, 1.34f, 0), new(0.34f, 0.44f, 0.20f), 10f, Root, new(0, 1.11f, 0)),
        new("Head",        's', new(0, 1.69f, 0), new(0.11f, 0, 0), 3f, Torso, new(0, 1.57f, 0)),
        new("Left_Upper_Arm",  'c', new(-0.23f, 1.38f, 0), new(0.05f, 0.30f, 0), 1.5f, Torso, new(-0.22f, 1.53f, 0)),
        new("Left_Lower_Arm",  'c', new(-0.23f, 1.09f, 0), new(0.045f, 0.28f, 0), 1f, LeftArm, new(-0.23f, 1.23f, 0)),
        new("Right_Upper_Arm", 'c', new(0.23f, 1.38f, 0), new(0.05f, 0.30f, 0), 1.5f, Torso, new(0.22f, 1.53f, 0)),
        new("Right_Lower_Arm", 'c', new(0.23f, 1.09f, 0), new(0.045f, 0.28f, 0), 1f, RightArm, new(0.23f, 1.23f, 0)),
        new("Left_Upper_Leg",  'c', new(-0.09f, 0.70f, 0), new(0.07f, 0.40f, 0), 3f, Root, new(-0.09f, 0.90f, 0)),
        new("Left_Lower_Leg",  'c', new(-0.09f, 0.29f, 0), new(0.055f, 0.40f, 0), 2f, LeftLeg, new(-0.09f, 0.49f, 0)),
        new("Left_Foot",       'b', new(-0.09f, 0.03f, 0.04f), new(0.10f, 0.06f, 0.24f), 1f, LeftKnee, new(-0.09f, 0.08f, 0)),
        new("Right_Upper_Leg", 'c', new(0.09f, 0.70f, 0), new(0.07f, 0.40f, 0), 3f, Root, new(0.09f, 0.90f, 0)),
        new("Right_Lower_Leg", 'c', new(0.09f, 0.29f, 0), new(0.055f, 0.40f, 0), 2f, RightLeg, new(0.09f, 0.49f, 0)),
        new("Right_Foot",      'b', new(0.09f, 0.03f, 0.04f), new(0.10f, 0.06f, 0.24f), 1f, RightKnee, new(0.09f, 0.08f, 0)),
    ];

    /// <summary>Tunings of the normal soldier (the up force is scaled with the weight).</summary>
    public const float TouchForcePerSpeed = 4f, TimeStep = 0.3f, LegsHeight = 1f, UpForce = 200f, ProbeLength = 1.5f;
    public const float FeetSpring = 100f, HeadSpring = 50f, Friction = 0.8f;

    public static float ScaleOf(SoldierSize size) => size switch { SoldierSize.Small => 0.7f, SoldierSize.Giant => 1.6f, _ => 1f };

    /// <summary>A built soldier.</summary>
    public sealed class Soldier
    {
        public required SceneObject Object;
        public required RagdollAnim Anim;
        public required ActorHandler Handler;
        public required Actor Actor;
        public required Rigidbody[] Bodies;
        public Rigidbody HeadBody => Bodies[Head];
    }

    /// <summary>Builds a soldier standing with its feet at <paramref name="feet"/>, facing <paramref name="facing"/>.</summary>
    public static Soldier Build(Vector3 feet, Quaternion facing, SoldierSize size = SoldierSize.Normal, string name = "Soldier", int group = 0, Color? color = null)
    {
        PhysicsGroundRays.Install();
        float k = ScaleOf(size);
        float massScale = k * k * k, driveScale = massScale * k;
        facing = ConfigurableJointExtensions.Normal(facing);
        var obj = new SceneObject(name);
        obj.Transform.SetPositionAndRotation(feet, facing);
        var actor = obj.AddComponent<Actor>();
        actor.GroupId = group;
        actor.BodyRadius = 0.3f * k;
        var handler = obj.AddComponent<ActorHandler>();
        handler.Owner = actor;
        actor.handler = handler;

        var bodies = BuildBodies(name, feet, facing, k, actor, color);

        var fwd = new SceneObject($"{name}.forward", bodies[Root].Transform);
        fwd.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);

        obj.AddComponent<RagdollParts>().parts = [.. bodies.Select(b => b.Object)];
        var anim = obj.AddComponent<RagdollAnim>();
        anim.root = bodies[Root]; anim.torso = bodies[Torso]; anim.head = bodies[Head];
        anim.leftArm = bodies[LeftArm]; anim.leftElbow = bodies[LeftElbow];
        anim.rightArm = bodies[RightArm]; anim.rightElbow = bodies[RightElbow];
        anim.leftLeg = bodies[LeftLeg]; anim.leftKnee = bodies[LeftKnee]; anim.leftFeet = bodies[LeftFeet];
        anim.rightLeg = bodies[RightLeg]; anim.rightKnee = bodies[RightKnee]; anim.rightFeet = bodies[RightFeet];
        anim.forward = fwd.Transform;
        anim.handler = handler;
        anim.driveScale = driveScale;
        anim.TimeStep = TimeStep;
        anim.LegsHeight = LegsHeight;
        anim.UpForce = UpForce * massScale;
        anim.torsoToGroundLength = ProbeLength * k;
        anim.justGround = Layers.GroundLayerMask;
        handler.anim = anim;
        anim.EnsureCreated();
        return new Soldier { Object = obj, Anim = anim, Handler = handler, Actor = actor, Bodies = bodies };
    }

    /// <summary>
    /// The twelve bodies and the head at the scene's root, posed at <paramref name="feet"/> facing
    /// <paramref name="facing"/> (a unit quaternion), scaled by <paramref name="k"/>, with their
    /// colliders, limb components of <paramref name="actor"/> and joints (limits and the head's and
    /// feet's drives; the other drives are the animator's).
    /// </summary>
    public static Rigidbody[] BuildBodies(string name, Vector3 feet, Quaternion facing, float k, Actor actor, Color? color)
    {
        float massScale = k * k * k, driveScale = massScale * k;
        int collisionGroup = Physics.NewCollisionGroup();
        int bodyLayer = Layers.BodyPartLayer;
        var bodies = new Rigidbody[Parts.Length];
        for (int i = 0; i < Parts.Length; i++)
        {
            var p = Parts[i];
            var o = new SceneObject($"{name}.{p.Name}");
            o.Transform.SetPositionAndRotation(feet + Vector3.Transform(p.Center * k, facing), facing);
            o.Layer = bodyLayer;
            var rb = o.AddComponent<Rigidbody>();
            rb.Mass = p.Mass * massScale;
            rb.CollisionGroup = collisionGroup;
            rb.AngularDrag = 0.05f;
            Collider c;
            switch (p.Shape)
            {
                case 'b': { var b = o.AddComponent<BoxCollider>(); b.Size = p.Size * k; c = b; break; }
                case 's': { var s = o.AddComponent<SphereCollider>(); s.Radius = p.Size.X * k; c = s; break; }
                default: { var cc = o.AddComponent<CapsuleCollider>(); cc.Radius = p.Size.X * k; cc.Height = p.Size.Y * k; c = cc; break; }
            }
            c.Friction = Friction;
            var part = o.AddComponent<BodyPart>();
            part.Owner = actor;
            if (color is Color col)
            {
                var r = o.AddComponent<MeshRenderer>();
                r.Shape = p.Shape == 'b' ? PrimitiveShape.Box : p.Shape == 's' ? PrimitiveShape.Sphere : PrimitiveShape.Capsule;
                r.Size = p.Size * k;
                r.Radius = p.Size.X * k;
                r.Height = p.Size.Y * k;
                r.Color = i == Head ? Color.FromBytes(235, 200, 160) : col;
            }
            bodies[i] = rb;
        }
        if (bodies[LeftFeet] is { } lf) lf.Object.AddComponent<Foot>();
        if (bodies[RightFeet] is { } rf) rf.Object.AddComponent<Foot>();

        for (int i = 0; i < Parts.Length; i++)
        {
            var p = Parts[i];
            var j = bodies[i].Object.AddComponent<ConfigurableJoint>();
            j.Anchor = (p.Joint - p.Center) * k;
            if (p.Parent < 0)
            {
                // The root hangs in the world: free to move, turned by its drive (world space).
                j.ConfiguredInWorldSpace = true;
                j.ConnectedBody = null;
                j.Anchor = Vector3.Zero;
                j.Axis = Vector3.UnitX;
                j.SecondaryAxis = Vector3.UnitY;
                j.XMotion = j.YMotion = j.ZMotion = JointMotion.Free;
                continue;
            }
            j.ConnectedBody = bodies[p.Parent];
            bool arm = i is LeftArm or RightArm or LeftElbow or RightElbow;
            // Arms bend forward about −X so that their limits read as the template's (raise and bend are positive).
            j.Axis = arm ? -Vector3.UnitX : Vector3.UnitX;
            j.SecondaryAxis = Vector3.UnitY;
            switch (i)
            {
                case Torso:
                    Limits(j, -30f, 40f, 20f, 20f);
                    break;
                case Head:
                    Limits(j, -30f, 30f, 40f, 20f);
                    j.SetAngularDrives(new JointDrive(HeadSpring * driveScale, 5f * driveScale));
                    break;
                case LeftLeg or RightLeg:
                    Limits(j, -90f, 45f, 20f, 20f);
                    break;
                case LeftKnee or RightKnee:
                    Limits(j, -5f, 130f, 0f, 0f);
                    break;
                case LeftFeet or RightFeet:
                    Limits(j, -35f, 35f, 0f, 0f);
                    j.SetAngularDrives(new JointDrive(FeetSpring * driveScale, 5f * driveScale));
                    break;
            }
        }
        return bodies;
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

    /// <summary>A flat ground on the ground layer.</summary>
    public static SceneObject Ground(float size, Color? color = null)
    {
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.Layer = Layers.GroundLayer;
        var c = ground.AddComponent<BoxCollider>();
        c.Size = new Vector3(size, 1, size);
        c.Friction = Friction;
        if (color is Color col)
        {
            var r = ground.AddComponent<MeshRenderer>();
            r.Shape = PrimitiveShape.Box;
            r.Size = new Vector3(size, 1, size);
            r.Color = col;
        }
        return ground;
    }
}

/// <summary>
/// The body objects of a soldier or mount live at the root of the scene (their poses are written in
/// one flat pass after each step, far cheaper than under a parent); this keeps them with their unit:
/// switched off and on with it, destroyed with it.
/// </summary>
public sealed class RagdollParts : Behaviour
{
    public SceneObject[] parts = [];

    protected override void OnEnabled()
    {
        foreach (var p in parts) if (SceneObject.IsAlive(p) && !p.ActiveSelf) p.SetActive(true);
    }

    protected override void OnDisabled()
    {
        foreach (var p in parts) if (SceneObject.IsAlive(p) && p.ActiveSelf) p.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        foreach (var p in parts) if (SceneObject.IsAlive(p)) SceneObject.Destroy(p);
    }
}
