using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Ui;

namespace Game;

/// <summary>
/// The battle camera before the fight: it stands where both placement zones show whole, between the
/// HUD's top panel and its placement bar, and moves again only when the level, the screen's size or
/// the panels change (a player's pan stays until then). Once the battle starts the framing of the
/// fight takes over.
/// </summary>
public class PlacementView : Behaviour
{
    /// <summary>Metres above a zone's ground that must show too: the heads of the soldiers standing at its far edge.</summary>
    public const float StandingHeight = 2f;

    /// <summary>The HUD's panel at the top of the screen.</summary>
    public const string TopPanelPath = BattleHUDPanel.RootName + "/TopGroup";

    /// <summary>The HUD's placement bar at the bottom of the screen.</summary>
    public const string PlacementBarPath = BattleHUDPanel.RootName + "/BottomGroup";

    Camera? camera;
    (BattleZone? Zone, int Width, int Height, PlacementFraming.Band Band) framedFor;
    readonly List<Vector3> corners = [];

    /// <summary>How many times the view has been set (for tests).</summary>
    public int FramedCount { get; private set; }

    protected override void OnCreated() => camera = GetComponent<Camera>();

    protected override void OnLateFrame()
    {
        var world = GameWorld.Instance;
        if (world != null && world.IsBattleStarted)
        {
            // The next placement, on this map or another, is framed afresh.
            framedFor = default;
            return;
        }
        if (world == null || world.BattleZone is not { } zone || !Component.IsAlive(zone) || camera == null) return;
        var key = (zone, camera.PixelWidth, camera.PixelHeight, FreeBand(camera.PixelWidth, camera.PixelHeight));
        if (key == framedFor) return;
        framedFor = key;
        Frame(zone, key.Item4);
    }

    /// <summary>
    /// The part of the picture the HUD leaves free: below its top panel and above its placement bar
    /// (each when shown), in a picture of <paramref name="width"/> by <paramref name="height"/> pixels.
    /// </summary>
    public static PlacementFraming.Band FreeBand(int width, int height)
    {
        float top = 0, bottom = height;
        if (Shown(TopPanelPath) is { } panel) top = MathF.Max(top, panel.Bottom);
        if (Shown(PlacementBarPath) is { } bar) bottom = MathF.Min(bottom, bar.Y);
        return PlacementFraming.Band.Between(top, bottom, 0, width, width, height);
    }

    static Rect? Shown(string path) => UiPaths.Find(path)?.GetComponent<RectTransform>()?.ScreenRect;

    /// <summary>Moves the camera so that the zones' corners lie in the band, and centres the player's pans on the new view.</summary>
    public void Frame(BattleZone zone, PlacementFraming.Band band)
    {
        if (camera == null) return;
        corners.Clear();
        foreach (var c in zone.teamColliders)
            if (Component.IsAlive(c)) AddCorners(corners, c.Bounds, ZonePatch.GroundHeightOf(c));
        if (corners.Count == 0) return;
        Transform.Position = PlacementFraming.Frame(corners, Transform.Rotation, camera.FieldOfView, camera.Aspect, band, Transform.Position);
        if (GetComponent<TouchCamera>() is { } gestures) gestures.MoveBounds = gestures.MoveBounds;
        FramedCount++;
    }

    /// <summary>A zone's four ground corners and the same corners at standing height.</summary>
    public static void AddCorners(List<Vector3> into, Bounds zone, float ground)
    {
        for (int lift = 0; lift < 2; lift++)
        {
            float y = ground + lift * StandingHeight;
            into.Add(new Vector3(zone.Min.X, y, zone.Min.Z));
            into.Add(new Vector3(zone.Max.X, y, zone.Min.Z));
            into.Add(new Vector3(zone.Min.X, y, zone.Max.Z));
            into.Add(new Vector3(zone.Max.X, y, zone.Max.Z));
        }
    }
}
