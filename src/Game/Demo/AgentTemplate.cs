/*
 * Builds a physics-driven character from a table of bones and a map from humanoid bones to names.
 * Build first has Mismatches check both, then puts the components on an inactive unit object and
 * makes one pass over the bones, giving each a body, a collider and, below the root, a joint to
 * its parent. After that it hands the finished bodies to the handler, ragdoll and balancer,
 * validates the ragdoll, activates the unit and plays the idle clip from IdleFor. Parents must
 * come before their children in the table, because paths, positions and bodies are looked up by
 * the parent's name as the pass goes.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Logging;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Game.Ragdoll;
using Game.Utils;

namespace Game;

/// <summary>
/// An animated soldier on the switchable ragdoll: a bone tree of bodies and joints under the unit's
/// object (every bone at its joint, at rest unturned), an idle clip, the humanoid bone names, the
/// ragdoll with its muscles and balance monitor, and the foot placement. The skeleton and the bone
/// names are data: a set whose names do not match builds nothing.
/// </summary>
public static class AgentTemplate
{
    /// <summary>
    /// One bone: its name and parent's, its joint's place with the feet at the origin facing +Z, its shape
    /// (b box: edges; s sphere: X radius; c capsule along Y: X radius, Y height) centred at
    /// <see cref="Center"/> from the joint, its mass, and its joint's limits (degrees).
    /// </summary>
    public readonly record struct Bone(string Name, string? Parent, Vector3 At, char Shape, Vector3 Size, Vector3 Center, float Mass,
        float LowX = -45f, float HighX = 45f, float SwingY = 30f, float SwingZ = 30f);

    /// <summary>
    /// Places are measured from the feet, not from the parent, so moving a bone does not move its
    /// children. The numbers depend on each other: a foot's sole is at 0.11 - 0.08 - 0.03 = 0, and
    /// the masses add up to 38. A renamed bone must be renamed in its children's Parent and in
    /// Avatar too.
    /// </summary>
    public static readonly Bone[] Skeleton =
    [
        new("Hips", null, new(0, 1.00f, 0), 'b', new(0.30f, 0.22f, 0.18f), Vector3.Zero, 8f),
        new("Chest", "Hips", new(0, 1.11f, 0), 'b', new(0.34f, 0.44f, 0.20f), new(0, 0.23f, 0), 10f, -30f, 40f, 20f, 20f),
        new("Head", "Chest", new(0, 1.57f, 0), 's', new(0.11f, 0, 0), new(0, 0.12f, 0), 3f, -30f, 30f, 40f, 20f),
        new("LeftUpperArm", "Chest", new(-0.23f, 1.53f, 0), 'c', new(0.05f, 0.30f, 0), new(0, -0.15f, 0), 1.5f, -100f, 100f, 80f, 80f),
        new("LeftLowerArm", "LeftUpperArm", new(-0.23f, 1.23f, 0), 'c', new(0.045f, 0.28f, 0), new(0, -0.14f, 0), 1f, -140f, 5f, 30f, 0f),
        new("RightUpperArm", "Chest", new(0.23f, 1.53f, 0), 'c', new(0.05f, 0.30f, 0), new(0, -0.15f, 0), 1.5f, -100f, 100f, 80f, 80f),
        new("RightLowerArm", "RightUpperArm", new(0.23f, 1.23f, 0), 'c', new(0.045f, 0.28f, 0), new(0, -0.14f, 0), 1f, -140f, 5f, 30f, 0f),
        new("LeftUpperLeg", "Hips", new(-0.09f, 0.90f, 0), 'c', new(0.07f, 0.40f, 0), new(0, -0.20f, 0), 3f, -90f, 45f, 20f, 20f),
        new("LeftLowerLeg", "LeftUpperLeg", new(-0.09f, 0.49f, 0), 'c', new(0.055f, 0.36f, 0), new(0, -0.19f, 0), 2f, -5f, 130f, 0f, 0f),
        new("LeftFoot", "LeftLowerLeg", new(-0.09f, 0.11f, 0), 'b', new(0.10f, 0.06f, 0.24f), new(0, -0.08f, 0.04f), 1f, -35f, 35f, 0f, 0f),
        new("RightUpperLeg", "Hips", new(0.09f, 0.90f, 0), 'c', new(0.07f, 0.40f, 0), new(0, -0.20f, 0), 3f, -90f, 45f, 20f, 20f),
        new("RightLowerLeg", "RightUpperLeg", new(0.09f, 0.49f, 0), 'c', new(0.055f, 0.36f, 0), new(0, -0.19f, 0), 2f, -5f, 130f, 0f, 0f),
        new("RightFoot", "RightLowerLeg", new(0.09f, 0.11f, 0), 'b', new(0.10f, 0.06f, 0.24f), new(0, -0.08f, 0.04f), 1f, -35f, 35f, 0f, 0f),
    ];

    /// <summary>The humanoid bones by the skeleton's names.</summary>
    public static readonly IReadOnlyDictionary<HumanBone, string> Avatar = new Dictionary<HumanBone, string>
    {
        [HumanBone.Hips] = "Hips", [HumanBone.Chest] = "Chest", [HumanBone.Head] = "Head",
        [HumanBone.LeftUpperArm] = "LeftUpperArm", [HumanBone.LeftLowerArm] = "LeftLowerArm",
        [HumanBone.RightUpperArm] = "RightUpperArm", [HumanBone.RightLowerArm] = "RightLowerArm",
        [HumanBone.LeftUpperLeg] = "LeftUpperLeg", [HumanBone.LeftLowerLeg] = "LeftLowerLeg", [HumanBone.LeftFoot] = "LeftFoot",
        [HumanBone.RightUpperLeg] = "RightUpperLeg", [HumanBone.RightLowerLeg] = "RightLowerLeg", [HumanBone.RightFoot] = "RightFoot",
    };

    /// <summary>The bones whose pose and speed the balance monitor watches.</summary>
    public static readonly HumanBone[] Watched = [HumanBone.Chest, HumanBone.Head];

    public const string IdleClip = "AgentIdle";

    /// <summary>A built soldier.</summary>
    public sealed class Agent
    {
        public required SceneObject Object;
        public required Actor Actor;
        public required ActorHandler Handler;
        public required ClipPlayer Player;
        public required PhysicsRagdoll Ragdoll;
        public required AgentRagdollAndIK Link;
        public required RagdollBalancer Balancer;
        /// <summary>
        /// One entry for each skeleton bone, keyed by the bone's name with exact case.
        /// </summary>
        public required Dictionary<string, Rigidbody> Bodies;

        /// <summary>
        /// Goes through the static Avatar map to a name and from there to the body. A bone without
        /// an entry there, such as Spine, throws KeyNotFoundException.
        /// </summary>
        public Rigidbody Body(HumanBone bone) => Bodies[Avatar[bone]];
    }

    /// <summary>
    /// Builds a soldier standing with its feet at <paramref name="feet"/>, facing <paramref name="facing"/>;
    /// null (logged, nothing made) when <paramref name="avatar"/> names bones <paramref name="skeleton"/> lacks.
    /// </summary>
    public static Agent? Build(Vector3 feet, Quaternion facing, string name = "Agent", int group = 0, Color? color = null,
        IReadOnlyList<Bone>? skeleton = null, IReadOnlyDictionary<HumanBone, string>? avatar = null)
    {
        skeleton ??= Skeleton;
        avatar ??= Avatar;
        // Checked before any object is made, so a refusal leaves nothing to clean up, and the
        // parent and required-bone lookups below can rely on their keys.
        var problems = Mismatches(skeleton, avatar);
        if (problems.Count > 0)
        {
            Log.Warning("AgentTemplate", $"{name}: the bone names do not match the skeleton ({string.Join("; ", problems)}); the unit is not built");
            return null;
        }

        // Full paths below the unit object, such as "Hips/Chest/Head". A parent's path is already
        // present when its child asks for it, because Mismatches has enforced the order.
        var paths = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var b in skeleton) paths[b.Name] = b.Parent == null ? b.Name : paths[b.Parent] + "/" + b.Name;

        var obj = new SceneObject(name);
        // The unit stays inactive while it is put together and is switched on only once its
        // references are set and the ragdoll has passed validation.
        obj.SetActive(false);
        obj.Transform.SetPositionAndRotation(feet, ConfigurableJointExtensions.Normal(facing));
        obj.Layer = Layers.CharacterLayer;
        var actor = obj.AddComponent<Actor>();
        actor.GroupId = group;
        actor.BodyRadius = 0.3f;
        var handler = obj.AddComponent<ActorHandler>();
        // Actor and handler point at each other, so both links have to be set.
        handler.Owner = actor;
        actor.handler = handler;
        // The unit's own outline: the bones pass through it.
        var outline = obj.AddComponent<CapsuleCollider>();
        outline.IsTrigger = true;
        outline.Radius = 0.3f;
        // Fits the default skeleton, whose head sphere ends at 1.57 + 0.12 + 0.11 = 1.80 above the
        // soles. The outline is fixed and does not follow another skeleton's size.
        outline.Height = 1.8f;
        outline.Center = new Vector3(0, 0.9f, 0);

        var player = obj.AddComponent<ClipPlayer>();
        var clip = IdleFor(paths, avatar);
        player.AddClip(clip);
        var humanoid = obj.AddComponent<HumanoidAvatar>();
        // Maps to paths rather than bare names. The bone objects do not exist yet; the loop below
        // creates them with the same names and nesting, so the two must be changed together.
        foreach (var (bone, boneName) in avatar) humanoid.Map(bone, paths[boneName]);
        var ragdoll = obj.AddComponent<PhysicsRagdoll>();
        obj.AddComponent<RagdollMuscles>();
        var balancer = obj.AddComponent<RagdollBalancer>();
        var link = obj.AddComponent<AgentRagdollAndIK>();
        link.Actor = actor;

        // One new number for each built unit, shared by all its bones. It is separate from the
        // group parameter, which goes to the actor's GroupId.
        int collisionGroup = Physics.NewCollisionGroup();
        var bodies = new Dictionary<string, Rigidbody>(StringComparer.Ordinal);
        // Keeps each bone's place measured from the feet, so that its children can work out their
        // offsets from it.
        var at = new Dictionary<string, Vector3>(StringComparer.Ordinal);
        foreach (var b in skeleton)
        {
            var parent = b.Parent == null ? obj.Transform : bodies[b.Parent].Transform;
            var o = new SceneObject(b.Name, parent);
            // Plain subtraction is enough because no bone is turned at rest. The default head gets
            // 1.57 - 1.11 = 0.46 above the chest; the unit's own position and facing carry over
            // through the hierarchy.
            o.Transform.LocalPosition = b.Parent == null ? b.At : b.At - at[b.Parent];
            at[b.Name] = b.At;
            var rb = o.AddComponent<Rigidbody>();
            rb.Mass = b.Mass;
            rb.CollisionGroup = collisionGroup;
            rb.AngularDrag = 0.05f;
            Collider c;
            // The shape decides how Size is read: a sphere uses only X, and a capsule X as radius
            // and Y as height. Any letter other than 'b' or 's' makes a capsule.
            switch (b.Shape)
            {
                case 'b': { var box = o.AddComponent<BoxCollider>(); box.Size = b.Size; c = box; break; }
                case 's': { var s = o.AddComponent<SphereCollider>(); s.Radius = b.Size.X; c = s; break; }
                default: { var cc = o.AddComponent<CapsuleCollider>(); cc.Radius = b.Size.X; cc.Height = b.Size.Y; c = cc; break; }
            }
            // Shifts the shape away from the joint, which stays at the object's origin. An upper
            // arm's capsule is centred 0.15 below the shoulder.
            c.Center = b.Center;
            c.Friction = SoldierTemplate.Friction;
            // Leads from a single bone back to the actor it belongs to.
            o.AddComponent<BodyPart>().Owner = actor;
            // Without a colour the bones get no renderer. The look is a child object because it
            // has to sit at the shape's centre while the bone's origin stays at the joint.
            if (color is Color col)
            {
                var look = new SceneObject(b.Name + " Look", o.Transform);
                look.Transform.LocalPosition = b.Center;
                var r = look.AddComponent<MeshRenderer>();
                r.Shape = b.Shape == 'b' ? PrimitiveShape.Box : b.Shape == 's' ? PrimitiveShape.Sphere : PrimitiveShape.Capsule;
                r.Size = b.Size;
                r.Radius = b.Size.X;
                r.Height = b.Size.Y;
                // The head is found through the avatar map, so it keeps its fixed colour under
                // other bone names too.
                r.Color = b.Name == avatar[HumanBone.Head] ? Color.FromBytes(235, 200, 160) : col;
            }
            // The root has no joint and moves freely; every other bone is tied to its parent's
            // body, which the order of the table guarantees is already made.
            if (b.Parent != null)
            {
                var j = o.AddComponent<ConfigurableJoint>();
                j.ConnectedBody = bodies[b.Parent];
                // The bone's origin is its joint, so the anchor needs no offset.
                j.Anchor = Vector3.Zero;
                j.Axis = Vector3.UnitX;
                j.SecondaryAxis = Vector3.UnitY;
                // Rotation about X is always limited, with separate low and high ends: the default
                // lower leg may turn from -5 to 130 degrees.
                j.AngularXMotion = JointMotion.Limited;
                j.LowAngularXLimit = b.LowX;
                j.HighAngularXLimit = b.HighX;
                // A swing of zero locks the axis instead of limiting it. The default lower legs
                // lock both and become hinges, while the lower arms keep 30 degrees about Y and
                // lock only Z.
                j.AngularYMotion = b.SwingY > 0 ? JointMotion.Limited : JointMotion.Locked;
                j.AngularZMotion = b.SwingZ > 0 ? JointMotion.Limited : JointMotion.Locked;
                j.AngularYLimit = b.SwingY;
                j.AngularZLimit = b.SwingZ;
            }
            // Registered last, when the bone is complete; bones later in the table find their
            // parent here.
            bodies[b.Name] = rb;
        }

        // From here on the bodies are picked by humanoid bone through the avatar map, so another
        // skeleton may use its own names.
        var hips = bodies[avatar[HumanBone.Hips]];
        handler.Hips = hips.Transform;
        handler.torso = bodies[avatar[HumanBone.Chest]].Transform;
        handler.Head = bodies[avatar[HumanBone.Head]].Transform;
        handler.Feets = [bodies[avatar[HumanBone.LeftFoot]].Transform, bodies[avatar[HumanBone.RightFoot]].Transform];
        ragdoll._ragdollRigid = hips;
        ragdoll._boneConfigurations = [new BoneConfiguration { bone = hips, maxAngle = 0f }];
        balancer.watched = [.. Watched.Select(w => bodies[avatar[w]])];
        // Has to run after the ragdoll has been given its root body and bone list. Only an
        // ArgumentException counts as a refusal; other exceptions reach the caller.
        try { ragdoll.ValidateRagdollRigid(); }
        catch (ArgumentException ex)
        {
            Log.Warning("AgentTemplate", $"{name}: {ex.Message}; the unit is not built");
            // The bones hang under the unit object, so removing it leaves no half-built unit
            // behind the null result.
            SceneObject.DestroyImmediate(obj);
            return null;
        }

        obj.SetActive(true);
        player.Play(clip);
        return new Agent { Object = obj, Actor = actor, Handler = handler, Player = player, Ragdoll = ragdoll, Link = link, Balancer = balancer, Bodies = bodies };
    }

    /// <summary>What is wrong with the names: bones named twice or before their parent, and humanoid or watched bones the skeleton lacks.</summary>
    public static List<string> Mismatches(IReadOnlyList<Bone> skeleton, IReadOnlyDictionary<HumanBone, string> avatar)
    {
        var problems = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var b in skeleton)
        {
            // Tested before the bone's own name is added, so a bone that names itself as parent is
            // reported as well.
            if (b.Parent != null && !seen.Contains(b.Parent)) problems.Add($"{b.Name}'s parent '{b.Parent}' is not a bone before it");
            if (!seen.Add(b.Name)) problems.Add($"'{b.Name}' is named twice");
        }
        // A first bone with a parent is reported twice, here and by the loop above, since no bone
        // can come before it.
        if (skeleton.Count == 0 || skeleton[0].Parent != null) problems.Add("the first bone must be the root");
        // Every humanoid bone except Spine must be mapped, so a value added to HumanBone makes
        // Build refuse until the avatar has a name for it. This covers the watched bones too, as
        // they are HumanBone values.
        foreach (var bone in Enum.GetValues<HumanBone>())
        {
            if (bone == HumanBone.Spine) continue;
            if (!avatar.TryGetValue(bone, out var n)) problems.Add($"{bone} has no bone");
            else if (!seen.Contains(n)) problems.Add($"{bone} is '{n}', which the skeleton does not have");
        }
        return problems;
    }

    /// <summary>Standing at ease: breathing, a look about and the arms a little out from the body.</summary>
    static AnimationClip IdleFor(Dictionary<string, string> paths, IReadOnlyDictionary<HumanBone, string> avatar)
    {
        // Each track below starts and ends on the same value, so the loop closes without a jump;
        // keep that when changing keys.
        var clip = new AnimationClip(IdleClip, 4f, loop: true);
        clip.Track(paths[avatar[HumanBone.Chest]], ClipProperty.RotationX, AnimationCurve.Smooth([(0f, 0f), (2f, 3f), (4f, 0f)]));
        // Looks to one side at 1 and to the other at 3, passing the middle at about 2, when the
        // chest is at its peak.
        clip.Track(paths[avatar[HumanBone.Head]], ClipProperty.RotationY, AnimationCurve.Smooth([(0f, 0f), (1f, 12f), (3f, -12f), (4f, 0f)]));
        // The arms mirror each other with opposite signs and are furthest out at 2, together with
        // the chest's peak, so they move with the breath.
        clip.Track(paths[avatar[HumanBone.LeftUpperArm]], ClipProperty.RotationZ, AnimationCurve.Smooth([(0f, -6f), (2f, -9f), (4f, -6f)]));
        clip.Track(paths[avatar[HumanBone.RightUpperArm]], ClipProperty.RotationZ, AnimationCurve.Smooth([(0f, 6f), (2f, 9f), (4f, 6f)]));
        return clip;
    }
}
