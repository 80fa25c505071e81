using Engine.Scene;
namespace Engine.Ui;

/// <summary>
/// Clips what its children draw to its own rectangle, and keeps the pointer from reaching children
/// outside it (scroll viewports). Masks nest: a child mask clips within its parent's.
/// </summary>
public sealed class Mask : Behaviour
{
    /// <summary>Draws the mask's own graphic (the viewport's background) as well.</summary>
    public bool ShowMaskGraphic { get; set; } = true;
}
