using Engine.Rendering;
using Engine.Scene;
using Engine.Ui;
using Game.Quorin;

namespace Game;

/// <summary>The sandbox result: the banner of the side that won, then next or back to the menu half a second later.</summary>
public class SandBoxWinPanel : ResultPanel
{
    public SceneObject? BlueWinPanel, RedWinPanel, BtnNext, BtnMain;
    int showing;

    /// <summary>Shows the winning side's banner; the buttons follow after 0.5 seconds.</summary>
    public void Init(int winGroupId)
    {
        int current = ++showing;
        bool blue = winGroupId == ActorUtils.GroupPlayerId;
        BlueWinPanel?.SetActive(blue);
        RedWinPanel?.SetActive(!blue);
        BtnNext?.SetActive(false);
        BtnMain?.SetActive(false);
        void Show()
        {
            if (current != showing) return;
            BtnNext?.SetActive(true);
            BtnMain?.SetActive(true);
        }
        if (parentPanel != null) TimerDelay.Schedule(parentPanel, 0.5f, Show);
        else Show();
    }

    /// <summary>Another sandbox battle.</summary>
    public void OnClickNext()
    {
        if (GuideManager.IsGuiding) GuideManager.OnGuideEvent(GuideEvent.OnClickNextLevel);
        Leave(QuitBattleType.Succeed, true, "win", "下一步（胜利）");
    }

    /// <summary>Back to the main menu.</summary>
    public void OnClickBtnBack() => Leave(QuitBattleType.Succeed, false, "win", "返回主界面（胜利）");

    /// <summary>Makes the (hidden) sandbox result screen under the HUD's canvas.</summary>
    public static SandBoxWinPanel Create(Component parent, BattleHUDPanel hud)
    {
        var back = ScreenKit.Backdrop("SandBoxWinPanel", parent);
        var panel = back.Object.AddComponent<SandBoxWinPanel>();
        panel.parentPanel = hud;
        var blue = ScreenKit.At(ScreenKit.Panel("BlueWinPanel", back, "UIAssets/ButtonBlue", 900, 300), 0.5f, 0.5f, 0, 200, 900, 300);
        ScreenKit.Label("Text", blue, GameDataManager.GetText("蓝方胜利"), 90, Color.White, TextAnchor.MiddleCenter, 860, 200).Rect.Stretch(20, 20, 20, 20);
        var red = ScreenKit.At(ScreenKit.Panel("RedWinPanel", back, "UIAssets/ButtonRed", 900, 300), 0.5f, 0.5f, 0, 200, 900, 300);
        ScreenKit.Label("Text", red, GameDataManager.GetText("红方胜利"), 90, Color.White, TextAnchor.MiddleCenter, 860, 200).Rect.Stretch(20, 20, 20, 20);
        var (next, main) = WaysOut(back, 300, "BtnNext", "下一关", panel.OnClickNext, "BtnMain", panel.OnClickBtnBack);
        panel.BlueWinPanel = blue.Object;
        panel.RedWinPanel = red.Object;
        panel.BtnNext = next.Object;
        panel.BtnMain = main.Object;
        back.Object.SetActive(false);
        return panel;
    }
}
