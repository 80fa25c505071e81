using System.Numerics;
using Engine.Physics;
using Engine.Resources;
using Engine.Scene;
using Game;
using Game.Core;
using Tests.Support;

namespace Tests.Support;

/// <summary>
/// A headless battle: a host with the game's tables, a menu and a battle world in the main scene,
/// a small enemy army, coins to spend, and helpers to load a level the way the menu does.
/// </summary>
public sealed class BattleRig : IDisposable
{
    public TestHost Host { get; }
    public GameMenu Menu { get; }
    public GameWorld World { get; }
    public Scene? Level { get; private set; }
    public BigMapInfo? Map { get; private set; }

    public const int Cavalry = 900;

    public BattleRig(int coins = 5000, params Dictionary<int, int>[] armies) : this(null, coins, armies) { }

    /// <summary>The rig on a host set up by <paramref name="configure"/> (a window, for pictures of the battlefield).</summary>
    public BattleRig(Action<Engine.Hosting.HostOptions>? configure, int coins = 5000, params Dictionary<int, int>[] armies)
    {
        Host = new TestHost(configure: configure);
        GameDataManager.InitLanguages();
        GameDataManager.LoadStaticDatas();
        UserPrefsX.Load(null);
        UserData.Coin = coins;
        UserData.AdditionalLevel = 1;
        UserData.UnlockedTroopIds = [100, 101, 102, 104, Cavalry];
        GameDataManager.SpawnInfos = armies.Length > 0 ? [.. armies] : [new() { [0] = 100, [1] = 101 }];
        RegisterCavalry();
        Menu = new SceneObject("GameMenu").AddComponent<GameMenu>();
        World = new SceneObject("GameWorld").AddComponent<GameWorld>();
        Host.RunFrames(1);
    }

    /// <summary>A mounted troop: a carrier with its rider in one template.</summary>
    static void RegisterCavalry()
    {
        var troops = GameDataManager.TroopInfoDic!;
        var basic = troops[101];
        troops[Cavalry] = new TroopInfo { Id = Cavalry, Prefab = "TestCavalry", HP = 200, Attack = 20, AttackCD = 1, Speed = 5, AttackRadius = 2, Price = 300, Name = "Test cavalry", SkillIds = [] };
        _ = basic;
        Templates.RegisterBuilder("Avatars/TestCavalry", () =>
        {
            var mount = Body("TestCavalry", null, 0.8f);
            var rider = Body("Rider", mount.Transform, 0.4f);
            rider.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
            var m = mount.GetComponent<Actor>()!;
            m.IsCarrier = true;
            m.Rider = rider.GetComponent<Actor>();
            return mount;
        });
    }

    static SceneObject Body(string name, Transform? parent, float radius)
    {
        var o = parent == null ? new SceneObject(name) : new SceneObject(name, parent);
        o.Layer = Game.Utils.Layers.CharacterLayer;
        var hips = new SceneObject("Hips", o.Transform);
        hips.Transform.LocalPosition = new Vector3(0, 1, 0);
        hips.AddComponent<Rigidbody>().IsKinematic = true;
        var actor = o.AddComponent<Actor>();
        actor.BodyRadius = radius;
        var handler = o.AddComponent<ActorHandler>();
        handler.Hips = hips.Transform;
        handler.Forward = hips.Transform;
        return o;
    }

    /// <summary>Starts a level as the menu does: new play, the level's scene loaded and made active, then play.</summary>
    public void Load(int mapIndex = 0, bool sandbox = false)
    {
        Map = GameDataManager.BigMapInfos![mapIndex];
        World.NewPlay(sandbox);
        Level = Host.Host.World.Scenes.Load(Map.SceneName!);
        Host.Host.World.Scenes.Active = Level!;
        World.Play(Map);
    }

    /// <summary>Waits for the enemy army to stand (it is laid out a little after the level starts).</summary>
    public void WaitForArmy() => Host.RunSeconds(0.25);

    /// <summary>The menu's way back to the main screen: leave the battle, drop the level's scene.</summary>
    public void Leave()
    {
        World.OnExitBattle();
        Host.Host.World.Scenes.Active = Host.Host.World.Scenes.Main;
        if (Level != null) Host.Host.World.Scenes.Unload(Level.Name);
        Level = null;
        Host.RunFrames(2);
    }

    public Actor Place(int troopId, Vector3 at, int group = ActorUtils.GroupPlayerId) =>
        World.PlaceTroop(troopId, group, at, BattleZone.PlacementRotation(group), false)!;

    public static void KillAll(IEnumerable<Actor> units)
    {
        foreach (var u in units.ToArray()) u.ForceDead();
    }

    public void Dispose() => Host.Dispose();
}
