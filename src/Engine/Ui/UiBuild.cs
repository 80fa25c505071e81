using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Ui;

/// <summary>
/// Short ways to make UI elements in code, for the screens' C# builders: every element gets its name,
/// a rectangle and its parent in one call.
/// </summary>
public static class UiBuild
{
    /// <summary>A root canvas on the game's 1080x1920 reference, matching width or height by aspect.</summary>
    public static Canvas Canvas(string name, int sortingOrder = 0)
    {
        var o = new SceneObject(name);
        o.AddComponent<RectTransform>();
        o.AddComponent<CanvasScaler>();
        var c = o.AddComponent<Canvas>();
        c.SortingOrder = sortingOrder;
        c.FitToScreen();
        return c;
    }

    /// <summary>An empty element under a parent, centred, of a size in canvas units.</summary>
    public static RectTransform Element(string name, Component parent, float width = 100, float height = 100)
    {
        var o = new SceneObject(name, parent.Transform);
        var rt = o.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(width, height);
        return rt;
    }

    /// <summary>An element that fills its parent (inset by a margin in canvas units).</summary>
    public static RectTransform Stretched(string name, Component parent, float margin = 0)
    {
        var rt = Element(name, parent);
        rt.Stretch(margin, margin, margin, margin);
        return rt;
    }

    /// <summary>An image with a sprite by content path (or a plain colour when the path is null).</summary>
    public static Image Image(string name, Component parent, string? sprite, Color? color = null, float width = 100, float height = 100)
    {
        var rt = Element(name, parent, width, height);
        var img = rt.Object.AddComponent<Image>();
        if (sprite != null) img.SpritePath = sprite;
        if (color is { } c) img.Color = c;
        return img;
    }

    /// <summary>A text filling its element.</summary>
    public static Text Text(string name, Component parent, string value, float fontSize = 36, TextAnchor alignment = TextAnchor.MiddleCenter, float width = 300, float height = 60)
    {
        var rt = Element(name, parent, width, height);
        var t = rt.Object.AddComponent<Text>();
        t.FontSize = fontSize;
        t.Alignment = alignment;
        t.Value = value;
        UiFonts.RegisterText(value);
        return t;
    }

    /// <summary>A button: an image that takes the press, with a centred label child named "Text".</summary>
    public static Button Button(string name, Component parent, string label, string? sprite = null, float width = 300, float height = 110, Color? color = null)
    {
        var img = Image(name, parent, sprite, color, width, height);
        if (sprite != null) img.Type = ImageType.Sliced;
        var b = img.Object.AddComponent<Button>();
        b.TargetGraphic = img;
        if (label.Length > 0)
        {
            var t = Text("Text", img, label, height * 0.4f);
            t.Rect.Stretch();
            t.Color = Color.White;
        }
        return b;
    }
}
