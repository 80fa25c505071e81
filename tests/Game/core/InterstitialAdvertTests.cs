/*
 * Tests when an interstitial may be shown and that asking for one never leaves the game paused.
 * The first test sets the static counters and clocks that CheckInterstitialAdCanPlay reads and
 * moves one value at a time across its limit. The other two call PlayInterstitialAd, once with a
 * scripted advert that is watched or fails, and once where the game must go on without showing
 * one.
 */
using Engine.Platform;
using Engine.Timing;
using Game;
using Game.Quorin;
using Tests.Startup;
using Xunit;
using Tests.Support;

namespace Tests.Adverts;

/// <summary>The interstitial's pacing rules at their edges, and that a shown interstitial always lets the game go on.</summary>
[Collection("Engine")]
public sealed class InterstitialAdvertTests
{
    /// <summary>
    /// The ToString override makes the test runner list a case by its name instead of all its
    /// values.
    /// </summary>
    public sealed record Pacing(string Name, int Logins, float SinceStart, int Level, float SinceLast, int Wins, float PlaySeconds, bool Allowed)
    {
        public override string ToString() => Name;
    }

    // Every rule passes in the first case; each further case moves one value onto or just past its edge.
    public static TheoryData<Pacing> Cases => new()
    {
        new("all rules pass", 1, 200, 5, 41, 3, 41, true),
        new("first login, exactly 180 s since start", 1, 180, 5, 41, 3, 41, false),
        new("first login, just over 180 s", 1, 180.5f, 5, 41, 3, 41, true),
        new("later login, exactly 120 s since start", 2, 120, 5, 41, 3, 41, false),
        new("later login, just over 120 s", 2, 120.5f, 5, 41, 3, 41, true),
        new("level 4", 1, 200, 4, 41, 3, 41, false),
        new("just inside the cool-down", 1, 200, 5, 39.9f, 3, 41, false),
        new("just past the cool-down", 1, 200, 5, 40.1f, 3, 41, true),
        new("two wins", 1, 200, 5, 41, 2, 41, false),
        new("exactly 40 s of battle", 1, 200, 5, 41, 3, 40, false),
        new("just over 40 s of battle", 1, 200, 5, 41, 3, 40.5f, true),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void PacingRulesHoldAtTheirEdges(Pacing c)
    {
        using var f = new StartupFixture();
        UserData.LoginTimes = c.Logins;
        f.Loader.GameTime = c.SinceStart;
        UserData.AdditionalLevel = c.Level;
        // The game stores the moment of the last interstitial, so the wanted gap is subtracted
        // from the present time. This is float arithmetic, and the cases stay 0.1 s either side of
        // 40 rather than on it.
        GameHelper.lastInsterstitialTime = (float)GameTime.UnscaledSinceStart - c.SinceLast;
        GameDataManager.LevelSucceedTimes = c.Wins;
        GameDataManager.TotalPlayDuration = c.PlaySeconds;
        Assert.Equal(c.Allowed, GameHelper.CheckInterstitialAdCanPlay());
    }

    /// <summary>
    /// The listener runs only after a watched advert. After a failed show the game resumes without
    /// it, so the expected count is 0.
    /// </summary>
    [Theory]
    [InlineData(AdvertOutcome.Watched, 1)]
    [InlineData(AdvertOutcome.ShowFailed, 0)]
    public void AnInterstitialResumesTheGameWhetherItIsWatchedOrFails(AdvertOutcome outcome, int listenerRuns)
    {
        using var f = new StartupFixture(beforeStart: StartupFixture.NoAdvertsAtStart());
        f.Adverts.Script.Interstitial(new AdvertPlan { WatchSeconds = 1, Outcome = outcome, FromWorkerThread = true });
        f.Adverts.LoadInterstitial();
        f.RunFrames(1);
        GameDataManager.LevelSucceedTimes = 4;
        int runs = 0;

        // The pause and the reset of the win count from 4 to 0 happen inside the call, before any
        // frame runs.
        GameHelper.PlayInterstitialAd(() => runs++, "restart", 7);
        Assert.Equal(0f, GameTime.Scale);
        Assert.Equal(0, GameDataManager.LevelSucceedTimes);
        // Two seconds cover the one second of watching, and the advert must finish although the
        // time scale is 0.
        f.RunSeconds(2);

        Assert.Equal(listenerRuns, runs);
        Assert.Equal(1f, GameTime.Scale);
        Assert.False(f.Menu.IsLoadingShown);
        // Right after an interstitial the cool-down keeps the next one away.
        Assert.False(GameHelper.CheckInterstitialAdCanPlay());
    }

    [Fact]
    public void AVipOrANoAdvertsCardOrNoReadyAdvertGoesOnAtOnce()
    {
        using var f = new StartupFixture(beforeStart: StartupFixture.NoAdvertsAtStart());
        int runs = 0;
        // Nothing has been loaded, so the listener runs inside the call. The second call does the
        // same for a VIP, and with no frames run in between the count must already be 2.
        GameHelper.PlayInterstitialAd(() => runs++, "restart", 7);
        UserData.IsSubsVIP = true;
        GameHelper.PlayInterstitialAd(() => runs++, "restart", 7);
        Assert.Equal(2, runs);
        Assert.Equal(1f, GameTime.Scale);
        Assert.Equal(0, f.Adverts.InterstitialShown);
    }
}
