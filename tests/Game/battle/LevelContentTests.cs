using System.Globalization;
using Engine.Navigation;
using Engine.Scene;
using Game;
using Tests.Support;
using Xunit;

namespace Tests.Battle;

/// <summary>Every map of the map table has a level that loads, builds and lays out an enemy army.</summary>
[Collection("Engine")]
public sealed class LevelContentTests
{
    public static TheoryData<int> MapIndexes()
    {
        var data = new TheoryData<int>();
        int count = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "Datas", "BigMapData.json"))).RootElement.GetArrayLength();
        for (int i = 0; i < count; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(MapIndexes))]
    public void EveryMapLoadsWithGroundZonesAnchorsAndACamera(int index)
    {
        // The biggest army of the table, so that every anchor it names must exist.
        var biggest = GameDataManagerArmies().OrderByDescending(a => a.Count).First();
        using var rig = new BattleRig(5000, biggest);
        rig.Load(index);
        var map = rig.Map!;
        Assert.Equal(map.SceneName, rig.Level!.Name);
        Assert.NotEmpty(rig.Level.GetRootObjects());
        Assert.NotNull(rig.World.BattleZone);
        Assert.Equal(2, rig.World.BattleZone!.teamColliders.Length);
        Assert.NotNull(rig.World.MainCamera);
        Assert.Equal(map.CameraPosition, rig.World.CameraBase!.Position);
        Assert.True(NavMesh.Current is { IsEmpty: false }, "the level has a walking surface");
        var names = rig.World.EnemyPoints.Select(p => int.Parse(p.Object.Name, CultureInfo.InvariantCulture)).ToHashSet();
        Assert.All(biggest.Keys, k => Assert.Contains(k, names));
        foreach (var p in rig.World.EnemyPoints)
            Assert.True(NavMesh.Current!.FindNearest(p.Position, 0.5f, out _), $"anchor {p.Object.Name} of {map.SceneName} is on the walking surface");
        var player = rig.World.BattleZone.teamColliders[ActorUtils.GroupPlayerId];
        Assert.True(NavMesh.Current!.FindNearest(player.Bounds.Center with { Y = 0 }, 0.5f, out _), "the player's zone is walkable");
        rig.WaitForArmy();
        Assert.Equal(biggest.Count, rig.World.currentEnemies.Count);
        var surface = NavMesh.Current;
        rig.Leave();
        // The level's walking surface goes with it: no unit of a later battle may walk on it.
        Assert.NotSame(surface, NavMesh.Current);
        Assert.Null(NavMesh.Current);
    }

    [Fact]
    public void TheBattleSceneOfTheAppPlaysTheChosenLevelAndStarts()
    {
        using var host = new TestHost();
        // Player level 6 is the first played on the second map.
        BattleScene.Register(6);
        Assert.NotNull(host.Host.World.Scenes.Load(BattleScene.SceneName));
        host.RunSeconds(1);
        var world = GameWorld.Instance!;
        Assert.Equal("Map02", world.BigMapInfo!.SceneName);
        // A new profile is at level 1: level 6 is fought as a practice and the stored level stays.
        Assert.Equal(6, world.BattleLevel);
        Assert.True(world.IsPractice);
        Assert.Equal(1, UserData.AdditionalLevel);
        Assert.True(world.IsBattleStarted);
        Assert.NotEmpty(world.currentEnemies);
        Assert.NotEmpty(world.currentFriends);
        Assert.All(world.currentFriends.Values, u => Assert.Contains(u.AIState, new[] { AIState.Investigate, AIState.KeepTarget, AIState.AttackTarget }));
    }

    static List<Dictionary<int, int>> GameDataManagerArmies()
    {
        var json = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "Datas", "SpawnInfos.json"));
        var raw = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, Dictionary<string, int>>>(json)!;
        return raw.Values.Select(a => a.ToDictionary(kv => int.Parse(kv.Key, CultureInfo.InvariantCulture), kv => kv.Value)).ToList();
    }
}
