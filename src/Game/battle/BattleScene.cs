using System.Collections;
using System.Numerics;
using Engine.Logging;
using Engine.Routines;
using Engine.Scene;

namespace Game;

/// <summary>
/// The "battle" scene of the desktop app: one level played straight away, without the menu. It
/// loads the tables and the profile, builds the level the way the menu does, places the last
/// battle's formation (or a small default line when there is none), starts once the enemy army
/// stands, and keeps running.
/// </summary>
public static class BattleScene
{
    public const string SceneName = "battle";

    static int level = 1;

    /// <summary>Registers the scene; <paramref name="levelNumber"/> counts the maps from 1.</summary>
    public static void Register(int levelNumber)
    {
        level = levelNumber;
        BattleSounds.Register();
        SceneSet.RegisterBuilder(SceneName, Build);
    }

    static void Build(Scene scene)
    {
        GameDataManager.InitLanguages();
        GameDataManager.LoadStaticDatas();
        UserPrefsX.Load(null);
        UserData.LoadUserData();
        var maps = GameDataManager.BigMapInfos;
        if (maps == null || maps.Count == 0) { Log.Error("BattleScene", "the map table is empty; no battle"); return; }
        if (level > maps.Count)
        {
            Log.Error("BattleScene", $"there is no level {level}; the map table holds {maps.Count}; playing level 1");
            level = 1;
        }
        new SceneObject("AudioController").AddComponent<AudioController>();
        new SceneObject("GameMenu").AddComponent<GameMenu>();
        new SceneObject("GameWorld").AddComponent<GameWorld>();
        Engine.Resources.Templates.Instantiate(BattleSounds.TemplatePath);
        new SceneObject("BattleSceneDriver").AddComponent<BattleSceneDriver>().Map = maps[level - 1];
    }
}

/// <summary>Plays the chosen level: set-up, the last formation, the start.</summary>
public class BattleSceneDriver : Behaviour
{
    public BigMapInfo? Map;

    protected override void OnFirstFrame() => StartRoutine(Run());

    IEnumerator Run()
    {
        var world = GameWorld.Instance;
        if (world == null || Map?.SceneName == null) yield break;
        var scenes = SceneWorld.Current.Scenes;
        world.NewPlay(false);
        var levelScene = scenes.Load(Map.SceneName);
        if (levelScene == null) yield break;
        var previous = scenes.Active;
        scenes.Active = levelScene;
        world.Play(Map);
        scenes.Active = previous;
        Log.Info("BattleScene", $"level {Map.Id} ({Map.Name}) built");
        yield return new WaitForSeconds(0.3f);
        // The enemy army stands a little after the level is built; a slow first frame can make that later.
        for (int i = 0; i < 120 && world.currentEnemies.Count == 0; i++) yield return null;
        scenes.Active = levelScene;
        if (UserData.LastTroopFormation?.PlaceInfos is { Count: > 0 })
        {
            GameEventManager.TriggerEvent(GameEvents.PlaceLastFormation);
            yield return null;
            yield return null;
            while (world.BattleZone is { isBatchPlacing: true }) yield return null;
        }
        if (world.currentFriends.Count == 0 && GameDataManager.GetTroopInfo(100) is { } basic)
        {
            // A default line of the basic troop, paid like any placement, as far as the coins go.
            for (int i = 0; i < 3 && UserData.Coin >= basic.Price; i++)
                world.PlaceTroop(basic.Id, ActorUtils.GroupPlayerId, new Vector3(20, 0, (i - 1) * 3f), BattleZone.PlacementRotation(ActorUtils.GroupPlayerId), true);
        }
        scenes.Active = previous;
        if (world.currentFriends.Count == 0)
        {
            Log.Warning("BattleScene", "no troop could be placed (too few coins); the battle is not started");
            yield break;
        }
        world.StartBattle();
        // As the battle screen's start button does: one of the battle tracks, silent while the music setting is off.
        AudioController.Instance?.BGMPlay(Texts.SoundPathBGMs.Random(), UserData.EnableSound ? 1f : 0f);
        Log.Info("BattleScene", $"battle started: {world.currentFriends.Count} of ours against {world.currentEnemies.Count}");
    }
}
