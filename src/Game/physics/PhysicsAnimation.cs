using System.Numerics;
using Engine.Physics;
using Engine.Scene;
using Engine.Timing;
using static Game.ConfigurableJointExtensions;

namespace Game;

/// <summary>
/// A ragdoll soldier that stands, walks, turns and falls by physics alone: up forces keep the torso
/// and head up, the hips and knees step by turning their joints' targets, torques on the root and
/// torso turn the body toward its heading or its enemy, and a hard fall stuns it for a time that
/// grows with the fall speed. One per body, stepped by itself (not by the batch).
/// </summary>
public class PhysicsAnimation : Behaviour
{
    // ---- body (set on the template) ----
    public Rigidbody? root, torso, head, leftArm, rightArm, leftLeg, rightLeg, leftKnee, rightKnee, leftFeet, rightFeet;
    /// <summary>Forward axis = the body's heading, up axis = its uprightness, position = the ground ray's origin.</summary>
    public Transform? forward;
    public int justGround;
    public ActorHandler? handler;

    // ---- settings ----
    public float upForce = 150f, speed = 50f, LegsHeight = 1f, stepSize = 2f, turnSpeed = 10000f, turnSlow = 2f;
    public bool armFlail = true;
    public float stunMultiplier = 1f, torsoToGroundLength = 1.5f, torsoToGroundCombat;
    public bool isScared, walkWhileAttacking, isRiding, walking, WalkF, WalkB;

    // ---- state ----
    public bool grounded;
    public float stunTime, flee, stepCounter;
    public bool isLeftLeg = true, StepL, StepR, Flag_Leg_L, Flag_Leg_R;
    Vector3 turnDir;
    public float turnMultiPlier = 1f;
    public Vector3 COM;
    public Vector3 m_down = -Vector3.UnitY;
    public ConfigurableJoint? leftLegJoint, rightLegJoint, leftKneeJoint, rightKneeJoint;
    public Quaternion leftLegRot, rightLegRot, leftKneeRot, rightKneeRot;

    const float Rad2DegStep = 57.29578f;

    /// <summary>True while stunned.</summary>
    public bool IsStanding => stunTime > 0f;

    public bool IsTurning { get; set; }

    /// <summary>The commanded heading.</summary>
    public Vector3 TurnDir => turnDir;

    public void StartTurn(Vector3 direction)
    {
        turnDir = direction;
        IsTurning = true;
    }

    public void StopTurn() => IsTurning = false;

    bool Attacking => handler != null && handler.IsAttacking;

    protected override void OnCreated()
    {
        leftLegJoint = leftLeg?.GetComponent<ConfigurableJoint>();
        rightLegJoint = rightLeg?.GetComponent<ConfigurableJoint>();
        leftKneeJoint = leftKnee?.GetComponent<ConfigurableJoint>();
        rightKneeJoint = rightKnee?.GetComponent<ConfigurableJoint>();
        leftLegRot = leftLegJoint?.TargetRotation ?? Quaternion.Identity;
        rightLegRot = rightLegJoint?.TargetRotation ?? Quaternion.Identity;
        leftKneeRot = leftKneeJoint?.TargetRotation ?? Quaternion.Identity;
        rightKneeRot = rightKneeJoint?.TargetRotation ?? Quaternion.Identity;
    }

    protected override void OnFrame()
    {
        float dt = GameTime.FrameDelta;
        flee -= dt;
        stunTime -= dt;
        stepCounter += dt;
        COM = CentreOfMass();
        if (!WalkF && !WalkB && !walking) StepR = StepL = Flag_Leg_R = Flag_Leg_L = false;
    }

    Vector3 CentreOfMass()
    {
        var sum = Vector3.Zero;
        float mass = 0f;
        Span<Rigidbody?> bodies = [torso, root, leftArm, rightArm, leftLeg, rightLeg, leftKnee, rightKnee, leftFeet, rightFeet];
        foreach (var b in bodies)
        {
            if (b == null) continue;
            sum += b.WorldCenterOfMass * b.Mass;
            mass += b.Mass;
        }
        return mass > 0f ? sum / mass : COM;
    }

    protected override void OnPhysicsStep()
    {
        if (Attacking && isScared)
        {
            flee = 1f;
            speed = 15f;
        }
        Turn();
        if ((walking && grounded && !Attacking) || isScared || walkWhileAttacking) Walk();
        CheckGrounded();
        if (grounded || isRiding) StandUpright();
    }

    void CheckGrounded()
    {
        if (forward == null) { grounded = false; return; }
        float length = torsoToGroundCombat > 0f && Attacking ? torsoToGroundCombat : torsoToGroundLength;
        bool hit = Physics.Raycast(forward.Position, m_down, length, justGround, QueryTriggerInteraction.Ignore);
        grounded = hit && stunTime <= 0f;
    }

    /// <summary>Falling: the torso moves faster than 6 m/s while the unit has less than 300 health, or the body is tipped more than 120 degrees.</summary>
    public bool IsFalling()
    {
        bool fast = torso != null && torso.Velocity.Length() > 6f && (handler?.Health ?? 0f) < 300f;
        bool tipped = forward != null && MathX.Angle(forward.Up, Vector3.UnitY) > 120f;
        return fast || tipped;
    }

    /// <summary>Seconds a fall at <paramref name="torsoSpeed"/> m/s stuns for (never below none).</summary>
    public float StunTimeFor(float torsoSpeed) => MathF.Max(0f, stunMultiplier * ((torsoSpeed - 6f) * 0.2f + 0.3f));

    void StandUpright()
    {
        if (torso == null) return;
        if (isRiding || !IsFalling())
        {
            torso.AddForce(Vector3.UnitY * upForce);
            head?.AddForce(Vector3.UnitY * (upForce / 5f));
            torso.Velocity *= 0.99f;
            torso.AngularVelocity = Vector3.Zero;
            if (!walking)
            {
                if (leftLegJoint != null) leftLegJoint.TargetRotation = leftLegRot;
                if (rightLegJoint != null) rightLegJoint.TargetRotation = rightLegRot;
            }
        }
        else stunTime = StunTimeFor(torso.Velocity.Length());
    }

    void Walk()
    {
        if (handler != null && handler.Isidling) return;
        if (forward == null || torso == null) return;
        var heading = MathX.SafeNormalize(Flat(forward.Forward));
        if (grounded)
        {
            torso.AddForce(heading * (speed * 0.6f * turnMultiPlier));
            torso.Velocity *= turnMultiPlier * 0.95f;
        }
        if (stepCounter > stepSize)
        {
            stepCounter = 0f;
            isLeftLeg = !isLeftLeg;
            bool oldLeft = StepL;
            StepR = oldLeft;
            StepL = !oldLeft;
        }
        if (rightFeet == null || leftFeet == null) return;
        var fwd = forward.Forward;
        float dR = Vector3.Dot(Flat(rightFeet.Position - COM), fwd);
        float dL = Vector3.Dot(Flat(leftFeet.Position - COM), fwd);
        if (rightFeet.Position.Z < leftFeet.Position.Z && !StepL && dR <= dL && !Flag_Leg_R)
        {
            StepR = true;
            Flag_Leg_R = Flag_Leg_L = true;
        }
        if (dR > dL && !StepR && !Flag_Leg_L)
        {
            StepL = true;
            Flag_Leg_R = Flag_Leg_L = true;
        }

        float dt = GameTime.FixedDelta;
        if (StepL) StepLeg(leftLegJoint, leftKneeJoint, rightLegJoint, leftArm, rightArm, heading);
        else EaseBack(leftLegJoint, leftLegRot, leftKneeJoint, leftKneeRot, dt);
        if (StepR) StepLeg(rightLegJoint, rightKneeJoint, leftLegJoint, rightArm, leftArm, heading);
        else EaseBack(rightLegJoint, rightLegRot, rightKneeJoint, rightKneeRot, dt);
    }

    void StepLeg(ConfigurableJoint? hip, ConfigurableJoint? knee, ConfigurableJoint? otherHip, Rigidbody? arm, Rigidbody? otherArm, Vector3 heading)
    {
        AddEulerX(hip, LegsHeight * 0.07f);
        AddEulerX(knee, LegsHeight * -0.04f * 2f);
        AddEulerX(otherHip, LegsHeight * -0.02f * 0.5f);
        if (!armFlail) return;
        float push = speed * turnMultiPlier;
        if (arm != null)
        {
            arm.AddForce(-heading * push);
            arm.AddTorque(arm.Transform.Forward * push);
        }
        if (otherArm != null)
        {
            otherArm.AddForce(heading * push);
            otherArm.AddTorque(otherArm.Transform.Forward * -push);
        }
    }

    /// <summary>Turns a joint's target about its x Euler angle by <paramref name="step"/> (radians, applied as degrees).</summary>
    static void AddEulerX(ConfigurableJoint? joint, float step)
    {
        if (joint == null) return;
        var e = MathX.ToEulerDegrees(joint.TargetRotation);
        e.X += step * Rad2DegStep;
        joint.TargetRotation = Normal(MathX.FromEulerDegrees(e));
    }

    static void EaseBack(ConfigurableJoint? hip, Quaternion hipRest, ConfigurableJoint? knee, Quaternion kneeRest, float dt)
    {
        if (hip != null) hip.TargetRotation = Lerp(hip.TargetRotation, hipRest, dt * 8f);
        if (knee != null) knee.TargetRotation = Lerp(knee.TargetRotation, kneeRest, dt * 17f);
    }

    void Turn()
    {
        if (!grounded || forward == null) return;
        float dt = GameTime.FixedDelta;
        var f = Flat(forward.Forward);
        float angle;
        if (IsTurning)
        {
            angle = MathX.Angle(f, turnDir);
            var axis = Vector3.Cross(f, turnDir).Y > 0f ? Vector3.UnitY : -Vector3.UnitY;
            var torque = axis * (dt * angle * turnSpeed);
            root?.AddTorque(torque);
            torso?.AddTorque(torque);
        }
        else if (handler?.target is { } target && !target.Object.IsDestroyed)
        {
            // Toward the target as toward a heading (away from it while fleeing): by the angle to it, on
            // the side it lies.
            var toTarget = Flat(target.Position - forward.Position);
            if (flee > 0f) toTarget = -toTarget;
            float off = MathX.Angle(f, toTarget);
            var axis = Vector3.Cross(f, toTarget).Y > 0f ? Vector3.UnitY : -Vector3.UnitY;
            var torque = axis * (dt * off * turnSpeed);
            root?.AddTorque(torque);
            torso?.AddTorque(torque);
            angle = MathX.Angle(f, Flat(handler.enemyDir));
        }
        else return;
        turnMultiPlier = Math.Clamp((360f - angle * turnSlow) / 360f, 0f, 1f);
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>
    /// The speed (m/s) the walking push holds the torso at on flat ground, facing the heading: the push
    /// per step against the share of speed the step takes away.
    /// </summary>
    public float WalkSpeed
    {
        get
        {
            float m = torso?.Mass ?? 0f;
            float dt = GameTime.FixedDelta;
            const float keep = 0.95f * 0.99f;
            return m > 0f ? keep * speed * 0.6f * dt / (m * (1f - keep)) : 0f;
        }
    }
}
