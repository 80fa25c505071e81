/*
 * Plays rewarded videos by script and checks the coins, the callbacks and the state of the game
 * afterwards. A test scripts an AdvertPlan on the fixture's adverts, loads it, requests a video
 * through a Calls object and then runs game time so that the reports can arrive. Calls counts each
 * callback and pays coins from the reward callback, so a double payment shows in both the count
 * and the balance. Tickets, coins, network state and level counts are static, so tests set what
 * they depend on before the request.
 */
using Engine.Platform;
using Engine.Timing;
using Game;
using Game.Quorin;
using Tests.Startup;
using Xunit;
using Tests.Support;

namespace Tests.Adverts;

/// <summary>
/// Rewarded videos through the advert stand-in, over every order and timing of its reports: what is
/// paid, which callbacks run, and that the game runs again with the loading mask down afterwards.
/// </summary>
[Collection("Engine")]
public sealed class RewardedAdvertTests
{
    const int Reward = 100;

    /// <summary>
    /// Paid, Ends and Fails are the expected numbers of callback runs, and Paid is also the
    /// expected number of payments. Message is the text key of the one message box, or null for
    /// none. PausedDuring is what must hold straight after the request. Name is more than a label:
    /// the test looks for names starting with "skipped" to decide whether the level count must be
    /// reset.
    /// </summary>
    public sealed record Case(string Name, AdvertPlan Plan, bool Network, int Paid, int Ends, int Fails, string? Message, bool PausedDuring)
    {
        /// <summary>
        /// Printing the name alone keeps a case readable in test output, in place of the record's
        /// full list of values.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// The plan for a video watched for half a second, where gap is the number of frames between
    /// its reports and 0 puts them in one frame.
    /// </summary>
    static AdvertPlan Watched(RewardReportOrder order, int gap = 0, bool worker = false) =>
        new() { WatchSeconds = 0.5, Order = order, FramesBetweenReports = gap, FromWorkerThread = worker };

    /// <summary>
    /// An early close runs the end callback without paying, a skip runs no callback at all, and
    /// only a failure to show or load runs the fail callback. Without a network no callback runs
    /// either, the game is not paused, and the player gets a message.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        new("reward then close, same frame", Watched(RewardReportOrder.RewardThenClose), true, 1, 1, 0, null, true),
        new("reward then close, 3 frames apart", Watched(RewardReportOrder.RewardThenClose, 3), true, 1, 1, 0, null, true),
        new("close then reward, same frame", Watched(RewardReportOrder.CloseThenReward), true, 1, 1, 0, null, true),
        new("close then reward, 5 frames apart", Watched(RewardReportOrder.CloseThenReward, 5), true, 1, 1, 0, null, true),
        new("close then reward, 2 frames apart, from a worker thread", Watched(RewardReportOrder.CloseThenReward, 2, true), true, 1, 1, 0, null, true),
        new("reward then close, from a worker thread", Watched(RewardReportOrder.RewardThenClose, 0, true), true, 1, 1, 0, null, true),
        // A repeated report changes nothing: the reward is paid once and the close is heard once.
        new("close, reward, reward", Watched(RewardReportOrder.CloseThenRewardTwice, 2), true, 1, 1, 0, null, true),
        new("close, reward, reward, same frame", Watched(RewardReportOrder.CloseThenRewardTwice), true, 1, 1, 0, null, true),
        new("reward, reward, close", Watched(RewardReportOrder.RewardTwiceThenClose, 2), true, 1, 1, 0, null, true),
        new("reward, reward, close, from a worker thread", Watched(RewardReportOrder.RewardTwiceThenClose, 0, true), true, 1, 1, 0, null, true),
        new("closed early", new AdvertPlan { WatchSeconds = 0.5, Outcome = AdvertOutcome.ClosedEarly }, true, 0, 1, 0, null, true),
        new("skipped, then closed 2 frames later", new AdvertPlan { WatchSeconds = 0.5, Outcome = AdvertOutcome.Skipped, FramesBetweenReports = 2 }, true, 0, 0, 0, null, true),
        new("skipped and closed in one frame, from a worker thread", new AdvertPlan { WatchSeconds = 0.5, Outcome = AdvertOutcome.Skipped, FromWorkerThread = true }, true, 0, 0, 0, null, true),
        new("fails to show", new AdvertPlan { Outcome = AdvertOutcome.ShowFailed, FromWorkerThread = true }, true, 0, 0, 1, null, true),
        new("ready only after two seconds of waiting", new AdvertPlan { ReadyAfterSeconds = 2, WatchSeconds = 0.5 }, true, 1, 1, 0, null, true),
        new("no advert after the retries", new AdvertPlan { ReadyAfterSeconds = 0.5, LoadFails = true }, true, 0, 0, 1, "抱歉,当前暂无广告", true),
        new("no network", AdvertPlan.Default, false, 0, 0, 0, "视频播放失败,奖励未发放,请检查网络连接", false),
    };

    /// <summary>
    /// A separate instance for each request tells whose callback ran, so a late report credited to
    /// the wrong request is noticed.
    /// </summary>
    sealed class Calls
    {
        public int Rewards, Ends, Fails;
        public List<AdPlacementInfo?> Placements = [];
        /// <summary>
        /// The reward callback pays the coins itself, so the balance moves only when the game calls
        /// it. The placement is kept because it can be null or carry the ticket sign, which tells
        /// how the reward was earned.
        /// </summary>
        public void Request(string tag = "VideoWinDoubleReward", int kind = 0) => GameHelper.PlayRewardVideo(
            p => { Rewards++; Placements.Add(p); GameMenu.PayCoin(Reward, "video", "", true, false); },
            () => Ends++, _ => Fails++, tag, 3, kind);
    }

    /// <summary>
    /// The two switches are set opposite to each other in both rows, so reading the wrong one would
    /// give the opposite volume. The request is made without a network, which runs the path that
    /// gives up on the video.
    /// </summary>
    [Theory]
    [InlineData(true, false, 1f)]
    [InlineData(false, true, 0f)]
    public void AfterAVideoTheMusicComesBackByTheMusicSwitchNotTheEffectsSwitch(bool music, bool effects, float volume)
    {
        using var f = Start();
        f.RunFrames(5);
        UserData.EnableSound = music;
        UserData.EnableVoice = effects;
        PlatformServices.NetworkReachable = false;

        new Calls().Request();
        f.RunSeconds(1);

        Assert.Equal(volume, AudioController.Instance!.BGMAudioSource!.Volume);
        // The flag is static and outlives the fixture, so it is put back for later tests.
        PlatformServices.NetworkReachable = true;
    }

    /// <summary>
    /// Tickets are set to zero because a request spends a held ticket instead of showing a video.
    /// </summary>
    static StartupFixture Start()
    {
        var f = new StartupFixture(beforeStart: StartupFixture.NoAdvertsAtStart());
        UserData.VideoTicketRemain = UserData.DoubleRewardVideoTicketRemain = UserData.EnergyVideoTicketRemain = 0;
        return f;
    }

    /// <summary>
    /// The plan is scripted before the load that uses it, and one frame runs before the caller
    /// makes its request. A plan with ReadyAfterSeconds is still not ready then, so the request has
    /// to wait for it.
    /// </summary>
    static void Load(StartupFixture f, AdvertPlan plan)
    {
        f.Adverts.Script.Rewarded(plan);
        f.Adverts.LoadRewarded();
        f.RunFrames(1);
    }

    /// <summary>
    /// Runs one scripted case to its end, then a plain second video in the same game, which shows
    /// whether the first left any state that changes the next payment.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void EachReportOrderPaysAtMostOnceAndLeavesTheGameRunning(Case c)
    {
        using var f = Start();
        var messages = new List<string>();
        EventDispatcher.AddEventListener<bool, MessageBoxModel>(Texts.EventShowMessageBox, (_, m) => messages.Add(m.Content));
        PlatformServices.NetworkReachable = c.Network;
        Load(f, c.Plan);
        // Starting from 5 makes a reset to 0 visible in the check further down.
        GameDataManager.LevelSucceedTimes = 5;
        GameDataManager.TotalPlayDuration = 100;
        int coins = UserData.Coin;
        var calls = new Calls();

        calls.Request();
        // No frame has run since the request, so the pause and the loading mask must come from the
        // call itself.
        Assert.Equal(c.PausedDuring, GameTime.Scale == 0f);
        Assert.Equal(c.PausedDuring, f.Menu.IsLoadingShown);

        // Long enough for every case to finish: the late advert needs 2 + 0.5 seconds, and the
        // failing load must get through its retries.
        f.RunSeconds(7);
        Assert.Equal(c.Paid, calls.Rewards);
        Assert.Equal(c.Ends, calls.Ends);
        Assert.Equal(c.Fails, calls.Fails);
        Assert.Equal(coins + c.Paid * Reward, UserData.Coin);
        // The message keys are the game's Chinese wording; the player reads them in the device's language.
        Assert.Equal(c.Message is null ? [] : [GameDataManager.GetText(c.Message)], messages);
        Assert.Equal(1f, GameTime.Scale);
        Assert.False(f.Launcher.isVideoPaused);
        Assert.False(f.Menu.IsLoadingShown);
        Assert.False(GameHelper.IsRewardVideoPending);
        // A video that closed or was skipped starts the interstitial counts again.
        if (c.Ends > 0 || c.Name.StartsWith("skipped", StringComparison.Ordinal)) Assert.Equal(0, GameDataManager.LevelSucceedTimes);
        // Only paid videos count here, so an early close, a skip or a failure leaves the total at
        // 0.
        Assert.Equal(c.Paid, UserData.TotalADVideoCount);

        // Whatever the first video left behind, the next one pays once, and only for itself.
        PlatformServices.NetworkReachable = true;
        var next = new Calls();
        Load(f, Watched(RewardReportOrder.CloseThenReward, 2));
        next.Request();
        f.RunSeconds(2);
        Assert.Equal((1, 1, 0), (next.Rewards, next.Ends, next.Fails));
        Assert.Equal(c.Paid, calls.Rewards);
        // The balance covers both videos: 200 coins more than at the start after a paid case, 100
        // after an unpaid one.
        Assert.Equal(coins + (c.Paid + 1) * Reward, UserData.Coin);
        Assert.Equal(1f, GameTime.Scale);
        Assert.False(f.Menu.IsLoadingShown);
        // Both flags must be down once the reports are in, or a half-finished pair could carry
        // over into a later video.
        Assert.Equal((false, false), AdEventHub.PairingState);
    }

    [Fact]
    public void ACloseWithoutRewardDoesNotLetTheNextVideosCloseGoUnheard()
    {
        using var f = Start();
        var first = new Calls();
        Load(f, new AdvertPlan { WatchSeconds = 0.5, Outcome = AdvertOutcome.ClosedEarly });
        first.Request();
        f.RunSeconds(2);
        Assert.Equal((0, 1), (first.Rewards, first.Ends));

        // The reward of the second video comes first; its close must still resume the game.
        var second = new Calls();
        Load(f, Watched(RewardReportOrder.RewardThenClose, 4));
        second.Request();
        f.RunSeconds(2);
        Assert.Equal((1, 1), (second.Rewards, second.Ends));
        Assert.Equal(0, first.Rewards);
        Assert.Equal(1f, GameTime.Scale);
    }

    /// <summary>
    /// The video is ready at 1 second and plays until 2. The second request comes at 0.5, during
    /// the wait, and the third at 1.5, during play. Each refused request gets its own fail callback
    /// and leaves the first one's reward alone.
    /// </summary>
    [Fact]
    public void ASecondRequestWhileAVideoIsOnIsRefusedAndNothingIsPaidTwice()
    {
        using var f = Start();
        int coins = UserData.Coin;
        var first = new Calls();
        var second = new Calls();
        var third = new Calls();
        // The first request waits for its video; a second comes during the wait, a third while it plays.
        f.Adverts.Script.Rewarded(new AdvertPlan { ReadyAfterSeconds = 1, WatchSeconds = 1 });
        f.Adverts.LoadRewarded();
        first.Request();
        f.RunSeconds(0.5);
        second.Request();
        f.RunSeconds(1);
        third.Request();
        f.RunSeconds(3);

        Assert.Equal((1, 1, 0), (first.Rewards, first.Ends, first.Fails));
        Assert.Equal((0, 0, 1), (second.Rewards, second.Ends, second.Fails));
        Assert.Equal((0, 0, 1), (third.Rewards, third.Ends, third.Fails));
        Assert.Equal(coins + Reward, UserData.Coin);
        Assert.Equal(1, f.Adverts.RewardedShown);
        Assert.Equal(1f, GameTime.Scale);
        Assert.False(f.Menu.IsLoadingShown);
    }

    /// <summary>
    /// Kind 1 spends a double-reward ticket and kind 2 an energy ticket, each falling back to a
    /// general one when its own are gone: in the second row the general tickets go from 2 to 1.
    /// Kind 0 spends only general tickets, so the last row keeps both threes.
    /// </summary>
    public static TheoryData<int, int, int, int, (int, int, int)> Tickets => new()
    {
        // kind, double-reward, energy, general tickets held → what is left of each
        { 1, 1, 1, 1, (0, 1, 1) },
        { 1, 0, 1, 2, (0, 1, 1) },
        { 2, 1, 1, 0, (1, 0, 0) },
        { 2, 0, 0, 1, (0, 0, 0) },
        { 0, 3, 3, 1, (3, 3, 0) },
    };

    [Theory]
    [MemberData(nameof(Tickets))]
    public void ATicketIsSpentInsteadOfAVideo(int kind, int doubles, int energy, int general, (int Double, int Energy, int General) left)
    {
        using var f = Start();
        UserData.DoubleRewardVideoTicketRemain = doubles;
        UserData.EnergyVideoTicketRemain = energy;
        UserData.VideoTicketRemain = general;
        // A video is loaded as well, so the count of zero shown at the end proves that the ticket
        // was preferred to it.
        Load(f, AdvertPlan.Default);
        var calls = new Calls();

        calls.Request(kind: kind);

        Assert.Equal(1, calls.Rewards);
        Assert.Equal(Texts.VideoTicketUsedSign, calls.Placements.Single()!.RewardName);
        Assert.Equal(left, (UserData.DoubleRewardVideoTicketRemain, UserData.EnergyVideoTicketRemain, UserData.VideoTicketRemain));
        // A reward paid by ticket raises the same total as a watched video, though no end callback
        // follows.
        Assert.Equal(1, UserData.TotalADVideoCount);
        Assert.Equal(1f, GameTime.Scale);
        Assert.False(f.Menu.IsLoadingShown);
        f.RunSeconds(1);
        Assert.Equal(0, f.Adverts.RewardedShown);
        Assert.Equal(0, calls.Ends);
    }

    /// <summary>
    /// With SupportAD off and no tickets held, the reward is paid inside the call: no advert is
    /// loaded and no frame runs before the checks. The null placement tells this from a ticket,
    /// whose placement carries a name.
    /// </summary>
    [Fact]
    public void WithoutTicketsOrVideosSwitchedOffTheVideoIsTheOnlyWay()
    {
        using var f = Start();
        GameDataManager.SupportAD = false;
        var calls = new Calls();
        calls.Request();
        Assert.Equal(1, calls.Rewards);
        Assert.Null(calls.Placements.Single());
        Assert.Equal(1, UserData.TotalADVideoCount);
    }
}
