namespace Engine.Ui;

/// <summary>How an image spreads its sprite over its rectangle.</summary>
public enum ImageType
{
    /// <summary>Stretched over the whole rectangle.</summary>
    Simple,
    /// <summary>Nine-sliced: the border keeps its size, the middle stretches.</summary>
    Sliced,
    /// <summary>Only a part is shown, by <see cref="Image.FillAmount"/> and <see cref="Image.FillMethod"/>.</summary>
    Filled,
}

/// <summary>The direction a filled image grows in.</summary>
public enum FillMethod { Horizontal, Vertical }

/// <summary>
/// A picture: a sprite by path (or a plain colour without one), simple, sliced or filled. A sprite
/// that cannot be found draws as a placeholder.
/// </summary>
public sealed class Image : UiGraphic
{
    float fillAmount = 1f;

    /// <summary>The sprite; null draws the colour alone.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Shown instead of <see cref="Sprite"/> while set (a pressed or swapped look).</summary>
    public Sprite? OverrideSprite { get; set; }

    /// <summary>The sprite in use.</summary>
    public Sprite? ActiveSprite => OverrideSprite ?? Sprite;

    /// <summary>Sets <see cref="Sprite"/> from a content path; null clears it.</summary>
    public string? SpritePath
    {
        get => Sprite?.Path;
        set => Sprite = value == null ? null : Sprites.Load(value);
    }

    /// <summary>How the sprite covers the rectangle.</summary>
    public ImageType Type { get; set; }

    /// <summary>The direction a filled image grows in.</summary>
    public FillMethod FillMethod { get; set; }

    /// <summary>0 fills from the left (horizontal) or bottom (vertical); 1 from the right or top.</summary>
    public int FillOrigin { get; set; }

    /// <summary>The shown fraction of a filled image, 0 to 1.</summary>
    public float FillAmount { get => fillAmount; set => fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; }

    /// <summary>Keeps the sprite's aspect inside the rectangle (simple and filled images).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Sets the rectangle to the sprite's size in pixels (as canvas units).</summary>
    public void SetNativeSize()
    {
        if (ActiveSprite is { } s) Rect.SetSize(s.Width, s.Height);
    }

    /// <summary>
    /// The part of the rectangle (local, canvas units) and of the sprite (0..1 of its width and height,
    /// v from the bottom) that a filled or aspect-kept image shows.
    /// </summary>
    public (UiRect Area, UiRect Uv) VisiblePart()
    {
        var area = Rect.Rect;
        var uv = new UiRect(0, 0, 1, 1);
        if (PreserveAspect && ActiveSprite is { Width: > 0, Height: > 0 } s && Type != ImageType.Sliced)
        {
            float sa = (float)s.Width / s.Height, ra = area.Width / MathF.Max(1e-6f, area.Height);
            if (ra > sa) { float w = area.Height * sa; area = new UiRect(area.X + (area.Width - w) * 0.5f, area.Y, w, area.Height); }
            else { float h = area.Width / sa; area = new UiRect(area.X, area.Y + (area.Height - h) * 0.5f, area.Width, h); }
        }
        if (Type == ImageType.Filled)
        {
            float f = fillAmount;
            if (FillMethod == FillMethod.Horizontal)
            {
                float w = area.Width * f;
                area = FillOrigin == 0 ? area with { Width = w } : new UiRect(area.XMax - w, area.Y, w, area.Height);
                uv = FillOrigin == 0 ? new UiRect(0, 0, f, 1) : new UiRect(1 - f, 0, f, 1);
            }
            else
            {
                float h = area.Height * f;
                area = FillOrigin == 0 ? area with { Height = h } : new UiRect(area.X, area.YMax - h, area.Width, h);
                uv = FillOrigin == 0 ? new UiRect(0, 0, 1, f) : new UiRect(0, 1 - f, 1, f);
            }
        }
        return (area, uv);
    }
}
