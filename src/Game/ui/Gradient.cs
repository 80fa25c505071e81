using Engine.Rendering;
using Engine.Scene;
using Engine.Ui;

namespace Game.UI;

/// <summary>
/// Colours a graphic of a screen from <see cref="buttomColor"/> at its foot to <see cref="topColor"/> at
/// its top, <see cref="colorScale"/> added to the position. Our UI draws rectangles and text lines, not
/// vertex streams: a colour-only image is filled with the gradient, a picture takes the colour of its
/// middle, and each line of a text the colour of its own height.
/// </summary>
public sealed class Gradient : Behaviour
{
    public Color topColor = Color.White;
    public Color buttomColor = Color.White;
    public float colorScale;

    UiGraphic? graphic;

    protected override void OnEnabled() => Apply();

    // The colours are fields a screen may change at any time: handed on once a frame, before drawing.
    protected override void OnLateFrame() => Apply();

    protected override void OnDisabled()
    {
        if (graphic != null && Component.IsAlive(graphic)) graphic.Gradient = null;
    }

    void Apply()
    {
        graphic ??= GetComponent<UiGraphic>();
        if (graphic != null) graphic.Gradient = new VerticalGradient(topColor, buttomColor, colorScale);
    }

    /// <summary>The colour at height <paramref name="y"/> between the lowest and the highest point; <paramref name="colorScale"/> alone when they are equal.</summary>
    public static Color ColorAt(Color top, Color bottom, float colorScale, float y, float lowest, float highest) =>
        new VerticalGradient(top, bottom, colorScale).ColorAt(y, lowest, highest);
}
