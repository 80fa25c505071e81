using Engine.Rendering;
using Engine.Scene;
using Engine.Ui;

namespace Game;

/// <summary>
/// Chooses how a screen's canvas follows the window: by height when the window is wider than the
/// design's shape (a portrait design in a landscape window), else by width, so the whole design stays
/// in view. It drives the canvas's own scaler, deciding again whenever the window's size changes.
/// </summary>
public sealed class UIScaler : Behaviour
{
    public CanvasScaler? scaler;
    public float standard_width, standard_height;
    public float device_width, device_height;

    protected override void OnCreated()
    {
        scaler = GetComponent<CanvasScaler>();
        if (scaler == null) return;
        standard_width = scaler.ReferenceResolution.X;
        standard_height = scaler.ReferenceResolution.Y;
        // This behaviour makes the choice; the scaler keeps the match it is given.
        scaler.MatchByAspect = false;
        Decide();
    }

    protected override void OnFrame()
    {
        if (device_width != Screen.Width || device_height != Screen.Height) Decide();
    }

    void Decide()
    {
        device_width = Screen.Width;
        device_height = Screen.Height;
        if (scaler != null) scaler.Match = MatchFor(device_width, device_height, standard_width, standard_height);
    }

    /// <summary>1 (by height) when the screen is wider than the reference shape, else 0 (by width).</summary>
    public static float MatchFor(float screenWidth, float screenHeight, float referenceWidth, float referenceHeight) =>
        screenHeight > 0 && referenceHeight > 0 && screenWidth / screenHeight > referenceWidth / referenceHeight ? 1 : 0;
}
