using System.Numerics;
using Engine.Physics;
using Engine.Scene;
using Engine.Timing;

namespace Game.Ragdoll;

/// <summary>
/// The muscles of a switchable ragdoll: while ragdolled, each jointed bone's joint follows its bone in
/// the animated copy (an <see cref="AnimationController"/> per joint); connected, the joints pull with
/// <see cref="drive"/>, disconnected with <see cref="limp"/>. Connecting again after lying on the ground
/// first brings the character (and with it the animated copy) to where the body lies, and for
/// <see cref="pinnedAfterConnect"/> seconds every bone is carried after its copy, as the root always is:
/// the body gets up where it fell, then stands on its muscles.
/// </summary>
public sealed class RagdollMuscles : Behaviour, IRagdollBehaviour
{
    public JointDrive drive = new(400f, 20f);
    public JointDrive limp = new(0f, 2f);
    public bool standUpWhereFallen = true;
    /// <summary>Seconds after connecting during which every bone, not only the root, follows its copy by velocity.</summary>
    public float pinnedAfterConnect = 1.2f;

    PhysicsRagdoll? ragdoll;
    readonly List<AnimationController> followers = [];
    readonly List<FollowingLimb> pins = [];
    bool wasConnected;
    double connectedAt = double.NegativeInfinity;

    protected override void OnCreated() => ragdoll = GetComponent<PhysicsRagdoll>();

    protected override void OnPhysicsStep()
    {
        if (ragdoll == null || !ragdoll.IsConnected || ragdoll.IsKinematic) return;
        if (GameTime.SinceStart - connectedAt >= pinnedAfterConnect) return;
        float dt = GameTime.FixedDelta;
        foreach (var pin in pins)
        {
            var rb = pin.ragRigidBone!;
            if (!Component.IsAlive(rb) || rb.IsKinematic) continue;
            ragdoll.UpdateLimbFollow(pin, dt);
            rb.Velocity = pin.velocity;
            rb.AngularVelocity = pin.angularVelocity;
        }
    }

    public void OnIsRagdolledChanged(bool value)
    {
        foreach (var f in followers) if (Component.IsAlive(f)) SceneObject.Destroy(f);
        followers.Clear();
        pins.Clear();
        if (!value || ragdoll == null) return;
        foreach (var (bone, copy) in ragdoll.RagdollToSkeleton)
        {
            var joint = bone.Object.GetComponent<ConfigurableJoint>();
            if (joint == null) continue;
            if (bone.Object.GetComponent<Rigidbody>() is { } body)
                pins.Add(new FollowingLimb { sklTransRoot = Transform, sklTransBone = copy, ragTransBone = bone, ragRigidBone = body });
            var f = bone.Object.AddComponent<AnimationController>();
            f.thisJoint = joint;
            f.animationTarget = copy;
            // The drive turns the body by the inverse of its target.
            f.invertRotation = true;
            followers.Add(f);
        }
    }

    public void OnIsConnectedChanged(bool value)
    {
        if (value && !wasConnected && standUpWhereFallen) MoveUnderBody();
        wasConnected = value;
        if (value)
        {
            connectedAt = GameTime.SinceStart;
            foreach (var pin in pins) pin.measured = false;
        }
        if (ragdoll == null) return;
        foreach (var (bone, _) in ragdoll.RagdollToSkeleton)
            bone.Object.GetComponent<ConfigurableJoint>()?.SetAngularDrives(value ? drive : limp);
    }

    // The character stands up under its hips, facing the way its body faces, on the ground below them.
    void MoveUnderBody()
    {
        if (ragdoll?.RagdollRigid is not { } root || root.IsKinematic) return;
        var at = root.Position;
        var here = Transform.Position;
        float y = Physics.Raycast(at + Vector3.UnitY, -Vector3.UnitY, out var hit, 3f, Game.Utils.Layers.SceneLayerMasks, QueryTriggerInteraction.Ignore)
            ? hit.Point.Y : here.Y;
        var facing = root.Transform.Forward;
        facing.Y = 0f;
        // Lying on its front or back the hips face the ground or the sky: the character keeps its own facing.
        var rotation = facing.Length() < 0.3f ? Transform.Rotation : MathX.LookRotation(facing, Vector3.UnitY);
        Transform.SetPositionAndRotation(new Vector3(at.X, y, at.Z), rotation);
    }
}
