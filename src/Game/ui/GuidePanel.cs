using System.Numerics;
using Engine.Logging;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;
using Engine.Ui;

namespace Game;

/// <summary>
/// The guide screen, above the menu and the battle HUD: for a guide step it puts up the step's
/// overlay, points its hole at the step's control (a button of the main screen or the HUD, a troop
/// button, a strike card) or at a spot of the battlefield, and binds the overlay's input forwarder to
/// that target. A step whose target is not on the screen is skipped: an overlay over nothing would
/// take every touch with nowhere to pass it. The overlay goes when the step ends, or when its target does.
/// </summary>
public sealed class GuidePanel : Behaviour
{
    const string Source = "GuidePanel";

    /// <summary>The guide screen's canvas object, under the menu.</summary>
    public const string RootName = "GuidePanel";

    /// <summary>Over the menu, the HUD and the wheel; under the message boxes, which must stay readable and answer.</summary>
    public const int SortingOrder = 35;

    /// <summary>The overlay of the running step, or none between steps.</summary>
    public SceneObject? currentGuide;

    // The control the overlay's input goes to, watched while the overlay is up.
    SceneObject? currentTarget;

    /// <summary>Makes the (empty) guide screen; its step overlays are the templates of <see cref="GuideTemplates"/>.</summary>
    public static GuidePanel Create()
    {
        GuideTemplates.Register();
        var canvas = UiBuild.Canvas(RootName, SortingOrder);
        canvas.Object.AddComponent<UIScaler>();
        return canvas.Object.AddComponent<GuidePanel>();
    }

    /// <summary>
    /// Shows a step's overlay (or, with <paramref name="reshow"/> while it is up, points it at the
    /// step's next spot) and counts the showing. False when nothing is shown: no template, or a target
    /// that is not on the screen (logged), in which case no overlay stays up.
    /// </summary>
    public bool TriggerGuide(GuideInfo info, bool reshow)
    {
        ArgumentNullException.ThrowIfNull(info);
        var step = info.StaticData;
        if (step == null) return false;
        bool world = !string.IsNullOrEmpty(step.WorldTargetPerfab);
        if (reshow && SceneObject.IsAlive(currentGuide))
        {
            var again = FindGuideTarget(step);
            if (!IsOnScreen(again))
            {
                Skip(step, "its target is not on the screen");
                FinishedGuide();
                return false;
            }
            var shown = currentGuide!.GetComponent<Guide>();
            if (shown != null && !world) Aim(shown, again!);
            if (shown != null && world && step.WorldTargetPositions is { Count: > 0 } spots)
            {
                if (!AimAtSpot(shown, spots[SpotIndex(info.ExecuteCount, spots.Count)]))
                {
                    Skip(step, "its spot of the battlefield is not on the screen");
                    FinishedGuide();
                    return false;
                }
                shown.UpdateTargetCenter();
            }
            currentTarget = again;
            info.ExecuteCount++;
            return true;
        }

        Log.Info(Source, "Trigger Guide");
        if (string.IsNullOrEmpty(step.GuidePrefabPath)) return false;
        var target = FindGuideTarget(step);
        if (!IsOnScreen(target))
        {
            Skip(step, "its target is not on the screen");
            return false;
        }
        List<Vector3>? positions = null;
        if (world)
        {
            positions = WorldSpots(step.WorldTargetPerfab!);
            if (positions.Count == 0 || ScreenPointOf(positions[SpotIndex(info.ExecuteCount, positions.Count)]) == null)
            {
                Skip(step, "its spot of the battlefield is not on the screen");
                return false;
            }
        }
        if (!Templates.IsRegistered(step.GuidePrefabPath))
        {
            Skip(step, $"there is no overlay '{step.GuidePrefabPath}'");
            return false;
        }
        FinishedGuide();
        var overlay = Templates.Instantiate(step.GuidePrefabPath, Vector3.Zero, Quaternion.Identity, Transform);
        if (overlay == null) return false;
        overlay.Transform.LocalPosition = Vector3.Zero;
        overlay.Transform.LocalRotation = Quaternion.Identity;
        overlay.SetActive(true);
        currentGuide = overlay;
        currentTarget = target;
        // Laid out now, so that the marker can be measured against the screen in this frame.
        UiSystem.LayoutNow();
        var guide = overlay.GetComponent<Guide>();
        if (guide != null && !world) Aim(guide, target!);
        if (positions != null)
        {
            step.WorldTargetPositions = positions;
            if (guide != null) AimAtSpot(guide, positions[SpotIndex(info.ExecuteCount, positions.Count)]);
        }
        if (step.PassEventType != GuideObjectEventType.None)
            overlay.GetComponentInChildren<PassEvent>(includeInactive: true)?.Bind(step.PassEventType, target);
        info.ExecuteCount++;
        return true;
    }

    /// <summary>Takes the shown overlay down.</summary>
    public void FinishedGuide()
    {
        if (SceneObject.IsAlive(currentGuide))
        {
            // Hidden at once (its touches end now), destroyed at the end of the frame.
            currentGuide!.SetActive(false);
            SceneObject.Destroy(currentGuide);
        }
        currentGuide = null;
        currentTarget = null;
    }

    // An overlay whose target has gone (its screen closed, the battle left) would hold every touch.
    protected override void OnFrame()
    {
        if (!SceneObject.IsAlive(currentGuide) || currentTarget is { IsDestroyed: false, ActiveInHierarchy: true }) return;
        Log.Info(Source, "the guide's target is gone; its overlay is taken down");
        FinishedGuide();
        GuideManager.OnHighlightLost();
    }

    static void Skip(GuideStaticData step, string why) =>
        Log.Info(Source, $"guide step {step.Id} ({step.GuideObject}) is skipped: {why}");

    // Past the last spot, the hole stays on the last one.
    static int SpotIndex(int executeCount, int count) => Math.Clamp(executeCount, 0, count - 1);

    /// <summary>
    /// The control a step points at: the strike card or the troop button of tab 0 with the step's
    /// id from the battle HUD, otherwise the control registered under the step's kind; none when there is none.
    /// </summary>
    public static SceneObject? FindGuideTarget(GuideStaticData step)
    {
        ArgumentNullException.ThrowIfNull(step);
        var hud = GameMenu.Instance?.BattleHUDPanel ?? BattleHUDPanel.Current;
        return step.GuideObject switch
        {
            GuideObject.None => null,
            GuideObject.GamePanelSuperFireBtn => Component.IsAlive(hud) ? hud!.GetSuperFireItem(step.GuideObjectId)?.Object : null,
            GuideObject.GamePanelTroop => Component.IsAlive(hud) ? hud!.GetTroopPlaceItem(step.GuideObjectId)?.Object : null,
            _ => GuideManager.GuideObjectDic.TryGetValue(step.GuideObject, out var o) && SceneObject.IsAlive(o) ? o : null,
        };
    }

    /// <summary>
    /// True when the player can reach a control: it is shown, answers (a control switched off does
    /// not), and its centre lies on the screen and inside the lists that clip it.
    /// </summary>
    public static bool IsOnScreen(SceneObject? control)
    {
        if (!SceneObject.IsAlive(control) || !control!.ActiveInHierarchy) return false;
        var rt = control.GetComponent<RectTransform>();
        if (rt == null) return false;
        if (control.GetComponent<Selectable>() is { } s && !s.IsInteractable) return false;
        var c = rt.ScreenCenter;
        if (c.X < 0 || c.Y < 0 || c.X > Screen.Width || c.Y > Screen.Height) return false;
        for (var t = control.Transform.Parent; t != null; t = t.Parent)
        {
            if (t.Object.GetComponent<Mask>() is { IsActiveAndEnabled: true } && t.Object.GetComponent<RectTransform>() is { } clip && !clip.ContainsScreenPoint(c)) return false;
        }
        return true;
    }

    /// <summary>The screen point (pixels, y down) of a battlefield spot through the battle's camera, or none when it is not on the screen.</summary>
    public static Vector2? ScreenPointOf(Vector3 world)
    {
        var cam = GameWorld.Instance?.MainCamera ?? Camera.Main;
        if (cam == null) return null;
        var p = cam.WorldToScreenPoint(world);
        if (!(p.Z > 0) || p.X < 0 || p.Y < 0 || p.X > Screen.Width || p.Y > Screen.Height) return null;
        return new Vector2(p.X, p.Y);
    }

    static void Aim(Guide guide, SceneObject target)
    {
        guide.worldSpot = null;
        if (target.GetComponent<RectTransform>() is not { } rt) return;
        guide.AlignWith(rt);
        guide.syncTarget = rt;
    }

    static bool AimAtSpot(Guide guide, Vector3 spot)
    {
        guide.syncTarget = null;
        guide.autoSync = false;
        guide.worldSpot = spot;
        if (ScreenPointOf(spot) is not { } screen) return false;
        guide.PlaceAt(screen);
        return true;
    }

    /// <summary>The world positions of a spots template's children, in child order; none when it is missing.</summary>
    static List<Vector3> WorldSpots(string path)
    {
        var list = new List<Vector3>();
        if (!Templates.IsRegistered(path))
        {
            Log.Warning(Source, $"there are no battlefield spots at '{path}'");
            return list;
        }
        var o = Templates.Instantiate(path);
        if (o == null) return list;
        foreach (var child in o.Transform.Children) list.Add(child.Position);
        SceneObject.DestroyImmediate(o);
        return list;
    }
}
