using System.Collections;
using System.Numerics;
using Engine.Logging;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Routines;
using Engine.Scene;
using Game.Quorin;
using Game.Utils;

namespace Game;

/// <summary>
/// The placement zone of a battle scene: taps place the troop selected in the HUD in a side's zone
/// or take a placed unit back, and the HUD's two batch buttons take every unit back or place the
/// last battle's formation again. Coins are paid on placement and refunded on removal.
/// </summary>
public class BattleZone : Behaviour
{
    const string Source = "BattleZone";

    /// <summary>The side zones by group id: 0 the player's, 1 the enemy's (sandbox only).</summary>
    public Collider[] teamColliders = [];

    /// <summary>The battlefield's extent; its size bounds the camera.</summary>
    public Bounds bounds = new(Vector3.Zero, new Vector3(80, 10, 80));
    public Vector3 border = new(10, 0, 10);

    public TroopInfo? selectedTroopInfo;
    public bool isBatchPlacing, isBatchRemoving;
    Routine? batchPlacement;
    readonly List<Actor> removing = [];
    int removeIndex, refundTotal;
    string removeSource = "";

    protected override void OnCreated()
    {
        GameEventManager.AddEventListener(GameEvents.BattleStart, OnBattleStart);
        GameEventManager.AddEventListener(GameEvents.BattleStop, OnBattleStop);
        GameEventManager.AddEventListener<Vector2>(GameEvents.PlaceTroop, OnPlaceTroop);
        GameEventManager.AddEventListener<TroopInfo>(GameEvents.UpdateCurrentTroop, OnUpdateCurrentTroop);
        GameEventManager.AddEventListener(GameEvents.RemoveAllTroop, OnRemoveAllTroop);
        GameEventManager.AddEventListener(GameEvents.PlaceLastFormation, OnPlaceLastFormation);
        if (GameWorld.Instance is { } world) world.BattleZone = this;
    }

    protected override void OnDestroyed()
    {
        GameEventManager.RemoveEventListener(GameEvents.BattleStart, OnBattleStart);
        GameEventManager.RemoveEventListener(GameEvents.BattleStop, OnBattleStop);
        GameEventManager.RemoveEventListener<Vector2>(GameEvents.PlaceTroop, OnPlaceTroop);
        GameEventManager.RemoveEventListener<TroopInfo>(GameEvents.UpdateCurrentTroop, OnUpdateCurrentTroop);
        GameEventManager.RemoveEventListener(GameEvents.RemoveAllTroop, OnRemoveAllTroop);
        GameEventManager.RemoveEventListener(GameEvents.PlaceLastFormation, OnPlaceLastFormation);
        if (GameWorld.Instance is { } world && world.BattleZone == this) world.BattleZone = null;
    }

    static bool Sandbox => GameWorld.Instance?.IsSandBoxMode ?? false;

    void OnBattleStart()
    {
        StopBatchPlacement();
        // A batch removal cut off by the start would leave units unlisted and unrefunded: finish it first.
        while (isBatchRemoving && removeIndex < removing.Count) RemoveNext();
        if (isBatchRemoving) EndBatchRemoval();
        Object.SetActive(false);
    }

    void OnBattleStop() => StopBatchPlacement();

    void StopBatchPlacement()
    {
        if (batchPlacement != null) StopRoutine(batchPlacement);
        batchPlacement = null;
    }

    void OnUpdateCurrentTroop(TroopInfo troop) => selectedTroopInfo = troop;

    void OnRemoveAllTroop()
    {
        if (isBatchPlacing || isBatchRemoving) return;
        StartRoutine(DoRemoveAllTroop("批量回收"));
    }

    void OnPlaceLastFormation()
    {
        if (isBatchPlacing || isBatchRemoving) return;
        MainThreadDispatcher.EnsurePumped();
        MainThreadDispatcher.AddTask(StartBatchPlace);
    }

    /// <summary>A tap: a placed unit under it is taken back; otherwise the selected troop is placed where the ground is.</summary>
    public void OnPlaceTroop(Vector2 screenPoint)
    {
        var world = GameWorld.Instance;
        var camera = world?.MainCamera ?? Camera.Main;
        if (world == null || camera == null) return;
        var ray = camera.ScreenPointToRay(screenPoint);
        if (Physics.Raycast(ray.Origin, ray.Direction, out var hit, 200f, Layers.BodyPartLayerMask | Layers.SelectActorLayerMask, QueryTriggerInteraction.Ignore))
        {
            if (hit.Collider?.Object.GetComponent<SelectionBox>() is { Owner: { } owner })
            {
                RemovePlacedTroop(owner, false);
                return;
            }
            if (hit.Collider?.Object.GetComponent<BodyPart>() is { Owner: { } partOwner } && (partOwner.IsFriend || Sandbox))
            {
                RemovePlacedTroop(partOwner, false);
                return;
            }
        }
        if (!Physics.Raycast(ray.Origin, ray.Direction, out var ground, 200f, Layers.GroundLayerMask, QueryTriggerInteraction.Ignore)) return;
        if (NavMesh.Current is not { } nav || !nav.FindNearest(ground.Point, 0.5f, out _)) return;
        int group;
        if (InZone(ActorUtils.GroupPlayerId, ground.Point)) group = ActorUtils.GroupPlayerId;
        else if (Sandbox && InZone(ActorUtils.GroupEnemyId, ground.Point)) group = ActorUtils.GroupEnemyId;
        else return;
        if (!TryPlaceSelectedTroop(screenPoint, group)) AudioController.Instance?.SoundPlay(Texts.SoundPathEquipUnequip, 1, 1);
    }

    bool InZone(int group, Vector3 point) =>
        group < teamColliders.Length && teamColliders[group] is { } zone && Component.IsAlive(zone) && zone.Bounds.Contains(point);

    /// <summary>Places the selected troop at the tapped ground when it can be paid, is unlocked and its side has room.</summary>
    public bool TryPlaceSelectedTroop(Vector2 screenPoint, int group)
    {
        var world = GameWorld.Instance;
        var troop = selectedTroopInfo;
        if (world == null || troop == null) return false;
        if (!world.IsSandBoxMode && UserData.Coin < troop.Price) return false;
        bool trial = world.IsSandBoxMode ? UserData.IsSandBoxTroopTrail(troop.Id) : UserData.IsTroopTrail(troop.Id);
        if (!UserData.IsTroopUnlocked(troop.Id) && !trial) return false;
        var army = group == ActorUtils.GroupPlayerId ? world.currentFriends : world.currentEnemies;
        if (army.Count >= StaticDatas.MaxBattleTroopCount) return false;
        var camera = world.MainCamera ?? Camera.Main;
        if (camera == null) return false;
        var ray = camera.ScreenPointToRay(screenPoint);
        if (!Physics.Raycast(ray.Origin, ray.Direction, out var hit, 200f, Layers.GroundLayerMask, QueryTriggerInteraction.Ignore)) return false;
        Log.Debug(Source, "PLACE");
        world.PlaceTroop(troop.Id, group, hit.Point, PlacementRotation(group), false);
        return true;
    }

    /// <summary>The player's units face −90° about the vertical, the enemy's +90°.</summary>
    public static Quaternion PlacementRotation(int group) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, (group == ActorUtils.GroupPlayerId ? -90f : 90f) * MathF.PI / 180f);

    /// <summary>Takes a placed unit back and refunds its price.</summary>
    public void RemovePlacedTroop(Actor unit, bool batch)
    {
        var world = GameWorld.Instance;
        if (world == null || !Component.IsAlive(unit)) return;
        // A mounted pair is listed under its rider, while its selection box belongs to the placed carrier.
        var listed = unit.IsCarrier && unit.Rider != null ? unit.Rider : unit;
        (listed.GroupId == ActorUtils.GroupPlayerId ? world.currentFriends : world.currentEnemies).Remove(listed.UniqueId);
        var troop = listed.Info;
        if (!world.IsSandBoxMode)
        {
            GameMenu.CollectCoin(troop?.Price ?? 0, "回收士兵", troop?.Name ?? "", false, !batch);
            GameEventManager.TriggerEvent(GameEvents.UpdateCurrency, CurrencyType.Coin);
        }
        // The rider goes first, taking its carrier with it, so that neither is told dead as a listed unit.
        listed.ForceDestroy();
        if (Component.IsAlive(unit) && unit != listed) unit.ForceDestroy();
        GameEventManager.TriggerEvent(GameEvents.UpdateTroopPanel);
        if (!batch)
        {
            AudioController.Instance?.SoundPlay(Texts.SoundPathOptionsSelect, 1, 1);
            GameHelper.TTLogEvent("gt_place", "action", "remove", "troop_id", troop?.Id ?? 0, "troop_name", troop?.Name);
        }
        GameEventManager.TriggerEvent(GameEvents.UpdateBattleInfo);
    }

    /// <summary>Takes every placed unit back, one per frame.</summary>
    public IEnumerator DoRemoveAllTroop(string source)
    {
        var world = GameWorld.Instance;
        if (world == null) yield break;
        if (world.currentFriends.Count == 0 && (!world.IsSandBoxMode || world.currentEnemies.Count == 0)) yield break;
        isBatchRemoving = true;
        removing.Clear();
        removing.AddRange(world.currentFriends.Values);
        world.currentFriends.Clear();
        if (world.IsSandBoxMode)
        {
            removing.AddRange(world.currentEnemies.Values);
            world.currentEnemies.Clear();
        }
        removeIndex = 0;
        refundTotal = 0;
        removeSource = source;
        while (removeIndex < removing.Count)
        {
            RemoveNext();
            if (removeIndex < removing.Count) yield return null;
        }
        EndBatchRemoval();
    }

    void RemoveNext()
    {
        var unit = removing[removeIndex++];
        if (!Component.IsAlive(unit)) return;
        refundTotal += unit.Info?.Price ?? 0;
        RemovePlacedTroop(unit, true);
    }

    void EndBatchRemoval()
    {
        GameHelper.TTLogEvent("gt_place_batch", "action", "remove", "remove_count", removing.Count);
        if (!Sandbox)
            GameHelper.TTLogEvent("gt_get_coins", "coin_type", "金币", "method", "回收士兵", "coin_num", Math.Abs(refundTotal), "coin_left", UserData.Coin, "source", removeSource);
        AudioController.Instance?.SoundPlay(Texts.SoundPathOptionsSelect, 1, 1);
        removing.Clear();
        isBatchRemoving = false;
    }

    public void StartBatchPlace()
    {
        if (!Object.ActiveInHierarchy) return;
        batchPlacement = StartRoutine(DoBatchPlace());
    }

    /// <summary>Takes every unit back, then places the last battle's formation again, one unit per frame, as far as the coins go.</summary>
    public IEnumerator DoBatchPlace()
    {
        isBatchPlacing = true;
        var removal = StartRoutine(DoRemoveAllTroop("一键布兵"));
        while (!removal.IsDone) yield return null;
        int placeCount = 0, lockedCount = 0, costTotal = 0;
        var world = GameWorld.Instance;
        var infos = UserData.LastTroopFormation?.PlaceInfos;
        if (world != null && infos != null)
        {
            foreach (var info in infos.ToArray())
            {
                if (!UserData.IsTroopUnlocked(info.TroopId) && !UserData.IsTroopTrail(info.TroopId)) { lockedCount++; continue; }
                var troop = GameDataManager.GetTroopInfo(info.TroopId);
                if (troop == null || UserData.Coin < troop.Price) continue;
                var rotation = MathX.FromEulerDegrees(info.rotation);
                world.PlaceTroop(info.TroopId, ActorUtils.GroupPlayerId, info.position, rotation, true);
                costTotal += troop.Price;
                placeCount++;
                yield return null;
            }
        }
        AudioController.Instance?.SoundPlay(Texts.SoundPathBtnNormal, 1, 1);
        GameHelper.TTLogEvent("gt_place_batch", "action", "place", "place_count", placeCount, "locked_count", lockedCount);
        GameHelper.TTLogEvent("gt_cost_coins", "coin_type", "金币", "method", "购买士兵", "coin_num", Math.Abs(costTotal), "coin_left", UserData.Coin, "source", "一键布兵");
        isBatchPlacing = false;
    }

    public void UpdateBounds()
    {
        var b = ComputeSceneBounds();
        bounds = new Bounds(b.Center + new Vector3(0, border.Y / 2, 0), b.Size + border);
    }

    /// <summary>A box that holds the origin and every enabled renderer of the scene.</summary>
    public Bounds ComputeSceneBounds()
    {
        Vector3 min = Vector3.Zero, max = Vector3.Zero;
        foreach (var r in SceneObject.FindAll<MeshRenderer>())
        {
            if (!r.IsVisible) continue;
            var p = r.Transform.Position;
            var half = r.Size * 0.5f * Vector3.Abs(r.Transform.LossyScale);
            min = Vector3.Min(min, p - half);
            max = Vector3.Max(max, p + half);
        }
        return new Bounds((min + max) * 0.5f, max - min);
    }
}
