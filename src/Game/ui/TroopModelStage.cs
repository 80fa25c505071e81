using System.Numerics;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;
using Engine.Ui;
using Game.Utils;

namespace Game;

/// <summary>
/// A small stage far below the battlefield where one troop stands still for a portrait: its own camera
/// draws it into a render texture that a screen shows in a <see cref="RawImage"/>. The troop is a statue:
/// its unit is built once from the troop's template, its drawn parts are copied in their standing pose
/// and the unit itself goes at once, so nothing of the troop moves, thinks or collides here.
/// Screens that show a troop in 3D (the troop collection, the battle pass) share it.
/// </summary>
public sealed class TroopModelStage : Behaviour
{
    const string Source = "TroopModelStage";

    /// <summary>Where the stage stands: out of sight of every battle and menu camera.</summary>
    public static readonly Vector3 StagePosition = new(0, -2000, 0);

    /// <summary>The stage's camera; it draws only into <see cref="modelTexture"/>.</summary>
    public Camera? ModelCamera;

    /// <summary>The texture the camera draws into, made on first use at the screen's size.</summary>
    public RenderTexture? modelTexture;

    /// <summary>The node the statue stands under; turning it turns the troop.</summary>
    public Transform? AvatarParent;

    /// <summary>How fast the troop turns, degrees a second of real time; 0 keeps it facing the camera.</summary>
    public float TurnSpeed;

    /// <summary>The troop shown now, or null for an empty stage.</summary>
    public TroopInfo? Shown { get; private set; }

    /// <summary>
    /// Makes the stage (inactive until a screen shows it), at <see cref="StagePosition"/> or at
    /// <paramref name="position"/>: two screens' stages stand apart, so neither camera sees the other's troop.
    /// </summary>
    public static TroopModelStage Create(string name = "TroopScene", Vector3? position = null)
    {
        var root = new SceneObject(name);
        root.Transform.Position = position ?? StagePosition;
        var stage = root.AddComponent<TroopModelStage>();
        var floor = new SceneObject("Floor", root.Transform);
        floor.Layer = Layers.UILayer;
        var disc = floor.AddComponent<MeshRenderer>();
        disc.Shape = PrimitiveShape.Cylinder;
        disc.Radius = 1.4f;
        disc.Height = 0.06f;
        disc.Color = Color.FromBytes(0x5A, 0x64, 0x78);
        floor.Transform.LocalPosition = new Vector3(0, -0.03f, 0);
        stage.AvatarParent = new SceneObject("AvatarParent", root.Transform).Transform;
        var cam = new SceneObject("ModelCamera", root.Transform);
        // Framed so that a soldier stands in the upper half of the screen, above the screen's own controls.
        cam.Transform.LocalPosition = new Vector3(0, 0.6f, 8.6f);
        cam.Transform.LookAt(root.Transform.Position + new Vector3(0, -0.12f, 0));
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 40;
        camera.CullingMask = 1 << Layers.UILayer;
        camera.ClearColor = Color.FromBytes(0x2C, 0x34, 0x46);
        // Drawing into the screen before the texture exists would paint over the menu.
        camera.Enabled = false;
        stage.ModelCamera = camera;
        root.SetActive(false);
        return stage;
    }

    /// <summary>
    /// Makes the render texture on first use, <paramref name="width"/> by <paramref name="height"/>
    /// pixels (the screen's size, as it is now, when not given), and shows it in <paramref name="target"/>;
    /// later calls only point the image at it.
    /// </summary>
    public void Attach(RawImage? target, int width = 0, int height = 0)
    {
        if (modelTexture == null || modelTexture.IsDisposed)
        {
            modelTexture = new RenderTexture(Math.Max(1, width > 0 ? width : Screen.Width), Math.Max(1, height > 0 ? height : Screen.Height));
            if (ModelCamera != null)
            {
                ModelCamera.TargetTexture = modelTexture;
                ModelCamera.Enabled = true;
            }
        }
        if (target != null) target.Texture = modelTexture;
    }

    /// <summary>
    /// Places the camera at <paramref name="eye"/> looking at <paramref name="target"/> (both relative to
    /// the stage's floor), for a view whose picture is framed otherwise than the full screen's.
    /// </summary>
    public void Frame(Vector3 eye, Vector3 target)
    {
        if (ModelCamera == null) return;
        ModelCamera.Transform.LocalPosition = eye;
        ModelCamera.Transform.LookAt(Transform.Position + target);
    }

    /// <summary>Shows <paramref name="troop"/> on the stage, or an empty stage for null or a troop without a template.</summary>
    public void ShowTroop(TroopInfo? troop)
    {
        Clear();
        Shown = troop;
        if (troop == null || AvatarParent == null) return;
        string path = Texts.AvatarPath + troop.Prefab;
        if (string.IsNullOrEmpty(troop.Prefab)
            || !(GameWorld.BodyBuilders.TryGetValue(troop.Prefab, out var build) || TroopBuilder.TryFind(path, out build)))
        {
            Log.Warning(Source, $"troop {troop.Id} has no unit template at '{path}'; its stage stays empty");
            return;
        }
        var statue = new SceneObject(troop.Prefab, AvatarParent);
        statue.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        var before = new HashSet<MeshRenderer>(SceneObject.FindAll<MeshRenderer>(true));
        var feet = AvatarParent.Position;
        // Built facing the camera, which stands in front of the stage on +Z.
        var unit = build(feet, Quaternion.Identity, ActorUtils.GroupPlayerId);
        try
        {
            foreach (var r in SceneObject.FindAll<MeshRenderer>(true))
            {
                if (before.Contains(r) || !r.IsVisible) continue;
                var piece = new SceneObject(r.Object.Name, statue.Transform) { Layer = Layers.UILayer };
                piece.Transform.SetPositionAndRotation(r.Transform.Position, r.Transform.Rotation);
                piece.Transform.LocalScale = r.Transform.LossyScale;
                var copy = piece.AddComponent<MeshRenderer>();
                copy.Shape = r.Shape;
                copy.Size = r.Size;
                copy.Radius = r.Radius;
                copy.Height = r.Height;
                copy.Mesh = r.Mesh;
                copy.Colors = r.Colors;
            }
        }
        finally
        {
            // The unit's body parts stand at the scene's root; destroying the unit takes them along.
            SceneObject.DestroyImmediate(unit);
        }
    }

    /// <summary>Removes the statue.</summary>
    public void Clear()
    {
        Shown = null;
        if (AvatarParent == null) return;
        for (int i = AvatarParent.ChildCount - 1; i >= 0; i--)
        {
            var child = AvatarParent.GetChild(i).Object;
            child.Transform.SetParent(null, false);
            SceneObject.DestroyImmediate(child);
        }
        AvatarParent.LocalRotation = Quaternion.Identity;
    }

    /// <summary>The number of drawn pieces of the statue.</summary>
    public int PieceCount => AvatarParent is { ChildCount: > 0 } p ? p.GetChild(0).ChildCount : 0;

    protected override void OnFrame()
    {
        if (TurnSpeed == 0 || AvatarParent == null) return;
        float step = TurnSpeed * Engine.Timing.GameTime.UnscaledDelta * MathF.PI / 180f;
        AvatarParent.LocalRotation = Quaternion.Normalize(AvatarParent.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, step));
    }

    protected override void OnDestroyed()
    {
        modelTexture?.Dispose();
        modelTexture = null;
    }
}
