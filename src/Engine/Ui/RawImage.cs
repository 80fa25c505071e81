namespace Engine.Ui;

/// <summary>
/// Shows a texture made at run time, such as the render texture a preview camera draws a troop into.
/// </summary>
public sealed class RawImage : UiGraphic
{
    /// <summary>The texture to show (a render texture of the drawing side); null draws the colour alone.</summary>
    public object? Texture { get; set; }

    /// <summary>The part of the texture shown, 0..1, v from the bottom.</summary>
    public UiRect UvRect { get; set; } = new(0, 0, 1, 1);
}
