using System.Numerics;
using Game;
using Xunit;
using Tests.Support;

namespace Tests.Squads;

/// <summary>The grid arithmetic of a squad's formation: slot to cell and back, and the offsets of the cells.</summary>
public class SquadSlotTests
{
    [Theory]
    // width, height, slot → column, row
    [InlineData(3, 3, 0, -1, -1)]
    [InlineData(3, 3, 4, 0, 0)]
    [InlineData(3, 3, 5, 1, 0)]
    [InlineData(3, 3, 8, 1, 1)]
    [InlineData(4, 2, 2, 0, -1)]
    [InlineData(4, 2, 5, -1, 0)]
    [InlineData(4, 2, 9, -1, 1)]
    [InlineData(3, 2, 7, 0, 1)]
    [InlineData(3, 1, 4, 0, 1)]
    [InlineData(1, 1, 0, 0, 0)]
    public void ASlotLiesInItsCellAndTheCellGivesTheSlotBack(int width, int height, int slot, int column, int row)
    {
        var f = new Formation { Width = width, Height = height };
        Assert.Equal((column, row), f.GetSlotCell(slot));
        Assert.Equal(slot, f.GetSlotIndex(column, row));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(12)]
    [InlineData(17)]
    public void EverySlotOfASquadOfAnySizeHasACellOfItsOwn(int teamSize)
    {
        int w = (int)MathF.Ceiling(MathF.Sqrt(teamSize));
        var f = new Formation { Width = w, Height = teamSize / w };
        var cells = new HashSet<(int, int)>();
        var offsets = new HashSet<Vector3>();
        for (int i = 0; i < teamSize; i++)
        {
            var cell = f.GetSlotCell(i);
            Assert.True(cells.Add(cell), $"slot {i} shares cell {cell}");
            Assert.True(offsets.Add(f.GetOffset(i)));
            Assert.Equal(i, f.GetSlotIndex(cell.Column, cell.Row));
        }
    }

    [Theory]
    // A cell beyond the last column (an even width has one more column on the left) or before the first row is no slot.
    [InlineData(4, 2, 2, 0)]
    [InlineData(4, 2, -3, 0)]
    [InlineData(3, 3, 0, -2)]
    [InlineData(3, 3, 2, 0)]
    public void ACellOutsideTheColumnsOrBeforeTheFirstRowIsNoSlot(int width, int height, int column, int row) =>
        Assert.Equal(-1, new Formation { Width = width, Height = height }.GetSlotIndex(column, row));

    [Fact]
    public void TheDefaultGridSpacesSlotsTwoRadiiAndAGapApart()
    {
        var f = new Formation();
        Assert.Equal(7.5f, f.WidthSize, 5);
        Assert.Equal(7.5f, f.HeightSize, 5);
        Assert.Equal(new Vector3(-2.75f, 0, -2.75f), f.GetOffset(0));
        Assert.Equal(Vector3.Zero, f.GetOffset(4));
        Assert.Equal(new Vector3(2.75f, 0, 2.75f), f.GetOffset(8));
    }
}
