using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scene;
using Game;
using Game.Utils;

namespace PortraitGen;

/// <summary>
/// Takes the game's pictures in the window (a virtual screen will do): each troop stands on the troop
/// stage, lit as in the collection, and its stage camera draws it into a texture, once head and shoulders
/// and once whole; each map's scene is loaded and seen from above, from the player's side. Every picture
/// is what the templates and scenes hold now.
/// </summary>
public sealed class Studio(EngineHost host)
{
    /// <summary>Portraits' edge, pixels.</summary>
    public const int PortraitSize = 256;

    /// <summary>Map pictures' size, pixels: the shape of the map cards' picture.</summary>
    public const int MapWidth = 480, MapHeight = 384;

    const float FieldOfView = 40f;

    TroopModelStage? stage;

    /// <summary>How a troop is framed.</summary>
    public enum Shot
    {
        /// <summary>The head and shoulders, a little from the troop's left.</summary>
        HeadAndShoulders,
        /// <summary>The whole troop, a little from above.</summary>
        Whole,
    }

    /// <summary>The picture of a troop (RGBA rows from the top), or null when it has no unit to show.</summary>
    public byte[]? Troop(TroopInfo troop, Shot shot)
    {
        stage ??= MakeStage();
        stage.Object.SetActive(true);
        stage.ShowTroop(troop);
        if (stage.AvatarParent is not { ChildCount: > 0 } parent) return null;
        var statue = parent.GetChild(0);
        var pieces = statue.Object.GetComponentsInChildren<MeshRenderer>();
        if (pieces.Length == 0) return null;
        var whole = Bounds(pieces, _ => true);
        var region = whole;
        var from = new Vector3(0.55f, 0.35f, 1f);
        // War machines are shown whole in both pictures, from behind, where their crew stands.
        bool machine = pieces.Any(r => r.Object.Name.EndsWith(".Base", StringComparison.Ordinal));
        if (machine) from = new Vector3(0.8f, 0.5f, -1f);
        if (shot == Shot.HeadAndShoulders && !machine && Soldier(pieces) is var (head, chest))
        {
            // The head with what it wears, down to the top of the chest and as wide as the shoulders.
            region = Bounds(pieces, r => r.Object.Name.StartsWith(head, StringComparison.Ordinal));
            if (Bounds(pieces, r => r.Object.Name == chest) is { } c)
            {
                var top = new Vector3(c.Center.X, c.Max.Y - c.Size.Y * 0.3f, c.Center.Z);
                region = region!.Value.With(top - new Vector3(c.Size.X * 0.5f, 0, 0)).With(top + new Vector3(c.Size.X * 0.5f, 0, 0));
            }
            from = new Vector3(0.35f, 0.1f, 1f);
        }
        if (region is not { } box) return null;
        var direction = Vector3.Normalize(from);
        // Near enough that the box's largest side fills the picture, with a little room round it.
        var size = box.Size;
        float distance = MathF.Max(size.X, MathF.Max(size.Y, size.Z)) * 0.55f / MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f) + MathF.Max(size.X, size.Z) * 0.5f;
        var target = box.Center - stage.Transform.Position;
        stage.Frame(target + direction * distance, target);
        host.RunFrames(2);
        var pixels = stage.modelTexture?.ReadPixels();
        stage.Clear();
        return pixels;
    }

    /// <summary>The picture of a map's scene from above (RGBA rows from the top), or null when the scene cannot be loaded.</summary>
    public byte[]? Map(string sceneName)
    {
        stage?.Object.SetActive(false);
        var scenes = host.World.Scenes;
        var before = new HashSet<MeshRenderer>(SceneObject.FindAll<MeshRenderer>(true));
        if (scenes.Load(sceneName) == null) return null;
        host.RunFrames(1);
        var drawn = SceneObject.FindAll<MeshRenderer>().Where(r => !before.Contains(r) && r.IsVisible).ToArray();
        // The battlefield's walkable ground frames the picture (not the scenery land drawn around it); a
        // scene without one is framed by its drawn ground, else whole.
        Box? field = null;
        foreach (var w in SceneObject.FindAll<WalkableSurface>())
            if (w.Object.GetComponent<Engine.Physics.Collider>() is { IsTrigger: false } c)
                field = field is { } f0 ? f0.With(c.Bounds.Min).With(c.Bounds.Max) : new Box(c.Bounds.Min, c.Bounds.Max);
        field ??= Bounds(drawn, r => r.Layer == Layers.GroundLayer) ?? Bounds(drawn, _ => true);
        var eye = new SceneObject("MapCamera");
        var camera = eye.AddComponent<Camera>();
        using var picture = new RenderTexture(MapWidth, MapHeight);
        camera.TargetTexture = picture;
        camera.FieldOfView = FieldOfView;
        camera.CullingMask = ~(1 << Layers.UILayer);
        camera.ClearColor = Color.FromBytes(0x86, 0xB4, 0xD8);
        if (field is { } f) Overlook(eye.Transform, f);
        host.RunFrames(2);
        var pixels = picture.ReadPixels();
        camera.TargetTexture = null;
        SceneObject.DestroyImmediate(eye);
        scenes.Unload(sceneName);
        host.RunFrames(1);
        return pixels;
    }

    /// <summary>
    /// Places the camera on the player's side of the field, looking steeply down at its middle, as near as
    /// keeps every corner of the picture on the ground.
    /// </summary>
    static void Overlook(Transform eye, Box field)
    {
        const float pitch = 62f * MathF.PI / 180f;
        float tanV = MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f), tanH = tanV * MapWidth / MapHeight;
        var top = new Vector3(field.Center.X, field.Max.Y, field.Center.Z);
        var back = new Vector3(0, MathF.Sin(pitch), -MathF.Cos(pitch));
        var forward = -back;
        var right = Vector3.UnitX;
        var up = Vector3.Cross(forward, right);
        bool Inside(float distance)
        {
            var from = top + back * distance;
            foreach (var (sx, sy) in (ReadOnlySpan<(float, float)>)[(-1, -1), (1, -1), (-1, 1), (1, 1)])
            {
                var ray = forward + right * (sx * tanH) + up * (sy * tanV);
                if (ray.Y >= -1e-4f) return false;
                var hit = from + ray * ((top.Y - from.Y) / ray.Y);
                if (hit.X < field.Min.X || hit.X > field.Max.X || hit.Z < field.Min.Z || hit.Z > field.Max.Z) return false;
            }
            return true;
        }
        float d = field.Size.Length();
        while (d > 1f && !Inside(d)) d *= 0.98f;
        eye.Position = top + back * d;
        eye.LookAt(top);
    }

    TroopModelStage MakeStage()
    {
        var s = TroopModelStage.Create("PortraitStage");
        s.Object.SetActive(true);
        s.Attach(null, PortraitSize, PortraitSize);
        if (s.ModelCamera is { } camera)
        {
            camera.FieldOfView = FieldOfView;
            camera.ClearColor = Color.FromBytes(0x3B, 0x4A, 0x66);
        }
        return s;
    }

    /// <summary>The names of a soldier's head and chest among a statue's pieces (the rider's, not its mount's).</summary>
    static (string Head, string Chest)? Soldier(MeshRenderer[] pieces)
    {
        foreach (var r in pieces)
        {
            string n = r.Object.Name;
            if (!n.EndsWith(".Chest", StringComparison.Ordinal) || n.Contains(".Mount.", StringComparison.Ordinal)) continue;
            return (n[..^".Chest".Length] + ".Head", n);
        }
        return null;
    }

    /// <summary>The world box around the chosen renderers' meshes, or null when none is chosen.</summary>
    static Box? Bounds(IEnumerable<MeshRenderer> renderers, Func<MeshRenderer, bool> choose)
    {
        Box? box = null;
        foreach (var r in renderers)
        {
            if (!choose(r)) continue;
            var (mesh, meshToLocal) = r.Resolve();
            if (mesh == null) continue;
            var m = meshToLocal * r.Transform.LocalToWorld;
            foreach (var v in mesh.Vertices)
            {
                var p = Vector3.Transform(v, m);
                box = box is { } b ? b.With(p) : new Box(p, p);
            }
        }
        return box;
    }

    readonly record struct Box(Vector3 Min, Vector3 Max)
    {
        public Vector3 Center => (Min + Max) * 0.5f;
        public Vector3 Size => Max - Min;
        public Box With(Vector3 p) => new(Vector3.Min(Min, p), Vector3.Max(Max, p));
    }
}
