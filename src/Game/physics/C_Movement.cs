using System.Numerics;
using Engine.Input;
using Engine.Physics;
using Engine.Scene;
using Engine.Timing;

namespace Game;

/// <summary>
/// The keys of a side-view stick figure: A and D run left and right along the world's x axis, W
/// jumps, S presses the body down, and A or D with W or S jump or crouch that way. Every physics step
/// the first matching combination acts on all of the figure's bodies.
/// </summary>
public class C_Movement : Behaviour
{
    /// <summary>Which way the figure faces.</summary>
    public enum Face
    {
        left = 0,
        right = 1,
    }

    /// <summary>The figure's movement state, read by its ground sense (set by the figure's template).</summary>
    public enum State
    {
        forward = 0,
        back = 1,
        up = 2,
        down = 3,
        leftUp = 4,
        rightUp = 5,
    }

    /// <summary>Facing yaw while facing right, and left (degrees about up).</summary>
    public const float RightYaw = 90f, LeftYaw = 270f;

    /// <summary>Sideways push while running (acceleration per second of the step, as every push).</summary>
    public float m_HorizonralexternalForce = 45f;
    /// <summary>Sideways push while walking.</summary>
    public float m_HorizonalWalkForce = 10f;
    /// <summary>Sideways push of a diagonal jump.</summary>
    public float m_Up_Horizon = 100f;
    /// <summary>Downward push while pressing down.</summary>
    public float m_VerticalexternalForce = 200f;
    /// <summary>Downward push of a crouching run.</summary>
    public float m_Down_Vertical = 80f;
    /// <summary>Upward speed of a jump, per second of the step.</summary>
    public float m_jumpForce = 30f;
    /// <summary>Seconds after a jump before the next one.</summary>
    public float m_jumptime = 0.3f;
    /// <summary>Force on the torso against the run, leaning it back (newtons).</summary>
    public float m_torsoForce;

    public Face m_face = Face.right;
    public State m_state;
    public bool m_IsInWater;
    /// <summary>Seconds since the last jump.</summary>
    public float m_jumptimer;

    public StickPlayer? m_player;
    public JointAnimationMgr? m_jointAnimationMgr;
    public Rigidbody[] m_rigidbodys = [];
    public BodyDetect? m_bodydect;
    public BalanceRotation? m_balanceRotation;
    public StayStanding? m_standing;
    public Rigidbody? m_torso;

    // A jump key pressed in a frame without a physics step waits for the next step instead of being lost.
    bool jumpPending;
    long jumpSeenFrame = -1;

    protected override void OnFirstFrame() => Link();

    /// <summary>Takes the figure's members and bodies (once).</summary>
    public void Link()
    {
        m_player ??= GetComponent<StickPlayer>() ?? Object.GetComponentInParent<StickPlayer>();
        m_jointAnimationMgr ??= m_player?.m_JointAnimationMgr;
        m_bodydect ??= m_player?.m_BodyDetect;
        m_standing ??= m_player?.m_StayStanding;
        m_balanceRotation ??= GetComponent<BalanceRotation>() ?? Object.GetComponentInChildren<BalanceRotation>();
        if (m_rigidbodys.Length == 0) m_rigidbodys = Object.GetComponentsInChildren<Rigidbody>();
        m_torso ??= JointAnimationMgr.BodyNamed(Transform, "Spine_02", "APR_Body");
    }

    protected override void OnFrame()
    {
        m_jumptimer += GameTime.FrameDelta;
        if (Input.GetKeyDown(Key.W) && jumpSeenFrame != GameTime.FrameCount) jumpPending = true;
    }

    protected override void OnPhysicsStep()
    {
        bool a = Input.GetKey(Key.A), d = Input.GetKey(Key.D), s = Input.GetKey(Key.S);
        bool w = jumpPending || (Input.GetKeyDown(Key.W) && jumpSeenFrame != GameTime.FrameCount);
        if (w)
        {
            jumpPending = false;
            jumpSeenFrame = GameTime.FrameCount;
        }
        if (a && s) Down_Left();
        else if (s && d) Down_Right();
        else if (a && w) UP_Left();
        else if (d && w) UP_Right();
        else if (d) MoveRight();
        else if (a) MoveLeft();
        else if (w) Jump();
        else if (s) Down();
    }

    public void MoveLeft() => Run(Face.left, m_HorizonralexternalForce);

    public void MoveRight() => Run(Face.right, m_HorizonralexternalForce);

    public void WalkLeft() => Run(Face.left, m_HorizonalWalkForce);

    public void WalkRight() => Run(Face.right, m_HorizonalWalkForce);

    void Run(Face face, float force)
    {
        m_face = face;
        float sign = face == Face.right ? 1f : -1f;
        SetFacing(face == Face.right ? RightYaw : LeftYaw);
        Push(Vector3.UnitX * (sign * force));
        m_torso?.AddForce(-Vector3.UnitX * (sign * m_torsoForce));
        m_jointAnimationMgr?.RunAnimation();
    }

    /// <summary>Jumps when the legs are on the ground and the last jump is long enough ago; false only while too soon.</summary>
    public bool Jump()
    {
        if (m_jumptimer < m_jumptime) return false;
        if (m_bodydect != null && !m_bodydect.IsBodyGround()) return true;
        var lift = Vector3.UnitY * (m_jumpForce * GameTime.FixedDelta);
        foreach (var rb in m_rigidbodys) rb.AddForce(lift, ForceMode.VelocityChange);
        m_jumptimer = 0;
        if (m_standing != null) m_standing.m_gravityFactor = 0;
        return true;
    }

    public void Down() => PressDown(m_VerticalexternalForce);

    public void Down_Left()
    {
        PressDown(m_Down_Vertical);
        MoveLeft();
        m_face = Face.left;
    }

    public void Down_Right()
    {
        PressDown(m_Down_Vertical);
        MoveRight();
        m_face = Face.right;
    }

    public void UP_Left() => JumpAside(Face.left);

    public void UP_Right() => JumpAside(Face.right);

    void JumpAside(Face face)
    {
        SetFacing(face == Face.right ? RightYaw : LeftYaw);
        Jump();
        Push(Vector3.UnitX * ((face == Face.right ? 1f : -1f) * m_Up_Horizon));
        m_face = face;
    }

    void PressDown(float force)
    {
        // The head's height-keeping pull gives way for this step, so the push can bend the figure.
        if (m_standing != null) m_standing.m_StandUpMultiForce = 0;
        Push(-Vector3.UnitY * force);
    }

    void SetFacing(float yawDegrees)
    {
        if (m_balanceRotation?.mTarget is { } t) t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
    }

    /// <summary>Adds a push to every body of the figure for this step (the push is per second of the step).</summary>
    void Push(Vector3 push)
    {
        push *= GameTime.FixedDelta;
        foreach (var rb in m_rigidbodys) rb.AddForce(push, ForceMode.Acceleration);
    }
}
