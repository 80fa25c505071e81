/*
 * Registers a demo scene by name and builds it from primitives when the scene's builder is run.
 * Register must come before the scene is asked for; it also hands the overlay's strings to the
 * font code. Build creates the camera, ground, figures and post, with Figure placing a root object
 * and Part hanging each shape under it. The 2D layer is separate: DemoOverlay adds a draw system
 * to the host while it is enabled and removes it when disabled.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Demo;

/// <summary>
/// The scene shown until the game has its own: a ground, two rows of figures made of primitives (red
/// team at the back, blue team in front), a yellow post on the +X side behind them, a camera looking at them along
/// +Z, and the currency text drawn in the Chinese-capable font.
/// </summary>
public static class EngineDemo
{
    public const string SceneName = "engine-demo";
    public const string Text = "金币 钻石 能量 Coins";
    public const string Hint = "+X →";

    /// <summary>The post on the +X side (its screen position shows which way the picture is turned).</summary>
    public static SceneObject? Marker { get; private set; }

    static readonly Color Red = Color.FromBytes(200, 40, 40), Blue = Color.FromBytes(40, 80, 210);
    static readonly Color Skin = Color.FromBytes(235, 200, 160), Legs = Color.FromBytes(60, 60, 70);

    public static void Register()
    {
        // Draw shows these same two constants, so the registered text and the drawn text cannot
        // drift apart. A new string in Draw belongs here as well.
        Fonts.RegisterText(Text);
        Fonts.RegisterText(Hint);
        SceneSet.RegisterBuilder(SceneName, _ => Build());
    }

    static void Build()
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 6.5f, -9.5f);
        // Aims at z = 3.5, midway between the rows at 1.5 and 5.5, looking down about 24 degrees
        // (5.9 down over 13 forward).
        cam.Transform.LookAt(new Vector3(0, 0.6f, 3.5f));
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 60;

        var ground = new SceneObject("Ground");
        var g = ground.AddComponent<MeshRenderer>();
        g.Shape = PrimitiveShape.Plane;
        g.Size = new Vector3(40, 1, 40);
        g.Color = Color.FromBytes(90, 150, 70);

        for (int i = 0; i < 6; i++)
        {
            // Centres six figures on x = 0, one unit apart: i = 0 gives -2.5 and i = 5 gives 2.5.
            // The rows face each other, red turned by 180 degrees toward the camera and blue
            // looking away from it.
            float x = (i - 2.5f) * 1.0f;
            Figure($"Red {i + 1}", new Vector3(x, 0, 5.5f), 180f, Red);
            Figure($"Blue {i + 1}", new Vector3(x, 0, 1.5f), 0f, Blue);
        }

        // Marker is null until the first build, and each build replaces it.
        Marker = new SceneObject("East Post");
        // Half the post's height of 2.4 is 1.2, so it stands on the ground; x = 4.2 keeps it clear
        // of the last figure at 2.5.
        Marker.Transform.Position = new Vector3(4.2f, 1.2f, 8.5f);
        var post = Marker.AddComponent<MeshRenderer>();
        post.Shape = PrimitiveShape.Box;
        post.Size = new Vector3(0.6f, 2.4f, 0.6f);
        post.Color = Color.FromBytes(250, 220, 30);

        new SceneObject("Demo Overlay").AddComponent<DemoOverlay>();
    }

    /// <summary>
    /// Builds one figure with its origin on the ground between the feet. Part positions are local,
    /// so the yaw carries them round: the weapon of Red 1, at local (0.34, 1, 0.25) under a root at
    /// (-2.5, 0, 5.5), ends up at (-2.84, 1, 5.25), on the side toward the blue row.
    /// </summary>
    static void Figure(string name, Vector3 at, float yaw, Color team)
    {
        var root = new SceneObject(name);
        root.Transform.Position = at;
        root.Transform.Rotation = MathX.FromEulerDegrees(0, yaw, 0);
        Part(root, "Torso", PrimitiveShape.Box, new Vector3(0, 1.25f, 0), team, size: new Vector3(0.5f, 0.6f, 0.3f));
        Part(root, "Head", PrimitiveShape.Sphere, new Vector3(0, 1.75f, 0), Skin, radius: 0.17f);
        Part(root, "Left Arm", PrimitiveShape.Capsule, new Vector3(-0.34f, 1.2f, 0), Color.Lerp(team, Color.White, 0.25f), radius: 0.07f, height: 0.62f);
        Part(root, "Right Arm", PrimitiveShape.Capsule, new Vector3(0.34f, 1.2f, 0), Color.Lerp(team, Color.White, 0.25f), radius: 0.07f, height: 0.62f);
        // The leg's lower end is at 0.48 - 0.45 = 0.03, just above the ground.
        Part(root, "Left Leg", PrimitiveShape.Capsule, new Vector3(-0.13f, 0.48f, 0), Legs, radius: 0.09f, height: 0.9f);
        Part(root, "Right Leg", PrimitiveShape.Capsule, new Vector3(0.13f, 0.48f, 0), Legs, radius: 0.09f, height: 0.9f);
        // The pitch of 80 degrees leaves the weapon 10 degrees short of level, pointing out in
        // front of the figure.
        Part(root, "Weapon", PrimitiveShape.Cylinder, new Vector3(0.34f, 1.0f, 0.25f), Color.FromBytes(120, 90, 60), radius: 0.04f, height: 0.9f, pitch: 80f);
    }

    /// <summary>
    /// Callers pass only the measures their shape needs, size for a box, radius and height for the
    /// round ones; the others keep their defaults.
    /// </summary>
    static void Part(SceneObject root, string name, PrimitiveShape shape, Vector3 local, Color color,
        Vector3? size = null, float radius = 0.5f, float height = 1f, float pitch = 0f)
    {
        var o = new SceneObject(name, root.Transform);
        o.Transform.LocalPosition = local;
        o.Transform.LocalRotation = MathX.FromEulerDegrees(pitch, 0, 0);
        var r = o.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Size = size ?? Vector3.One;
        r.Radius = radius;
        r.Height = height;
        r.Color = color;
    }

    /// <summary>Draws the demo's top bar and text over the scene.</summary>
    sealed class DemoOverlay : Behaviour
    {
        /// <summary>
        /// The draw registration, held only while enabled. Without disposing it, Draw would go on
        /// after the overlay is disabled and run twice a frame once enabled again.
        /// </summary>
        IDisposable? system;

        protected internal override void OnEnabled() => system = EngineHost.Current.AddSystem(HostPhase.DrawOverlay, Draw, order: 0);

        protected internal override void OnDisabled()
        {
            system?.Dispose();
            system = null;
        }

        static void Draw()
        {
            // Read anew at each draw, so the layout follows a resized window.
            float w = Screen.Width, h = Screen.Height;
            Overlay.FillGradient(new Rect(0, 0, w, 96), Color.FromBytes(20, 24, 40, 235), Color.FromBytes(40, 48, 80, 235));
            // The text grows with the width: 1280 pixels give size 80. The bar stays 96 high.
            float size = MathF.Round(w / 16f);
            // Measured with the same size and last argument as the draw call below; if they
            // differ, the text is no longer centred.
            var measured = Overlay.MeasureText(Text, size, 2);
            Overlay.DrawText(Text, new Vector2((w - measured.X) / 2, (96 - measured.Y) / 2), size, Color.FromBytes(255, 210, 60), 2);

            // Half the screen wide with a quarter free on each side, and 130 - 80 = 50 pixels
            // above the bottom edge. It is only a picture of a button: nothing here reads input.
            var button = new Rect(w * 0.25f, h - 130, w * 0.5f, 80);
            Overlay.FillRoundedRect(button, 24, Color.FromBytes(40, 110, 220, 230));
            Overlay.OutlineRoundedRect(button, 24, 3, Color.White);
            var hint = Overlay.MeasureText(Hint, 36, 1);
            Overlay.DrawText(Hint, button.Center - hint / 2, 36, Color.White, 1);
        }
    }
}
