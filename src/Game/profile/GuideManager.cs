using System.Collections;
using System.Globalization;
using Engine.Hosting;
using Engine.Logging;
using Engine.Routines;
using Engine.Scene;
using Game.Quorin;

namespace Game;

/// <summary>
/// The new player's guide: a set of steps chained by their prerequisite. A step waits for one of its
/// trigger events, starts when its conditions hold (the guide screen shows its highlight), and waits
/// for one of its completion events; completing it arms its successors, closes the steps it lists
/// and saves the profile. The screens report their events here, register the controls the steps
/// point at, and hold back their own pop-ups while <see cref="IsGuiding"/> is true. The state of
/// every step is the profile's <see cref="UserData.GuideInfoDic"/>.
/// </summary>
public static class GuideManager
{
    const string Source = "GuideManager";

    /// <summary>The objects a guide step points at, registered by the screens that own them.</summary>
    public static readonly Dictionary<GuideObject, SceneObject> GuideObjectDic = [];

    /// <summary>True while a step's highlight is up; it falls at the first <see cref="OnUpdate"/> after the step is over.</summary>
    public static bool IsGuiding { get; private set; }

    /// <summary>The running step's special action, <see cref="GuideSpecialAction.None"/> otherwise.</summary>
    public static GuideSpecialAction CurrentSpecialAction { get; private set; }

    // True from a step's start to its completion.
    static bool isGuiding;

    // The step whose highlight is shown.
    static GuideInfo? currentInfo;

    static GuideManager() => EngineHost.ShuttingDown += ResetStatics;

    /// <summary>The step whose highlight is shown, or none.</summary>
    public static GuideInfo? CurrentInfo => currentInfo;

    /// <summary>Publishes the guiding flag; the main menu calls it every frame.</summary>
    public static void OnUpdate() => IsGuiding = isGuiding;

    /// <summary>
    /// A guide event happened: armed steps that wait for it start when their conditions hold (one
    /// on screen at a time), and the step on screen that waits for it shows again or completes.
    /// The steps are walked in id order, so a successor armed by a completion may start in the same call.
    /// </summary>
    public static void OnGuideEvent(GuideEvent e)
    {
        if (GameDataManager.CloseGuide || InSandboxBattle) return;
        // A copy: completing a step saves the profile, and the walk must not depend on the map staying as it is.
        GuideInfo[] steps = [.. UserData.GuideInfoDic.Values];
        foreach (var info in steps)
        {
            var step = info.StaticData;
            if (step == null) continue;
            if (info.GuideState == GuideState.Active && Has(step.TriggerEvent, e))
            {
                if (Has(step.CompleteEvent, GuideEvent.AtOnce) && info.ExecuteCount >= step.RepeatCount) CompleteGuide(info.Id, info);
                else if ((!isGuiding || info == currentInfo) && ConditionsHold(step))
                {
                    info.GuideState = GuideState.Guiding;
                    StartGuide(info, info == currentInfo);
                }
                continue;
            }
            if (info.GuideState == GuideState.Guiding && Has(step.CompleteEvent, e))
            {
                if (info.ExecuteCount < step.RepeatCount)
                {
                    // Another step's highlight is up: this one shows again only once that one is done.
                    if (!isGuiding || info == currentInfo) StartGuide(info, true);
                }
                else CompleteGuide(info.Id, info);
            }
        }
    }

    // A sandbox battle has no guide. Out of the battle (back in the menu) the world still remembers
    // its last mode, which must not silence the main screen's steps.
    static bool InSandboxBattle => GameWorld.Instance is { IsSandBoxMode: true } && GameMenu.Instance is not { state: GameState.Ready };

    static bool Has(List<GuideEvent>? events, GuideEvent e) => events != null && events.Contains(e);

    /// <summary>True when every start condition of a step holds; a step without conditions may always start.</summary>
    public static bool ConditionsHold(GuideStaticData step)
    {
        if (step.Conditions == null) return true;
        foreach (var c in step.Conditions)
        {
            if (c != null && !Holds(c)) return false;
        }
        return true;
    }

    static bool Holds(ConditionModel c) => c.ConditionType switch
    {
        ConditionType.CurrentLevel => c.IsConditionSatisfied(UserData.AdditionalLevel),
        ConditionType.TroopLocked => !UserData.IsTroopUnlocked(c.CompareIntParm),
        ConditionType.Coin => c.IsConditionSatisfied(UserData.Coin),
        ConditionType.Energy => c.IsConditionSatisfied(UserData.Energy),
        ConditionType.LastFormationValid => UserData.IsLastFormationValid(),
        ConditionType.BattlePassOpened => GameHelper.CheckModuleOpen(ModuleType.BattlePass),
        _ => true,
    };

    /// <summary>
    /// Shows a step (again, with <paramref name="reshow"/>) through the guide screen. When nothing
    /// comes on screen (no screen, a target that is not there, a failure) the step stays guiding
    /// without a highlight, so that its completion event still completes it, and nothing is held back for it.
    /// </summary>
    static void StartGuide(GuideInfo info, bool reshow)
    {
        IsGuiding = isGuiding = true;
        currentInfo = info;
        CurrentSpecialAction = info.StaticData?.SpecialAction ?? GuideSpecialAction.None;
        bool shown = false;
        try
        {
            var panel = GameMenu.Instance?.GuidePanel;
            if (Component.IsAlive(panel)) shown = panel!.TriggerGuide(info, reshow);
            else Log.Info(Source, $"guide step {info.Id}: this scene has no guide screen; nothing is shown");
        }
        catch (Exception ex)
        {
            Log.Warning(Source, "TriggerGuide eror:" + UserPrefsX.ToJson(info), ex);
        }
        if (!shown) LetGo();
    }

    /// <summary>The shown step lost its highlight (its target went away): it stays guiding, and the menus no longer wait for it.</summary>
    public static void OnHighlightLost()
    {
        if (currentInfo == null) return;
        LetGo();
    }

    static void LetGo()
    {
        IsGuiding = isGuiding = false;
        currentInfo = null;
        CurrentSpecialAction = GuideSpecialAction.None;
    }

    /// <summary>
    /// Completes a step: it waits to be closed, the steps it lists are finished for good, its
    /// highlight goes, its successors are armed (those that start at once do so at the end of the
    /// frame), the completion is reported and the profile saved.
    /// </summary>
    public static void CompleteGuide(int id, GuideInfo info)
    {
        info.GuideState = GuideState.WaitFinished;
        var step = info.StaticData;
        foreach (int close in step?.CloseIds ?? [])
        {
            if (UserData.GuideInfoDic.TryGetValue(close, out var closed)) closed.GuideState = GuideState.Finished;
            else Log.Warning(Source, $"guide step {id} closes step {close}, which the guide does not have");
        }
        // Only the step on screen takes the highlight down; one that completes without it leaves the shown one up.
        if (currentInfo == null || currentInfo == info)
        {
            isGuiding = false;
            currentInfo = null;
            CurrentSpecialAction = GuideSpecialAction.None;
            var panel = GameMenu.Instance?.GuidePanel;
            if (Component.IsAlive(panel)) panel!.FinishedGuide();
        }
        foreach (var next in UserData.GuideInfoDic.Values)
        {
            if (next.GuideState != GuideState.Deactive || next.StaticData is not { } nextStep || nextStep.PreId != id) continue;
            next.GuideState = GuideState.Active;
            if (Has(nextStep.TriggerEvent, GuideEvent.AtOnce)) StartAtOnce();
        }
        string name = step?.Name ?? "";
        GameHelper.LogEvent(Texts.StatisticsEventGuideFinish, "guide", id.ToString(CultureInfo.InvariantCulture), "guide_name", name);
        if (name.Length > 0) GameHelper.TTLogEvent("gt_guide", "guide_id", id, "guide_name", name);
        UserData.SaveUserData(false);
    }

    // The loader outlives the scenes; without it (a scene started on its own) the menu or the guide screen runs the routine.
    static void StartAtOnce()
    {
        Behaviour? host = GameLoader.Instance;
        if (!Component.IsAlive(host)) host = GameMenu.Instance;
        if (!Component.IsAlive(host)) host = GameMenu.Instance?.GuidePanel;
        if (!Component.IsAlive(host) || !host!.Object.ActiveInHierarchy)
        {
            Log.Warning(Source, "nothing runs the guide's next step at the end of the frame; it waits for its next event");
            return;
        }
        host.StartRoutine(TriggerGuideAtOnce());
    }

    /// <summary>Waits until the end of the frame, then reports <see cref="GuideEvent.AtOnce"/>.</summary>
    public static IEnumerator TriggerGuideAtOnce()
    {
        yield return WaitForEndOfFrame.Instance;
        OnGuideEvent(GuideEvent.AtOnce);
    }

    internal static void ResetStatics()
    {
        GuideObjectDic.Clear();
        IsGuiding = isGuiding = false;
        currentInfo = null;
        CurrentSpecialAction = GuideSpecialAction.None;
    }
}
