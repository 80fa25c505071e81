using Engine.Scene;

namespace Engine.Ui;

/// <summary>
/// The layout pass: sizes every root canvas to the screen, then walks each tree from the top, fitting
/// sizes to content, letting layout groups place their children, and placing every rectangle in its
/// parent's. It runs once a frame after the late frames, so that what behaviours changed this frame is
/// drawn and hit-tested where it now belongs.
/// </summary>
internal static class UiLayout
{
    public static void Run()
    {
        var list = UiSystem.Canvases;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsRoot) continue;
            c.FitToScreen();
            LayoutChildren(c.Rect);
        }
        UiWorldMarker.UpdateAll();
    }

    static void LayoutChildren(RectTransform rt)
    {
        var group = rt.Object.GetComponent<LayoutGroup>();
        group?.Arrange(rt);
        var t = rt.Transform;
        var rect = rt.Rect;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).Object;
            if (!child.ActiveSelf) continue;
            var crt = child.GetComponent<RectTransform>();
            if (crt == null) continue;
            LayoutNode(crt, rect);
        }
        rt.Object.GetComponent<ScrollView>()?.AfterLayout();
    }

    static void LayoutNode(RectTransform rt, UiRect parentRect)
    {
        rt.Place(parentRect);
        var fitter = rt.Object.GetComponent<ContentSizeFitter>();
        if (fitter != null)
        {
            // Width first: a wrapped text's preferred height depends on the width it gets.
            if (fitter.HorizontalFit == FitMode.PreferredSize) { rt.SetSizeAlongAxis(0, Preferred(rt, 0)); rt.Place(parentRect); }
            if (fitter.VerticalFit == FitMode.PreferredSize) { rt.SetSizeAlongAxis(1, Preferred(rt, 1)); rt.Place(parentRect); }
        }
        LayoutChildren(rt);
    }

    /// <summary>An element's current size along an axis, or its preferred size where a fitter sets it.</summary>
    internal static float OwnSize(RectTransform rt, int axis)
    {
        var fitter = rt.Object.GetComponent<ContentSizeFitter>();
        if (fitter != null && (axis == 0 ? fitter.HorizontalFit : fitter.VerticalFit) == FitMode.PreferredSize)
            return Preferred(rt, axis);
        return axis == 0 ? rt.Width : rt.Height;
    }

    /// <summary>The size an element's content asks for along an axis, canvas units.</summary>
    internal static float Preferred(RectTransform rt, int axis)
    {
        var o = rt.Object;
        var le = o.GetComponent<LayoutElement>();
        if (le != null)
        {
            float p = axis == 0 ? le.PreferredWidth : le.PreferredHeight;
            if (p >= 0) return p;
        }
        var group = o.GetComponent<LayoutGroup>();
        if (group != null) return group.Preferred(rt, axis);
        var text = o.GetComponent<Text>();
        if (text != null) return axis == 0 ? text.PreferredWidth : text.PreferredHeightFor(rt.Width);
        var image = o.GetComponent<Image>();
        if (image?.Sprite is { } s) return axis == 0 ? s.Width : s.Height;
        return axis == 0 ? rt.Width : rt.Height;
    }
}
