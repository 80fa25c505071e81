using System.Numerics;
using Engine.Scene;

namespace Engine.Ui;

/// <summary>
/// Places the active children of its element during the layout pass. A placed child is anchored to
/// the group's upper left corner; its size is its own, or its preferred size where the group controls it.
/// </summary>
public abstract class LayoutGroup : Component
{
    /// <summary>Free space inside the rectangle, canvas units.</summary>
    public UiPadding Padding { get; set; }

    /// <summary>Where the children sit when they do not fill the rectangle.</summary>
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>The group sets the children's widths (preferred, or stretched with <see cref="ExpandChildWidth"/>).</summary>
    public bool ControlChildWidth { get; set; }

    /// <summary>The group sets the children's heights.</summary>
    public bool ControlChildHeight { get; set; }

    /// <summary>With control of the width: children share the free width (main axis) or fill it (cross axis).</summary>
    public bool ExpandChildWidth { get; set; }

    /// <summary>With control of the height: children share or fill the free height.</summary>
    public bool ExpandChildHeight { get; set; }

    /// <summary>The size the content needs along one axis (0 horizontal, 1 vertical), canvas units.</summary>
    internal abstract float Preferred(RectTransform self, int axis);

    /// <summary>Sets the placement of every laid-out child.</summary>
    internal abstract void Arrange(RectTransform self);

    /// <summary>Sets a child's placement from its upper left corner offset (x right, y down) and size.</summary>
    internal static void PlaceChild(RectTransform child, float x, float yDown, float w, float h)
    {
        var p = child.Pivot;
        child.Set(new Vector2(0, 1), new Vector2(0, 1), p, new Vector2(x + p.X * w, -(yDown + (1 - p.Y) * h)), new Vector2(w, h));
    }

    /// <summary>A child's size along an axis: preferred when controlled, else its own.</summary>
    internal float ChildSize(RectTransform child, int axis)
    {
        bool controlled = axis == 0 ? ControlChildWidth : ControlChildHeight;
        return controlled ? UiLayout.Preferred(child, axis) : UiLayout.OwnSize(child, axis);
    }

    /// <summary>True when a child takes part in the layout.</summary>
    internal static bool Laid(Transform t, out RectTransform rt)
    {
        rt = null!;
        if (!t.Object.ActiveSelf) return false;
        var r = t.Object.GetComponent<RectTransform>();
        if (r == null) return false;
        var le = t.Object.GetComponent<LayoutElement>();
        if (le != null && le.IgnoreLayout) return false;
        rt = r;
        return true;
    }
}
