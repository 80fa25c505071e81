using Game;
using Xunit;

namespace Tests.Meta;

/// <summary>The pass tab's arithmetic: the exp bar at the top of the ladder, and the list's scroll for tables long and short.</summary>
public sealed class BattlePassPanelStateTests
{
    [Theory]
    [InlineData(50, 100, "50/100", 0.5f)]
    [InlineData(0, 100, "0/100", 0f)]
    [InlineData(1005, 0, "1005/0", 1f)]  // the last level: nothing more needed, shown full
    [InlineData(0, 0, "0/0", 1f)]
    public void TheExpBarIsFullAtTheTopInsteadOfDividingByNothing(int surplus, int need, string text, float fill)
    {
        var bar = BattlePassPanelState.ExpBar(surplus, need);
        Assert.Equal(text, bar.Text);
        Assert.Equal(fill, bar.Fill, 4);
        Assert.True(float.IsFinite(bar.Fill));
    }

    public sealed record ScrollCase(string Name, int Levels, float Visible, int PassLevel, int[] Greats, float Open, float[] Positions, (float Scroll, int Index)[] Previews)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<ScrollCase> ScrollCases => new()
    {
        // 30 levels, 4 rows in view: the list opens with the player's level half a view in.
        new("a long table", 30, 4, 10, [4, 9, 29], 8f / 25, [0.5f / 25, 5.5f / 25, 25.5f / 25],
            [(0f, 0), (0.03f, 1), (0.5f, 2), (1f, 2)]),
        // Scrolled past the last great level's place: the last one stays in the preview.
        new("past the last great level", 30, 4, 0, [4, 9], 0, [0.5f / 25, 5.5f / 25], [(0f, 0), (0.5f, 1), (1f, 1)]),
        // Every row fits the view: nothing scrolls, nothing lies ahead, the last great level shows.
        new("a table shorter than the view", 4, 5, 3, [1, 3], 0, [0, 0], [(0f, 1), (1f, 1)]),
        new("a table exactly as long as the view", 5, 4, 4, [4], 0, [0], [(0f, 0)]),
        new("a table without great levels", 30, 4, 3, [], 1f / 25, [], [(0f, -1)]),
    };

    [Theory]
    [MemberData(nameof(ScrollCases))]
    public void TheListOpensAtTheLevelAndThePreviewFollowsTheScroll(ScrollCase c)
    {
        Assert.Equal(c.Open, BattlePassPanelState.OpenScroll(c.PassLevel, c.Levels, c.Visible), 4);
        var positions = BattlePassPanelState.GreatLevelPositions(c.Greats, c.Levels, c.Visible);
        Assert.Equal(c.Positions.Length, positions.Count);
        for (int i = 0; i < positions.Count; i++)
        {
            Assert.True(float.IsFinite(positions[i]));
            Assert.Equal(c.Positions[i], positions[i], 4);
        }
        foreach (var (scroll, index) in c.Previews) Assert.Equal(index, BattlePassPanelState.NextGreatIndex(positions, scroll));
    }

    [Theory]
    [InlineData(860, 180, 20, 4.3f)]
    [InlineData(0, 180, 20, 0f)]
    [InlineData(860, 0, 0, 0f)]  // rows without width: no division
    public void TheViewHoldsItsWidthInRows(float view, float width, float gap, float visible) =>
        Assert.Equal(visible, BattlePassPanelState.Visible(view, width, gap), 4);

    [Theory]
    [InlineData(0, 0, false, BattlePassRowState.NotArrive)]
    [InlineData(1, 0, false, BattlePassRowState.Get)]
    [InlineData(1, 0, true, BattlePassRowState.Arrived)]
    [InlineData(5, 5, false, BattlePassRowState.NotArrive)]
    [InlineData(6, 5, true, BattlePassRowState.Arrived)]
    public void ARowShowsNotReachedTheClaimButtonOrClaimed(int passLevel, int levelIndex, bool claimedAny, BattlePassRowState state) =>
        Assert.Equal(state, BattlePassPanelState.Row(passLevel, levelIndex, claimedAny));
}
