using System.Numerics;

namespace Engine.Ui;

/// <summary>How a grid decides its number of columns.</summary>
public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Children in cells of one size, filling rows left to right, top to bottom.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    /// <summary>Size of every cell, canvas units.</summary>
    public Vector2 CellSize { get; set; } = new(100, 100);

    /// <summary>Space between cells, canvas units.</summary>
    public Vector2 Spacing { get; set; }

    /// <summary>How the number of columns is chosen.</summary>
    public GridConstraint Constraint { get; set; }

    /// <summary>Columns (or rows) for a fixed constraint.</summary>
    public int ConstraintCount { get; set; } = 2;

    int Count(RectTransform self)
    {
        int n = 0;
        var t = self.Transform;
        for (int i = 0; i < t.ChildCount; i++) if (Laid(t.GetChild(i), out _)) n++;
        return n;
    }

    /// <summary>Columns for a given number of children and inner width.</summary>
    internal int Columns(int n, float innerWidth)
    {
        int k = Math.Max(1, ConstraintCount);
        return Constraint switch
        {
            GridConstraint.FixedColumnCount => k,
            GridConstraint.FixedRowCount => Math.Max(1, (n + k - 1) / k),
            _ => Math.Max(1, (int)MathF.Floor((innerWidth + Spacing.X + 0.001f) / MathF.Max(1, CellSize.X + Spacing.X))),
        };
    }

    internal override float Preferred(RectTransform self, int axis)
    {
        int n = Count(self);
        int cols = Columns(n, self.Width - Padding.Horizontal);
        if (axis == 0)
        {
            int c = Constraint == GridConstraint.Flexible ? Math.Min(cols, Math.Max(1, n)) : cols;
            return Padding.Horizontal + c * CellSize.X + Math.Max(0, c - 1) * Spacing.X;
        }
        int rows = n == 0 ? 0 : (n + cols - 1) / cols;
        return Padding.Vertical + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
    }

    internal override void Arrange(RectTransform self)
    {
        int n = Count(self);
        if (n == 0) return;
        float innerW = self.Width - Padding.Horizontal, innerH = self.Height - Padding.Vertical;
        int cols = Columns(n, innerW);
        int usedCols = Math.Min(cols, n);
        int rows = (n + cols - 1) / cols;
        float blockW = usedCols * CellSize.X + (usedCols - 1) * Spacing.X;
        float blockH = rows * CellSize.Y + (rows - 1) * Spacing.Y;
        float x0 = Padding.Left + (innerW - blockW) * ChildAlignment.HorizontalFraction();
        float y0 = Padding.Top + (innerH - blockH) * ChildAlignment.VerticalFromTop();
        var t = self.Transform;
        int k = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (!Laid(t.GetChild(i), out var c)) continue;
            int col = k % cols, row = k / cols;
            PlaceChild(c, x0 + col * (CellSize.X + Spacing.X), y0 + row * (CellSize.Y + Spacing.Y), CellSize.X, CellSize.Y);
            k++;
        }
    }
}
