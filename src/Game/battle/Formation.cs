using System.Numerics;

namespace Game;

/// <summary>
/// The grid a squad stands in: turns a slot index into a cell (column, row) around the squad's
/// origin and into an offset in metres. Slots fill the grid row by row, <see cref="Width"/> to a row.
/// </summary>
public sealed class Formation
{
    /// <summary>Free space between two neighbouring units, metres.</summary>
    public float GapDistance = 0.75f;
    /// <summary>Radius reserved for one unit, metres.</summary>
    public float AgentRadius = 1f;
    /// <summary>Number of columns.</summary>
    public int Width = 3;
    /// <summary>Number of rows of a full squad (a last, shorter row may follow when the squad is not a rectangle).</summary>
    public int Height = 3;

    public Formation(Team? team = null) => Team = team;

    /// <summary>The squad whose node turns and scales the offsets.</summary>
    public Team? Team { get; set; }

    /// <summary>Width of the formation across its columns, metres.</summary>
    public float WidthSize => AgentRadius * Width * 2 + GapDistance * (Width - 1);

    /// <summary>Depth of the formation across its rows, metres.</summary>
    public float HeightSize => AgentRadius * Height * 2 + GapDistance * (Height - 1);

    /// <summary>Distance between the centres of two neighbouring slots, metres.</summary>
    public float Spacing => GapDistance + 2 * AgentRadius;

    /// <summary>
    /// The cell of a slot: column c = (i mod Width) − Width/2 and row r = (i div Width) − Height/2.
    /// Rows are counted by the width, so that every slot of a squad that is not square has a cell of
    /// its own and <see cref="GetSlotIndex"/> gives the slot back.
    /// </summary>
    public (int Column, int Row) GetSlotCell(int index)
    {
        int w = Math.Max(1, Width);
        return (index % w - w / 2, index / w - Height / 2);
    }

    /// <summary>The slot of a cell, or −1 when the cell lies outside the formation's columns or before its first row.</summary>
    public int GetSlotIndex(int column, int row)
    {
        int w = Math.Max(1, Width);
        int c = column + w / 2, r = row + Height / 2;
        if (c < 0 || c >= w || r < 0) return -1;
        return c + w * r;
    }

    /// <summary>The offset of a slot from the squad's origin, metres, turned and scaled by the squad's node (no translation).</summary>
    public Vector3 GetOffset(int index)
    {
        var (c, r) = GetSlotCell(index);
        float s = Spacing;
        var local = new Vector3(s * c, 0, s * r);
        return Team != null && !Team.IsDestroyed ? Team.Transform.TransformVector(local) : local;
    }
}
