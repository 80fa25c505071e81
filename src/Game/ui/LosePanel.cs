using System.Globalization;
using Engine.Rendering;
using Engine.Scene;
using Engine.Ui;
using Game.Quorin;

namespace Game;

/// <summary>The lose screen: how long the battle lasted, what the army cost, and retry or back to the menu.</summary>
public class LosePanel : ResultPanel
{
    public Text? TextBattleTime, TextCoinCostCount, TextTroopCount;

    /// <summary>Fills the report from the battle world.</summary>
    public void Init()
    {
        var world = GameWorld.Instance;
        if (TextBattleTime != null) TextBattleTime.Value = string.Format(CultureInfo.InvariantCulture, Texts.String_BattleTimeNumber, MathUtils.GetMinuteSecoundByTotalSecond(world?.BattleDuration ?? 0));
        if (TextCoinCostCount != null) TextCoinCostCount.Value = (world?.CoinCost ?? 0).ToString(CultureInfo.InvariantCulture);
        if (TextTroopCount != null) TextTroopCount.Value = (world?.TroopCount ?? 0).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The same level again.</summary>
    public void OnClickBtnRetry() => Leave(QuitBattleType.Fail, true, "lost", "重试");

    /// <summary>Back to the main menu, with the lose screen's own label, so that the statistics keep the two screens apart.</summary>
    public void OnClickBtnBack() => Leave(QuitBattleType.Fail, false, "lost", LoseBackLabel);

    /// <summary>The button label the lose screen's back button logs.</summary>
    public const string LoseBackLabel = "返回主界面（失败）";

    /// <summary>Makes the (hidden) lose screen under the HUD's canvas.</summary>
    public static LosePanel Create(Component parent, BattleHUDPanel hud)
    {
        var back = ScreenKit.Backdrop("LosePanel", parent);
        var panel = back.Object.AddComponent<LosePanel>();
        panel.parentPanel = hud;
        var window = ScreenKit.At(ScreenKit.Panel("Window", back, "UIAssets/PanelRounded", 900, 760), 0.5f, 0.5f, 0, 80, 900, 760);
        ScreenKit.At(ScreenKit.Label("TextTitle", window, GameDataManager.GetText("失败"), 90, Color.FromBytes(0xC0, 0x30, 0x30), TextAnchor.MiddleCenter, 800, 130), 0.5f, 1, 0, -30, 800, 130);
        var report = UiBuild.Element("ReportPanel", window, 860, 400);
        ScreenKit.At(report, 0.5f, 1, 0, -200, 860, 400);
        panel.TextBattleTime = WinPanel.ReportLine(report, "TextBattleTime", 0);
        panel.TextCoinCostCount = WinPanel.ReportLine(report, "TextCoinCostCount", 1, "UIAssets/IconCoin");
        panel.TextTroopCount = WinPanel.ReportLine(report, "TextTroopCount", 2, "UIAssets/IconPlus");
        WaysOut(back, 300, "BtnRetry", "重试", panel.OnClickBtnRetry, "BtnBack", panel.OnClickBtnBack);
        back.Object.SetActive(false);
        return panel;
    }
}
