using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Logging;
using Engine.Routines;
using Engine.Scene;
using Engine.Timing;

namespace Game;

/// <summary>
/// Lays out the level's enemy army from the spawn table, waits for the start, checks the result ten
/// times a second of real time and, 2 s after one side is gone, hands the result to the menu.
/// </summary>
public class EnemySpawner : Behaviour
{
    const string Source = "EnemySpawner";

    public Routine? enemySpawner;
    public Routine? placeEnemiesSpawner;
    public int PlayerKillCount;
    public int EnemyKillCount;
    public bool battleResult;
    public bool battleCompleted;
    public int battleWinGroupId;

    static GameState MenuState => GameMenu.Instance?.state ?? GameState.Init;

    public void Init()
    {
        StopAllRoutines();
        battleCompleted = false;
        enemySpawner = StartRoutine(SpawnTeamActors());
    }

    public void ExitBattle()
    {
        if (enemySpawner != null) StopRoutine(enemySpawner);
        if (placeEnemiesSpawner != null) StopRoutine(placeEnemiesSpawner);
        StopAllRoutines();
        if (!battleCompleted) GameWorld.Instance?.StopBattle();
    }

    /// <summary>Counts the kills of each side; mounts do not count.</summary>
    public void OnActorDied(Actor unit)
    {
        if (unit.IsCarrier) return;
        if (unit.IsPlayer || unit.IsFriend) EnemyKillCount++;
        else PlayerKillCount++;
    }

    IEnumerator SpawnTeamActors()
    {
        GameState seen;
        do
        {
            seen = MenuState;
            yield return new WaitForSeconds(0.1f);
        } while (seen == GameState.Lost);

        var world = GameWorld.Instance;
        if (world == null) yield break;
        if (!world.IsSandBoxMode) LayOutArmy(world);
        GameEventManager.TriggerEvent(GameEvents.UpdateTroopPanel);

        while (!world.IsBattleStarted) yield return null;
        while (MenuState is not (GameState.Ready or GameState.Playing)) yield return new WaitForSeconds(0.1f);
        while (MenuState == GameState.Playing && !CheckBattleResult()) yield return new WaitForUnscaledSeconds(0.1f);

        if (!battleResult)
        {
            AudioController.Instance?.BGMStop();
            AudioController.Instance?.SoundPlay(Texts.SoundPathFailed, 1, 1);
        }
        yield return new WaitForUnscaledSeconds(2f);
        var menu = GameMenu.Instance;
        if (world.IsSandBoxMode)
        {
            AudioController.Instance?.BGMStop();
            menu?.ToSandBoxWin(battleWinGroupId);
        }
        else if (battleResult)
        {
            AudioController.Instance?.BGMStop();
            menu?.ToWin();
        }
        else menu?.ToLost();
        battleCompleted = true;
    }

    /// <summary>Places the army of the battle's level (or a random one past the table) at the anchors named by number.</summary>
    void LayOutArmy(GameWorld world)
    {
        var anchors = new Dictionary<int, Transform>();
        foreach (var point in world.EnemyPoints)
        {
            if (point == null || point.Object.IsDestroyed) continue;
            if (int.TryParse(point.Object.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) anchors[n] = point;
            else Log.Warning(Source, $"enemy anchor '{point.Object.Name}' is not named by a number; skipped");
        }
        var armies = GameDataManager.SpawnInfos;
        if (armies.Count == 0) { Log.Error(Source, "the spawn table holds no army; the level starts without enemies"); return; }
        int index = Math.Max(0, world.BattleLevel - 1);
        if (GameDataManager.SuperGame) index = GameRandom.Range(30, 50);
        if (index >= armies.Count)
        {
            int from = StaticDatas.StartRandomSpawnInfoIndex;
            // A table too short for the random range falls back to its last army rather than to no army at all.
            index = from < armies.Count ? GameRandom.Range(from, armies.Count) : armies.Count - 1;
        }
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var placed = new List<Actor>();
        foreach (var (anchor, troopId) in armies[index])
        {
            if (!anchors.TryGetValue(anchor, out var point)) continue;
            var unit = world.PlaceActor(troopId, ActorUtils.GroupEnemyId, point.Position, rotation);
            if (unit == null) continue;
            var listed = unit.Rider ?? unit;
            world.currentEnemies[listed.UniqueId] = listed;
            placed.Add(listed);
        }
        // A battle started before the army stood must still turn it loose and count its value.
        if (world.IsBattleStarted)
        {
            foreach (var unit in placed)
            {
                world.enableActor(unit);
                world.EnemyCoinCost += unit.Info?.Price ?? 0;
            }
        }
    }

    bool CheckBattleResult()
    {
        var world = GameWorld.Instance;
        if (world == null) return false;
        world.BlueTeamScope = PlayerKillCount;
        world.RedTeamScope = EnemyKillCount;
        if (world.currentEnemies.Count == 0)
        {
            world.StopBattle();
            battleResult = true;
            battleWinGroupId = ActorUtils.GroupPlayerId;
            GameDataManager.BattleCount++;
            // Only the battle of the player's current level moves the player on.
            if (!world.IsSandBoxMode && !world.IsPractice)
            {
                UserData.ContinuousDeathTimes = 0;
                UserData.AddAdditionalLevel(world.BattleUnlockTroopIds);
            }
            return true;
        }
        if (world.currentFriends.Count == 0)
        {
            world.StopBattle();
            battleResult = false;
            battleWinGroupId = ActorUtils.GroupEnemyId;
            GameDataManager.BattleCount++;
            return true;
        }
        return false;
    }
}
