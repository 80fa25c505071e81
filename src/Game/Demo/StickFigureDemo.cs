using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;

namespace Game;

/// <summary>
/// The "stick-figure" scene: a side view of a long floor with a stick figure on it. A and D run it
/// left and right, W jumps, S crouches, and A or D with W or S jump or crouch that way.
/// </summary>
public static class StickFigureDemo
{
    public const string SceneName = "stick-figure";

    public static void Register() => SceneSet.RegisterBuilder(SceneName, _ => Build());

    public static StickFigure.Built Build()
    {
        var ground = SoldierTemplate.Ground(200, Color.FromBytes(110, 140, 90));
        ground.Tag = "Ground";
        var figure = StickFigure.Build(new Vector3(0, 0, 0), "Stick Figure", Color.FromBytes(30, 30, 35));
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>().FieldOfView = 50;
        var follow = cam.AddComponent<SideViewCamera>();
        follow.target = figure.Hips.Transform;
        follow.Place();
        return figure;
    }
}

/// <summary>Keeps the camera beside its target, looking across the scene at it along the world's z axis.</summary>
public sealed class SideViewCamera : Behaviour
{
    public Transform? target;
    /// <summary>Distance in front of the scene (metres).</summary>
    public float distance = 5.5f;
    /// <summary>Height of the camera and of the point it looks at (metres).</summary>
    public float height = 1.1f;
    /// <summary>Fraction of the way to the target taken per second.</summary>
    public float follow = 4f;

    /// <summary>Puts the camera where it belongs at once.</summary>
    public void Place()
    {
        if (target == null) return;
        var p = target.Position;
        Transform.Position = new Vector3(p.X, height, p.Z - distance);
        Transform.Rotation = Quaternion.Identity;
    }

    protected override void OnLateFrame()
    {
        if (target == null || target.Object.IsDestroyed) return;
        var p = Transform.Position;
        float x = p.X + (target.Position.X - p.X) * MathF.Min(1f, follow * Engine.Timing.GameTime.FrameDelta);
        Transform.Position = new Vector3(x, height, target.Position.Z - distance);
    }
}

/// <summary>
/// The stick figure's template: hips, spine, head and four limbs of two parts each under one object,
/// with the members of its keyboard control on that object. The legs and arms carry contact sensors.
/// </summary>
public static class StickFigure
{
    /// <summary>A part: shape (b box: edges; s sphere: X radius; c capsule along Y: X radius, Y height), centre and joint with the feet at the origin facing +Z, mass, parent.</summary>
    public readonly record struct Part(string Name, char Shape, Vector3 Center, Vector3 Size, float Mass, int Parent, Vector3 Joint, float LowX, float HighX, float SwingY, float SwingZ);

    public const int Hips = 0, Spine = 1, Head = 2, UpperArmL = 3, LowerArmL = 4, UpperArmR = 5, LowerArmR = 6,
        UpperLegL = 7, LowerLegL = 8, UpperLegR = 9, LowerLegR = 10;

    /// <summary>The figure's run push (see <see cref="C_Movement.m_HorizonralexternalForce"/>), its jump's upward speed and a diagonal jump's sideways kick (m/s).</summary>
    public const float RunPush = 250f, JumpSpeed = 5f, JumpAsideSpeed = 2f;

    /// <summary>Mass and drag of a limb as its sensor sets them (kg, 1/s); the figure is built that way from the start.</summary>
    public const float LimbMass = 10f, LimbDrag = 5f;

    public static readonly Part[] Parts =
    [
        new("Hips",       'b', new(0, 0.98f, 0), new(0.28f, 0.2f, 0.16f), 6f, -1, default, 0, 0, 0, 0),
        new("Spine_02",   'b', new(0, 1.30f, 0), new(0.30f, 0.42f, 0.16f), 6f, Hips, new(0, 1.08f, 0), -25f, 25f, 10f, 10f),
        new("Head",       's', new(0, 1.70f, 0), new(0.13f, 0, 0), 4f, Spine, new(0, 1.55f, 0), -30f, 30f, 20f, 20f),
        new("UpperArm_L", 'c', new(-0.21f, 1.34f, 0), new(0.05f, 0.34f, 0), LimbMass, Spine, new(-0.21f, 1.50f, 0), -150f, 60f, 30f, 60f),
        new("LowerArm_L", 'c', new(-0.21f, 1.01f, 0), new(0.045f, 0.32f, 0), LimbMass, UpperArmL, new(-0.21f, 1.17f, 0), -140f, 5f, 0f, 0f),
        new("UpperArm_R", 'c', new(0.21f, 1.34f, 0), new(0.05f, 0.34f, 0), LimbMass, Spine, new(0.21f, 1.50f, 0), -150f, 60f, 30f, 60f),
        new("LowerArm_R", 'c', new(0.21f, 1.01f, 0), new(0.045f, 0.32f, 0), LimbMass, UpperArmR, new(0.21f, 1.17f, 0), -140f, 5f, 0f, 0f),
        new("UpperLeg_L", 'c', new(-0.09f, 0.66f, 0), new(0.07f, 0.46f, 0), LimbMass, Hips, new(-0.09f, 0.89f, 0), -110f, 45f, 15f, 20f),
        new("LowerLeg_L", 'c', new(-0.09f, 0.225f, 0), new(0.06f, 0.45f, 0), LimbMass, UpperLegL, new(-0.09f, 0.45f, 0), -5f, 130f, 0f, 0f),
        new("UpperLeg_R", 'c', new(0.09f, 0.66f, 0), new(0.07f, 0.46f, 0), LimbMass, Hips, new(0.09f, 0.89f, 0), -110f, 45f, 15f, 20f),
        new("LowerLeg_R", 'c', new(0.09f, 0.225f, 0), new(0.06f, 0.45f, 0), LimbMass, UpperLegR, new(0.09f, 0.45f, 0), -5f, 130f, 0f, 0f),
    ];

    /// <summary>A built figure.</summary>
    public sealed class Built
    {
        public required SceneObject Object;
        public required StickPlayer Player;
        public required C_Movement Movement;
        public required StayStanding Standing;
        public required BodyDetect Detect;
        public required BalanceRotation Balance;
        public required JointAnimationMgr Animation;
        public required Rigidbody[] Bodies;
        public Rigidbody Hips => Bodies[StickFigure.Hips];
        public Rigidbody Head => Bodies[StickFigure.Head];
    }

    /// <summary>Builds a figure standing with its feet at <paramref name="feet"/>, facing right (+X).</summary>
    public static Built Build(Vector3 feet, string name = "Stick Figure", Color? color = null)
    {
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, C_Movement.RightYaw * MathF.PI / 180f);
        var obj = new SceneObject(name);
        obj.Transform.SetPositionAndRotation(feet, Quaternion.Identity);
        // Built switched off, so that its members start with every part in place.
        obj.SetActive(false);

        // The hub and its members, in the order their physics steps must run: the standing pull is
        // measured first, the keys may then cancel its height-keeping part (a crouch), and the ground
        // sense applies what is left; the facing torque comes last.
        var player = obj.AddComponent<StickPlayer>();
        var animation = obj.AddComponent<JointAnimationMgr>();
        var standing = obj.AddComponent<StayStanding>();
        var movement = obj.AddComponent<C_Movement>();
        var detect = obj.AddComponent<BodyDetect>();
        var balance = obj.AddComponent<BalanceRotation>();
        player.m_JointAnimationMgr = animation;
        player.m_StayStanding = standing;
        player.m_Movement = movement;
        player.m_BodyDetect = detect;
        animation.m_CanStepCross = true;
        // Its legs switch lead at a running stride, not at the default's splits.
        animation.m_LegAngle = StrideDegrees;
        movement.m_state = C_Movement.State.forward;
        // Its limbs are heavy and damped (their sensors make them so): it needs stronger pushes than
        // a light figure to run and jump briskly.
        const float step = Engine.Timing.GameTime.DefaultFixedDelta;
        movement.m_HorizonralexternalForce = RunPush;
        movement.m_HorizonalWalkForce = RunPush / 4.5f;
        movement.m_Up_Horizon = JumpAsideSpeed / (step * step);
        movement.m_jumpForce = JumpSpeed / step;

        var target = new SceneObject("TargetRotation", obj.Transform);
        target.Transform.SetPositionAndRotation(feet, facing);

        int group = Physics.NewCollisionGroup();
        var bodies = new Rigidbody[Parts.Length];
        for (int i = 0; i < Parts.Length; i++)
        {
            var p = Parts[i];
            var o = new SceneObject(p.Name, obj.Transform);
            o.Transform.SetPositionAndRotation(feet + Vector3.Transform(p.Center, facing), facing);
            var rb = o.AddComponent<Rigidbody>();
            rb.Mass = p.Mass;
            rb.CollisionGroup = group;
            // Every part is as damped as the limbs' sensors make them, so that the trunk does not run ahead of its legs.
            rb.Drag = LimbDrag;
            Collider c = p.Shape switch
            {
                'b' => Shape<BoxCollider>(o, b => b.Size = p.Size),
                's' => Shape<SphereCollider>(o, s => s.Radius = p.Size.X),
                _ => Shape<CapsuleCollider>(o, cc => { cc.Radius = p.Size.X; cc.Height = p.Size.Y; }),
            };
            c.Friction = 0.4f;
            if (p.Mass == LimbMass)
            {
                o.AddComponent<x_PunchForce>();
                var swing = o.AddComponent<C_JointAnimation>();
                swing.animatioinInfo = LimbSwing(i);
            }
            if (color is Color col)
            {
                var r = o.AddComponent<MeshRenderer>();
                r.Shape = p.Shape == 'b' ? PrimitiveShape.Box : p.Shape == 's' ? PrimitiveShape.Sphere : PrimitiveShape.Capsule;
                r.Size = p.Size;
                r.Radius = p.Size.X;
                r.Height = p.Size.Y;
                r.Color = i == Head ? Color.FromBytes(240, 240, 240) : col;
            }
            bodies[i] = rb;
        }
        for (int i = 0; i < Parts.Length; i++)
        {
            var p = Parts[i];
            if (p.Parent < 0) continue;
            var j = bodies[i].Object.AddComponent<ConfigurableJoint>();
            j.ConnectedBody = bodies[p.Parent];
            j.Anchor = p.Joint - p.Center;
            j.Axis = Vector3.UnitX;
            j.SecondaryAxis = Vector3.UnitY;
            j.AngularXMotion = JointMotion.Limited;
            j.LowAngularXLimit = p.LowX;
            j.HighAngularXLimit = p.HighX;
            j.AngularYMotion = p.SwingY > 0 ? JointMotion.Limited : JointMotion.Locked;
            j.AngularZMotion = p.SwingZ > 0 ? JointMotion.Limited : JointMotion.Locked;
            j.AngularYLimit = p.SwingY;
            j.AngularZLimit = p.SwingZ;
        }
        obj.SetActive(true);
        return new Built
        {
            Object = obj, Player = player, Movement = movement, Standing = standing, Detect = detect, Balance = balance,
            Animation = animation, Bodies = bodies,
        };
    }

    /// <summary>
    /// How a limb swings while the figure runs: the leading leg sweeps back and the trailing one
    /// forward, and each arm against its own side's leg.
    /// </summary>
    static JointAnimationsInfo LimbSwing(int part)
    {
        bool left = part is UpperArmL or LowerArmL or UpperLegL or LowerLegL;
        bool leg = part is UpperLegL or LowerLegL or UpperLegR or LowerLegR;
        bool upper = part is UpperArmL or UpperArmR or UpperLegL or UpperLegR;
        float k = (leg ? LegSwing : ArmSwing) * (upper ? 1f : 0.4f);
        return new JointAnimationsInfo
        {
            IsBodyLeftSide = left,
            animationsType = JointAnimationsInfo.AnimationsType.Torque,
            bodyDirection = JointAnimationsInfo.BodyDirection.Swing,
            forwardForceMultiplier = leg ? k : -k,
            backForceMultiplier = leg ? -k : k,
        };
    }

    /// <summary>Degrees between the legs at which the leading leg changes while running.</summary>
    public const float StrideDegrees = 35f;

    /// <summary>Swing strengths of the legs and arms (rad/s² per second of the step).</summary>
    public const float LegSwing = 8000f, ArmSwing = 2000f;

    static T Shape<T>(SceneObject o, Action<T> set) where T : Collider, new()
    {
        var c = o.AddComponent<T>();
        set(c);
        return c;
    }
}
