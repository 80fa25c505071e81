namespace Engine.Rendering;

/// <summary>Widths of a nine-slice image's fixed edges, in texture pixels.</summary>
public readonly record struct Borders(float Left, float Top, float Right, float Bottom)
{
    /// <summary>The same width on every side.</summary>
    public static Borders All(float width) => new(width, width, width, width);
}
