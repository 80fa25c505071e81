using System.Numerics;
using Engine.Rendering;
using Engine.Ui;

namespace Game;

/// <summary>
/// The look shared by the battle screens: the panel, button and label styles over the UI toolkit,
/// so that every screen of the battle reads alike. Sizes are canvas units of the 1080x1920 reference.
/// </summary>
public static class ScreenKit
{
    /// <summary>The dark blue of the screens' own texts on light cards.</summary>
    public static readonly Color Ink = Color.FromBytes(0x2A, 0x2F, 0x3A);

    /// <summary>The dimmed backdrop behind a modal screen.</summary>
    public static readonly Color Dim = new(0, 0, 0, 0.6f);

    /// <summary>A rectangle placed at an anchor point of its parent (pivot at that point).</summary>
    public static T At<T>(T graphic, float anchorX, float anchorY, float x, float y, float width, float height) where T : UiGraphic
    {
        graphic.Rect.AnchorAt(new Vector2(anchorX, anchorY), new Vector2(x, y), new Vector2(width, height));
        return graphic;
    }

    /// <summary>A button placed at an anchor point of its parent.</summary>
    public static Button At(Button button, float anchorX, float anchorY, float x, float y, float width, float height)
    {
        button.Rect.AnchorAt(new Vector2(anchorX, anchorY), new Vector2(x, y), new Vector2(width, height));
        return button;
    }

    /// <summary>An element placed at an anchor point of its parent.</summary>
    public static RectTransform At(RectTransform rect, float anchorX, float anchorY, float x, float y, float width, float height)
    {
        rect.AnchorAt(new Vector2(anchorX, anchorY), new Vector2(x, y), new Vector2(width, height));
        return rect;
    }

    /// <summary>A sliced panel image.</summary>
    public static Image Panel(string name, Engine.Scene.Component parent, string sprite = "UIAssets/PanelRounded", float width = 800, float height = 600)
    {
        var img = UiBuild.Image(name, parent, sprite, null, width, height);
        img.Type = ImageType.Sliced;
        return img;
    }

    /// <summary>A full-screen backdrop that takes the pointer, so that nothing under a shown screen is pressed.</summary>
    public static Image Backdrop(string name, Engine.Scene.Component parent)
    {
        var img = UiBuild.Image(name, parent, null, Dim);
        img.Rect.Stretch();
        return img;
    }

    /// <summary>A label that shrinks its font to fit its rectangle, never below <paramref name="minSize"/>.</summary>
    public static Text Label(string name, Engine.Scene.Component parent, string value, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, float width = 300, float height = 60, float minSize = 22)
    {
        var t = UiBuild.Text(name, parent, value, size, alignment, width, height);
        t.Color = color;
        t.BestFit = true;
        t.BestFitMax = size;
        t.BestFitMin = minSize;
        t.RichText = true;
        // One line that shrinks to fit; the texts that may run long ask for wrapping themselves.
        t.Wrap = false;
        return t;
    }

    /// <summary>A button with a label that fits, calling <paramref name="onClick"/> when pressed.</summary>
    public static Button Button(string name, Engine.Scene.Component parent, string label, string sprite, float width, float height, Action onClick)
    {
        var b = UiBuild.Button(name, parent, label, sprite, width, height);
        if (b.Transform.Find("Text")?.Object.GetComponent<Text>() is { } t)
        {
            t.BestFit = true;
            t.BestFitMax = t.FontSize;
            t.BestFitMin = 22;
            t.Rect.Stretch(12, 6, 12, 6);
        }
        b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>The label of a button made by <see cref="Button"/>.</summary>
    public static Text? LabelOf(Button b) => b.Transform.Find("Text")?.Object.GetComponent<Text>();
}
