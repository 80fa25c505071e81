using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Hosting;
using Engine.Logging;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Resources;
using Engine.Routines;
using Engine.Scene;
using Engine.Timing;
using Game.Quorin;
using Game.Utils;

namespace Game;

/// <summary>
/// The behaviour that owns a battle. It lives in the main scene for the whole run; each level's
/// scene is loaded next to it. It builds a level (camera rig, anchor set, enemy spawner), holds the
/// two armies by unit id, starts and stops the fight and books its costs and values, hands the
/// battle's frame and step work to the battle manager, and tears everything down when the player
/// leaves the battle.
/// </summary>
public partial class GameWorld : Behaviour
{
    const string Source = "GameWorld";

    /// <summary>The battle world of the main scene.</summary>
    public static GameWorld? Instance { get; private set; }

    // ---- armies ----

    public readonly Dictionary<int, Actor> currentEnemies = [];
    public readonly Dictionary<int, Actor> currentFriends = [];
    public readonly Dictionary<int, SceneObject> cacheEnemyCarriers = [];
    public readonly Dictionary<int, SceneObject> cacheFriendCarriers = [];
    public readonly List<DeadActor> cacheDeadFriends = [];
    public readonly List<DeadActor> cacheDeadEnemies = [];

    public Actor? CurrentFriendGoal { get; set; }
    public Actor? CurrentEnemeyGoal { get; set; }
    public Actor? CurrentPlayer { get; set; }
    public BigMapInfo? BigMapInfo { get; set; }
    public readonly List<Transform> EnemyPoints = [];

    /// <summary>A sandbox battle: both sides are placed by the player and nothing is paid.</summary>
    public bool IsSandBoxMode { get; set; }

    /// <summary>The player level whose battle is fought (it picks the enemy army): the stored level, unless the app's battle scene asked for another.</summary>
    public int BattleLevel { get; private set; } = 1;

    /// <summary>
    /// True for a battle of a level other than the player's current one (the app's battle scene can
    /// open any): it pays for its army like any battle, but a win books no level, coins or level events.
    /// </summary>
    public bool IsPractice { get; private set; }

    public int BlueTeamScope, RedTeamScope;
    public SceneObject? AnchorInfo;
    Camera? _mainCamera;
    public Transform? CameraBase { get; set; }
    public EnemySpawner? enemySpawner;
    public readonly List<int> BattleUnlockTroopIds = [];

    /// <summary>True while the game is paused: physics-step and after-frame work of the battle stop.</summary>
    public bool IsSuspended { get; set; }

    public readonly List<Actor> cameraTarges = [];
    CameraMultiTarget? _cameraMultiTarget;
    public int AreaClearShopItemTotalBuyTimes, RefreshBattleShopTimes, SkillPanelShowTimes;
    public bool SkillAppearTroop;
    public float addBattleTimeInterval = 5f;
    public float lastAddBattleTimeTime;
    public readonly Dictionary<int, StatisticsBattleRewardSelectedInfo> LevelUpRewardStatisticsInfoDic = [];
    public readonly Dictionary<int, StatisticsBattleRewardSelectedInfo> AreaClearRewardStatisticsInfoDic = [];
    public readonly Dictionary<int, StatisticsBattleRewardSelectedInfo> AllGunRewardStatisticsInfoDic = [];
    public int ReliveTimes;
    public bool IsBattleStarted { get; set; }
    public float BattleStartupTime { get; set; }
    public BattleZone? BattleZone { get; set; }
    public readonly Dictionary<int, Actor> PlayerDrones = [];
    public bool IsUsingSuperFire;
    public SuperFireData? CurrentSuperFire { get; set; }
    public readonly Dictionary<int, MeshRenderer> Renderers = [];
    public CentreOfBattle? CentreOfBattle { get; set; }
    /// <summary>Effect spawned under a newly placed unit.</summary>
    public SceneObject? placeTroopFx;
    public readonly Dictionary<int, SceneObject> cacheTroops = [];
    public float BattleDuration { get; set; }
    public float GameTime { get; set; }
    public int CoinCost { get; set; }

    /// <summary>Number of player units at the battle's start.</summary>
    public int TroopCount { get; set; }

    /// <summary>Number of distinct troop ids among them.</summary>
    public int TroopTypeCount { get; set; }

    readonly List<int> troopIdsCache = [];
    public int EnemyCoinCost { get; set; }
    public int PlayerTroopValue { get; set; }
    public int SuperFireEnemyCoinCost { get; set; }
    public bool playStarted;
    public readonly List<BuffTask> buffTasks = [];
    readonly List<Actor> cacheActors = [], cacheTargets = [];
    public readonly Dictionary<int, List<SceneObject>> actorFXs = [];
    public readonly Dictionary<int, int> fxToActorUIDs = [];
    public readonly Dictionary<int, SceneObject> battleFXs = [];

    /// <summary>False without a world; otherwise true while the menu is in a battle (playing, won or lost).</summary>
    public static bool IsRunning => Instance != null && GameMenu.Instance is { } menu
        && menu.state is GameState.Playing or GameState.LevelUp or GameState.Lost;

    static GameWorld() => EngineHost.ShuttingDown += ResetStatics;

    // ---- moments ----

    protected override void OnCreated()
    {
        Instance = this;
        Core.BattleManager.Instance ??= new Core.BattleManager();
        Core.BattleManager.Instance.OnAwake();
    }

    protected override void OnFirstFrame() => GamePoolManager.Instance.Initial();

    protected override void OnFrame()
    {
        var menu = GameMenu.Instance;
        bool playing = menu is { state: GameState.Playing };
        if (playing) GameDataManager.TotalPlayDuration += Engine.Timing.GameTime.UnscaledDelta;
        if (IsSuspended) return;
        float dt = GameHelper.deltaTime;
        if (playing)
        {
            BattleDuration += dt;
            if (IsBattleStarted && GameHelper.GameTime - BattleStartupTime > 0.1f) UpdatePassiveSkills(dt);
            UpdateBuffTasks(dt);
        }
        GameTime += dt;
        Core.BattleManager.Instance?.OnUpdate();
        if (Component.IsAlive(CurrentPlayer) && SceneObject.FindFirst<Sound.SoundFxManager>() is { } sfx)
            sfx.Transform.Position = CurrentPlayer!.Transform.Position;
        if (!UserData.AccumulativeBattleTimeOver && IsRunning)
        {
            // Battle time is booked on the run's own clock, which levels never reset.
            float now = GameHelper.GameTime;
            if (now - lastAddBattleTimeTime >= addBattleTimeInterval)
            {
                UserData.AddAccumulativeBattleTime(addBattleTimeInterval);
                lastAddBattleTimeTime = now;
            }
        }
    }

    protected override void OnPhysicsStep()
    {
        if (IsSuspended) return;
        Core.BattleManager.Instance?.OnFixedUpdate();
        Core.BattleManager.Instance?.OnDestroyUpdate();
    }

    protected override void OnLateFrame()
    {
        if (IsSuspended) return;
        Core.BattleManager.Instance?.OnLateUpdate();
    }

    protected override void OnDestroyed()
    {
        ClearBattleObjects();
        Core.BattleManager.Instance?.OnDestroy();
        GamePoolManager.Instance.Release();
        playStarted = false;
        if (Instance == this) Instance = null;
    }

    // ---- the camera ----

    public Camera? MainCamera
    {
        get
        {
            if (!Component.IsAlive(_mainCamera) && CameraBase != null && !CameraBase.Object.IsDestroyed)
            {
                _mainCamera = CameraBase.Object.GetComponentInChildren<Camera>(true);
                _cameraMultiTarget = CameraBase.Object.GetComponentInChildren<CameraMultiTarget>(true);
            }
            return Component.IsAlive(_mainCamera) ? _mainCamera : null;
        }
    }

    // ---- battle flow ----

    /// <summary>
    /// Resets the per-level bookkeeping before the level's scene loads. <paramref name="battleLevel"/>
    /// is the level to fight, the player's stored level when not given.
    /// </summary>
    public void NewPlay(bool isSandBox, int? battleLevel = null)
    {
        if (GameMenu.Instance is { } menu) menu.IsUpdateUserLevel = false;
        SuperFireEnemyCoinCost = EnemyCoinCost = PlayerTroopValue = 0;
        AreaClearShopItemTotalBuyTimes = RefreshBattleShopTimes = SkillPanelShowTimes = 0;
        SkillAppearTroop = false;
        IsSandBoxMode = isSandBox;
        BattleLevel = Math.Max(1, battleLevel ?? UserData.AdditionalLevel);
        IsPractice = !isSandBox && BattleLevel != UserData.AdditionalLevel;
    }

    /// <summary>Builds the level whose scene was loaded and made active: camera rig, anchors, the enemy spawner.</summary>
    public void Play(BigMapInfo level, bool restore = false)
    {
        if (GameMenu.Instance is { } menu) menu.state = GameState.Playing;
        BigMapInfo = level;
        Core.BattleManager.Instance?.OnStart();
        ReliveTimes = BlueTeamScope = RedTeamScope = 0;
        LevelUpRewardStatisticsInfoDic.Clear();
        AreaClearRewardStatisticsInfoDic.Clear();
        AllGunRewardStatisticsInfoDic.Clear();
        IsUsingSuperFire = false;

        if (CameraBase == null || CameraBase.Object.IsDestroyed)
        {
            string path = string.IsNullOrEmpty(level.SceneCameraPath) ? "ScenePrefabs/SceneCamera" : level.SceneCameraPath;
            CameraBase = Templates.Instantiate(path)?.Transform;
            _mainCamera = null;
        }
        if (CameraBase != null)
        {
            CameraBase.Position = level.CameraPosition;
            if (CameraBase.Object.GetComponentInChildren<TouchCamera>(true) is { } gestures && BattleZone != null)
                gestures.MoveBounds = BattleZone.bounds.Size;
        }
        foreach (var zone in SceneObject.FindAll<Engine.Physics.Collider>())
            if (zone.Object.CompareTag("DeadZone") && zone.Object.GetComponent<Shrink>() == null) zone.Object.AddComponent<Shrink>();

        if (AnchorInfo == null || AnchorInfo.IsDestroyed)
            AnchorInfo = string.IsNullOrEmpty(level.SceneAnchorPath) ? null : Templates.Instantiate(level.SceneAnchorPath, Vector3.Zero, Quaternion.Identity);
        if (AnchorInfo == null) throw new InvalidOperationException($"level {level.Id} has no anchor set at '{level.SceneAnchorPath}'");
        AnchorInfo.Transform.Position = Vector3.Zero;
        var handler = AnchorInfo.GetComponent<ScenePointHandler>() ?? throw new InvalidOperationException($"the anchor set of level {level.Id} has no point handler");
        EnemyPoints.Clear();
        // An anchor set without a zone template is a broken level: it fails here, before a spawner exists.
        EnemyPoints.AddRange(handler.Datas.Infos[0].EnemyPoints);

        // The scenery is checked before the walking surface is baked round it.
        LevelSceneCheck.Run(SceneWorld.Current.Scenes.Active);
        FindFirst<WalkableSurface>()?.EnsureBaked();
        BatchBehaviourManager.Instance?.Reset();

        if (enemySpawner != null && SceneObject.IsAlive(enemySpawner.Object)) SceneObject.DestroyImmediate(enemySpawner.Object);
        var spawnerObject = new SceneObject("EnemySpawner");
        enemySpawner = spawnerObject.AddComponent<EnemySpawner>();
        enemySpawner.Init();

        OnNextWaveSpawn(0);
        UserData.OnEnterBattle();
        BattleUnlockTroopIds.Clear();
        BattleDuration = 0;
        GameTime = 0;
        playStarted = true;
        // The scene's unit registry hears that a level is in play (its end-of-level sweep and the
        // objects left behind by going away depend on it).
        if (ActorManager.Instance is { } registry) registry.Playing = true;
    }

    static T? FindFirst<T>() where T : class => SceneObject.FindFirst<T>();

    /// <summary>Turns the placed units loose and books the battle's costs; the formation is kept for the next level.</summary>
    public void StartBattle()
    {
        int cost = 0;
        if (!IsSandBoxMode)
        {
            var formation = new TroopFormation();
            UserData.LastTroopFormation = formation;
            foreach (var unit in currentFriends.Values.ToArray())
            {
                enableActor(unit);
                cost += unit.Info?.Price ?? 0;
                // A rider stands for the pair; the formation keeps the pair's troop (the carrier reports its rider's) at the carrier's pose.
                var placed = unit.Carrier ?? unit;
                formation.PlaceInfos!.Add(new TroopPlaceInfo
                {
                    TroopId = placed.Info?.Id ?? 0,
                    position = placed.Transform.Position,
                    rotation = MathX.ToEulerDegrees(placed.Transform.Rotation),
                });
            }
        }
        else
        {
            foreach (var unit in currentFriends.Values.ToArray())
            {
                enableActor(unit);
                cost += unit.Info?.Price ?? 0;
            }
        }
        EnemyCoinCost = SuperFireEnemyCoinCost;
        SuperFireEnemyCoinCost = 0;
        foreach (var unit in currentEnemies.Values.ToArray())
        {
            enableActor(unit);
            EnemyCoinCost += unit.Info?.Price ?? 0;
        }
        CoinCost = cost;
        TroopCount = currentFriends.Count;
        troopIdsCache.Clear();
        foreach (var unit in currentFriends.Values)
            if (unit.Info is { } info && !troopIdsCache.Contains(info.Id)) troopIdsCache.Add(info.Id);
        TroopTypeCount = troopIdsCache.Count;
        IsBattleStarted = true;
        BattleStartupTime = GameHelper.GameTime;
        _ = MainCamera;
        if (_cameraMultiTarget != null)
        {
            _cameraMultiTarget.SyncAngles();
            _cameraMultiTarget.SetTargets(cameraTarges);
        }
        GameEventManager.TriggerEvent(GameEvents.BattleStart);
        UserData.SaveUserData(false);
    }

    /// <summary>Ends the fight; the surviving player units are valued by their price.</summary>
    public void StopBattle()
    {
        GameEventManager.TriggerEvent(GameEvents.BattleStop);
        IsBattleStarted = false;
        PlayerTroopValue = 0;
        foreach (var unit in currentFriends.Values)
        {
            if (!Component.IsAlive(unit) || !unit.IsAliving) continue;
            int price = unit.Info?.Price ?? 0;
            foreach (var (bound, value) in StaticDatas.TroopPirceToValueDict)
            {
                if (bound <= price) continue;
                PlayerTroopValue += value;
                break;
            }
        }
    }

    /// <summary>Tears the battle down: the spawner, the effects, the units and the pools.</summary>
    public void OnExitBattle()
    {
        playStarted = false;
        if (ActorManager.Instance is { } registry) registry.Playing = false;
        Renderers.Clear();
        if (IsUsingSuperFire) EventDispatcher.TriggerEvent(Texts.EventRecoverSuperFireVideo);
        GameLauncher.Instance.GameResume();
        EventDispatcher.TriggerEvent(Texts.EventOnExitBattle);
        if (enemySpawner != null)
        {
            if (SceneObject.IsAlive(enemySpawner.Object))
            {
                enemySpawner.ExitBattle();
                SceneObject.DestroyImmediate(enemySpawner.Object);
            }
            enemySpawner = null;
        }
        foreach (var fx in battleFXs.Values.ToArray())
            if (SceneObject.IsAlive(fx)) GamePoolManager.Instance.Despawn(fx, 0, true, null);
        Log.Debug(Source, "battle fxs:" + battleFXs.Count.ToString(CultureInfo.InvariantCulture) + " actor fxs:" + actorFXs.Count.ToString(CultureInfo.InvariantCulture)
            + " fx to uid:" + fxToActorUIDs.Count.ToString(CultureInfo.InvariantCulture));
        battleFXs.Clear();
        actorFXs.Clear();
        fxToActorUIDs.Clear();
        ClearBattleObjects();
        // Leaving must not make the process-wide managers; one that does not exist has nothing queued.
        Jobs.JobsManager.Existing?.ClearTasks();
        BatchPool<ProjectileBase>.Clear();
        BatchBehaviourManager.Existing?.Reset();
        Core.BattleManager.Instance?.OnDestroy();
        GamePoolManager.Instance.RecyleDespawnedObjects();
        AudioManager.CleanupAudioSources();
        UserData.OnExitBattle();
    }

    void ClearBattleObjects()
    {
        if (Component.IsAlive(CurrentPlayer)) SceneObject.DestroyImmediate(CurrentPlayer!.Object);
        StopAllRoutines();
        // Force-destroying a unit reports its death, which takes it out of these very maps: walk copies.
        foreach (var map in new[] { currentEnemies, currentFriends, PlayerDrones })
        {
            var units = map.Values.ToArray();
            map.Clear();
            foreach (var unit in units)
                if (Component.IsAlive(unit)) DestroyNow(unit);
        }
        foreach (var map in new[] { cacheEnemyCarriers, cacheFriendCarriers, cacheTroops })
        {
            var objects = map.Values.ToArray();
            map.Clear();
            foreach (var o in objects) if (SceneObject.IsAlive(o)) SceneObject.DestroyImmediate(o);
        }
        // The corpses of this battle go with it, so that nothing of it stays on the field.
        foreach (var dead in cacheDeadFriends.Concat(cacheDeadEnemies))
            if (dead.Corpse != null && SceneObject.IsAlive(dead.Corpse.Object)) SceneObject.DestroyImmediate(dead.Corpse.Object);
        cacheDeadFriends.Clear();
        cacheDeadEnemies.Clear();
        if (_cameraMultiTarget != null) _cameraMultiTarget.SetTargets(null);
        cameraTarges.Clear();
    }

    /// <summary>Removes a unit now, its carrier and rider with it.</summary>
    static void DestroyNow(Actor unit)
    {
        var rider = unit.Rider;
        var carrier = unit.Carrier;
        unit.ForceDestroy();
        SceneObject.DestroyImmediate(unit.Object);
        if (Component.IsAlive(rider)) SceneObject.DestroyImmediate(rider!.Object);
        if (Component.IsAlive(carrier)) SceneObject.DestroyImmediate(carrier!.Object);
    }

    /// <summary>Normal speed again once the player's side has lost.</summary>
    public void OnPlayerHurtEnd() => Engine.Timing.GameTime.Scale = 1f;

    /// <summary>Revives the player's own avatar; the battles of this game have none.</summary>
    public void ContinueGame()
    {
        if (!Component.IsAlive(CurrentPlayer)) return;
        ReliveTimes++;
        CurrentPlayer!.Relive();
        EventDispatcher.TriggerEvent(Texts.EventEquipSuperFire);
    }

    public void OnBuffRelive(float health)
    {
        if (!Component.IsAlive(CurrentPlayer)) return;
        StartRoutine(DelayBuffRelive(health));
    }

    IEnumerator DelayBuffRelive(float health)
    {
        yield return WaitForEndOfFrame.Instance;
        if (GameMenu.Instance is { } menu) menu.state = GameState.Playing;
        if (!Component.IsAlive(CurrentPlayer)) yield break;
        CurrentPlayer!.Relive();
        CurrentPlayer.Health = (int)health;
    }

    public void StopAllActors() { }

    // ---- units entering and leaving ----

    /// <summary>The parked copy of a troop's unit from which placements are made; made once per troop type.</summary>
    public SceneObject? GetCacheTroop(TroopInfo troop)
    {
        if (cacheTroops.TryGetValue(troop.Id, out var cached) && SceneObject.IsAlive(cached)) return cached;
        string path = Texts.AvatarPath + troop.Prefab;
        if (!Templates.IsRegistered(path)) return null;
        var copy = Templates.Instantiate(path, new Vector3(10000, 10000, 10000), Quaternion.Identity);
        if (copy == null) return null;
        copy.Name = troop.Prefab ?? copy.Name;
        if (copy.GetComponent<Actor>() is { } actor) actor.ToCached();
        else copy.SetActive(false);
        cacheTroops[troop.Id] = copy;
        return copy;
    }

    /// <summary>
    /// Unit bodies made by code at their place (the ragdolls keep their body parts at the scene's root,
    /// so they cannot be copied from a parked unit); by the troop's template name.
    /// </summary>
    public static readonly Dictionary<string, Func<Vector3, Quaternion, int, SceneObject>> BodyBuilders = new(StringComparer.Ordinal)
    {
        ["RagdollSoldier"] = Ragdoll,
        // A template naming the generic soldier gets the balanced ragdoll, bare-handed; the troops of
        // the table have templates of their own, built by the troop builder.
        ["GenericSoldier"] = Ragdoll,
    };

    static SceneObject Ragdoll(Vector3 at, Quaternion facing, int group)
    {
        var soldier = SoldierTemplate.Build(at, facing, SoldierSize.Normal, "RagdollSoldier", group,
            group == ActorUtils.GroupEnemyId ? Color.FromBytes(216, 66, 58) : Color.FromBytes(58, 111, 224));
        // The battle's key nodes of the body: hips, head and facing are the ragdoll's own.
        var handler = soldier.Handler;
        handler.Hips ??= soldier.Anim.root?.Transform;
        handler.Head ??= soldier.Anim.head?.Transform;
        handler.Forward ??= soldier.Anim.forward;
        soldier.Actor.MountPoint ??= soldier.Anim.root;
        return soldier.Object;
    }

    /// <summary>Creates one unit of a troop for a side; it is not listed in an army.</summary>
    public Actor? PlaceActor(int troopId, int group, Vector3 position, Quaternion rotation)
    {
        var troop = GameDataManager.GetTroopInfo(troopId);
        if (troop == null)
        {
            // A bad id in a table must not stop the battle: the unit comes as the basic troop.
            Log.Error(Source, $"troop {troopId} is not in the troop table; placing troop 100 instead");
            troop = GameDataManager.GetTroopInfo(100);
            if (troop == null) { Log.Error(Source, "troop 100 is not in the troop table either; no unit placed"); return null; }
        }
        Log.Debug(Source, troopId.ToString(CultureInfo.InvariantCulture) + ":" + troop.Name);
        if (troop.Prefab != null && (BodyBuilders.TryGetValue(troop.Prefab, out var build) || TroopBuilder.TryFind(Texts.AvatarPath + troop.Prefab, out build)))
        {
            var spawnAt = position;
            if (NavMesh.Current is { IsEmpty: false } navMesh && navMesh.FindNearest(position, 2f, out var nearest)) spawnAt = nearest;
            var built = build(spawnAt, rotation, group);
            built.Name = troop.Prefab;
            return SetUp(built.GetComponent<Actor>()!, troop, group, position, rotation, spawnAt);
        }
        var template = GetCacheTroop(troop);
        if (template == null && GameDataManager.GetTroopInfo(100) is { } basic)
        {
            Log.Error(Source, $"no unit template '{Texts.AvatarPath}{troop.Prefab}'; using the template of troop 100");
            template = GetCacheTroop(basic);
        }
        if (template == null) { Log.Error(Source, "no unit template for troop 100 either; no unit placed"); return null; }
        var spawn = position;
        if (NavMesh.Current is { IsEmpty: false } nav && nav.FindNearest(position, 2f, out var near)) spawn = near;
        var obj = template.Clone(spawn, rotation);
        obj.Name = troop.Prefab ?? obj.Name;
        var unit = obj.GetComponent<Actor>();
        if (unit == null) { Log.Error(Source, $"the template of troop {troop.Id} has no unit on it"); SceneObject.DestroyImmediate(obj); return null; }
        return SetUp(unit, troop, group, position, rotation, spawn);
    }

    Actor SetUp(Actor unit, TroopInfo troop, int group, Vector3 position, Quaternion rotation, Vector3 spawn)
    {
        unit.PlacePosition = position;
        unit.PlaceRotation = rotation;
        unit.ToGameplay();
        // Until held weapons come, a soldier without an attack of its own fights with its hands.
        LimbStrikeAttack.GiveIfUnarmed(unit);
        if (unit.Rider != null) LimbStrikeAttack.GiveIfUnarmed(unit.Rider);
        unit.Init(troop, group);
        unit.ToState(AIState.Idle);
        UnitShadow.Cast(unit);
        OnActorSpawned(unit);
        if (placeTroopFx != null)
        {
            var fx = SpawnEffect(placeTroopFx, spawn, Quaternion.Identity, 3f);
            if (fx != null && unit.handler?.Hips != null) fx.Transform.SetParent(unit.handler.Hips, keepWorldPose: true);
            if (unit.BodyRadius > 0.5f && unit.handler?.horseAnim != null && unit.handler.Forward != null)
            {
                var fx2 = SpawnEffect(placeTroopFx, spawn + unit.handler.Forward.Forward, Quaternion.Identity, 3f);
                if (fx2 != null && unit.handler.Hips != null) fx2.Transform.SetParent(unit.handler.Hips, keepWorldPose: true);
            }
        }
        return unit;
    }

    /// <summary>The player's placement: the unit is created, listed, paid and given a selection collider.</summary>
    public Actor? PlaceTroop(int troopId, int group, Vector3 position, Quaternion rotation, bool batch)
    {
        // The placement bar and the formations check the price first; a troop that cannot be paid is never placed for free.
        if (!IsSandBoxMode && GameDataManager.GetTroopInfo(troopId) is { Price: > 0 } price && price.Price > UserData.Coin)
        {
            Log.Error(Source, $"troop {troopId} costs {price.Price} coins and {UserData.Coin} are left; it is not placed");
            return null;
        }
        var unit = PlaceActor(troopId, group, position, rotation);
        if (unit == null) return null;
        var listed = unit.Rider ?? unit;
        (group == ActorUtils.GroupPlayerId ? currentFriends : currentEnemies)[listed.UniqueId] = listed;
        var troop = unit.Info;
        if (!IsSandBoxMode) GameMenu.PayCoin(-(troop?.Price ?? 0), "购买士兵", troop?.Name ?? "", false, !batch);
        var select = new SceneObject("Select") { Layer = Layers.SelectActorLayer };
        var sphere = select.AddComponent<SphereCollider>();
        sphere.Radius = unit.BodyRadius;
        select.AddComponent<SelectionBox>().Owner = unit;
        var parent = unit.handler?.Forward ?? unit.Transform;
        select.Transform.SetParent(parent, keepWorldPose: false);
        select.Transform.LocalPosition = Vector3.Zero;
        unit.SelectCollider = select;
        if (!batch)
        {
            GameHelper.TTLogEvent("gt_place", "action", "place", "troop_id", troopId, "troop_name", troop?.Name, "batch", false, "group", group);
            AudioController.Instance?.SoundPlay(Texts.SoundPathBtnNormal, 1, 1);
        }
        GameEventManager.TriggerEvent(GameEvents.UpdateTroopPanel);
        GameEventManager.TriggerEvent(GameEvents.UpdateCurrency, CurrencyType.Coin);
        GameEventManager.TriggerEvent(GameEvents.UpdateBattleInfo);
        GuideManager.OnGuideEvent(GuideEvent.OnPlaceTroop);
        return unit;
    }

    /// <summary>Turns a placed unit loose: its selection collider goes and it starts looking for a fight.</summary>
    public void enableActor(Actor unit)
    {
        if (SceneObject.IsAlive(unit.SelectCollider)) SceneObject.DestroyImmediate(unit.SelectCollider);
        unit.SelectCollider = null;
        unit.ToState(AIState.Investigate);
    }

    public void disableActor(Actor unit) => unit.ToState(AIState.Idle);

    public void OnActorSpawned(Actor unit)
    {
        var framed = unit.IsCarrier && unit.Rider != null ? unit.Rider : unit;
        if (!cameraTarges.Contains(framed)) cameraTarges.Add(framed);
    }

    public void AddTroop(Actor unit) => (unit.GroupId == ActorUtils.GroupEnemyId ? currentEnemies : currentFriends)[unit.UniqueId] = unit;

    public void RemoveTroop(Actor unit) => (unit.GroupId == ActorUtils.GroupEnemyId ? currentEnemies : currentFriends).Remove(unit.UniqueId);

    /// <summary>A unit died or was removed (told once per unit): it leaves its army, and a listed unit leaves a dead record.</summary>
    public void OnActorDied(Actor unit)
    {
        if (unit.GroupId == ActorUtils.GroupEnemyId)
        {
            if (!IsBattleStarted && !unit.IsCarrier) SuperFireEnemyCoinCost += unit.Info?.Price ?? 0;
            if (currentEnemies.Remove(unit.UniqueId)) cacheDeadEnemies.Add(Dead(unit));
        }
        else if (unit.GroupId == ActorUtils.GroupFriendId)
        {
            if (currentFriends.Remove(unit.UniqueId)) cacheDeadFriends.Add(Dead(unit));
            PlayerDrones.Remove(unit.UniqueId);
        }
        cameraTarges.Remove(unit);
        if (enemySpawner != null && Component.IsAlive(enemySpawner)) enemySpawner.OnActorDied(unit);
        DelEffectFromActor(unit.UniqueId);
        GameEventManager.TriggerEvent(GameEvents.UpdateBattleInfo);
    }

    static DeadActor Dead(Actor unit) => new() { TroopId = unit.Info?.Id ?? 0, Corpse = unit.Transform, Hips = unit.handler?.Hips };

    public void OnNextWaveSpawn(int wave)
    {
        Log.Debug(Source, "OnNextWaveSpawn");
        if (GameMenu.Instance is not { } menu) return;
        menu.LevelCacheNormalKillCount = menu.LevelCacheHeadKillCount = 0;
        menu.LevelCacheNormalKillCoin = menu.LevelCacheHeadKillCoin = 0;
        menu.LevelCacheDiamond = 0;
    }

    public Actor? FindDistanceClosestEnemy(Transform from, bool exclude, float maxDistance) => Closest(currentEnemies, from, exclude, maxDistance);

    public Actor? FindDistanceClosestFriend(Transform from, bool exclude, float maxDistance) => Closest(currentFriends, from, exclude, maxDistance);

    static Actor? Closest(Dictionary<int, Actor> army, Transform from, bool exclude, float maxDistance)
    {
        Actor? best = null;
        float bestSq = maxDistance * maxDistance;
        foreach (var a in army.Values)
        {
            if (!Component.IsAlive(a) || !a.IsAliving || (exclude && a.Transform == from)) continue;
            float d = Vector3.DistanceSquared(a.Transform.Position, from.Position);
            if (d < bestSq) { bestSq = d; best = a; }
        }
        return best;
    }

    public Actor? FindAngleClosestEnemy(Transform from, bool exclude)
    {
        Actor? best = null;
        float bestAngle = 360f;
        foreach (var a in currentEnemies.Values)
        {
            if (!Component.IsAlive(a) || !a.IsAliving || (exclude && a.Transform == from)) continue;
            float angle = MathX.Angle(Transform.Forward, a.Transform.Position - from.Position);
            if (angle < bestAngle) { bestAngle = angle; best = a; }
        }
        return best;
    }

    internal static void ResetStatics() => Instance = null;
}
