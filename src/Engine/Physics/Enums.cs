namespace Engine.Physics;

/// <summary>How a force or torque is applied; each acts in the next physics step.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons (torque in N·m), applied over the step: depends on mass.</summary>
    Force,
    /// <summary>An acceleration in m/s² (rad/s²), applied over the step: ignores mass.</summary>
    Acceleration,
    /// <summary>An impulse in N·s (N·m·s), applied at once: depends on mass.</summary>
    Impulse,
    /// <summary>A change of velocity in m/s (rad/s), applied at once: ignores mass.</summary>
    VelocityChange,
}

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="Physics.QueriesHitTriggers"/> (off by default).</summary>
    UseGlobal,
    /// <summary>Never report triggers.</summary>
    Ignore,
    /// <summary>Report triggers too.</summary>
    Collide,
}

/// <summary>How a body's drawn pose follows its physics pose between steps.</summary>
public enum RigidbodyInterpolation
{
    /// <summary>Drawn at the pose of the last step.</summary>
    None,
    /// <summary>Drawn between the last two steps' poses, by the time left over in the step accumulator.</summary>
    Interpolate,
}

/// <summary>How a joint's axis moves: held, held within limits, or free.</summary>
public enum JointMotion
{
    /// <summary>Held at the pose of connection.</summary>
    Locked,
    /// <summary>Free within the joint's limits.</summary>
    Limited,
    /// <summary>Not held.</summary>
    Free,
}
