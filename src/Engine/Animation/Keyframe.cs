namespace Engine.Animation;

/// <summary>
/// One key of a curve: a value at a time (seconds), with the slopes (value per second) the curve leaves
/// and enters it with. An infinite out-slope holds the value until the next key (a step).
/// </summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0, float OutTangent = 0);
