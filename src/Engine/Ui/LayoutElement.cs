using Engine.Scene;

namespace Engine.Ui;

/// <summary>Overrides what a layout group or size fitter takes as an element's size (negative: not set).</summary>
public sealed class LayoutElement : Component
{
    /// <summary>Preferred width in canvas units, or negative to use the element's own.</summary>
    public float PreferredWidth { get; set; } = -1;

    /// <summary>Preferred height in canvas units, or negative to use the element's own.</summary>
    public float PreferredHeight { get; set; } = -1;

    /// <summary>True leaves the element out of its parent's layout group.</summary>
    public bool IgnoreLayout { get; set; }
}
