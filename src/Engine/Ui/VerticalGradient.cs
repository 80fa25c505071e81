using Engine.Rendering;

namespace Engine.Ui;

/// <summary>
/// A vertical two-colour tint over a graphic: the bottom colour at its lowest point, the top colour at
/// its highest, <see cref="Offset"/> added to the position (then kept to 0..1).
/// </summary>
public readonly record struct VerticalGradient(Color Top, Color Bottom, float Offset)
{
    /// <summary>The colour at a height between the lowest and the highest; <see cref="Offset"/> alone when they are equal.</summary>
    public Color ColorAt(float y, float lowest, float highest)
    {
        float range = highest - lowest;
        float t = (range != 0 ? (y - lowest) / range : 0) + Offset;
        return Color.Lerp(Bottom, Top, Math.Clamp(t, 0f, 1f));
    }
}
