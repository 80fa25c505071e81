/*
 * Runs AdBridge and VideoTicketImgHandler inside a started game whose local advert service follows
 * scripted plans. Start queues those plans before start-up, and each load then takes the next one,
 * so their order in a test has to match the order of loads. The advert tests move the game on by
 * frames or seconds and read the bridge's state between steps. The icon test scripts no plans: it
 * sets ticket counts in UserData and reads the sprite the handler picked.
 */
using Engine.Logging;
using Engine.Platform;
using Engine.Scene;
using Engine.Ui;
using Game;
using Tests.Startup;
using Xunit;

namespace Tests.Adverts;

/// <summary>The wrapper's own rewarded advert, and the ticket icon of the advert buttons.</summary>
[Collection("Engine")]
public sealed class AdvertWrapperTests
{
    /// <summary>
    /// The script is filled in beforeStart because the start-up preload already takes a plan;
    /// filled later, the plans would shift by one load.
    /// </summary>
    static StartupFixture Start(params AdvertPlan[] plans) => new(beforeStart: () =>
    {
        var ads = (LocalAdverts)PlatformServices.Adverts;
        ads.AutoLoad = false;
        foreach (var p in plans) ads.Script.Rewarded(p);
    });

    [Fact]
    public void AFailedLoadIsLetGoSoThatTheNextCheckLoadsAgain()
    {
        // The first plan is the start-up preload's; the wrapper's own load gets the second, which fails.
        var fails = new AdvertPlan { LoadFails = true };
        using var f = Start(fails, fails, AdvertPlan.Default);
        var bridge = new SceneObject("AdBridge").AddComponent<AdBridge>();
        f.RunFrames(2);
        bridge.LoadRewardAd();
        f.RunFrames(2);
        Assert.False(bridge.isRewardedVideoLoading());

        // The failed advert is gone: asking again starts a new load, which succeeds.
        Assert.False(bridge.isRewardedVideoAvailable());
        // Nothing called LoadRewardAd again, so the availability check just above started this
        // load. Swapping the two asserts would fail.
        Assert.True(bridge.isRewardedVideoLoading());
        f.RunFrames(3);
        Assert.True(bridge.isRewardedVideoAvailable());
    }

    [Fact]
    public void LoadingTwiceLoadsOnceAndAClosedAdvertIsReloadedHalfASecondLater()
    {
        using var f = Start(new AdvertPlan { LoadFails = true }, new AdvertPlan { ReadyAfterSeconds = 0.2, WatchSeconds = 0.2 }, AdvertPlan.Default);
        var bridge = new SceneObject("AdBridge").AddComponent<AdBridge>();
        f.RunFrames(2);
        bridge.LoadRewardAd();
        bridge.LoadRewardAd();
        Assert.Equal(1, f.Log.Entries.Count(e => e.Message == "广告加载中"));
        f.RunSeconds(0.5);
        Assert.True(bridge.isRewardedVideoReady());

        bridge.ShowRewardAd("test");
        Assert.True(bridge.isRewardPlaying);
        // The advert is watched for 0.2 s, so this stops about 0.2 s after it closes, before the
        // reload is due. The 0.6 s run below passes that point and lets the third plan load.
        f.RunSeconds(0.4);
        Assert.False(bridge.isRewardPlaying);
        Assert.False(bridge.isRewardedVideoReady());
        f.RunSeconds(0.6);
        Assert.True(bridge.isRewardedVideoReady());
    }

    /// <summary>
    /// Columns are the button's type, its energy, double-reward and general tickets, and the
    /// picture. A type's own ticket goes before the general one; a Normal button ignores the other
    /// two kinds, so with no general ticket it keeps the video icon.
    /// </summary>
    public static TheoryData<VideoType, int, int, int, string> Icons => new()
    {
        { VideoType.Energy, 0, 0, 1, "UIAssetsNew/BattlePass/BattlePass_Icon_01" },
        { VideoType.Energy, 1, 0, 1, "UIAssetsNew/BattlePass/BattlePass_Icon_02" },
        { VideoType.DoubleReward, 0, 1, 0, "UIAssetsNew/BattlePass/BattlePass_Icon_03" },
        { VideoType.Normal, 1, 1, 1, "UIAssetsNew/BattlePass/BattlePass_Icon_01" },
        { VideoType.Normal, 1, 1, 0, "video" },
    };

    [Theory]
    [MemberData(nameof(Icons))]
    public void TheButtonShowsTheTicketItWouldSpend(VideoType type, int energy, int doubles, int general, string picture)
    {
        using var f = Start();
        UserData.EnergyVideoTicketRemain = energy;
        UserData.DoubleRewardVideoTicketRemain = doubles;
        UserData.VideoTicketRemain = general;
        var o = new SceneObject("VideoButton");
        // Kept inactive while it is put together, so that the handler has its image and type
        // before it is activated.
        o.SetActive(false);
        var image = o.AddComponent<Image>();
        image.SpritePath = "video";
        var handler = o.AddComponent<VideoTicketImgHandler>();
        handler.VideoType = type;
        o.SetActive(true);
        f.RunFrames(1);
        Assert.Equal(GameDataManager.GetImage(picture), image.Sprite!.Path);

        // Spending the last tickets brings the video icon back.
        UserData.EnergyVideoTicketRemain = UserData.DoubleRewardVideoTicketRemain = 0;
        // No frame runs before the assert, so the icon must have changed by the time this returns.
        // The other counts are zeroed first, leaving no ticket to show.
        UserData.AddVideoTicket(-UserData.VideoTicketRemain);
        Assert.Equal("video", image.Sprite!.Path);
    }
}
