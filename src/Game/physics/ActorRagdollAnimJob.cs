using System.Numerics;
using Engine.Jobs;
using Engine.Scene;
using static Game.ConfigurableJointExtensions;

namespace Game.Jobs;

/// <summary>
/// The gait step of every soldier, once per frame on the worker threads: balance over the feet,
/// leg steps, turning toward the wanted direction and the walking push. Reads and writes only the
/// soldier's own records.
/// </summary>
public struct ActorRagdollAnimJob : IJobParallelFor
{
    public ActorPhysics[] actorPhysics;
    public Vector3[] actorComPositions;
    public Vector3[] actorComForwards;
    public bool[] actorAlives;
    public float deltaTime;

    public readonly void Execute(int index)
    {
        if (!actorAlives[index]) return;
        OnUpdate(index);
    }

    public readonly void OnUpdate(int index) => Step(ref actorPhysics[index], actorComPositions[index], actorComForwards[index], deltaTime);

    /// <summary>One gait step on the soldier's record, in place; false (and the record untouched) for a dead soldier.</summary>
    public static bool Step(ref ActorPhysics p, Vector3 com, Vector3 comForward, float dt)
    {
        if (p.isDied) return false;
        if (!p.isRiding)
        {
            Balance(ref p, com, comForward, dt);
            if (p.grounded && !p.Falling && !p.WalkF && !p.WalkB)
            {
                // Standing balanced: no step under way, a slight forward lean.
                p.StepR = p.StepL = p.Flag_Leg_R = p.Flag_Leg_L = false;
                p.Step_R_Time = p.Step_L_Time = 0f;
                p.torsoJoint = Lean(p.torsoJoint, -0.1f, dt);
            }
        }
        bool supported = (p.isRiding || p.grounded) && !p.Falling;
        if (supported && (p.walking || p.turning) && p.orientation != Vector3.Zero)
        {
            var target = MathX.LookRotation(p.orientation, Vector3.UnitY) * p.baseLocalRot * p.rootLocalRot;
            p.rootJoint = SetTargetRotationWorld(p.rootJoint, target, p.rootRot, p.toRootJointSpace);
        }
        if (!p.isRiding && !p.flying && p.grounded) LegsMoving(ref p, com, comForward, dt);
        if (supported)
        {
            float h = dt * 30f * (p.SpeedAdd + p.TouchForce * (p.SpeedFactor + 1f));
            if (p.walking)
            {
                var v = p.orientation * (p.WalkF ? 1f : -1f);
                v.Y = 0f;
                // A vertical or zero direction gives no push rather than NaN.
                v = MathX.SafeNormalize(v);
                p.rootForce = p.torsoForce = v * h;
                if (!p.isRiding && !p.StepR && !p.StepL)
                {
                    var r = Flat(p.rightFeetPos - com);
                    var l = Flat(p.leftFeetPos - com);
                    var d = p.WalkF ? comForward : -comForward;
                    // The foot further behind in the walking direction steps first.
                    if (Vector3.Dot(r, d) <= Vector3.Dot(l, d)) p.StepR = true;
                    else p.StepL = true;
                }
            }
        }
        return true;
    }

    /// <summary>Balance over the feet: a standing soldier whose feet are both ahead or both behind steps back or forward.</summary>
    public static void Balance(ref ActorPhysics p, Vector3 com, Vector3 comForward, float dt)
    {
        if (!p.grounded) return;
        FeetAlong(in p, com, comForward, out float dr, out float dl);
        if (p.walking)
        {
            if (p.Falling) return;
            p.torsoJoint = Lean(p.torsoJoint, 0f, dt);
            return;
        }
        if (p.Falling) return;
        float t = p.BalanceThreshold;
        if (dl > t && dr > t)
        {
            p.WalkB = true;
            p.torsoJoint = Lean(p.torsoJoint, -0.1f, dt);
        }
        else p.WalkB = false;
        if (dl < -t && dr < -t)
        {
            p.WalkF = true;
            p.torsoJoint = Lean(p.torsoJoint, 0f, dt);
        }
        else p.WalkF = false;
    }

    /// <summary>The leg steps: one leg swings forward while the other swings back, alternating every <c>TimeStep</c>.</summary>
    public static void LegsMoving(ref ActorPhysics p, Vector3 com, Vector3 comForward, float dt)
    {
        if (!p.walking)
        {
            FeetAlong(in p, com, comForward, out float dr, out float dl);
            if (p.WalkF)
            {
                if (dr < dl && !p.StepL && !p.Flag_Leg_R) p.StepR = p.Flag_Leg_R = p.Flag_Leg_L = true;
                if (dr > dl && !p.StepR && !p.Flag_Leg_L) p.StepL = p.Flag_Leg_R = p.Flag_Leg_L = true;
            }
            if (p.WalkB)
            {
                if (dr > dl && !p.StepL && !p.Flag_Leg_R) p.StepR = p.Flag_Leg_R = p.Flag_Leg_L = true;
                if (dr < dl && !p.StepR && !p.Flag_Leg_L) p.StepL = p.Flag_Leg_R = p.Flag_Leg_L = true;
            }
        }
        float a = p.LegsHeight * 30f * dt;
        // The right leg first: its step ending hands over to the left leg in the same frame.
        LegStep(ref p, Leg.Right, a, dt);
        LegStep(ref p, Leg.Left, a, dt);
    }

    /// <summary>
    /// One leg's part of the leg steps: while it steps, it swings (forward walking: the hip and knee
    /// forward and the other hip back; backward walking: the hip straight, the knee back, the other
    /// hip slightly forward) until <c>TimeStep</c> has passed and the other leg takes over; otherwise
    /// its hip and knee ease back to their rest rotations. <paramref name="a"/> is the frame's step size.
    /// </summary>
    public static void LegStep(ref ActorPhysics p, Leg leg, float a, float dt)
    {
        bool right = leg == Leg.Right;
        ref bool stepping = ref right ? ref p.StepR : ref p.StepL;
        ref float time = ref right ? ref p.Step_R_Time : ref p.Step_L_Time;
        ref var hip = ref right ? ref p.rightLegJoint : ref p.leftLegJoint;
        ref var knee = ref right ? ref p.rightKneeJoint : ref p.leftKneeJoint;
        ref bool otherStepping = ref right ? ref p.StepL : ref p.StepR;
        ref var otherHip = ref right ? ref p.leftLegJoint : ref p.rightLegJoint;
        if (stepping)
        {
            time += dt;
            if (p.WalkF)
            {
                hip = StepX(hip, a * p.ForwardLegStep);
                knee = StepX(knee, a * p.ForwardKneeStep);
                otherHip = StepX(otherHip, a * p.BackwradLegStep);
            }
            if (p.WalkB)
            {
                hip = StepX(hip, 0f);
                knee = StepX(knee, a * -0.06f * 2f);
                otherHip = StepX(otherHip, a * 0.02f * 0.5f);
            }
            if (time > p.TimeStep)
            {
                time = 0f;
                stepping = false;
                if (p.WalkB || p.WalkF) otherStepping = true;
            }
        }
        else
        {
            hip = Lerp(hip, right ? p.rightLegRot : p.leftLegRot, dt * p.LegResetSpeed);
            knee = Lerp(knee, right ? p.rightKneeRot : p.leftKneeRot, dt * p.KneeResetSpeed);
        }
    }

    /// <summary>inverse(toJointSpace) × start × inverse(target) × toJointSpace.</summary>
    public static Quaternion SetTargetRotationWorld(Quaternion joint, Quaternion target, Quaternion start, Quaternion toJointSpace)
    {
        _ = joint;
        return WorldTarget(target, start, toJointSpace);
    }

    /// <summary>Forwards to <see cref="SetTargetRotationWorld"/>.</summary>
    public static Quaternion SetTargetRotation(Quaternion joint, Quaternion target, Quaternion start, Quaternion toJointSpace)
        => SetTargetRotationWorld(joint, target, start, toJointSpace);

    /// <summary>(x + step, y, z, w), normalised.</summary>
    public static Quaternion AddTargetRotationStepX(Quaternion joint, float step) => StepX(joint, step);

    /// <summary>Kept for the record's shape; the centre of mass comes from its own job.</summary>
    public static void Calculate_COM() { }

    static void FeetAlong(in ActorPhysics p, Vector3 com, Vector3 comForward, out float dr, out float dl)
    {
        dr = Vector3.Dot(Flat(p.rightFeetPos - com), comForward);
        dl = Vector3.Dot(Flat(p.leftFeetPos - com), comForward);
    }

    static Quaternion Lean(Quaternion q, float x, float dt) => Lerp(q, new Quaternion(x, q.Y, q.Z, q.W), dt * 6f);

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}

/// <summary>
/// Each soldier's centre of mass over its ten main bodies and its flattened facing, into the frame's
/// arrays (the markers themselves are placed on the main thread after the batch).
/// </summary>
public struct ActorTransformUpdateJob : IJobParallelFor
{
    public ActorBody[] actorBodies;
    public bool[] actorAlives;
    public Vector3[] comPositions;
    public Vector3[] comForwards;
    public Quaternion[] comRotations;

    public readonly void Execute(int i)
    {
        if (!actorAlives[i]) return;
        ref readonly var b = ref actorBodies[i];
        Compute(in b, out comPositions[i], out comRotations[i]);
        comForwards[i] = Vector3.Transform(Vector3.UnitZ, comRotations[i]);
    }

    /// <summary>Σ(mass × position) / Σ mass; the torso's position when the masses sum to nothing.</summary>
    public static void Compute(in ActorBody b, out Vector3 position, out Quaternion rotation)
    {
        float m = b.torsoMass + b.rootMass + b.rightArmMass + b.leftArmMass + b.rightLegMass + b.rightKneeMass + b.rightFeetMass
            + b.leftLegMass + b.leftKneeMass + b.leftFeetMass;
        var s = b.torso * b.torsoMass + b.root * b.rootMass + b.rightArm * b.rightArmMass + b.leftArm * b.leftArmMass
            + b.rightLeg * b.rightLegMass + b.rightKnee * b.rightKneeMass + b.rightFeet * b.rightFeetMass
            + b.leftLeg * b.leftLegMass + b.leftKnee * b.leftKneeMass + b.leftFeet * b.leftFeetMass;
        position = m > 1e-6f && float.IsFinite(m) ? s / m : b.torso;
        rotation = MathX.LookRotation(new Vector3(b.forward.X, 0f, b.forward.Z), Vector3.UnitY);
    }
}
