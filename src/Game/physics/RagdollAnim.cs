using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Timing;
using Game.Jobs;
using static Game.ConfigurableJointExtensions;

namespace Game;

/// <summary>
/// The balanced-ragdoll animator of a soldier on foot: twelve bodies whose joint drives pull them
/// toward standing, stepping, turning and riding poses. The drive state, the up force and the stun
/// countdown run every physics step here; the gait itself is stepped for all soldiers at once by the
/// <see cref="JobsManager"/>, which exchanges records with this component once per frame.
/// </summary>
public class RagdollAnim : BatchBehaviour
{
    // ---- bodies (set on the template) ----
    public Rigidbody? torso, root, rightArm, leftArm, rightLeg, rightKnee, rightFeet, leftLeg, leftKnee, leftFeet, rightElbow, leftElbow;
    public Rigidbody? head;

    // ---- joints (taken from the bodies) ----
    public ConfigurableJoint? torsoJoint, rootJoint, rightArmJoint, leftArmJoint, rightLegJoint, rightKneeJoint, rightFeetJoint,
        leftLegJoint, leftKneeJoint, leftFeetJoint, leftElbowJoint, rightElbowJoint;

    // ---- markers ----
    public Transform? com;
    /// <summary>Forward axis = the body's facing; position = the ground probe's origin.</summary>
    public Transform? forward;
    public Transform? cameraBase;
    public Camera? currentCamera;
    public bool inlineParentSkinNode;

    // ---- tuning ----
    public float TouchForce, TimeStep = 0.3f, LegsHeight = 1f, FallFactor, UpForce;
    public float LegStepScale = 1f, ForwardLegStep = 0.07f, ForwardKneeStep = -0.08f, BackwradLegStep = -0.01f;
    public float LegResetSpeed = 8f, KneeResetSpeed = 12f, BalanceThreshold = 0.2f;
    public float turnMultiPlier = 1f, turnSlow = 2f, turnSpeed = 100f;
    public int justGround;
    public float torsoToGroundLength = 1.5f, torsoToGroundCombat;
    public float stunMultiplier = 1f, flee;
    public bool isScared, walkWhileAttacking;
    public Transform? mountPoint;
    /// <summary>Multiplies every drive spring and damper: heavier or lighter variants of the same body keep the same feel.</summary>
    public float driveScale = 1f;

    /// <summary>The unit's handler (speed factors, attacking).</summary>
    public ActorHandler? handler;

    // ---- gait state ----
    public Vector3 COM;
    public float Step_R_Time, Step_L_Time;
    public bool StepR, StepL, WalkF, WalkB, Falling, Fall, StandUp, flag, Flag_Leg_R, Flag_Leg_L;
    public bool grounded, isRiding, flying, walking, turning;
    public float stunTime;
    public bool isDied;
    public Vector3 orientation;
    public Vector3 m_down = new(0, -1, 0);
    public BodyState bodyState = BodyState.None;
    public int JobsIdx = -1;

    // ---- captured at creation ----
    public Quaternion rightLegRot, rightKneeRot, leftLegRot, leftKneeRot;
    public Quaternion rightLegLocalRot, rightKneeLocalRot, leftLegLocalRot, leftKneeLocalRot;
    public Quaternion rootRot, rootLocalRot, baseLocalRot, toRootJointSpace;

    // ---- drives and limits ----
    public JointDrive Spring0, Spring15, Spring25, Spring50, Spring300, Spring320, Spring100;
    public (float Limit, float Bounciness, float ContactDistance) torsoLimit = (45f, 0f, 0f), torsoWalkLimit = (0f, 0f, 0f);

    bool created;
    // Set when the handler changes the walking direction after this frame's records were copied:
    // the batch then hands back a stale choice, which must not overwrite the new one.
    bool walkChangedSinceSync;
    // The angular motions that dying frees, as the template had them; coming alive restores them.
    JointMotion[] aliveMotions = [];

    /// <summary>The centre-of-mass marker, turned to the flattened facing.</summary>
    public Transform? MassCenter => com;

    public Vector3 WalkDir { get => orientation; set => orientation = value; }

    public bool IsDied => isDied;

    /// <summary>True while stunned, or when the body lies or is upside down (its up axis 90° or more from world up).</summary>
    public bool IsStanding
    {
        get
        {
            if (stunTime > 0) return true;
            if (forward == null) return false;
            return Vector3.Dot(forward.Up, Vector3.UnitY) <= 0f;
        }
    }

    protected override void OnEnabled() => RegisterBatch<RagdollAnim>();

    protected override void OnDisabled() => UnregisterBatch<RagdollAnim>();

    protected override void OnFirstFrame() => EnsureCreated();

    protected override void OnDestroyed() => LeaveBatch();

    /// <summary>Sets up the joints from the template's bodies (once; later calls do nothing).</summary>
    public void EnsureCreated()
    {
        if (created) return;
        created = true;
        if (rightArm != null && rightLeg != null) IgnoreColliders(rightArm, rightLeg);
        if (leftArm != null && leftLeg != null) IgnoreColliders(leftArm, leftLeg);

        rootJoint = JointOf(root); torsoJoint = JointOf(torso);
        rightArmJoint = JointOf(rightArm); leftArmJoint = JointOf(leftArm);
        rightLegJoint = JointOf(rightLeg); rightKneeJoint = JointOf(rightKnee); rightFeetJoint = JointOf(rightFeet);
        leftLegJoint = JointOf(leftLeg); leftKneeJoint = JointOf(leftKnee); leftFeetJoint = JointOf(leftFeet);
        leftElbowJoint = JointOf(leftElbow); rightElbowJoint = JointOf(rightElbow);

        rightLegRot = rightLegJoint?.TargetRotation ?? Quaternion.Identity;
        rightKneeRot = rightKneeJoint?.TargetRotation ?? Quaternion.Identity;
        leftLegRot = leftLegJoint?.TargetRotation ?? Quaternion.Identity;
        leftKneeRot = leftKneeJoint?.TargetRotation ?? Quaternion.Identity;
        rightLegLocalRot = LocalRot(rightLeg); rightKneeLocalRot = LocalRot(rightKnee);
        leftLegLocalRot = LocalRot(leftLeg); leftKneeLocalRot = LocalRot(leftKnee);
        rootRot = root != null ? root.Transform.Rotation : Quaternion.Identity;
        rootLocalRot = rootRot;
        baseLocalRot = Quaternion.Inverse(Normal(Transform.Rotation));
        toRootJointSpace = rootJoint != null ? rootJoint.WorldToJointSpaceQuaternion() : Quaternion.Identity;

        float s = driveScale > 0 && float.IsFinite(driveScale) ? driveScale : 1f;
        JointDrive D(float spring, float damper) => new(spring * s, damper * s, float.PositiveInfinity);
        Spring0 = D(0, 0); Spring15 = D(15, 0); Spring25 = D(25, 5); Spring50 = D(50, 10);
        Spring300 = D(300, 0); Spring320 = D(320, 0); Spring100 = D(100, 0);
        if (forward != null) orientation = MathX.SafeNormalize(forward.Forward);

        com = Transform.Find("COM", includeInactive: true);
        if (com == null)
        {
            var o = new SceneObject("COM", Transform);
            o.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            com = o.Transform;
        }
        if (cameraBase != null) currentCamera = cameraBase.Object.GetComponentInChildren<Camera>();

        foreach (var j in new[] { leftArmJoint, rightArmJoint })
        {
            if (j == null) continue;
            j.AngularXMotion = j.AngularYMotion = j.AngularZMotion = JointMotion.Limited;
            j.LowAngularXLimit = -45f; j.HighAngularXLimit = 150f; j.AngularYLimit = 100f; j.AngularZLimit = 100f;
        }
        foreach (var j in new[] { leftElbowJoint, rightElbowJoint })
        {
            if (j == null) continue;
            j.AngularYMotion = j.AngularXMotion = JointMotion.Limited;
            j.AngularZMotion = JointMotion.Locked;
            j.LowAngularXLimit = -10f; j.HighAngularXLimit = 150f; j.AngularYLimit = 45f;
        }
        if (leftElbowJoint != null) leftElbowJoint.SetAngularDrives(Spring25);
        if (rightElbowJoint != null) rightElbowJoint.SetAngularDrives(Spring25);

        if (inlineParentSkinNode && root != null)
        {
            var former = root.Transform.Parent;
            if (former != null && former != Transform)
            {
                root.Transform.SetParent(Transform);
                former.SetParent(root.Transform);
            }
        }

        aliveMotions =
        [
            rootJoint?.AngularXMotion ?? JointMotion.Free, rootJoint?.AngularYMotion ?? JointMotion.Free, rootJoint?.AngularZMotion ?? JointMotion.Free,
            rightArmJoint?.AngularXMotion ?? JointMotion.Free, rightArmJoint?.AngularYMotion ?? JointMotion.Free, rightArmJoint?.AngularZMotion ?? JointMotion.Free,
            leftArmJoint?.AngularXMotion ?? JointMotion.Free, leftArmJoint?.AngularYMotion ?? JointMotion.Free, leftArmJoint?.AngularZMotion ?? JointMotion.Free,
        ];
    }

    static ConfigurableJoint? JointOf(Rigidbody? body) => body?.GetComponent<ConfigurableJoint>();

    static Quaternion LocalRot(Rigidbody? body) => body?.Transform.LocalRotation ?? Quaternion.Identity;

    static readonly List<Collider> scratchA = [], scratchB = [];

    static void IgnoreColliders(Rigidbody a, Rigidbody b)
    {
        scratchA.Clear(); scratchB.Clear();
        a.Object.GetComponents(scratchA);
        b.Object.GetComponents(scratchB);
        foreach (var ca in scratchA) foreach (var cb in scratchB) Physics.IgnoreCollision(ca, cb);
    }

    // ---- handler operations ----

    public void StartTurn(Vector3 dir)
    {
        orientation = dir;
        turning = true;
    }

    public void StopTurn() => turning = false;

    /// <summary>The handler sets the walking direction through here (so that a batch in flight cannot undo it).</summary>
    public void SetWalk(bool walk, bool forwardFlag, bool backFlag)
    {
        walking = walk;
        WalkF = forwardFlag;
        WalkB = backFlag;
        walkChangedSinceSync = true;
    }

    public void StopWalk()
    {
        walking = false;
        walkChangedSinceSync = true;
    }

    /// <summary>Enters <c>Ride</c> when riding, else <c>Stand</c>; a dead soldier is left alone.</summary>
    public void UpdateBody()
    {
        EnsureCreated();
        if (isDied) return;
        EnterState(isRiding ? BodyState.Ride : BodyState.Stand);
    }

    public void OnDied()
    {
        EnsureCreated();
        isDied = true;
        EnterState(BodyState.Fall);
        if (rootJoint != null) rootJoint.AngularXMotion = rootJoint.AngularYMotion = rootJoint.AngularZMotion = JointMotion.Free;
        foreach (var j in new[] { rightArmJoint, leftArmJoint })
            if (j != null) j.AngularXMotion = j.AngularYMotion = j.AngularZMotion = JointMotion.Free;
        LeaveBatch();
    }

    public void OnAlived()
    {
        EnsureCreated();
        if (isDied && aliveMotions.Length == 9)
        {
            // Dying freed the root and the arms; a soldier brought back gets its joints back too.
            SetMotions(rootJoint, 0); SetMotions(rightArmJoint, 3); SetMotions(leftArmJoint, 6);
        }
        isDied = false;
        if (JobsIdx < 0) JobsIdx = JobsManager.Instance.AddActor(this);
    }

    void SetMotions(ConfigurableJoint? j, int at)
    {
        if (j == null) return;
        j.AngularXMotion = aliveMotions[at]; j.AngularYMotion = aliveMotions[at + 1]; j.AngularZMotion = aliveMotions[at + 2];
    }

    void LeaveBatch()
    {
        if (JobsIdx < 0) return;
        var jm = JobsManager.Existing;
        jm?.RemoveActor(JobsIdx, this);
        JobsIdx = -1;
    }

    // ---- drive states ----

    public void EnterState(BodyState state)
    {
        if (bodyState == state) return;
        bodyState = state;
        switch (state)
        {
            case BodyState.Stand:
            case BodyState.Ride:
                Drive(rootJoint, Spring320); Drive(torsoJoint, Spring320);
                if (rootJoint != null) rootJoint.AngularZMotion = JointMotion.Free;
                if (torsoJoint != null) torsoJoint.AngularZLimit = torsoWalkLimit.Limit;
                foreach (var arm in new[] { rightArmJoint, leftArmJoint })
                {
                    if (arm == null) continue;
                    var t = arm.TargetRotation;
                    arm.TargetRotation = Lerp(t, new Quaternion(0f, t.Y, t.Z, t.W), GameTime.FixedDelta * 6f);
                    Drive(arm, Spring25);
                }
                var legs = state == BodyState.Stand ? Spring300 : Spring0;
                var knees = state == BodyState.Stand ? Spring100 : Spring0;
                Drive(rightLegJoint, legs); Drive(leftLegJoint, legs);
                Drive(rightKneeJoint, knees); Drive(leftKneeJoint, knees);
                break;
            case BodyState.Fall:
                if (torso == null) return;
                Drive(rootJoint, Spring0); Drive(torsoJoint, Spring0);
                if (rootJoint != null) rootJoint.AngularZMotion = JointMotion.Free;
                if (torsoJoint != null) torsoJoint.AngularZLimit = torsoLimit.Limit;
                Drive(rightArmJoint, Spring0); Drive(leftArmJoint, Spring0);
                Drive(rightLegJoint, Spring0); Drive(leftLegJoint, Spring0);
                Drive(rightKneeJoint, Spring0); Drive(leftKneeJoint, Spring0);
                break;
        }
    }

    static void Drive(ConfigurableJoint? j, JointDrive d)
    {
        if (j == null) return;
        j.SetAngularDrives(d);
    }

    // ---- physics step ----

    public override void OnFixedUpdate()
    {
        EnsureCreated();
        if (isDied) return;
        EnterState(StepState);
        if (HoldsUp) ApplyUpForce();
        if (stunTime > 0) stunTime -= GameTime.FixedDelta;
    }

    /// <summary>The drive state a physics step puts the soldier in.</summary>
    BodyState StepState => isRiding ? BodyState.Ride : grounded ? BodyState.Stand : BodyState.Fall;

    /// <summary>True while the up forces hold the soldier up (riding or on the ground, not falling).</summary>
    bool HoldsUp => (isRiding || grounded) && !Falling;

    // What the pooled step leaves to the main thread.
    BodyState pendingState;
    bool pendingWholeStep, pendingDamping;

    /// <summary>
    /// <see cref="OnFixedUpdate"/>'s part that touches only this soldier, for the batch to run for
    /// many soldiers at once on the worker threads: the up forces go to the two entries given (left
    /// null when there are none) for one batched add; the torso's damping and the stun countdown
    /// are done here. True when <see cref="FinishStep"/> must follow on the main thread: a drive
    /// state to enter, a sleeping torso to wake, or a soldier not set up yet (the whole step then).
    /// </summary>
    internal bool StepOnPool(Span<Rigidbody?> bodies, Span<Vector3> forces)
    {
        bodies[0] = bodies[1] = null;
        if (!created) { pendingWholeStep = true; return true; }
        if (isDied) return false;
        var state = StepState;
        bool finish = false;
        if (bodyState != state) { pendingState = state; finish = true; }
        if (HoldsUp && torso != null)
        {
            bodies[0] = torso;
            forces[0] = Vector3.UnitY * UpForce;
            if (head != null)
            {
                bodies[1] = head;
                forces[1] = Vector3.UnitY * (UpForce / 5f);
            }
            if (torso.IsSleeping) { pendingDamping = true; finish = true; }
            else torso.Velocity *= 0.9f;
        }
        if (stunTime > 0) stunTime -= GameTime.FixedDelta;
        return finish;
    }

    /// <summary>The main thread's part of a pooled step (see <see cref="StepOnPool"/>).</summary>
    internal void FinishStep()
    {
        if (pendingWholeStep)
        {
            pendingWholeStep = false;
            OnFixedUpdate();
            return;
        }
        if (pendingState != BodyState.None)
        {
            var state = pendingState;
            pendingState = BodyState.None;
            EnterState(state);
        }
        if (pendingDamping)
        {
            pendingDamping = false;
            if (torso != null) torso.Velocity *= 0.9f;
        }
    }

    public void ApplyUpForce()
    {
        if (torso == null) return;
        torso.AddForce(Vector3.UnitY * UpForce);
        head?.AddForce(Vector3.UnitY * (UpForce / 5f));
        torso.Velocity *= 0.9f;
    }

    protected override void OnFrame()
    {
        if (cameraBase != null && rightArm != null)
            cameraBase.Position = Vector3.Lerp(cameraBase.Position, rightArm.Position, Math.Clamp(2f * GameTime.UnscaledDelta, 0f, 1f));
        if (currentCamera != null && com != null) currentCamera.Transform.LookAt(com.Position);
    }

    // ---- record exchange with the batch (main thread) ----

    public void SyncActorPhysics(ref ActorPhysics p)
    {
        SyncGait(ref p);
        p.leftFeetPos = leftFeet?.Position ?? Vector3.Zero;
        p.rightFeetPos = rightFeet?.Position ?? Vector3.Zero;
    }

    /// <summary>As <see cref="SyncActorPhysics(ref ActorPhysics)"/>, with the feet taken from a body record filled just before.</summary>
    public void SyncActorPhysics(ref ActorPhysics p, in ActorBody body)
    {
        SyncGait(ref p);
        p.leftFeetPos = body.leftFeet;
        p.rightFeetPos = body.rightFeet;
    }

    void SyncGait(ref ActorPhysics p)
    {
        EnsureCreated();
        walkChangedSinceSync = false;
        p.isDied = isDied;
        p.TouchForce = TouchForce; p.TimeStep = TimeStep; p.Fall = Fall; p.LegsHeight = LegsHeight; p.FallFactor = FallFactor;
        p.Step_R_Time = Step_R_Time; p.Step_L_Time = Step_L_Time;
        p.StepR = StepR; p.StepL = StepL; p.WalkF = WalkF; p.WalkB = WalkB; p.Falling = Falling; p.StandUp = StandUp;
        p.flag = flag; p.Flag_Leg_R = Flag_Leg_R; p.Flag_Leg_L = Flag_Leg_L;
        p.torsoJoint = Target(torsoJoint); p.rootJoint = Target(rootJoint);
        p.rightLegJoint = Target(rightLegJoint); p.rightKneeJoint = Target(rightKneeJoint);
        p.leftLegJoint = Target(leftLegJoint); p.leftKneeJoint = Target(leftKneeJoint);
        p.BalanceThreshold = BalanceThreshold;
        p.grounded = grounded; p.flying = flying; p.walking = walking; p.turning = turning;
        p.rootRot = rootRot; p.rootLocalRot = rootLocalRot; p.baseLocalRot = baseLocalRot; p.toRootJointSpace = toRootJointSpace;
        p.LegStepScale = LegStepScale; p.ForwardLegStep = ForwardLegStep; p.ForwardKneeStep = ForwardKneeStep;
        p.BackwradLegStep = BackwradLegStep; p.LegResetSpeed = LegResetSpeed; p.KneeResetSpeed = KneeResetSpeed;
        p.rightLegRot = rightLegRot; p.rightKneeRot = rightKneeRot; p.leftLegRot = leftLegRot; p.leftKneeRot = leftKneeRot;
        p.orientation = orientation;
        p.isRiding = isRiding;
        p.SpeedFactor = handler?.SpeedFactor ?? 0f;
        p.SpeedAdd = handler?.SpeedAdd ?? 0f;
    }

    public void SyncActorBody(ref ActorBody b)
    {
        Body(torso, out b.torso, out b.torsoMass); Body(root, out b.root, out b.rootMass);
        Body(rightArm, out b.rightArm, out b.rightArmMass); Body(leftArm, out b.leftArm, out b.leftArmMass);
        Body(rightLeg, out b.rightLeg, out b.rightLegMass); Body(rightKnee, out b.rightKnee, out b.rightKneeMass);
        Body(rightFeet, out b.rightFeet, out b.rightFeetMass); Body(leftLeg, out b.leftLeg, out b.leftLegMass);
        Body(leftKnee, out b.leftKnee, out b.leftKneeMass); Body(leftFeet, out b.leftFeet, out b.leftFeetMass);
        b.forward = forward?.Forward ?? Vector3.UnitZ;
    }

    /// <summary>The bodies of the body record, in its order (torso, root, right arm, left arm, right leg, knee and foot, left leg, knee and foot).</summary>
    internal const int RecordBodyCount = 10;

    /// <summary>Lists the body record's bodies, so that a batch can read them all in one pass.</summary>
    internal void ListRecordBodies(Span<Rigidbody?> into)
    {
        into[0] = torso; into[1] = root; into[2] = rightArm; into[3] = leftArm; into[4] = rightLeg;
        into[5] = rightKnee; into[6] = rightFeet; into[7] = leftLeg; into[8] = leftKnee; into[9] = leftFeet;
    }

    /// <summary>As <see cref="SyncActorBody"/>, with the listed bodies' positions and masses already read.</summary>
    internal void SyncActorBody(ref ActorBody b, ReadOnlySpan<Vector3> positions, ReadOnlySpan<float> masses)
    {
        b.torso = positions[0]; b.torsoMass = masses[0];
        b.root = positions[1]; b.rootMass = masses[1];
        b.rightArm = positions[2]; b.rightArmMass = masses[2];
        b.leftArm = positions[3]; b.leftArmMass = masses[3];
        b.rightLeg = positions[4]; b.rightLegMass = masses[4];
        b.rightKnee = positions[5]; b.rightKneeMass = masses[5];
        b.rightFeet = positions[6]; b.rightFeetMass = masses[6];
        b.leftLeg = positions[7]; b.leftLegMass = masses[7];
        b.leftKnee = positions[8]; b.leftKneeMass = masses[8];
        b.leftFeet = positions[9]; b.leftFeetMass = masses[9];
        b.forward = forward?.Forward ?? Vector3.UnitZ;
    }

    static void Body(Rigidbody? r, out Vector3 position, out float mass)
    {
        if (r == null) { position = Vector3.Zero; mass = 0f; return; }
        position = r.Position;
        mass = r.Mass;
    }

    static Quaternion Target(ConfigurableJoint? j) => j?.TargetRotation ?? Quaternion.Identity;

    public void OnJobsUpdate(ActorPhysics p)
    {
        if (TakeStepped(in p)) Push(in p);
    }

    /// <summary>
    /// As <see cref="OnJobsUpdate"/> without the walking push: the joint targets and the gait state are
    /// taken; true when the push is due (<see cref="Push"/>). It touches only this soldier, so the
    /// batch runs it for many soldiers at once.
    /// </summary>
    internal bool TakeStepped(in ActorPhysics p)
    {
        if (torsoJoint != null) torsoJoint.TargetRotation = p.torsoJoint;
        if (rootJoint != null) rootJoint.TargetRotation = p.rootJoint;
        if (rightLegJoint != null) rightLegJoint.TargetRotation = p.rightLegJoint;
        if (rightKneeJoint != null) rightKneeJoint.TargetRotation = p.rightKneeJoint;
        if (leftLegJoint != null) leftLegJoint.TargetRotation = p.leftLegJoint;
        if (leftKneeJoint != null) leftKneeJoint.TargetRotation = p.leftKneeJoint;
        return TakeGait(in p);
    }

    /// <summary>Takes the stepped gait state; true when this frame's walking push is due.</summary>
    bool TakeGait(in ActorPhysics p)
    {
        TimeStep = p.TimeStep; LegsHeight = p.LegsHeight; FallFactor = p.FallFactor;
        Step_R_Time = p.Step_R_Time; Step_L_Time = p.Step_L_Time;
        StepR = p.StepR; StepL = p.StepL;
        if (!walkChangedSinceSync) { WalkF = p.WalkF; WalkB = p.WalkB; }
        Falling = p.Falling; StandUp = p.StandUp; flag = p.flag; Flag_Leg_R = p.Flag_Leg_R; Flag_Leg_L = p.Flag_Leg_L;
        // The push is the one this frame's step worked out for a walking soldier; a soldier that
        // only started walking after the records were copied waits a frame rather than getting an old push.
        return HoldsUp && walking && p.walking;
    }

    /// <summary>The walking push of a stepped record (into the shared force queue: main thread).</summary>
    internal void Push(in ActorPhysics p)
    {
        root?.AddForce(p.rootForce, ForceMode.Acceleration);
        torso?.AddForce(p.torsoForce, ForceMode.Acceleration);
    }

    /// <summary>Places the centre-of-mass marker (main thread, after the batch).</summary>
    internal void PlaceMassCenter(Vector3 position, Quaternion rotation)
    {
        COM = position;
        com?.SetPositionAndRotation(position, rotation);
    }
}
