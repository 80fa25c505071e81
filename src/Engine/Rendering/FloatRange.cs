using Engine.Timing;

namespace Engine.Rendering;

/// <summary>A value picked at random between two ends (both included) each time it is used; equal ends give a constant.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public FloatRange(float value) : this(value, value) { }

    public static implicit operator FloatRange(float value) => new(value);

    /// <summary>A value in the range from the game's random source.</summary>
    public float Pick() => Min == Max ? Min : GameRandom.Range(Min, Max);
}
