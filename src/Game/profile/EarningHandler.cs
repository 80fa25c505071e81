using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Ui;

namespace Game;

/// <summary>
/// The idle-earnings widget of the main screen: coins accrue in cycles of real time, also while the
/// game is closed, up to a cap; the collect button pays a small pile at once and offers a large one
/// for multiplying through a rewarded video.
/// </summary>
public class EarningHandler : Behaviour
{
    const string BookingMethod = "get", BookingSource = "自动收益";

    /// <summary>Progress of the running cycle (filled image).</summary>
    public Image? ImgPBSmall;

    /// <summary>The coins waiting against the cap (filled image).</summary>
    public Image? ImgPBBig;

    public Text? TextCoinCount, TextGet;

    protected override void OnFrame() => UpdateEarning();

    /// <summary>Adds the whole cycles run since the cycle start and redraws the bars and the count. Saves nothing.</summary>
    public void UpdateEarning()
    {
        var cycle = EarningCycle.Advance(MathUtils.GetCurrentTimeSecond(), UserData.LastEarningCycleTime, UserData.GrandTotalEarning);
        UserData.GrandTotalEarning = cycle.GrandTotalEarning;
        UserData.LastEarningCycleTime = cycle.LastEarningCycleTime;
        if (ImgPBSmall != null) ImgPBSmall.FillAmount = cycle.CycleFill;
        if (ImgPBBig != null) ImgPBBig.FillAmount = cycle.PileFill;
        if (TextCoinCount != null) TextCoinCount.Value = cycle.GrandTotalEarning.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The collect button: a pile below the threshold is paid now; a larger one opens the multiplied-earnings screen.</summary>
    public void OnClickGetEarning()
    {
        UpdateEarning();
        int pile = UserData.GrandTotalEarning;
        if (pile <= 0) return;
        if (pile >= EarningCycle.MultiplyThreshold)
        {
            EventDispatcher.TriggerEvent(Texts.EventShowCollectDailyEarnings);
            return;
        }
        BattlePassQuestsManager.Instance.Check(CompleteType.GetEarningsNormal, 0, 0, 1, 0, 0, false);
        // The pile is emptied before the payment's save, so that the one write holds both.
        UserData.GrandTotalEarning = 0;
        GameMenu.CollectCoin(pile, BookingMethod, BookingSource, true, true);
        EventDispatcher.TriggerEvent(Texts.EventSpawnUICoins, new EasyDiamondParameter(Transform.Position, CounterPosition(GameMenu.Instance?.ImgCoin), CurrencyType.Coin, 0, false));
        UpdateEarning();
    }

    static Vector3 CounterPosition(SceneObject? icon) => icon != null && SceneObject.IsAlive(icon) ? icon.Transform.Position : Vector3.Zero;

    /// <summary>Makes the widget under <paramref name="parent"/>: the count with its coin, the two bars and the collect button.</summary>
    public static EarningHandler Create(Component parent)
    {
        var group = ScreenKit.Panel("GroupEarning", parent, "UIAssets/PanelDark", Width, Height);
        var handler = group.Object.AddComponent<EarningHandler>();
        ScreenKit.At(UiBuild.Image("ImgCoin", group, "UIAssets/IconCoin", null, 74, 74), 0, 0.5f, 18, 0, 74, 74);
        ScreenKit.At(ScreenKit.Label("TextTitle", group, GameDataManager.GetText("自动收益"), 32, Color.White, TextAnchor.MiddleLeft, 330, 46), 0, 1, 106, -6, 330, 46);
        handler.TextCoinCount = ScreenKit.At(ScreenKit.Label("TextCoinCount", group, "0", 40, Color.FromBytes(0xFF, 0xD7, 0x40), TextAnchor.MiddleRight, 230, 46), 0, 1, 446, -6, 230, 46);
        handler.ImgPBBig = Bar(group, "ImgPBBig", 24, 18, Color.FromBytes(0xF2, 0xB8, 0x2E));
        handler.ImgPBSmall = Bar(group, "ImgPBSmall", 8, 10, Color.FromBytes(0x6F, 0xD0, 0x6A));
        var get = ScreenKit.At(ScreenKit.Button("BtnGetEarning", group, GameDataManager.GetText("领取"), "UIAssets/ButtonGreen", 260, 84, handler.OnClickGetEarning), 1, 0.5f, -14, 0, 260, 84);
        handler.TextGet = ScreenKit.LabelOf(get);
        return handler;
    }

    /// <summary>The widget's size, canvas units: a strip that fits between the start button and the mode buttons.</summary>
    public const float Width = 1000, Height = 100;

    // A bar from the coin's right to the button, at a height above the widget's foot: a dark track and its filled part.
    static Image Bar(Component parent, string name, float bottom, float height, Color color)
    {
        var track = ScreenKit.At(UiBuild.Image(name + "Track", parent, "UIAssets/BarBackground", null, 570, height), 0, 0, 106, bottom, 570, height);
        track.Type = ImageType.Sliced;
        track.RaycastTarget = false;
        var fill = UiBuild.Image(name, track, null, color, 570, height);
        fill.Rect.Stretch();
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        return fill;
    }
}
