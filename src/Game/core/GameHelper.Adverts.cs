using System.Globalization;
using Engine.Logging;
using Engine.Platform;
using Engine.Timing;

namespace Game.Quorin;

/// <summary>The advert half of the shared helpers: rewarded videos with their tickets and wait, interstitials and their pacing, the banner.</summary>
public static partial class GameHelper
{
    /// <summary>Real seconds (unscaled clock) when the last interstitial was started.</summary>
    public static float lastInsterstitialTime;

    /// <summary>The rewarded request whose video is under way, or none.</summary>
    static RewardVideoRequest? pendingReward;

    /// <summary>True from a rewarded request's button press until its video has closed or failed.</summary>
    public static bool IsRewardVideoPending => pendingReward is { Closed: false, Finished: false };

    /// <summary>The position-type label of an advert tag, or the tag itself.</summary>
    public static string GetPositionType(string tag) => Texts.VideoPositionTypes.TryGetValue(tag ?? "", out var v) ? v : tag ?? "";

    /// <summary>The attribution event name of an advert tag, or the tag itself.</summary>
    public static string GetAfEventType(string tag) => Texts.VideoAfEventTypes.TryGetValue(tag ?? "", out var v) ? v : tag ?? "";

    /// <summary>True when the device reports any network reachability.</summary>
    public static bool IsConnectingNetwork() => PlatformServices.NetworkReachable;

    /// <summary>Every granted rewarded video passes here once: the watch-video quests, then the profile's count.</summary>
    static void CountVideoWatched()
    {
        BattlePassQuestsManager.Instance.Check(CompleteType.SeeRewardVideo, 0, 0, 1, 0, 0, false);
        UserData.OnVideoPlaySucceed();
    }

    // ---- rewarded video ----

    /// <summary>
    /// Asks for a rewarded video. <paramref name="reward"/> runs once when the player earned it (or a
    /// ticket stood in), <paramref name="end"/> when the video closed, <paramref name="fail"/> when it
    /// could not be shown; <paramref name="ticketKind"/> 1 takes a double-reward ticket, 2 an energy
    /// ticket, before a general one.
    /// </summary>
    public static void PlayRewardVideo(Action<AdPlacementInfo?> reward, Action? end, Action<AdErrorInfo?>? fail, string tag, int mapId, int ticketKind)
    {
        ArgumentNullException.ThrowIfNull(reward);
        var request = new RewardVideoRequest(reward, end, fail, tag, mapId);
        Log.Debug(LogSource, "reward");

        if (GameDataManager.SuperGame || !GameDataManager.SupportAD)
        {
            CountVideoWatched();
            reward(null);
            return;
        }

        if (TakeTicket(ticketKind))
        {
            CountVideoWatched();
            reward(new AdPlacementInfo("", Texts.VideoTicketUsedSign, 0));
            return;
        }

        if (IsRewardVideoPending)
        {
            // One video pays one request: a second tap while a video is on gets no video of its own.
            Log.Warning(LogSource, $"a rewarded video for '{request.Tag}' was asked for while another is on; refused");
            fail?.Invoke(new AdErrorInfo("another rewarded video is on"));
            return;
        }

        AdBridge.afEvent("qmo_rwdall_click", null);
        AdBridge.afEvent(GetAfEventType(request.Tag) + "_click", null);
        TTLogEvent("gt_ad_button_click", "ad_type", "激励视频", "ad_position_type", GetPositionType(request.Tag), "ad_position", request.Tag, "code_id", AdBridge.RewardCodeId);
        SetMusicVolume(0);
        EventDispatcher.TriggerEvent(Texts.EventShowLoading, true);

        request.strLevel = UserData.AdditionalLevel.ToString(CultureInfo.InvariantCulture);
        request.strMapId = mapId.ToString(CultureInfo.InvariantCulture);
        LogVideo(request, Texts.StatisticsEventButtonRewardedVideo, Texts.StatisticsEventButtonRewardedVideoNewUser, Texts.StatisticsEventButtonRewardedVideoOldUser);

        if (!IsConnectingNetwork())
        {
            EventDispatcher.TriggerEvent(Texts.EventShowLoading, false);
            RestoreMusicVolume();
            EventDispatcher.TriggerEvent(Texts.EventShowMessageBox, true, new MessageBoxModel { Content = Texts.String_CheckNetwork });
            return;
        }

        LogVideo(request, Texts.StatisticsEventRequestRewardedVideo, Texts.StatisticsEventRequestRewardedVideoNewUser, Texts.StatisticsEventRequestRewardedVideoOldUser);
        TTLogEvent("gt_ad_request", "ad_type", "激励视频", "code_id", AdBridge.RewardCodeId);
        TTLogEvent("gt_ad_send", "ad_type", "激励视频", "code_id", AdBridge.RewardCodeId, "ad_code", AdBridge.RewardRequestCode);

        Register(request);

        var adverts = PlatformServices.Adverts;
        if (adverts.IsRewardedReady)
        {
            GameLauncher.Instance.VideoPause();
            AdEventHub.BeginRewardedVideo();
            adverts.ShowRewarded("");
            LogVideo(request, Texts.StatisticsEventRewardedVideo, Texts.StatisticsEventRewardedVideoNewUser, Texts.StatisticsEventRewardedVideoOldUser);
            return;
        }

        GameLauncher.Instance.VideoPause();
        AdEventHub.Current.RetryRewardVideo(
            () =>
            {
                if (request.Finished) return;
                AdEventHub.BeginRewardedVideo();
                PlatformServices.Adverts.ShowRewarded("");
                LogVideo(request, Texts.StatisticsEventRewardedVideo, Texts.StatisticsEventRewardedVideoNewUser, Texts.StatisticsEventRewardedVideoOldUser);
                LogEvent(Texts.StatisticsEventRewardedVideoRetrySucceed, "tag", request.Tag, "level", request.strLevel, "map", request.strMapId);
            },
            () =>
            {
                if (request.Finished) return;
                Finish(request);
                GameLauncher.Instance.VideoResume();
                EventDispatcher.TriggerEvent(Texts.EventShowLoading, false);
                RestoreMusicVolume();
                EventDispatcher.TriggerEvent(Texts.EventShowMessageBox, true, new MessageBoxModel { Content = Texts.String_NoVideoContent });
                request.Fail?.Invoke(null);
                LogVideo(request, Texts.StatisticsEventRewardedVideoFailed, Texts.StatisticsEventRewardedVideoFailedNewUser, Texts.StatisticsEventRewardedVideoFailedOldUser);
            });
    }

    /// <summary>Spends the ticket that stands in for this video, if the player has one.</summary>
    static bool TakeTicket(int kind)
    {
        if (kind == 1 && UserData.DoubleRewardVideoTicketRemain >= 1) UserData.AddDoubleRewardVideoTicket(-1);
        else if (kind == 2 && UserData.EnergyVideoTicketRemain >= 1) UserData.AddEnergyVideoTicket(-1);
        else if (UserData.VideoTicketRemain >= 1) UserData.AddVideoTicket(-1);
        else return false;
        return true;
    }

    /// <summary>
    /// Puts the request's handlers on the hub. Each only hands its work to the main thread, since the
    /// network may report on its own; the work checks the request's marks, so a report that comes
    /// twice, or after the request is over, changes nothing.
    /// </summary>
    static void Register(RewardVideoRequest request)
    {
        // A video that closed without its reward keeps its handlers for a late reward; a new request ends that wait.
        if (pendingReward != null) pendingReward.Finished = true;
        AdEventHub.ClearEvents();
        AdEventHub.BeginRewardedVideo();
        pendingReward = request;

        AdEventHub.onRewardedVideoAdClickedEvent += () => MainThreadDispatcher.AddTask(() =>
            LogVideo(request, Texts.StatisticsEventRewardedVideoClicked, Texts.StatisticsEventRewardedVideoClickedNewUser, Texts.StatisticsEventRewardedVideoClickedOldUser));

        AdEventHub.onRewardedVideoAdRewardedEvent += placement =>
        {
            request.RewardReported = true;
            MainThreadDispatcher.AddTask(() =>
            {
                if (request.RewardPaid) return;
                request.RewardPaid = true;
                LogVideo(request, Texts.StatisticsEventRewardedVideoSucceed, Texts.StatisticsEventRewardedVideoSucceedNewUser, Texts.StatisticsEventRewardedVideoSucceedOldUser);
                CountVideoWatched();
                request.Reward(placement);
                TTLogEvent("gt_ad_show_end", ShowEndPairs(request, "success"));
                if (request.Closed) Finish(request);
            });
        };

        AdEventHub.onRewardedVideoAdClosedEvent += () => MainThreadDispatcher.AddTask(() =>
        {
            if (request.Closed || request.Finished) return;
            request.Closed = true;
            // The reward may come frames after the close: its handler stays until it came (or the next request).
            if (request.RewardReported) Finish(request);
            GameLauncher.Instance.VideoResume();
            EventDispatcher.TriggerEvent(Texts.EventShowLoading, false);
            RestoreMusicVolume();
            request.End?.Invoke();
            GameDataManager.LevelSucceedTimes = 0;
            GameDataManager.TotalPlayDuration = 0;
        });

        AdEventHub.onRewardedVideoAdShowFailedEvent += error => MainThreadDispatcher.AddTask(() =>
        {
            if (request.Closed || request.Finished) return;
            Finish(request);
            GameLauncher.Instance.VideoResume();
            EventDispatcher.TriggerEvent(Texts.EventShowLoading, false);
            RestoreMusicVolume();
            request.Fail?.Invoke(error);
            TTLogEvent("gt_ad_show", ShowPairs(request));
            TTLogEvent("gt_ad_show_end", ShowEndPairs(request, "fail"));
        });

        AdEventHub.onRewardedVideoAdOpenedEvent += () => MainThreadDispatcher.AddTask(() => TTLogEvent("gt_ad_show", ShowPairs(request)));

        AdEventHub.onRewardedVideoAdShowSkipedEvent += () => MainThreadDispatcher.AddTask(() =>
        {
            if (request.Closed || request.Finished) return;
            Finish(request);
            GameLauncher.Instance.VideoResume();
            GameDataManager.LevelSucceedTimes = 0;
            GameDataManager.TotalPlayDuration = 0;
            EventDispatcher.TriggerEvent(Texts.EventShowLoading, false);
            RestoreMusicVolume();
            TTLogEvent("gt_ad_show_end", ShowEndPairs(request, "skip"));
        });
    }

    /// <summary>Ends a request: its handlers leave the hub, unless a newer request has put its own there.</summary>
    static void Finish(RewardVideoRequest request)
    {
        request.Finished = true;
        if (pendingReward != request) return;
        pendingReward = null;
        AdEventHub.ClearEvents();
    }

    static object?[] ShowPairs(RewardVideoRequest r) =>
        ["ad_type", "激励视频", "ad_position_type", GetPositionType(r.Tag), "ad_position", r.Tag, "code_id", AdBridge.RewardCodeId, "rit_scene", 0];

    static object?[] ShowEndPairs(RewardVideoRequest r, string result) =>
        ["ad_type", "激励视频", "ad_position_type", GetPositionType(r.Tag), "ad_position", r.Tag, "result", result, "code_id", AdBridge.RewardCodeId, "rit_scene", 0];

    static void LogVideo(RewardVideoRequest r, string name, string newUser, string oldUser)
    {
        LogEvent(name, "tag", r.Tag, "level", r.strLevel, "map", r.strMapId);
        LogEvent(UserData.IsNewUser ? newUser : oldUser, "tag", r.Tag, "level", r.strLevel, "map", r.strMapId);
    }

    static void SetMusicVolume(float volume) => AudioController.Instance?.BGMSetVolume(volume);

    // The music switch is EnableSound; EnableVoice holds the sound effects.
    static void RestoreMusicVolume() => SetMusicVolume(UserData.EnableSound ? 1f : 0f);

    // ---- interstitial ----

    /// <summary>Whether an interstitial may come now: the start delay, the level, the cool-down, the wins and the battle time since the last advert.</summary>
    public static bool CheckInterstitialAdCanPlay()
    {
        float sinceStart = GameLoader.Instance?.GameTime ?? 0f;
        float delay = UserData.LoginTimes == 1 ? StaticDatas.InsterstitialFirstLoginDelay : StaticDatas.InsterstitialOtherTimesLoginDelay;
        if (!(sinceStart > delay)) return false;
        if (UserData.AdditionalLevel < StaticDatas.InsterstitalOpenLevel) return false;
        if ((float)Engine.Timing.GameTime.UnscaledSinceStart - lastInsterstitialTime < StaticDatas.InsterstitialCD) return false;
        if (GameDataManager.LevelSucceedTimes < StaticDatas.InsterstitialResultCount) return false;
        return GameDataManager.TotalPlayDuration > StaticDatas.InsterstitialMinPlayTime;
    }

    /// <summary>Shows an interstitial when one is allowed and ready; <paramref name="listener"/> runs when the game may go on.</summary>
    public static void PlayInterstitialAd(Action listener, string tag, int level)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (GameDataManager.SuperGame || UserData.IsVIP() || UserData.IsNoAD() || !StaticDatas.IsInsterstitial)
        {
            listener();
            return;
        }
        var launcher = GameLauncher.Instance;
        AdBridge.afEvent("qmo_intlall_click", null);
        launcher.OnInterstitialEndListener = null;
        var adverts = PlatformServices.Adverts;
        if (!adverts.IsInterstitialReady)
        {
            listener();
            return;
        }
        EventDispatcher.TriggerEvent(Texts.EventShowLoading, true);
        GameDataManager.LevelSucceedTimes = 0;
        GameDataManager.TotalPlayDuration = 0;
        lastInsterstitialTime = (float)Engine.Timing.GameTime.UnscaledSinceStart;
        launcher.VideoPause();
        SetMusicVolume(0);

        launcher.OnInterstitialEndListener = () =>
        {
            listener();
            GameLauncher.Instance.VideoResume();
            RestoreMusicVolume();
        };
        launcher.OnInterstitialShowFailedListener = () =>
        {
            GameLauncher.Instance.VideoResume();
            RestoreMusicVolume();
        };
        launcher.OnInterstitialShowListener = () => LogEvent("InterstitialSucceed", "tag", tag);
        launcher.OnInterstitialAdClickedListener = () => LogEvent("InterstitialClicked", "tag", tag);

        adverts.ShowInterstitial(tag ?? "");
        LogEvent("Interstitial", "tag", tag, "level", level);
    }

    // ---- banner ----

    /// <summary>A banner of the network's standard size at the bottom of the screen.</summary>
    public static void ShowBanner() => PlatformServices.Adverts.ShowBanner();

    public static void HideBanner() => PlatformServices.Adverts.HideBanner();

    static void ResetAdvertStatics()
    {
        lastInsterstitialTime = 0;
        pendingReward = null;
    }
}
