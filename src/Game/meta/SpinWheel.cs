using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Logging;
using Engine.Scene;
using Engine.Ui;
using Game.Quorin;

namespace Game;

/// <summary>
/// The bonus wheel: a modal screen of eight prize slices, a pointer, rim pegs and a spin button. Each
/// spin is paid for with a rewarded advert (unless its opener showed one); the prize is drawn by weight
/// first, then the wheel turns so that the drawn slice stops under the pointer after whole seconds,
/// and the coins or energy are booked with icons flying to the counter. The game is paused while it is open.
/// </summary>
public partial class SpinWheel : SpinWheelBehaviour
{
    const string Source = "SpinWheel";

    /// <summary>Voices for the peg ticks; a tick when all are busy is silent.</summary>
    public const int HitVoices = 5;

    /// <summary>The peg tick.</summary>
    public AudioClip? pointHitSound;

    /// <summary>The spin's easing over [0, 1].</summary>
    public AnimationCurve animationCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);

    /// <summary>Where the prize icons fly from.</summary>
    public Transform? DiamondEffectPoint;

    /// <summary>True while the wheel turns.</summary>
    public bool spinning;

    /// <summary>Seconds of the current spin.</summary>
    public int randomTime;

    public AudioSource[] audSource = [];
    public SceneObject? BtnSpinNormal, BtnSpinEnergy, BtnBack;

    int selectReward;

    /// <summary>The drawn slice, kept within the slices.</summary>
    public int SelectedReward
    {
        get => selectReward;
        set => selectReward = Math.Clamp(value, 0, Math.Max(0, (spinWheelSetup?.rewarItem?.Length ?? 1) - 1));
    }

    /// <summary>Every opener passes 0.</summary>
    public int BaseCoin;

    public Action? OnClose, OnRewarded;
    public SpinOrigin originFrom;
    public SpinWheelSetup? spinWheelSetup;
    public bool initOver;

    /// <summary>The wheel's phases: one advert pays one spin, one spin books one prize, a close runs once.</summary>
    public readonly SpinWheelState state = new();

    /// <summary>True when this open paused the game, so that its close resumes it (and only then).</summary>
    bool pausedGame;

    /// <summary>The wheel's angle the current spin ends at, degrees.</summary>
    public float TargetAngle { get; private set; }

    /// <summary>Prizes booked since the game started (for checks).</summary>
    public int PrizesBooked { get; private set; }

    /// <summary>
    /// Opens the wheel for an opener. An opener without a table, or whose table failed its check, does
    /// not open it (logged). With <paramref name="spinNow"/> the opener already showed its advert and
    /// the wheel spins at once. True when the wheel opened.
    /// </summary>
    public bool Init(int baseCoin, Action? onClose, Action? onRewarded, SpinOrigin origin, bool spinNow)
    {
        if (state.Phase is SpinWheelPhase.AwaitingAdvert or SpinWheelPhase.Spinning or SpinWheelPhase.Settled)
        {
            Log.Warning(Source, $"the wheel was asked to open from {origin} while a spin is under way; refused");
            return false;
        }
        if (SpinWheelRules.TypeOf(origin) is not { } type)
        {
            Log.Warning(Source, $"the wheel has no table for the opener {(int)origin}; it does not open");
            return false;
        }
        var setup = SpinWheelManager.Instance?.GetSetup(type);
        if (setup == null)
        {
            Log.Warning(Source, $"the {type} wheel has no usable table; it does not open for {origin}");
            return false;
        }
        BaseCoin = baseCoin;
        originFrom = origin;
        if (state.Phase == SpinWheelPhase.Idle && OnClose != null)
        {
            // Asked again while open, the wheel keeps the first opener's close action: both run, in order.
            if (onClose != null && !ReferenceEquals(OnClose, onClose))
            {
                Log.Info(Source, $"the wheel was opened again from {origin} while open; both close actions will run");
                OnClose += onClose;
            }
        }
        else OnClose = onClose;
        OnRewarded = onRewarded;
        SpinWheelType = type;
        if (type == SpinWheelType.CoinBonus && spinNow) BattlePassQuestsManager.Instance.Check(CompleteType.CoinSpinWheelVideo, 0, 0, 1, 0, 0, false);
        ShowSpinButtons();

        string position = Texts.VideoParameterStartSpin + origin;
        GameHelper.TTLogEvent("zv_ad_button_show", "ad_type", "激励视频", "ad_position", position, "ad_position_type", GameHelper.GetPositionType(position), "code_id", AdBridge.RewardCodeId);
        GameHelper.TTLogEvent("zv_page_show", "page_name", "转盘", "source", origin.ToString());

        spinWheelSetup = setup;
        bool wasOpen = state.Phase != SpinWheelPhase.Closed;
        Object.SetActive(true);
        if (chunkAllSp.Length == 0) LoadSkins();
        if (!SetupWheel()) { Object.SetActive(false); return false; }
        initOver = true;
        state.Open();
        if (!wasOpen)
        {
            // A game another screen holds paused stays that screen's to resume.
            pausedGame = !GameLauncher.Instance.isGamePaused;
            if (pausedGame) GameLauncher.Instance.GamePause();
        }
        WheelAnimation(true);
        if (spinNow) StartSpin();
        return true;
    }

    bool SetupWheel()
    {
        spinning = false;
        if (spinWheelSetup == null || !SetupSlices(spinWheelSetup)) return false;
        // The voices are made once: opening the wheel again must not add five more each time.
        if (audSource.Length == 0)
        {
            audSource = new AudioSource[HitVoices];
            for (int i = 0; i < HitVoices; i++)
            {
                audSource[i] = Object.AddComponent<AudioSource>();
                audSource[i].PlayOnEnabled = false;
                audSource[i].Loop = false;
            }
        }
        return true;
    }

    void ShowSpinButtons()
    {
        bool energy = SpinWheelType == SpinWheelType.EnergyBonus;
        BtnSpinEnergy?.SetActive(energy);
        BtnSpinNormal?.SetActive(!energy);
    }

    // ---- the spin ----

    /// <summary>Draws the prize and starts the turn; nothing while a spin is already under way.</summary>
    public void StartSpin()
    {
        if (spinWheelSetup == null || !state.TryStartSpin())
        {
            Log.Info(Source, "a spin was asked for while the wheel is not ready for one; ignored");
            return;
        }
        var slots = spinWheelSetup.rewarItem;
        randomTime = Engine.Timing.GameRandom.Range(spinWheelSetup.spinDurationMin, spinWheelSetup.spinDurationMax);
        double total = SpinWheelRules.TotalWeight(slots);
        double r = Engine.Timing.GameRandom.Range(0f, (float)total);
        SelectedReward = SpinWheelRules.Draw(slots, r);
        TargetAngle = SpinWheelRules.StopAngle(anglePerItem, selectReward, spinWheelSetup.speed, randomTime);
        WheelAnimation(false);
        StartRoutine(SpinTheWheel(randomTime, TargetAngle));
        BtnBack?.SetActive(false);
        BtnSpinNormal?.SetActive(false);
        BtnSpinEnergy?.SetActive(false);
        GameHelper.TTLogEvent("zv_activity", "activity_name", "转盘", "reward_typ", SpinWheelType.ToString(), "source", originFrom.ToString());
    }

    IEnumerator SpinTheWheel(float time, float target)
    {
        spinning = true;
        float timer = 0;
        float start = WheelAngle % 360;
        if (start < 0) start += 360;
        float span = target - start;
        while (timer < time)
        {
            SetWheelAngle(span * animationCurve.Evaluate(timer / time) + start);
            timer += Engine.Timing.GameTime.UnscaledDelta;
            yield return null;
        }
        SetWheelAngle(target);
        OnSpinEnded();
        spinning = false;
        TimerDelay.Schedule(this, 1.8f, RestoreButtons);
    }

    void OnSpinEnded()
    {
        if (!state.TrySettle()) return;
        UpdatePointerContacts();
        anim3 = StartRoutine(PlayRewardChunk(selectReward));
        GrantPrize();
    }

    void GrantPrize()
    {
        if (spinWheelSetup == null) return;
        var item = spinWheelSetup.rewarItem[selectReward];
        var from = DiamondEffectPoint != null ? DiamondEffectPoint.Position : Transform.Position;
        TimerDelay.Schedule(this, 0.2f, () =>
        {
            if (state.PrizeBooked) return;
            var menu = GameMenu.Instance;
            switch ((RewardType)item.rewardType)
            {
                case RewardType.Energy:
                    state.Booked();
                    GameMenu.CollectEnergy(item.rewardQuantity, "spin", "spin", false);
                    EventDispatcher.TriggerEvent(Texts.EventSpawnUICoins, new EasyDiamondParameter(from, TargetOf(menu?.ImgEnergy), CurrencyType.Energy, 0, false));
                    break;
                case RewardType.Coin:
                    state.Booked();
                    GameMenu.CollectCoin(item.rewardQuantity, "spin", "spin", true, true);
                    EventDispatcher.TriggerEvent(Texts.EventSpawnUICoins, new EasyDiamondParameter(from, TargetOf(menu?.ImgCoin), CurrencyType.Coin, 0, false));
                    break;
                default:
                    // The table check refuses such a slot; one that slipped through is named, not paid.
                    Log.Error(Source, $"slot {selectReward.ToString(CultureInfo.InvariantCulture)} of the {SpinWheelType} wheel pays kind {item.rewardType.ToString(CultureInfo.InvariantCulture)}, which the wheel cannot book");
                    return;
            }
            PrizesBooked++;
            OnRewarded?.Invoke();
        });
    }

    static Vector3 TargetOf(SceneObject? icon) => icon != null && SceneObject.IsAlive(icon) ? icon.Transform.Position : Vector3.Zero;

    void RestoreButtons()
    {
        state.Restore();
        BtnBack?.SetActive(true);
        ShowSpinButtons();
    }

    // ---- buttons ----

    /// <summary>The spin button: asks for the advert of the opener; its reward starts the spin.</summary>
    public void OnClickStartSpin()
    {
        if (spinning || SpinWheelRules.AdvertKind(originFrom) is not { } kind) return;
        if (!state.TryAskAdvert()) return;
        Action<AdPlacementInfo?> success = originFrom switch
        {
            SpinOrigin.SuperFire or SpinOrigin.EnergyAdd => _ => OnEnergySpinVideoSucceeded(),
            SpinOrigin.CoinAdd => _ => OnCoinSpinVideoSucceeded(),
            _ => _ => OnSpinVideoSucceeded(),
        };
        GameHelper.LogEvent(Texts.StatisticsEventStartSpinVideo, LogPairs());
        int map = GameMenu.Instance?.CurrentBigMapInfo?.Id ?? 0;
        // The advert's end and failure give the button back; a reward after the close still spins.
        GameHelper.PlayRewardVideo(success, state.AdvertEnded, _ => state.AdvertEnded(), Texts.VideoParameterStartSpin + originFrom, map, (int)kind);
    }

    object[] LogPairs()
    {
        string level = UserData.AdditionalLevel.ToString(CultureInfo.InvariantCulture);
        return ["level", level, "currentLevel", level, "source", originFrom.ToString()];
    }

    bool ReadyForAdvertSpin()
    {
        if (state.Phase is SpinWheelPhase.Idle or SpinWheelPhase.AwaitingAdvert) return true;
        Log.Info(Source, "an advert reward came while a spin is under way or the wheel is closed; it starts nothing");
        return false;
    }

    public void OnSpinVideoSucceeded()
    {
        if (!ReadyForAdvertSpin()) return;
        GameHelper.LogEvent(Texts.StatisticsEventStartSpinVideoSucceed, LogPairs());
        StartSpin();
    }

    public void OnEnergySpinVideoSucceeded() => OnSpinVideoSucceeded();

    public void OnCoinSpinVideoSucceeded()
    {
        if (!ReadyForAdvertSpin()) return;
        BattlePassQuestsManager.Instance.Check(CompleteType.CoinSpinWheelVideo, 0, 0, 1, 0, 0, false);
        OnSpinVideoSucceeded();
    }

    /// <summary>The back button: the wheel closes, the game runs again and the opener's close action runs, once per open.</summary>
    public void OnClickBack()
    {
        if (!state.TryClose()) return;
        AudioController.Instance?.SoundPlay(Texts.SoundPathBtnMenuClose, 1, 1);
        Object.GetComponent<ClipPlayer>()?.Play("PanelClose");
        var o = Object;
        TimerDelay.Schedule(this, 0.5f, () => { if (state.Phase == SpinWheelPhase.Closed && SceneObject.IsAlive(o)) o.SetActive(false); });
        if (pausedGame) GameLauncher.Instance.GameResume();
        pausedGame = false;
        OnClose?.Invoke();
    }

    /// <summary>True while the wheel is open.</summary>
    public bool IsOpen => state.Phase != SpinWheelPhase.Closed;

    // ---- pegs, sound and light ----

    public override void HitStart(UiGraphic peg)
    {
        PlayHitClip();
        if (pointSp.Length > 1) peg.Color = pointSp[1];
    }

    public override void HitEnd(UiGraphic peg)
    {
        if (pointSp.Length > 0) peg.Color = pointSp[0];
    }

    /// <summary>The first free voice plays the tick.</summary>
    public void PlayHitClip()
    {
        if (pointHitSound == null) return;
        foreach (var source in audSource)
        {
            if (source.IsPlaying) continue;
            source.Clip = pointHitSound;
            source.Play();
            return;
        }
    }

    protected override void OnFrame()
    {
        if (initOver && state.Phase != SpinWheelPhase.Closed) UpdatePointerContacts();
    }

    /// <summary>The idle light show on, or every light routine off.</summary>
    public void WheelAnimation(bool on)
    {
        if (!initOver) return;
        RunLightShow(on);
    }

    IEnumerator PlayRewardChunk(int index)
    {
        if (index < 0 || index >= chunkSlices.Length) yield break;
        var slice = chunkSlices[index];
        slice.ShowLook(true);
        for (int i = 0; i < 8; i++)
        {
            yield return new Engine.Routines.WaitForUnscaledSeconds(0.15f);
            slice.ShowLook(false);
            yield return new Engine.Routines.WaitForUnscaledSeconds(0.15f);
            slice.ShowLook(true);
        }
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        StopAllRoutines();
        spinning = false;
    }
}
