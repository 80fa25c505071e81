/*
 * Checks the static helpers for time text, layer masks, group direction and shuffling, and the
 * population figures of a faction slot. Tests that touch scene objects or the shuffle first open a
 * host and dispose it at the end, while the pure calculations run without one. All of them sit in
 * the "Engine" collection, so xUnit does not run them in parallel with that collection's other
 * tests.
 */
using System.Numerics;
using Engine.Scene;
using Game;
using Game.RTS;
using Tests.Fighting;
using Xunit;
using static Tests.Support.SquadKit;
using Tests.Support;

namespace Tests.Squads;

/// <summary>The small helpers of group moves and the faction record.</summary>
[Collection("Engine")]
public class RtsHelperTests
{
    /// <summary>
    /// Halves round to the even second: 59.5 and 60.5 both give 60, while 61.5 gives 62. Negative
    /// time reads as zero, and minutes run past 59 without turning into hours.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00")]
    [InlineData(-3f, "00:00")]
    [InlineData(59.4f, "00:59")]
    [InlineData(59.5f, "01:00")]
    [InlineData(60.5f, "01:00")]
    [InlineData(61.5f, "01:02")]
    [InlineData(6000f, "100:00")]
    public void TimeReadsAsMinutesAndSeconds(float seconds, string text) => Assert.Equal(text, RTSHelper.TimeToString(seconds));

    /// <summary>
    /// C# uses just the low five bits of an int's shift count, so layer 33 tests the same bit as
    /// layer 1. Layer 31 is the sign bit, hence int.MinValue.
    /// </summary>
    [Theory]
    [InlineData(33, 0b10, true)]
    [InlineData(1, 0b10, true)]
    [InlineData(0, 0b10, false)]
    [InlineData(31, int.MinValue, true)]
    public void ALayerIsInAMaskByItsBit(int layer, int mask, bool inside) => Assert.Equal(inside, RTSHelper.IsInLayerMask(mask, layer));

    [Fact]
    public void TheDirectionOfAGroupAveragesItsUnitsAndIsZeroForNone()
    {
        using var host = FightKit.Host();
        var a = Loner(Player, new Vector3(-4, 0, 0));
        var b = Loner(Player, new Vector3(4, 0, 0));
        // The units stand at -4 and 4, so their directions to the origin cancel out.
        Assert.Equal(Vector3.Zero, RTSHelper.GetUnitsDirection([a, b], Vector3.Zero));
        Assert.Equal(Vector3.Zero, RTSHelper.GetUnitsDirection([], Vector3.Zero));
        Assert.Equal(Vector3.Zero, RTSHelper.GetUnitsDirection([a], a.FeetPosition));
        Assert.Equal(Vector3.UnitX, RTSHelper.GetUnitsDirection([a], new Vector3(10, 0, 0)));

        var node = new SceneObject("Node").Transform;
        node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        Assert.Equal(node.Rotation, RTSHelper.GetLookRotation(node, node.Position));
        RTSHelper.LookAwayFrom(node, new Vector3(0, 0, 5));
        Assert.True(Vector3.Distance(-Vector3.UnitZ, node.Forward) < 1e-4f);
    }

    [Fact]
    public void EveryOrderOfAShuffleIsEquallyLikely()
    {
        using var host = FightKit.Host();
        var counts = new Dictionary<string, int>();
        for (int n = 0; n < 27000; n++)
        {
            var list = RTSHelper.GenerateIndexList(3);
            RTSHelper.ShuffleList(list);
            string key = string.Concat(list);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        // Swapping each entry with any index gives orders 4000 or 5000 times in 27000; a fair shuffle gives 4500 ± ~60 each.
        Assert.Equal(6, counts.Count);
        // The band lies 250 either side of 27000 / 6 = 4500, about four standard deviations, which
        // still shuts out the 4000 and 5000 of a biased swap.
        Assert.All(counts.Values, c => Assert.InRange(c, 4250, 4750));
        Assert.Empty(RTSHelper.GenerateIndexList(-2));
    }

    [Theory]
    [InlineData(3, true, 8, 4)]
    [InlineData(3, false, 3, -1)]
    public void AFactionsPopulationLimitGrowsOrIsSet(int value, bool add, int max, int free)
    {
        // A new slot starts with a limit of 5: adding 3 gives 8 and leaves 8 - 4 = 4 free. Setting
        // 3 leaves 3 - 4 = -1, so free population is not clamped at zero.
        var slot = new FactionSlot();
        slot.UpdateMaxPopulation(value, add);
        slot.UpdateCurrentPopulation(4);
        Assert.Equal(max, slot.GetMaxPopulation());
        Assert.Equal(free, slot.GetFreePopulation());
        Assert.Equal("FACTION_NAME", slot.GetName());
        slot.Disable();
        Assert.True(slot.Lost);
    }
}
