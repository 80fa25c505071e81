using Engine.Rendering;
using Engine.Scene;
using Game;
using Tests.Support;

namespace Tests.Support;

/// <summary>
/// The battle screens without a level: the tables, a profile, a menu, a battle world and the HUD
/// with the message box and tips, headless at 720x1280. Battle values are set by the test.
/// </summary>
internal sealed class ScreenRig : IDisposable
{
    public TestHost Host { get; }
    public GameMenu Menu { get; }
    public GameWorld World { get; }
    public BattleHUDPanel Hud { get; }
    public MessageBox Box { get; }
    public TipMessageController Tips { get; }

    public ScreenRig()
    {
        Host = new TestHost();
        Screen.SetVirtualSize(720, 1280);
        GameDataManager.InitLanguages();
        GameDataManager.LoadStaticDatas();
        UserPrefsX.Load(null);
        UserData.LoadUserData();
        Menu = new SceneObject("GameMenu").AddComponent<GameMenu>();
        World = new SceneObject("GameWorld").AddComponent<GameWorld>();
        Box = MessageBox.Create();
        Tips = MenuScreens.BuildTips(Engine.Ui.UiBuild.Canvas("TipMessageCanvas", 60));
        Hud = BattleHUDPanel.Create();
        Menu.BattleHUDPanel = Hud;
        Host.RunFrames(1);
    }

    public void Dispose() => Host.Dispose();
}
