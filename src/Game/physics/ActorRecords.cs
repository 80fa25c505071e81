using System.Numerics;

namespace Game
{
    /// <summary>Which drive set a soldier's joints use.</summary>
    public enum BodyState
    {
        None = 0,
        Stand = 1,
        Fall = 2,
        Ride = 3,
    }
}

namespace Game.Jobs
{
    /// <summary>A soldier's gait state, refreshed in the batch's slot each frame and stepped there on a worker thread.</summary>
    public struct ActorPhysics
    {
        public float TouchForce, TimeStep, LegsHeight, FallFactor, Step_R_Time, Step_L_Time;
        public bool StepR, StepL, WalkF, WalkB, Falling, Fall, StandUp, flag, Flag_Leg_R, Flag_Leg_L;
        public Vector3 torsoForce, rootForce;
        public Vector3 rightFeetPos, leftFeetPos;
        public Quaternion torsoJoint, rootJoint, rightLegJoint, rightKneeJoint, leftLegJoint, leftKneeJoint;
        public float BalanceThreshold;
        public bool grounded, flying, walking, turning;
        public Quaternion rootRot, rootLocalRot, baseLocalRot, toRootJointSpace;
        public float LegStepScale, ForwardLegStep, ForwardKneeStep, BackwradLegStep, LegResetSpeed, KneeResetSpeed;
        public Quaternion rightLegRot, rightKneeRot, leftLegRot, leftKneeRot;
        public Vector3 orientation;
        public bool isDied, isRiding;
        public float SpeedFactor, SpeedAdd;
    }

    /// <summary>Which leg a gait step moves.</summary>
    public enum Leg
    {
        Right,
        Left,
    }

    /// <summary>A soldier's ten main bodies (positions and masses) and its facing, for the centre-of-mass job.</summary>
    public struct ActorBody
    {
        public Vector3 torso, root, rightArm, leftArm, rightLeg, rightKnee, rightFeet, leftLeg, leftKnee, leftFeet;
        public float torsoMass, rootMass, rightArmMass, leftArmMass, rightLegMass, rightKneeMass, rightFeetMass, leftLegMass, leftKneeMass, leftFeetMass;
        public Vector3 forward;

        /// <summary>Fills the record from the soldier, exactly as <see cref="RagdollAnim.SyncActorBody"/> does.</summary>
        public void SyncActor(RagdollAnim anim) => anim.SyncActorBody(ref this);
    }
}
