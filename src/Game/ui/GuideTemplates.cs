using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;
using Engine.Ui;

namespace Game;

/// <summary>
/// The overlays of the guide steps, made by code under their template paths: the darkened screen
/// with its hole (<see cref="Guide"/>), the hole's marker with its input forwarder
/// (<see cref="PassEvent"/>), the hole's bright edge and the step's hint.
/// </summary>
public static class GuideTemplates
{
    /// <summary>The path of every step overlay, followed by the step's template number.</summary>
    public const string PathPrefix = "UIPrefab/Guide/GuideStep";

    /// <summary>The name of the hole's marker in every overlay.</summary>
    public const string MarkerName = "Target";

    static readonly Color Shade = new(0, 0, 0, 0.62f);
    static readonly Color Edge = new(1f, 0.86f, 0.35f, 0.9f);

    /// <summary>Each template number, its hint (a text-table key) and whether it points at a battlefield spot.</summary>
    static readonly (int Number, string Hint, bool Spot)[] Steps =
    [
        (1001, "点击开始游戏", false),
        (1002, "点击这里放置士兵", true),
        (1003, "点击选择剑士", false),
        (1005, "点击开始战斗", false),
        (1006, "点击进入下一关", false),
        (1101, "点击选择技能", false),
        (1102, "点击这里释放技能", true),
        (1201, "点击查看新兵种", false),
        (1301, "点击放置上次的阵容", false),
        (1401, "点击打开战令", false),
        (1402, "点击查看每日任务", false),
        (1403, "点击一键领取任务奖励", false),
        (1404, "点击关闭", false),
        (1405, "点击返回战令", false),
        (1406, "点击一键领取战令奖励", false),
    ];

    /// <summary>The template path of a template number.</summary>
    public static string PathOf(int number) => PathPrefix + number.ToString(CultureInfo.InvariantCulture);

    /// <summary>Registers every step overlay (again is harmless).</summary>
    public static void Register()
    {
        foreach (var (number, hint, spot) in Steps)
        {
            string name = "GuideStep" + number.ToString(CultureInfo.InvariantCulture);
            Templates.RegisterBuilder(PathOf(number), () => Build(name, hint, spot));
        }
    }

    /// <summary>
    /// One overlay: it fills the guide screen, darkens it around the hole and catches every touch;
    /// its marker passes the step's input on. A spot of the battlefield gets a round marker the size
    /// of a tap; a control gets one shaped like the control, and the hole follows it.
    /// </summary>
    public static SceneObject Build(string name, string hintKey, bool battlefieldSpot)
    {
        var root = new SceneObject(name);
        var rt = root.AddComponent<RectTransform>();
        rt.Stretch();
        var shade = root.AddComponent<UiMesh>();
        shade.Color = Shade;
        var guide = root.AddComponent<Guide>();
        guide.material = shade;
        guide.autoSync = !battlefieldSpot;
        guide.inlineRadius = battlefieldSpot;

        var edgeRt = UiBuild.Element("Ring", rt);
        edgeRt.Stretch();
        var edge = edgeRt.Object.AddComponent<UiMesh>();
        edge.Color = Edge;
        edge.RaycastTarget = false;
        guide.ring = edge;

        float size = battlefieldSpot ? 170 : 200;
        var marker = UiBuild.Image(MarkerName, rt, null, Color.Clear, size, size);
        marker.Rect.AnchorAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
        marker.Object.AddComponent<PassEvent>();
        guide.target = marker;

        var hint = ScreenKit.Panel("Hint", rt, "UIAssets/PanelDark", 720, 150);
        hint.Type = ImageType.Sliced;
        hint.RaycastTarget = false;
        hint.Rect.AnchorAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720, 150));
        var text = ScreenKit.Label("TextHint", hint, GameDataManager.GetText(hintKey), 52, Color.White, TextAnchor.MiddleCenter, 680, 130, 26);
        text.Wrap = true;
        text.RaycastTarget = false;
        text.Rect.Stretch(20, 10, 20, 10);
        text.Object.AddComponent<TextLanguage>().Key = hintKey;
        guide.hint = hint.Rect;
        return root;
    }
}
