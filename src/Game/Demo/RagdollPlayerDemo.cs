using System.Numerics;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Timing;

namespace Game;

/// <summary>
/// The "ragdoll-player" scene: an active ragdoll on a raised platform over a lower field, with a
/// box to punch in front of it. W, A, S and D walk it relative to the camera, which the mouse turns
/// round it; Space jumps; the mouse buttons reach and Q and E punch. Walking off the platform's edge
/// drops it, limp, onto the field, where it gets up once it lies still.
/// </summary>
public static class RagdollPlayerDemo
{
    public const string SceneName = "ragdoll-player";

    /// <summary>Top of the platform, and of the field below it (metres).</summary>
    public const float PlatformTop = 0f, FieldTop = -3f;

    public static void Register() => SceneSet.RegisterBuilder(SceneName, _ => Build());

    /// <summary>The scene's objects.</summary>
    public sealed class Stage
    {
        public required RagdollPlayer.Built Player;
        public required SceneObject Platform;
        public required Rigidbody Box;
        public required FollowCamera Camera;
    }

    public static Stage Build()
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>().FieldOfView = 55;
        var follow = cam.AddComponent<FollowCamera>();

        var field = Slab("Field", new Vector3(0, FieldTop - 0.5f, 0), new Vector3(80, 1, 80), Color.FromBytes(90, 150, 70));
        field.Tag = "Ground";
        var platform = Slab("Platform", new Vector3(2, PlatformTop - 0.5f, 0), new Vector3(24, 1, 16), Color.FromBytes(150, 150, 140));
        platform.Tag = "Ground";

        var box = new SceneObject("Box");
        box.Transform.Position = new Vector3(0, 0.8f, 0.65f);
        box.Layer = Utils.Layers.EnvironmentLayer;
        var body = box.AddComponent<Rigidbody>();
        body.Mass = 4f;
        var bc = box.AddComponent<BoxCollider>();
        bc.Size = new Vector3(0.9f, 1.6f, 0.3f);
        bc.Friction = 0.5f;
        var r = box.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Box;
        r.Size = bc.Size;
        r.Color = Color.FromBytes(170, 110, 60);

        var player = RagdollPlayer.Build(Vector3.Zero, "Ragdoll Player", Color.FromBytes(60, 90, 200));
        follow.target = player.Bodies[APRController.RootIndex].Transform;
        follow.Place();
        return new Stage { Player = player, Platform = platform, Box = body, Camera = follow };
    }

    static SceneObject Slab(string name, Vector3 center, Vector3 size, Color color) =>
        DemoScenery.SolidBox(name, center, size, Quaternion.Identity, color, Utils.Layers.GroundLayer, SoldierTemplate.Friction);
}

/// <summary>Follows its target from behind and above; the mouse's sideways movement turns it round the target.</summary>
public sealed class FollowCamera : Behaviour
{
    public Transform? target;
    /// <summary>Heading (degrees about up; 0 looks along +Z).</summary>
    public float Yaw;
    public float distance = 4.5f, height = 2.2f, lookHeight = 0.6f;
    /// <summary>Degrees turned per unit of the "Mouse X" axis.</summary>
    public float turnRate = 3f;

    /// <summary>Puts the camera where it belongs at once.</summary>
    public void Place()
    {
        if (target == null) return;
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Yaw * MathF.PI / 180f);
        var focus = target.Position + new Vector3(0, lookHeight, 0);
        Transform.Position = focus + Vector3.Transform(new Vector3(0, height, -distance), heading);
        Transform.LookAt(focus);
    }

    protected override void OnLateFrame()
    {
        if (target == null || target.Object.IsDestroyed) return;
        Yaw += InputAxes.Get("Mouse X") * turnRate;
        Place();
    }
}

/// <summary>Tells the ragdoll player that it has landed when one of its feet touches ground.</summary>
public sealed class APRLandingSensor : Behaviour
{
    public APRController? controller;

    protected override void OnContactEnter(Contact contact) => Touch(contact);

    protected override void OnContactStay(Contact contact) => Touch(contact);

    void Touch(in Contact contact)
    {
        if (controller != null && contact.OtherCollider.Layer == Utils.Layers.GroundLayer) controller.PlayerLanded();
    }
}

/// <summary>
/// The ragdoll player's template: thirteen parts under one object, each with a body and a joint
/// whose drives hold it in a standing pose, the root's joint holding it upright in the world.
/// </summary>
public static class RagdollPlayer
{
    /// <summary>A part: shape (b box: edges; s sphere: X radius; c capsule along Y: X radius, Y height), centre and joint with the feet at the origin facing +Z, mass, parent, joint axis and limits.</summary>
    public readonly record struct Part(string Name, char Shape, Vector3 Center, Vector3 Size, float Mass, int Parent, Vector3 Joint,
        Vector3 Axis, float LowX, float HighX, float SwingY, float SwingZ, Vector3 ShapeOffset = default);

    const float Free = -1f;

    // In APRController's order. The left arm's joint axis points the other way, so that the arm
    // poses, written for the right arm, mirror onto it.
    public static readonly Part[] Parts =
    [
        new("APR_Root",          'b', new(0, 1.00f, 0), new(0.32f, 0.20f, 0.20f), 6f, -1, default, Vector3.UnitX, 0, 0, 0, 0),
        new("APR_Body",          'b', new(0, 1.36f, 0), new(0.38f, 0.48f, 0.22f), 10f, 0, new(0, 1.11f, 0), Vector3.UnitX, -60f, 60f, 30f, 20f),
        new("APR_Head",          's', new(0, 1.77f, 0), new(0.12f, 0, 0), 3f, 1, new(0, 1.62f, 0), Vector3.UnitX, -40f, 40f, 40f, 20f),
        new("APR_UpperRightArm", 'c', new(0.26f, 1.42f, 0), new(0.055f, 0.32f, 0), 1.5f, 1, new(0.26f, 1.57f, 0), Vector3.UnitX, Free, Free, Free, Free),
        new("APR_LowerRightArm", 'c', new(0.26f, 1.12f, 0), new(0.05f, 0.30f, 0), 1.2f, 3, new(0.26f, 1.27f, 0), Vector3.UnitX, -150f, 5f, 40f, 40f),
        new("APR_UpperLeftArm",  'c', new(-0.26f, 1.42f, 0), new(0.055f, 0.32f, 0), 1.5f, 1, new(-0.26f, 1.57f, 0), -Vector3.UnitX, Free, Free, Free, Free),
        new("APR_LowerLeftArm",  'c', new(-0.26f, 1.12f, 0), new(0.05f, 0.30f, 0), 1.2f, 5, new(-0.26f, 1.27f, 0), -Vector3.UnitX, -150f, 5f, 40f, 40f),
        new("APR_UpperRightLeg", 'c', new(0.1f, 0.69f, 0), new(0.075f, 0.42f, 0), 4f, 0, new(0.1f, 0.90f, 0), Vector3.UnitX, -100f, 40f, 20f, 25f),
        new("APR_LowerRightLeg", 'c', new(0.1f, 0.29f, 0), new(0.06f, 0.42f, 0), 3f, 7, new(0.1f, 0.49f, 0), Vector3.UnitX, -5f, 140f, 0f, 0f),
        new("APR_UpperLeftLeg",  'c', new(-0.1f, 0.69f, 0), new(0.075f, 0.42f, 0), 4f, 0, new(-0.1f, 0.90f, 0), Vector3.UnitX, -100f, 40f, 20f, 25f),
        new("APR_LowerLeftLeg",  'c', new(-0.1f, 0.29f, 0), new(0.06f, 0.42f, 0), 3f, 9, new(-0.1f, 0.49f, 0), Vector3.UnitX, -5f, 140f, 0f, 0f),
        // The feet's places are under the ankles (where the walk measures them from); their soles reach forward.
        new("APR_RightFoot",     'b', new(0.1f, 0.035f, 0), new(0.11f, 0.07f, 0.26f), 1f, 8, new(0.1f, 0.08f, 0), Vector3.UnitX, -40f, 40f, 0f, 0f, new(0, 0, 0.05f)),
        new("APR_LeftFoot",      'b', new(-0.1f, 0.035f, 0), new(0.11f, 0.07f, 0.26f), 1f, 10, new(-0.1f, 0.08f, 0), Vector3.UnitX, -40f, 40f, 0f, 0f, new(0, 0, 0.05f)),
    ];

    /// <summary>The speed the jump drives the root up with (m/s).</summary>
    public const float JumpSpeed = 5f;

    /// <summary>Radius of the fist at the end of each lower arm (metres).</summary>
    public const float FistRadius = 0.065f;

    /// <summary>A built player.</summary>
    public sealed class Built
    {
        public required SceneObject Object;
        public required APRController Controller;
        public required Rigidbody[] Bodies;
        public Rigidbody Root => Bodies[APRController.RootIndex];
        public Rigidbody Head => Bodies[APRController.HeadIndex];
    }

    /// <summary>Builds the player standing with its feet at <paramref name="feet"/>, facing +Z.</summary>
    public static Built Build(Vector3 feet, string name = "Ragdoll Player", Color? color = null)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = feet;
        // Built switched off, so that the controller is created with its parts and joints in place.
        obj.SetActive(false);
        int group = Physics.NewCollisionGroup();
        var bodies = new Rigidbody[Parts.Length];
        for (int i = 0; i < Parts.Length; i++)
        {
            var p = Parts[i];
            var o = new SceneObject(p.Name, obj.Transform);
            o.Transform.Position = feet + p.Center;
            o.Layer = Utils.Layers.CharacterLayer;
            var rb = o.AddComponent<Rigidbody>();
            rb.Mass = p.Mass;
            rb.CollisionGroup = group;
            rb.AngularDrag = 0.05f;
            Collider c;
            switch (p.Shape)
            {
                case 'b': { var b = o.AddComponent<BoxCollider>(); b.Size = p.Size; c = b; break; }
                case 's': { var s = o.AddComponent<SphereCollider>(); s.Radius = p.Size.X; c = s; break; }
                default: { var cc = o.AddComponent<CapsuleCollider>(); cc.Radius = p.Size.X; cc.Height = p.Size.Y; c = cc; break; }
            }
            c.Center = p.ShapeOffset;
            c.Friction = SoldierTemplate.Friction;
            if (color is Color col)
            {
                var shape = o;
                if (p.ShapeOffset != Vector3.Zero)
                {
                    shape = new SceneObject(p.Name + ".Shape", o.Transform);
                    shape.Transform.LocalPosition = p.ShapeOffset;
                }
                Paint(shape, p.Shape, p.Size, i == APRController.HeadIndex ? Color.FromBytes(235, 200, 160) : col);
            }
            bodies[i] = rb;
        }
        foreach (int arm in new[] { APRController.LowerRightArmIndex, APRController.LowerLeftArmIndex })
        {
            // The fist: a ball at the end of the lower arm, one body with it.
            var lower = Parts[arm];
            var fist = new SceneObject(arm == APRController.LowerRightArmIndex ? "APR_RightHand" : "APR_LeftHand", bodies[arm].Transform);
            fist.Transform.LocalPosition = new Vector3(0, -lower.Size.Y / 2 - FistRadius * 0.5f, 0);
            fist.Layer = Utils.Layers.CharacterLayer;
            var s = fist.AddComponent<SphereCollider>();
            s.Radius = FistRadius;
            s.Friction = SoldierTemplate.Friction;
            if (color is Color col) Paint(fist, 's', new Vector3(FistRadius, 0, 0), Color.FromBytes(235, 200, 160));
        }

        var controller = obj.AddComponent<APRController>();
        // The jump drives the root for a fifth of a second, the whole body following it: at the
        // default speed this light body would leap twelve metres.
        controller.jumpForce = JumpSpeed;
        for (int i = 0; i < Parts.Length; i++)
        {
            var p = Parts[i];
            var j = bodies[i].Object.AddComponent<ConfigurableJoint>();
            if (p.Parent < 0)
            {
                // The root hangs in the world: free to move, held upright and turned by its drive.
                j.ConfiguredInWorldSpace = true;
                j.ConnectedBody = null;
                j.Anchor = Vector3.Zero;
                j.Axis = Vector3.UnitX;
                j.SecondaryAxis = Vector3.UnitY;
                j.XMotion = j.YMotion = j.ZMotion = JointMotion.Free;
                j.SetAngularDrives(controller.Drive(controller.balanceStrength));
                continue;
            }
            j.ConnectedBody = bodies[p.Parent];
            j.Anchor = p.Joint - p.Center;
            j.Axis = p.Axis;
            j.SecondaryAxis = Vector3.UnitY;
            if (p.LowX != Free)
            {
                j.AngularXMotion = JointMotion.Limited;
                j.LowAngularXLimit = p.LowX;
                j.HighAngularXLimit = p.HighX;
                j.AngularYMotion = p.SwingY > 0 ? JointMotion.Limited : JointMotion.Locked;
                j.AngularZMotion = p.SwingZ > 0 ? JointMotion.Limited : JointMotion.Locked;
                j.AngularYLimit = p.SwingY;
                j.AngularZLimit = p.SwingZ;
            }
            j.SetAngularDrives(controller.Drive(controller.limbStrength));
        }

        var comp = new SceneObject("COMP", obj.Transform);
        comp.Transform.Position = feet + new Vector3(0, 1, 0);
        controller.COMP = comp.Transform;
        var parts = bodies.Select(b => b.Object).ToArray();
        controller.Root = parts[0]; controller.Body = parts[1]; controller.Head = parts[2];
        controller.UpperRightArm = parts[3]; controller.LowerRightArm = parts[4];
        controller.UpperLeftArm = parts[5]; controller.LowerLeftArm = parts[6];
        controller.UpperRightLeg = parts[7]; controller.LowerRightLeg = parts[8];
        controller.UpperLeftLeg = parts[9]; controller.LowerLeftLeg = parts[10];
        controller.RightFoot = parts[11]; controller.LeftFoot = parts[12];
        controller.RightHand = bodies[APRController.LowerRightArmIndex];
        controller.LeftHand = bodies[APRController.LowerLeftArmIndex];
        foreach (int foot in new[] { APRController.RightFootIndex, APRController.LeftFootIndex })
            bodies[foot].Object.AddComponent<APRLandingSensor>().controller = controller;
        obj.SetActive(true);
        return new Built { Object = obj, Controller = controller, Bodies = bodies };
    }

    static void Paint(SceneObject o, char shape, Vector3 size, Color color)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Shape = shape == 'b' ? PrimitiveShape.Box : shape == 's' ? PrimitiveShape.Sphere : PrimitiveShape.Capsule;
        r.Size = size;
        r.Radius = size.X;
        r.Height = size.Y;
        r.Color = color;
    }
}
