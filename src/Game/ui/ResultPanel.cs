using Engine.Scene;
using Engine.Ui;
using Game.Quorin;

namespace Game;

/// <summary>
/// A screen that closes a battle (the win, the loss, the sandbox's result): its two ways out, on (into
/// the next battle, or the same one again) and back to the menu, both through the battle HUD.
/// </summary>
public abstract class ResultPanel : Behaviour
{
    public BattleHUDPanel? parentPanel;

    /// <summary>
    /// Closes the screen and leaves the battle with its result (<see cref="QuitBattleType"/>), into the
    /// next battle or to the menu; the tap is logged with the screen's and the button's names.
    /// </summary>
    protected void Leave(QuitBattleType result, bool intoNextBattle, string panel, string button)
    {
        AudioController.Instance?.SoundPlay(Texts.SoundPathBtnNormal, 1, 1);
        Object.SetActive(false);
        parentPanel?.OnClickBackToMain((int)result, intoNextBattle);
        GameHelper.TTLogEvent("zv_button_click", "panel", panel, "button_name", button);
    }

    /// <summary>The two buttons out, at the foot of the screen <paramref name="y"/> up: on at the right, back to the menu at the left.</summary>
    protected static (Button On, Button Back) WaysOut(Component back, float y, string onName, string onText, Action onClick, string backName, Action backClick)
    {
        var on = ScreenKit.At(ScreenKit.Button(onName, back, GameDataManager.GetText(onText), "UIAssets/ButtonGreen", 420, 130, onClick), 0.5f, 0, 230, y, 420, 130);
        var menu = ScreenKit.At(ScreenKit.Button(backName, back, GameDataManager.GetText("返回主界面"), "UIAssets/ButtonBlue", 420, 130, backClick), 0.5f, 0, -230, y, 420, 130);
        return (on, menu);
    }
}
