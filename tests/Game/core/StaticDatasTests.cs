/*
 * Checks the game's built-in settings and tables, and the values worked out from them together
 * with the player's data. StaticDatas and UserData are static and keep changes between tests, so
 * the constructor and Dispose both put the built-in values back. Tests may therefore assign
 * settings freely, and their starting numbers do not depend on what ran before.
 */
using Game;
using Xunit;
using Tests.Support;

namespace Tests.Core;

/// <summary>
/// xUnit runs classes of one collection one after another, which matters because they write the
/// same static fields.
/// </summary>
[Collection("Engine")]
public sealed class StaticDatasTests : IDisposable
{
    public StaticDatasTests()
    {
        StaticDatas.SetBuiltInValues();
        UserData.ResetStatics();
    }

    public void Dispose()
    {
        StaticDatas.SetBuiltInValues();
        UserData.ResetStatics();
    }

    [Fact]
    public void TheTouchFactorIsThePlayersOnceTheyMovedTheSlider()
    {
        // The getter follows the default (80, then 100) until ChangedTouchFactor is set; from then
        // on the player's 55 wins and the new default of 120 has no effect.
        Assert.Equal(80, StaticDatas.TouchMoveFactor);
        StaticDatas.DefaultTouchMoveFactorInt = 100;
        Assert.Equal(100, StaticDatas.TouchMoveFactor);
        UserData.TouchMoveFactor = 55;
        UserData.ChangedTouchFactor = true;
        StaticDatas.DefaultTouchMoveFactorInt = 120;
        Assert.Equal(55, StaticDatas.TouchMoveFactor);
    }

    /// <summary>
    /// A limit of -1 verifies whatever the count; otherwise the used count must be below the limit,
    /// so 0 of 1 passes and 1 of 1 does not.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, true)]
    [InlineData(-1, 5, true)]
    [InlineData(1, 0, true)]
    [InlineData(1, 1, false)]
    public void RealNameVerificationFollowsTheCodeCount(int limit, int used, bool verify)
    {
        StaticDatas.VerifyCodeCount = limit;
        UserData.VerifyCodeCount = used;
        Assert.Equal(verify, StaticDatas.IsRealNameVerify);
    }

    [Fact]
    public void TheBuiltInTablesHangTogether()
    {
        Assert.Equal(5400, StaticDatas.EarningMaxCycle * StaticDatas.EarningCoinPerCycle);
        Assert.Equal(440, StaticDatas.ShowMultiplicityEarningMinCycle * StaticDatas.EarningCoinPerCycle);
        Assert.Equal(["qvd_gift_newbie", "qvd_gift_all"], StaticDatas.DiscountGiftIndexs.Select(i => StaticDatas.RMBShopGifts[i].PlayId));
        var sold = StaticDatas.RMBShopDiamondInfos.Select(d => d.PlayId)
            .Concat(StaticDatas.RMBShopGifts.Select(g => g.PlayId))
            .Concat(StaticDatas.BattlePassGradeProducts.Select(g => g.PlayId)).ToHashSet();
        Assert.All(StaticDatas.ProductIds, id => Assert.Contains(id, sold));
        Assert.All(StaticDatas.RMBShopDiamondInfos, d => Assert.Equal(d.Diamond, d.FirstExtraDiamond));
        Assert.Equal(19, StaticDatas.RMBShopGifts[7].Rewards!.Count);
        Assert.Null(StaticDatas.RMBShopGifts[1].RandomRewards);
        Assert.Equal(7, StaticDatas.LoginRewards.Count);
        Assert.Equal([480, 1080], StaticDatas.PushTipsDaily.Keys);

        var guide = StaticDatas.GuideStaticDatas;
        Assert.Equal(16, guide.Count);
        // Steps whose PreId is zero or less are left out; a positive one must name an existing
        // step.
        Assert.All(guide.Where(s => s.PreId > 0), s => Assert.Contains(guide, p => p.Id == s.PreId));
        Assert.Equal("UIPrefab/Guide/GuideStep1002", guide.Single(s => s.Id == 1004).GuidePrefabPath);
        Assert.Equal(GuideObjectEventType.Pointer, guide.Single(s => s.Id == 1102).PassEventType);
    }

    [Fact]
    public void ANewHostSeesTheBuiltInValuesAgain()
    {
        StaticDatas.BattlePassOpenLevel = 12;
        StaticDatas.PushTips = [];
        using (new Tests.Support.TestHost()) { }
        Assert.Equal(13, StaticDatas.BattlePassOpenLevel);
        Assert.Single(StaticDatas.PushTips);
    }
}
