using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Ui;
using Game;

namespace Tests.Support;

/// <summary>
/// The guide over a small screen of its own, headless at 720x1280: the tables and a fresh profile,
/// a menu with the guide screen, and a canvas of buttons registered as the guide's controls. Tests
/// give the guide their own steps (the built-in table is replaced, so that a reload keeps them).
/// </summary>
internal sealed class GuideRig : IDisposable
{
    public TestHost Host { get; }
    public GameMenu Menu { get; }
    public GuidePanel Panel { get; }
    public Canvas Controls { get; }

    /// <summary>Clicks of each registered button.</summary>
    public readonly Dictionary<GuideObject, int> Clicks = [];

    public readonly Dictionary<GuideObject, Button> Buttons = [];

    public GuideRig()
    {
        Host = new TestHost();
        Screen.SetVirtualSize(720, 1280);
        GameDataManager.InitLanguages();
        GameDataManager.LoadStaticDatas();
        UserPrefsX.Load(null);
        UserData.LoadUserData();
        Menu = new SceneObject("GameMenu").AddComponent<GameMenu>();
        Panel = GuidePanel.Create();
        Menu.GuidePanel = Panel;
        // The menu's start reports its refresh to the guide before any control of this screen exists.
        Host.RunFrames(2);
        Controls = UiBuild.Canvas("Controls", 10);
        // Three buttons apart from each other: a tap on one is outside the hole of another.
        AddControl(GuideObject.MainPanelStartGameBtn, new Vector2(0, 500));
        AddControl(GuideObject.GamePanelStartBattleBtn, new Vector2(0, 0));
        AddControl(GuideObject.WinPanelNextBtn, new Vector2(0, -500));
        Host.RunFrames(2);
    }

    /// <summary>A button registered as a guide control, at a spot of the screen (canvas units from its middle).</summary>
    public Button AddControl(GuideObject kind, Vector2 at)
    {
        var b = UiBuild.Button(kind.ToString(), Controls, kind.ToString(), null, 400, 160);
        b.Rect.AnchorAt(new Vector2(0.5f, 0.5f), at, new Vector2(400, 160));
        Clicks[kind] = 0;
        b.OnClick.AddListener(() => Clicks[kind]++);
        Buttons[kind] = b;
        GuideManager.GuideObjectDic[kind] = b.Object;
        return b;
    }

    /// <summary>A step of the fixture: one trigger, one completion, a control, and what it closes.</summary>
    public static GuideStaticData Step(int id, int preId, GuideEvent trigger, GuideEvent complete, GuideObject control,
        int[]? closeIds = null, int repeat = 0, params ConditionModel[] conditions) => new()
    {
        Id = id,
        PreId = preId,
        Name = "step" + id,
        TriggerEvent = [trigger],
        CompleteEvent = [complete],
        GuideObject = control,
        PassEventType = GuideObjectEventType.Click,
        GuidePrefabPath = GuideTemplates.PathOf(1001),
        Conditions = conditions.Length == 0 ? null : [.. conditions],
        CloseIds = closeIds == null ? null : [.. closeIds],
        RepeatCount = repeat,
    };

    /// <summary>Makes these the guide's steps, for a new profile (and for every reload).</summary>
    public void UseSteps(params GuideStaticData[] steps)
    {
        Panel.FinishedGuide();
        GuideManager.OnHighlightLost();
        GuideManager.OnUpdate();
        StaticDatas.GuideStaticDatas = [.. steps];
        UserPrefsX.DeleteKey(Texts.PPKey_CacheGuideInfoDic);
        UserData.LoadGuideInfoDic();
    }

    /// <summary>Every step's state as "id:state" in id order, one letter a state (D, A, G, F, W).</summary>
    public static string States() => string.Join(' ', UserData.GuideInfoDic.Values.Select(i => $"{i.Id}:{Letter(i.GuideState)}"));

    static char Letter(GuideState s) => s switch
    {
        GuideState.Deactive => 'D',
        GuideState.Active => 'A',
        GuideState.Guiding => 'G',
        GuideState.Finished => 'F',
        _ => 'W',
    };

    /// <summary>The overlay the guide screen shows, or none.</summary>
    public SceneObject? Overlay => SceneObject.IsAlive(Panel.currentGuide) && Panel.currentGuide!.ActiveSelf ? Panel.currentGuide : null;

    /// <summary>The hole's marker of the shown overlay.</summary>
    public RectTransform Marker => Overlay?.GetComponent<Guide>()?.target?.Rect ?? throw new InvalidOperationException("no overlay is shown");

    public void Dispose() => Host.Dispose();
}
