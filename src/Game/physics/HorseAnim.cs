/*
 * Moves a mount by forces and joint targets on its physical bodies. EnsureCreated finds the
 * joints, builds the springs and records the rest rotations that later steps measure from; the
 * physics step, death and revival call it first. Callers steer through walking, walkForward and
 * orientation, or StartTurn and StopTurn. OnFixedUpdate then probes the ground, turns, steps the
 * legs and pushes, and ends with Upright, which lifts and levels the body. OnDied swaps the stand
 * springs for zero ones and halts that work until Revive.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scene;
using Engine.Timing;
using static Game.ConfigurableJointExtensions;

namespace Game;

/// <summary>A body that a mount lifts each step: a force along <c>dir</c> (in the forward marker's space).</summary>
public sealed class UpRigidbody
{
    public Rigidbody? rig;
    /// <summary>
    /// Multiplied by the step length and applied with ForceMode.Force, whereas the lifts of body
    /// and head use Acceleration.
    /// </summary>
    public float force;
    public Vector3 dir = Vector3.UnitY;
}

/// <summary>
/// The animation of a four-legged mount, all on the main thread each physics step: its own ground
/// probe, upright forces, turning, legs stepping in two pairs and the push along the ground; limp
/// when it dies.
/// </summary>
public class HorseAnim : BatchBehaviour
{
    public Rigidbody? root;
    public float turnSpeed = 500f, LegResetSpeed = 8f, KneeResetSpeed = 12f;
    public bool isDied;
    public Vector3 orientation;
    public Quaternion rootRot = Quaternion.Identity, toRootJointSpace = Quaternion.Identity;
    public Rigidbody[] rigidbodies = [];
    /// <summary>
    /// Seconds spent easing the legs back since the last walking step; the easing ends once this
    /// reaches 1.
    /// </summary>
    public float walkResetDuration;
    public JointDrive Spring0, Spring15, Spring25, Spring50, Spring300, Spring500, Spring100;
    public int stepCounter;
    public Rigidbody? head, body, tail;
    public UpRigidbody[] upRigs = [];
    public float standForce = 500f, standForceBodyScale = 5f, speed = 150f, torsoToGroundLength = 2f;
    public int justGround;
    public Transform? forward;
    public bool grounded, walking, turning, walkForward = true;
    public ActorHandler? handler;
    /// <summary>
    /// Indices 0 and 1 form one pair, 2 and 3 the other, and a knee shares its leg's index. With
    /// fewer than four legs no stepping is done.
    /// </summary>
    public Rigidbody[] legs = [], knees = [];
    public float walkSize = 0.5f, walkDuration, maxLegWalkAngle = 90f, walkUpForce = 500f, legSpeedScale = 2f, kneeSpeedScale = 0.5f;
    public float LegsHeight = 1f, ForwardLegStep = 0.07f, ForwardKneeStep = -0.08f, BackwradLegStep = -0.01f;
    public float RideSpeedScale = 1f;
    public bool isLeftLeg;
    public ConfigurableJoint?[] legJoints = [], kneeJoints = [];
    public ConfigurableJoint? rootJoint, bodyJoint;
    /// <summary>Multiplies every drive, as for the soldiers' variants.</summary>
    public float driveScale = 1f;

    bool created;

    /// <summary>
    /// Changes the heading without setting turning; while walking is set, that alone is enough to
    /// turn the mount.
    /// </summary>
    public Vector3 WalkDir { get => orientation; set => orientation = value; }

    protected override void OnEnabled() => RegisterBatch<HorseAnim>();

    protected override void OnDisabled() => UnregisterBatch<HorseAnim>();

    protected override void OnFirstFrame() => EnsureCreated();

    /// <summary>
    /// Runs once. The references and driveScale must be set before it, because later changes to
    /// them are not picked up.
    /// </summary>
    public void EnsureCreated()
    {
        if (created) return;
        created = true;
        rigidbodies = CollectBodies();
        // Zero, negative, NaN or infinite scales count as 1. A scale of 2 turns Spring25 into 50
        // and 10.
        float s = driveScale > 0 && float.IsFinite(driveScale) ? driveScale : 1f;
        JointDrive D(float k, float c) => new(k * s, c * s, float.PositiveInfinity);
        Spring0 = D(0, 0); Spring15 = D(15, 0); Spring25 = D(25, 5); Spring50 = D(50, 10);
        Spring300 = D(300, 0); Spring500 = D(500, 0); Spring100 = D(100, 0);
        // Kept as long as legs, with null where a leg or its joint is missing, so that indices
        // still match.
        legJoints = new ConfigurableJoint?[legs.Length];
        for (int i = 0; i < legs.Length; i++) legJoints[i] = legs[i]?.GetComponent<ConfigurableJoint>();
        kneeJoints = new ConfigurableJoint?[knees.Length];
        for (int i = 0; i < knees.Length; i++) kneeJoints[i] = knees[i]?.GetComponent<ConfigurableJoint>();
        // Reference pose for SetTargetRotation, so it has to be read before the mount is turned.
        rootRot = root != null ? root.Transform.Rotation : Quaternion.Identity;
        // Gives walking a direction before anyone has called StartTurn.
        if (forward != null) orientation = MathX.SafeNormalize(forward.Forward);
        rootJoint = root?.GetComponent<ConfigurableJoint>();
        bodyJoint = body?.GetComponent<ConfigurableJoint>();
        toRootJointSpace = rootJoint?.WorldToJointSpaceQuaternion() ?? Quaternion.Identity;
        ApplyStandDrives();
    }

    /// <summary>
    /// Adds the assigned bodies after the children because they may hang outside this object; nulls
    /// and repeats are dropped.
    /// </summary>
    Rigidbody[] CollectBodies()
    {
        var list = new List<Rigidbody>();
        void Add(Rigidbody? r) { if (r != null && !list.Contains(r)) list.Add(r); }
        foreach (var r in Object.GetComponentsInChildren<Rigidbody>()) Add(r);
        Add(root); Add(body); Add(head); Add(tail);
        foreach (var r in legs) Add(r);
        foreach (var r in knees) Add(r);
        return [.. list];
    }

    /// <summary>
    /// Stays in force until StopTurn; reaching the direction does not end it. A turnSpeed of zero
    /// or less leaves the old heading untouched.
    /// </summary>
    public void StartTurn(Vector3 dir)
    {
        if (turnSpeed <= 0) return;
        orientation = dir;
        turning = true;
    }

    public void StopTurn() => turning = false;

    public void OnDied()
    {
        // A mount killed before its first frame has no joints gathered yet, and a later creation
        // would put the stand drives back over the limp ones.
        EnsureCreated();
        isDied = true;
        GoLimp();
    }

    /// <summary>Brings a dead mount back: stand drives and its joints as they were.</summary>
    public void Revive()
    {
        EnsureCreated();
        isDied = false;
        if (rootJoint != null) rootJoint.AngularXMotion = rootJoint.AngularYMotion = JointMotion.Free;
        ApplyStandDrives();
    }

    public void ResetBodyVelocity()
    {
        foreach (var r in rigidbodies) { r.Velocity = Vector3.Zero; r.AngularVelocity = Vector3.Zero; }
    }

    protected override void OnDestroyed()
    {
        foreach (var j in Object.GetComponentsInChildren<HingeJoint>()) SceneObject.Destroy(j);
        foreach (var j in Object.GetComponentsInChildren<FixedJoint>()) SceneObject.Destroy(j);
        // The bodies may sit outside the mount's own object.
        foreach (var r in rigidbodies)
        {
            // Bodies under this object were covered by the two loops above, and destroyed ones
            // must not be read.
            if (!Component.IsAlive(r) || r.Transform.IsChildOf(Transform)) continue;
            foreach (var j in r.Object.GetComponents<HingeJoint>()) SceneObject.Destroy(j);
            foreach (var j in r.Object.GetComponents<FixedJoint>()) SceneObject.Destroy(j);
        }
    }

    public void ApplyStandDrives()
    {
        // Writing an unchanged drive or motion costs nothing in the physics layer, so this may run every step.
        Drive(rootJoint, Spring500); Drive(bodyJoint, Spring500);
        if (rootJoint != null) rootJoint.AngularZMotion = JointMotion.Free;
        foreach (var j in legJoints)
        {
            if (j == null) continue;
            Drive(j, Spring300);
            j.AngularXMotion = JointMotion.Limited;
            // GoLimp loosens this axis to 30 degrees, so standing up again has to lock it.
            j.AngularZMotion = JointMotion.Locked;
        }
        foreach (var j in kneeJoints)
        {
            if (j == null) continue;
            Drive(j, Spring100);
            j.AngularXMotion = JointMotion.Limited;
        }
    }

    void GoLimp()
    {
        Drive(rootJoint, Spring0); Drive(bodyJoint, Spring0);
        if (rootJoint != null) rootJoint.AngularXMotion = rootJoint.AngularYMotion = rootJoint.AngularZMotion = JointMotion.Free;
        foreach (var j in legJoints)
        {
            if (j == null) continue;
            Drive(j, Spring0);
            j.AngularXMotion = JointMotion.Free;
            j.AngularZMotion = JointMotion.Limited;
            j.AngularZLimit = 30f;
        }
        foreach (var j in kneeJoints)
        {
            if (j == null) continue;
            Drive(j, Spring0);
            j.AngularXMotion = JointMotion.Free;
        }
    }

    static void Drive(ConfigurableJoint? j, JointDrive d)
    {
        if (j == null) return;
        j.SetAngularDrives(d);
    }

    /// <summary>
    /// Without a forward marker the mount never counts as tilted.
    /// </summary>
    public bool IsTilted => forward != null && MathX.Angle(forward.Up, Vector3.UnitY) > 60f;

    /// <summary>
    /// Casts straight down in world space, whatever the mount's lean, and keeps the answer in
    /// grounded for the rest of the step.
    /// </summary>
    public bool ProbeGround()
    {
        var origin = forward != null ? forward.Position : Transform.Position;
        grounded = Physics.Raycast(origin, -Vector3.UnitY, torsoToGroundLength, justGround, QueryTriggerInteraction.Ignore);
        return grounded;
    }

    public override void OnFixedUpdate()
    {
        EnsureCreated();
        if (isDied) return;
        float dt = GameTime.FixedDelta;
        ProbeGround();
        bool tilted = IsTilted;
        // A mount that is tilted or off the ground neither walks nor turns; its legs ease to rest
        // instead.
        if (grounded && !tilted)
        {
            if ((turning || walking) && rootJoint != null && orientation != Vector3.Zero)
                rootJoint.SetTargetRotation(MathX.LookRotation(orientation, Vector3.UnitY), rootRot, toRootJointSpace);
            if (walking)
            {
                float s = walkForward ? 1f : -1f;
                // Height is dropped so the push stays level. Walking backward reverses the push
                // only; the mount still faces orientation.
                var v = MathX.SafeNormalize(new Vector3(orientation.X * s, 0f, orientation.Z * s));
                walkDuration += dt;
                // The legs swap roles each time walkSize seconds have passed, about every half
                // second by default.
                if (walkDuration > walkSize) { walkDuration = 0f; isLeftLeg = !isLeftLeg; }
                if (legJoints.Length >= 4)
                {
                    // The opposite flags pair the legs crosswise: with isLeftLeg true, legs 0 and
                    // 3 swing while 1 and 2 trail, then the reverse.
                    StepLegPair(0, isLeftLeg, walkForward, dt);
                    StepLegPair(2, !isLeftLeg, walkForward, dt);
                }
                // With the default speed, no handler and a step of 0.02 s this is 150 × 1 × 1 × 30
                // × 0.02 = 90.
                var push = v * (speed * ((handler?.SpeedFactor ?? 0f) + 1f) * RideSpeedScale * 30f * dt);
                root?.AddForce(push, ForceMode.Acceleration);
                body?.AddForce(push, ForceMode.Acceleration);
                walkResetDuration = 0f;
            }
            else if (legJoints.Length >= 4 && walkResetDuration < 1f)
            {
                // Passing both flag values reaches both legs of a pair, so isLeftLeg makes no
                // difference here.
                ResetLeg(0, isLeftLeg, dt); ResetLeg(0, !isLeftLeg, dt);
                ResetLeg(2, isLeftLeg, dt); ResetLeg(2, !isLeftLeg, dt);
                walkResetDuration += dt;
            }
            if ((walking || turning) && root != null && forward != null && orientation != Vector3.Zero)
            {
                var f = forward.Forward;
                float a = MathX.Angle(f, orientation);
                // The sign of the cross product picks the shorter way round; a heading exactly
                // opposite turns about the downward axis.
                var axis = Vector3.Cross(f, orientation).Y > 0 ? Vector3.UnitY : -Vector3.UnitY;
                Extensions.AddClampTorque(root, dt * axis * a * turnSpeed, ForceMode.Acceleration);
            }
            ApplyStandDrives();
        }
        else
        {
            foreach (var j in legJoints) if (j != null) j.TargetRotation = Lerp(j.TargetRotation, Quaternion.Identity, dt * 8f);
            foreach (var j in kneeJoints) if (j != null) j.TargetRotation = Lerp(j.TargetRotation, Quaternion.Identity, dt * 17f);
            // Gives the legs a full second of easing once the mount stands again.
            walkResetDuration = 0f;
        }
        // Also runs while tilted, since these forces are what can right a fallen mount.
        if (grounded) Upright(dt);
    }

    void Upright(float dt)
    {
        body?.AddForce(Vector3.UnitY * (standForce * standForceBodyScale * dt), ForceMode.Acceleration);
        head?.AddForce(Vector3.UnitY * (standForce * dt), ForceMode.Acceleration);
        var frame = forward != null ? forward.Rotation : Transform.Rotation;
        foreach (var u in upRigs)
            u.rig?.AddForce(Vector3.Transform(u.dir, frame) * (u.force * dt), ForceMode.Force);
        // Takes a tenth off per step regardless of dt, which also curbs the walking push; ten
        // steps alone leave about 35 percent.
        if (body != null) body.Velocity *= 0.9f;
        var fwd = handler?.Forward;
        var bottom = handler?.Bottom;
        if (body == null || fwd == null || bottom == null) return;
        // The line from the handler's Bottom to its Forward transform serves as the mount's up;
        // without both, only the lifts above apply.
        var up = MathX.SafeNormalize(fwd.Position - bottom.Position);
        if (up == Vector3.Zero) return;
        var flatForward = MathX.SafeNormalize(new Vector3(bottom.Forward.X, 0f, bottom.Forward.Z));
        if (flatForward != Vector3.Zero)
        {
            float a1 = MathX.SignedAngle(up, Vector3.UnitY, flatForward);
            // Leans within 10 degrees are left alone; beyond that the sideways push has a fixed
            // strength, not one that grows with the lean.
            if (MathF.Abs(a1) > 10f) body.AddForce((a1 < 0 ? bottom.Right : -bottom.Right) * (standForce * dt), ForceMode.Acceleration);
        }
        var right = MathX.SafeNormalize(bottom.Right);
        if (right != Vector3.Zero)
        {
            // The same test for pitching, measured about the right axis and corrected along
            // Bottom's forward.
            float a2 = MathX.SignedAngle(up, Vector3.UnitY, right);
            if (MathF.Abs(a2) > 10f) body.AddForce((a2 < 0 ? -bottom.Forward : bottom.Forward) * (standForce * dt), ForceMode.Acceleration);
        }
    }

    void StepLegPair(int i, bool s, bool forwardWalk, float dt)
    {
        // j is the swinging leg and o the trailing one: i = 2 with s false gives j = 3 and o = 2.
        int j = s ? i : i + 1, o = s ? i + 1 : i;
        float h = LegsHeight;
        float hip = forwardWalk ? h * ForwardLegStep : 0f;
        // With LegsHeight 1, a forward step adds 0.07 to the swinging hip, -0.01 to the trailing
        // one and -0.08 to the knee; backward these are 0, -0.12 and 0.01.
        float other = forwardWalk ? h * BackwradLegStep : h * -0.06f * 2f;
        float knee = forwardWalk ? h * ForwardKneeStep : h * 0.02f * 0.5f;
        legJoints[j]?.AddTargetRotationStepX(hip);
        legs[i]?.AddForce(Vector3.UnitY * (walkUpForce * dt), ForceMode.Acceleration);
        legJoints[o]?.AddTargetRotationStepX(other);
        if (j < kneeJoints.Length) kneeJoints[j]?.AddTargetRotationStepX(knee);
        // Easing the trailing leg toward rest keeps its added steps from piling up; the swinging
        // leg is eased only after the swap.
        if (legJoints[o] is { } lo) lo.TargetRotation = Lerp(lo.TargetRotation, Quaternion.Identity, LegResetSpeed * dt);
        if (o < kneeJoints.Length && kneeJoints[o] is { } ko) ko.TargetRotation = Lerp(ko.TargetRotation, Quaternion.Identity, KneeResetSpeed * dt);
    }

    void ResetLeg(int i, bool s, float dt)
    {
        // The flag picks the other leg than in StepLegPair, which is harmless because callers pass
        // both values.
        int k = s ? i + 1 : i;
        if (legJoints[k] is { } l) l.TargetRotation = Lerp(l.TargetRotation, Quaternion.Identity, LegResetSpeed * dt);
        if (k < kneeJoints.Length && kneeJoints[k] is { } kn) kn.TargetRotation = Lerp(kn.TargetRotation, Quaternion.Identity, KneeResetSpeed * dt);
    }
}
