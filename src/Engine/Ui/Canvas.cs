using Engine.Rendering;
using Engine.Scene;

namespace Engine.Ui;

/// <summary>
/// The root of a UI tree, drawn over the 3D view. Canvases draw in ascending <see cref="SortingOrder"/>
/// (later-enabled canvases on top among equals) and the pointer reaches the highest first. A canvas
/// inside another canvas's tree is laid out as a child but sorted and drawn on its own.
/// </summary>
public sealed class Canvas : Behaviour
{
    int sortingOrder;

    /// <summary>Drawing and input order; higher is on top.</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set { sortingOrder = value; UiSystem.CanvasOrderChanged(); }
    }

    /// <summary>Canvas units per screen pixel inverse: screen pixels = canvas units × ScaleFactor.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>True when the canvas has no UI parent (it is sized to the screen).</summary>
    public bool IsRoot => Transform.Parent?.Object.GetComponent<RectTransform>() == null;

    /// <summary>The rectangle of the canvas object.</summary>
    public RectTransform Rect => Object.GetOrAddComponent<RectTransform>();

    internal int EnableSequence;

    protected internal override void OnEnabled() => UiSystem.AddCanvas(this);

    protected internal override void OnDisabled() => UiSystem.RemoveCanvas(this);

    /// <summary>Sizes a root canvas to the screen through its scaler.</summary>
    internal void FitToScreen()
    {
        var scaler = Object.GetComponent<CanvasScaler>();
        float sw = Screen.Width, sh = Screen.Height;
        ScaleFactor = scaler != null ? scaler.ScaleFor(sw, sh) : 1f;
        Rect.PlaceRoot(sw / ScaleFactor, sh / ScaleFactor, ScaleFactor);
    }
}
