/*
 * Checks the game's extension and helper methods against worked numbers: buffs, hit sorting, axes
 * and bounds, camera scale, UI progress, translation, resource lookup, unit removal, spawn points
 * and touch scaling. Each test builds a small scene or sets static tables on top of a fresh
 * TestHost, calls the helper, and compares the result with a value computed by hand. Frames are
 * run by hand through the host where the test wants the engine to advance before it reads a
 * result. Static state that a test fills, such as the language tables or the current navigation
 * mesh, is put back by Dispose or by a finally block.
 */
using System.Numerics;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Timing;
using Engine.Ui;
using Game;
using Game.Quorin;
using Tests.Support;
using Xunit;

namespace Tests.Core;

[Collection("Engine")]
public sealed class ExtensionsTests : IDisposable
{
    readonly TestHost host = new();

    /// <summary>
    /// The language tables are static and would leak into later tests, so they are emptied here
    /// whether or not the test passed.
    /// </summary>
    public void Dispose()
    {
        GameDataManager.texts = null;
        GameDataManager.images = null;
        host.Dispose();
    }

    [Theory]
    // The friends' attack buff (flat, percentage), the side asked for, the value → the buffed value.
    [InlineData(5f, 0.2f, ActorUtils.GroupPlayerId, 100, 125)]
    [InlineData(5f, 0.2f, ActorUtils.GroupEnemyId, 100, 100)]   // the enemy has none
    [InlineData(0f, 0.5f, ActorUtils.GroupPlayerId, 7, 10)]     // 3.5 added, rounded down
    [InlineData(0f, -0.5f, ActorUtils.GroupPlayerId, 7, 3)]     // -3.5 rounded down is -4
    [InlineData(0f, 0f, ActorUtils.GroupPlayerId, 7, 7)]
    public void ABuffedValueAddsTheFlatAndPercentPartsRoundedDown(float add, float percent, int group, int value, int expected)
    {
        // Asked before a GameWorld exists, so the value must come back as it went in. The order
        // matters: the next line creates the world.
        Assert.Equal(value, value.ToBuffResult(BuffType.AttackPower, group));   // no battle, no buffs
        new SceneObject("GameWorld").AddComponent<GameWorld>();
        // The buff is given to friends only, which is why the enemy row expects 100 unchanged. For
        // the player the first row gives 100 + 5 + 100 · 0.2 = 125.
        UserData.ApplyBuffValue(BuffType.AttackPower, add, percent, BuffRadiusType.Friend);
        Assert.Equal(expected, value.ToBuffResult(BuffType.AttackPower, group));
        // ToBuffAdd gives only the difference, 25 in the first row and -4 in the row with -50
        // percent. The cast makes the subtraction a long one.
        Assert.Equal(expected - (long)value, value.ToBuffAdd(BuffType.AttackPower, group));
        // The float overload adds the same whole-number difference, so it does not keep a
        // fraction: 7 with half as much again gives 10 and not 10.5.
        Assert.Equal(value + (float)(expected - (long)value), ((float)value).ToBuffResult(BuffType.AttackPower, group));
    }

    /// <summary>
    /// The tag travels in the X of the hit point, so a test can tell which hit went where even when
    /// distances are equal.
    /// </summary>
    static RaycastHit Hit(float distance, int tag) => new() { Distance = distance, Point = new Vector3(tag, 0, 0) };

    [Theory]
    // Distances of the hits in the buffer, the range sorted → the tags (buffer order) after sorting.
    [InlineData(new[] { 5f, 2f, 2f, 9f }, 0, 4, new[] { 1, 2, 0, 3 })]   // equal hits keep their order
    [InlineData(new[] { 5f, 2f, 2f, 9f }, 0, 1, new[] { 0, 1, 2, 3 })]   // one element: untouched
    [InlineData(new[] { 3f, 8f, 1f, 0.5f }, 1, 4, new[] { 0, 3, 2, 1 })] // only the range moves
    [InlineData(new[] { 4f, 4f, 4f }, 0, 3, new[] { 0, 1, 2 })]
    public void HitsSortNearestFirstAndEqualOnesKeepTheirOrder(float[] distances, int start, int end, int[] expected)
    {
        var hits = distances.Select((d, i) => Hit(d, i)).ToArray();
        // The end index is exclusive. In the third row the range 1 to 4 covers 8, 1 and 0.5, which
        // become 0.5, 1 and 8, tags 3, 2, 1, while the 3 at index 0 stays first although it is not
        // the smallest.
        CollisionUtils.Sort(hits, start, end, CollisionUtils.CompareHits);
        Assert.Equal(expected, hits.Select(h => (int)h.Point.X));
        Assert.True(CollisionUtils.CompareHits(Hit(1, 0), Hit(2, 0)) < 0);
        Assert.True(CollisionUtils.CompareHits(Hit(2, 0), Hit(1, 0)) > 0);
        // Equal distances compare as 0 whatever the tags, so the order of equal hits rests on the
        // sort being stable.
        Assert.Equal(0, CollisionUtils.CompareHits(Hit(2, 0), Hit(2, 1)));
    }

    [Fact]
    public void AxesBoundsAndTheCamerasPixelsPerMetre()
    {
        var o = new SceneObject("Weapon");
        // A quarter turn about Y moves Forward and Right away from the world axes, so a helper
        // that returned world axes would fail here.
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        Assert.True(Vector3.Distance(o.Transform.Forward, o.Transform.GetAxis(WeaponAxis.Z)) < 1e-5f);
        Assert.True(Vector3.Distance(o.Transform.Up, o.Transform.GetAxis(WeaponAxis.Y)) < 1e-5f);
        Assert.True(Vector3.Distance(o.Transform.Right, o.Transform.GetAxis(WeaponAxis.X)) < 1e-5f);
        // A value outside the enum falls back to the Right axis instead of throwing.
        Assert.True(Vector3.Distance(o.Transform.Right, o.Transform.GetAxis((WeaponAxis)7)) < 1e-5f);

        // Two boxes of a unit: the box around both, centred on the mean of their objects.
        var a = PhysicsTestKit.StaticBox(new Vector3(1, 0, 0), Vector3.One);
        var b = PhysicsTestKit.StaticBox(new Vector3(5, 2, 0), new Vector3(1, 3, 1));
        host.RunFrames(1);
        // The centre is relative to the mean of the objects' positions: the joint box is centred
        // on (3, 1.5, 0), and taking away (3, 1, 0) leaves (0, 0.5, 0).
        var local = new Collider[] { a, b }.ComputeLocalBounds();
        // Together they span x 0.5..5.5, y -0.5..3.5, z -0.5..0.5; their objects' mean is (3, 1, 0).
        Assert.True(Vector3.Distance(new Vector3(0, 0.5f, 0), local.Center) < 1e-4f, $"centre {local.Center}");
        Assert.True(Vector3.Distance(new Vector3(5, 4, 1), local.Size) < 1e-4f, $"size {local.Size}");

        // Looking straight down from 10 m with a 60° view on a 1280 px high screen: 1 m spans 1280 / (2·10·tan 30°) px.
        Screen.SetVirtualSize(720, 1280);
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.FieldOfView = 60;
        // The quarter turn about X points the camera at the ground, so its height of 10 is also
        // the viewing distance used in the formula.
        cam.Transform.SetPositionAndRotation(new Vector3(0, 10, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
        // That is 1280 / 11.547, about 110.9 pixels per metre. UnitsPerPixel must be its
        // reciprocal.
        float expected = 1280f / (2f * 10f * MathF.Tan(MathF.PI / 6));
        Assert.Equal(expected, cam.PixelsPerUnit(), 1);
        Assert.Equal(1f / expected, cam.UnitsPerPixel(), 4);
    }

    [Fact]
    public void AMarkerRidesTheTopOfItsBarAndAnElementsScreenAreaIsFoundFromItsCorners()
    {
        Screen.SetVirtualSize(720, 1280);
        var canvas = UiBuild.Canvas("Canvas");
        var bar = UiBuild.Image("Bar", canvas, null, Color.White, 100, 400);
        bar.Type = ImageType.Filled;
        bar.FillAmount = 0.25f;
        var marker = UiBuild.Element("Marker", bar, 20, 20);
        marker.LocalPosition = new Vector3(30, 50, 0);
        host.RunFrames(1);
        // Only Y is replaced: the marker's 50 becomes -200 + 0.25 · 400 = -100, while its X of 30
        // stays. With the bar full, Y becomes 200.
        marker.Transform.ToProgressTop(bar);
        host.RunFrames(1);
        // The bar's rectangle runs from -200 to 200 about its centre: a quarter full, its top is at -100.
        Assert.Equal(new Vector3(30, -100, 0), marker.Transform.LocalPosition);
        bar.FillAmount = 1;
        marker.Transform.ToProgressTop(bar);
        Assert.Equal(200f, marker.Transform.LocalPosition.Y, 3);

        var area = bar.Rect.GetScreenPositionFromRect(null);
        var expected = bar.Rect.ScreenRect;
        Assert.Equal(expected.X, area.X, 2);
        Assert.Equal(expected.Y, area.Y, 2);
        Assert.Equal(expected.Width, area.Width, 2);
        Assert.Equal(expected.Height, area.Height, 2);
    }

    [Fact]
    public void TextsObjectsAndImagesShowTheCurrentLanguage()
    {
        // The key is the Chinese text as authored, and the row holds the English, simplified and
        // traditional versions in that order.
        GameDataManager.texts = new()
        {
            ["开始"] = ["Start", "开始", "開始"],
            ["暂停"] = ["Pause", "暂停", "暫停"],
        };
        // A bare name such as TitleEn is looked up under UIAssets/LangSprites, while an entry with
        // a folder in it is used as a full path, as the asserts below show.
        GameDataManager.images = new() { ["UIAssets/Title"] = ["TitleEn", "UIAssets/Title", "Pics/TitleCt"] };
        GameDataManager.GameLanguage = GameLanguage.EN;
        var screen = UiBuild.Canvas("Screen");
        var start = UiBuild.Text("Start", screen, "开始");
        var hidden = UiBuild.Text("Pause", screen, "暂停");
        // Inactive on purpose: translating a screen must reach hidden texts too, or they would
        // show the old language once opened.
        hidden.Object.SetActive(false);
        var free = UiBuild.Text("Count", screen, "12");
        var title = UiBuild.Image("Title", screen, "UIAssets/Title");
        var plain = UiBuild.Image("Plain", screen, "UIAssets/Other");

        screen.Object.ToLocale();
        Assert.Equal("Start", start.Value);
        Assert.Equal("Pause", hidden.Value);
        Assert.Equal("12", free.Value);
        title.ToLocale();
        plain.ToLocale();
        Assert.Equal("UIAssets/LangSprites/TitleEn", title.Sprite!.Path);
        Assert.Equal("UIAssets/Other", plain.Sprite!.Path);

        GameDataManager.GameLanguage = GameLanguage.CT;
        var original = Sprites.Load("UIAssets/Title");
        Assert.Equal("Pics/TitleCt", original.GetLocale().Path);
        var shown = UiBuild.Image("Shown", screen, "UIAssets/Title");
        // On an image the call swaps the image's own sprite, whereas on a sprite, as above, it
        // returns the translated one.
        shown.GetLocale();
        Assert.Equal("Pics/TitleCt", shown.Sprite!.Path);
        GameDataManager.GameLanguage = GameLanguage.CN;
        // The simplified Chinese entry names the sprite itself, so the same instance comes back.
        Assert.Same(original, original.GetLocale());
    }

    [Fact]
    public void ResourcesAreFoundByTheirKindAndUnitsOfATableAreRemoved()
    {
        Engine.Resources.Templates.RegisterBuilder("Tests/Thing", () => new SceneObject("Thing"));
        Assert.NotNull(GameHelper.GetResAsset<SceneObject>("Tests/Thing"));
        Assert.NotNull(GameHelper.GetResAsset<Engine.Audio.AudioClip>("Audio/coin"));
        Assert.NotNull(GameHelper.GetResAsset<Sprite>("UIAssets/IconCoin"));
        Assert.NotNull(GameHelper.GetResAsset<string>("Datas/Troops"));
        Assert.NotNull(GameHelper.GetResAsset<Engine.Animation.AnimationClip>("Animations/PanelClose"));
        Assert.Null(GameHelper.GetResAsset<Sprite>("UIAssets/NoSuchPicture"));
        // The path exists as a template but not as a clip, so the requested type decides where to
        // look. Camera, in the next line, also yields null for that path.
        Assert.Null(GameHelper.GetResAsset<Engine.Audio.AudioClip>("Tests/Thing"));
        Assert.Null(GameHelper.GetResAsset<Camera>("Tests/Thing"));

        var units = new Dictionary<int, Actor>();
        for (int i = 0; i < 3; i++) units[i] = FightKit.Unit(ActorUtils.GroupEnemyId, new Vector3(i, 0, 0));
        var gone = units[1];
        // The destroyed unit stays in the dictionary, so DestroyActors has to cope with an entry
        // whose object is already gone.
        SceneObject.DestroyImmediate(gone.Object);
        // Values is a live view that empties along with the dictionary. Without the copy the final
        // check would run over nothing and pass.
        var kept = units.Values.ToList();
        units.DestroyActors();
        Assert.Empty(units);
        host.RunFrames(1);
        Assert.All(kept, u => Assert.True(u.Object.IsDestroyed));
    }

    [Fact]
    public void APointNearThePlayerIsOffItEachWayAndOnTheWalkableGround()
    {
        // With no world there is no player to be near, and the result is the origin.
        Assert.Equal(Vector3.Zero, GameHelper.GetPlayerNearPos(2, 4));
        var world = new SceneObject("GameWorld").AddComponent<GameWorld>();
        world.CurrentPlayer = FightKit.Unit(ActorUtils.GroupPlayerId, new Vector3(10, 0, 10));
        // Off the walkable ground there is nowhere near: the player's own place.
        Assert.Equal(new Vector3(10, 0, 10), GameHelper.GetPlayerNearPos(2, 4));
        var b = new Engine.Navigation.NavMeshBuilder();
        b.AddBox(new Vector3(10, -0.5f, 10), new Vector3(30, 1, 30), Quaternion.Identity, walkable: true);
        Engine.Navigation.NavMesh.Current = b.Build(new Engine.Navigation.NavBuildSettings { AgentRadius = 0.4f });
        try
        {
            var signs = new HashSet<(int, int)>();
            // The point is random, so many are drawn. If the four sign pairs are equally likely,
            // the chance that 200 draws miss one of them is about 4 · 0.75^200, which is
            // negligible.
            for (int i = 0; i < 200; i++)
            {
                var p = GameHelper.GetPlayerNearPos(2, 4);
                float dx = p.X - 10, dz = p.Z - 10;
                // The distance bounds hold for each axis separately and not for the length: with 2
                // and 4 the point may lie up to about 5.66 m away diagonally.
                Assert.InRange(MathF.Abs(dx), 2f - 1e-3f, 4f + 1e-3f);
                Assert.InRange(MathF.Abs(dz), 2f - 1e-3f, 4f + 1e-3f);
                Assert.InRange(p.Y, -0.1f, 0.1f);
                signs.Add((Math.Sign(dx), Math.Sign(dz)));
            }
            Assert.Equal(4, signs.Count);
        }
        finally
        {
            // The mesh is static, so it is cleared even when an assert fails.
            Engine.Navigation.NavMesh.Current = null;
        }
    }

    [Theory]
    // The touch's own time in frames (of 1/60 s), the time scale → its 10 px move as if over the frame.
    [InlineData(1f, 1f, 10f)]
    [InlineData(2f, 1f, 5f)]
    [InlineData(0.5f, 1f, 20f)]
    [InlineData(1f, 0f, 0f)]             // paused: the frame has no time
    [InlineData(0f, 1f, 10f)]            // no time of its own: unchanged
    [InlineData(float.NaN, 1f, 10f)]
    public void ATouchsMoveIsScaledToTheFramesTime(float touchFrames, float scale, float expected)
    {
        // The scale has to be set before the frame runs, because the frame's own time is what the
        // helper reads.
        GameTime.Scale = scale;
        host.RunFrames(1);
        var touch = new Touch(0, Vector2.Zero, new Vector2(10, 0), TouchPhase.Moved, touchFrames / 60f);
        // The move is multiplied by frame time over touch time: 10 px gathered over two frames
        // gives 10 · (1/60) / (2/60) = 5.
        Assert.Equal(expected, GameHelper.FixedTouchDelta(touch).X, 3);
    }
}
