using System.Numerics;
using Engine.Physics;
using Engine.Scene;
using Game;
using Game.Core;
using Tests.Support;
using Xunit;

namespace Tests.Battle;

/// <summary>The last formation comes back on the next level, and a battle leaves nothing behind.</summary>
[Collection("Engine")]
public sealed class FormationAndTeardownTests
{
    static void Win(BattleRig rig)
    {
        rig.World.StartBattle();
        BattleRig.KillAll(rig.World.currentEnemies.Values);
        rig.Host.RunSeconds(2.5);
        Assert.Equal(GameState.LevelUp, rig.Menu.state);
    }

    [Fact]
    public void TheLastFormationIsPlacedAgainOnAnotherLevelAsFarAsTheCoinsGo()
    {
        using var rig = new BattleRig(coins: 3000);
        rig.Load(0);
        rig.WaitForArmy();
        var placed = new[]
        {
            (Id: 101, At: new Vector3(20, 0, -3)),
            (Id: BattleRig.Cavalry, At: new Vector3(22, 0, 0)),
            (Id: 104, At: new Vector3(20, 0, 3)),
        };
        foreach (var p in placed) rig.Place(p.Id, p.At);
        var poses = rig.World.currentFriends.Values.Select(u => (u.Carrier ?? u).Transform.Position).ToList();
        Win(rig);
        rig.Leave();

        // The next level: troop 104 is locked now, and the coins cover the rest once.
        UserData.UnlockedTroopIds.Remove(104);
        int price101 = GameDataManager.GetTroopInfo(101)!.Price, priceCavalry = GameDataManager.GetTroopInfo(BattleRig.Cavalry)!.Price;
        UserData.Coin = price101 + priceCavalry;
        rig.Load(1);
        rig.WaitForArmy();
        Assert.Equal("Map02", rig.Level!.Name);
        GameEventManager.TriggerEvent(GameEvents.PlaceLastFormation);
        rig.Host.RunFrames(8);
        var again = rig.World.currentFriends.Values.ToList();
        Assert.Equal(2, again.Count);
        Assert.Equal([101, BattleRig.Cavalry], again.Select(u => u.Info!.Id).Order());
        foreach (var u in again)
            Assert.Contains(poses, p => Vector3.Distance(p, (u.Carrier ?? u).PlacePosition) < 0.01f);
        Assert.Equal(0, UserData.Coin);
        Assert.False(rig.World.BattleZone!.isBatchPlacing);
        Assert.Contains(rig.Host.LogSink.Entries, e => e.Message.Contains("locked_count", StringComparison.Ordinal) || e.Message.Contains("gt_place_batch", StringComparison.Ordinal));
        rig.Leave();
    }

    readonly record struct Counts(int Objects, int Bodies, int Constraints, int PoolLive, int Listeners, int Batch, int Routines);

    static Counts Count(BattleRig rig)
    {
        var physics = PhysicsWorld.Current!;
        return new Counts(
            SceneWorld.Current.CountObjects(),
            physics.J.RigidBodies.Count,
            physics.J.RawData.Constraints.Length + physics.J.RawData.SmallConstraints.Length,
            GamePoolManager.Instance.LiveCount,
            GameEventManager.ListenerCount + EventDispatcher.ListenerCount,
            BatchBehaviourManager.Existing?.RegisteredCount ?? 0,
            SceneWorld.Current.Routines.Count);
    }

    static int Size(SceneObject o) => 1 + o.Transform.Children.Sum(c => Size(c.Object));

    [Fact]
    public void ABattleFromPlayToExitLeavesNothingBehind()
    {
        using var rig = new BattleRig(coins: 3000);
        // The process-wide batch manager lives for the whole run, from the first battle on.
        Assert.NotNull(BatchBehaviourManager.Instance);
        Assert.NotNull(Game.Jobs.JobsManager.Instance);
        rig.Host.RunFrames(3);
        var beforeLoad = Count(rig);
        rig.World.NewPlay(false);
        var map = GameDataManager.BigMapInfos![0];
        var level = rig.Host.Host.World.Scenes.Load(map.SceneName!)!;
        rig.Host.Host.World.Scenes.Active = level;
        rig.Host.RunFrames(2);
        var beforePlay = Count(rig);

        rig.World.Play(map);
        rig.WaitForArmy();
        rig.Place(101, new Vector3(20, 0, 0));
        var mount = rig.Place(BattleRig.Cavalry, new Vector3(20, 0, 4));
        rig.Place(100, new Vector3(20, 0, -4));
        rig.World.StartBattle();
        rig.Host.RunSeconds(0.5);
        mount.Rider!.ForceDead();
        BattleRig.KillAll(rig.World.currentEnemies.Values);
        rig.Host.RunSeconds(2.5);
        Assert.Equal(GameState.LevelUp, rig.Menu.state);
        Assert.NotEqual(beforePlay, Count(rig));

        rig.World.OnExitBattle();
        rig.Host.RunFrames(2);
        var afterExit = Count(rig);
        // What the level built for itself stays with the level's scene: the camera rig, the anchor set and the
        // manager's holders. The zone switched itself off at the start, so its two trigger volumes left the physics.
        var kept = level.GetRootObjects().Where(r => r.Name is "SceneCamera(Clone)" or "BulletObjects" or "EffectObjects" || r == rig.World.AnchorInfo).ToList();
        Assert.Equal(4, kept.Count);
        int built = kept.Sum(Size);
        Assert.False(SceneObject.FindFirst<BattleZone>() != null, "the zone is switched off after the start");
        // The battle camera on the rig listens for the battle's start and stop for as long as the rig is there.
        Assert.Equal(beforePlay with { Objects = beforePlay.Objects + built, Bodies = beforePlay.Bodies - 2, Listeners = beforePlay.Listeners + 2 }, afterExit);

        rig.Host.Host.World.Scenes.Active = rig.Host.Host.World.Scenes.Main;
        rig.Host.Host.World.Scenes.Unload(level.Name);
        rig.Host.RunFrames(2);
        Assert.Equal(beforeLoad, Count(rig));
    }
}
