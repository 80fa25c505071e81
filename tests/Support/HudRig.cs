using System.Numerics;
using Engine.Rendering;
using Engine.Ui;
using Game;
using Tests.Support;
using Tests.Ui;

namespace Tests.Support;

/// <summary>
/// The battle scene with its HUD, headless at 720x1280 (or another screen size): level 1 built, the placement bar open, and
/// helpers that tap the battlefield and the HUD's controls with injected pointer events.
/// </summary>
internal sealed class HudRig : IDisposable
{
    public TestHost Host { get; }
    public BattleHUDPanel Hud { get; }
    public GameWorld World { get; }

    public HudRig(int level = 1, int coins = 2000, int width = 720, int height = 1280)
    {
        Host = new TestHost();
        Screen.SetVirtualSize(width, height);
        Engine.Physics.Physics.Deterministic = true;
        // The player stands at the level fought, so that it is the battle of the current level.
        Engine.Storage.Preferences.SetInt("AdditionalLevel", level);
        BattleScene.Register(level, placeByHand: true);
        Host.Host.World.Scenes.Load(BattleScene.SceneName);
        UserData.Coin = coins;
        for (int i = 0; i < 600 && BattleHUDPanel.Current is not { troopAllItems.Count: > 0 }; i++) Host.RunFrames(1);
        Hud = BattleHUDPanel.Current ?? throw new InvalidOperationException("the HUD did not open");
        World = GameWorld.Instance!;
        Host.RunFrames(2);
        // The bars slide in as the level opens: the rig shows them in place at once, so that taps find
        // them still and the battle's own time runs as it would without the slide.
        Hud.TopAnim?.SetTime(BattleHUDPanel.SlideTime);
        Hud.BottomAnim?.SetTime(BattleHUDPanel.SlideTime);
        Hud.InfoAnim?.SetTime(BattleHUDPanel.PopTime);
    }

    /// <summary>The screen point (pixels, y down) of a world point.</summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        var cam = World.MainCamera ?? Camera.Main ?? throw new InvalidOperationException("no camera");
        var p = cam.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Spots of the zone's front (fractions across it) that the placement view shows clear of the HUD.</summary>
    public static readonly (float U, float V)[] FrontSpots = [(0.05f, 0.35f), (0.05f, 0.45f), (0.05f, 0.55f), (0.05f, 0.65f), (0.15f, 0.4f), (0.15f, 0.6f)];

    /// <summary>A point of the player's zone, on the ground, by its fraction across the zone.</summary>
    public Vector3 ZonePoint(float u, float v)
    {
        var b = World.BattleZone!.teamColliders[0].Bounds;
        return new Vector3(b.Min.X + b.Size.X * u, 0, b.Min.Z + b.Size.Z * v);
    }

    public void TapWorld(Vector3 p) => UiKit.Tap(Host, ScreenOf(p));

    public void TapPath(string path) => UiKit.TapPath(Host, path);

    public void Dispose() => Host.Dispose();
}
