/*
 * Builds a jointed four-legged ragdoll from a table of parts and attaches a soldier to it on
 * request. Build makes a body and collider for each table row, then joins the bodies in a second
 * pass, adds marker objects and hands bodies, markers and tunings to a HorseAnim. One numbering
 * ties this together: a row's place in the table is its index in Mount.Bodies and in the index
 * constants. Seat needs a finished Mount; it moves the rider to the seat marker before joining the
 * two and linking their actors and handlers.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Game.Utils;

namespace Game;

/// <summary>
/// The four-legged mount template: hindquarters (the root, turned toward the wanted direction in
/// world space), forequarters, head and tail, and four legs of two bodies each; legs 0–1 are the
/// front pair, 2–3 the hind pair. A seat marker on the forequarters is where the rider sits.
/// </summary>
public static class MountTemplate
{
    /// <summary>
    /// Center and Joint are both in mount space, with the feet at the origin and the facing along
    /// Z. For a box Size is the three edge lengths; for a capsule X is the radius, Y the height and
    /// Z is unused. Parent is a row index, or -1 for the root.
    /// </summary>
    public readonly record struct Part(string Name, char Shape, Vector3 Center, Vector3 Size, float Mass, int Parent, Vector3 Joint);

    /// <summary>
    /// These must match the row order of Parts, since they index both the table and the built
    /// bodies.
    /// </summary>
    public const int Root = 0, Body = 1, Head = 2, Tail = 3;
    /// <summary>
    /// Parallel arrays: entry k of both belongs to the same limb, so leg 6 goes with knee 7.
    /// </summary>
    public static readonly int[] LegIndices = [4, 6, 8, 10], KneeIndices = [5, 7, 9, 11];

    /// <summary>
    /// Parent numbers are written into the rows, so inserting or moving a row means updating them
    /// and the index constants too.
    /// </summary>
    public static readonly Part[] Parts =
    [
        new("Hindquarters", 'b', new(0, 1.15f, -0.45f), new(0.46f, 0.44f, 0.55f), 45f, -1, default),
        new("Forequarters", 'b', new(0, 1.20f, 0.25f), new(0.46f, 0.48f, 0.85f), 55f, Root, new(0, 1.18f, -0.17f)),
        new("Head",         'b', new(0, 1.62f, 0.78f), new(0.22f, 0.30f, 0.50f), 12f, Body, new(0, 1.40f, 0.62f)),
        new("Tail",         'c', new(0, 1.05f, -0.80f), new(0.04f, 0.40f, 0), 1f, Root, new(0, 1.25f, -0.74f)),
        new("FrontLeft_Leg",  'c', new(-0.16f, 0.74f, 0.52f), new(0.07f, 0.44f, 0), 6f, Body, new(-0.16f, 0.96f, 0.52f)),
        new("FrontLeft_Knee", 'c', new(-0.16f, 0.27f, 0.52f), new(0.06f, 0.52f, 0), 4f, 4, new(-0.16f, 0.52f, 0.52f)),
        new("FrontRight_Leg", 'c', new(0.16f, 0.74f, 0.52f), new(0.07f, 0.44f, 0), 6f, Body, new(0.16f, 0.96f, 0.52f)),
        new("FrontRight_Knee",'c', new(0.16f, 0.27f, 0.52f), new(0.06f, 0.52f, 0), 4f, 6, new(0.16f, 0.52f, 0.52f)),
        new("HindLeft_Leg",   'c', new(-0.16f, 0.74f, -0.55f), new(0.07f, 0.44f, 0), 6f, Root, new(-0.16f, 0.96f, -0.55f)),
        new("HindLeft_Knee",  'c', new(-0.16f, 0.27f, -0.55f), new(0.06f, 0.52f, 0), 4f, 8, new(-0.16f, 0.52f, -0.55f)),
        new("HindRight_Leg",  'c', new(0.16f, 0.74f, -0.55f), new(0.07f, 0.44f, 0), 6f, Root, new(0.16f, 0.96f, -0.55f)),
        new("HindRight_Knee", 'c', new(0.16f, 0.27f, -0.55f), new(0.06f, 0.52f, 0), 4f, 10, new(0.16f, 0.52f, -0.55f)),
    ];

    /// <summary>Tunings: lift, walking push (an acceleration factor; the handler reads it as the mount's speed) and the step length in seconds.</summary>
    public const float StandForce = 130f, HindLift = 22500f, DriveScale = 6f, Speed = 10f, WalkSize = 0.3f, WalkUpForce = 150f, ProbeLength = 1.8f, TurnSpeed = 100f, LegsHeight = 0.25f;

    public sealed class Mount
    {
        public required SceneObject Object;
        public required HorseAnim Anim;
        public required ActorHandler Handler;
        public required Actor Actor;
        /// <summary>
        /// In the order of Parts, so Bodies[Body] is the forequarters.
        /// </summary>
        public required Rigidbody[] Bodies;
        public required Transform Seat;
    }

    /// <summary>
    /// The mount stands with its origin at feet; a null color leaves the bodies without renderers.
    /// </summary>
    public static Mount Build(Vector3 feet, Quaternion facing, string name = "Mount", int group = 0, Color? color = null)
    {
        facing = ConfigurableJointExtensions.Normal(facing);
        var obj = new SceneObject(name);
        obj.Transform.SetPositionAndRotation(feet, facing);
        var actor = obj.AddComponent<Actor>();
        actor.GroupId = group;
        actor.IsCarrier = true;
        actor.BodyRadius = 0.6f;
        var handler = obj.AddComponent<ActorHandler>();
        handler.Owner = actor;
        actor.handler = handler;

        // One group for the whole mount; Seat later copies it from the forequarters to the rider's
        // bodies.
        int collisionGroup = Physics.NewCollisionGroup();
        var bodies = new Rigidbody[Parts.Length];
        for (int i = 0; i < Parts.Length; i++)
        {
            var p = Parts[i];
            var o = new SceneObject($"{name}.{p.Name}");
            o.Transform.SetPositionAndRotation(feet + Vector3.Transform(p.Center, facing), facing);
            o.Layer = Layers.BodyPartLayer;
            var rb = o.AddComponent<Rigidbody>();
            rb.Mass = p.Mass;
            rb.CollisionGroup = collisionGroup;
            Collider c;
            // Any shape letter other than 'b' gives a capsule.
            if (p.Shape == 'b') { var b = o.AddComponent<BoxCollider>(); b.Size = p.Size; c = b; }
            else { var cc = o.AddComponent<CapsuleCollider>(); cc.Radius = p.Size.X; cc.Height = p.Size.Y; c = cc; }
            c.Friction = SoldierTemplate.Friction;
            o.AddComponent<BodyPart>().Owner = actor;
            if (color is Color col)
            {
                var r = o.AddComponent<MeshRenderer>();
                r.Shape = p.Shape == 'b' ? PrimitiveShape.Box : PrimitiveShape.Capsule;
                r.Size = p.Size; r.Radius = p.Size.X; r.Height = p.Size.Y;
                r.Color = col;
            }
            bodies[i] = rb;
        }
        // A separate pass, because a joint needs its parent's body to exist already.
        for (int i = 0; i < Parts.Length; i++)
        {
            var p = Parts[i];
            var j = bodies[i].Object.AddComponent<ConfigurableJoint>();
            j.Axis = Vector3.UnitX;
            j.SecondaryAxis = Vector3.UnitY;
            if (p.Parent < 0)
            {
                // The root has no parent, so its joint leaves all linear motion free and skips the
                // anchor and limits below.
                j.ConfiguredInWorldSpace = true;
                j.XMotion = j.YMotion = j.ZMotion = JointMotion.Free;
                continue;
            }
            j.ConnectedBody = bodies[p.Parent];
            // Every body starts with the same rotation, so a plain difference gives the local
            // anchor: for FrontLeft_Leg, 0.96 - 0.74 puts it 0.22 above the centre, half the 0.44
            // height.
            j.Anchor = p.Joint - p.Center;
            j.AngularXMotion = JointMotion.Limited;
            bool leg = Array.IndexOf(LegIndices, i) >= 0, knee = Array.IndexOf(KneeIndices, i) >= 0;
            // The knee range is lopsided, -100 to 5 degrees, so it folds almost only one way; legs
            // swing 50 each way, and the forequarters, head and tail 20.
            j.LowAngularXLimit = knee ? -100f : leg ? -50f : -20f;
            j.HighAngularXLimit = knee ? 5f : leg ? 50f : 20f;
            j.AngularYMotion = leg || knee ? JointMotion.Locked : JointMotion.Limited;
            j.AngularZMotion = JointMotion.Limited;
            // Matters only for forequarters, head and tail, as legs and knees have Y locked.
            j.AngularYLimit = 10f;
            j.AngularZLimit = leg ? 10f : 10f;
            // Forequarters, legs and knees get no drive here.
            if (i is Head or Tail) j.SetAngularDrives(new JointDrive(i == Head ? 400f : 20f, 20f));
        }
        var fwd = new SceneObject($"{name}.forward", bodies[Body].Transform);
        fwd.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        var seat = new SceneObject($"{name}.seat", bodies[Body].Transform);
        // In mount space this is (0, 1.50, 0.10), 0.06 above the top of the forequarters box (1.20
        // + 0.24).
        seat.Transform.SetLocalPositionAndRotation(new Vector3(0, 0.30f, -0.15f), Quaternion.Identity);
        // The tilt line of the handler: from a point low in the hindquarters to one above the forequarters.
        var bottom = new SceneObject($"{name}.Bottom", bodies[Root].Transform);
        bottom.Transform.SetLocalPositionAndRotation(new Vector3(0, -0.2f, 0), Quaternion.Identity);
        var top = new SceneObject($"{name}.Forward", bodies[Root].Transform);
        // Both ends hang on the hindquarters, at heights 0.95 and 1.75 in mount space, so the line
        // tilts with that body alone.
        top.Transform.SetLocalPositionAndRotation(new Vector3(0, 0.6f, 0), Quaternion.Identity);
        handler.Bottom = bottom.Transform;
        handler.Forward = top.Transform;

        obj.AddComponent<RagdollParts>().parts = [.. bodies.Select(b => b.Object)];
        var anim = obj.AddComponent<HorseAnim>();
        anim.root = bodies[Root]; anim.body = bodies[Body]; anim.head = bodies[Head]; anim.tail = bodies[Tail];
        anim.legs = [.. LegIndices.Select(i => bodies[i])];
        anim.knees = [.. KneeIndices.Select(i => bodies[i])];
        anim.forward = fwd.Transform;
        anim.handler = handler;
        anim.justGround = Layers.GroundLayerMask;
        anim.standForce = StandForce;
        anim.speed = Speed;
        anim.walkSize = WalkSize;
        anim.driveScale = DriveScale;
        anim.upRigs = [new UpRigidbody { rig = bodies[Root], force = HindLift, dir = Vector3.UnitY }];
        anim.LegsHeight = LegsHeight;
        anim.walkUpForce = WalkUpForce;
        anim.torsoToGroundLength = ProbeLength;
        anim.turnSpeed = TurnSpeed;
        handler.horseAnim = anim;
        handler.IsRiding = false;
        // Comes after the assignments above, so the references and tunings are in place when it
        // runs.
        anim.EnsureCreated();
        return new Mount { Object = obj, Anim = anim, Handler = handler, Actor = actor, Bodies = bodies, Seat = seat.Transform };
    }

    /// <summary>Seats a soldier on the mount with a plain joint from its hips to the seat; the rider rides from then on.</summary>
    public static FixedJoint Seat(Mount mount, SoldierTemplate.Soldier rider)
    {
        var hips = rider.Bodies[SoldierTemplate.Root];
        var seatPos = mount.Seat.Position;
        var offset = seatPos - hips.Position;
        // One shared offset brings the hips onto the seat and keeps the rider's pose; rotations
        // stay, so the rider is not turned to the mount's facing.
        foreach (var b in rider.Bodies) b.Teleport(b.Position + offset, b.Rotation, true);
        // One group: the rider's legs hang over the flanks without fighting the mount's bodies.
        foreach (var b in rider.Bodies) b.CollisionGroup = mount.Bodies[Body].CollisionGroup;
        // Added after the move, because a fixed joint holds the bodies in the relative pose they
        // have when joined.
        var joint = hips.Object.AddComponent<FixedJoint>();
        joint.ConnectedBody = mount.Bodies[Body];
        rider.Actor.Carrier = mount.Actor;
        mount.Actor.Rider = rider.Actor;
        // The rider's handler now shares the mount's HorseAnim; IsRiding is set on the rider's
        // handler only, while the mount's own stays false.
        rider.Handler.horseAnim = mount.Anim;
        rider.Handler.IsRiding = true;
        return joint;
    }
}
