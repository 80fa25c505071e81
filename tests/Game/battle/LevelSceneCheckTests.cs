/*
 * Runs LevelSceneCheck over the distinct scenes named by the map table, where the fault list must
 * come out empty, and over a small broken scene in a temporary data root, where each fault must
 * give one warning. Both tests handle a scene in the same order: load it, make it active, check
 * it, give the active place back to the main scene, unload it. Warnings are read back from the
 * host's log sink. The data root and the template cache are reached through static calls, so the
 * second test resets them itself.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;
using Game;
using Game.Utils;
using Tests.Support;
using Xunit;

namespace Tests.Battle;

/// <summary>
/// The content check over every map's scene (its props and pictures exist, its scenery stands on the
/// battlefield on the scenery layer and clear of the zones, and the walking surface goes round it), and
/// a broken scene that still loads, without what it names wrongly, each fault told once.
/// </summary>
[Collection("Engine")]
public sealed class LevelSceneCheckTests
{
    [Fact]
    public void EveryMapsSceneIsWholeItsSceneryStandsInTheWayAndNothingLiesInAZone()
    {
        using var host = new TestHost();
        GameDataManager.InitLanguages();
        GameDataManager.LoadStaticDatas();
        // Faults are gathered over the whole loop and asserted once after it, so one run can name
        // several bad maps.
        var faults = new List<string>();
        var grounds = new HashSet<string>();
        // Without Distinct a scene shared by two maps would count twice here but add its ground
        // picture once, and the comparison of the two counts at the end would fail.
        var scenes = GameDataManager.BigMapInfos!.Select(m => m.SceneName!).Distinct().ToList();
        Assert.Equal(12, scenes.Count);
        foreach (var name in scenes)
        {
            faults.AddRange(LevelSceneCheck.FileFaults(name));
            var scene = host.Host.World.Scenes.Load(name)!;
            host.Host.World.Scenes.Active = scene;
            faults.AddRange(LevelSceneCheck.Faults(scene));

            var roots = scene.GetRootObjects();
            var land = roots.Single(r => r.Name == "Ground").GetComponentInChildren<MeshRenderer>()!;
            if (land.Texture == null) faults.Add($"{name}: its land has no picture");
            else grounds.Add(land.Texture.Name);
            // What stands in the way: the static colliders of the scenery, which the walking surface leaves out.
            var solid = roots.Single(r => r.Name == "Scenery").GetComponentsInChildren<BoxCollider>().Where(c => !c.IsTrigger).ToList();
            if (solid.Count < 3) faults.Add($"{name}: only {solid.Count} props stand in the way");
            // No frame runs in this loop, so the surface is baked by hand before NavMesh.Current
            // is asked about the props.
            roots.Single(r => r.Name == "Ground").GetComponent<WalkableSurface>()!.EnsureBaked();
            foreach (var c in solid)
            {
                if (c.GetComponentInParent<Rigidbody>() != null) faults.Add($"{name}: {c.Object.Name} moves");
                // The collider's centre is brought down to ground height; a walkable spot within 5
                // cm of it means the surface runs on under the prop.
                if (NavMesh.Current!.FindNearest(c.Bounds.Center with { Y = 0 }, 0.05f, out _)) faults.Add($"{name}: soldiers walk through {c.Object.Name}");
            }
            // The main scene takes over first, so the scene being unloaded is not the active one.
            host.Host.World.Scenes.Active = host.Host.World.Scenes.Main;
            host.Host.World.Scenes.Unload(name);
        }
        Assert.True(faults.Count == 0, $"{faults.Count} faults:\n" + string.Join("\n", faults));
        // Each map stands on a ground of its own, and building them all told of nothing missing.
        Assert.Equal(scenes.Count, grounds.Count);
        Assert.DoesNotContain(host.LogSink.Entries, e => e.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// Holds five faults. The ground spans -20 to 20 in X and Z with its top at 0, so the wall at X
    /// 29 to 31 is off it. The crate at (10, 3) lies inside PlayerZone, which covers X 6 to 14 and
    /// Z -10 to 10. The stake has a collider on layer 16, and Ghost and Painted name content that
    /// does not exist.
    /// </summary>
    const string BrokenScene = """
        { "objects": [
          { "name": "Ground", "layer": 1, "position": [0, -0.5, 0], "components": [
              { "type": "BoxCollider", "Size": [40, 1, 40] }, { "type": "WalkableSurface" } ] },
          { "name": "BattleZone", "components": [ { "type": "BattleZone", "teamColliders": ["PlayerZone", "EnemyZone"] } ],
            "children": [
              { "name": "PlayerZone", "layer": 17, "position": [10, 0, 0], "components": [ { "type": "BoxCollider", "Size": [8, 4, 20], "IsTrigger": true } ] },
              { "name": "EnemyZone", "layer": 17, "position": [-10, 0, 0], "components": [ { "type": "BoxCollider", "Size": [8, 4, 20], "IsTrigger": true } ] } ] },
          { "name": "Ghost", "template": "Props/NoSuchProp", "position": [0, 0, 5] },
          { "name": "Painted", "position": [0, 0, -5], "components": [
              { "type": "MeshRenderer", "Shape": "Box", "TexturePath": "Textures/NoSuchPicture" } ] },
          { "name": "Wall", "position": [30, 1, 0], "components": [ { "type": "BoxCollider", "Size": [2, 2, 2] } ] },
          { "name": "Crate", "position": [10, 0.5, 3], "components": [ { "type": "MeshRenderer", "Shape": "Box" } ] },
          { "name": "Stake", "layer": 16, "position": [0, 0.5, 0], "components": [ { "type": "BoxCollider" } ] }
        ] }
        """;

    [Fact]
    public void ABrokenSceneLoadsWithoutWhatItNamesWronglyAndEachFaultIsToldOnce()
    {
        using var host = new TestHost();
        using var root = new TempFolder();
        Directory.CreateDirectory(Path.Combine(root.Path, "Scenes"));
        File.WriteAllText(Path.Combine(root.Path, "Scenes", "BrokenField.json"), BrokenScene);
        DataRoot.Set(root.Path);
        try
        {
            var scenes = host.Host.World.Scenes;
            // The second round loads and checks the same scene again; the counts of one below hold
            // over both rounds, so a repeated fault must stay silent.
            for (int round = 0; round < 2; round++)
            {
                var scene = scenes.Load("BrokenField");
                Assert.NotNull(scene);
                var objects = scene!.GetRootObjects();
                // The missing prop leaves an empty place, the missing picture an untextured box: the rest is built.
                Assert.Empty(objects.Single(o => o.Name == "Ghost").Transform.Children);
                Assert.Null(objects.Single(o => o.Name == "Painted").GetComponent<MeshRenderer>()!.Texture);
                Assert.Contains(objects, o => o.Name == "BattleZone");
                scenes.Active = scene;
                // Run acts on the scene as well as reporting: each round loads a fresh wall, whose
                // collider must be off again although its warning is not repeated.
                LevelSceneCheck.Run(scene);
                // The wall off the battlefield is drawn only from now on.
                Assert.False(objects.Single(o => o.Name == "Wall").GetComponent<BoxCollider>()!.Enabled);
                scenes.Active = scenes.Main;
                scenes.Unload("BrokenField");
            }
            int Told(string what) => host.LogSink.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains(what, StringComparison.Ordinal));
            Assert.Equal(1, Told("Props/NoSuchProp"));
            Assert.Equal(1, Told("Textures/NoSuchPicture"));
            Assert.Equal(1, Told("Wall has a collider off the battlefield"));
            Assert.Equal(1, Told("Crate is drawn in the zone PlayerZone"));
            Assert.Equal(1, Told("Stake has a collider on layer 16"));

            // FileFaults still returns its faults after the warnings were logged. It finds just
            // the two missing names; the wall, crate and stake are found only in the built scene.
            var fileFaults = LevelSceneCheck.FileFaults("BrokenField");
            Assert.Equal(2, fileFaults.Count);
            Assert.Contains(fileFaults, f => f.Contains("Ghost places the prop 'Props/NoSuchProp'", StringComparison.Ordinal));
            Assert.Contains(fileFaults, f => f.Contains("Painted names the texture 'Textures/NoSuchPicture'", StringComparison.Ordinal));
        }
        finally
        {
            // Left in place, these would send a later test to the temporary folder for its data,
            // or hand it templates cached from there.
            DataRoot.Set(null);
            Templates.ClearCache();
        }
    }
}
