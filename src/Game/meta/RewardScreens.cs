using Engine.Logging;
using Engine.Scene;
using Engine.Ui;

namespace Game;

/// <summary>
/// Puts the reward screens on the menu's canvas: the login rewards, the multiplied earnings and the
/// reward screen above them, the idle-earnings widget on the main screen, the Daily button that opens
/// the login rewards, and the energy counter as an energy display.
/// </summary>
public static class RewardScreens
{
    /// <summary>Adds the screens under <paramref name="canvas"/> and hands them to <paramref name="menu"/>; the main screen is built already.</summary>
    public static void Build(Canvas canvas, GameMenu menu)
    {
        menu.LoginRewardPanel = LoginRewardPanel.Create(canvas);
        menu.MultiplicityEarningPanel = MultiplicityEarningPanel.Create(canvas);
        // Last of the three, so that a reward shows over the screen that granted it.
        menu.RewardPanel = RewardPanel.Create(canvas);

        if (menu.MainUI is not { } main)
        {
            Log.Warning("RewardScreens", "no main screen for the idle earnings and the Daily button");
            return;
        }
        var earning = EarningHandler.Create(main);
        // Between the mode buttons (up to 390 from the foot) and the start button (from 495).
        ScreenKit.At(earning.GetComponent<RectTransform>()!, 0.5f, 0, 0, 393, EarningHandler.Width, EarningHandler.Height);
        if (main.Transform.Find("SideBar/BtnSignIn")?.Object.GetComponent<Button>() is { } daily) daily.Interactable = true;
        if (main.Transform.Find("TopBar/GroupEnergy") is { } group && group.Object.GetComponent<CoinUpdater>() is { } coins)
        {
            // The energy counter shows the plain balance; the widget's "+" button stays with the currency display.
            var energy = group.Object.AddComponent<EnergyUpdater>();
            energy.TextEnergyCount = coins.TextCount;
            coins.TextCount = null;
        }
    }
}
