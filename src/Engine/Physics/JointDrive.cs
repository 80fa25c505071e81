namespace Engine.Physics;

/// <summary>
/// An angular drive: a spring (N·m per radian of error) and a damper (N·m per rad/s) pulling toward
/// the target rotation, with at most <see cref="MaximumForce"/> N·m. Spring and damper both zero: no drive.
/// </summary>
public readonly record struct JointDrive(float PositionSpring, float PositionDamper, float MaximumForce = float.PositiveInfinity)
{
    /// <summary>True when the drive pulls at all.</summary>
    public bool IsActive => PositionSpring > 0 || PositionDamper > 0;

    internal JointDrive Sanitized() => new(
        float.IsFinite(PositionSpring) && PositionSpring > 0 ? PositionSpring : 0f,
        float.IsFinite(PositionDamper) && PositionDamper > 0 ? PositionDamper : 0f,
        float.IsNaN(MaximumForce) || MaximumForce < 0 ? 0f : MaximumForce);
}
