using Engine.Scene;

namespace Engine.Ui;

/// <summary>How a size fitter sets one axis.</summary>
public enum FitMode { Unconstrained, PreferredSize }

/// <summary>
/// Resizes its element to the preferred size of its content (a layout group's children, or a text)
/// during the layout pass: scroll contents that grow with their rows, labels that grow with their words.
/// </summary>
public sealed class ContentSizeFitter : Component
{
    /// <summary>Whether the width follows the content's preferred width.</summary>
    public FitMode HorizontalFit { get; set; }

    /// <summary>Whether the height follows the content's preferred height.</summary>
    public FitMode VerticalFit { get; set; }
}
