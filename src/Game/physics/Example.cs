using System.Collections;
using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Physics;
using Engine.Routines;
using Engine.Scene;
using Engine.Timing;

namespace Game;

/// <summary>
/// A simple active ragdoll of the job test bed: thirteen parts, ten of them driven by configurable
/// joints. Its balance and leg step run on the worker threads (<see cref="RigidBodyJob"/>, through
/// <see cref="ExampleJobs"/>); each frame it hands its state over as a <see cref="PhysicsCharacter"/>
/// and writes the stepped record's targets and drive strengths to its joints. Every physics step it
/// measures its centre of mass. Up and Down push it; Space reloads the scene; S slows time to 0.4 and back.
/// </summary>
public sealed class Example : Behaviour
{
    /// <summary>Index of each part in <see cref="PlayerParts"/> (joint i belongs to part i, for the first ten).</summary>
    public const int Root = 0, Trunk = 1, RightArm = 2, LeftArm = 3, RightUpperLeg = 4, RightLowerLeg = 5, RightFoot = 6,
        LeftUpperLeg = 7, LeftLowerLeg = 8, LeftFoot = 9, ComMarker = 10, ComLooker = 11, Follower = 12;
    public const int PartCount = 13, JointCount = 10;

    /// <summary>The figure's parts, in the order of the constants above.</summary>
    public SceneObject?[] PlayerParts = new SceneObject?[PartCount];
    /// <summary>The joints of parts 0 … 9.</summary>
    public ConfigurableJoint?[] JointParts = new ConfigurableJoint?[JointCount];

    public Vector3 COM;
    /// <summary>Strength of the test pushes (impulse, N·s).</summary>
    public float TouchForce = 20f;
    /// <summary>Seconds a leg keeps stepping.</summary>
    public float TimeStep = 0.25f;
    public float LegsHeight;
    /// <summary>Balance margin along z (metres).</summary>
    public float FallFactor = 0.3f;
    public float Step_R_Time, Step_L_Time;
    public bool StepR, StepL, WalkF, WalkB, Falling, Fall, StandUp, flag, Flag_Leg_R, Flag_Leg_L;
    public Quaternion StartLegR1, StartLegR2, StartLegL1, StartLegL2;
    public JointDrive Spring0, Spring150, Spring300, Spring320;
    /// <summary>The last stepped record.</summary>
    public PhysicsCharacter character;

    // The targets as the figure set them: the walking pose grows them past unit length, and the
    // joints are handed them normalised, so they are kept here as they are.
    readonly Quaternion[] targets = new Quaternion[JointCount];
    bool created;
    long pushFrame = -1;

    // The scene-wide keys act once per frame however many figures read them.
    static long sceneKeysFrame = -1;

    static Example() => EngineHost.ShuttingDown += () => sceneKeysFrame = -1;

    /// <summary>Sets the figure up from its parts and joints (once; later calls do nothing).</summary>
    public void EnsureCreated()
    {
        if (created) return;
        created = true;
        IgnoreColliders(PlayerParts[RightArm], PlayerParts[RightUpperLeg]);
        IgnoreColliders(PlayerParts[LeftArm], PlayerParts[LeftUpperLeg]);
        for (int j = 0; j < JointCount; j++) targets[j] = JointParts[j]?.TargetRotation ?? Quaternion.Identity;
        StartLegR1 = targets[RightUpperLeg];
        StartLegR2 = targets[RightLowerLeg];
        StartLegL1 = targets[LeftUpperLeg];
        StartLegL2 = targets[LeftLowerLeg];
        float unlimited = float.PositiveInfinity;
        Spring0 = new JointDrive(0, 0, unlimited);
        Spring150 = new JointDrive(150, 0, unlimited);
        Spring300 = new JointDrive(300, 100, unlimited);
        Spring320 = new JointDrive(320, 0, unlimited);
    }

    static void IgnoreColliders(SceneObject? a, SceneObject? b)
    {
        if (a == null || b == null) return;
        foreach (var ca in a.GetComponentsInChildren<Collider>())
            foreach (var cb in b.GetComponentsInChildren<Collider>())
                Physics.IgnoreCollision(ca, cb);
    }

    protected override void OnFirstFrame()
    {
        EnsureCreated();
        ExampleJobs.Instance.Add(this);
    }

    protected override void OnFrame() => ReadTestKeys();

    protected override void OnPhysicsStep() => StepControls();

    /// <summary>The trailing follower and the centre of mass with its two markers, once per physics step.</summary>
    public void StepControls()
    {
        if (PlayerParts[Follower] is { } follower && PlayerParts[RightArm] is { } arm)
            follower.Transform.Position = Vector3.Lerp(follower.Transform.Position, arm.Transform.Position, Math.Clamp(2f * GameTime.UnscaledDelta, 0f, 1f));
        ComputeCenterOfMass();
        if (PlayerParts[ComMarker] is { } marker)
        {
            marker.Transform.Position = COM;
            PlayerParts[ComLooker]?.Transform.LookAt(COM);
        }
    }

    // The keys are read once per frame, not in every physics step: a frame may hold several steps or
    // none, and a key pressed in it must act once.
    void ReadTestKeys()
    {
        if (pushFrame != GameTime.FrameCount && BodyOf(Root) is { } root)
        {
            pushFrame = GameTime.FrameCount;
            if (Input.GetKeyDown(Key.Up)) root.AddForce(TouchForce * new Vector3(0, 0, -1), ForceMode.Impulse);
            if (Input.GetKeyDown(Key.Down)) root.AddForce(TouchForce * new Vector3(0, 0, 1), ForceMode.Impulse);
        }
        if (sceneKeysFrame == GameTime.FrameCount) return;
        sceneKeysFrame = GameTime.FrameCount;
        if (Input.GetKeyDown(Key.S)) GameTime.Scale = GameTime.Scale == 1f ? 0.4f : 1f;
        if (Input.GetKeyDown(Key.Space)) ReloadScene(Object.Scene.Name);
    }

    static void ReloadScene(string name)
    {
        // At the end of the frame, when nothing of the scene is being stepped any more.
        if (EngineHost.IsRunning) EngineHost.Current.StartRoutine(Reload(name));
    }

    static IEnumerator Reload(string name)
    {
        yield return WaitForEndOfFrame.Instance;
        var scenes = SceneWorld.Current.Scenes;
        scenes.Unload(name);
        scenes.Load(name);
    }

    /// <summary>Σ mass × position / Σ mass over the bodies of the ten jointed parts.</summary>
    public void ComputeCenterOfMass()
    {
        var sum = Vector3.Zero;
        float mass = 0;
        for (int j = 0; j < JointCount; j++)
        {
            if (BodyOf(j) is not { } rb) continue;
            sum += rb.Mass * rb.Position;
            mass += rb.Mass;
        }
        if (mass > 0) COM = sum / mass;
    }

    Rigidbody? BodyOf(int part) => PlayerParts[part]?.GetComponent<Rigidbody>();

    Vector3 PartPosition(int part) => PlayerParts[part]?.Transform.Position ?? Vector3.Zero;

    /// <summary>The figure's state for the job: its targets and part positions now, <c>legs</c> false.</summary>
    public PhysicsCharacter GetJobData() => new()
    {
        TouchForce = TouchForce, TimeStep = TimeStep, LegsHeight = LegsHeight, FallFactor = FallFactor,
        Step_R_Time = Step_R_Time, Step_L_Time = Step_L_Time,
        StepR = StepR, StepL = StepL, WalkF = WalkF, WalkB = WalkB, Falling = Falling, Fall = Fall, StandUp = StandUp,
        flag = flag, Flag_Leg_R = Flag_Leg_R, Flag_Leg_L = Flag_Leg_L,
        StartLegR1 = StartLegR1, StartLegR2 = StartLegR2, StartLegL1 = StartLegL1, StartLegL2 = StartLegL2,
        Spring0 = Spring0, Spring150 = Spring150, Spring300 = Spring300, Spring320 = Spring320,
        J0 = targets[0], J1 = targets[1], J2 = targets[2], J3 = targets[3], J4 = targets[4],
        J5 = targets[5], J6 = targets[6], J7 = targets[7], J8 = targets[8], J9 = targets[9],
        R0 = PartPosition(0), R1 = PartPosition(1), R2 = PartPosition(2), R3 = PartPosition(3), R4 = PartPosition(4),
        R5 = PartPosition(5), R6 = PartPosition(6), R7 = PartPosition(7), R8 = PartPosition(8), R9 = PartPosition(9),
        R10 = PartPosition(10), R11 = PartPosition(11), R12 = PartPosition(12),
        legs = false,
    };

    /// <summary>Takes a stepped record: the joints' targets, the flags, and the drives for falling, standing and walking.</summary>
    public void ApplyJobResult(in PhysicsCharacter record)
    {
        character = record;
        SetTarget(0, record.J0); SetTarget(1, record.J1); SetTarget(2, record.J2); SetTarget(3, record.J3); SetTarget(4, record.J4);
        SetTarget(5, record.J5); SetTarget(6, record.J6); SetTarget(7, record.J7); SetTarget(8, record.J8); SetTarget(9, record.J9);
        TimeStep = record.TimeStep; LegsHeight = record.LegsHeight; FallFactor = record.FallFactor;
        Step_R_Time = record.Step_R_Time; Step_L_Time = record.Step_L_Time;
        StepR = record.StepR; StepL = record.StepL; WalkF = record.WalkF; WalkB = record.WalkB;
        Falling = record.Falling; StandUp = record.StandUp; flag = record.flag;
        Flag_Leg_R = record.Flag_Leg_R; Flag_Leg_L = record.Flag_Leg_L;

        if (Falling) SetDrives(Trunk, Spring0);
        else
        {
            SetDrives(Trunk, Spring300);
            SetDrives(RightArm, Spring0, Spring150);
            SetDrives(LeftArm, Spring0, Spring150);
        }

        Fall = PartPosition(Trunk).Y >= PartPosition(Root).Y - 0.1f;
        if (Fall)
        {
            SetDrives(Trunk, Spring0);
            ApplyWalkPose();
        }
    }

    /// <summary>On the ground: the arms reach forward (walking forward) or back (walking back) to lift the figure.</summary>
    public void ApplyWalkPose()
    {
        if (WalkF)
        {
            SetDrives(RightArm, Spring320);
            SetDrives(LeftArm, Spring320);
            SetTarget(Root, RigidBodyJob.Lerp(targets[Root], RigidBodyJob.WithX(targets[Root], -0.1f), 6 * GameTime.FixedDelta));
            for (int j = RightArm; j <= LeftArm; j++)
                if (targets[j].X < 1.7f) SetTarget(j, RigidBodyJob.AddX(targets[j], 0.07f));
        }
        if (WalkB)
        {
            SetDrives(RightArm, Spring320);
            SetDrives(LeftArm, Spring320);
            for (int j = RightArm; j <= LeftArm; j++)
                if (targets[j].X > -1.7f) SetTarget(j, RigidBodyJob.AddX(targets[j], -0.09f));
        }
    }

    /// <summary>The target of joint <paramref name="j"/> as the figure last set it.</summary>
    public Quaternion TargetOf(int j) => targets[j];

    void SetTarget(int j, Quaternion q)
    {
        targets[j] = q;
        if (JointParts[j] is { } joint) joint.TargetRotation = q;
    }

    void SetDrives(int j, JointDrive both) => JointParts[j]?.SetAngularDrives(both);

    void SetDrives(int j, JointDrive x, JointDrive yz)
    {
        if (JointParts[j] is not { } joint) return;
        joint.AngularXDrive = x;
        joint.AngularYZDrive = yz;
    }
}
