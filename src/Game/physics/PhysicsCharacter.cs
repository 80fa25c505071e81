using System.Numerics;
using Engine.Physics;

namespace Game;

/// <summary>
/// One test-bed figure's state as the balance job sees it: its settings and flags, its rest leg
/// targets and drives, the target rotations of its ten joints (<c>J0</c> … <c>J9</c>, as the figure
/// set them, not renormalised) and the world positions of its thirteen parts (<c>R0</c> … <c>R12</c>).
/// </summary>
public struct PhysicsCharacter
{
    public float TouchForce, TimeStep, LegsHeight, FallFactor, Step_R_Time, Step_L_Time;
    public bool StepR, StepL, WalkF, WalkB, Falling, Fall, StandUp, flag, Flag_Leg_R, Flag_Leg_L;
    public Quaternion StartLegR1, StartLegR2, StartLegL1, StartLegL2;
    public JointDrive Spring0, Spring150, Spring300, Spring320;
    public Quaternion J0, J1, J2, J3, J4, J5, J6, J7, J8, J9;
    public Vector3 R0, R1, R2, R3, R4, R5, R6, R7, R8, R9, R10, R11, R12;
    /// <summary>False when gathered, true once stepped.</summary>
    public bool legs;
}
