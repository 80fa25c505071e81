using System.Globalization;
using Engine.Logging;
using Engine.Platform;
using Engine.Scene;
using Engine.Ui;
using Game.Quorin;

namespace Game;

/// <summary>
/// The settings screen, opened from the main screen: music, sound effects and vibration switches, the
/// battle view's drag speed, the language, the automatic cloud backup, restoring the backup and erasing
/// every stored value (after a question). Its switches are the profile's flags and it is their only
/// writer; they are saved when the screen closes, the backup switch at once.
/// </summary>
public class SettingMenu : Behaviour
{
    const string Source = "SettingMenu";

    /// <summary>The drop-down's labels, in order.</summary>
    public static readonly string[] languages = ["ENGLISH", "简体中文", "繁體中文"];

    /// <summary>The mark of the chosen language in the open list.</summary>
    public const string ChosenColor = "<color=#FFA22B>";

    /// <summary>The key of the question asked before everything is erased.</summary>
    public const string EraseQuestionKey = "清除所有数据后，金币、钻石、兵种和进度都将丢失且无法恢复。确定清除吗？";

    public SceneObject? ImgSoundOpen, ImgSoundClose, ImgVoiceOpen, ImgVoiceClose, ImgShakeOpen, ImgShakeClose, ImgBackupOpen, ImgBackupClose;
    public Slider? SliderTouchMoveFactor;
    public Text? TextMoveFactor;
    public Dropdown? DDLanguage;
    public Button? restoreGame;

    bool languageListening;

    static GameMenu? Menu => GameMenu.Instance;

    static void Tap() => AudioController.Instance?.SoundPlay(Texts.SoundPathBtnNormal, 1, 1);

    // ---- the pure decisions, shown on the screen and tested as tables ----

    /// <summary>A factor in hundredths as the screen shows it: 80 "0.8", 100 "1", 105 "1.05".</summary>
    public static string FormatMoveFactor(int v)
    {
        string whole = (v / 100).ToString(CultureInfo.InvariantCulture);
        int rest = Math.Abs(v % 100);
        if (rest == 0) return whole;
        string text = whole + "." + rest.ToString("00", CultureInfo.InvariantCulture);
        return text.EndsWith('0') ? text[..^1] : text;
    }

    /// <summary>The drop-down index of a language code: 1 for Chinese and simplified Chinese, 2 for traditional, else 0.</summary>
    public static int LanguageIndex(int code) => code switch
    {
        DeviceLanguage.Chinese or DeviceLanguage.ChineseSimplified => 1,
        DeviceLanguage.ChineseTraditional => 2,
        _ => 0,
    };

    /// <summary>The language an index chooses, or null when it changes nothing (an unknown index, or the language already in use).</summary>
    public static int? TargetLanguage(int index, int current) => index switch
    {
        0 when current != DeviceLanguage.English => DeviceLanguage.English,
        1 when current is not (DeviceLanguage.ChineseSimplified or DeviceLanguage.Chinese) => DeviceLanguage.ChineseSimplified,
        2 when current != DeviceLanguage.ChineseTraditional => DeviceLanguage.ChineseTraditional,
        _ => null,
    };

    /// <summary>The drop-down's labels with the chosen one marked.</summary>
    public static string[] OptionLabels(int chosen)
    {
        var labels = new string[languages.Length];
        for (int i = 0; i < labels.Length; i++) labels[i] = i == chosen ? ChosenColor + languages[i] + "</color>" : languages[i];
        return labels;
    }

    // ---- opening ----

    protected override void OnFirstFrame()
    {
        Engine.Audio.Audio.EffectsPaused = !UserData.EnableVoice;
        RefreshSwitchImages();
        if (SliderTouchMoveFactor != null)
        {
            SliderTouchMoveFactor.SetValueWithoutNotify(StaticDatas.TouchMoveFactor);
            SliderTouchMoveFactor.OnValueChanged.AddListener(OnChangeMoveFactor);
        }
        if (TextMoveFactor != null) TextMoveFactor.Value = FormatMoveFactor(StaticDatas.TouchMoveFactor);
        Log.Info(Source, "language " + UserData.CurrentLanguage.ToString(CultureInfo.InvariantCulture));
        if (DDLanguage != null)
        {
            DDLanguage.SetValueWithoutNotify(LanguageIndex(UserData.CurrentLanguage));
            RefreshLanguageOptions();
            DDLanguage.OnValueChanged.AddListener(OnChangeLanguage);
            languageListening = true;
        }
        RefreshBackup(signIn: true);
    }

    protected override void OnDestroyed()
    {
        if (languageListening && DDLanguage != null) DDLanguage.OnValueChanged.RemoveListener(OnChangeLanguage);
        languageListening = false;
        SliderTouchMoveFactor?.OnValueChanged.RemoveListener(OnChangeMoveFactor);
    }

    /// <summary>Called by the main screen at each opening, before the first frame on the first one.</summary>
    public void Init()
    {
        RefreshSwitchImages();
        RefreshRestoreButton();
        var menu = Menu;
        if (menu != null && menu.mCurrentSavedGame is not { IsOpen: true } && UserData.AutoSaveGame)
            menu.OpenSavedGame(RefreshRestoreButton);
    }

    void RefreshSwitchImages()
    {
        Pair(ImgSoundOpen, ImgSoundClose, UserData.EnableSound);
        Pair(ImgVoiceOpen, ImgVoiceClose, UserData.EnableVoice);
        Pair(ImgShakeOpen, ImgShakeClose, UserData.EnableShake);
        Pair(ImgBackupOpen, ImgBackupClose, UserData.AutoSaveGame);
    }

    static void Pair(SceneObject? open, SceneObject? close, bool on)
    {
        open?.SetActive(on);
        close?.SetActive(!on);
    }

    /// <summary>The restore button responds exactly when an open backup holds more than a minute of play.</summary>
    public void RefreshRestoreButton() => SetRestore(Menu?.IsSavedGameFile == true);

    void SetRestore(bool usable)
    {
        if (restoreGame == null) return;
        restoreGame.Interactable = usable;
        if (restoreGame.TargetGraphic != null) restoreGame.TargetGraphic.Greyed = !usable;
    }

    // The backup's part of the first opening and of the backup switch.
    void RefreshBackup(bool signIn)
    {
        if (!UserData.AutoSaveGame)
        {
            SetRestore(false);
            return;
        }
        RefreshRestoreButton();
        var menu = Menu;
        if (menu == null || menu.mCurrentSavedGame is { IsOpen: true }) return;
        var cloud = PlatformServices.CloudSave;
        if (cloud.IsSignedIn || !signIn) menu.OpenSavedGame(RefreshRestoreButton);
        else cloud.SignIn(_ => menu.OpenSavedGame(RefreshRestoreButton));
    }

    // ---- switches ----

    public void OnClickBtnSound()
    {
        Tap();
        UserData.EnableSound = !UserData.EnableSound;
        GameHelper.LogEvent(Texts.StatisticsEventSoundState, "enableState", UserData.EnableSound ? "True" : "False");
        RefreshSwitchImages();
        float volume = UserData.EnableSound ? 1 : 0;
        AudioController.Instance?.BGMPlay(Texts.SoundPathBGMs.Random(), volume);
        AudioController.Instance?.BGMSetVolume(volume);
    }

    public void OnClickBtnVoice()
    {
        Tap();
        UserData.EnableVoice = !UserData.EnableVoice;
        GameHelper.LogEvent(Texts.StatisticsEventVoiceState, "enableState", UserData.EnableVoice ? "True" : "False");
        RefreshSwitchImages();
        // The effects pause; the music is a stream of its own and goes on.
        Engine.Audio.Audio.EffectsPaused = !UserData.EnableVoice;
    }

    public void OnClickBtnShake()
    {
        Tap();
        UserData.EnableShake = !UserData.EnableShake;
        GameHelper.LogEvent(Texts.StatisticsEventShakeState, "enableState", UserData.EnableShake ? "True" : "False");
        RefreshSwitchImages();
    }

    /// <summary>The slider: the factor in hundredths, kept when it differs from the one in use; saved when the screen closes.</summary>
    public void OnChangeMoveFactor(float value)
    {
        int v = (int)value;
        if (v != StaticDatas.TouchMoveFactor) UserData.ChangedTouchFactor = true;
        UserData.TouchMoveFactor = v;
        if (TextMoveFactor != null) TextMoveFactor.Value = FormatMoveFactor(v);
    }

    /// <summary>The language list: a new language shows on every screen at once, with a notice.</summary>
    public void OnChangeLanguage(int index)
    {
        if (TargetLanguage(index, UserData.CurrentLanguage) is int target)
        {
            UserData.ChangeLanguage(target);
            // The texts the main screen fills in itself follow too.
            Menu?.MainUI?.RefreshMainUI();
            EventDispatcher.TriggerEvent(Texts.EventShowMessageBox, true, new MessageBoxModel { Content = Texts.String_ChangeLanguageTip, IsConfirm = true });
        }
        RefreshLanguageOptions();
    }

    /// <summary>Gives the drop-down its labels, the chosen one marked.</summary>
    public void RefreshLanguageOptions()
    {
        if (DDLanguage == null) return;
        DDLanguage.Options.Clear();
        DDLanguage.Options.AddRange(OptionLabels(DDLanguage.Value));
        DDLanguage.RefreshShownValue();
    }

    public void OnClickBtnChangeAutoSaveGameValue()
    {
        Tap();
        UserData.ChangeAutoSaveGameValue(!UserData.AutoSaveGame);
        RefreshSwitchImages();
        RefreshBackup(signIn: true);
    }

    /// <summary>The restore button: a question, and the restore on yes.</summary>
    public void OnClickBtnLoadGame()
    {
        Tap();
        EventDispatcher.TriggerEvent(Texts.EventShowMessageBox, true, new MessageBoxModel
        {
            Content = Texts.String_LoadDataTip,
            BtnOKText = Texts.String_Yes,
            BtnCancelText = Texts.String_No,
            IsConfirm = false,
            OKCallback = () => Menu?.LoadGame(),
        });
    }

    /// <summary>The erase button: one misplaced click must not cost the profile, so it asks first.</summary>
    public void OnClickEmptyAllData()
    {
        Tap();
        EventDispatcher.TriggerEvent(Texts.EventShowMessageBox, true, new MessageBoxModel
        {
            Content = EraseQuestionKey.ToLocale(),
            BtnOKText = Texts.String_Yes,
            BtnCancelText = Texts.String_No,
            IsConfirm = false,
            OKCallback = EmptyAllData,
        });
    }

    /// <summary>
    /// Deletes every stored preference (currencies, troops, progress, settings) and starts the game
    /// again on the empty store. The stand-ins' own files (device, store orders, notifications, the
    /// cloud folder) stand for the phone and its services and stay.
    /// </summary>
    public void EmptyAllData()
    {
        Log.Info(Source, "erasing every stored value");
        UserPrefsX.DeleteAll();
        // The profile in memory is read again from the empty store, so that no later save brings the old values back.
        UserData.LoadUserData();
        GameDataManager.CurrentLanguage = UserData.CurrentLanguage;
        UserPrefsX.Save();
        Object.SetActive(false);
        if (Menu is { } menu)
        {
            GameEventManager.TriggerEvent(GameEvents.UpdateCurrency, CurrencyType.Coin);
            GameEventManager.TriggerEvent(GameEvents.UpdateCurrency, CurrencyType.Diamond);
            GameEventManager.TriggerEvent(GameEvents.UpdateCurrency, CurrencyType.Energy);
            menu.MainUI?.RefreshMainUI();
        }
        GameLoader.Instance?.RestartGame();
    }

    public void OnClickClose()
    {
        AudioController.Instance?.SoundPlay(Texts.SoundPathBtnMenuClose, 1, 1);
        UserData.SaveUserData(false);
        Object.SetActive(false);
    }

    public void OnClickLinkUA() { }

    public void OnClickPersonalizedAd() { }

    // ---- the screen ----

    static readonly Engine.Rendering.Color Light = Engine.Rendering.Color.White;

    /// <summary>Builds the screen (hidden) under a canvas: a backdrop, the window and its rows.</summary>
    public static SettingMenu Create(Component parent)
    {
        var panel = ScreenKit.Backdrop("SettingPanel", parent);
        panel.Object.AddComponent<UiModal>();
        var menu = panel.Object.AddComponent<SettingMenu>();
        var window = ScreenKit.At(ScreenKit.Panel("Window", panel, "UIAssets/PanelDark", 960, 1560), 0.5f, 0.5f, 0, 0, 960, 1560);
        var title = ScreenKit.At(ScreenKit.Label("TextTitle", window, T("设置"), 72, Light, TextAnchor.MiddleCenter, 700, 110), 0.5f, 1, 0, -90, 700, 110);
        title.Object.AddComponent<TextSpacing>().Spacing = 6;
        var gradient = title.Object.AddComponent<UI.Gradient>();
        gradient.topColor = Engine.Rendering.Color.FromBytes(0xFF, 0xE6, 0x8A);
        gradient.buttomColor = Engine.Rendering.Color.FromBytes(0xFF, 0xA2, 0x2B);

        float y = -230;
        const float step = 135;
        (menu.ImgSoundOpen, menu.ImgSoundClose) = Switch(window, "Sound", T("音乐"), y, menu.OnClickBtnSound);
        (menu.ImgVoiceOpen, menu.ImgVoiceClose) = Switch(window, "Voice", T("音效"), y -= step, menu.OnClickBtnVoice);
        (menu.ImgShakeOpen, menu.ImgShakeClose) = Switch(window, "Shake", T("震动"), y -= step, menu.OnClickBtnShake);

        y -= step;
        RowLabel(window, "TextMoveFactorTitle", T("灵敏度"), y);
        var sliderImg = ScreenKit.At(UiBuild.Image("SliderTouchMoveFactor", window, null, new Engine.Rendering.Color(1, 1, 1, 0.18f), 260, 36), 0, 1, 560, y - 32, 260, 36);
        var fill = UiBuild.Element("Fill", sliderImg, 260, 36);
        fill.Object.AddComponent<Image>().Color = Engine.Rendering.Color.FromBytes(0xFF, 0xA2, 0x2B);
        fill.Object.GetComponent<Image>()!.RaycastTarget = false;
        var handle = UiBuild.Image("Handle", sliderImg, null, Light, 40, 64);
        handle.RaycastTarget = false;
        var slider = sliderImg.Object.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle.Rect;
        slider.MinValue = UserData.TouchMoveFactorMin;
        slider.MaxValue = UserData.TouchMoveFactorMax;
        slider.WholeNumbers = true;
        menu.SliderTouchMoveFactor = slider;
        menu.TextMoveFactor = ScreenKit.At(ScreenKit.Label("TextMoveFactor", window, "", 44, Light, TextAnchor.MiddleCenter, 110, 90), 0, 1, 830, y, 110, 90);

        y -= step;
        RowLabel(window, "TextLanguageTitle", T("语言"), y);
        var ddImg = ScreenKit.At(ScreenKit.Panel("DDLanguage", window, "UIAssets/ButtonBlue", 360, 100), 0, 1, 560, y, 360, 100);
        var dd = ddImg.Object.AddComponent<Dropdown>();
        dd.TargetGraphic = ddImg;
        dd.ItemHeight = 96;
        dd.CaptionText = ScreenKit.Label("Label", ddImg, "", 44, Light, TextAnchor.MiddleCenter, 340, 90);
        dd.CaptionText.Rect.Stretch(12, 4, 12, 4);
        menu.DDLanguage = dd;

        (menu.ImgBackupOpen, menu.ImgBackupClose) = Switch(window, "Backup", T("自动备份"), y -= step, menu.OnClickBtnChangeAutoSaveGameValue);

        y -= step + 20;
        menu.restoreGame = ScreenKit.At(ScreenKit.Button("BtnRestore", window, T("恢复存档"), "UIAssets/ButtonBlue", 620, 120, menu.OnClickBtnLoadGame), 0.5f, 1, 0, y, 620, 120);
        y -= step;
        ScreenKit.At(ScreenKit.Button("BtnEmptyAllData", window, T("清除所有数据"), "UIAssets/ButtonRed", 620, 120, menu.OnClickEmptyAllData), 0.5f, 1, 0, y, 620, 120);
        ScreenKit.At(ScreenKit.Button("BtnClose", window, T("关闭"), "UIAssets/ButtonGrey", 400, 110, menu.OnClickClose), 0.5f, 0, 0, 70, 400, 110);
        panel.Object.SetActive(false);
        return menu;
    }

    static string T(string key) => key.ToLocale();

    static void RowLabel(Component window, string name, string label, float y) =>
        ScreenKit.At(ScreenKit.Label(name, window, label, 48, Light, TextAnchor.MiddleLeft, 480, 90), 0, 1, 60, y, 480, 90);

    /// <summary>A labelled on/off switch: one button with an "on" and an "off" look, exactly one of them shown.</summary>
    static (SceneObject Open, SceneObject Close) Switch(Component window, string what, string label, float y, Action onClick)
    {
        RowLabel(window, "Text" + what + "Title", label, y);
        var button = ScreenKit.At(UiBuild.Button("Btn" + what, window, "", null, 240, 100, new Engine.Rendering.Color(0, 0, 0, 0)), 0, 1, 680, y, 240, 100);
        button.OnClick.AddListener(onClick);
        var open = UiBuild.Image("Img" + what + "Open", button, "UIAssets/ButtonGreen", null, 240, 100);
        open.Type = ImageType.Sliced;
        open.RaycastTarget = false;
        ScreenKit.Label("Text", open, T("开"), 44, Light, TextAnchor.MiddleCenter, 220, 90);
        var close = UiBuild.Image("Img" + what + "Close", button, "UIAssets/ButtonGrey", null, 240, 100);
        close.Type = ImageType.Sliced;
        close.RaycastTarget = false;
        ScreenKit.Label("Text", close, T("关"), 44, Light, TextAnchor.MiddleCenter, 220, 90);
        return (open.Object, close.Object);
    }
}
