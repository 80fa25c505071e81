/*
 * Tests the idle coin pile on two levels. The arithmetic is checked by giving EarningCycle plain
 * numbers for now, cycle start and pile. The menu is checked by Boot, which starts the game on a
 * manual wall clock with a chosen pile, after which a test taps a button or changes a value and
 * reads UserData and the UI. The payout test also reads the preference file through StoredInts.
 * UserData and WallClock.Current are static, so a test that calls Boot must dispose the fixture it
 * gets back.
 */
using System.Globalization;
using Engine.Timing;
using Engine.Ui;
using Game;
using Tests.Startup;
using Tests.Support;
using Tests.Ui;
using Xunit;

namespace Tests.Profile;

/// <summary>The idle earnings: the cycle on the wall clock, the cap, a clock set back, and what the collect button does with small and large piles.</summary>
[Collection("Engine")]
public sealed class IdleEarningTests
{
    const double Start = 63_900_000_000; // seconds since year 1: a day in 2026

    /// <summary>
    /// The rows fit a cycle of 20 s that pays 5 coins, with a cap of 5400. Thus 70 s is 3 × 20 +
    /// 10: 15 coins, a start 10 s ago and a small bar of 10 / 20 = 0.5. Three days are 12,960
    /// cycles or 64,800 coins, cut to 5400. A damaged pile is brought into range before cycles are
    /// added: -40 after 25 s gives 0 + 5.
    /// </summary>
    public static TheoryData<string, double, int, int, double, float> Cycles => new()
    {
        // case, seconds since the cycle start, pile before → pile after, cycle start after (seconds before now), small bar
        { "70 s: three cycles, 10 s carry over", 70, 0, 15, 10, 0.5f },
        { "under one cycle: nothing yet", 19, 100, 100, 19, 0.95f },
        { "three days closed: at most the cap", 3 * 86400, 0, 5400, 0, 0f },
        { "three days closed over a pile: still the cap", 3 * 86400, 5000, 5400, 0, 0f },
        { "at the cap: time adds nothing but moves the cycle", 45, 5400, 5400, 5, 0.25f },
        { "the clock set back an hour: the cycle restarts, the pile stays", -3600, 300, 300, 0, 0f },
        { "a damaged pile above the cap comes back to it", 5, 9_000_000, 5400, 5, 0.25f },
        { "a damaged negative pile is empty", 25, -40, 5, 5, 0.25f },
    };

    [Theory]
    [MemberData(nameof(Cycles))]
    public void TheCycleAddsWholeCyclesUpToTheCapAndRestartsWhenTheClockGoesBack(string name, double elapsed, int pile, int pileAfter, double startAgo, float small)
    {
        using var t = new TestHost();
        double now = Start + elapsed;
        var c = EarningCycle.Advance(now, Start, pile);
        // The row's name is the failure message, so a failing case can be told from the others.
        Assert.True(pileAfter == c.GrandTotalEarning, name);
        Assert.Equal(now - startAgo, c.LastEarningCycleTime, 3);
        Assert.Equal(small, c.CycleFill, 3);
        Assert.Equal(pileAfter / 5400f, c.PileFill, 4);
        // A second look at the same moment changes nothing.
        Assert.Equal(c, EarningCycle.Advance(now, c.LastEarningCycleTime, c.GrandTotalEarning));
    }

    [Fact]
    public void TheMultipliedPileNeverWrapsRound()
    {
        // Half of int.MaxValue times three no longer fits an int, so the result stops at
        // int.MaxValue; a negative pile counts as zero.
        Assert.Equal(720, EarningCycle.Multiplied(240, 3));
        Assert.Equal(int.MaxValue, EarningCycle.Multiplied(int.MaxValue / 2, 3));
        Assert.Equal(0, EarningCycle.Multiplied(-5, 3));
    }

    /// <summary>
    /// Starts the game with a cycle that began secondsAgo before the manual time and the given
    /// pile. The clock is put in through beforeStart, so the start already runs on it; the two
    /// values are set afterwards, so that what the start loads cannot replace them. The caller owns
    /// the fixture.
    /// </summary>
    static (StartupFixture F, ManualWallClock Clock) Boot(double secondsAgo, int pile)
    {
        var clock = new ManualWallClock(new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc));
        var f = new StartupFixture(beforeStart: () => WallClock.Current = clock);
        UserData.LastEarningCycleTime = MathUtils.GetCurrentTimeSecond() - secondsAgo;
        UserData.GrandTotalEarning = pile;
        if (f.Menu.IsShowingLoginRewardPanel) f.Menu.CloseLoginRewardPanel();
        f.RunFrames(2);
        return (f, clock);
    }

    /// <summary>The whole numbers of the preference file on disk, as the next start would read them.</summary>
    internal static Dictionary<string, long> StoredInts(string dataFolder)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(dataFolder, Engine.Storage.Preferences.FileName)));
        var values = new Dictionary<string, long>(StringComparer.Ordinal);
        // Each stored entry is an object whose property name tells its kind, and entries without
        // "i" are skipped. Looking up a key of another kind in the result therefore throws.
        foreach (var p in doc.RootElement.GetProperty("values").EnumerateObject())
            if (p.Value.TryGetProperty("i", out var i)) values[p.Name] = i.GetInt64();
        return values;
    }

    const string Widget = "GameMenu(Clone)/MainCanvas/MainUI/GroupEarning";

    [Fact]
    public void TheWidgetCountsInRealTimeAndASmallPileIsPaidAtOnceInOneSave()
    {
        var (f, clock) = Boot(secondsAgo: 0, pile: 430);
        using var _ = f;
        int coins = UserData.Coin;
        // 25 s is one full cycle and 5 s over: 430 + 5 = 435, and the small bar stands at 5 / 20 =
        // 0.25.
        clock.Advance(TimeSpan.FromSeconds(25));
        f.RunFrames(1);
        // 435: one cycle more, and the bars show the pile against the cap and the cycle under way.
        Assert.Equal("435", UiPaths.Find<Text>(Widget + "/TextCoinCount")!.Value);
        Assert.Equal(435 / 5400f, UiPaths.Find<Image>(Widget + "/ImgPBBigTrack/ImgPBBig")!.FillAmount, 4);
        Assert.Equal(0.25f, UiPaths.Find<Image>(Widget + "/ImgPBSmallTrack/ImgPBSmall")!.FillAmount, 3);

        var flights = new List<EasyDiamondParameter>();
        EventDispatcher.AddEventListener<EasyDiamondParameter>(Texts.EventSpawnUICoins, flights.Add);
        // Taken just before the tap, so the difference counts the saves of the payout alone.
        int saves = f.Saves;
        UiKit.TapPath(f.Test, Widget + "/BtnGetEarning");
        f.RunFrames(2);
        Assert.Equal(coins + 435, UserData.Coin);
        Assert.Equal(0, UserData.GrandTotalEarning);
        Assert.Equal(saves + 1, f.Saves);
        Assert.False(f.Menu.MultiplicityEarningPanel!.Object.ActiveInHierarchy);
        Assert.Equal(CurrencyType.Coin, Assert.Single(flights).Type);
        // The one save holds the coins and the emptied pile together.
        var stored = StoredInts(f.Test.DataFolder);
        Assert.Equal(coins + 435, stored[Texts.CoinCount]);
        Assert.Equal(0, stored[Texts.PPKey_GrandTotalEarning]);
        // An empty pile pays nothing.
        UiKit.TapPath(f.Test, Widget + "/BtnGetEarning");
        f.RunFrames(1);
        Assert.Equal(coins + 435, UserData.Coin);
    }

    /// <summary>
    /// With 435 paid at once and 440 opening the panel, the two tests hold the limit between
    /// neighbouring piles. The tap alone must leave coins and pile as they were; the panel offers
    /// 440 or 440 × 3 = 1320.
    /// </summary>
    [Fact]
    public void A440PileOpensTheMultipliedEarningsInstead()
    {
        var (f, _) = Boot(secondsAgo: 0, pile: 440);
        using var _f = f;
        int coins = UserData.Coin;
        UiKit.TapPath(f.Test, Widget + "/BtnGetEarning");
        f.RunFrames(2);
        Assert.Equal(coins, UserData.Coin);
        Assert.Equal(440, UserData.GrandTotalEarning);
        Assert.True(f.Menu.MultiplicityEarningPanel!.Object.ActiveInHierarchy);
        Assert.Equal("440", UiPaths.Find<Text>("GameMenu(Clone)/MainCanvas/MultiplicityEarningPanel/Window/GroupEarnings/TextValue")!.Value);
        Assert.Equal("1320", UiPaths.Find<Text>("GameMenu(Clone)/MainCanvas/MultiplicityEarningPanel/Window/GroupMultiplicityEarnings/TextValue")!.Value);
    }

    [Fact]
    public void TheEnergyCounterFollowsEveryEnergyChange()
    {
        var (f, _) = Boot(secondsAgo: 0, pile: 0);
        using var _f = f;
        GameMenu.CollectEnergy(12, "test", "test", false);
        f.RunFrames(1);
        // Compared with UserData.Energy rather than a fixed number, so the test does not depend on
        // the energy a new profile starts with.
        Assert.Equal(UserData.Energy.ToString(CultureInfo.InvariantCulture), UiPaths.Find<Text>("GameMenu(Clone)/MainCanvas/MainUI/TopBar/GroupEnergy/TextCount")!.Value);
    }
}
