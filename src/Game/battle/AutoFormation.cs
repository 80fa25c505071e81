using System.Numerics;
using Engine.Logging;
using Engine.Navigation;
using Engine.Physics;
using Engine.Scene;
using Game.Utils;

namespace Game;

/// <summary>
/// A formation made without a player: every troop the player owns, one of each in turn from the
/// cheapest, in rows at the front of the player's zone, as long as the coins and the side's
/// placement cap allow. The headless battle and the app's battle scene use it.
/// </summary>
public static class AutoFormation
{
    const string Source = "AutoFormation";

    /// <summary>Metres between two neighbours of a row, and between two rows.</summary>
    public const float Spacing = 1.5f;

    /// <summary>Units in one row.</summary>
    public const int RowLength = 10;

    /// <summary>The owned troops, cheapest first (by id among equal prices).</summary>
    public static List<TroopInfo> OwnedTroopsByPrice()
    {
        var list = new List<TroopInfo>();
        if (GameDataManager.TroopInfoDic is not { } troops) return list;
        foreach (var t in troops.Values)
            if (UserData.IsTroopUnlocked(t.Id) && !t.NoShowInLib) list.Add(t);
        list.Sort(static (a, b) => a.Price != b.Price ? a.Price.CompareTo(b.Price) : a.Id.CompareTo(b.Id));
        return list;
    }

    /// <summary>Places the formation for the player's side, paid like any placement; returns how many units stand.</summary>
    public static int Place(GameWorld world)
    {
        var troops = OwnedTroopsByPrice();
        if (troops.Count == 0)
        {
            Log.Warning(Source, "the player owns no troop that can be placed");
            return 0;
        }
        var (front, forward, across) = Layout(world);
        var rotation = BattleZone.PlacementRotation(ActorUtils.GroupPlayerId);
        int placed = 0, slot = 0, cap = StaticDatas.MaxBattleTroopCount;
        // Round after round, one of each troop the coins still pay for, until none can be paid or the side is full.
        for (bool any = true; any;)
        {
            any = false;
            foreach (var troop in troops)
            {
                if (world.currentFriends.Count >= cap) return placed;
                if (!world.IsSandBoxMode && UserData.Coin < troop.Price) continue;
                if (!NextSpot(front, forward, across, ref slot, out var at)) return placed;
                if (world.PlaceTroop(troop.Id, ActorUtils.GroupPlayerId, at, rotation, true) == null) continue;
                placed++;
                any = true;
            }
        }
        return placed;
    }

    /// <summary>The middle of the zone's front edge, the way to the enemy and the way along the rows.</summary>
    static (Vector3 Front, Vector3 Forward, Vector3 Across) Layout(GameWorld world)
    {
        var zones = world.BattleZone?.teamColliders;
        var own = zones is { Length: > 0 } && Component.IsAlive(zones[0]) ? zones[0] : null;
        var enemy = zones is { Length: > 1 } && Component.IsAlive(zones[1]) ? zones[1] : null;
        if (own == null)
        {
            // A level without zones: a line at the player's usual side, facing the other way.
            return (new Vector3(20, 0, 0), -Vector3.UnitX, Vector3.UnitZ);
        }
        var b = own.Bounds;
        var toEnemy = enemy != null ? enemy.Bounds.Center - b.Center : -Vector3.UnitX;
        toEnemy.Y = 0;
        // Rows run along the zone's side that faces the enemy.
        Vector3 forward = MathF.Abs(toEnemy.X) >= MathF.Abs(toEnemy.Z)
            ? new Vector3(MathF.Sign(toEnemy.X) is var sx && sx != 0 ? sx : -1, 0, 0)
            : new Vector3(0, 0, MathF.Sign(toEnemy.Z));
        var across = new Vector3(forward.Z, 0, -forward.X);
        float halfDepth = MathF.Abs(Vector3.Dot(b.Extents, forward));
        var front = new Vector3(b.Center.X, 0, b.Center.Z) + forward * MathF.Max(0, halfDepth - Spacing);
        return (front, forward, across);
    }

    /// <summary>The next free spot on walkable ground, row by row backwards from the front; false when none is left.</summary>
    static bool NextSpot(Vector3 front, Vector3 forward, Vector3 across, ref int slot, out Vector3 at)
    {
        for (int tries = 0; tries < 4 * RowLength; tries++, slot++)
        {
            int row = slot / RowLength, column = slot % RowLength;
            float side = (column - (RowLength - 1) * 0.5f) * Spacing;
            var p = front - forward * (row * Spacing) + across * side;
            if (Ground(p, out at))
            {
                slot++;
                return true;
            }
        }
        at = default;
        return false;
    }

    static bool Ground(Vector3 p, out Vector3 at)
    {
        at = p;
        if (Physics.Raycast(p + new Vector3(0, 20, 0), -Vector3.UnitY, out var hit, 40f, Layers.GroundLayerMask, QueryTriggerInteraction.Ignore))
            at = hit.Point;
        // Off the walking surface (an obstacle, the edge of the field) the spot is skipped.
        return NavMesh.Current is not { IsEmpty: false } nav || nav.FindNearest(at, 0.5f, out _);
    }
}
