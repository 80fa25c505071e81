/*
 * Runs the ray and sphere multi-hit behaviours inside a scene, frame by frame, and reads their
 * public arrays and hit chains. One test loads the demo scene, whose driver compares the casts
 * with the physics layer and counts disagreements. The others set up a single behaviour and change
 * its settings, which take effect when the next frame runs.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scene;
using Game;
using Tests.Support;
using Xunit;

namespace Tests.Ragdoll;

/// <summary>The multi-hit cast test behaviours and the scene that checks them against the physics layer.</summary>
[Collection("Engine")]
public sealed class CastTestTests
{
    [Fact]
    public void TheCastTestSceneAgreesWithThePhysicsLayerEveryFrame()
    {
        using var host = new TestHost();
        CastTestDemo.Register();
        Assert.NotNull(host.Host.World.Scenes.Load(CastTestDemo.SceneName));
        host.RunFrames(30);
        var driver = SceneObject.FindFirst<CastTestDriver>()!;
        // Without this lower bound, zero disagreements could simply mean that nothing was
        // compared. Four casts over 29 of the 30 frames make 116.
        Assert.True(driver.Compared >= 4 * 29, $"only {driver.Compared} casts were compared");
        Assert.Equal(0, driver.Disagreements);
        // The rays pass the slab on layer 2, the spheres meet it.
        var rays = driver.Tests.OfType<TestRaycastCommandMultihit>().ToList();
        var spheres = driver.Tests.OfType<TestSpherecastCommandMultihit>().ToList();
        // A chain begins with the cast's origin, so 3 points are two hits for a ray and 4 points
        // are three hits for a sphere.
        Assert.All(rays, t => Assert.Equal(3, t.FirstCastChain.Count));
        Assert.All(spheres, t => Assert.Equal(4, t.FirstCastChain.Count));
        Assert.Equal(0, host.LogSink.Count(Engine.Logging.LogLevel.Error));
    }

    [Fact]
    public void AChangedSettingRebuildsTheRayTestAndThreeCollidersDrawThreeSegments()
    {
        using var host = new TestHost();
        foreach (float y in new[] { 2f, 4f, 6f })
        {
            var box = new SceneObject($"Box{y}");
            box.Transform.Position = new Vector3(0, y, 0);
            box.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.2f, 1f);
        }
        var test = new SceneObject("Rays").AddComponent<TestRaycastCommandMultihit>();
        test.showFirstRay = true;
        host.RunFrames(2);
        Assert.Equal((1, 10, 10), (test.rayArray.Length, test.results.Length, test.colors.Length));
        // Each box is 0.2 high, so a ray going up meets its underside 0.1 below the centre: 1.9,
        // 3.9 and 5.9. Rounding hides any tiny offset between successive hits.
        Assert.Equal([Vector3.Zero, new Vector3(0, 1.9f, 0), new Vector3(0, 3.9f, 0), new Vector3(0, 5.9f, 0)],
            test.FirstCastChain.Select(p => new Vector3(MathF.Round(p.X, 3), MathF.Round(p.Y, 3), MathF.Round(p.Z, 3))));
        Assert.Null(test.results[3].Collider);

        test.nrays = 3;
        test.nhits = 4;
        host.RunFrames(1);
        // The results need rays times hits, 3 * 4 = 12, while the colours follow the hits alone.
        Assert.Equal((3, 12, 4), (test.rayArray.Length, test.results.Length, test.colors.Length));
        // Ray r owns the four entries from r * 4, so its third hit is at index 2, 6 or 10.
        Assert.All(Enumerable.Range(0, 3), r => Assert.NotNull(test.results[r * 4 + 2].Collider));
    }

    [Fact]
    public void NoHitsAskedForCastsNothingAndSaysSoOnce()
    {
        using var host = new TestHost();
        var test = new SceneObject("Spheres").AddComponent<TestSpherecastCommandMultihit>();
        test.nhits = 0;
        // Several frames are run so that a message repeated in each of them would be caught.
        host.RunFrames(5);
        Assert.Empty(test.FirstCastChain);
        Assert.Equal(0, host.LogSink.Count(Engine.Logging.LogLevel.Error));
        Assert.Single(host.LogSink.Entries, e => e.Message.Contains("casts nothing", StringComparison.Ordinal));
    }
}
