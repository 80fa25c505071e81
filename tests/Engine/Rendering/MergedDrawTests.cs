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
    /// A crowd seen at a slant: spheres, capsules and boxes in two colours, overlapping each other and
    /// the picture's sides, a see-through group over them (so the order of the draws shows), a lone box
    /// drawn instanced, behind them a field of small spheres of one colour, more vertices than one merged
    /// draw holds, and more of the crowd's shapes out of sight: beside the picture and behind the eye.
    /// </summary>
    static void Crowd()
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 6, -9);
        camera.Transform.LookAt(Vector3.Zero);
        var random = new Random(7);
        for (int i = 0; i < 120; i++)
        {
            var r = Piece("Piece", i);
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
        for (int i = 0; i < OutOfSight; i++)
            Piece("Unseen", i).Transform.Position = (i % 3) switch { 0 => new Vector3(-25, 1, i * 0.3f), 1 => new Vector3(25, 1, i * 0.3f), _ => new Vector3(i * 0.3f - 3, 6, -14) };
        var lone = new SceneObject("Lone").AddComponent<MeshRenderer>();
        lone.Color = Color.FromBytes(40, 160, 60);
        lone.Transform.Position = new Vector3(0, 0.5f, -2);
    }

    const int OutOfSight = 30;

    /// <summary>The crowd's <paramref name="i"/>th shape: a sphere, capsule or box in turn, blue or red in turn, at the origin.</summary>
    static MeshRenderer Piece(string name, int i)
    {
        var r = new SceneObject(name + i).AddComponent<MeshRenderer>();
        r.Shape = (i % 3) switch { 0 => PrimitiveShape.Sphere, 1 => PrimitiveShape.Capsule, _ => PrimitiveShape.Box };
        r.Radius = 0.35f;
        r.Height = 1.2f;
        r.Size = new Vector3(0.6f, 0.9f, 0.4f);
        r.Color = i % 2 == 0 ? Color.FromBytes(58, 111, 224) : Color.FromBytes(216, 66, 58);
        return r;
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
        // The instanced draws have no far copies; those are compared on their own below.
        window.Backend.FarShapes = false;
        t.RunFrames(2);

        window.Backend.Merging = false;
        var instanced = Shot(t, dir.File("instanced.png"));
        window.Backend.Merging = true;
        long merged0 = window.Backend.MergedInstances, outside0 = window.Backend.OutsideInstances;
        var merged = Shot(t, dir.File("merged.png"));
        Assert.True(window.Backend.MergedInstances - merged0 >= 720, $"{window.Backend.MergedInstances - merged0} instances were drawn merged");
        // What lies wholly out of sight is left out (some of the crowd beside the picture too), and nothing else: the pictures below are alike.
        Assert.True(window.Backend.OutsideInstances - outside0 >= OutOfSight, $"{window.Backend.OutsideInstances - outside0} instances left out");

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

        // Looking up into the sky, the whole crowd is out of sight and left out.
        Camera.Main!.Transform.LookAt(new Vector3(0, 60, -8));
        merged0 = window.Backend.MergedInstances;
        outside0 = window.Backend.OutsideInstances;
        t.RunFrames(1);
        Assert.True(window.Backend.MergedInstances - merged0 >= 720);
        Assert.Equal(window.Backend.MergedInstances - merged0, window.Backend.OutsideInstances - outside0);
    }

    // Shapes a few pixels across are drawn with their far copies, which look like the full ones there;
    // shapes near the eye keep their full meshes.
    [WindowFact]
    public void FarShapesLookLikeTheFullOnesAndNearOnesStayFull()
    {
        using var dir = new TempFolder();
        var window = new RaylibWindow("Ragdoll Battle");
        using var t = new TestHost(configure: o => o.Window = window);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 3, -6);
        camera.Transform.LookAt(new Vector3(0, 0, 20));
        for (int i = 0; i < 4; i++)
        {
            var near = new SceneObject("Near" + i).AddComponent<MeshRenderer>();
            near.Shape = i % 2 == 0 ? PrimitiveShape.Sphere : PrimitiveShape.Capsule;
            near.Radius = 0.5f;
            near.Height = 1.6f;
            near.Color = Color.FromBytes(58, 111, 224);
            near.Transform.Position = new Vector3(i * 1.4f - 2.1f, 0.8f, -1);
        }
        const int far = 400;
        for (int i = 0; i < far; i++)
        {
            var r = new SceneObject("Far" + i).AddComponent<MeshRenderer>();
            r.Shape = i % 2 == 0 ? PrimitiveShape.Sphere : PrimitiveShape.Capsule;
            r.Radius = 0.06f;
            r.Height = 0.3f;
            r.Color = Color.FromBytes(216, 66, 58);
            r.Transform.Position = new Vector3(i % 40 * 0.25f - 5f, 0.2f, 22f + i / 40 * 0.6f);
            r.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.7f, i * 0.3f, 0);
        }
        t.RunFrames(2);

        window.Backend.FarShapes = false;
        var full = Shot(t, dir.File("full.png"));
        window.Backend.FarShapes = true;
        long far0 = window.Backend.FarInstances;
        var coarse = Shot(t, dir.File("far.png"));
        Assert.Equal(far, window.Backend.FarInstances - far0);

        int red = 0, differing = 0;
        for (int y = 0; y < full.Height; y++)
            for (int x = 0; x < full.Width; x++)
            {
                var (r, g, b, _) = full.Pixel(x, y);
                if (r > b + 60) red++;
                var (cr, cg, cb, _) = coarse.Pixel(x, y);
                if (Math.Max(Math.Abs(r - cr), Math.Max(Math.Abs(g - cg), Math.Abs(b - cb))) > 24) differing++;
            }
        Assert.True(red > 500, $"{red} red pixels: the far shapes are not on the picture");
        // An outline strays by a pixel here and there and the light shifts a little: about a fifth of the shapes' pixels differ.
        Assert.True(differing <= red / 3, $"{differing} pixels differ of {red} red ones");
    }
}
