using Engine.Physics;

namespace Game;

/// <summary>
/// How a held object is pushed into its held pose: the pull toward the hold point and the turn
/// toward its wanted axes, with the scales a swing lowers while it swings. Written in the weapon's template.
/// </summary>
public sealed class PutData
{
    /// <summary>The held object's body (also taken when its holder is created).</summary>
    public Rigidbody? rig;

    /// <summary>A swing switches the pull off (scale 0) while it runs.</summary>
    public bool disableForceBySwing;

    /// <summary>Pull per metre of distance to the hold point.</summary>
    public float force = 10f;

    /// <summary>A swing switches the turn off (scale 0) while it runs.</summary>
    public bool disableTorqueBySwing;

    /// <summary>Turn per degree of angle to the wanted axis.</summary>
    public float torque = 1f;

    /// <summary>Scale of the pull: 1 held, 0 while a swing disables it.</summary>
    public float holdingForceScale = 1f;

    /// <summary>Scale of the turn: 1 held, 0 while a swing disables it.</summary>
    public float holdingTorqueScale = 1f;

    /// <summary>Scale of the held elbow angles (0: the elbow is left alone).</summary>
    public float holdingElbowAnglesScale = 1f;

    /// <summary>Scale of the held upper-arm angles (0: the arm is left alone).</summary>
    public float holdingArmAnglesScale = 1f;

    /// <summary>Largest angle (degrees) one turn works with; 0: no limit.</summary>
    public float maxStepAngle;

    /// <summary>How far up the aim rises per metre to the target (bows aim higher at long range); 0: not at all.</summary>
    public float scaleUpPerMeter;
}
