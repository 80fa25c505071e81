namespace Engine.Navigation;

/// <summary>How a walkable surface is baked. Lengths in metres, angles in degrees.</summary>
public sealed record NavBuildSettings
{
    /// <summary>Every point of the surface is at least this far from obstacles and edges.</summary>
    public float AgentRadius { get; init; } = 0.5f;

    /// <summary>Geometry lower than this above the floor (and above the step) blocks the way.</summary>
    public float AgentHeight { get; init; } = 2f;

    /// <summary>Ledges and obstacles up to this high are stepped over.</summary>
    public float StepHeight { get; init; } = 0.4f;

    /// <summary>Surfaces steeper than this are not walked on.</summary>
    public float MaxSlope { get; init; } = 45f;

    /// <summary>Side of the square cells the surface is sampled with; smaller is finer and slower to bake.</summary>
    public float CellSize { get; init; } = 0.2f;
}
