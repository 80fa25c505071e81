/*
 * Checks the built-in meshes and the path from renderers in a scene to draw groups. The mesh tests
 * name their subject and fetch it through Get, so one test body serves several shapes and their
 * far copies. The batch tests follow a fixed order: a TestHost first, then a camera and the
 * objects to be seen, then Collect, and only then are the groups' keys and counts read. Further
 * tests cover clipping and text measuring without a window, and how a blob shadow's radius fades
 * with height.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scene;
using Tests.Support;
using Xunit;

namespace Tests.Rendering;

/// <summary>
/// xUnit runs the classes of one collection one after another, never side by side. Overlay's clip
/// stack is static and scene objects are made without being handed a host, so tests running at once
/// could mix their state.
/// </summary>
[Collection("Engine")]
public class MeshTests
{
    /// <summary>
    /// A name added here needs its own arm in Get, because the last arm answers with the plane for
    /// whatever the others do not match.
    /// </summary>
    public static TheoryData<string> Shapes => new() { "box", "sphere", "cylinder", "capsule", "plane", "far sphere", "far cylinder", "far capsule" };

    /// <summary>
    /// "far sphere" loses its first four characters and goes round again as "sphere", whose Far is
    /// returned. Only shapes that have a far copy may take the prefix; the box has none.
    /// </summary>
    static Mesh Get(string name) => name switch
    {
        "box" => PrimitiveMeshes.UnitBox,
        "sphere" => PrimitiveMeshes.UnitSphere,
        "cylinder" => PrimitiveMeshes.UnitCylinder,
        "capsule" => PrimitiveMeshes.Capsule(0.2f, 1.0f),
        _ when name.StartsWith("far ", StringComparison.Ordinal) => Get(name[4..]).Far!,
        _ => PrimitiveMeshes.UnitPlane,
    };

    // A far copy stands in for its mesh on the screen: the same size, fewer triangles.
    [Theory]
    [InlineData("sphere")]
    [InlineData("cylinder")]
    [InlineData("capsule")]
    public void AFarCopyIsTheSameShapeWithFewerTriangles(string shape)
    {
        var near = Get(shape);
        var far = near.Far;
        Assert.NotNull(far);
        Assert.Equal(near.Reach, far.Reach, 3);
        // GetTriangles gives three indices per triangle, so comparing lengths compares triangle
        // counts: the copy may have at most half.
        Assert.True(far.GetTriangles().Length * 2 <= near.GetTriangles().Length, $"{far.GetTriangles().Length / 3} far triangles for {near.GetTriangles().Length / 3}");
        Assert.Null(PrimitiveMeshes.UnitBox.Far);
    }

    // Culling keeps only front faces, so a triangle wound inwards would be a hole in the figure.
    [Theory]
    [MemberData(nameof(Shapes))]
    public void EveryTriangleOfAPrimitiveFacesOutwards(string shape)
    {
        var mesh = Get(shape);
        var tris = mesh.GetTriangles();
        Assert.True(tris.Length >= 6);
        for (int i = 0; i < tris.Length; i += 3)
        {
            var a = mesh.Vertices[tris[i]]; var b = mesh.Vertices[tris[i + 1]]; var c = mesh.Vertices[tris[i + 2]];
            // The cross product of two edges follows the winding: swapping two corners flips its
            // sign, which is how a wrongly wound triangle shows.
            var normal = Vector3.Cross(b - a, c - a);
            var centre = (a + b + c) / 3;
            // Round the origin, a triangle's centre is itself a direction outwards. That fails for
            // the flat plane, which must face up, and is replaced for capsules by the distance
            // from the inner segment. The 0.2 and 1.0 must match the capsule made in Get.
            var outward = shape == "plane" ? Vector3.UnitY : shape.EndsWith("capsule", StringComparison.Ordinal) ? CapsuleOutward(centre, 0.2f, 1.0f) : centre;
            Assert.True(Vector3.Dot(normal, outward) > 0, $"{shape} triangle {i / 3} faces inwards");
            Assert.Equal(1f, mesh.Normals[tris[i]].Length(), 3);
        }
    }

    // A far copy is made of the mesh as it was: once the mesh changes it is dropped, not drawn in the new shape's place.
    [Fact]
    public void ChangingAMeshDropsItsFarCopy()
    {
        var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY] };
        mesh.SetTriangles([0, 1, 2]);
        mesh.WithFar(new Mesh());
        mesh.Vertices = [Vector3.Zero, 2 * Vector3.UnitX, 2 * Vector3.UnitY];
        Assert.Null(mesh.Far);
        // The farthest vertex lay 1 from the origin and now lies 2 away, so Reach has to follow
        // the new vertices as well.
        Assert.Equal(2f, mesh.Reach);
    }

    /// <summary>
    /// The direction from the nearest point of the capsule's inner segment to p. With r 0.2 and h 1
    /// the segment ends at y ±0.3: a point at y 0.45 keeps 0.15 of height, one at y 0.1 keeps none
    /// and points straight sideways. h must be at least 2r, or Math.Clamp throws on crossed bounds.
    /// </summary>
    static Vector3 CapsuleOutward(Vector3 p, float r, float h)
    {
        float half = h / 2 - r;
        return p - new Vector3(0, Math.Clamp(p.Y, -half, half), 0);
    }

    [Fact]
    public void RendererColourSlotsAreCopiedAndGrow()
    {
        using var t = new TestHost();
        var o = new SceneObject("Soldier");
        var r = o.AddComponent<MeshRenderer>();
        var team = new[] { Color.Red, Color.Blue };
        r.Colors = team;
        team[0] = Color.Green;
        Assert.Equal(Color.Red, r.GetColor(0));
        // Two slots grow to four. The skipped slot 2 takes the last colour there was, blue, and
        // reading past the end gives the last slot, now yellow.
        r.SetColor(3, Color.Yellow);
        Assert.Equal(4, r.ColorCount);
        Assert.Equal(Color.Blue, r.GetColor(2));
        Assert.Equal(Color.Yellow, r.GetColor(9));
    }

    [Fact]
    public void BatchesGroupVisibleRenderersByMeshAndColour()
    {
        using var t = new TestHost();
        var camObj = new SceneObject("Camera");
        var cam = camObj.AddComponent<Camera>();
        // Every layer bit is set but bit 5, the layer that part 9 is put on.
        cam.CullingMask = ~(1 << 5);
        for (int i = 0; i < 10; i++)
        {
            var o = new SceneObject($"Part {i}");
            var r = o.AddComponent<MeshRenderer>();
            r.Shape = i % 2 == 0 ? PrimitiveShape.Box : PrimitiveShape.Sphere;
            r.Color = i < 6 ? Color.Red : Color.Blue;
            if (i == 9) o.Layer = 5;
            if (i == 8) r.Enabled = false;
            if (i == 7) o.SetActive(false);
        }
        var custom = new Mesh("Quad") { Vertices = [new(0, 0, 0), new(0, 1, 0), new(1, 0, 0), new(1, 1, 0)] };
        custom.SetTriangles([0, 1, 2], 0);
        custom.SetTriangles([2, 1, 3], 1);
        custom.RecalculateNormals();
        var built = new SceneObject("Built").AddComponent<MeshRenderer>();
        built.Shape = PrimitiveShape.Custom;
        built.Mesh = custom;
        built.Colors = [Color.Green, Color.Red];

        var batches = new RenderBatches();
        batches.Collect(cam);
        // The keys are cut down to mesh, submesh and colour. ToDictionary throws on a repeated
        // key, so this also fails if two groups differ only in something left out here.
        var counts = batches.NonEmpty.ToDictionary(kv => (kv.Key.Mesh.Name, kv.Key.Submesh, kv.Key.Color), kv => kv.Value.Count);
        Assert.Equal(3, counts[("Box", 0, Color.Red)]);     // 0, 2, 4
        Assert.Equal(3, counts[("Sphere", 0, Color.Red)]);  // 1, 3, 5
        Assert.Equal(1, counts[("Box", 0, Color.Blue)]);    // 6 (8 disabled)
        Assert.False(counts.ContainsKey(("Sphere", 0, Color.Blue))); // 7 inactive, 9 on a layer the camera skips
        Assert.Equal(1, counts[("Quad", 0, Color.Green)]);
        Assert.Equal(1, counts[("Quad", 1, Color.Red)]);
    }

    // A colour that changes every frame (a hit flash) must not leave a group behind per colour.
    [Fact]
    public void GroupsOfColoursNoLongerDrawnAreDropped()
    {
        using var t = new TestHost();
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        var r = new SceneObject("Flashing").AddComponent<MeshRenderer>();
        var batches = new RenderBatches();
        // The same batches object is used throughout, since the leftovers of earlier frames are
        // what is being measured. Each frame brings a new shade of red, so without dropping there
        // would be 200 groups.
        for (int frame = 0; frame < 200; frame++)
        {
            r.Color = new Color(frame / 200f, 0, 0);
            batches.Collect(cam);
            Assert.Equal(1, batches.InstanceCount);
        }
        Assert.True(batches.GroupCount <= 2, $"{batches.GroupCount} groups kept");
    }

    [Fact]
    public void HeadlessDrawingIsANoOpAndTextIsMeasured()
    {
        using var t = new TestHost();
        var o = new SceneObject("Camera");
        o.AddComponent<Camera>();
        new SceneObject("Box").AddComponent<MeshRenderer>();
        int drawn = 0;
        t.Host.AddSystem(HostPhase.DrawOverlay, () => drawn++);
        t.RunFrames(3);
        Assert.Equal(0, drawn); // headless hosts skip drawing phases

        Overlay.PushClip(new Rect(0, 0, 100, 100));
        Overlay.PushClip(new Rect(50, 50, 100, 100));
        // The inner clip is cut to the outer one: 50 to 150 meets 0 to 100 in 50 to 100, a width
        // and height of 50.
        Assert.Equal(new Rect(50, 50, 50, 50), Overlay.CurrentClip);
        // Nothing is asserted about these two draws; they pass by not throwing without a window.
        Overlay.FillRoundedRect(new Rect(0, 0, 10, 10), 3, Color.White);
        Overlay.DrawText("金币", new Vector2(1, 1), 20, Color.White);
        Overlay.PopClip();
        Overlay.PopClip();
        Assert.Null(Overlay.CurrentClip);

        var latin = Overlay.MeasureText("Coins", 20);
        var chinese = Overlay.MeasureText("金币钻石能", 20);
        // Five characters each at the same size, so the difference comes from the glyphs' widths
        // and not from the count.
        Assert.True(chinese.X > latin.X);
        Assert.Equal(2 * 20 + TextMetrics.LineGap, Overlay.MeasureText("a\nb", 20).Y);
    }
    // Solid shapes first, then see-through ones over them, then the blob shadows over both; a tiled picture groups apart.
    [Fact]
    public void SeeThroughShapesAndShadowsDrawAfterTheSolidOnesAndPicturesGroupApart()
    {
        using var t = new TestHost();
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        MeshRenderer Shape(string name, Color color)
        {
            var r = new SceneObject(name).AddComponent<MeshRenderer>();
            r.Color = color;
            return r;
        }
        var ground = Shape("Ground", Color.White);
        ground.Shape = PrimitiveShape.Plane;
        ground.Size = new Vector3(80, 1, 50);
        ground.TexturePath = "Textures/Ground/Meadow";
        ground.TextureSize = 8;
        Shape("Wall", Color.Red);
        Shape("Patch", new Color(0, 0, 1, 0.3f));
        var standing = new SceneObject("Standing");
        standing.Transform.Position = new Vector3(0, 1, 0);
        standing.AddComponent<BlobShadow>().Radius = 0.5f;
        var flying = new SceneObject("Flying");
        // One unit above the height where the radius reaches zero, so this object must add no
        // shadow instance.
        flying.Transform.Position = new Vector3(0, BlobShadow.FadeHeight + 1, 0);
        flying.AddComponent<BlobShadow>();

        var batches = new RenderBatches();
        batches.Collect(cam);
        var keys = batches.InDrawOrder().Select(kv => kv.Key).ToList();
        // Sorting the queues must change nothing, which means they already run from low to high.
        Assert.Equal(keys.Select(k => k.Queue).Order(), keys.Select(k => k.Queue));
        var textured = Assert.Single(keys, k => k.Texture != null && k.Mesh.Name == "Plane");
        Assert.Equal(RenderBatches.OpaqueQueue, textured.Queue);
        // Size over TextureSize on each side: 80 / 8 = 10 and 50 / 8 = 6.25 repeats.
        Assert.Equal(new Vector2(10, 6.25f), textured.Repeat);
        Assert.Equal(RenderBatches.TranslucentQueue, Assert.Single(keys, k => k.Color.A < 1 && k.Mesh.Name == "Box").Queue);
        // One shadow: the flying one is too high to cast any.
        var shadows = batches.InDrawOrder().Single(kv => kv.Key.Mesh.Name == "Disc");
        Assert.Equal(1, shadows.Value.Count);
        Assert.Equal(keys[^1], shadows.Key);
    }

    /// <summary>
    /// The radius falls in a straight line to nothing at FadeHeight, so halfway up 0.5 becomes
    /// 0.25. A body below the ground and a radius that is not a number both give 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 0.5f)]
    [InlineData(0.5f, BlobShadow.FadeHeight / 2, 0.25f)]
    [InlineData(0.5f, BlobShadow.FadeHeight, 0f)]
    [InlineData(0.5f, -3f, 0f)]
    [InlineData(float.NaN, 0f, 0f)]
    public void AShadowShrinksAsItsBodyRises(float radius, float height, float expected) =>
        Assert.Equal(expected, BlobShadow.RadiusAt(radius, height), 4);
}
