/*
 * Lays children out one after another along a main axis, with the other axis as the cross axis;
 * the two sealed classes differ only in which axis is main. Preferred measures the content and
 * Arrange places it, and both pick children with Laid and size them with ChildSize, so measurement
 * and placement agree on who counts. Arrange makes two passes: one to total the sizes, one to
 * place from a running position.
 */
using Engine.Scene;

namespace Engine.Ui;

/// <summary>Children in one row or one column, with spacing between them.</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    /// <summary>Space between neighbours, canvas units.</summary>
    public float Spacing { get; set; }

    /// <summary>0 for a row, 1 for a column.</summary>
    internal abstract int MainAxis { get; }

    internal override float Preferred(RectTransform self, int axis)
    {
        var t = self.Transform;
        float sum = 0, max = 0;
        int n = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (!Laid(t.GetChild(i), out var c)) continue;
            float s = ChildSize(c, axis);
            sum += s;
            max = MathF.Max(max, s);
            n++;
        }
        float pad = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        // Sizes add up along the main axis, while the largest child decides the cross axis. The
        // clamp keeps an empty group from subtracting a spacing: it needs its padding alone.
        return axis == MainAxis ? pad + sum + Spacing * Math.Max(0, n - 1) : pad + max;
    }

    internal override void Arrange(RectTransform self)
    {
        var t = self.Transform;
        int main = MainAxis, cross = 1 - main;
        // The sizes below come from the rectangle as it stands, so the group itself must be placed
        // before its children.
        var r = self.Rect;
        float innerMain = (main == 0 ? r.Width - Padding.Horizontal : r.Height - Padding.Vertical);
        float innerCross = (cross == 0 ? r.Width - Padding.Horizontal : r.Height - Padding.Vertical);
        bool expandMain = main == 0 ? ControlChildWidth && ExpandChildWidth : ControlChildHeight && ExpandChildHeight;
        bool expandCross = cross == 0 ? ControlChildWidth && ExpandChildWidth : ControlChildHeight && ExpandChildHeight;

        int n = 0;
        float total = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (!Laid(t.GetChild(i), out var c)) continue;
            total += ChildSize(c, main);
            n++;
        }
        // Also guards the division by n below.
        if (n == 0) return;
        total += Spacing * (n - 1);
        // Three children of 100 with spacing 10 total 320; in an inner width of 380 each gains 20.
        // Overflow gives 0, so children are not shrunk.
        float extra = expandMain ? MathF.Max(0, innerMain - total) / n : 0;
        if (expandMain) total = MathF.Max(total, innerMain);

        float alignMain = main == 0 ? ChildAlignment.HorizontalFraction() : ChildAlignment.VerticalFromTop();
        float alignCross = cross == 0 ? ChildAlignment.HorizontalFraction() : ChildAlignment.VerticalFromTop();
        // After expansion nothing is left to align; on overflow the remainder is negative and
        // moves the start back by the alignment's fraction.
        float pos = (main == 0 ? Padding.Left : Padding.Top) + (innerMain - total) * alignMain;
        float crossStart = cross == 0 ? Padding.Left : Padding.Top;

        for (int i = 0; i < t.ChildCount; i++)
        {
            if (!Laid(t.GetChild(i), out var c)) continue;
            float sMain = ChildSize(c, main) + extra;
            float sCross = expandCross ? innerCross : ChildSize(c, cross);
            float off = crossStart + (innerCross - sCross) * alignCross;
            if (main == 0) PlaceChild(c, pos, off, sMain, sCross);
            else PlaceChild(c, off, pos, sCross, sMain);
            pos += sMain + Spacing;
        }
    }
}

/// <summary>Children in a row, left to right.</summary>
public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    internal override int MainAxis => 0;
}

/// <summary>Children in a column, top to bottom.</summary>
public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    internal override int MainAxis => 1;
}
