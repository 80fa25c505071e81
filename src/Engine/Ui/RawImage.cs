using Engine.Rendering;

namespace Engine.Ui;

/// <summary>
/// Shows a texture made at run time, such as the render texture a preview camera draws a troop into.
/// </summary>
public sealed class RawImage : UiGraphic
{
    /// <summary>The texture to show; null draws the colour alone.</summary>
    public Texture? Texture { get; set; }

    /// <summary>The part of the texture shown, 0..1, v from the bottom.</summary>
    public UiRect UvRect { get; set; } = new(0, 0, 1, 1);
}
