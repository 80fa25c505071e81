using Engine.Rendering;
using Engine.Scene;

namespace Engine.Ui;

/// <summary>
/// Something a UI element draws (an image, a text). It also decides whether the element catches the
/// pointer: a graphic with <see cref="RaycastTarget"/> is what pointer events hit.
/// </summary>
public abstract class UiGraphic : Behaviour
{
    /// <summary>Tint, multiplied with the picture and with the alpha of the groups above.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Alpha of <see cref="Color"/>; a shortcut for fades.</summary>
    public float Alpha { get => Color.A; set => Color = Color.WithAlpha(Math.Clamp(value, 0f, 1f)); }

    /// <summary>True when the pointer can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The rectangle of the element.</summary>
    public RectTransform Rect => Object.GetOrAddComponent<RectTransform>();

    /// <summary>Drawn as if through the game's grey material (for disabled-looking buttons).</summary>
    public bool Greyed { get; set; }

    /// <summary>A vertical two-colour tint over the graphic (colour-only images are filled with it; a sprite takes its middle colour; a text each line's), or none.</summary>
    public VerticalGradient? Gradient { get; set; }

    /// <summary>Extra tint a selectable sets for its pressed, hovered and disabled looks.</summary>
    internal Color StateTint = Color.White;
}
