using System.Numerics;
using Engine.Scene;

namespace Engine.Ui;

/// <summary>
/// Scales a canvas designed at a reference resolution (the game's 1080x1920 portrait) to the screen.
/// <see cref="Match"/> 0 keeps the reference width across the screen, 1 keeps the reference height;
/// values between blend the two in log space. With <see cref="MatchByAspect"/> the match follows the
/// screen: a screen wider than the reference keeps the height, a narrower one keeps the width, so the
/// whole reference area always stays visible.
/// </summary>
public sealed class CanvasScaler : Component
{
    /// <summary>The game's design size, portrait.</summary>
    public static readonly Vector2 DefaultReference = new(1080, 1920);

    /// <summary>The design size in canvas units.</summary>
    public Vector2 ReferenceResolution { get; set; } = DefaultReference;

    /// <summary>0 matches width, 1 matches height.</summary>
    public float Match { get; set; }

    /// <summary>Chooses <see cref="Match"/> from the screen's aspect each layout.</summary>
    public bool MatchByAspect { get; set; } = true;

    /// <summary>The match in use for a screen size: <see cref="Match"/>, or 0 or 1 by aspect.</summary>
    public float MatchFor(float screenWidth, float screenHeight)
    {
        if (!MatchByAspect) return Math.Clamp(Match, 0f, 1f);
        float screenAspect = screenWidth / MathF.Max(1, screenHeight);
        float refAspect = ReferenceResolution.X / MathF.Max(1, ReferenceResolution.Y);
        return screenAspect > refAspect ? 1f : 0f;
    }

    /// <summary>Screen pixels per canvas unit for a screen size in pixels.</summary>
    public float ScaleFor(float screenWidth, float screenHeight)
    {
        float rw = MathF.Max(1, ReferenceResolution.X), rh = MathF.Max(1, ReferenceResolution.Y);
        float lw = MathF.Log2(MathF.Max(1, screenWidth) / rw), lh = MathF.Log2(MathF.Max(1, screenHeight) / rh);
        float m = MatchFor(screenWidth, screenHeight);
        return MathF.Pow(2f, lw + (lh - lw) * m);
    }
}
