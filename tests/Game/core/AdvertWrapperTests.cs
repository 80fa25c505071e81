using Engine.Logging;
using Engine.Platform;
using Engine.Resources;
using Engine.Scene;
using Engine.Ui;
using Game;
using Tests.Startup;
using Xunit;
using Tests.Support;

namespace Tests.Adverts;

/// <summary>The start-up's advert wrapper and its preload, the wrapper's own rewarded advert, and the ticket icon of the advert buttons.</summary>
[Collection("Engine")]
public sealed class AdvertWrapperTests
{
    static StartupFixture Start(params AdvertPlan[] plans) => new(beforeStart: () =>
    {
        var ads = (LocalAdverts)PlatformServices.Adverts;
        ads.AutoLoad = false;
        foreach (var p in plans) ads.Script.Rewarded(p);
    });

    /// <summary>The wrapper the start-up scene made.</summary>
    static AdBridge Wrapper() => Component.IsAlive(AdBridge.self) ? AdBridge.self! : throw new InvalidOperationException("the start-up made no advert wrapper");

    public static TheoryData<bool, bool, bool> Preloads => new()
    {
        // banners on, VIP player → banner shown
        { true, false, true },
        { true, true, false },
        { false, false, false },
    };

    [Theory]
    [MemberData(nameof(Preloads))]
    public void TheStartupLoaderMakesTheWrapperAndItsReadyReportPreloadsTheAdvertsOnce(bool banners, bool vip, bool banner)
    {
        using var f = new StartupFixture(beforeStart: () =>
        {
            ((LocalAdverts)PlatformServices.Adverts).AutoLoad = false;
            // The configuration in force at start, as a cached download would put it, and the player's
            // subscription; both before the wrapper, which the loader makes after the configuration.
            Templates.RegisterBuilder(StartupScene.ConfigUpdatePath, () =>
            {
                var o = new SceneObject("GameConfigUpdate");
                o.AddComponent<GameConfigUpdate>();
                GameConfigUpdate.ApplyGameConfig(new GameConfig { IsBanner = banners }, notify: false);
                UserData.IsSubsVIP = vip;
                return o;
            });
        });

        Assert.Equal([StartupScene.ConfigUpdatePath, StartupScene.AudioControllerPath, StartupScene.AdBridgePath], f.Loader.InitObjects);
        var bridge = Wrapper();
        Assert.StartsWith("AdBridge", bridge.Object.Name);
        Assert.True(AdBridge.IsAdInited);
        Assert.True(f.Launcher.preloadedAds);
        Assert.Equal(1, f.Adverts.InterstitialLoadRequests);
        Assert.Equal(1, f.Adverts.RewardedLoadRequests);
        Assert.Equal(banner, f.Adverts.BannerVisible);

        // Both adverts are loaded and wait for the game: nothing is shown by the start, and the
        // wrapper holds no advert of its own beside them.
        f.RunSeconds(1);
        Assert.True(f.Adverts.IsInterstitialReady);
        Assert.True(f.Adverts.IsRewardedReady);
        Assert.Equal((0, 0), (f.Adverts.InterstitialShown, f.Adverts.RewardedShown));
        Assert.False(bridge.isRewardedVideoLoading() || bridge.isRewardedVideoReady());
        Assert.Equal(1, f.Adverts.InterstitialLoadRequests);
        Assert.Equal(banner, f.Adverts.BannerVisible);
    }

    [Fact]
    public void AFailedLoadIsLetGoSoThatTheNextCheckLoadsAgain()
    {
        // The first plan is the start-up preload's; the wrapper's own load gets the second, which fails.
        var fails = new AdvertPlan { LoadFails = true };
        using var f = Start(fails, fails, AdvertPlan.Default);
        var bridge = Wrapper();
        f.RunFrames(2);
        bridge.LoadRewardAd();
        f.RunFrames(2);
        Assert.False(bridge.isRewardedVideoLoading());

        // The failed advert is gone: asking again starts a new load, which succeeds.
        Assert.False(bridge.isRewardedVideoAvailable());
        Assert.True(bridge.isRewardedVideoLoading());
        f.RunFrames(3);
        Assert.True(bridge.isRewardedVideoAvailable());
    }

    [Fact]
    public void LoadingTwiceLoadsOnceAndAClosedAdvertIsReloadedHalfASecondLater()
    {
        using var f = Start(new AdvertPlan { LoadFails = true }, new AdvertPlan { ReadyAfterSeconds = 0.2, WatchSeconds = 0.2 }, AdvertPlan.Default);
        var bridge = Wrapper();
        f.RunFrames(2);
        bridge.LoadRewardAd();
        bridge.LoadRewardAd();
        Assert.Equal(1, f.Log.Entries.Count(e => e.Message == "广告加载中"));
        f.RunSeconds(0.5);
        Assert.True(bridge.isRewardedVideoReady());

        bridge.ShowRewardAd("test");
        Assert.True(bridge.isRewardPlaying);
        f.RunSeconds(0.4);
        Assert.False(bridge.isRewardPlaying);
        Assert.False(bridge.isRewardedVideoReady());
        f.RunSeconds(0.6);
        Assert.True(bridge.isRewardedVideoReady());
    }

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
        UserData.AddVideoTicket(-UserData.VideoTicketRemain);
        Assert.Equal("video", image.Sprite!.Path);
    }
}
