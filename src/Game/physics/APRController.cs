using System.Collections;
using System.Numerics;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.Routines;
using Engine.Scene;
using Engine.Timing;

namespace Game;

/// <summary>
/// A fully physical humanoid of thirteen jointed parts driven from the keyboard and mouse. Strong
/// joint drives keep it balanced while a ray finds ground under its root; it goes limp when the
/// ground is lost and gets up again once it has come to rest. It walks by alternating leg steps
/// started from where its feet are, turns toward the camera's heading, jumps, reaches with either
/// arm (mouse buttons, aimed with the mouse) and punches with either fist (Q and E).
/// <para>Poses are joint targets. Several are written as raw quaternion components that are not
/// unit length, and the walk adds to their x components step by step; the raw values are kept here
/// and each joint gets its target normalised.</para>
/// </summary>
public class APRController : Behaviour
{
    // Indices into APR_Parts.
    public const int RootIndex = 0, BodyIndex = 1, HeadIndex = 2, UpperRightArmIndex = 3, LowerRightArmIndex = 4,
        UpperLeftArmIndex = 5, LowerLeftArmIndex = 6, UpperRightLegIndex = 7, LowerRightLegIndex = 8,
        UpperLeftLegIndex = 9, LowerLeftLegIndex = 10, RightFootIndex = 11, LeftFootIndex = 12, PartCount = 13;

    /// <summary>Seconds after a strike before the arm goes back to its rest pose.</summary>
    public const float PunchResetSeconds = 0.3f;
    /// <summary>Seconds a jump drives the root upward.</summary>
    public const float JumpSeconds = 0.2f;

    public SceneObject? Root, Body, Head, UpperRightArm, LowerRightArm, UpperLeftArm, LowerLeftArm,
        UpperRightLeg, LowerRightLeg, UpperLeftLeg, LowerLeftLeg, RightFoot, LeftFoot;
    /// <summary>The parts in their fixed order (built at creation from the fields above).</summary>
    public SceneObject?[] APR_Parts = new SceneObject?[PartCount];
    /// <summary>The bodies a punch drives forward.</summary>
    public Rigidbody? RightHand, LeftHand;
    /// <summary>A marker kept at the centre of mass.</summary>
    public Transform? COMP;

    public bool useControls = true;
    public string forwardBackward = "Vertical", leftRight = "Horizontal", jump = "Jump";
    public string reachLeft = "Fire1", reachRight = "Fire2";
    public string punchLeft = "q", punchRight = "e";
    /// <summary>Steer relative to the camera (else turn like a tank).</summary>
    public bool forwardIsCameraDirection = true;
    /// <summary>Walking speed (m/s).</summary>
    public float moveSpeed = 10f;
    public float turnSpeed = 6f;
    /// <summary>Upward speed of a jump (m/s).</summary>
    public float jumpForce = 18f;
    public bool autoGetUpWhenPossible = true;
    /// <summary>Derive the walk direction from where the centre of mass is over the feet.</summary>
    public bool useStepPrediction = true;
    /// <summary>Length of the ground ray under the root (metres).</summary>
    public float balanceHeight = 2.5f;
    public float balanceStrength = 5000f;
    public float coreStrength = 1500f;
    public float limbStrength = 500f;
    /// <summary>Seconds one leg step lasts.</summary>
    public float StepDuration = 0.2f;
    /// <summary>Scale of the leg step's pose changes.</summary>
    public float StepHeight = 1.7f;
    /// <summary>Downward push that keeps the feet on the ground (N·s per second).</summary>
    public float FeetMountForce = 25f;
    /// <summary>Mouse movement per unit of aim.</summary>
    public float reachSensitivity = 25f;
    public float armReachStiffness = 2000f;
    public bool canPunch = true;
    /// <summary>Impulse of a punch (N·s).</summary>
    public float punchForce = 15f;
    /// <summary>
    /// Seconds of damping in every drive but the limp one: each drive's damper is its spring times
    /// this. Our joints' drives are true springs: undamped, a pose rings, and straightening out of a
    /// heap throws the body into the air.
    /// </summary>
    public float driveDamping = 0.06f;

    // Carried for sibling components (knock-outs, impact sounds, grabbing); not used here.
    public string thisPlayerLayer = "Player_1";
    public bool canBeKnockoutByImpact = true;
    public float requiredForceToBeKO = 20f;
    public float ImpactForce = 10f;
    public SceneObject? Impacts, Hits, SoundSource, GrabRight, GrabLeft;

    public JointDrive BalanceOn, PoseOn, CoreStiffness, ReachStiffness, DriveOff;

    public bool balanced = true, isRagdoll, ResetPose, inAir, jumping, isJumping;
    /// <summary>Seconds the current jump has driven the root.</summary>
    public float timer;
    public bool WalkForward, WalkBackward, StepRight, StepLeft, Alert_Leg_Right, Alert_Leg_Left;
    public float Step_R_timer, Step_L_timer;
    public bool isKeyDown, moveAxisUsed, jumpAxisUsed, reachLeftAxisUsed, reachRightAxisUsed, punchingRight, punchingLeft;
    public float MouseYAxisArms, MouseYAxisBody;
    public Vector3 Direction, CenterOfMassPoint;
    public Camera? cam;
    public Quaternion BodyTarget, HeadTarget, UpperRightArmTarget, LowerRightArmTarget, UpperLeftArmTarget, LowerLeftArmTarget,
        UpperRightLegTarget, LowerRightLegTarget, UpperLeftLegTarget, LowerLeftLegTarget;

    // A jump key held only in a frame without a physics step still jumps, at the next step.
    bool jumpLatched;
    long lastStepFrame = -1;

    readonly Rigidbody?[] bodies = new Rigidbody?[PartCount];
    readonly ConfigurableJoint?[] joints = new ConfigurableJoint?[PartCount];
    // The raw targets as posed (not unit length); the joints get them normalised.
    readonly Quaternion[] raw = new Quaternion[PartCount];
    Routine? rightReset, leftReset;

    /// <summary>The part's body, or null.</summary>
    public Rigidbody? BodyOf(int part) => bodies[part];

    /// <summary>The part's target as posed (raw components), or identity when it has no joint.</summary>
    public Quaternion RawTarget(int part) => raw[part];

    protected override void OnCreated()
    {
        cam = Camera.Main;
        BalanceOn = Drive(balanceStrength);
        PoseOn = Drive(limbStrength);
        CoreStiffness = Drive(coreStrength);
        ReachStiffness = Drive(armReachStiffness);
        DriveOff = new JointDrive(25, 0, float.PositiveInfinity);
        APR_Parts = [Root, Body, Head, UpperRightArm, LowerRightArm, UpperLeftArm, LowerLeftArm,
            UpperRightLeg, LowerRightLeg, UpperLeftLeg, LowerLeftLeg, RightFoot, LeftFoot];
        for (int i = 0; i < PartCount; i++)
        {
            bodies[i] = APR_Parts[i]?.GetComponent<Rigidbody>();
            joints[i] = APR_Parts[i]?.GetComponent<ConfigurableJoint>();
            raw[i] = joints[i]?.TargetRotation ?? Quaternion.Identity;
        }
        BodyTarget = raw[BodyIndex]; HeadTarget = raw[HeadIndex];
        UpperRightArmTarget = raw[UpperRightArmIndex]; LowerRightArmTarget = raw[LowerRightArmIndex];
        UpperLeftArmTarget = raw[UpperLeftArmIndex]; LowerLeftArmTarget = raw[LowerLeftArmIndex];
        UpperRightLegTarget = raw[UpperRightLegIndex]; LowerRightLegTarget = raw[LowerRightLegIndex];
        UpperLeftLegTarget = raw[UpperLeftLegIndex]; LowerLeftLegTarget = raw[LowerLeftLegIndex];
    }

    protected override void OnFrame()
    {
        if (useControls)
        {
            if (!inAir)
            {
                PlayerMovement();
                if (canPunch) PlayerPunch();
            }
            PlayerReach();
        }
        if (balanced && useStepPrediction)
        {
            StepPrediction();
            UpdateCenterOfMass();
        }
        if (!useStepPrediction && !WalkForward && !WalkBackward) ClearSteps();
        GroundCheck();
        UpdateCenterOfMass();
        if (useControls && lastStepFrame != GameTime.FrameCount && InputAxes.Get(jump) > 0) jumpLatched = true;
    }

    protected override void OnPhysicsStep()
    {
        lastStepFrame = GameTime.FrameCount;
        Walking();
        if (useControls)
        {
            PlayerRotation();
            ResetPlayerPose();
            PlayerJump();
        }
    }

    // ---- ragdoll and balance ----

    /// <summary>Goes limp: the root, head, legs and feet lose their drives, and so do the arms that are not reaching.</summary>
    public void ActivateRagdoll()
    {
        isRagdoll = true;
        balanced = false;
        SetDrive(RootIndex, DriveOff);
        SetDrive(HeadIndex, DriveOff);
        if (!reachRightAxisUsed) { SetDrive(UpperRightArmIndex, DriveOff); SetDrive(LowerRightArmIndex, DriveOff); }
        if (!reachLeftAxisUsed) { SetDrive(UpperLeftArmIndex, DriveOff); SetDrive(LowerLeftArmIndex, DriveOff); }
        for (int i = UpperRightLegIndex; i <= LeftFootIndex; i++) SetDrive(i, DriveOff);
    }

    /// <summary>Tells the controller that its feet are back on the ground after a jump.</summary>
    public void PlayerLanded()
    {
        if (!inAir || isJumping || jumping) return;
        inAir = false;
        ResetPose = true;
    }

    void DeactivateRagdoll()
    {
        isRagdoll = false;
        balanced = true;
        SetDrive(RootIndex, BalanceOn);
        SetDrive(HeadIndex, PoseOn);
        if (!reachRightAxisUsed) { SetDrive(UpperRightArmIndex, PoseOn); SetDrive(LowerRightArmIndex, PoseOn); }
        if (!reachLeftAxisUsed) { SetDrive(UpperLeftArmIndex, PoseOn); SetDrive(LowerLeftArmIndex, PoseOn); }
        for (int i = UpperRightLegIndex; i <= LeftFootIndex; i++) SetDrive(i, PoseOn);
        ResetPose = true;
    }

    void GroundCheck()
    {
        if (bodies[RootIndex] is not { } root) return;
        // Standing, the ground is looked for along the root's own down axis, so that a body tipped
        // too far loses it. Limp, it is looked for straight down: a body lying on its face or back
        // points that axis along the ground, and would never find the ground it rests on to get up.
        bool ground = balanced ? GroundUnder(root) : GroundBelow(root);
        if (ground && !inAir && !isJumping && !reachRightAxisUsed && !reachLeftAxisUsed)
        {
            if (balanced)
            {
                if (isRagdoll) DeactivateRagdoll();
                return;
            }
            if (root.Velocity.Length() < 1f && autoGetUpWhenPossible)
            {
                balanced = true;
                if (isRagdoll) DeactivateRagdoll();
                return;
            }
        }
        else if (!GroundUnder(root))
        {
            balanced = false;
            if (!isRagdoll) ActivateRagdoll();
            return;
        }
        if (balanced)
        {
            if (isRagdoll) DeactivateRagdoll();
        }
        else if (!isRagdoll) ActivateRagdoll();
    }

    bool GroundUnder(Rigidbody root) => GroundAlong(root, -root.Transform.Up);

    bool GroundBelow(Rigidbody root) => GroundAlong(root, -Vector3.UnitY);

    bool GroundAlong(Rigidbody root, Vector3 down)
    {
        int ground = Utils.Layers.GroundLayer;
        return ground >= 0 && Physics.Raycast(root.Position, down, balanceHeight, 1 << ground);
    }

    void UpdateCenterOfMass()
    {
        var sum = Vector3.Zero;
        float mass = 0;
        foreach (var b in bodies)
        {
            if (b == null) continue;
            sum += b.Transform.Position * b.Mass;
            mass += b.Mass;
        }
        if (mass <= 0) return;
        CenterOfMassPoint = sum / mass;
        if (COMP != null) COMP.Position = CenterOfMassPoint;
    }

    // ---- walking ----

    void PlayerMovement()
    {
        if (bodies[RootIndex] is not { } root) return;
        float h = InputAxes.Get(leftRight), v = InputAxes.Get(forwardBackward);
        if (forwardIsCameraDirection)
        {
            Direction = Vector3.Transform(new Vector3(h, 0, v), root.Rotation);
            Direction.Y = 0;
            var velocity = root.Velocity;
            root.Velocity = Vector3.Lerp(velocity, Direction * moveSpeed + new Vector3(0, velocity.Y, 0), 0.8f);
            if (h != 0 || (v != 0 && balanced))
            {
                if (!WalkForward && !moveAxisUsed)
                {
                    WalkForward = true;
                    isKeyDown = true;
                    moveAxisUsed = true;
                }
            }
            else if (h == 0 && v == 0 && WalkForward && moveAxisUsed)
            {
                WalkForward = false;
                isKeyDown = false;
                moveAxisUsed = false;
            }
            return;
        }
        if (v != 0)
        {
            var velocity = root.Transform.Forward * (v * moveSpeed);
            velocity.Y = root.Velocity.Y;
            root.Velocity = velocity;
        }
        if (v > 0 && !WalkForward && !moveAxisUsed)
        {
            WalkForward = true;
            WalkBackward = false;
            isKeyDown = moveAxisUsed = true;
            if (isRagdoll) SetLegDrives(PoseOn);
        }
        else if (v < 0 && !WalkBackward && !moveAxisUsed)
        {
            WalkBackward = true;
            WalkForward = false;
            isKeyDown = moveAxisUsed = true;
            if (isRagdoll) SetLegDrives(PoseOn);
        }
        else if (v == 0 && (WalkForward || WalkBackward) && moveAxisUsed)
        {
            WalkForward = WalkBackward = false;
            isKeyDown = moveAxisUsed = false;
            if (isRagdoll) SetLegDrives(DriveOff);
        }
    }

    void SetLegDrives(JointDrive drive)
    {
        for (int i = UpperRightLegIndex; i <= LeftFootIndex; i++) SetDrive(i, drive);
    }

    void ClearSteps()
    {
        Step_R_timer = Step_L_timer = 0;
        StepRight = StepLeft = false;
        Alert_Leg_Right = Alert_Leg_Left = false;
    }

    /// <summary>
    /// How far ahead a point is along the root's level facing. Where the centre of mass and the feet
    /// are is judged along the way the body faces, so that it steps the same whichever way it is turned.
    /// </summary>
    float Ahead(Vector3 point)
    {
        var facing = bodies[RootIndex] is { } root ? root.Transform.Forward : Vector3.UnitZ;
        facing.Y = 0;
        facing = MathX.SafeNormalize(facing);
        if (facing == Vector3.Zero) facing = Vector3.UnitZ;
        return Vector3.Dot(point, facing);
    }

    void StepPrediction()
    {
        if (!WalkForward && !WalkBackward) ClearSteps();
        if (bodies[RightFootIndex] is not { } right || bodies[LeftFootIndex] is not { } left) return;
        float c = Ahead(COMP?.Position ?? CenterOfMassPoint), r = Ahead(right.Transform.Position), l = Ahead(left.Transform.Position);
        if (c < r && c < l) WalkBackward = true;
        else if (!isKeyDown) WalkBackward = false;
        if (c > r && c > l) WalkForward = true;
        else if (!isKeyDown) WalkForward = false;
    }

    void Walking()
    {
        if (inAir || bodies[RightFootIndex] is not { } rightFoot || bodies[LeftFootIndex] is not { } leftFoot) return;
        float dt = GameTime.FixedDelta;
        float r = Ahead(rightFoot.Transform.Position), l = Ahead(leftFoot.Transform.Position);
        if (WalkForward)
        {
            if (r < l && !StepLeft && !Alert_Leg_Right) StartStep(right: true);
            if (r > l && !StepRight && !Alert_Leg_Left) StartStep(right: false);
        }
        if (WalkBackward)
        {
            if (r > l && !StepLeft && !Alert_Leg_Right) StartStep(right: true);
            if (r < l && !StepRight && !Alert_Leg_Left) StartStep(right: false);
        }

        var mount = -Vector3.UnitY * (FeetMountForce * dt);
        float s = StepHeight;
        if (StepRight)
        {
            Step_R_timer += dt;
            rightFoot.AddForce(mount, ForceMode.Impulse);
            StepPose(UpperRightLegIndex, LowerRightLegIndex, UpperLeftLegIndex, s);
            if (Step_R_timer > StepDuration)
            {
                Step_R_timer = 0;
                StepRight = false;
                if (WalkForward || WalkBackward) StepLeft = true;
            }
        }
        else
        {
            EaseBack(UpperRightLegIndex, UpperRightLegTarget, dt * 8f);
            EaseBack(LowerRightLegIndex, LowerRightLegTarget, dt * 17f);
            rightFoot.AddForce(mount, ForceMode.Impulse);
            leftFoot.AddForce(mount, ForceMode.Impulse);
        }
        if (StepLeft)
        {
            Step_L_timer += dt;
            leftFoot.AddForce(mount, ForceMode.Impulse);
            StepPose(UpperLeftLegIndex, LowerLeftLegIndex, UpperRightLegIndex, s);
            if (Step_L_timer > StepDuration)
            {
                Step_L_timer = 0;
                StepLeft = false;
                if (WalkForward || WalkBackward) StepRight = true;
            }
        }
        else
        {
            EaseBack(UpperLeftLegIndex, UpperLeftLegTarget, dt * 7f);
            EaseBack(LowerLeftLegIndex, LowerLeftLegTarget, dt * 18f);
            rightFoot.AddForce(mount, ForceMode.Impulse);
            leftFoot.AddForce(mount, ForceMode.Impulse);
        }
    }

    void StartStep(bool right)
    {
        if (right) StepRight = true;
        else StepLeft = true;
        Alert_Leg_Right = Alert_Leg_Left = true;
    }

    /// <summary>One physics step of a leg step: the stepping leg lifts and bends, the other pushes back.</summary>
    void StepPose(int upper, int lower, int otherUpper, float s)
    {
        if (WalkForward)
        {
            AddRawX(upper, s * 0.09f);
            AddRawX(lower, s * -0.09f * 2f);
            AddRawX(otherUpper, s * -0.12f * 0.5f);
        }
        if (WalkBackward)
        {
            AddRawX(lower, s * -0.07f * 2f);
            AddRawX(otherUpper, s * 0.02f * 0.5f);
        }
    }

    void AddRawX(int part, float dx)
    {
        var q = raw[part];
        q.X += dx;
        SetTarget(part, q);
    }

    void EaseBack(int part, Quaternion rest, float t) => SetTarget(part, Quaternion.Lerp(raw[part], rest, Math.Clamp(t, 0f, 1f)));

    // ---- turning and jumping ----

    void PlayerRotation()
    {
        if (forwardIsCameraDirection)
        {
            cam ??= Camera.Main;
            if (cam == null) return;
            var forward = cam.Transform.Forward;
            forward.Y = 0;
            forward = MathX.SafeNormalize(forward);
            if (forward == Vector3.Zero) return;
            var wanted = Quaternion.Inverse(MathX.LookRotation(forward, Vector3.UnitY));
            SetTarget(RootIndex, Quaternion.Slerp(Quaternion.Normalize(raw[RootIndex]), wanted, Math.Clamp(GameTime.FixedDelta * turnSpeed, 0f, 1f)));
            return;
        }
        float h = InputAxes.Get(leftRight);
        if (h == 0) return;
        var target = raw[RootIndex];
        var turned = new Quaternion(target.X, target.Y - h * turnSpeed, target.Z, target.W);
        var q = Quaternion.Lerp(target, turned, Math.Clamp(GameTime.FixedDelta * 6f, 0f, 1f));
        if (q.Y < -0.98f) q.Y = 0.98f;
        else if (q.Y > 0.98f) q.Y = -0.98f;
        SetTarget(RootIndex, q);
    }

    void PlayerJump()
    {
        float axis = jumpLatched ? 1f : InputAxes.Get(jump);
        jumpLatched = false;
        if (axis > 0 && !jumpAxisUsed)
        {
            if (!balanced) DeactivateRagdoll();
            else if (!inAir) jumping = true;
        }
        jumpAxisUsed = axis > 0;
        if (jumping && bodies[RootIndex] is { } root)
        {
            isJumping = true;
            var v = root.Velocity;
            v.Y = (root.Transform.Up * jumpForce).Y;
            root.Velocity = v;
        }
        if (isJumping)
        {
            timer += GameTime.FixedDelta;
            if (timer > JumpSeconds)
            {
                timer = 0;
                jumping = isJumping = false;
                inAir = true;
            }
        }
    }

    void ResetPlayerPose()
    {
        if (!ResetPose || jumping) return;
        SetTarget(BodyIndex, BodyTarget);
        SetTarget(UpperRightArmIndex, UpperRightArmTarget);
        SetTarget(LowerRightArmIndex, LowerRightArmTarget);
        SetTarget(UpperLeftArmIndex, UpperLeftArmTarget);
        SetTarget(LowerLeftArmIndex, LowerLeftArmTarget);
        MouseYAxisArms = 0;
        ResetPose = false;
    }

    // ---- arms ----

    void PlayerReach()
    {
        float mouseY = InputAxes.Get("Mouse Y");
        MouseYAxisBody = Aim(MouseYAxisBody, mouseY, 0.9f);
        SetTarget(BodyIndex, new Quaternion(MouseYAxisBody, 0, 0, 1));

        ReachArm(InputAxes.Get(reachLeft), punchingLeft, ref reachLeftAxisUsed, UpperLeftArmIndex, LowerLeftArmIndex, -1f, mouseY);
        ReachArm(InputAxes.Get(reachRight), punchingRight, ref reachRightAxisUsed, UpperRightArmIndex, LowerRightArmIndex, 1f, mouseY);
    }

    /// <summary>Reaches with one arm while its axis is held, aimed with the mouse; side is −1 for the left arm, 1 for the right.</summary>
    void ReachArm(float axis, bool punching, ref bool used, int upper, int lower, float side, float mouseY)
    {
        if (axis != 0 && !punching)
        {
            if (!used)
            {
                SetDrive(upper, ReachStiffness);
                SetDrive(lower, ReachStiffness);
                SetDrive(BodyIndex, CoreStiffness);
                used = true;
            }
            MouseYAxisArms = Aim(MouseYAxisArms, mouseY, 1.2f);
            float a = MouseYAxisArms;
            SetTarget(upper, new Quaternion(side * (0.58f + a), -0.88f - a, side * 0.8f, 1));
        }
        else if (axis == 0 && !punching && used)
        {
            if (balanced)
            {
                SetDrive(upper, PoseOn);
                SetDrive(lower, PoseOn);
                SetDrive(BodyIndex, PoseOn);
            }
            else
            {
                SetDrive(upper, DriveOff);
                SetDrive(lower, DriveOff);
            }
            ResetPose = true;
            used = false;
        }
    }

    /// <summary>Grows an aim by the mouse while it is within ±limit; beyond, it is held at the limit.</summary>
    float Aim(float value, float mouseY, float limit)
    {
        if (value >= -limit && value <= limit) return value + mouseY / reachSensitivity;
        return value > limit ? limit : -limit;
    }

    void PlayerPunch()
    {
        Punch(InputAxes.KeyNamed(punchRight), ref punchingRight, right: true);
        Punch(InputAxes.KeyNamed(punchLeft), ref punchingLeft, right: false);
    }

    void Punch(Key key, ref bool punching, bool right)
    {
        bool held = key != Key.None && Input.GetKey(key);
        int upper = right ? UpperRightArmIndex : UpperLeftArmIndex, lower = right ? LowerRightArmIndex : LowerLeftArmIndex;
        float s = right ? 1f : -1f;
        if (held && !punching)
        {
            punching = true;
            SetTarget(BodyIndex, Raw(-0.15f, -0.15f * s, 0));
            SetTarget(upper, Raw(-0.62f * s, -0.51f, 0.02f));
            SetTarget(lower, Raw(1.31f * s, 0.5f, -0.5f * s));
        }
        else if (!held && punching)
        {
            punching = false;
            SetTarget(BodyIndex, Raw(-0.15f, 0.15f * s, 0));
            SetTarget(upper, Raw(0.74f * s, 0.04f, 0));
            SetTarget(lower, Raw(0.2f * s, 0, 0));
            if (bodies[RootIndex] is { } root)
            {
                var impulse = root.Transform.Forward * punchForce;
                (right ? RightHand : LeftHand)?.AddForce(impulse, ForceMode.Impulse);
                bodies[BodyIndex]?.AddForce(impulse, ForceMode.Impulse);
            }
            if (right) { StopRoutine(rightReset); rightReset = StartRoutine(ResetArm(key, upper, lower, UpperRightArmTarget, LowerRightArmTarget)); }
            else { StopRoutine(leftReset); leftReset = StartRoutine(ResetArm(key, upper, lower, UpperLeftArmTarget, LowerLeftArmTarget)); }
        }
    }

    IEnumerator ResetArm(Key key, int upper, int lower, Quaternion upperRest, Quaternion lowerRest)
    {
        yield return new WaitForSeconds(PunchResetSeconds);
        if (key != Key.None && Input.GetKey(key)) yield break;
        SetTarget(upper, upperRest);
        SetTarget(lower, lowerRest);
    }

    static Quaternion Raw(float x, float y, float z) => new(x, y, z, 1);

    // ---- joints ----

    /// <summary>A drive of this spring, damped by <see cref="driveDamping"/>.</summary>
    public JointDrive Drive(float spring) => new(spring, spring * driveDamping, float.PositiveInfinity);

    void SetDrive(int part, JointDrive drive) => joints[part]?.SetAngularDrives(drive);

    void SetTarget(int part, Quaternion q)
    {
        raw[part] = q;
        if (joints[part] is { } j) j.TargetRotation = ConfigurableJointExtensions.Normal(q);
    }
}
