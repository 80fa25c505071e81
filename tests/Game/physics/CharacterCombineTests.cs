using System.Numerics;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;
using Game;
using Tests.Support;
using Xunit;
using Xunit.Abstractions;

namespace Tests.Ragdoll;

/// <summary>
/// The pieces a troop wears on one body part fold into one mesh per (troop type, part): every
/// vertex stays where it was on the same part in the same colour, a side's colour stays in the team
/// slot, and a battle frame costs fewer draw calls.
/// </summary>
[Collection("Engine")]
public sealed class CharacterCombineTests(ITestOutputHelper output)
{
    /// <summary>A drawn corner: the body part it rides, where it is (rounded, world space) and its colour.</summary>
    readonly record struct Corner(string Part, int X, int Y, int Z, Color Color);

    static readonly Vector3 Feet = new(3, 0, -2);
    static readonly Quaternion Facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);

    /// <summary>Every corner of every triangle drawn on the unit's body parts, outfit only (the parts' own shapes left out).</summary>
    static List<Corner> Corners(SceneObject unit, out int renderers)
    {
        var corners = new List<Corner>();
        renderers = 0;
        foreach (var part in Parts(unit))
        {
            string name = part.Name[(part.Name.LastIndexOf('.') + 1)..];
            foreach (var r in part.GetComponentsInChildren<MeshRenderer>())
            {
                if (r.Object == part || !r.IsVisible) continue;
                renderers++;
                var (mesh, meshToLocal) = r.Resolve();
                var m = meshToLocal * r.Transform.LocalToWorld;
                for (int s = 0; s < mesh!.SubmeshCount; s++)
                    foreach (int i in mesh.GetTriangles(s))
                    {
                        var p = Vector3.Transform(mesh.Vertices[i], m) * 1000;
                        corners.Add(new Corner(name, (int)MathF.Round(p.X), (int)MathF.Round(p.Y), (int)MathF.Round(p.Z), r.GetColor(s)));
                    }
            }
        }
        corners.Sort((a, b) => (a.Part, a.X, a.Y, a.Z, a.Color.ToString()).CompareTo((b.Part, b.X, b.Y, b.Z, b.Color.ToString())));
        return corners;
    }

    static IEnumerable<SceneObject> Parts(SceneObject unit)
    {
        foreach (var actor in new[] { unit.GetComponent<Actor>(), unit.GetComponent<Actor>()?.Rider })
            foreach (var p in actor?.GetComponent<RagdollParts>()?.parts ?? [])
                if (p.Layer == Game.Utils.Layers.BodyPartLayer) yield return p;
    }

    static Func<Vector3, Quaternion, int, SceneObject> Builder(string prefab)
    {
        Assert.True(TroopBuilder.TryFind(Texts.AvatarPath + prefab, out var build), prefab);
        return build;
    }

    // A foot soldier with four pieces on its head, one whose crest and cape take the side's colour
    // (on a mount), and one with pieces on its head, chest and hips.
    [Theory]
    [InlineData("VikingRaider")]
    [InlineData("Hippeus")]
    [InlineData("Hoplite")]
    public void EveryCornerStaysOnItsPartInItsColour(string prefab)
    {
        using var host = new TestHost();
        var build = Builder(prefab);
        CharacterCombine.Combining = false;
        var apart = build(Feet, Facing, ActorUtils.GroupEnemyId);
        var expected = Corners(apart, out int pieces);
        SceneObject.DestroyImmediate(apart);
        CharacterCombine.Combining = true;
        var folded = build(Feet, Facing, ActorUtils.GroupEnemyId);
        host.RunFrames(1);
        var actual = Corners(folded, out int merged);
        Assert.Equal(expected, actual);
        Assert.True(merged < pieces, $"{merged} renderers for {pieces} pieces");
        // The side's colour is in the team slot of each folded part that has one, as the unit's team colouring names it.
        var actor = folded.GetComponent<Actor>()!.Rider ?? folded.GetComponent<Actor>()!;
        var red = actor.teamColors![ActorUtils.GroupEnemyId];
        for (int i = 0; i < (actor.teamColorParts?.Length ?? 0); i++)
        {
            var r = actor.teamColorParts![i].Object.GetComponent<MeshRenderer>()!;
            var slots = actor.ChangeTeamColorMatIndexs![i].MatIndexs;
            if (slots is { Length: > 0 }) foreach (int s in slots) Assert.Equal(red, r.GetColor(s));
            else Assert.Equal(red, r.Color);
        }
        // A second unit of the troop draws the same merged meshes, in the other side's colour.
        int kept = CharacterCombine.KeptCount;
        var friend = build(Feet + new Vector3(5, 0, 0), Facing, ActorUtils.GroupPlayerId);
        Assert.Equal(kept, CharacterCombine.KeptCount);
        static HashSet<Mesh> Meshes(IEnumerable<SceneObject> parts) =>
            [.. parts.SelectMany(p => p.GetComponentsInChildren<MeshRenderer>()).Where(r => r.Object.Name.EndsWith(".Outfit", StringComparison.Ordinal)).Select(r => r.Mesh!)];
        Assert.Equal(Meshes(Parts(folded)), Meshes(Parts(friend)));
        // Where a merged part has a far copy, it keeps the colour slots, each with fewer triangles, and stays in the part's reach.
        var withFar = Meshes(Parts(folded)).Where(m => m.Far != null).ToList();
        Assert.NotEmpty(withFar);
        foreach (var m in withFar)
        {
            Assert.Equal(m.SubmeshCount, m.Far!.SubmeshCount);
            for (int s = 0; s < m.SubmeshCount; s++)
                Assert.InRange(m.Far.GetTriangles(s).Length, Math.Min(1, m.GetTriangles(s).Length), m.GetTriangles(s).Length);
            int Total(Mesh mesh) => Enumerable.Range(0, mesh.SubmeshCount).Sum(s => mesh.GetTriangles(s).Length);
            Assert.True(Total(m.Far) < Total(m), $"{m.Name}: {Total(m.Far) / 3} far triangles for {Total(m) / 3}");
            Assert.True(m.Far.Reach <= m.Reach * 1.01f, $"{m.Name}: far reach {m.Far.Reach}, full {m.Reach}");
        }
        Assert.DoesNotContain(Parts(friend).SelectMany(p => p.GetComponentsInChildren<MeshRenderer>()), r => r.Colors.Contains(red));
    }

    [Fact]
    public void AnOutfitForAnotherBodyIsNamedInTheLogAndDrawnUncombined()
    {
        using var host = new TestHost();
        var body = new TroopBody
        {
            outfit =
            [
                new OutfitItem { part = "Head", shape = OutfitShape.Dome, size = [0.25f, 0.13f, 0.25f] },
                new OutfitItem { part = "Head", shape = OutfitShape.Cone, center = [0, 0.2f, 0], size = [0.2f, 0.3f, 0.2f] },
                new OutfitItem { part = "Tail", shape = OutfitShape.Box },
            ],
        };
        var unit = TroopBuilder.Build(body, Feet, Facing, ActorUtils.GroupPlayerId, "Oddity");
        host.RunFrames(1);
        var line = Assert.Single(host.LogSink.Entries, e => e.Source == "TroopOutfit");
        Assert.Contains("Tail", line.Message, StringComparison.Ordinal);
        Assert.Contains("Head", line.Message, StringComparison.Ordinal);
        Assert.Equal(LogLevel.Warning, line.Level);
        // The two head pieces stay two meshes.
        var head = Parts(unit).Single(p => p.Name == "Oddity.Head");
        Assert.Equal(2, head.GetComponentsInChildren<MeshRenderer>().Count(r => r.Object != head));
    }

    /// <summary>Draw calls of one frame of a mixed battle of <paramref name="perSide"/> units a side: melee, archers, riders and machines.</summary>
    static int BattleFrameDrawCalls(int perSide, bool combining)
    {
        using var host = new TestHost();
        CharacterCombine.Combining = combining;
        GameDataManager.InitLanguages();
        GameDataManager.LoadStaticDatas();
        UserPrefsX.Load(null);
        UserData.AdditionalLevel = 1;
        StaticDatas.MaxBattleTroopCount = int.MaxValue;
        GameDataManager.SpawnInfos = [[]];
        _ = new SceneObject("GameMenu").AddComponent<GameMenu>();
        var world = new SceneObject("GameWorld").AddComponent<GameWorld>();
        host.RunFrames(1);
        var map = GameDataManager.BigMapInfos![0];
        world.NewPlay(true);
        var level = host.Host.World.Scenes.Load(map.SceneName!)!;
        host.Host.World.Scenes.Active = level;
        world.Play(map);
        host.RunFrames(2);
        int[] troops = [100, 101, 102, 116, 105, 104, 109, 127, 106, 129, 202, 501, 107, 108, 306, 401];
        for (int side = 0; side < 2; side++)
        {
            int group = side == 0 ? ActorUtils.GroupPlayerId : ActorUtils.GroupEnemyId;
            for (int n = 0; n < perSide; n++)
            {
                var at = new Vector3((side == 0 ? 1 : -1) * (6 + n / 10 * 3f), 0, (n % 10 - 4.5f) * 3f);
                Assert.NotNull(world.PlaceTroop(troops[n % troops.Length], group, at, BattleZone.PlacementRotation(group), true));
            }
        }
        host.RunFrames(2);
        return DrawCalls.Measure();
    }

    [Fact]
    public void AHundredASideBattleFrameCostsFewerDrawCallsCombined()
    {
        int before = BattleFrameDrawCalls(100, combining: false);
        int after = BattleFrameDrawCalls(100, combining: true);
        output.WriteLine($"draw calls of a 100-a-side battle frame: {before} apart, {after} combined");
        Assert.True(before > 0);
        Assert.True(after < before, $"{after} combined, {before} apart");
    }
}
