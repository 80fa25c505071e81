using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Tests.Support;
using Xunit;

namespace Tests.Rendering;

/// <summary>In the real window: groups of many instances drawn merged give the picture the instanced draws give.</summary>
[Collection("Engine")]
public sealed class MergedDrawTests
{
    /// <summary>
    /// A crowd seen at a slant: spheres, capsules and boxes in two colours, overlapping each other, a
    /// see-through group over them (so the order of the draws shows), a lone box drawn instanced, and
    /// behind them a field of small spheres of one colour, more vertices than one merged draw holds.
    /// </summary>
    static void Crowd()
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 6, -9);
        camera.Transform.LookAt(Vector3.Zero);
        var random = new Random(7);
        for (int i = 0; i < 120; i++)
        {
            var r = new SceneObject("Piece" + i).AddComponent<MeshRenderer>();
            r.Shape = (i % 3) switch { 0 => PrimitiveShape.Sphere, 1 => PrimitiveShape.Capsule, _ => PrimitiveShape.Box };
            r.Radius = 0.35f;
            r.Height = 1.2f;
            r.Size = new Vector3(0.6f, 0.9f, 0.4f);
            r.Color = i % 2 == 0 ? Color.FromBytes(58, 111, 224) : Color.FromBytes(216, 66, 58);
            r.Transform.Position = new Vector3(random.NextSingle() * 10 - 5, random.NextSingle() * 1.5f, random.NextSingle() * 8 - 4);
            r.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(random.NextSingle() * 6, random.NextSingle() * 6, random.NextSingle() * 6);
        }
        for (int i = 0; i < 6; i++)
        {
            var glass = new SceneObject("Glass" + i).AddComponent<MeshRenderer>();
            glass.Shape = PrimitiveShape.Sphere;
            glass.Radius = 1.1f;
            glass.Color = new Color(1f, 1f, 0.6f, 0.4f);
            glass.Transform.Position = new Vector3(i * 1.6f - 4f, 0.8f, 0.5f * (i % 2));
        }
        for (int i = 0; i < 600; i++)
        {
            var dot = new SceneObject("Dot" + i).AddComponent<MeshRenderer>();
            dot.Shape = PrimitiveShape.Sphere;
            dot.Radius = 0.12f;
            dot.Color = Color.FromBytes(240, 150, 40);
            dot.Transform.Position = new Vector3(i % 30 * 0.4f - 6f, 0.1f, 4.5f + i / 30 * 0.3f);
        }
        var lone = new SceneObject("Lone").AddComponent<MeshRenderer>();
        lone.Color = Color.FromBytes(40, 160, 60);
        lone.Transform.Position = new Vector3(0, 0.5f, -2);
    }

    static PngImage Shot(TestHost t, string file)
    {
        t.Host.ScreenshotPath = file;
        t.Host.RunFrame();
        return PngImage.Load(file);
    }

    [WindowFact]
    public void MergedGroupsDrawTheInstancedPicture()
    {
        using var dir = new TempFolder();
        var window = new RaylibWindow("Ragdoll Battle");
        using var t = new TestHost(configure: o => o.Window = window);
        Crowd();
        t.RunFrames(2);

        window.Backend.Merging = false;
        var instanced = Shot(t, dir.File("instanced.png"));
        window.Backend.Merging = true;
        long merged0 = window.Backend.MergedInstances;
        var merged = Shot(t, dir.File("merged.png"));
        Assert.True(window.Backend.MergedInstances - merged0 >= 720, $"{window.Backend.MergedInstances - merged0} instances were drawn merged");

        // The crowd is on the picture: both colours over many pixels.
        int blue = 0, red = 0, orange = 0, differing = 0;
        for (int y = 0; y < instanced.Height; y++)
            for (int x = 0; x < instanced.Width; x++)
            {
                var (r, g, b, _) = instanced.Pixel(x, y);
                if (b > r + 60) blue++;
                if (r > b + 60) red++;
                if (r > 200 && g > 110 && g < 190 && b < 90) orange++;
                var (mr, mg, mb, _) = merged.Pixel(x, y);
                if (Math.Max(Math.Abs(r - mr), Math.Max(Math.Abs(g - mg), Math.Abs(b - mb))) > 2) differing++;
            }
        Assert.True(blue > 5000 && red > 5000 && orange > 2000, $"{blue} blue, {red} red and {orange} orange pixels");
        // The merged vertices are put into the world here rather than in the shader: a rounding apart, so an
        // edge sample may come out the other way now and then, and nothing more.
        Assert.True(differing <= instanced.Width * instanced.Height / 2000, $"{differing} pixels differ");
    }
}
